using System.Globalization;
using System.Numerics;
using Vantorel.Ads;
using Vantorel.Analytics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Shell;
using Vantorel.Services;
using Vantorel.Standard;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Game.Screens;

/// <summary>The results popup's element set.</summary>
public class VTLResultsScreenElements : VTLStageOutcomeElements
{
    public Text? stageNumberText, clearText, diamondsLabel, experienceLabel;
    public CanvasGroup? buttonCanvasGroup;
    public float buttonDisabledAlpha = 0.8f;
    public Image? Star1, Star2, Star3;
    public Button? nextButton, extraDiamondsButton;
    public Text? extraDiamondButtonText;
    public RectTransform? extraDiamondTextRotationParent;
    public GameObject? extraDiamondsButtonGleam;
    /// <summary>Anchor-min x, anchor-min y, anchor-max x, anchor-max y of Next beside the bonus offer, and alone.</summary>
    public Vector4 nextButtonNormalAnchors = new(0.54f, 0f, 1f, 1f), nextButtonCenteredAnchors = new(0.2f, 0f, 0.8f, 1f);
    public RectTransform? diamondParticleStartPosition, experienceParticleStartPosition;
    /// <summary>The effect behind the stars of a three-star win.</summary>
    public GameObject? uiFx;
    public event Action<string>? onMinigameUpdated;
    public QRXTweenSequencer? scrollSequence;

    public Image?[] Stars => new[] { Star1, Star2, Star3 };

    public override RectTransform? diamondFlightStart => diamondParticleStartPosition;
    public override RectTransform? experienceFlightStart => experienceParticleStartPosition;

    public void SetDiamonds(int amount)
    {
        if (diamondsLabel is not null) diamondsLabel.text = string.Format(CultureInfo.InvariantCulture, "+{0}", amount);
    }

    public void SetExperience(int amount)
    {
        if (experienceLabel is not null) LocalizeText.Show(experienceLabel, new LocText(LocKey.HNZ_ADD_XP, amount));
    }

    /// <summary>The bonus offer shown or hidden; Next moves to its normal place beside it, or to the centre.</summary>
    public void SetRVButtonVisiblity(bool visible)
    {
        extraDiamondsButton?.gameObject.SetActive(visible);
        if (nextButton?.transform is RectTransform next)
        {
            var a = visible ? nextButtonNormalAnchors : nextButtonCenteredAnchors;
            next.anchorMin = new Vector2(a.X, a.Y);
            next.anchorMax = new Vector2(a.Z, a.W);
            next.offsetMin = Vector2.Zero;
            next.offsetMax = Vector2.Zero;
        }
    }

    public void HideStars()
    {
        foreach (var star in Stars)
            if (star is not null) star.gameObject.SetActive(false);
    }

    public void ForceUpdateStarsEarned(int stars)
    {
        var all = Stars;
        for (int i = 0; i < all.Length; i++)
        {
            if (all[i] is not { } star) continue;
            star.gameObject.SetActive(i < stars);
            star.rectTransform.LocalScale = Vector3.One;
        }
    }

    public void UpdateMiniGameText(string text, float period)
    {
        if (extraDiamondButtonText is not null) extraDiamondButtonText.text = text;
        onMinigameUpdated?.Invoke(text);
        AnimateScroll(period);
    }

    /// <summary>The bonus number rolls in: it turns over (about its horizontal axis), grows from 0.8 and flashes.</summary>
    public void AnimateScroll(float period)
    {
        scrollSequence?.CancelSequence(false, false);
        var roll = extraDiamondTextRotationParent;
        var text = extraDiamondButtonText;
        if (roll is null) return;
        var sequence = new QRXTweenSequencer();
        sequence.AddTweener(new QRXGenericTweener((PerformTweenFunction)((v, _) =>
        {
            if (!roll) return;
            float angle = -90f + 180f * v;
            float turn = MathF.Abs(MathF.Cos(angle * MathF.PI / 180f));
            float grow = 0.8f + 0.2f * Math.Clamp(v * 2f, 0f, 1f);
            roll.LocalScale = new Vector3(grow, grow * Math.Max(turn, v >= 0.5f ? 1f : turn), 1f);
        }), period * 0.5f, 0f, TweenEasing.BackOut, null, PlayStyle.Once));
        if (text is not null)
            sequence.AddTweener(new QRXGenericTweener((PerformTweenFunction)((v, _) =>
            {
                if (!text) return;
                float k = Math.Clamp(v, 0f, 1f);
                text.color = new Color(1f, 1f - 0.15f * k, 1f - 0.6f * k, 1f);
            }), period * 0.5f, 0f, TweenEasing.ExpoOut, null, PlayStyle.PingPongOnce));
        scrollSequence = sequence;
        sequence.StartSequence();
    }

