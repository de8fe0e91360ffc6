using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.UI;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Playfield;

/// <summary>
/// The drawn side of a brick visual: its sprites, count text, colliders and particles, and its reactions
/// (hit particle, shake, colour pulse, shockwave displacement, the destruction burst with its floating score).
/// </summary>
public partial class BrickVizTemplate : IBrickViz
{
    /// <summary>Distance under which a displaced core counts as at home.</summary>
    private const float HomeTolerance = 1e-5f;

    public SpriteRenderer? coreSprite;
    public SpriteRenderer[] coloredSprites = Array.Empty<SpriteRenderer>();
    public SpriteRenderer[] otherSprites = Array.Empty<SpriteRenderer>();
    /// <summary>The looks of a hit's flash and of the destruction burst: templates shared by every brick of the kind,
    /// played by the stage's <see cref="BrickBursts"/> (a brick keeps no system of its own).</summary>
    public ParticleSystem? hitParticle;
    public ParticleSystem? deathParticle;
    public SpriteRenderer? borderSprite;
    public SpriteRenderer? highlightSprite;
    public WorldText? countText;
    /// <summary>Where the count stands on the unturned brick (a triangle's centroid), the widest it may be, and its full height (world units).</summary>
    public System.Numerics.Vector2 countCentre;
    public float countMaxWidth = float.PositiveInfinity;
    public float countSize;
    /// <summary>Template of the floating score shown when the brick is destroyed.</summary>
    public WorldText? brickScoreText;

    [NonSerialized] private Collider2D[] allColliders = Array.Empty<Collider2D>();
    [NonSerialized] private bool isShaking;
    [NonSerialized] private bool isPulsingColor;
    [NonSerialized] private Vector3 coreHomePosition;
    [NonSerialized] private ShockwaveParameters? currentShockwave;

    public bool IsShaking => isShaking;
    public bool IsPulsingColor => isPulsingColor;
    public ShockwaveParameters? CurrentShockwave => currentShockwave;
    public Vector3 CoreHomePosition => coreHomePosition;
    public IReadOnlyList<Collider2D> AllColliders => allColliders;

    protected override void Awake()
    {
        coreHomePosition = coreSprite?.transform.LocalPosition ?? Vector3.Zero;
        allColliders = GetComponentsInChildren<Collider2D>(true);
        if (coloredSprites.Length > 0) SetAuthoredRedValues(coloredSprites.Select(s => s is null ? 1f : s.color.R));
        shockEnded = ShockEnded;
    }

    /// <summary>The core sprite's colour as drawn now; magenta without a core sprite.</summary>
    public EngineColor GetCoreSpriteColor() => coreSprite is not null ? coreSprite.color : new EngineColor(1f, 0f, 1f, 1f);

    public void AddOnVisibleListener(Action listener) => onVisible += listener;

    public void RemoveOnVisibleListener(Action listener) => onVisible -= listener;

    /// <summary>Draws <see cref="ColoredSpriteColors"/> on the sprites.</summary>
    private void ApplyColoredSpriteColors()
    {
        var colors = ColoredSpriteColors;
        for (int i = 0; i < coloredSprites.Length && i < colors.Count; i++)
            if (coloredSprites[i] is { } s) s.color = colors[i];
    }

    /// <summary>The count's text, at its full height unless that is wider than the brick allows.</summary>
    private void ApplyCount(int count)
    {
        if (countText is null) return;
        countText.text = NumberTexts.Of(count);
        if (countSize <= 0f) return;
        countText.fontSize = countSize;
        float width = countText.PreferredSize.X;
        if (width > countMaxWidth) countText.fontSize = countSize * countMaxWidth / width;
    }

    /// <summary>A turning triangle carries its count at its centroid; the count itself stays upright.</summary>
    protected override void LateUpdate()
    {
        if (countText is null || countCentre == System.Numerics.Vector2.Zero || brickRotator.Length == 0 || brickRotator[0] is not { } rotator) return;
        var turned = System.Numerics.Vector3.Transform(new System.Numerics.Vector3(countCentre, 0f), rotator.LocalRotation);
        countText.transform.LocalPosition = new System.Numerics.Vector3(turned.X, turned.Y - 0.02f, 0f);
    }

