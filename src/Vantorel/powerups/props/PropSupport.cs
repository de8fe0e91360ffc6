using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Game.Shell;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Powerups;

/// <summary>What the props share: their sounds from the game's sound table, and the destroy effects of a prop.</summary>
public static class PropSupport
{
    /// <summary>The game's sound table, or none (nothing sounds then).</summary>
    public static VTLAudioHooks? Sounds => VTLAudioHooks.instance;

    /// <summary>Reads the sounds of bricks, props and their effects now and keeps them (see <see cref="PlayfieldServices.PreloadSounds"/>).</summary>
    public static void PreloadSounds()
    {
        if (Sounds is not { } s) return;
        foreach (var hook in new[]
                 {
                     s.clearBricksDestroyed, s.rocketLaunch, s.switchDoorOpen, s.switchDoorClose, s.virusDamage, s.laserStart, s.laserMiddle,
                     s.laserEnd, s.propDisappearSound, s.fireStart, s.fireBurnLoop, s.fireStop, s.fireDamage, s.fireExtinguish, s.iceStart,
                     s.iceExpire, s.randomizerPropHit, s.clonerPropDuplicateSound, s.paddleDespawn, s.paddleActivate, s.bombExplode,
                     s.extraBallCollect, s.diamondBrickDestroyed,
                 })
            PlayfieldServices.PreloadSound(hook);
        foreach (var family in new[]
                 {
                     s.rocketHit, s.bugLaunch, s.bugHit, s.lightningHit, s.switchBrickHit, s.virusSpread, s.virusDestroy, s.fireSpread,
                     s.iceSpread, s.iceBreak, s.paddleBounces, s.fireballPropHit, s.fireballDamageHitSounds, s.wormholePropHitSounds,
                     s.lightningBallPropHit, s.blockerHit,
                 })
            foreach (var hook in family) PlayfieldServices.PreloadSound(hook);
    }

    public static void Play(QRXAudioHook? hook)
    {
        if (hook is not null) QRXAudioManager.instance?.PlayUnheld(hook);
    }

    /// <summary>Plays one of a family of sounds (the next of its shuffled order).</summary>
    public static void PlayRandom(QRXAudioHook[]? hooks) => PlayfieldServices.PlayNextRandom(hooks);

    /// <summary>A prop's destroy effects: the disappear sound and the prop-destruction particles at <paramref name="position"/>, gone after 1 s.</summary>
    public static void PlayDestroyEffects(Vector3 position)
    {
        Play(Sounds?.propDisappearSound);
        BrickController.PlayEffect(PlayfieldServices.AnimParams.propDestructionEffect, position, 1f);
    }

    /// <summary>The prop's own brick, or none after the error "No Controller found on " and the object's name.</summary>
    public static BrickController? TakeController(MonoBehaviour prop)
    {
        var controller = prop.GetComponent<BrickController>();
        if (controller is null) QRXLogger.LogError("No Controller found on " + prop.gameObject.Name);
        return controller;
    }

    /// <summary>
    /// Adds to <paramref name="bricks"/> every live brick with a collider in the square of <paramref name="size"/> at
    /// <paramref name="center"/>: each once however many colliders it has there, in the order found, and none already
    /// in the list. Returns the list.
    /// </summary>
    public static List<BrickController> AddBricksInSquare(List<BrickController> bricks, Vector2 center, Vector2 size)
    {
        // Asked at fire-ball hits in the middle of volleys: the colliders go to a rented list.
        var colliders = ListPool<Collider2D>.Rent();
        try
        {
            Physics2D.OverlapBoxAll(center, size, 0f, colliders);
            foreach (var collider in colliders)
            {
                var brick = collider.GetComponentInParent<BrickController>();
                if (brick is not null && brick && !bricks.Contains(brick)) bricks.Add(brick);
            }
        }
        finally { ListPool<Collider2D>.Return(colliders); }
        return bricks;
    }

    /// <summary>The live bricks with a collider in the square, each once, in the order found (<see cref="AddBricksInSquare"/>).</summary>
    public static List<BrickController> BricksInSquare(Vector2 center, Vector2 size) => AddBricksInSquare(new List<BrickController>(), center, size);

    /// <summary>The grey a used prop is tinted with.</summary>
    public static readonly EngineColor TriggeredColor = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Sets the colour of a sprite, keeping its alpha.</summary>
    public static void Tint(SpriteRenderer? sprite, EngineColor color)
    {
        if (sprite is not null && sprite) sprite.color = color;
    }
}
