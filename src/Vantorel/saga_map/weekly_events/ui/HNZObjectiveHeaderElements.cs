using System.Globalization;
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.SagaMap;

/// <summary>The tuning of the objective strip's two sequences (seconds).</summary>
public sealed class HNZObjectiveHeaderAnimations
{
    public float objectiveTransitionInDuration = 1.5f, objectiveTransitionInDelay = 0.05f;
    public float objectiveRiseAnimDuration = 1f, objectiveRiseAnimDelay = 2.5f;
    public float objectiveCompleteAnimDuration = 1.5f, objectiveCompleteAnimDelay = 0.05f;
    public float completedMessageDuration = 0.5f, completedMessageDelay = 0.1f;
    public float gleamAnimationDuration = 0.5f, gleamAnimationDelay = 0.1f;
    public Vector2 objectiveContainerScaleUp = new(1.08f, 1.08f);
    public float objectiveContainerScaleUpDuration = 0.25f, objectiveContainerScaleUpDelay = 0.1f;
    public float extraDelayAtEnd = 1f;
    public float fastForwardTimeScale = 4f;

    public HNZObjectiveHeaderAnimations Copy() => (HNZObjectiveHeaderAnimations)MemberwiseClone();
}

/// <summary>One step of a strip sequence: its name and when it runs, counted from the sequence's start.</summary>
public readonly record struct HNZObjectiveHeaderStep(string name, float start, float end)
{
    public float Progress(float t) => end <= start ? (t >= end ? 1f : 0f) : Math.Clamp((t - start) / (end - start), 0f, 1f);
    public bool IsRunning(float t) => t >= start && t < end;
}

/// <summary>
/// The objective strip of the game header: the deal's objective as a description, a progress text and two themed
/// decorations. The intro flies it in from the left to the middle over a dimmed screen and lifts it into the
/// header; the completion brings it back to the middle with a banner, a gleam and a pulse. A tap on the dimmer runs
/// the rest of either sequence four times as fast. The strip's rectangle covers the canvas; the container is
/// anchored at the top middle.
/// </summary>
public class HNZObjectiveHeaderElements : MonoBehaviour
{
    public const string FlyIn = "FlyIn", Gleam = "Gleam", Rise = "Rise", ClearDimmer = "ClearDimmer", SecondGleam = "SecondGleam", ScaleUp = "ScaleUp",
        Move = "Move", Banner = "Banner", SecondScaleUp = "SecondScaleUp", Particles = "Particles", End = "End";

    public RectTransform? objectiveContainer, objectiveHeaderBarContainer, objectiveGleamContainer, objectiveCompleteContainer;
    public RawImage? objectiveLeftDecoration, objectiveRightDecoration;
    public Text? objectiveDescription, objectiveProgressLabel;
    public GameObject? achievedObjectiveParticles;
    public HNZObjectiveHeaderAnimations objectiveHeaderAnimations = new();
    public Action? onObjectiveCompletedAnimationFinished;

    private HNZObjectiveHeaderAnimations? animations;
    private Vector2 containerStart, bannerStart;
    private HNZObjectiveHeaderDisplayKind? activeKind;
    private List<HNZObjectiveHeaderStep> steps = new();
    private QRXBackgroundDimmer? sequenceDimmer;
    private bool playing, completing, dimmerCleared, dimmedForCompletion, introInPlayed, introUpPlayed;

    public float sequenceTime { get; private set; }
    public float speedMultiplier { get; private set; } = 1f;
    public IReadOnlyList<HNZObjectiveHeaderStep> sequenceSteps => steps;
    public HNZObjectiveHeaderDisplayKind? activeDisplay => activeKind;
    public int displaySwitches { get; private set; }

    protected override void Awake()
    {
        animations = objectiveHeaderAnimations.Copy();
        if (objectiveContainer)
        {
            var p = objectiveContainer!.anchoredPosition;
            containerStart = new Vector2(p.X, p.Y);
        }
        if (objectiveCompleteContainer)
        {
            bannerStart = objectiveCompleteContainer!.anchoredPosition;
            objectiveCompleteContainer.gameObject.SetActive(false);
        }
    }

    private HNZObjectiveHeaderAnimations A => animations ??= objectiveHeaderAnimations.Copy();

    // ----- the display -----

    /// <summary>Shows the goal's description and progress in the goal's display kind; the same kind stays active.</summary>
    public void ConfigureObjectiveDisplay(HNZObjectiveGoal goal, bool achieved)
    {
        if (activeKind != goal.objectiveHeaderDisplay)
        {
            activeKind = goal.objectiveHeaderDisplay;
            displaySwitches++;
        }
        if (objectiveDescription)
        {
            objectiveDescription!.text = goal.GetGoalDisplayDescription();
            objectiveDescription.gameObject.SetActive(true);
        }
        if (objectiveProgressLabel) objectiveProgressLabel!.gameObject.SetActive(activeKind != HNZObjectiveHeaderDisplayKind.Description);
        UpdateObjectiveProgressDisplay(goal);
        SetObjectiveDisplayAchievedState(achieved);
    }

