using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Playfield;
using Vantorel.Game.Powerups;
using Vantorel.Game.Screens;
using Vantorel.UI;

namespace Vantorel.Game.Shell;

/// <summary>
/// A star earned during a stage: it appears in the play field, charges up (its "STAR_EARNED" clip scrubbed by the
/// playback time), flies with a spin onto its marker in the gameplay header, lands with a sound and a burst, and
/// pulses once. One object per earned star, taken from the pool of <see cref="TemplatePath"/>; the whole animation is one
/// sequence, handed back unstarted. At the end a star that is no longer earned (the score fell below its threshold
/// or an undo is pending) leaves the header star hidden and the meter shows the current score again.
/// </summary>
public class OrbalonStarEarnedAnimation : MonoBehaviour
{
    public const string TemplatePath = "Effects/StarEarned";
    public const string StateName = "STAR_EARNED";
    public const string PlaybackTimeParameter = "PLAYBACK_TIME";
    public const float DefaultAppearDuration = 1.83f, DefaultMoveDuration = 1.83f;
    /// <summary>The play-field camera's render layer the star is drawn on.</summary>
    public const int RenderLayer = 10;

    public Animation? animator;
    public SpriteRenderer? starSpriteRenderer;
    public ParticleSystem? appearParticles, landParticles;
    public float starAppearDuration = DefaultAppearDuration;
    public float starMoveDuration = DefaultMoveDuration;
    public float landParticleDuration = 1f;
    public int numRevolutions = 1;
    public float pulseDuration = 0.2f;
    public float pulseScaleFactor = 1.5f;
    public TweenEasing moveTweenEaseType = TweenEasing.Linear;
    public TweenEasing scaleTweenEaseType = TweenEasing.Linear;
    public TweenEasing rotationTweenEaseType = TweenEasing.QuadIn;

    /// <summary>The sounds (the game's sound table when not set: tests set them).</summary>
    public QRXAudioHook? moveSound;
    public QRXAudioHook?[]? appearSounds, landSounds;

    /// <summary>Plays a sound (the audio manager; tests record).</summary>
    [NonSerialized] public Action<QRXAudioHook?>? playSound;

    private void Play(QRXAudioHook? hook) => (playSound ?? PropSupport.Play)(hook);

    /// <summary>The header the star lands in (the game's interface manager's when not set).</summary>
    [NonSerialized] public VTLGameScreenHeaderController? header;

    // The state of one animation.
    [NonSerialized] private int starIndex;
    [NonSerialized] private Action? onComplete;
    [NonSerialized] private Image? headerStar;
    [NonSerialized] private Vector3 startPosition, endPosition, startScale = Vector3.One, endScale = Vector3.One, pulseStart = Vector3.One, pulseEnd = Vector3.One;
    [NonSerialized] public bool flightStarted, pulseStarted;
    [NonSerialized] private float playbackTime;

    public float currentPlaybackTime => playbackTime;

    protected override void Awake()
    {
        if (animator is not null)
        {
            animator.enabled = false;
            if (animator[StateName] is { } state) state.speed = 0f;
        }
    }

    /// <summary>A fresh star from the registered template; none outside a stage or without a template.</summary>
    public static OrbalonStarEarnedAnimation? Create()
    {
        if (StageController.Instance is not { } stage || !stage) return null;
        var template = Resources.Load<GameObject>(TemplatePath);
        if (template is null) return null;
        // A star a few times a stage, gone once it has landed: taken again, not copied again (the stars released have
        // ended their sequences, which held them).
        var copy = ObjectPool.TakeAgain(template);
        copy.SetActive(true);
        return copy.GetComponent<OrbalonStarEarnedAnimation>();
    }


    /// <summary>
    /// Makes ready copies of the stars that can be in flight at once and of their landing bursts, with the code that
    /// sets a copy taken again: the first stars of a world made them in the middle of a volley (~210 KB, once).
    /// </summary>
    public static void PrepareCopies()
    {
        var template = Resources.Load<GameObject>(TemplatePath);
        if (!ObjectPool.IsTemplate(template)) return;
        ObjectPool.Of(template!).Prepare(VTLGameScreenHeaderController.NUM_STARS);
        if (template!.GetComponent<OrbalonStarEarnedAnimation>()?.landParticles is { } land && land)
            ObjectPool.OfCopy(LandingBurstKey, land.gameObject).Prepare(VTLGameScreenHeaderController.NUM_STARS);
    }

