using System.Globalization;
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Playfield;
using Vantorel.Game.Progress;
using Vantorel.Game.Shell;
using Vantorel.Services;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.Game.Screens;

/// <summary>One layout of the gameplay header: the score number, the meter with its three star markers, the counters and the badge place.</summary>
public class OrbalonGameScreenHeaderElements : HNZHeaderElements
{
    public Text? scoreText;
    public Vector3 scoreTextStartScale = Vector3.One;
    public Image? meterFillImage;
    public RectTransform?[] starContainers = new RectTransform?[VTLGameScreenHeaderController.NUM_STARS];
    public Image?[] starImages = new Image?[VTLGameScreenHeaderController.NUM_STARS];
    public Text? bricksRemainingText, linesRemainingText;
    public Transform? ballShopBadgeParentTransform;
    /// <summary>Where the Left (settings) button's reply badge sits: its top-right corner.</summary>
    public Transform? leftButtonBadgeParentTransform;
    public QRXBadge? ballShopBadgePrefab;
    public VTLGameScreenHeaderController? headerController;
    /// <summary>The last whole score a running tween wrote.</summary>
    [NonSerialized] private int lastWrittenScore = int.MinValue;

    public void Init(VTLGameScreenHeaderController controller)
    {
        headerController = controller;
        if (scoreText is not null) scoreTextStartScale = scoreText.transform.LocalScale;
    }

    /// <summary>The game's header only places its buttons again on a layout change.</summary>
    public override void HandleLayoutChanged(QRXLayout? layout) => UpdateButtonPositions();

    /// <summary>
    /// The score-meter tween: the fill and the number count from one score to the other, then the number pulses, and
    /// each star crossed on the way gets its celebration, delayed by where its threshold lies between the two scores.
    /// </summary>
    public QRXSequenceTweener GetScoreMeterTween(int fromScore, int toScore, float delay, float duration)
    {
        var controller = headerController;
        var thresholds = VTLGameScreenHeaderController.Thresholds();
        int buffer = controller?.scoreMeterEndBufferPoints ?? 0;
        var sequence = new QRXTweenSequencer();
        lastWrittenScore = int.MinValue;
        var count = new QRXGenericTweener((t, _) => WriteCount(fromScore, toScore, thresholds, buffer, t), duration, 0f, TweenEasing.Linear,
            () => EndCount(toScore, thresholds, buffer));
        sequence.AddTweener(count);
        if (scoreText is not null) sequence.AddTweener(Pulse(scoreText.transform, scoreTextStartScale, ScorePulseFactor, ScorePulseSeconds, 0f));
        int fromStars = VTLGameScreenHeaderController.StarCount(fromScore, thresholds), toStars = VTLGameScreenHeaderController.StarCount(toScore, thresholds);
        for (int b = fromStars; b < toStars; b++)
        {
            float c = VTLGameScreenHeaderController.CelebrationShare(thresholds[b], fromScore, toScore);
            sequence.AddTweener(controller?.MakeStarCelebration(b, c * duration));
            if (starImages[b] is { } star) sequence.AddTweener(Pulse(star.transform, star.transform.LocalScale, 1.2f, 0.5f, c * duration + VTLGameScreenHeaderController.CelebrationLandingTime));
        }
        return new QRXSequenceTweener(sequence, delay);
    }

    private const float ScorePulseFactor = 1.1f, ScorePulseSeconds = 0.2f;

    /// <summary>
    /// <see cref="GetScoreMeterTween"/> with no delay, started, for two scores between which no star is earned (the
    /// count at every brick broken; <paramref name="thresholds"/> the stage's): the same count and pulse, on the same
    /// frames, from kept tweeners started again.
    /// </summary>
    public void CountScore(int fromScore, int toScore, int[] thresholds, float duration)
    {
        lastWrittenScore = int.MinValue;
        (spareCounts?.TryPop(out var kept) == true ? kept! : new ScoreCount(this)).Start(fromScore, toScore, thresholds, duration);
    }

    // The count-ups done and dropped by the tween manager, to be started again (a copy of the layout makes its own).
    [NonSerialized] private Stack<ScoreCount>? spareCounts;

