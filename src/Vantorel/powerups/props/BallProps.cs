using System.Numerics;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.UI;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Powerups;

/// <summary>
/// What the three ball props share: their own brick, the use mark that makes the prop leave at the row advance after
/// a ball went through it, the row-advance and continue hooks, and the destroy effects.
/// </summary>
public abstract class BallPropBase : MonoBehaviour, IPreMoveLineDownward, IOnContinue, IBallTriggerProp
{
    public bool triggeredThisTurn;
    public SpriteRenderer? sprite;
    public EngineColor triggeredColor = PropSupport.TriggeredColor;

    [NonSerialized] protected BrickController? controller;

    /// <summary>The prop's brick (taken at its start; a prop made and used in one step takes it on first use).</summary>
    public BrickController? Controller => controller ??= GetComponent<BrickController>();

    protected override void Start()
    {
        controller ??= PropSupport.TakeController(this);
    }

    /// <summary>Before every row advance: a prop a ball went through leaves.</summary>
    public void AboutToMoveDown()
    {
        if (!triggeredThisTurn) return;
        DestroyProp();
    }

    /// <summary>Destroys the prop's brick (the barrier and the cloner play their destroy effects first).</summary>
    protected virtual void DestroyProp()
    {
        PlayDestroyEffects();
        if (Controller is { } c) c.DestroyThyself();
        else Destroy(gameObject);
    }

    /// <summary>The prop leaves at the next row advance.</summary>
    public bool WillBeDestroyedNextMove()
    {
        triggeredThisTurn = true;
        return true;
    }

    public virtual void PlayDestroyEffects() => PropSupport.PlayDestroyEffects(transform.Position);

    /// <summary>A continue forgives the use in the lost volley.</summary>
    public void OnContinue() => triggeredThisTurn = false;

    public abstract void OnBallEntered(Ball2D ball);

    protected void MarkUsed()
    {
        triggeredThisTurn = true;
        PropSupport.Tint(sprite, triggeredColor);
    }
}

/// <summary>Sends a ball that enters it off in a random direction within its spread, at the ball speed.</summary>
public sealed class BallBarrierProp : BallPropBase
{
    /// <summary>The spread of the exit directions.</summary>
    public float minxMaxAngleX = 1.5f;
    public PropAnimator? animator;

    protected override void Start()
    {
        base.Start();
        if (animator is not null) animator.speed = 0.9f + 0.2f * PlayfieldRandom.Value();
    }

    public override void OnBallEntered(Ball2D ball)
    {
        var up = transform.Up.XY();
        var right = transform.Right.XY();
        ball.SetVelocity(NewDirection(up, right, minxMaxAngleX));
        MarkUsed();
        PropSupport.Play(PropSupport.Sounds?.randomizerPropHit);
        animator?.SetTrigger("Hit");
    }

    /// <summary>
    /// A direction between a left and a right limit at a uniform random fraction (turned through the shorter arc):
    /// the left limit is the up vector turned by a random angle within ±<paramref name="spread"/> degrees plus the right
    /// vector times the spread, the right limit another such vector mirrored across the up axis.
    /// </summary>
    public static Vector2 NewDirection(Vector2 up, Vector2 right, float spread)
    {
        var left = Limit(up, right, spread);
        var other = Limit(up, right, spread);
        float along = Vector2.Dot(other, up);
        var mirrored = Normalised(up * along - (other - up * along));
        return Slerp(left, mirrored, PlayfieldRandom.Value());
    }

    private static Vector2 Limit(Vector2 up, Vector2 right, float spread)
    {
        float angle = (PlayfieldRandom.Value() * 2f - 1f) * spread * MathUtil.Deg2Rad;
        var turned = Vector2.Transform(up, Matrix3x2.CreateRotation(angle));
        return Normalised(turned + right * spread);
    }

    private static Vector2 Normalised(Vector2 v) => v.Length() <= 0.00001f ? Vector2.Zero : Vector2.Normalize(v);

    /// <summary>Spherical interpolation of two directions (a zero one is interpolated linearly).</summary>
    public static Vector2 Slerp(Vector2 a, Vector2 b, float t)
    {
        if (a == Vector2.Zero || b == Vector2.Zero) return a + (b - a) * t;
        float from = MathF.Atan2(a.Y, a.X);
        float delta = MathF.Atan2(b.Y, b.X) - from;
        while (delta > MathF.PI) delta -= 2f * MathF.PI;
        while (delta < -MathF.PI) delta += 2f * MathF.PI;
        float angle = from + delta * t;
        float length = a.Length() + (b.Length() - a.Length()) * t;
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * length;
    }
}

/// <summary>Duplicates a ball that enters it: the copy flies off mirrored; neither is cloned again by any cloner.</summary>
public sealed class BallClonerProp : BallPropBase
{
    public float cloneSpriteAlpha = 0.75f;
    public PropAnimator? animator;