    /// <summary>The pool of the landing bursts: copies of a star's own landing particles.</summary>
    private const string LandingBurstKey = TemplatePath + "/LandParticles";

    /// <summary>The landing bursts' pool of this world, made ready with the header (null before).</summary>
    internal static ObjectPool? LandingBursts =>
        Resources.Load<GameObject>(TemplatePath)?.GetComponent<OrbalonStarEarnedAnimation>()?.landParticles is { } land && land
            ? ObjectPool.OfCopy(LandingBurstKey, land.gameObject) : null;

    /// <summary>
    /// The landing burst, played where the star's own landing particles are and left there for
    /// <see cref="landParticleDuration"/> while the star goes: a copy of them from a pool of the world's (the star
    /// keeps its own, never played, so that it goes back to its pool whole), placed, scaled and layered as they are.
    /// </summary>
    private void PlayLandingBurst(ParticleSystem own)
    {
        var at = own.transform;
        var pool = ObjectPool.OfCopy(LandingBurstKey, own.gameObject);
        pool.Reopen(); // the bursts released have played out, and nobody holds them
        var burst = pool.Take(at.Position, at.Rotation);
        burst.transform.LocalScale = at.LossyScale;
        burst.SetLayer(own.gameObject.Layer, true);
        burst.SetActive(true);
        var system = burst.GetComponent<ParticleSystem>()!;
        system.Play();
        // The star's own particles, awake since it was made, took this frame's step after the landing; a copy taken now
        // takes its first step at the next frame: it takes this one here, so the burst begins on the landing's frame.
        var time = EngineRuntime.Current.Time;
        system.Simulate(system.useUnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime);
        ObjectPool.Release(burst, landParticleDuration);
    }

    private VTLGameScreenHeaderController? Header => header ?? VTLUIManager.gameInstance?.gameplayHeader;

    /// <summary>Reads the game's star sounds now and keeps them loaded: a star is earned in the middle of a volley, and
    /// a sound first played there read its file then (a quarter of a megabyte each).</summary>
    public static void PreloadSounds()
    {
        if (VTLAudioHooks.instance is not { } hooks) return;
        PlayfieldServices.PreloadSound(hooks.starEarnedMoveSound);
        foreach (var family in new[] { hooks.starEarnedAppearSounds, hooks.starEarnedLandSounds })
            foreach (var hook in family) PlayfieldServices.PreloadSound(hook);
    }

    private QRXAudioHook? Move => moveSound ?? VTLAudioHooks.instance?.starEarnedMoveSound;
    private QRXAudioHook?[] Appear => appearSounds ?? VTLAudioHooks.instance?.starEarnedAppearSounds ?? Array.Empty<QRXAudioHook?>();
    private QRXAudioHook?[] Land => landSounds ?? VTLAudioHooks.instance?.starEarnedLandSounds ?? Array.Empty<QRXAudioHook?>();

