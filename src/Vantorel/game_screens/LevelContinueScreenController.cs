/*
 * Runs the offer to continue a failing stage, with one element set per layout and one controller
 * over all of them. Init fills each set, wires its buttons and starts its own countdown, so
 * several timers can run at once and end in the same handler. The owner passes its reactions
 * through SetupButtonActions, and a press or a finished ring calls the matching one. Giving up
 * closes the popup for good, while a continue press only stops the countdown, which ResetTimer can
 * start again. BuildElements creates the element set that the controller later works on.
 */
using System.Numerics;
using Vantorel.Analytics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Playfield;
using Vantorel.Game.Shell;
using Vantorel.Services;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Game.Screens;

/// <summary>The continue popup's element set: texts, the three buttons, the diamond offer and the countdown.</summary>
public class LevelContinueScreenElements : VTLEndStageElements
{
    public Text? tryAgainTextField;
    public Button? leftButton, continueRVButton, continueDiamondButton;
    /// <summary>
    /// Alpha of the diamond offer's background, picked by UpdateButtonState; the colour's other
    /// channels stay as they are.
    /// </summary>
    public float AvailableAlpha = 1f, DisabledAlpha = 0.5f;
    public Text? DiamondPriceText;
    /// <summary>
    /// Both are white by default, so the price text shows no difference until a template sets one
    /// of them, as BuildElements does for the disabled colour.
    /// </summary>
    public Color AvailableTextColor = Color.White, DisabledTextColor = Color.White;
    /// <summary>The diamond offer's background (its alpha shows whether the continue is affordable).</summary>
    public Image? backgroundImage;
    public VTLCountdownRing? fillMask;
    public Text? countdownTimerText;
    /// <summary>
    /// In seconds. The fill tween writes elapsedTime on each step, so it stays 0 until the first
    /// step and keeps its last value after StopTimer.
    /// </summary>
    public float completeTime, elapsedTime;
    /// <summary>
    /// Looked up when the ring is full, not captured when the tween is built.
    /// </summary>
    public Action? completeFillCallback;
    /// <summary>
    /// The running countdown, kept so that it can be cancelled. StopTimer sets it to null.
    /// </summary>
    public QRXTweenSequencer? timerTween;
    /// <summary>The scale the number pulses from.</summary>
    public Vector3 countdownStartScale = Vector3.One;
    /// <summary>
    /// Size of the number at the top of a pulse, as a factor of countdownStartScale. SetUpTimer
    /// copies it, so a change counts only from the next start.
    /// </summary>
    public float countdownPulseScale = 1.25f;

    public void SetText()
    {
        if (tryAgainTextField is not null) LocalizeText.Show(tryAgainTextField, LocKey.OUT_OF_ORBALONS_POPUP_BODY);
    }

    /// <summary>Starts the countdown of <paramref name="timeToComplete"/> seconds: the ring fills, the number counts down and pulses.</summary>
    public void SetUpTimer(float timeToComplete, Action finishFillingCallback)
    {
        // A restart must cancel the earlier sequence first, or two tweens would write to the same
        // ring and number.
        timerTween?.CancelSequence(false, false);
        var sequence = new QRXTweenSequencer();
        timerTween = sequence;
        completeFillCallback = finishFillingCallback;
        completeTime = timeToComplete;
        elapsedTime = 0f;
        if (fillMask is not null) fillMask.fillAmount = 0f;
        // CountdownText rounds up after taking off 0.0001. With 10 s in all, 0 s elapsed gives
        // 9.9999 and shows 10, and 2.5 s elapsed gives 7.4999 and shows 8. The small step keeps
        // float noise such as 7.00005 from showing 8, and time past the end shows 0.
        if (countdownTimerText is not null) countdownTimerText.text = CountdownText(timeToComplete, 0f);
        // The tween's value is used as the fraction done: at v = 0.25 of a 10 s countdown,
        // elapsedTime is 2.5 and the ring is a quarter full. The easing must stay linear for the
        // number to follow real seconds.
        var fill = new QRXGenericTweener((PerformTweenFunction)((v, _) =>
        {
            elapsedTime = completeTime * v;
            if (fillMask is not null) fillMask.fillAmount = v;
            // A step at zero leaves the starting text written above.
            if (elapsedTime > 0f && countdownTimerText is not null) countdownTimerText.text = CountdownText(completeTime, elapsedTime);
        }), timeToComplete, 0f, TweenEasing.Linear, () => completeFillCallback?.Invoke(), PlayStyle.Once);
        sequence.AddTweener(fill);
        if (countdownTimerText is not null)
        {
            var number = countdownTimerText.rectTransform;
            // The base scale is copied once and each step multiplies this copy, so pulses do not
            // build on one another.
            var start = countdownStartScale;
            float peak = countdownPulseScale;
            // Has no completion callback: the fill tween alone decides when the countdown is over.
            var pulse = new QRXGenericTweener((PerformTweenFunction)((v, _) =>
            {
                // The tween holds its own reference to the transform, so it checks it on each step
                // before writing to it.
                if (!number) return;
                // With a peak of 1.25, v = 0.5 gives 1 + 0.25 * 0.5 = 1.125. The clamp keeps the
                // factor between 1 and the peak even if the easing overshoots.
                float k = 1f + (peak - 1f) * Math.Clamp(v, 0f, 1f);
                number.LocalScale = new Vector3(start.X * k, start.Y * k, start.Z);
            }), 0.5f, 0f, TweenEasing.IOSEaseIn, null, PlayStyle.PingPong);
            sequence.AddTweener(pulse);
        }
        sequence.StartSequence();
    }