    public override void SetButtonsInteractable(bool interactable)
    {
        if (nextButton is not null) nextButton.interactable = interactable;
        if (extraDiamondsButton is not null) extraDiamondsButton.interactable = interactable;
        if (buttonCanvasGroup is not null) buttonCanvasGroup.alpha = interactable ? 1f : buttonDisabledAlpha;
        extraDiamondsButtonGleam?.SetActive(interactable);
    }
}

/// <summary>
/// The popup of a won stage. It names the stage, says it is cleared and awards in a fixed order: the stars pop in one
/// after the other (and, when the stage's star record was beaten, the new ones fly to the chapter's star count),
/// then the found diamonds and the experience fly into their displays together; after the experience the rating
/// prompt may show. Meanwhile a bonus offer cycles on its button: the found diamonds times a changing multiplier,
/// won by watching a video. Next goes on; the close button returns to the stage-select screen.
/// </summary>
public class VTLResultsScreenController : VTLStageOutcomePopup<VTLResultsScreenElements>, IResultsBonusPopup
{
    /// <summary>Seconds between two steps of the bonus offer.</summary>
    public const float TimeBetweenTextUpdates = 0.8f;

    public Action? delOnReplayButtonPressed, delOnNextButtonPressed;
    public List<int> diamondMultipliers = new() { 2, 3, 4, 5, 3 };
    public int currentDiamondMultiplierIndex { get; set; }
    public int currentDiamondMultiplier;
    public int numBonusDiamonds { get; private set; }
    public float timeBetweenMiniGameUpdates, elapsedTimeSinceLastMiniGameUpdate;
    public bool awardingStars;
    public bool minigamePaused { get; set; }

    /// <summary>The star record was beaten: the new stars fly to the chapter's count.</summary>
    public bool beatStarRecord { get; private set; }
    /// <summary>The award steps in the order they began ("stars", "diamonds", "experience", "rating prompt").</summary>
    public readonly List<string> awardSteps = new();

    /// <summary>Chapter-meter goals whose diamonds are still flying.</summary>
    public int meterPayoutsFlying { get; private set; }

    public override bool sequencePlaying => awardingStars || meterPayoutsFlying > 0 || base.sequencePlaying;

    public int selectedMultiplier => diamondMultipliers.Count == 0 ? 0 : diamondMultipliers[Math.Clamp(currentDiamondMultiplierIndex, 0, diamondMultipliers.Count - 1)];

    private bool awardsStarted;
    private QRXTweenSequencer? starSequence;

    /// <summary>The bonus offer shows when diamonds were found and there is a multiplier to offer.</summary>
    public bool offersBonus => diamondsFound > 0 && diamondMultipliers.Count > 0;

    public override void Init(QRXLayout currentLayout, QRXLayout supportedLayouts)
    {
        base.Init(currentLayout, supportedLayouts);
        var logic = VTLGameLogic.instance;
        timeBetweenMiniGameUpdates = elapsedTimeSinceLastMiniGameUpdate = TimeBetweenTextUpdates;
        currentDiamondMultiplier = 2;
        var name = VTLGameLogic.CurrentStageNameText;
        beatStarRecord = stageResults is null || stageResults.previousStarRecord < stageResults.starsEarned;
        int meterStart = MeterStartStars(stageResults?.starsEarned ?? 0, beatStarRecord);
        ForEachLayout(set =>
        {
            set.HideStars();
            if (set.stageNumberText is not null) LocalizeText.Show(set.stageNumberText, name);
            set.SetDiamonds(diamondsFound);
            set.SetRVButtonVisiblity(offersBonus);
            set.extraDiamondsButton?.onClick.AddListener(OnExtraDiamondsButtonPressed);
            set.nextButton?.onClick.AddListener(OnNextButtonPressed);
            set.SetExperience(xpEarned);
            set.chapterProgressMeter?.ShowStars(meterStart);
        });
        UpdateButtonsState();
        crossPromoResultsTray?.SetAutoScrolling(true);
    }