    public override void OnBallEntered(Ball2D ball)
    {
        if (ball.GetComponent<ClonedMarker>() is not null) return;
        var velocity = ball.GetVelocity();
        var stage = StageController.Instance;
        var copy = Instantiate(ball, stage?.BallParent);
        copy.transform.Position = ball.transform.Position;
        stage?.RegisterNewBall(copy);
        var c = ball.GetColor();
        copy.SetColor(new EngineColor(c.R, c.G, c.B, cloneSpriteAlpha));
        if (copy.rb2d is not null) copy.rb2d.Velocity = Vector2.Zero;
        copy.Launch(new Vector3(-velocity.X, velocity.Y, 0f));
        if (animator is not null)
        {
            animator.SetTrigger("Hit");
            PropSupport.Tint(sprite, triggeredColor);
            PropSupport.Play(PropSupport.Sounds?.clonerPropDuplicateSound);
        }
        if (ball.GetComponent<ClonedMarker>() is null) ball.gameObject.AddComponent<ClonedMarker>();
        if (copy.GetComponent<ClonedMarker>() is null) copy.gameObject.AddComponent<ClonedMarker>();
        triggeredThisTurn = true;
    }
}

/// <summary>Moves a ball that enters it to its exit portal at the top of the field and sprays it a little.</summary>
public sealed class WormholeProp : BallPropBase, IUnveilDramatically
{
    public WormHoleOutput? wormholeOutputPrefab;
    public WormHoleOutput? cachedWormholeOutput;
    public ParticleSystem? revealParticle;

    [NonSerialized] private bool subscribed;
    [NonSerialized] private Vector3 initialScale;

    protected override void Start()
    {
        base.Start();
        initialScale = transform.LocalScale;
        if (controller is null) return;
        controller.OnDoomed += OnBrickDestroyed;
        if (controller.IsVisible()) SetUpExit();
        else
        {
            controller.AddOnVisibleListener(SetUpExit);
            subscribed = true;
        }
    }

    protected override void OnDestroy()
    {
        if (subscribed && controller is not null) controller.RemoveOnVisibleListener(SetUpExit);
        subscribed = false;
    }

    /// <summary>Creates the exit once, while a stage exists: at a random x across the visible grid (half a cell inside the walls), in its top row.</summary>
    public void SetUpExit()
    {
        if (cachedWormholeOutput is not null || wormholeOutputPrefab is null) return;
        if (StageController.Instance is not { } stage || StageController.State is not { } state) return;
        var grid = state.GetGrid();
        float half = grid.Across / 2f;
        float x = 0.5f - half + PlayfieldRandom.Value() * (grid.Across - 1f);
        var exit = Instantiate(wormholeOutputPrefab, stage.EffectsParent);
        exit.gameObject.SetActive(true);
        exit.transform.LocalPosition = new Vector3(x, grid.Down - 0.5f, 0f);
        cachedWormholeOutput = exit;
    }

    public override void OnBallEntered(Ball2D ball)
    {
        if (cachedWormholeOutput is not { } exit || !exit) SetUpExit();
        if (cachedWormholeOutput is { } output && output)
        {
            ball.TeleportRigidbodyPosition(output.transform.Position.XY());
            ball.transform.Position = new Vector3(output.transform.Position.XY(), ball.transform.Position.Z);
            ball.GetComponent<IBallEffect>()?.OnTeleport();
            ball.AddRotationNoise(WormholeBoostConfig.CurrentSprayAngle());
            output.Emit();
        }
        PropSupport.PlayRandom(PropSupport.Sounds?.wormholePropHitSounds);
        MarkUsed();
    }

    /// <summary>The wormhole's destroy effects play through its brick's destruction.</summary>
    protected override void DestroyProp()
    {
        if (Controller is { } c) c.DestroyThyself();
        else
        {
            PlayDestroyEffects();
            Destroy(gameObject);
        }
    }

    private void OnBrickDestroyed() => PlayDestroyEffects();

    /// <summary>The exit plays its own destroy effects and goes, then the wormhole's play.</summary>
    public override void PlayDestroyEffects()
    {
        if (cachedWormholeOutput is { } exit && exit)
        {
            exit.PlayDestroyEffects();
            Destroy(exit.gameObject);
        }
        cachedWormholeOutput = null;
        base.PlayDestroyEffects();
    }

    /// <summary>Grows the wormhole and its exit from nothing to the wormhole's size, then calls <paramref name="onComplete"/> (at once when the wormhole is gone).</summary>
    public void OnUnveil(Action? onComplete)
    {
        if (!this)
        {
            onComplete?.Invoke();
            return;
        }
        if (initialScale == Vector3.Zero) initialScale = transform.LocalScale;
        var target = initialScale;
        if (revealParticle is not null)
        {
            BrickController.PlayEffect(revealParticle, transform.Position, 2f);
        }
        void Apply(float t)
        {
            if (this) transform.LocalScale = target * t;
            if (cachedWormholeOutput is { } exit && exit) exit.transform.LocalScale = target * t;
        }
        Apply(0f);
        new QRXGenericTweener((t, _) => Apply(t), PlayfieldServices.AnimParams.powerupRevealDuration, 0f, TweenEasing.Linear, () =>
        {
            Apply(1f);
            onComplete?.Invoke();
        }).Start();
    }
}

/// <summary>A wormhole's exit portal: particles where balls come out.</summary>
public sealed class WormHoleOutput : MonoBehaviour
{
    public ParticleSystem? particles;
    public int emitCount = 5;

    public void Emit()
    {
        if (particles is not null && particles) particles.Emit(emitCount);
    }

    /// <summary>Emits, then calls <paramref name="onComplete"/>.</summary>
    public void PlayEffect(Action? onComplete)
    {
        Emit();
        onComplete?.Invoke();
    }

    public void PlayDestroyEffects() => PropSupport.PlayDestroyEffects(transform.Position);
}
