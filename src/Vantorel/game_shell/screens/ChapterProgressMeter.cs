using System.Globalization;
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Screens;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Game.Shell;

/// <summary>
/// The chapter star meter: "{0}/30" by a star, a fill of stars / (stages x 3), and the goals at 10, 20 and 30 stars
/// (a diamond marker until reached, then a checkmark). It counts up the diamonds of a goal reached, which the game
/// logic pays when the stage is recorded (10 × the goal's number, so the count-up equals what is paid).
/// </summary>
public class ChapterProgressMeter : MonoBehaviour
{
    public static readonly int[] Goals = { 10, 20, 30 };

    public Text? starCount;
    public Image? progressFill;
    public RectTransform? fillArea;
    public List<Image> goalMarkers = new();
    public List<Image> checkmarkImages = new();
    public Image? starIcon;
    public float animationDuration = 0.3f;
    public int mostRecentDiamondsEarned;
    [NonSerialized] private QRXTweenerBase? fillTween;

    /// <summary>The number (1, 2 or 3) of the first goal with prior &lt; goal ≤ current, else 0.</summary>
    public static int GetPassedChapterProgressGoal(int prior, int current)
    {
        for (int i = 0; i < Goals.Length; i++)
            if (prior < Goals[i] && Goals[i] <= current) return i + 1;
        return 0;
    }

    private static int StagesTimesThree()
    {
        var logic = VTLGameLogic.instance;
        int stages = logic?.currentChapter?.GetNumStages() ?? VTLGameLogic.STAGES_PER_CHAPTER;
        return Math.Max(1, stages * 3);
    }

    public void RefreshDisplay() => ShowStars(VTLGameLogic.instance?.GetNumStarsForCurrentChapter() ?? 0);

    /// <summary>Shows this many chapter stars at once: the count, the fill and the goals reached.</summary>
    public void ShowStars(int stars)
    {
        SetChapterStarText(stars);
        SetChapterProgressFill(stars / (float)StagesTimesThree());
        SetChapterGoalsComplete(stars);
    }

    public void SetChapterStarText(int stars)
    {
        if (starCount is not null) starCount.text = string.Format(CultureInfo.InvariantCulture, "{0}/30", stars);
    }

    public void SetChapterProgressFill(float fill)
    {
        if (progressFill is null) return;
        fill = Math.Clamp(fill, 0f, 1f);
        progressFill.fillAmount = fill;
        // The fill is drawn as a rounded bar whose right edge follows the amount.
        progressFill.rectTransform.anchorMax = new Vector2(fill, 1f);
        progressFill.gameObject.SetActive(fill > 0f);
    }

    public void SetChapterGoalsComplete(int stars)
    {
        for (int i = 0; i < Goals.Length; i++)
        {
            bool reached = stars >= Goals[i];
            if (i < checkmarkImages.Count) { checkmarkImages[i].gameObject.SetActive(reached); checkmarkImages[i].rectTransform.LocalScale = Vector3.One; }
            if (i < goalMarkers.Count) { goalMarkers[i].gameObject.SetActive(!reached); goalMarkers[i].rectTransform.LocalScale = Vector3.One; }
        }
    }

    /// <summary>
    /// At most one goal reached per call: its sound, its diamonds counted up, its checkmark; then the fill moves.
    /// <paramref name="onPayoutOver"/> runs once the goal's diamonds have landed (at once when no goal was reached).
    /// </summary>
    public void AnimateChapterStarProgress(int prior, int current, Action? onPayoutOver = null)
    {
        int goal = GetPassedChapterProgressGoal(prior, current);
        if (goal > 0)
        {
            mostRecentDiamondsEarned = VTLGameLogic.STAR_METER_DIAMONDS_PER_GOAL * goal;
            var sounds = VTLAudioHooks.instance?.chapterDiamondProgressCompletedSounds;
            if (sounds is not null && goal - 1 < sounds.Length) sounds[goal - 1]?.Play();
            // Diamonds fly from the goal's marker to the current diamond display, which counts them up as they land.
            if (VTLUIManager.gameInstance is { } ui && goal - 1 < goalMarkers.Count)
                ui.PlayDiamondParticles(goalMarkers[goal - 1].transform, mostRecentDiamondsEarned, IterateDiamondCount, onPayoutOver);
            else
            {
                IterateDiamondCount();
                onPayoutOver?.Invoke();
            }
            AnimateInChapterGoal(goal - 1);
        }
        else onPayoutOver?.Invoke();
        if (progressFill is null) return;
        float from = prior / (float)StagesTimesThree(), to = current / (float)StagesTimesThree();
        fillTween?.Remove(false, false);
        fillTween = new QRXGenericTweener(f => SetChapterProgressFill(from + (to - from) * f), animationDuration);
        fillTween.Start();
    }

