using System.Numerics;
using Vantorel.Engine;
using Vantorel.UI;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Playfield;

/// <summary>
/// A ball in flight: launched by an impulse, kept at its nominal speed after every contact, turned out of endless
/// flat bounces, reporting brick contacts and triggers to the brick, and, when it falls through the bottom exit,
/// handed back to the stage and slid to the launch point.
/// </summary>
public partial class Ball2D : MonoBehaviour, ICollisionHandler, ITriggerHandler
{
    /// <summary>Tag of the play-field walls.</summary>
    public const string EdgeTag = "Edge";
    private const float MinimumSpeed = 1e-5f;

    public Rigidbody2D? rb2d;
    public VTLBallParameters? ballParams;
    public VTLBallParameters.BallSize ballSize = VTLBallParameters.BallSize.SMALL;
    public SpriteRenderer? mainSprite;
    public Collider2D? mainCollider;
    public float nominalSpeed;
    public int repeatedEdgeBounceCount;
    public int bounceCount;
    public Action<BrickController>? onHitBrick;
    public Action? onBounce;
    public Action<EngineColor>? onSetColor;

    private VTLBallParameters Params => ballParams ?? PlayfieldServices.BallParams;

    /// <summary>Applies <paramref name="velocity"/> as an impulse; its length becomes the speed every bounce keeps.</summary>
    public void Launch(Vector3 velocity)
    {
        ballParams = PlayfieldServices.Stage?.ballParams ?? ballParams ?? PlayfieldServices.BallParams;
        nominalSpeed = velocity.Length();
        rb2d?.AddForce(new Vector2(velocity.X, velocity.Y), ForceMode2D.Impulse);
    }

    /// <summary>Sets the velocity, first scaled to the tuned ball speed (the zero vector when it is about zero).</summary>
    public void SetVelocity(Vector2 v)
    {
        if (rb2d is null) return;
        float speed = Params.ballSpeed;
        float len = v.Length();
        if (MathF.Abs(len - speed) > float.Epsilon) v = len <= MinimumSpeed ? Vector2.Zero : v / len * speed;
        rb2d.Velocity = v;
    }

    public Vector2 GetVelocity() => rb2d?.Velocity ?? Vector2.Zero;

    /// <summary>Where the ball will be one second ahead.</summary>
    public Vector2 GetTrajectory() => rb2d is null ? transform.Position.XY() : rb2d.Position + rb2d.Velocity;

    public void TeleportRigidbodyPosition(Vector2 p)
    {
        if (rb2d is not null) rb2d.Position = p;
    }

    /// <summary>Turns the velocity by a random angle within ± half of <paramref name="degrees"/> (clamped to 0..360).</summary>
    public void AddRotationNoise(float degrees)
    {
        if (rb2d is null) return;
        degrees = Math.Clamp(degrees, 0f, 360f);
        float angle = (PlayfieldRandom.Value() - 0.5f) * degrees * MathUtil.Deg2Rad;
        rb2d.Velocity = Vector2.Transform(rb2d.Velocity, Matrix3x2.CreateRotation(angle));
    }

    public bool IsInFlight => rb2d is not null && rb2d;

    /// <summary>Takes the ball out of the simulation: its collider off, its body gone (it becomes a visual moved by tweens).</summary>
    public void DestroyBallPhysics()
    {
        if (mainCollider is not null && mainCollider) mainCollider.enabled = false;
        if (rb2d is not null) Destroy(rb2d);
        rb2d = null;
    }

    public void SetColor(EngineColor c)
    {
        if (mainSprite is not null) mainSprite.color = c;
        onSetColor?.Invoke(c);
        if (colorSetters is { } setters)
            for (int i = 0; i < setters.Count; i++) setters[i].SetColor(c);
    }

    public EngineColor GetColor() => mainSprite?.color ?? EngineColor.White;

    public float GetRadiusMultiplier() => Params.GetBallRadiusMultiplier(ballSize);

    /// <summary>The collider's radius (1 unless it is a circle) times the size's multiplier.</summary>
    public virtual float GetFinalRadius() => (mainCollider is CircleCollider2D circle ? circle.Radius : 1f) * GetRadiusMultiplier();