    public void SetupButtonActions(Action? argExtraDiamondsPressed, Action? argNextPressed)
    {
        delOnReplayButtonPressed = argExtraDiamondsPressed;
        delOnNextButtonPressed = argNextPressed;
    }

    public override void ViewWillBeShown()
    {
        base.ViewWillBeShown();
        PlayHook(VTLAudioHooks.instance?.resultsScreenAppearSound);
    }

    protected override void OnEntranceEnded()
    {
        if (awardsStarted) return;
        awardsStarted = true;
        awardingStars = true;
        awardSteps.Add("stars");
        AwardStars(stageResults?.starsEarned ?? 0, beatStarRecord, OnStarsComplete);
    }

    /// <summary>
    /// The stars the chapter star meter starts from: the chapter's stars less the rise of the stage's record when
    /// it was beaten (the chapter's sum already holds the new record), else the chapter's stars.
    /// </summary>
    private int MeterStartStars(int awardedStars, bool beat)
        => Math.Max((VTLGameLogic.instance?.GetNumStarsForCurrentChapter() ?? 0) - StarRise(awardedStars, beat), 0);

    /// <summary>How many stars the stage's record rose by (none when it was not beaten).</summary>
    private int StarRise(int awardedStars, bool beat) => beat ? Math.Max(0, awardedStars - (stageResults?.previousStarRecord ?? 0)) : 0;

    /// <summary>
    /// The stars pop in one after the other (stretch past full size, then settle). When the record was beaten the
    /// stars of the rise fly to the chapter star meter, which starts from the chapter's stars less the rise and
    /// moves up by one as each lands, paying out (in the displays) a goal it passes; otherwise the meter just shows
    /// the chapter's stars.
    /// </summary>
    public void AwardStars(int awardedStars, bool beat, Action finishedAwarding)
    {
        var set = currentlyDisplayedElement;
        if (set is null)
        {
            finishedAwarding();
            return;
        }
        set.uiFx?.SetActive(awardedStars == 3);
        int prior = MeterStartStars(awardedStars, beat);
        int rise = StarRise(awardedStars, beat);
        var meter = set.chapterProgressMeter;
        if (beat) meter?.ShowStars(prior);
        else meter?.RefreshDisplay();

        if (awardedStars <= 0)
        {
            finishedAwarding();
            return;
        }
        var t = VTLGameLogic.instance?.screenController?.transitionAnimationParams ?? new OrbalonScreenTransitionAnimationParameters();
        var sequence = new QRXTweenSequencer();
        starSequence = sequence;
        var stars = set.Stars;
        int landed = 0;
        for (int i = 0; i < Math.Min(awardedStars, stars.Length); i++)
        {
            if (stars[i] is not { } star) continue;
            int index = i;
            var rect = star.rectTransform;
            float delay = t.starStretchDelay * (t.starStretchSequencialMultiplier * i);
            var stretch = new QRXGenericTweener((PerformTweenFunction)((v, _) =>
            {
                if (rect) rect.LocalScale = new Vector3(1.1f * v, 1.1f * v, 1f);
            }), t.starStretchDuration, delay, t.starStretchEasing, null, PlayStyle.Once);
            stretch.onTweenBegan += () =>
            {
                if (!rect) return;
                rect.LocalScale = Vector3.Zero;
                star.gameObject.SetActive(true);
                VTLAudioHooks.instance?.starAppearResultsScreen.PlayAtPosition(index);
            };
            var squash = new QRXGenericTweener((PerformTweenFunction)((v, _) =>
            {
                if (!rect) return;
                float s = 1.1f + (1f - 1.1f) * v;
                rect.LocalScale = new Vector3(s, s, 1f);
            }), t.starSquashDuration, delay + t.starStretchDuration, t.starSquashEasing, () =>
            {
                if (rect && rect.Parent is RectTransform parent) VTLUIBurst.Play(parent, rect.anchoredPosition, VTLEndStageArt.StarGold, 12);
            }, PlayStyle.Once);
            sequence.AddTweener(stretch);
            sequence.AddTweener(squash);
            // Only the stars of the rise fly: the chapter's count already holds the stars of the old record.
            if (beat && i >= awardedStars - rise && meter?.starIcon is { } icon)
                sequence.AddTweener(FlyStarToChapter(set, rect, icon.rectTransform, delay + t.starStretchDuration, index, () =>
                {
                    int from = prior + landed++;
                    meter.SetChapterStarText(from + 1);
                    meterPayoutsFlying++;
                    meter.AnimateChapterStarProgress(from, from + 1, OnMeterPayoutOver);
                }));
        }
        sequence.onSequenceCompleted += (_, _) => finishedAwarding();
        sequence.StartSequence();
    }