    /// <summary>One step of a count: the fill and the number at <paramref name="t"/> of the way (the number only when
    /// its whole value changed).</summary>
    private void WriteCount(int fromScore, int toScore, int[] thresholds, int buffer, float t)
    {
        if (!this) return;
        t = Math.Clamp(t, 0f, 1f);
        float from = VTLGameScreenHeaderController.Fill(fromScore, thresholds, buffer), to = VTLGameScreenHeaderController.Fill(toScore, thresholds, buffer);
        SetFill(from + (to - from) * t);
        int shown = (int)(fromScore + t * (toScore - fromScore));
        if (shown != lastWrittenScore)
        {
            lastWrittenScore = shown;
            SetScore(shown);
        }
    }

    private void EndCount(int toScore, int[] thresholds, int buffer)
    {
        if (!this) return;
        SetFill(VTLGameScreenHeaderController.Fill(toScore, thresholds, buffer));
        SetScore(toScore);
    }

    /// <summary>
    /// A count and the number's pulse kept for use again. As the sequence it stands for, the two start at the tween
    /// manager's first update after <see cref="Start"/> (the sequence's wrapper began there): a gate of no length that
    /// starts them as it begins. Back among the spares once the manager has dropped all three.
    /// </summary>
    private sealed class ScoreCount
    {
        private readonly OrbalonGameScreenHeaderElements owner;
        private readonly QRXGenericTweener gate = new(), count = new(), pulse = new();
        private readonly PerformTweenFunction countStep, pulseStep;
        private readonly OnTweenCompletedCallback countEnd, pulseEnd;
        private int fromScore, toScore, buffer, undropped;
        private int[] thresholds = Array.Empty<int>();
        private float duration;
        private Transform? pulseTarget;
        private Vector3 rest;

        public ScoreCount(OrbalonGameScreenHeaderElements owner)
        {
            this.owner = owner;
            countStep = (t, _) => owner.WriteCount(fromScore, toScore, thresholds, buffer, t);
            countEnd = () => owner.EndCount(toScore, thresholds, buffer);
            pulseStep = (t, _) => PulseStep(pulseTarget, rest, ScorePulseFactor, t);
            pulseEnd = () => PulseEnd(pulseTarget, rest);
            gate.onTweenBegan += StartParts;
            OnTweenCleanupCallback dropped = _ =>
            {
                if (--undropped == 0) (owner.spareCounts ??= new()).Push(this);
            };
            gate.onTweenCleanup += dropped;
            count.onTweenCleanup += dropped;
            pulse.onTweenCleanup += dropped;
        }

        public void Start(int from, int to, int[] stars, float seconds)
        {
            (fromScore, toScore, thresholds, duration) = (from, to, stars, seconds);
            buffer = owner.headerController?.scoreMeterEndBufferPoints ?? 0;
            undropped = 1;
            gate.Init(null, 0f);
            gate.Start();
        }

        private void StartParts()
        {
            undropped++;
            count.Init(countStep, duration, 0f, TweenEasing.Linear, countEnd);
            count.Start();
            if (owner.scoreText is not { } text) return;
            (pulseTarget, rest) = (text.transform, owner.scoreTextStartScale);
            undropped++;
            pulse.Init(pulseStep, ScorePulseSeconds * 0.5f, 0f, TweenEasing.QuadOut, pulseEnd, PlayStyle.PingPongOnce);
            pulse.Start();
        }
    }

    /// <summary>Out to <paramref name="factor"/> times the rest scale and back, over <paramref name="seconds"/> in all.</summary>
    public static QRXGenericTweener Pulse(Transform target, Vector3 rest, float factor, float seconds, float delay) =>
        new((t, _) => PulseStep(target, rest, factor, t), seconds * 0.5f, delay, TweenEasing.QuadOut, () => PulseEnd(target, rest), PlayStyle.PingPongOnce);

    private static void PulseStep(Transform? target, Vector3 rest, float factor, float t)
    {
        if (!target) return;
        float k = 1f + (factor - 1f) * Math.Clamp(t, 0f, 1f);
        target!.LocalScale = rest * k;
    }

    private static void PulseEnd(Transform? target, Vector3 rest)
    {
        if (target) target!.LocalScale = rest;
    }

    public void SetFill(float fraction)
    {
        if (meterFillImage is not null) meterFillImage.fillAmount = fraction;
    }

    /// <summary>The score as <see cref="VTLGameScreenHeaderController.FormatScore(int)"/> writes it, into the label's
    /// kept text (it changes at nearly every frame of a count).</summary>
    public void SetScore(int score) => scoreText?.SetNumber(score, VTLGameScreenHeaderController.ScoreFormat, QRXLocalization.currentCulture);