    public void UpdateObjectiveProgressDisplay(HNZObjectiveGoal goal)
    {
        if (objectiveProgressLabel && ProgressText(goal) is { } text) objectiveProgressLabel!.text = text;
    }

    /// <summary>The progress text of the goal's kind: "cur/max" (cur alone without a maximum), the time left (never below 0), or none.</summary>
    public static string? ProgressText(HNZObjectiveGoal goal)
    {
        int max = goal.GetProgressMaxValue(), cur = goal.GetProgressCurValue();
        return goal.objectiveHeaderDisplay switch
        {
            HNZObjectiveHeaderDisplayKind.Stat => max > 0 ? string.Format(CultureInfo.InvariantCulture, "{0}/{1}", cur, max) : cur.ToString(CultureInfo.InvariantCulture),
            HNZObjectiveHeaderDisplayKind.Time => QRXLocalization.ToTimeString(Math.Max(0, max - cur)),
            _ => null,
        };
    }

    public void SetObjectiveDisplayAchievedState(bool achieved) { }

    public void SetObjectiveDecorationImages(Texture? left, Texture? right)
    {
        Decorate(objectiveLeftDecoration, left);
        Decorate(objectiveRightDecoration, right);
    }

    private static void Decorate(RawImage? image, Texture? texture)
    {
        if (!image) return;
        image!.texture = texture;
        image.gameObject.SetActive(texture is not null);
    }

    public void SetObjectiveContainerVisibility(bool visible) { if (objectiveContainer) objectiveContainer!.gameObject.SetActive(visible); }

    // ----- the sequences -----

    public bool IsTweenSequencePlaying() => playing;

    /// <summary>The intro's steps: fly-in, gleam, rise, the dimmer clearing 0.5 s after the rise, a second gleam, the bar's scale-up.</summary>
    public static List<HNZObjectiveHeaderStep> IntroSteps(HNZObjectiveHeaderAnimations a)
    {
        var flyIn = new HNZObjectiveHeaderStep(FlyIn, a.objectiveTransitionInDelay, a.objectiveTransitionInDelay + a.objectiveTransitionInDuration);
        float g1 = flyIn.end + a.gleamAnimationDelay;
        var rise = new HNZObjectiveHeaderStep(Rise, a.objectiveRiseAnimDelay, a.objectiveRiseAnimDelay + a.objectiveRiseAnimDuration);
        float g2 = rise.end + a.gleamAnimationDelay;
        var secondGleam = new HNZObjectiveHeaderStep(SecondGleam, g2, g2 + a.gleamAnimationDuration);
        float s = secondGleam.end + a.objectiveContainerScaleUpDelay;
        return new()
        {
            flyIn,
            new(Gleam, g1, g1 + a.gleamAnimationDuration),
            rise,
            new(ClearDimmer, rise.end + 0.5f, rise.end + 0.5f),
            secondGleam,
            new(ScaleUp, s, s + a.objectiveContainerScaleUpDuration),
        };
    }

    /// <summary>The completion's steps: scale-up, move to the middle, banner, gleam, scale-up again, particles, the end pause.</summary>
    public static List<HNZObjectiveHeaderStep> CompleteSteps(HNZObjectiveHeaderAnimations a)
    {
        var scale = new HNZObjectiveHeaderStep(ScaleUp, a.objectiveContainerScaleUpDelay, a.objectiveContainerScaleUpDelay + a.objectiveContainerScaleUpDuration);
        float m = scale.end + a.objectiveCompleteAnimDelay;
        var move = new HNZObjectiveHeaderStep(Move, m, m + a.objectiveCompleteAnimDuration);
        float b = move.end + a.completedMessageDelay;
        var banner = new HNZObjectiveHeaderStep(Banner, b, b + a.completedMessageDuration);
        float g = banner.end + a.gleamAnimationDelay;
        var gleam = new HNZObjectiveHeaderStep(Gleam, g, g + a.gleamAnimationDuration);
        float s2 = gleam.end + a.objectiveContainerScaleUpDelay;
        var second = new HNZObjectiveHeaderStep(SecondScaleUp, s2, s2 + a.objectiveContainerScaleUpDuration);
        return new() { scale, move, banner, gleam, second, new(Particles, gleam.end, gleam.end), new(End, second.end + a.extraDelayAtEnd, second.end + a.extraDelayAtEnd) };
    }

    private Vector2 canvasSize => transform is RectTransform rt ? new Vector2(rt.rect.Width, rt.rect.Height) : new Vector2(1080, 1920);
    private Vector2 centre => new(containerStart.X, -canvasSize.Y * 0.5f);