    /// <summary>A copy of the star flies from <paramref name="from"/> to the chapter's star, trailing sparks, and lands with a burst.</summary>
    private static QRXGenericTweener FlyStarToChapter(VTLResultsScreenElements set, RectTransform from, RectTransform icon, float delay, int index, Action onLanded)
    {
        const float travel = 0.6f;
        Image? copy = null;
        var tween = new QRXGenericTweener((PerformTweenFunction)((v, _) =>
        {
            if (copy is null || !copy || !from || !icon) return;
            var start = from.Position;
            var end = icon.Position;
            // An arc: up a little on the way.
            var p = Vector3.Lerp(start, end, v) + new Vector3(0f, MathF.Sin(v * MathF.PI) * 220f, 0f);
            copy.rectTransform.Position = p;
            float s = 1f + (0.45f - 1f) * v;
            copy.rectTransform.LocalScale = new Vector3(s, s, 1f);
        }), travel, delay, TweenEasing.IOSEaseOut, () =>
        {
            if (copy is not null && copy) Destroy(copy.gameObject);
            if (icon && icon.Parent is RectTransform parent)
                VTLUIBurst.Play(parent, icon.anchoredPosition, VTLEndStageArt.StarGold, 14);
            VTLAudioHooks.instance?.starAddedStarMeterSounds.PlayAtPosition(index);
            onLanded();
        }, PlayStyle.Once);
        tween.onTweenBegan += () =>
        {
            if (set.elementContainer is null || !from) return;
            copy = VTLEndStageArt.Icon(set.elementContainer, "FlyingStar", VTLSelectArt.Star, Color.White, from.sizeDelta, Vector2.Zero);
            copy.rectTransform.Position = from.Position;
            VTLAudioHooks.instance?.starMovingToMeterSounds.PlayAtPosition(index);
        };
        return tween;
    }

    /// <summary>A goal's diamonds have landed in the display.</summary>
    private void OnMeterPayoutOver()
    {
        meterPayoutsFlying = Math.Max(0, meterPayoutsFlying - 1);
        RefreshBalanceWhenAwarded();
    }

    /// <summary>After the stars: the diamonds and the experience fly together.</summary>
    private void OnStarsComplete()
    {
        awardingStars = false;
        starSequence = null;
        awardSteps.Add("diamonds");
        awardSteps.Add("experience");
        StartAwardFlights(OnDiamondsComplete, OnXpComplete);
    }

    private void OnDiamondsComplete()
    {
        int found = diamondsFound;
        ForEachLayout(set =>
        {
            if (found > 0 && set.diamondDisplay is { } display && display) display.IterateResultsDiamondDisplay(found);
        });
        RefreshBalanceWhenAwarded();
    }