    public void SetStars(int n)
    {
        for (int i = 0; i < starImages.Length; i++)
            if (starImages[i] is { } image) image.gameObject.SetActive(i < n);
    }
}

/// <summary>
/// The gameplay header: the score as a meter with three star markers at the stage's thresholds and as a bold
/// number, the bricks and lines left, the settings (pause) button and the ball-shop button with its badge. The
/// score, the stage and the star-earned animation drive it; every setter reaches every layout.
/// </summary>
public class VTLGameScreenHeaderController : HNZHeaderController, IGameScreenHeader, IPlayfieldHeader
{
    public const int NUM_STARS = 3;
    public const float ScoreTweenDuration = 0.15f;
    /// <summary>When, after its start, a star celebration lands on its marker (the star image's pulse waits for it).</summary>
    public static float CelebrationLandingTime => OrbalonStarEarnedAnimation.DefaultAppearDuration + OrbalonStarEarnedAnimation.DefaultMoveDuration;

    /// <summary>Points after the third threshold that make the meter's full length.</summary>
    public int scoreMeterEndBufferPoints = 100;

    public OrbalonGameScreenHeaderElements? currentElement => currentlyDisplayedElement as OrbalonGameScreenHeaderElements;

    /// <summary>The game's layouts still alive, walked without allocating (the counters and the score reach them at every
    /// brick broken).</summary>
    private LiveSets Sets => new(instancedLayouts);

    private readonly struct LiveSets(List<HNZHeaderElements> all)
    {
        public Enumerator GetEnumerator() => new(all);

        public struct Enumerator(List<HNZHeaderElements> all)
        {
            private int index = -1;
            public OrbalonGameScreenHeaderElements Current { get; private set; } = null!;

            public bool MoveNext()
            {
                while (++index < all.Count)
                    if (all[index] is OrbalonGameScreenHeaderElements set && set)
                    {
                        Current = set;
                        return true;
                    }
                return false;
            }
        }
    }

    // ----- the score's arithmetic -----

    public static VTLScore? Score => VTLGameLogic.instance?.score;

    /// <summary>The running stage's three thresholds (zeros without a score).</summary>
    public static int[] Thresholds() => Score?.GetStarThresholds() ?? new int[NUM_STARS];

    /// <summary>
    /// The least distance between two star markers along the meter (a share of its length): a marker's width and a
    /// sliver, so that close thresholds still show three stars apart.
    /// </summary>
    public const float MarkerSpacing = 0.25f;

    /// <summary>
    /// Where a score fills the meter to, 0..1: score / (third threshold + buffer) where the star markers stand at their
    /// thresholds' shares; where markers were moved apart (<see cref="StarPositions(int[], int)"/>), the fill runs
    /// between them in step, so it reaches each marker just as its star is earned. 0 when the length is 0 (or not a
    /// number).
    /// </summary>
    public static float Fill(int score, int[] thresholds, int buffer)
    {
        float d = thresholds[2] + buffer;
        if (d == 0f) return 0f;
        Span<float> markers = stackalloc float[NUM_STARS];
        if (!StarPositions(thresholds, buffer, markers))
        {
            float f = score / d;
            return float.IsFinite(f) ? Math.Clamp(f, 0f, 1f) : 0f;
        }
        float fromScore = 0f, fromFill = 0f;
        for (int i = 0; i <= NUM_STARS; i++)
        {
            float toScore = i < NUM_STARS ? thresholds[i] : d, toFill = i < NUM_STARS ? markers[i] : 1f;
            if (score < toScore) return Math.Clamp(fromFill + (toFill - fromFill) * (score - fromScore) / (toScore - fromScore), 0f, 1f);
            (fromScore, fromFill) = (toScore, toFill);
        }
        return 1f;
    }

    public static int StarCount(int score, int[] t) => score >= t[2] ? 3 : score >= t[1] ? 2 : score >= t[0] ? 1 : 0;

    /// <summary>Where the threshold lies between the two scores, 0..1 (0 when they are equal).</summary>
    public static float CelebrationShare(int threshold, int from, int to) =>
        to == from ? 0f : Math.Clamp((threshold - from) / (float)(to - from), 0f, 1f);

