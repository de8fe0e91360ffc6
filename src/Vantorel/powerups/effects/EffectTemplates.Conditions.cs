/*
 * Builds the template objects for fire, ice and virus in code and registers them by name, together
 * with the painters of their pictures. RegisterConditionEffects hands PlayfieldTemplates one build
 * method per effect. Each build method makes a root object with the effect component, hangs
 * particle systems and sprites on it, and stores them in the component's fields. Sprites are
 * fetched by name through PlayfieldSprites, so the names used while building must match those
 * registered here.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Services;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Powerups;

// The templates of the lasting effects: fire, ice and virus, and the ice pictures by brick shape.
public static partial class EffectTemplates
{
    /// <summary>
    /// Shared by the ice cover and several of its particle systems, so a change here tints them
    /// together. The alpha of 0.85 lets the brick show through the cover.
    /// </summary>
    public static readonly EngineColor IceColor = new(0.75f, 0.95f, 1f, 0.85f);
    public static readonly EngineColor VirusColor = new(0.45f, 1f, 0.35f, 1f);

    /// <summary>The core pictures an ice type is drawn for, in the order of the ice types (the fourth is the double-width brick's).</summary>
    private static readonly string[] IceCores = { "brick_square", "brick_triangle_ll", "brick_triangle_ul", "brick_square", "brick_triangle_lr", "brick_triangle_ur" };

    /// <summary>The ice pictures (painted in code at their first use), each brick shape's at every thaw step.</summary>
    public static IReadOnlyList<string> IceSpriteNames { get; } =
        IceCores.Distinct().SelectMany(core => Enumerable.Range(0, IceEffect.ThawTurns + 1).Select(n => $"ice_{core}_{n}")).ToArray();

    /// <summary>
    /// The build methods are passed on, not called here. BuildIce and BuildVirus ask
    /// PlayfieldSprites for names that get their painters below, so a renamed picture must be
    /// changed in both places.
    /// </summary>
    private static void RegisterConditionEffects()
    {
        PlayfieldTemplates.AddEffect(nameof(FireEffect), BuildFire);
        PlayfieldTemplates.AddEffect(nameof(IceEffect), BuildIce);
        PlayfieldTemplates.AddEffect(nameof(VirusEffect), BuildVirus);
        // One painter serves all the ice names. The list holds five distinct shapes, as
        // brick_square stands twice in IceCores; with three thaw turns, for example, that would
        // make 5 x 4 = 20 names, steps 0 to 3 for each shape.
        foreach (var name in IceSpriteNames) PlayfieldSprites.AddPainter(name, PropSprites.Ice);
        PlayfieldSprites.AddPainter("virus", PropSprites.Virus);
        PlayfieldSprites.AddPainter("sign_fire", PropSprites.FireSign);
        PlayfieldSprites.AddPainter("sign_ice", PropSprites.IceSign);
        // The sign shares its painter with the germ itself, so a change to that drawing shows in
        // both.
        PlayfieldSprites.AddPainter("sign_virus", PropSprites.Virus);
    }

    /// <summary>The play field's looping particles under <paramref name="parent"/>, at a particle size of its own.</summary>
    private static ParticleSystem Looping(GameObject parent, string name, float rate, float speed, float gravity, EngineColor a, EngineColor b, float radius, float size)
    {
        var go = PlayfieldTemplates.Looping(name, rate, speed, gravity, a, b, radius);
        // False keeps the local position and scale, so the particles sit at the parent's origin.
        // The layer is copied once, at this moment: a parent's layer must be set before this call
        // to reach its particles.
        go.transform.SetParent(parent.transform, false);
        go.Layer = parent.Layer;
        var p = go.GetComponent<ParticleSystem>()!;
        p.startSize = size;
        return p;
    }

    /// <summary>Fire: rising flames over the brick while it burns, and a burst when it spreads.</summary>
    private static GameObject BuildFire()
    {
        var root = new GameObject(nameof(FireEffect));
        var fire = root.AddComponent<FireEffect>();
        fire.burnEffect = Looping(root, "Flames", 14f, 0.7f, -0.25f, new EngineColor(1f, 0.8f, 0.2f), new EngineColor(1f, 0.25f, 0.05f), 0.4f, 0.2f);
        // Inactive in the template, so a fresh copy shows no flames until this object is switched
        // on. The bursts below are held back the same way.
        fire.burnEffect.gameObject.SetActive(false);
        var spread = PlayfieldTemplates.Burst(PlayfieldTemplates.Child(root, "Spread"), 12, 2.5f, -0.2f);
        spread.startColor = new MinMaxGradient(new EngineColor(1f, 0.7f, 0.2f), new EngineColor(1f, 0.3f, 0.1f));
        spread.gameObject.SetActive(false);
        fire.spreadEffect = spread;
        var launch = PlayfieldTemplates.Burst(PlayfieldTemplates.Child(root, "Launch"), 20, 3f, -0.3f);
        // Takes the spread's colours, so the line that sets those must come first.
        launch.startColor = spread.startColor;
        launch.gameObject.SetActive(false);
        fire.launchEffect = launch;
        return root;
    }

    /// <summary>Ice: a frosted cover over the brick that cracks at every advance, with fog, sparkles and shards.</summary>
    private static GameObject BuildIce()
    {
        var root = new GameObject(nameof(IceEffect));
        var ice = root.AddComponent<IceEffect>();
        var sprite = root.AddComponent<SpriteRenderer>();
        // The cover starts with the square's picture of the highest thaw step. Other shapes have
        // theirs in iceTypes below.
        sprite.sprite = PlayfieldSprites.Get($"ice_brick_square_{IceEffect.ThawTurns}");
        sprite.sortingLayerName = PlayfieldTemplates.BrickLayer;
        // One above the virus's 11 in the same sorting layer, so ice is drawn over a germ on the
        // same brick.
        sprite.sortingOrder = 12;
        // Drawn only where a sprite mask covers it, so the cover is cut off at the mask's edge.
        sprite.maskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        sprite.color = IceColor;
        ice.spriteRenderer = sprite;
        // Keeps the order of IceCores, and iceSprites[n] is the picture of step n, ThawTurns + 1
        // in all. Entries 0 and 3 both carry the square's pictures, so a search by coreType cannot
        // tell them apart.
        ice.iceTypes = IceCores.Select(core => new IceType
        {
            coreType = PlayfieldSprites.Get(core),
            iceSprites = Enumerable.Range(0, IceEffect.ThawTurns + 1).Select(n => (Sprite?)PlayfieldSprites.Get($"ice_{core}_{n}")).ToArray(),
        }).ToArray();
        ice.fogEffect = Looping(root, "Fog", 3f, 0.15f, 0f, new EngineColor(0.8f, 0.95f, 1f, 0.5f), new EngineColor(0.6f, 0.8f, 1f, 0.3f), 0.45f, 0.5f);
        ice.sparklesEffect = Looping(root, "Sparkles", 4f, 0.1f, 0f, EngineColor.White, IceColor, 0.4f, 0.1f);
        ice.flyEffect = Looping(root, "Fly", 30f, 0.4f, 0f, EngineColor.White, IceColor, 0.2f, 0.18f);
        ice.flightFog = Looping(root, "FlightFog", 10f, 0.2f, 0f, IceColor, new EngineColor(0.6f, 0.8f, 1f, 0.3f), 0.25f, 0.4f);
        // Only the two flight systems are switched off here. Fog and sparkles stay active and
        // belong to the ice from the moment a copy is active.
        ice.flyEffect.gameObject.SetActive(false);
        ice.flightFog.gameObject.SetActive(false);
        var crack = PlayfieldTemplates.Burst(PlayfieldTemplates.Child(root, "Crack"), 8, 1.5f, 0.3f);
        crack.startColor = new MinMaxGradient(EngineColor.White, IceColor);
        crack.gameObject.SetActive(false);
        ice.turnEffect = crack;
        var shards = PlayfieldTemplates.Burst(PlayfieldTemplates.Child(root, "Shards"), 18, 3f, 0.6f);
        shards.startColor = new MinMaxGradient(EngineColor.White, IceColor);
        shards.gameObject.SetActive(false);
        ice.deathEffect = shards;
        // The same particle system as turnEffect, not a second one: moving, recolouring or
        // destroying it through one field affects the other.
        ice.launchEffect = crack;
        return root;
    }

    /// <summary>Virus: a green germ over the brick with sparkles, a splash when it hurts and a burst when it jumps.</summary>
    private static GameObject BuildVirus()
    {
        var root = new GameObject(nameof(VirusEffect));
        var virus = root.AddComponent<VirusEffect>();
        var sprite = root.AddComponent<SpriteRenderer>();
        sprite.sprite = PlayfieldSprites.Get("virus");
        sprite.sortingLayerName = PlayfieldTemplates.BrickLayer;
        sprite.sortingOrder = 11;
        sprite.maskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        // VirusColor with its alpha lowered to 0.8, so the brick shows through the germ while the
        // sparkles and splash keep the full colour.
        sprite.color = new EngineColor(VirusColor.R, VirusColor.G, VirusColor.B, 0.8f);
        virus.spriteRenderer = sprite;
        var animator = root.AddComponent<PropAnimator>();
        animator.idleSpin = 40f;
        animator.idlePulse = 0.08f;
        virus.animator = animator;
        virus.triangleSprite = null;
        virus.sparklesEffect = Looping(root, "Sparkles", 5f, 0.4f, -0.06f, VirusColor, new EngineColor(0.1f, 0.6f, 0.1f), 0.35f, 0.14f);
        var splash = PlayfieldTemplates.Burst(PlayfieldTemplates.Child(root, "Damage"), 10, 2f, 0f);
        splash.startColor = new MinMaxGradient(VirusColor, new EngineColor(0.1f, 0.6f, 0.1f));
        splash.gameObject.SetActive(false);
        virus.damageEffect = splash;
        var spread = PlayfieldTemplates.Burst(PlayfieldTemplates.Child(root, "Spread"), 16, 3f, 0f);
        // The burst takes the splash's colours, which must therefore be set before this line.
        spread.startColor = splash.startColor;
        spread.gameObject.SetActive(false);
        virus.infectionSpreadEffect = spread;
        // Spread and launch share one particle system, as the ice does with its crack, so a
        // separate launch look needs a child of its own.
        virus.launchEffect = spread;
        return root;
    }
}