    /// <summary>
    /// After the experience: whether the rating prompt is due (forced at its levels, else when the rater decides). It
    /// is shown once the results have gone, before the game goes on, so that it never opens over them.
    /// </summary>
    private void OnXpComplete()
    {
        awardSteps.Add("rating prompt");
        if (GameShellNeighbours.AppRater is { } rater)
        {
            var now = QRXDateTime.Now;
            if (VTLGameLogic.instance?.ShouldForceAppRater() == true) ratingPromptDue = true;
            else
            {
                rater.StartNewCycleIfDue(now);
                ratingPromptDue = rater.IsPromptDue(now);
            }
        }
        RefreshBalanceWhenAwarded();
    }

    /// <summary>The rating prompt waits for the results to go (<see cref="OnXpComplete"/>).</summary>
    public bool ratingPromptDue { get; private set; }

    /// <summary>Shows the rating prompt and runs <paramref name="then"/> once it has been answered (at once when the prompt shows no view of its own).</summary>
    private static void ShowRatingPromptThen(Action? then)
    {
        var ui = QRXUIManager.instance;
        GameShellNeighbours.AppRater?.DoShow(QRXDateTime.Now);
        if (ui is null || !ui || ui.GetTopDisplayedView() is not HNZMessageBoxController box)
        {
            then?.Invoke();
            return;
        }
        ui.StartCoroutine(AfterPrompt(ui, box, then));
    }

    private static System.Collections.IEnumerator AfterPrompt(QRXUIManager ui, HNZMessageBoxController box, Action? then)
    {
        while (box && ui.IsViewDisplayed(box)) yield return null;
        then?.Invoke();
    }

    /// <summary>Once every award has landed the displays show the true balance (whatever they counted on the way).</summary>
    private void RefreshBalanceWhenAwarded()
    {
        if (awardingDiamonds || awardingXP || awardingStars || meterPayoutsFlying > 0) return;
        VTLGameLogic.instance?.diamondWallet.RefreshCurrencyDisplay();
    }

    public override void DoUpdate(QRXTimeVals argDeltaTime)
    {
        base.DoUpdate(argDeltaTime);
        if (!offersBonus) return;
        elapsedTimeSinceLastMiniGameUpdate += argDeltaTime.deltaGameTime;
        if (elapsedTimeSinceLastMiniGameUpdate < timeBetweenMiniGameUpdates) return;
        elapsedTimeSinceLastMiniGameUpdate -= timeBetweenMiniGameUpdates;
        UpdateMinigame();
    }

    /// <summary>One step of the bonus offer: the next multiplier, and the bonus it gives.</summary>
    public void UpdateMinigame()
    {
        if (minigamePaused || diamondMultipliers.Count == 0) return;
        currentDiamondMultiplierIndex = (currentDiamondMultiplierIndex + 1) % diamondMultipliers.Count;
        currentDiamondMultiplier = diamondMultipliers[currentDiamondMultiplierIndex];
        numBonusDiamonds = diamondsFound * (currentDiamondMultiplier - 1);
        string text = string.Format(CultureInfo.InvariantCulture, "+{0}", numBonusDiamonds);
        ForEachLayout(set => set.UpdateMiniGameText(text, timeBetweenMiniGameUpdates));
    }

    protected override bool inputAllowed => QRXAdManager.instance?.isShowingAd == true || VTLUIManager.gameInstance?.IsResultsScreenInputBlocked() == false;

    public void OnExtraDiamondsButtonPressed()
    {
        if (left || minigamePaused) return;
        minigamePaused = true;
        delOnReplayButtonPressed?.Invoke();
    }

    public void OnNextButtonPressed()
    {
        if (left) return;
        left = true;
        if (ratingPromptDue)
        {
            // One popup at a time: the results go, the rating prompt is answered, then the game goes on.
            var next = delOnNextButtonPressed;
            QRXAnalyticsManager.instance?.LogEvent(new VTLAnalyticEvents.PopupClicked("Results", "Next"));
            currentDiamondMultiplier = 1;
            PlayHook(VTLAudioHooks.instance?.resultsScreenDismissSound);
            DismissWithMotion(() => ShowRatingPromptThen(next));
            return;
        }
        delOnNextButtonPressed?.Invoke();
        QRXAnalyticsManager.instance?.LogEvent(new VTLAnalyticEvents.PopupClicked("Results", "Next"));
        currentDiamondMultiplier = 1;
        Dismiss();
    }