    /// <summary>Adds the last goal's diamonds to the amount the current diamond display shows.</summary>
    public void IterateDiamondCount()
    {
        VTLUIManager.gameInstance?.GetCurrentDiamondDisplay()?.IterateResultsDiamondDisplay(mostRecentDiamondsEarned);
        onDiamondsCounted?.Invoke(mostRecentDiamondsEarned);
    }

    /// <summary>Raised with the diamonds a reached goal counts up.</summary>
    public event Action<int>? onDiamondsCounted;

    /// <summary>The checkmark of a goal grows in while its marker shrinks away, with a burst.</summary>
    public void AnimateInChapterGoal(int goalIndex)
    {
        if (goalIndex < 0 || goalIndex >= checkmarkImages.Count || goalIndex >= goalMarkers.Count) return;
        var check = checkmarkImages[goalIndex].rectTransform;
        var marker = goalMarkers[goalIndex].rectTransform;
        var checkScale = Vector3.One;
        var markerScale = marker.LocalScale;
        check.LocalScale = Vector3.Zero;
        check.gameObject.SetActive(true);
        marker.gameObject.SetActive(true);
        if (check.Parent is RectTransform parent) VTLUIBurst.Play(parent, check.anchoredPosition, VTLSelectArt.Gold, 16);
        var sequence = new QRXTweenSequencer();
        sequence.AddTweener(new QRXGenericTweener(f => marker.LocalScale = markerScale * (1f - f), animationDuration, 0f, TweenEasing.Linear,
            () => marker.gameObject.SetActive(false)));
        sequence.AddTweener(new QRXGenericTweener(f => check.LocalScale = checkScale * f, animationDuration, animationDuration));
        sequence.StartSequence();
    }

    private const float PillLeft = 40f, PillWidth = 170f;

    public static ChapterProgressMeter Build(RectTransform rect)
    {
        var meter = rect.gameObject.AddComponent<ChapterProgressMeter>();
        var well = UIObjects.CreateRect("Well", rect);
        well.Stretch(-8, -8, -8, -8);
        VTLTheme.Rounded(well, VTLTheme.PanelShadow);
        var back = UIObjects.CreateRect("Back", rect);
        back.Stretch();
        VTLTheme.Inset(back);
        // The fill runs from the count pill's right edge, so the first stars show beside it and not under it.
        var fillArea = UIObjects.CreateRect("FillArea", rect);
        fillArea.Stretch(PillLeft + PillWidth + 6, 6, 6, 6);
        meter.fillArea = fillArea;
        var fill = UIObjects.CreateRect("Fill", fillArea);
        fill.Set(Vector2.Zero, new Vector2(0.5f, 1f), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        meter.progressFill = VTLTheme.Rounded(fill, VTLSelectArt.Gold);
        var shine = UIObjects.CreateRect("Shine", fill, new Vector2(0, 0.55f), new Vector2(1, 0.9f), Vector2.Zero, new Vector2(-16, 0));
        VTLTheme.Rounded(shine, new Color(1f, 1f, 1f, 0.35f));

        var star = UIObjects.CreateRect("StarIcon", rect, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(-34, 4), new Vector2(124, 124));
        meter.starIcon = star.gameObject.AddComponent<Image>();
        meter.starIcon.sprite = VTLSelectArt.Star;
        meter.starIcon.raycastTarget = false;
        // The count sits on a dark pill of its own, readable over the gold fill.
        var pill = UIObjects.CreateRect("StarCountPill", rect, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(PillLeft, 0), new Vector2(PillWidth, 58), new Vector2(0, 0.5f));
        VTLTheme.Rounded(pill, new Color(0.08f, 0.03f, 0.2f, 0.72f));
        meter.starCount = VTLTheme.Label(pill, "StarCount", VTLTextStyle.Number);
        meter.starCount.enableWordWrapping = false;
        meter.starCount.color = Color.White;
        meter.starCount.fontSize = 52;
        meter.starCount.rectTransform.Stretch(0, 0, 0, 0);
        for (int i = 0; i < Goals.Length; i++)
        {
            float x = (i + 1) / (float)Goals.Length;
            var markerRect = UIObjects.CreateRect("GoalMarker" + (i + 1), fillArea, new Vector2(x, 0.5f), new Vector2(x, 0.5f), new Vector2(i == Goals.Length - 1 ? -8 : 0, 0), new Vector2(86, 86));
            var marker = markerRect.gameObject.AddComponent<Image>();
            marker.sprite = VTLSelectArt.Diamond;
            marker.raycastTarget = false;
            meter.goalMarkers.Add(marker);
            var checkRect = UIObjects.CreateRect("Checkmark" + (i + 1), fillArea, new Vector2(x, 0.5f), new Vector2(x, 0.5f), markerRect.anchoredPosition, new Vector2(78, 78));
            var check = checkRect.gameObject.AddComponent<Image>();
            check.sprite = VTLSelectArt.Check;
            check.raycastTarget = false;
            checkRect.gameObject.SetActive(false);
            meter.checkmarkImages.Add(check);
        }
        return meter;
    }
}