    public void AddOnBounceListener(Action action) => onBounce += action;
    public void RemoveOnBounceListener(Action action) => onBounce -= action;
    public void AddOnSetColorListener(Action<EngineColor> action) => onSetColor += action;
    public void RemoveOnSetColorListener(Action<EngineColor> action) => onSetColor -= action;

    // The ball's own parts that follow its colour and its bounces register themselves when enabled, in kept lists:
    // a pooled ball enables them again at every launch, and a delegate a part, combined into an event, made new ones.
    [NonSerialized, KeptOnReuse] private List<SpriteColorSetter>? colorSetters;
    [NonSerialized, KeptOnReuse] private List<RotateBall2D>? spinners;

    internal void AddColorSetter(SpriteColorSetter setter) => (colorSetters ??= new()).Add(setter);
    internal void RemoveColorSetter(SpriteColorSetter setter) => RemoveLast(colorSetters, setter);
    internal void AddSpinner(RotateBall2D spinner) => (spinners ??= new()).Add(spinner);
    internal void RemoveSpinner(RotateBall2D spinner) => RemoveLast(spinners, spinner);

    /// <summary>As removing from an event: the last registration goes.</summary>
    private static void RemoveLast<T>(List<T>? parts, T part) where T : class
    {
        if (parts is null) return;
        for (int i = parts.Count - 1; i >= 0; i--)
            if (ReferenceEquals(parts[i], part))
            {
                parts.RemoveAt(i);
                return;
            }
    }

    /// <summary>Our bodies always move by exact sweeps; the setting is kept for callers that ask.</summary>
    public void SetInterpolation(bool interpolate) => interpolation = interpolate;
    public bool GetInterpolation() => rb2d is not null && interpolation;
    [NonSerialized] private bool interpolation;

    public void OnCollisionEnter2D(Collision2D collision)
    {
        bounceCount++;
        var other = collision.Collider;
        if (other.GetComponentInParent<BallDeath>(true) is not null) ObjectPool.Release(gameObject);
        if (other.GetComponentInParent<BrickController>(true) is { } brick)
        {
            brick.RegisterCollision(this, collision);
            onHitBrick?.Invoke(brick);
        }
        AvoidInfiniteLoopBounce(other, collision.GetContact(0).Normal);
        if (rb2d is not null)
        {
            var v = rb2d.Velocity;
            float len = v.Length();
            rb2d.Velocity = len > MinimumSpeed ? v / len * nominalSpeed : Vector2.Zero;
        }
        onBounce?.Invoke();
        if (spinners is { } turning)
            for (int i = 0; i < turning.Count; i++) turning[i].OnHit();
    }

    /// <summary>
    /// Breaks near-flat loops: between walls always, against bricks once the ball has bounced often enough and when tuned so.
    /// The turned flight keeps the side of the bounce it came off, unless that side leads back into the surface
    /// (<paramref name="normal"/>, from the surface towards the ball): off a brick's corner a bounce can leave nearly
    /// flat and rising while the corner is above, and turning it up again sent the ball back into the corner every
    /// step of the physics, so that it stood still there for good.
    /// </summary>
    public void AvoidInfiniteLoopBounce(Collider2D surface, Vector2 normal = default)
    {
        if (rb2d is null) return;
        var p = Params;
        var v = rb2d.Velocity;
        if (surface.CompareTag(EdgeTag))
        {
            repeatedEdgeBounceCount++;
            if (repeatedEdgeBounceCount >= 2 && MathF.Abs(v.Y) < p.minVerticalVelocityThreshold)
                rb2d.Velocity = AwayFrom(normal, new Vector2(v.X, v.Y > 0f ? p.verticalDeflectionVelocity : -p.verticalDeflectionVelocity), flipY: true);
            return;
        }
        repeatedEdgeBounceCount = 0;
        int limit = PlayfieldServices.Stage?.NumBouncesBeforeMinDeflectionEnforced ?? DefaultBouncesBeforeDeflection;
        if (bounceCount <= limit) return;
        if (p.deflectVertical && MathF.Abs(v.Y) < p.minVerticalVelocityThreshold)
            v = AwayFrom(normal, new Vector2(v.X, v.Y > 0f ? p.verticalDeflectionVelocity : -p.verticalDeflectionVelocity), flipY: true);
        if (p.deflectHorizontal && MathF.Abs(v.X) < p.minHorizontalVelocityThreshold)
            v = AwayFrom(normal, new Vector2(v.X > 0f ? p.horizontalDeflectionVelocity : -p.horizontalDeflectionVelocity, v.Y), flipY: false);
        rb2d.Velocity = v;
    }