    /// <summary>The container, bar and banner back where they started, the gleam hidden.</summary>
    public void ResetObjectiveContainerState()
    {
        if (objectiveContainer)
        {
            objectiveContainer!.anchoredPosition = containerStart;
            objectiveContainer.LocalScale = Vector3.One;
        }
        if (objectiveHeaderBarContainer) objectiveHeaderBarContainer!.LocalScale = Vector3.One;
        if (objectiveCompleteContainer)
        {
            objectiveCompleteContainer!.anchoredPosition = bannerStart;
            objectiveCompleteContainer.gameObject.SetActive(false);
        }
        if (objectiveGleamContainer)
        {
            objectiveGleamContainer!.anchoredPosition = Vector2.Zero;
            objectiveGleamContainer.gameObject.SetActive(false);
        }
        if (achievedObjectiveParticles) achievedObjectiveParticles!.SetActive(false);
    }

    /// <summary>Cancels a playing sequence and places the strip off the left edge at the screen's middle height, ready to fly in.</summary>
    public void PrepareForObjectiveIntroAnimation()
    {
        CleanUpObjectiveAnimationSequence(false, false);
        ResetObjectiveContainerState();
        if (objectiveContainer) objectiveContainer!.anchoredPosition = new Vector2(centre.X - canvasSize.X, centre.Y);
    }

    public void PlayObjectiveIntroAnimation(QRXBackgroundDimmer? dimmer)
    {
        if (dimmer)
        {
            dimmer!.Dim();
            dimmer.onClicked = OnDimmerClicked;
        }
        PrepareForObjectiveIntroAnimation();
        Begin(IntroSteps(A), dimmer, false);
    }

    public void PlayObjectiveCompleteAnimation(QRXBackgroundDimmer? dimmer, Action? onComplete)
    {
        if (dimmer) dimmer!.onClicked = OnDimmerClicked;
        CleanUpObjectiveAnimationSequence(false, false);
        ResetObjectiveContainerState();
        onObjectiveCompletedAnimationFinished = onComplete;
        if (objectiveCompleteContainer) objectiveCompleteContainer!.anchoredPosition = bannerStart - new Vector2(canvasSize.X, 0);
        Begin(CompleteSteps(A), dimmer, true);
    }

    private void Begin(List<HNZObjectiveHeaderStep> sequence, QRXBackgroundDimmer? dimmer, bool completion)
    {
        steps = sequence;
        sequenceDimmer = dimmer;
        completing = completion;
        dimmerCleared = dimmedForCompletion = introInPlayed = introUpPlayed = false;
        sequenceTime = 0;
        speedMultiplier = 1f;
        playing = true;
        Apply(0);
    }

    /// <summary>A tap on the dimmer: the rest of the sequence runs at the fast-forward speed.</summary>
    public void OnDimmerClicked(QRXBackgroundDimmer dimmer)
    {
        dimmer.onClicked = null;
        if (playing) speedMultiplier = A.fastForwardTimeScale;
    }

    protected override void Update()
    {
        if (!playing) return;
        Advance(Time.DeltaTime);
    }

    /// <summary>Moves the sequence on by that much game time (times the speed multiplier).</summary>
    public void Advance(float gameSeconds)
    {
        if (!playing) return;
        sequenceTime += gameSeconds * speedMultiplier;
        Apply(sequenceTime);
        if (sequenceTime >= steps.Max(s => s.end)) Finish();
    }

    private HNZObjectiveHeaderStep Step(string name) => steps.First(s => s.name == name);

    private void Apply(float t)
    {
        if (!objectiveContainer) return;
        var a = A;
        float w = canvasSize.X;
        if (!completing)
        {
            var fly = Step(FlyIn);
            var rise = Step(Rise);
            if (!introInPlayed && t >= fly.start)
            {
                introInPlayed = true;
                PlaySound(Sounds?.weeklyEventObjectiveHeaderIntroIn);
            }
            if (!introUpPlayed && t >= rise.start)
            {
                introUpPlayed = true;
                PlaySound(Sounds?.weeklyEventObjectiveHeaderIntroUp);
            }
            float y = t < rise.start ? centre.Y : Lerp(centre.Y, containerStart.Y, Ease(rise.Progress(t)));
            float x = Lerp(centre.X - w, centre.X, Ease(fly.Progress(t)));
            objectiveContainer!.anchoredPosition = new Vector2(x, y);
            Gleams(t, Step(Gleam), Step(SecondGleam), w);
            ScaleBar(Step(ScaleUp), t, a);
            if (!dimmerCleared && t >= Step(ClearDimmer).end)
            {
                dimmerCleared = true;
                if (sequenceDimmer) sequenceDimmer!.Clear();
            }
        }
        else
        {
            var move = Step(Move);
            if (!dimmedForCompletion && t >= move.start)
            {
                dimmedForCompletion = true;
                if (sequenceDimmer) sequenceDimmer!.Dim();
            }
            objectiveContainer!.anchoredPosition = Vector2.Lerp(containerStart, centre, Ease(move.Progress(t)));
            var banner = Step(Banner);
            if (objectiveCompleteContainer && t >= banner.start)
            {
                objectiveCompleteContainer!.gameObject.SetActive(true);
                objectiveCompleteContainer.anchoredPosition = Vector2.Lerp(bannerStart - new Vector2(w, 0), bannerStart, Ease(banner.Progress(t)));
            }
            Gleams(t, Step(Gleam), null, w);
            var s1 = Step(ScaleUp);
            ScaleBar(t < Step(SecondScaleUp).start ? s1 : Step(SecondScaleUp), t, a);
            if (achievedObjectiveParticles && t >= Step(Particles).start) achievedObjectiveParticles!.SetActive(true);
        }
    }