    /// <summary>The seconds left, rounded up: the full length at the start, 1 during the last second.</summary>
    public static string CountdownText(float complete, float elapsed)
        => ((int)MathF.Ceiling(Math.Max(0f, complete - elapsed) - 1e-4f)).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Moves only with the tween's steps. It still answers after StopTimer, with the time that was
    /// left at the stop.
    /// </summary>
    public float GetRemainingTime() => completeTime - elapsedTime;

    /// <summary>Cancels the countdown without its completion.</summary>
    public void StopTimer()
    {
        // The field is cleared before the cancel, so a second call finds null and does nothing.
        // That lets several closing paths each stop the timer.
        var sequence = timerTween;
        timerTween = null;
        sequence?.CancelSequence(false, false);
    }

    /// <summary>
    /// These three add a listener and do not replace one: a second call with the same action would
    /// run it twice per press. A set without the button is skipped.
    /// </summary>
    public void SetLeftButtonCallback(Action action) => leftButton?.onClick.AddListener(() => action());
    public void SetContinueRVButtonCallback(Action action) => continueRVButton?.onClick.AddListener(() => action());
    public void SetContinueDiamondButtonCallback(Action action) => continueDiamondButton?.onClick.AddListener(() => action());

    /// <summary>The video offer's row; it moves down into the diamond offer's place when that is hidden.</summary>
    public RectTransform? offersRow;

    /// <summary>
    /// Switches the button's parent, so the whole offer row appears and not just the button, then
    /// lifts the video row to make room for it.
    /// </summary>
    public void EnableDiamondContinueButton()
    {
        continueDiamondButton?.transform.Parent?.gameObject.SetActive(true);
        if (offersRow is not null) offersRow.anchoredPosition = new Vector2(0f, LevelContinueScreenController.OffersWithDiamondsY);
    }

    public void DisableDiamondContinueButton()
    {
        continueDiamondButton?.transform.Parent?.gameObject.SetActive(false);
        if (offersRow is not null) offersRow.anchoredPosition = new Vector2(0f, LevelContinueScreenController.OffersAloneY);
    }

    /// <summary>In the diamond-continue bucket: the diamond button usable and bright when affordable, else dimmed and not usable.</summary>
    public void UpdateButtonState(bool canAffordContinue)
    {
        // Outside the bucket, or without a test manager (null is not true), the button, background
        // and price are left untouched.
        if (VTLABTestManager.gameInstance?.IsDiamondContinueBucket() != true) return;
        if (continueDiamondButton is not null) continueDiamondButton.interactable = canAffordContinue;
        if (backgroundImage is not null)
        {
            var c = backgroundImage.color;
            backgroundImage.color = new Color(c.R, c.G, c.B, canAffordContinue ? AvailableAlpha : DisabledAlpha);
        }
        if (DiamondPriceText is not null) DiamondPriceText.color = canAffordContinue ? AvailableTextColor : DisabledTextColor;
    }
}