    public void TryToProceed()
    {
        if (inputAllowed) OnNextButtonPressed();
    }

    /// <summary>Starts the diamond and experience awards at once.</summary>
    public void AwardResultsCurrency() => OnStarsComplete();

    public override void Dismiss()
    {
        left = true;
        PlayHook(VTLAudioHooks.instance?.resultsScreenDismissSound);
        DismissWithMotion();
    }

    /// <summary>When input is allowed the back key acts as Next; it is always reported as handled.</summary>
    public override bool HandleBackButtonPressed()
    {
        if (inputAllowed) OnNextButtonPressed();
        return true;
    }

    public override void ViewWillBeDismissed()
    {
        base.ViewWillBeDismissed();
        ForEachLayout(set => set.scrollSequence?.CancelSequence(false, false));
    }

    public override void HandleLayoutChanged(QRXLayout argCurrentLayout)
    {
        base.HandleLayoutChanged(argCurrentLayout);
        if (stageResults is not null && awardsStarted) currentlyDisplayedElement?.ForceUpdateStarsEarned(stageResults.starsEarned);
        if (awardsStarted && currentlyDisplayedElement is { } set)
        {
            set.xpDisplay?.ShowImmediately();
            set.diamondDisplay?.ShowImmediately();
        }
    }

    protected override void OnDestroy()
    {
        // Stopped without their completion: a screen going away starts no award flights of its own.
        starSequence?.ForceCleanupSequence(true, false);
        ForEachLayout(set => set.scrollSequence?.ForceCleanupSequence(true, false));
        base.OnDestroy();
    }

    /// <summary>The built-in player goes on to the next level.</summary>
    protected override void AnswerForAutoplay() => OnNextButtonPressed();

    // ----- the template -----

