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
        var count = new QRXGenericTweener((t, _) =>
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
        }, duration, 0f, TweenEasing.Linear, () =>
        {
            if (!this) return;
            SetFill(VTLGameScreenHeaderController.Fill(toScore, thresholds, buffer));
            SetScore(toScore);
        });
        sequence.AddTweener(count);
        if (scoreText is not null) sequence.AddTweener(Pulse(scoreText.transform, scoreTextStartScale, 1.1f, 0.2f, 0f));
        int fromStars = VTLGameScreenHeaderController.StarCount(fromScore, thresholds), toStars = VTLGameScreenHeaderController.StarCount(toScore, thresholds);
        for (int b = fromStars; b < toStars; b++)
        {
            float c = VTLGameScreenHeaderController.CelebrationShare(thresholds[b], fromScore, toScore);
            sequence.AddTweener(controller?.MakeStarCelebration(b, c * duration));
            if (starImages[b] is { } star) sequence.AddTweener(Pulse(star.transform, star.transform.LocalScale, 1.2f, 0.5f, c * duration + VTLGameScreenHeaderController.CelebrationLandingTime));
        }
        return new QRXSequenceTweener(sequence, delay);
    }

    /// <summary>Out to <paramref name="factor"/> times the rest scale and back, over <paramref name="seconds"/> in all.</summary>
    public static QRXGenericTweener Pulse(Transform target, Vector3 rest, float factor, float seconds, float delay) =>
        new((t, _) =>
        {
            if (!target) return;
            float k = 1f + (factor - 1f) * Math.Clamp(t, 0f, 1f);
            target.LocalScale = rest * k;
        }, seconds * 0.5f, delay, TweenEasing.QuadOut, () => { if (target) target.LocalScale = rest; }, PlayStyle.PingPongOnce);

    public void SetFill(float fraction)
    {
        if (meterFillImage is not null) meterFillImage.fillAmount = fraction;
    }

    public void SetScore(int score)
    {
        if (scoreText is not null) scoreText.text = VTLGameScreenHeaderController.FormatScore(score);
    }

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

    private IEnumerable<OrbalonGameScreenHeaderElements> Sets => instancedLayouts.OfType<OrbalonGameScreenHeaderElements>().Where(s => s);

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

    public static string FormatScore(int score, CultureInfo culture) => score.ToString("N0", culture);

    // ----- set-up -----

    public override void Init(QRXLayout currentLayout, QRXLayout supportedLayouts)
    {
        base.Init(currentLayout, supportedLayouts);
        foreach (var set in Sets) set.Init(this);
        ResetScoreMeter();
        OrbalonStarEarnedAnimation.PreloadSounds();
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

    public void AnimateScoreMeterUpdates(int argPrevScore)
    {
        int now = Score?.currentTotalScore ?? argPrevScore;
        GetScoreMeterTween(argPrevScore, now, 0f, ScoreTweenDuration)?.Start();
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
        string value = VTLGameLogic.instance?.isGameInProgress == true ? count().ToString(CultureInfo.InvariantCulture) : "0";
        foreach (var set in Sets)
            if (text(set) is { } t) t.text = value;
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