/// <summary>
/// The continue popup of a failing stage: a ring fills over the countdown while a pulsing number counts the seconds
/// left. The player gives up (the left button, the back key, or the ring filling up), continues by watching a video,
/// or, in the A/B bucket "ContinuesForDiamonds", by paying diamonds.
/// </summary>
public class LevelContinueScreenController : VTLEndStagePopup<LevelContinueScreenElements>, IContinueOfferPopup
{
    /// <summary>A give-up with less than this left counts as the countdown running out (not logged).</summary>
    public const float TimeoutTolerance = 0.1f;
    /// <summary>Heights of the video offer above the panel's bottom, with and without the diamond offer below it.</summary>
    public const float OffersWithDiamondsY = 710f, OffersAloneY = 520f;

    /// <summary>
    /// Belongs to the set now displayed, so it changes with the layout and is null while no set is
    /// displayed.
    /// </summary>
    public CanvasGroup? canvasGroup => currentlyDisplayedElement?.group;
    /// <summary>
    /// Null until SetupButtonActions runs; a press then simply calls nothing. They are read at
    /// press time, so they may be set after Init.
    /// </summary>
    public Action? delOnMapButtonPressed, delOnRVReplayButtonPressed, delOnDiamondReplayButtonPressed;

    /// <summary>
    /// Set by giving up and never cleared. From then on the button handlers, late timers and
    /// autoplay have no effect.
    /// </summary>
    private bool answered;

    /// <summary>
    /// Calls the factory on each read, which is why Init keeps one result in a local.
    /// </summary>
    public static VTLAnimationParameters AnimParams => PlayfieldTuning.CreateAnimationParameters();

    public override void Init(QRXLayout currentLayout, QRXLayout supportedLayouts)
    {
        base.Init(currentLayout, supportedLayouts);
        var anim = AnimParams;
        bool bucket = VTLABTestManager.gameInstance?.IsDiamondContinueBucket() == true;
        // The price falls back to 200 when there is no game logic instance.
        int price = VTLGameLogic.instance?.ContinueDiamondCost ?? 200;
        ForEachLayout(set =>
        {
            set.SetText();
            // Must come before SetUpTimer, which copies the pulse scale when it builds the tween.
            set.countdownPulseScale = anim.continueCountdownAnimationScale;
            // Each set gets its own timer with the same handler; the answered flag lets only the
            // first one to finish count.
            set.SetUpTimer(anim.continuePopupCountdownLength, TimerEnded);
            set.SetLeftButtonCallback(OnLevelNotContinued);
            set.SetContinueRVButtonCallback(OnContinueRVButtonPressed);
            set.SetContinueDiamondButtonCallback(OnContinueDiamondButtonPressed);
            if (set.DiamondPriceText is not null) set.DiamondPriceText.text = price.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (bucket) set.EnableDiamondContinueButton();
            else set.DisableDiamondContinueButton();
        });
        // Sets the first look of the diamond button. Later changes in the balance show only when
        // this is called again.
        UpdateDiamondContinueState();
    }

    /// <summary>
    /// Replaces all three actions together; passing null removes one.
    /// </summary>
    public void SetupButtonActions(Action? argMapPressed, Action? argRVReplayPressed, Action? argDiamondReplayPressed)
    {
        delOnMapButtonPressed = argMapPressed;
        delOnRVReplayButtonPressed = argRVReplayPressed;
        delOnDiamondReplayButtonPressed = argDiamondReplayPressed;
    }

    public void SetCanvasGroupInteractable(bool interactable)
    {
        if (canvasGroup is { } group) group.interactable = interactable;
    }

    /// <summary>
    /// Restarts the full countdown in each set without adding button listeners again. It does not
    /// look at answered, so a countdown started after giving up ends in a handler that returns at
    /// once.
    /// </summary>
    public void ResetTimer()
    {
        int length = AnimParams.continuePopupCountdownLength;
        ForEachLayout(set => set.SetUpTimer(length, TimerEnded));
    }

    public void StopTheTimer() => ForEachLayout(set => set.StopTimer());