    /// <summary>The whole animation of star <paramref name="argStarIndex"/>, started after <paramref name="delay"/>, unstarted.</summary>
    public QRXSequenceTweener GetStarEarnedTween(int argStarIndex, float delay, Action? argOnComplete)
    {
        var sequence = new QRXTweenSequencer();
        starIndex = argStarIndex;
        onComplete = argOnComplete;
        AttachForFlight();
        var header = Header;
        headerStar = header?.GetStarImageForIndex(argStarIndex);
        var slot = header?.GetStarContainerTransformForIndex(argStarIndex);

        if (animator is not null)
        {
            animator.enabled = true;
            animator.Play(StateName);
            if (animator[StateName] is { } state) state.speed = 0f;
            var charge = new QRXGenericTweener((t, _) =>
            {
                if (!this || animator is null || !animator.enabled) return;
                playbackTime = Math.Clamp(t, 0f, 1f);
                if (animator[StateName] is { } s)
                {
                    s.normalizedTime = playbackTime;
                    animator.Sample();
                }
            }, starAppearDuration);
            charge.onTweenBegan += () => { if (appearParticles is not null && appearParticles) appearParticles.Play(); };
            sequence.AddTweener(charge);
        }

        var target = FlightTarget(slot);
        startPosition = transform.LocalPosition;
        endPosition = new Vector3(target.Center, transform.LocalPosition.Z);
        Vector3 Fitting(Vector3 fallback)
        {
            if (PictureSize() is not { } size) return fallback;
            return size.X > 0.001f && size.Y > 0.001f ? new Vector3(target.Width / size.X, target.Height / size.Y, 1f) : fallback;
        }

        var flight = new QRXGenericTweener((t, _) =>
        {
            if (!this || !flightStarted) return;
            float e = Math.Clamp(QRXTweenerBase.EaseValue(moveTweenEaseType, t), 0f, 1f);
            transform.LocalPosition = startPosition + (endPosition - startPosition) * e;
            float s = Math.Clamp(QRXTweenerBase.EaseValue(scaleTweenEaseType, t), 0f, 1f);
            transform.LocalScale = startScale + (endScale - startScale) * s;
            float r = Math.Clamp(QRXTweenerBase.EaseValue(rotationTweenEaseType, t), 0f, 1f);
            transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, numRevolutions * MathF.Tau * r);
        }, starMoveDuration, starAppearDuration, TweenEasing.Linear, () =>
        {
            if (!this) return;
            ShowHeaderStar();
            if (starIndex >= 0 && starIndex < Land.Length) Play(Land[starIndex]);
            if (landParticles is not null && landParticles) PlayLandingBurst(landParticles);
        });
        flight.onTweenBegan += () =>
        {
            if (!this) return;
            flightStarted = true;
            if (animator is not null) animator.enabled = false;
            endScale = Fitting(endScale);
            Play(Move);
        };
        sequence.AddTweener(flight);

        var pulse = new QRXGenericTweener((t, _) =>
        {
            if (!this || !pulseStarted) return;
            transform.LocalScale = pulseStart + (pulseEnd - pulseStart) * Math.Clamp(t, 0f, 1f);
        }, pulseDuration * 0.5f, starMoveDuration + starAppearDuration, TweenEasing.Linear, () =>
        {
            if (this) transform.LocalScale = pulseStart;
        }, PlayStyle.PingPongOnce);
        pulse.onTweenBegan += () =>
        {
            if (!this) return;
            pulseStart = Fitting(Vector3.One);
            pulseEnd = new Vector3(pulseStart.X * pulseScaleFactor, pulseStart.Y * pulseScaleFactor, pulseScaleFactor);
            pulseStarted = true;
        };
        sequence.AddTweener(pulse);