    public static GameObject BuildElements(string variant)
    {
        const float height = 2320f;
        var ribbon = VTLEndStageLayout.RibbonColours(variant, (VTLTheme.PrimaryFace, VTLTheme.PrimaryShadow), (Color.FromBytes(255, 128, 48), Color.FromBytes(170, 70, 16)));
        var face = VTLEndStageLayout.OutcomeFrame<VTLResultsScreenElements>("ResultsElements" + variant, height, ribbon, "ClearText", LocKey.VTL_LEVEL_CLEAR, -350f,
            out var set, out var stageName, out var clear);
        set.stageNumberText = stageName;
        set.clearText = clear;

        // The stars: a sunburst behind them for three, empty slots, the gold stars that pop in.
        var starRow = UIObjects.CreateRect("Stars", face, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -740f), new Vector2(1300f, 480f));
        var fx = UIObjects.CreateRect("ThreeStarFx", starRow, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(900f, 900f));
        fx.gameObject.AddComponent<VTLSunburst>().Build(fx, 900f);
        fx.gameObject.SetActive(false);
        set.uiFx = fx.gameObject;
        var stars = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            float x = (i - 1) * 400f;
            float y = i == 1 ? 50f : -20f;
            float size = i == 1 ? 400f : 330f;
            VTLEndStageArt.Icon(starRow, "Slot" + i, VTLSelectArt.StarEmpty, Color.White, new Vector2(size, size), new Vector2(x, y));
            stars[i] = VTLEndStageArt.Icon(starRow, "Star" + (i + 1), VTLSelectArt.Star, Color.White, new Vector2(size, size) * 1.04f, new Vector2(x, y));
        }
        (set.Star1, set.Star2, set.Star3) = (stars[0], stars[1], stars[2]);

        // The chapter star meter, where the flying stars land.
        set.chapterProgressMeter = VTLEndStageLayout.ChapterMeter(face, -1065f);
        (set.diamondsLabel, set.diamondParticleStartPosition, set.experienceLabel, set.experienceParticleStartPosition) = VTLEndStageLayout.EarnedWells(face, -165f);

        // The bonus offer (video, "+N" rolling) and Next.
        var buttons = UIObjects.CreateRect("Buttons", face, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 330f), new Vector2(1560f, 290f));
        set.buttonCanvasGroup = buttons.gameObject.AddComponent<CanvasGroup>();
        var bonus = VTLEndStageLayout.IconButton(buttons, "ExtraDiamonds", VTLButtonStyle.Premium, VTLEndStageArt.Play, Color.White, new Vector2(720f, 290f), new Vector2(-420f, 0f), new Vector2(0.5f, 0.5f));
        var bonusRoll = UIObjects.CreateRect("Roll", bonus.face!);
        bonusRoll.Stretch(250, 20, 40, 20);
        var bonusText = bonus.label!;
        bonusText.rectTransform.SetParent(bonusRoll, false);
        bonusText.rectTransform.Stretch();
        bonusText.text = "+0";
        bonusText.GetComponent<VTLTextShadow>()?.shadow?.rectTransform.SetParent(bonusRoll, false);
        VTLEndStageArt.Icon(bonus.face!, "Gem", VTLRewardIcons.Get(VTLRewardIcons.Diamond), Color.White, new Vector2(110f, 110f), new Vector2(-70f, 0f), new Vector2(1f, 0.5f));
        var gleam = UIObjects.CreateRect("Gleam", bonus.face!, new Vector2(0.05f, 0.55f), new Vector2(0.95f, 0.95f), Vector2.Zero, Vector2.Zero);
        VTLTheme.Rounded(gleam, new Color(1f, 1f, 1f, 0.12f));
        set.extraDiamondsButton = bonus;
        set.extraDiamondButtonText = bonusText;
        set.extraDiamondTextRotationParent = bonusRoll;
        set.extraDiamondsButtonGleam = gleam.gameObject;
        var badge = UIObjects.CreateRect("Badge", bonus.face!, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, 10f), new Vector2(380f, 110f));
        VTLTheme.Rounded(badge, VTLEndStageArt.Danger);
        var bonusTag = VTLTheme.Label(badge, "Tag", VTLTextStyle.Button);
        bonusTag.rectTransform.Stretch(16, 8, 16, 8);
        bonusTag.fontSize = 70;
        bonusTag.Fit(36);
        LocalizeText.Attach(bonusTag, LocKey.HNZ_BONUS);

        var next = VTLTheme.Button(buttons, "Next", VTLButtonStyle.Primary, new Vector2(720f, 290f), Vector2.Zero, new Vector2(0.5f, 0.5f));
        LocalizeText.Attach(next.label!, LocKey.HNZ_NEXT);
        set.nextButton = next;
        set.nextButtonNormalAnchors = new Vector4(0.54f, 0f, 1f, 1f);
        set.nextButtonCenteredAnchors = new Vector4(0.22f, 0f, 0.78f, 1f);
        set.SetRVButtonVisiblity(true);
        return set.gameObject;
    }
}

/// <summary>Slowly turning rays of light behind the stars of a three-star win.</summary>
public class VTLSunburst : MonoBehaviour
{
    public const float DegreesPerSecond = 25f;
    private RectTransform? rays;

    public void Build(RectTransform parent, float size)
    {
        var glow = VTLEndStageArt.Icon(parent, "Glow", ProceduralTextures.Circle(128), new Color(1f, 0.78f, 0.2f, 0.3f), new Vector2(size * 0.7f, size * 0.7f), Vector2.Zero);
        glow.raycastTarget = false;
        rays = UIObjects.CreateRect("Rays", parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
        for (int i = 0; i < 12; i++)
        {
            var ray = UIObjects.CreateRect("Ray" + i, rays, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.09f, size));
            ray.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * MathF.PI / 12f);
            VTLTheme.Rounded(ray, new Color(1f, 0.8f, 0.25f, 0.2f));
        }
    }

    protected override void Update()
    {
        if (rays is null) return;
        rays.RotateZ(DegreesPerSecond * EngineRuntime.Current.Time.UnscaledDeltaTime);
    }
}