    /// <summary>
    /// Asks for affordability once and gives each set the same answer. Without game logic the offer
    /// counts as not affordable.
    /// </summary>
    public void UpdateDiamondContinueState()
    {
        bool canAfford = VTLGameLogic.instance?.CanAffordDiamondContinue() == true;
        ForEachLayout(set => set.UpdateButtonState(canAfford));
    }

    /// <summary>Gives up: logged unless the countdown ran out; the stage is lost and the level-failed popup follows.</summary>
    public void OnLevelNotContinued()
    {
        if (answered) return;
        // Set before the owner's action runs, so a call that comes back in here from that action
        // is stopped above.
        answered = true;
        // Tells a press from a timeout by the time left: 4 s left is logged, while a full ring
        // leaves about 0 and is not. With no displayed set the time counts as 0.
        if ((currentlyDisplayedElement?.GetRemainingTime() ?? 0f) > TimeoutTolerance)
            QRXAnalyticsManager.instance?.LogEvent(new VTLAnalyticEvents.StageContinuePromptClickedClose());
        delOnMapButtonPressed?.Invoke();
        StopTheTimer();
        PlayHook(VTLAudioHooks.instance?.buttonShortTapSound);
        Dismiss();
    }

    /// <summary>
    /// Leaves answered unset and does not dismiss, so the popup stays open and what follows is up
    /// to the owner's action.
    /// </summary>
    public void OnContinueRVButtonPressed()
    {
        if (answered) return;
        // The countdown is stopped after the action, so a ResetTimer call made inside the action
        // would be cancelled by the next line. A restart has to come later.
        delOnRVReplayButtonPressed?.Invoke();
        StopTheTimer();
        PlayHook(VTLAudioHooks.instance?.playButtonSound);
        DetachCrossPromoTray();
    }

    public void OnContinueDiamondButtonPressed()
    {
        if (answered) return;
        delOnDiamondReplayButtonPressed?.Invoke();
        StopTheTimer();
        PlayHook(VTLAudioHooks.instance?.playButtonSound);
        DetachCrossPromoTray();
        // The action may have changed the diamond balance, so the button's state is worked out
        // again.
        UpdateDiamondContinueState();
    }

    /// <summary>
    /// Reaches the give-up path with almost no time left, below TimeoutTolerance, so no close click
    /// is logged.
    /// </summary>
    public void TimerEnded() => OnLevelNotContinued();

    public void TryToLose() => OnLevelNotContinued();

    /// <summary>
    /// Waits until the popup is shown, whereas TryToLose works at any time.
    /// </summary>
    public void TryToContinue()
    {
        if (shown) OnContinueRVButtonPressed();
    }

    public void Dismiss(Action? onDismissed = null) => DismissWithMotion(onDismissed);

    /// <summary>The back key gives up.</summary>
    public override bool HandleBackButtonPressed()
    {
        OnLevelNotContinued();
        // Reported as handled even when the popup was already answered.
        return true;
    }

    /// <summary>
    /// A timer left running would give up on behalf of a popup that has gone. OnDestroy does the
    /// same for a popup destroyed without being dismissed.
    /// </summary>
    public override void ViewWasDismissed() => StopTheTimer();

    protected override void OnDestroy()
    {
        StopTheTimer();
        base.OnDestroy();
    }


    /// <summary>The built-in player continues by video at the stage's first offer and gives up at any later one.</summary>
    public override bool AutoplayAnswer()
    {
        // False means that no answer was given. A missing canvas group does not block, only one
        // that is switched off.
        if (!shown || answered || canvasGroup is { interactable: false }) return false;
        // Goes through onClick so that it takes the same path as a tap. A missing stage state
        // counts as no continues used, and a set without a video button falls through to giving
        // up.
        if ((StageController.State?.continuesUsed ?? 0) == 0 && currentlyDisplayedElement?.continueRVButton is { } rv) rv.onClick.Invoke();
        else currentlyDisplayedElement?.leftButton?.onClick.Invoke();
        return true;
    }

    // ----- the template -----