        sequence.onSequenceStarted += () =>
        {
            if (headerStar is not null && headerStar) headerStar.gameObject.SetActive(false);
            if (starIndex >= 0 && starIndex < Appear.Length) Play(Appear[starIndex]);
        };
        sequence.onSequenceCleanup += (cancelled, _) => Finish(cancelled);
        return new QRXSequenceTweener(sequence, delay);
    }

    /// <summary>The end of the sequence: a star no longer earned resets the meter and stays; otherwise the star is shown and this goes.</summary>
    private void Finish(bool cancelled)
    {
        if (!cancelled && checksStillEarned && !IsStillEarned(starIndex))
        {
            if (Header is { } h && h && VTLGameScreenHeaderController.Score is { } score) h.SetScoreMeterValue(score.currentTotalScore);
            return;
        }
        if (!cancelled) ShowHeaderStar();
        onComplete?.Invoke();
        if (this) ObjectPool.Release(gameObject);
    }

    /// <summary>Parented to the play-field camera at its centre, on render layer 10.</summary>
    protected virtual void AttachForFlight()
    {
        var camera = CameraTransform;
        if (camera is not null)
        {
            transform.SetParent(camera, false);
            transform.LocalScale = Vector3.One;
            transform.LocalPosition = new Vector3(0f, 0f, 1f);
        }
        gameObject.SetLayer(RenderLayer, true);
    }

    private static Transform? CameraTransform => StageController.Instance is { } stage && stage ? stage.PlayfieldCamera : null;

    /// <summary>Where the star lands and how large it ends, in the parent's space.</summary>
    protected virtual Rect FlightTarget(RectTransform? slot) => TargetRect(slot, CameraTransform);

    /// <summary>The picture's size at scale 1 (none without a picture).</summary>
    protected virtual Vector2? PictureSize()
    {
        if (starSpriteRenderer is null) return null;
        var size = starSpriteRenderer.sprite?.WorldSize ?? Vector2.Zero;
        return new Vector2(size.X * starSpriteRenderer.transform.LocalScale.X, size.Y * starSpriteRenderer.transform.LocalScale.Y);
    }

    /// <summary>At the end, a star no longer earned leaves the header star hidden and resets the meter.</summary>
    protected virtual bool checksStillEarned => true;

    /// <summary>The current score still reaches the threshold and no undo is pending.</summary>
    public static bool IsStillEarned(int index)
    {
        var t = VTLGameScreenHeaderController.Thresholds();
        int score = VTLGameScreenHeaderController.Score?.currentTotalScore ?? 0;
        if (index < 0 || index >= t.Length) return false;
        return score >= t[index] && !VTLGameEngine.IsUndoPending();
    }

    private void ShowHeaderStar()
    {
        if (headerStar is null || !headerStar) return;
        headerStar.gameObject.SetActive(true);
        headerStar.enabled = true;
    }

    /// <summary>The slot's screen rectangle in the camera's local space, made square on its shorter side.</summary>
    private static Rect TargetRect(RectTransform? slot, Transform? cameraTransform)
    {
        if (slot is null || cameraTransform is null) return new Rect(-0.5f, -0.5f, 1f, 1f);
        var cam = cameraTransform.GetComponent<Camera>() ?? cameraTransform.GetComponentInChildren<Camera>();
        var screen = slot.WorldRect;
        Vector3 ToLocal(Vector2 p)
        {
            var world = cam is not null ? cam.ScreenToWorldPoint(new Vector3(p, 0f)) : new Vector3(p, 0f);
            return cameraTransform.InverseTransformPoint(world);
        }
        var a = ToLocal(screen.Min);
        var b = ToLocal(screen.Max);
        float w = MathF.Abs(b.X - a.X), h = MathF.Abs(b.Y - a.Y), side = MathF.Min(w, h);
        var centre = new Vector2((a.X + b.X) * 0.5f, (a.Y + b.Y) * 0.5f);
        return new Rect(centre.X - side * 0.5f, centre.Y - side * 0.5f, side, side);
    }

    /// <summary>The template: a golden star whose charge clip grows it from nothing with a wobble, a sparkle on appearing and a burst on landing.</summary>
    public static GameObject BuildTemplate()
    {
        var root = new GameObject("StarEarned");
        var animation = root.AddComponent<OrbalonStarEarnedAnimation>();
        var sprite = new GameObject("Star");
        sprite.transform.SetParent(root.transform, false);
        var renderer = sprite.AddComponent<SpriteRenderer>();
        renderer.sprite = VTLGlyphs.GetWorld(VTLGlyphs.Star);
        renderer.color = VTLTheme.NumberText;
        renderer.sortingLayerName = PlayfieldTemplates.EffectLayer;
        renderer.sortingOrder = 60;
        animation.starSpriteRenderer = renderer;
        var clip = new AnimationClip(StateName) { wrapMode = AnimationWrapMode.ClampForever };
        var grow = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.35f, 1.4f), new Keyframe(0.55f, 0.9f), new Keyframe(0.75f, 1.1f), new Keyframe(1f, 1f));
        clip.SetCurve("Star", (go, v) => go.transform.LocalScale = new Vector3(v, v, 1f), grow);
        var anim = root.AddComponent<Animation>();
        anim.playAutomatically = false;
        anim.AddClip(clip, StateName);
        anim.clip = clip;
        animation.animator = anim;
        var appear = new GameObject("AppearParticles");
        appear.transform.SetParent(root.transform, false);
        animation.appearParticles = Sparkle(appear, 14, 2.5f);
        var land = new GameObject("LandParticles");
        land.transform.SetParent(root.transform, false);
        animation.landParticles = Sparkle(land, 22, 4f);
        return root;
    }

    private static ParticleSystem Sparkle(GameObject on, int count, float speed)
    {
        var p = PlayfieldTemplates.Burst(on, count, speed, 0f);
        p.startColor = VTLTheme.NumberText;
        if (on.GetComponent<ParticleSystemRenderer>() is { } r)
        {
            r.sprite = VTLGlyphs.GetWorld(VTLGlyphs.Star);
            r.maskInteraction = SpriteMaskInteraction.None;
            r.sortingOrder = 59;
        }
        return p;
    }
}