    /// <summary>
    /// Each star marker's place along the meter: threshold[i] / (threshold[2] + buffer), then moved apart, in order, to
    /// at least <see cref="MarkerSpacing"/> without the last passing the meter's end; not a number is 0.
    /// </summary>
    public static float[] StarPositions(int[] thresholds, int buffer)
    {
        var result = new float[NUM_STARS];
        StarPositions(thresholds, buffer, result);
        return result;
    }

    /// <summary>
    /// <see cref="StarPositions(int[], int)"/> into <paramref name="result"/>; false (the plain shares written, not
    /// moved) where the thresholds do not rise from 0 within the meter's length, for which no fill runs in step.
    /// </summary>
    public static bool StarPositions(int[] thresholds, int buffer, Span<float> result)
    {
        float d = thresholds[2] + buffer;
        for (int i = 0; i < NUM_STARS; i++)
        {
            float v = thresholds[i] / d;
            result[i] = float.IsFinite(v) ? v : 0f;
        }
        bool rising = thresholds[0] >= 0 && d > thresholds[2];
        for (int i = 1; i < NUM_STARS; i++) rising &= thresholds[i] >= thresholds[i - 1];
        if (!rising) return false;
        float last = Math.Max(result[NUM_STARS - 1], 1f - MarkerSpacing / 2f);
        for (int i = 1; i < NUM_STARS; i++) result[i] = Math.Max(result[i], result[i - 1] + MarkerSpacing);
        result[NUM_STARS - 1] = Math.Min(result[NUM_STARS - 1], last);
        for (int i = NUM_STARS - 2; i >= 0; i--) result[i] = Math.Max(0f, Math.Min(result[i], result[i + 1] - MarkerSpacing));
        return true;
    }

    /// <summary>"N0" in the culture of the current language: group separators, no decimals.</summary>
    public static string FormatScore(int score) => FormatScore(score, QRXLocalization.currentCulture);

    public static string FormatScore(int score, CultureInfo culture) => score.ToString(ScoreFormat, culture);

    public const string ScoreFormat = "N0";

    // ----- set-up -----

    public override void Init(QRXLayout currentLayout, QRXLayout supportedLayouts)
    {
        base.Init(currentLayout, supportedLayouts);
        foreach (var set in Sets) set.Init(this);
        ResetScoreMeter();
        OrbalonStarEarnedAnimation.PreloadSounds();
        OrbalonStarEarnedAnimation.PrepareCopies();
    }

    public override void HandleLayoutChanged(QRXLayout argCurrentLayout)
    {
        base.HandleLayoutChanged(argCurrentLayout);
        UpdateScoreMeterStarPositions();
        UpdateScoreMeter();
        UpdateBallShopBadges();
    }

    // ----- the meter -----

    public void UpdateScoreMeterStarPositions()
    {
        Span<float> positions = stackalloc float[NUM_STARS];
        StarPositions(Thresholds(), scoreMeterEndBufferPoints, positions);
        foreach (var set in Sets)
            for (int i = 0; i < NUM_STARS; i++)
            {
                if (set.starContainers[i] is not { } rt) continue;
                rt.anchorMin = new Vector2(positions[i], rt.anchorMin.Y);
                rt.anchorMax = new Vector2(positions[i], rt.anchorMax.Y);
                rt.anchoredPosition = Vector2.Zero;
            }
    }

    public void UpdateScoreMeter()
    {
        if (StageController.Instance is { } stage && stage && Score is { } score) SetScoreMeterValue(score.currentTotalScore);
        else ResetScoreMeter();
    }

    public void SetScoreMeterValue(int score)
    {
        var t = Thresholds();
        SetScoreMeterFill(Fill(score, t, scoreMeterEndBufferPoints));
        SetScoreMeterNumStars(StarCount(score, t));
        SetScoreText(score);
    }

    public void ResetScoreMeter()
    {
        SetScoreMeterFill(0f);
        SetScoreMeterNumStars(0);
        SetScoreText(0);
    }

    public void SetScoreMeterFill(float fraction) { foreach (var set in Sets) set.SetFill(fraction); }
    public void SetScoreMeterNumStars(int n) { foreach (var set in Sets) set.SetStars(n); }
    public void SetScoreText(int score) { foreach (var set in Sets) set.SetScore(score); }