    /// <summary>Shows or hides sprites, texts and colliders.</summary>
    private void ApplyVisibility(bool visible)
    {
        SetSpriteActive(coreSprite, visible);
        foreach (var s in coloredSprites) SetSpriteActive(s, visible);
        foreach (var s in otherSprites) SetSpriteActive(s, visible);
        SetSpriteActive(borderSprite, visible);
        SetSpriteActive(highlightSprite, visible);
        if (countText is not null) countText.enabled = visible;
        ToggleColliders(visible);
    }

    private static void SetSpriteActive(SpriteRenderer? sprite, bool active)
    {
        if (sprite is not null && sprite) sprite.gameObject.SetActive(active);
    }

    public void ToggleColliders(bool enabled)
    {
        foreach (var c in allColliders)
            if (c) c.enabled = enabled;
    }

    /// <summary>A ball hit: one particle in the core's colour, turned as the core is.</summary>
    public virtual void DoEffect(EffectParameters effectInfo)
    {
        if (hitParticle is null || BrickBursts.Of(PlayfieldServices.Stage?.EffectsParent) is not { } bursts) return;
        // The core turns with its spinning parent, so its turn in the world is what the particle takes.
        float z = coreSprite is not null ? coreSprite.transform.EulerAngles.Z : 0f;
        flashedAt = transform.Position;
        flashed = true;
        bursts.Flash(hitParticle, flashedAt, GetCoreSpriteColor(), z * 0.017453292f);
    }

    [NonSerialized] private Vector3 flashedAt;
    [NonSerialized] private bool flashed;

    /// <summary>A brick that goes (broken, cleared, its stage ended) or leaves the scene takes its flash with it.</summary>
    protected override void OnDisable()
    {
        if (!flashed || hitParticle is null) return;
        flashed = false;
        BrickBursts.Existing(PlayfieldServices.Stage?.EffectsParent)?.EndFlashes(hitParticle, flashedAt);
    }

    /// <summary>Jitters <paramref name="target"/> (the core by default) <paramref name="numShakes"/> times, out and back; ignored while shaking.</summary>
    public void Shake(int numShakes, float shakeAmount, float shakeDuration, Transform? target = null)
    {
        target ??= coreSprite?.transform;
        if (target is null || isShaking) return;
        var home = target.LocalPosition;
        var sequence = new QRXTweenSequencer();
        for (int i = 0; i < numShakes; i++)
        {
            float dx = Jitter(shakeAmount), dy = Jitter(shakeAmount);
            var from = new Vector3(home.X, home.Y, 0f);
            var to = new Vector3(home.X + dx, home.Y + dy, 0f);
            sequence.AddTweener(QRXPositionTweener.GetPooledTween(from, to, target, false, shakeDuration, i * shakeDuration,
                TweenEasing.Linear, null, PlayStyle.PingPongOnce));
            isShaking = true;
        }
        if (!isShaking) return;
        sequence.onSequenceCompleted += (_, _) =>
        {
            isShaking = false;
            ReturnCoreHome();
        };
        sequence.StartSequence();
    }

    private static float Jitter(float amount) => (PlayfieldRandom.Value() * 2f - 1f) * amount;

    /// <summary>Every coloured sprite jumps to <paramref name="pulseColor"/> and returns to its own colour over <paramref name="duration"/>; ignored while pulsing.</summary>
    public void PulseColor(EngineColor pulseColor, float duration)
    {
        if (isPulsingColor) return;
        foreach (var sprite in coloredSprites)
        {
            if (sprite is null) continue;
            var own = sprite.color;
            var tween = new QRXGenericTweener((f, _) =>
            {
                isPulsingColor = true;
                if (!sprite) return;
                float k = MathUtil.Clamp01(f);
                sprite.color = pulseColor + (own - pulseColor) * k;
            }, duration, 0f, TweenEasing.Linear, () => isPulsingColor = false, PlayStyle.Once);
            tween.Start();
        }
    }