    private void Gleams(float t, HNZObjectiveHeaderStep first, HNZObjectiveHeaderStep? second, float w)
    {
        if (!objectiveGleamContainer) return;
        var running = first.IsRunning(t) ? first : second is { } s && s.IsRunning(t) ? s : (HNZObjectiveHeaderStep?)null;
        objectiveGleamContainer!.gameObject.SetActive(running is not null);
        // Without a mask over the strip the gleam crosses the bar's own width rather than the canvas's.
        float span = objectiveHeaderBarContainer ? objectiveHeaderBarContainer!.rect.Width * 0.5f : w;
        if (running is { } g) objectiveGleamContainer.anchoredPosition = new Vector2(Lerp(-span, span, g.Progress(t)), 0);
    }

    /// <summary>The bar swells to the scale-up size and back within the step.</summary>
    private void ScaleBar(HNZObjectiveHeaderStep step, float t, HNZObjectiveHeaderAnimations a)
    {
        if (!objectiveHeaderBarContainer) return;
        float p = step.Progress(t), pulse = p <= 0f || p >= 1f ? 0f : MathF.Sin(p * MathF.PI);
        objectiveHeaderBarContainer!.LocalScale = new Vector3(1f + (a.objectiveContainerScaleUp.X - 1f) * pulse, 1f + (a.objectiveContainerScaleUp.Y - 1f) * pulse, 1f);
    }

    private static HNZAudioHooks? Sounds => HNZAudioManager.hnzInstance?.hnzAudioHooks;

    /// <summary>The intro's fly-in and rise sounds, from the standard sounds (none without the standard audio manager).</summary>
    private static void PlaySound(HNZAudioHook? hook)
    {
        if (hook is not null) QRXAudioManager.instance?.PlayAudioHook(hook, null, 0f, 1);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
    private static float Ease(float t) => t * t * (3f - 2f * t);

    private void Finish()
    {
        playing = false;
        speedMultiplier = 1f;
        if (sequenceDimmer && sequenceDimmer!.onClicked == OnDimmerClicked) sequenceDimmer.onClicked = null;
        if (completing)
        {
            // The sparkles are the completion's own: they end with it (the strip and its banner stay, for the caller).
            if (achievedObjectiveParticles) achievedObjectiveParticles!.SetActive(false);
            if (sequenceDimmer) sequenceDimmer!.Clear();
            var done = onObjectiveCompletedAnimationFinished;
            onObjectiveCompletedAnimationFinished = null;
            done?.Invoke();
        }
        else if (!dimmerCleared && sequenceDimmer) sequenceDimmer!.Clear();
        sequenceDimmer = null;
    }

    /// <summary>Ends a playing sequence at once at its end pose (its completion runs).</summary>
    public void EndTweeners()
    {
        if (!playing) return;
        // Ended at once: the steps not begun yet are not heard.
        introInPlayed = introUpPlayed = true;
        sequenceTime = steps.Max(s => s.end);
        Apply(sequenceTime);
        Finish();
    }

    /// <summary>Cancels a playing sequence where it is; the completion runs only when asked.</summary>
    public void CleanUpObjectiveAnimationSequence(bool isUndoCancel, bool callOnComplete)
    {
        if (!playing) return;
        playing = false;
        speedMultiplier = 1f;
        if (sequenceDimmer) sequenceDimmer!.onClicked = null;
        sequenceDimmer = null;
        var done = onObjectiveCompletedAnimationFinished;
        onObjectiveCompletedAnimationFinished = null;
        if (callOnComplete) done?.Invoke();
    }

    /// <summary>A layout change ends a playing sequence at once, else resets the strip.</summary>
    public void HandleScreenSizeChanged()
    {
        if (playing) EndTweeners();
        else ResetObjectiveContainerState();
    }
}