    /// <summary>The count from the previous score to the current one; where it earns no star (most bricks broken), from
    /// the kept count-ups.</summary>
    public void AnimateScoreMeterUpdates(int argPrevScore)
    {
        int now = Score?.currentTotalScore ?? argPrevScore;
        var thresholds = Thresholds();
        if (currentElement is { } set && StarCount(now, thresholds) <= StarCount(argPrevScore, thresholds)) set.CountScore(argPrevScore, now, thresholds, ScoreTweenDuration);
        else GetScoreMeterTween(argPrevScore, now, 0f, ScoreTweenDuration)?.Start();
    }

    public QRXSequenceTweener? GetScoreMeterTween(int fromScore, int toScore, float delay, float duration) =>
        currentElement?.GetScoreMeterTween(fromScore, toScore, delay, duration);

    /// <summary>The star-earned celebration of star <paramref name="index"/>, delayed; none outside a stage.</summary>
    public virtual QRXTweenerBase? MakeStarCelebration(int index, float delay) => OrbalonStarEarnedAnimation.Create()?.GetStarEarnedTween(index, delay, null);

    public RectTransform? GetStarContainerTransformForIndex(int i) => currentElement is { } e && i >= 0 && i < NUM_STARS ? e.starContainers[i] : null;
    public Image? GetStarImageForIndex(int i) => currentElement is { } e && i >= 0 && i < NUM_STARS ? e.starImages[i] : null;

    public void ResetScoreMeterStarContainers()
    {
        foreach (var set in Sets)
            foreach (var c in set.starContainers) c?.gameObject.SetActive(true);
    }

    // ----- the counters -----

    public void UpdateBricksRemainingValue() => SetCounter(s => s.bricksRemainingText, VTLGameEngine.GetRemainingBrickCount);
    public void UpdateLinesRemainingValue() => SetCounter(s => s.linesRemainingText, VTLGameEngine.GetRemainingLinesCount);

    private void SetCounter(Func<OrbalonGameScreenHeaderElements, Text?> text, Func<int> count)
    {
        int value = VTLGameLogic.instance?.isGameInProgress == true ? count() : 0;
        foreach (var set in Sets)
            text(set)?.SetNumber(value, null, CultureInfo.InvariantCulture);
    }

    public void SetupForNewBoard()
    {
        UpdateScoreMeterStarPositions();
        UpdateScoreMeter();
        UpdateBricksRemainingValue();
        UpdateLinesRemainingValue();
    }

    // ----- buttons -----

    public void UpdateBallShopBadges()
    {
        bool fresh = (QRXSeam<IBallCollection>.instance as VTLBallManager)?.NewBallsHaveUnlockedInShop() == true;
        foreach (var set in Sets)
        {
            if (fresh) QRXBadge.Attach(set.ballShopBadgePrefab, set.ballShopBadgeParentTransform);
            else if (set.midLeftButton is { } b && b) QRXBadge.Remove(set.ballShopBadgeParentTransform ?? b.transform);
        }
    }

    /// <summary>Attaches a copy of the badge (the set's own badge when none is given) to a button of every set, or removes it.</summary>
    public void SetButtonBadged(HNZHeaderElements.HeaderButton button, QRXBadge? badge, bool show)
    {
        foreach (var set in Sets)
        {
            if (set.GetButton(button) is not { } b || !b) continue;
            var place = button == HNZHeaderElements.HeaderButton.Left && set.leftButtonBadgeParentTransform is { } corner && corner ? corner : b.transform;
            if (show) QRXBadge.Attach(badge ?? set.ballShopBadgePrefab, place);
            else QRXBadge.Remove(b.transform);
        }
    }

    /// <summary>Only the Left (settings) button blocks here.</summary>
    public bool BlocksButtons(Vector2 screenPoint, Camera? camera) =>
        currentElement?.GetButton(HNZHeaderElements.HeaderButton.Left) is { } b && b && b.gameObject.ActiveInHierarchy
        && RectTransformUtility.RectangleContainsScreenPoint((RectTransform)b.transform, screenPoint, camera);

    /// <summary>The interface manager sets the header's height.</summary>
    public void SetHeaderHeight(float total, float safeAreaTop) { }

    void IGameScreenHeader.DoFirstUpdate() => DoFirstUpdate();
    void IGameScreenHeader.DoUpdate(QRXTimeVals argTimeVals) => DoUpdate(argTimeVals);
}