    public static GameObject BuildElements(string variant)
    {
        const float height = 2350f;
        var face = VTLEndStageLayout.Frame<LevelContinueScreenElements>("LevelContinueElements" + variant, height, out var set, withDisplays: false);
        // Ribbon face and shadow colour by variant; any name other than the two tested gets the
        // orange pair.
        var (ribbon, ribbonShadow) = variant == "Challenge" ? (VTLEndStageArt.Danger, Color.FromBytes(150, 30, 40))
            : variant == "Picture" ? (Color.FromBytes(236, 92, 200), Color.FromBytes(140, 40, 120))
            : (Color.FromBytes(255, 128, 48), Color.FromBytes(170, 70, 16));
        LocalizeText.Attach(VTLEndStageLayout.Ribbon(face, "Ribbon", height, ribbon, ribbonShadow), LocKey.VTL_CONTINUE_TITLE);

        // The countdown: a dark disc, the segment ring round it, the pulsing number in the middle.
        var clock = UIObjects.CreateRect("Clock", face, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -720f), new Vector2(760f, 760f));
        VTLEndStageArt.Icon(clock, "Glow", ProceduralTextures.Circle(128), new Color(1f, 0.45f, 0.2f, 0.18f), new Vector2(820f, 820f), Vector2.Zero);
        VTLEndStageArt.Icon(clock, "Disc", ProceduralTextures.Circle(128), VTLTheme.PanelInset, new Vector2(600f, 600f), Vector2.Zero);
        set.fillMask = VTLCountdownRing.Build(clock, 330f, 70f);
        var number = VTLTheme.Label(clock, "Countdown", VTLTextStyle.Number);
        // Both anchors sit at the centre, so sizeDelta is the label's real size and does not
        // depend on the clock's.
        number.rectTransform.anchorMin = number.rectTransform.anchorMax = new Vector2(0.5f, 0.5f);
        number.rectTransform.sizeDelta = new Vector2(460f, 400f);
        number.rectTransform.anchoredPosition = Vector2.Zero;
        number.fontSize = 300;
        number.color = Color.White;
        set.countdownTimerText = number;

        var body = VTLTheme.Label(face, "Body", VTLTextStyle.Body);
        body.rectTransform.anchorMin = new Vector2(0f, 1f);
        body.rectTransform.anchorMax = new Vector2(1f, 1f);
        // The anchors span the panel's width, so a negative width means 160 units narrower than
        // the panel.
        body.rectTransform.sizeDelta = new Vector2(-160f, 260f);
        body.rectTransform.anchoredPosition = new Vector2(0f, -1260f);
        body.fontSize = 80;
        body.Fit();
        set.tryAgainTextField = body;

        // Video continue (the big one), the diamond offer beside it when in the bucket, give up below.
        var offers = UIObjects.CreateRect("Offers", face, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, OffersWithDiamondsY), new Vector2(1500f, 280f));
        set.offersRow = offers;
        var video = VTLEndStageLayout.IconButton(offers, "ContinueRV", VTLButtonStyle.Primary, VTLEndStageArt.Play, Color.White, new Vector2(1500f, 280f), Vector2.Zero, new Vector2(0.5f, 0.5f));
        LocalizeText.Attach(video.label!, LocKey.HNZ_CONTINUE);
        set.continueRVButton = video;

        var diamondOffer = UIObjects.CreateRect("DiamondOffer", face, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 410f), new Vector2(1500f, 240f));
        var diamond = VTLEndStageLayout.IconButton(diamondOffer, "ContinueDiamond", VTLButtonStyle.Premium, VTLRewardIcons.Get(VTLRewardIcons.Diamond), Color.White, new Vector2(1500f, 240f), Vector2.Zero, new Vector2(0.5f, 0.5f));
        set.continueDiamondButton = diamond;
        // The button's own label serves as the price. Init writes the number, so no localized text
        // is attached here.
        set.DiamondPriceText = diamond.label;
        // Gives null if the target graphic is not an Image; UpdateButtonState then skips the
        // dimming.
        set.backgroundImage = diamond.targetGraphic as Image;
        // Replaces the white default, so a price that is too high shows at 60% alpha.
        set.DisabledTextColor = new Color(1f, 1f, 1f, 0.6f);

        var giveUp = VTLTheme.Button(face, "GiveUp", VTLButtonStyle.Secondary, new Vector2(900f, 190f), new Vector2(0f, 150f), new Vector2(0.5f, 0f));
        LocalizeText.Attach(giveUp.label!, LocKey.HNZ_FORFEIT);
        giveUp.label!.fontSize = 90;
        set.leftButton = giveUp;
        return set.gameObject;
    }
}