    /// <summary>Pushes the core away from <paramref name="centerPoint"/> and back: near bricks more and sooner, far bricks less and later.</summary>
    public void Shockwave(Vector3 centerPoint, ShockwaveParameters? shockwave)
    {
        if (isShaking || coreSprite is null) return;
        shockwave ??= new ShockwaveParameters(PlayfieldServices.AnimParams.defaultShockwaveParameters);
        if (currentShockwave is not null)
        {
            if (shockwave.duration <= currentShockwave.duration) return;
        }
        else currentShockwave = shockwave;

        var d = transform.Position - centerPoint;
        d.Z = 0f;
        float len = d.Length();
        var direction = len <= 1e-5f ? Vector3.Zero : d / len;
        float t = shockwave.maxDistance > 0f ? MathUtil.Clamp01(len / shockwave.maxDistance) : 1f;
        float magnitude = shockwave.maxMagnitude + (shockwave.minMagnitude - shockwave.maxMagnitude) * t;
        float delay = shockwave.minDelay + (shockwave.maxDelay - shockwave.minDelay) * t;
        // The pushes are kept and used again once the tween manager has let one go (as many are made as run at once).
        var tween = ShockPushes.Take();
        tween.Init(coreHomePosition, coreHomePosition + direction * magnitude, coreSprite.transform, false,
            shockwave.duration, delay, shockwave.easing, shockEnded ??= ShockEnded, PlayStyle.PingPongOnce);
        tween.Start();
    }

    [NonSerialized] private OnTweenCompletedCallback? shockEnded;

    /// <summary>Makes, before a volley, the shockwave pushes of <paramref name="bricks"/> bricks at once.</summary>
    internal static void PreparePushes(int bricks) => ShockPushes.Prepare(bricks);

    /// <summary>Lets go of the kept shockwave pushes beyond <paramref name="bricks"/> (a smaller field than the last).</summary>
    internal static void TrimPushes(int bricks) => ShockPushes.Trim(bricks);

    /// <summary>The shockwave pushes kept for the next volleys (tests read it).</summary>
    internal static int KeptPushes => ShockPushes.KeptCount;

    /// <summary>The kept shockwave pushes of the world's bricks not running now.</summary>
    private static class ShockPushes
    {
        private static readonly RuntimeLocal<Stack<QRXPositionTweener>?> spare = new();
        // Back among the spare ones when the manager drops it (it may not be started again before), holding neither
        // the brick's sprite nor the brick's callback, so that a finished stage's bricks are not kept alive.
        private static readonly OnTweenCleanupCallback dropped = static t =>
        {
            var push = (QRXPositionTweener)t;
            push.ReleaseTarget();
            push.SetOnTweenCompleted(Nothing);
            (spare.Value ??= new Stack<QRXPositionTweener>()).Push(push);
        };

        public static QRXPositionTweener Take()
        {
            if (spare.Value is { Count: > 0 } kept) return kept.Pop();
            return Make();
        }

        private static QRXPositionTweener Make()
        {
            var tween = new QRXPositionTweener();
            tween.onTweenCleanup += dropped;
            tween.SetOnTweenCompleted(Nothing); // its callback list is made now, refilled at every push
            return tween;
        }

        private static readonly OnTweenCompletedCallback Nothing = static () => { };

        /// <summary>Makes pushes until <paramref name="count"/> are kept (all of them are, between volleys).</summary>
        public static void Prepare(int count)
        {
            var kept = spare.Value ??= new Stack<QRXPositionTweener>();
            while (kept.Count < count) kept.Push(Make());
        }

        public static void Trim(int keep)
        {
            if (spare.Value is not { } kept || kept.Count <= keep) return;
            while (kept.Count > Math.Max(0, keep)) kept.Pop();
        }

        public static int KeptCount => spare.Value?.Count ?? 0;
    }

    private void ShockEnded()
    {
        currentShockwave = null;
        ReturnCoreHome();
    }

    private void ReturnCoreHome()
    {
        if (coreSprite is null || !coreSprite) return;
        var t = coreSprite.transform;
        if (Vector3.Distance(t.LocalPosition, coreHomePosition) > HomeTolerance) t.LocalPosition = coreHomePosition;
    }

    /// <summary>Sends a shockwave with default parameters from this brick (wired to its destruction).</summary>
    public void EmitShockwave() => PlayfieldServices.Stage?.EmitShockwave(transform.Position, BreakShockwave);

    /// <summary>The shockwave of a brick breaking: the built-in values, shared (it is only read).</summary>
    private static readonly ShockwaveParameters BreakShockwave = new();