    /// <summary>The turned velocity, its turned component mirrored when it would run into the surface it came off.</summary>
    private static Vector2 AwayFrom(Vector2 normal, Vector2 turned, bool flipY) =>
        Vector2.Dot(turned, normal) >= 0f ? turned : flipY ? new Vector2(turned.X, -turned.Y) : new Vector2(-turned.X, turned.Y);

    /// <summary>Bounces before brick deflection applies when no stage says otherwise (three aim-line segments + 3).</summary>
    public const int DefaultBouncesBeforeDeflection = 6;

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (other.GetComponent<BallExitPlayfield>() is not null && rb2d is not null && rb2d.Velocity.Y < 0f) ExitPlayfield();
        if (other.GetComponentInParent<BrickController>(true) is { } brick) brick.RegisterTrigger(this);
    }

    private void ExitPlayfield()
    {
        var stage = PlayfieldServices.Stage;
        stage?.NotifyBallExitedPlayfield(this);
        DestroyBallPhysics();
        if (!this) return;
        var launch = stage?.LaunchPointMarker is { } marker && marker ? marker.transform.Position : new Vector3(transform.Position.X, transform.Position.Y, 0f);
        var from = new Vector3(transform.Position.X, launch.Y, 0f);
        var to = new Vector3(launch.X, launch.Y, 0f);
        float duration = (stage?.animParams ?? PlayfieldServices.AnimParams).ballExitPlayfieldToLaunchAnimationLength;
        HomeSlide.Start(this, from, to, duration);
    }

    /// <summary>Makes, before a volley, the slides home its <paramref name="balls"/> balls can need at once.</summary>
    internal static void PrepareHomeSlides(int balls) => HomeSlide.Prepare(balls);

    /// <summary>Lets go of the kept slides home beyond <paramref name="keep"/> (a stage with fewer balls than the last).</summary>
    internal static void TrimHomeSlides(int keep) => HomeSlide.Trim(keep);

    /// <summary>The slides home kept for the next volleys (tests read it).</summary>
    internal static int KeptHomeSlides => HomeSlide.KeptCount;

    /// <summary>
    /// A ball's slide to the launch point, ending with the ball going back to its pool. The slides are kept and used
    /// again (once the tween manager has let go of one); before each volley there are as many as it has balls.
    /// </summary>
    private sealed class HomeSlide
    {
        private static readonly RuntimeLocal<Stack<HomeSlide>?> spare = new();
        private readonly QRXPositionTweener tween = new();
        private readonly OnTweenCompletedCallback arrived;
        private Ball2D? ball;

        private HomeSlide()
        {
            arrived = () =>
            {
                var b = ball;
                ball = null;
                if (b) ObjectPool.Release(b!.gameObject);
            };
            // Kept once the manager has dropped the finished slide: it may not be started again before. The kept
            // slide holds nothing of its last ball (its transform would hold the finished stage's whole tree).
            tween.onTweenCleanup += _ =>
            {
                ball = null;
                tween.ReleaseTarget();
                (spare.Value ??= new Stack<HomeSlide>()).Push(this);
            };
            tween.SetOnTweenCompleted(arrived); // its callback list is made now, not at its first slide
        }

        /// <summary>Makes slides until <paramref name="count"/> are kept (all of them are, between volleys).</summary>
        public static void Prepare(int count)
        {
            var kept = spare.Value ??= new Stack<HomeSlide>();
            while (kept.Count < count) kept.Push(new HomeSlide());
        }

        public static void Trim(int keep)
        {
            if (spare.Value is not { } kept || kept.Count <= keep) return;
            while (kept.Count > Math.Max(0, keep)) kept.Pop();
        }

        public static int KeptCount => spare.Value?.Count ?? 0;

        public static void Start(Ball2D ball, Vector3 from, Vector3 to, float duration)
        {
            var slide = spare.Value is { Count: > 0 } kept ? kept.Pop() : new HomeSlide();
            slide.ball = ball;
            slide.tween.Init(from, to, ball.transform, true, duration, 0f, TweenEasing.SineIn, slide.arrived, PlayStyle.Once);
            slide.tween.Start();
        }
    }
}