    /// <summary>The destruction: a burst of particles and the floating score, in <paramref name="effectsColor"/> brightened.</summary>
    public void DestroyBrickAnimations(EngineColor effectsColor, ParticleSystem? overrideParticles)
    {
        var anim = PlayfieldServices.AnimParams;
        var parent = PlayfieldServices.Stage?.EffectsParent;
        var (h, s, v) = ColorHsv.ToHsv(effectsColor);
        var burst = ColorHsv.FromHsv(h, s, v + anim.brickScoreBrightenAmount);
        var position = transform.Position;

        if (overrideParticles is not null)
        {
            var particles = Instantiate(overrideParticles, position, Quaternion.Identity, parent);
            particles.gameObject.SetActive(true);
            particles.stopAction = ParticleSystemStopAction.Destroy;
            particles.Play();
        }
        else if (deathParticle is not null) BrickBursts.Of(parent)?.Burst(deathParticle, position, burst);

        // Without a running score there are no points to show.
        if (brickScoreText is null || PlayfieldServices.Score is not { } running) return;
        // The floating scores are kept copies, each with its own motion: a brick breaking allocates nothing. Every
        // brick carries the same score text, so one pool serves them all.
        var pool = ObjectPool.OfCopy(FloatingScore.PoolKey, brickScoreText.gameObject);
        pool.Reopen(); // only a score's own motion holds it, and that has ended
        var score = pool.Take(position, Quaternion.Identity, parent).GetComponent<WorldText>()!;
        score.gameObject.SetActive(true);
        int points = running.GetPointValueForDestroyedBrick();
        score.text = NumberTexts.Of(points);
        score.color = burst;
        FloatingScore.Of(score).Play(position, burst, anim);
    }
}

/// <summary>
/// A floating score's motion, kept with its (pooled) text: it rises and grows along the score curve while it fades
/// out after a delay, all three together, and goes back to its pool when they have ended.
/// </summary>
internal sealed class FloatingScore
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<WorldText, FloatingScore> motions = new();

    /// <summary>A score as long as most (its layout is made with the copy).</summary>
    private const string LayoutSample = "00000";

    /// <summary>The key of the floating scores' pool.</summary>
    public static readonly object PoolKey = new();

    private readonly WorldText score;
    private readonly QRXPositionTweener rise = new();
    private readonly QRXScaleTweener grow = new();
    private readonly QRXGenericTweener fade = new();
    private readonly PerformTweenFunction fadeStep;
    private readonly OnTweenCompletedCallback oneEnded;
    private EngineColor burst;
    private int running;

    private FloatingScore(WorldText score)
    {
        this.score = score;
        fadeStep = (f, _) =>
        {
            if (this.score) this.score.color = EngineColor.Lerp(burst, EngineColor.Clear, f);
        };
        oneEnded = () =>
        {
            if (--running == 0 && this.score) ObjectPool.Release(this.score.gameObject);
        };
        // The tweens' callback lists are made with the motion, not at its first play.
        rise.SetOnTweenCompleted(oneEnded);
        fade.SetOnTweenCompleted(oneEnded);
        grow.SetOnTweenCompleted(oneEnded);
    }

    public static FloatingScore Of(WorldText score) => motions.GetValue(score, static s => new FloatingScore(s));

    /// <summary>Makes floating scores (copies of <paramref name="source"/>, each with its motion) until <paramref name="count"/> are ready.</summary>
    public static void Prepare(WorldText source, int count)
    {
        var pool = ObjectPool.OfCopy(PoolKey, source.gameObject);
        pool.Reopen(); // only a score's own motion holds it, and those released have ended
        pool.Prepare(count, static go =>
        {
            var text = go.GetComponent<WorldText>()!;
            Of(text);
            text.ReserveLayout(LayoutSample);
        });
    }

    /// <summary>Lets go of the ready floating scores beyond <paramref name="keep"/> (a smaller field than the last).</summary>
    public static void Trim(WorldText source, int keep) => ObjectPool.OfCopy(PoolKey, source.gameObject).Trim(keep);

    public void Play(Vector3 position, EngineColor color, VTLAnimationParameters anim)
    {
        burst = color;
        float total = anim.brickScoreAnimDurations;
        var t = score.transform;
        rise.Init(position, position + new Vector3(0f, anim.scoreMovementUpAmount, 0f), t, true, total, 0f, TweenEasing.Linear, oneEnded, PlayStyle.Once, anim.brickScoreCurve);
        fade.Init(fadeStep, total - anim.brickScoreFadeDelay, anim.brickScoreFadeDelay, TweenEasing.Linear, oneEnded, PlayStyle.Once);
        grow.Init(Vector3.One, new Vector3(anim.scoreScaleAmount, anim.scoreScaleAmount, 1f), t, false, total, 0f, TweenEasing.Linear, oneEnded, PlayStyle.Once, anim.brickScoreCurve);
        running = 3;
        rise.Start();
        fade.Start();
        grow.Start();
    }
}
