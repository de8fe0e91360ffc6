/*
 * Shows the result of a lost stage and leads the player on to a replay or the stage-select screen.
 * Init takes one snapshot of the latest stage results and fills the element set of each layout
 * from it. When the entrance ends, the controller starts the award flights and tracks them with
 * two flags, which feed sequencePlaying. DoUpdate keeps the buttons in step with the UI manager's
 * input block. Whichever exit comes first sets the left flag, and the others then do nothing.
 */
using System.Globalization;
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel;

/// <summary>The level-failed popup's element set.</summary>
public class LevelFailedScreenElements : VTLEndStageElements
{
    /// <summary>The earned texts' format: a blank after the plus sign.</summary>
    public const string EARNED_FORMAT = "+ {0}";

    public Text? levelTextField, failTextField;
    public Button? mapButton, replayButton, xButton;
    /// <summary>
    /// Holds replay and map together, so one alpha dims both.
    /// </summary>
    public CanvasGroup? buttonGroup;
    public float buttonGroupDisabledAlpha = 0.5f;
    /// <summary>
    /// The order matters: SetFilledStarAmount fills from index 0, which BuildElements places on the
    /// left.
    /// </summary>
    public List<Image> filledStarImages = new();
    /// <summary>
    /// Where the awards take off from. If either is missing, no flight is played at all.
    /// </summary>
    public RectTransform? diamondParticleStartPos, xpParticlesStartPos;
    public Text? diamondsEarnedText, xpEarnedText;

    public void SetLevelText(LocText text)
    {
        if (levelTextField is not null) LocalizeText.Show(levelTextField, text);
    }

    /// <summary>
    /// Enables the images whose index is below the count: 2 lights the first two of three, 0 or
    /// less lights none, and a count above the list's size lights them all.
    /// </summary>
    public void SetFilledStarAmount(int stars)
    {
        for (int i = 0; i < filledStarImages.Count; i++)
            if (filledStarImages[i]) filledStarImages[i].enabled = i < stars;
    }

    /// <summary>
    /// An amount of 12 gives "+ 12", formatted the same in each language.
    /// </summary>
    public void SetDiamondsEarnedText(int amount)
    {
        if (diamondsEarnedText is not null) diamondsEarnedText.text = string.Format(CultureInfo.InvariantCulture, EARNED_FORMAT, amount);
    }

    public void SetXPEarnedText(int amount)
    {
        if (xpEarnedText is not null) LocalizeText.Show(xpEarnedText, new LocText(LocKey.HNZ_ADD_XP, amount));
    }

    /// <summary>
    /// Leaves the close button out, which is what keeps it usable while awards are flying.
    /// </summary>
    public void SetButtonsInteractable(bool interactable)
    {
        if (replayButton is not null) replayButton.interactable = interactable;
        if (mapButton is not null) mapButton.interactable = interactable;
        if (buttonGroup is not null) buttonGroup.alpha = interactable ? 1f : buttonGroupDisabledAlpha;
    }
}

/// <summary>
/// The popup of a lost stage: it names the stage, shows no stars, the diamonds found and the experience earned,
/// flies both into their displays and then offers a replay or the way back to the stage-select screen. Replay, map
/// and the back key wait until the flights (and the experience bar) are over; the close button always works.
/// </summary>
public class LevelFailedScreenController : VTLEndStagePopup<LevelFailedScreenElements>, ISequencedPopup
{
    /// <summary>
    /// Supplied through SetupButtonActions. While one is null, its button still plays its sound,
    /// logs and dismisses.
    /// </summary>
    public Action? delOnExitButtonPressed, delOnMapButtonPressed, delOnReplayButtonPressed;
    public bool isChallengeLevel;
    /// <summary>
    /// Read once in Init. It stays null without game logic, and stars, diamonds and experience then
    /// count as 0.
    /// </summary>
    public StageResults? stageResults { get; private set; }
    /// <summary>
    /// Raised when the entrance ends and lowered as each award arrives. A flag left up would keep
    /// sequencePlaying true.
    /// </summary>
    public bool awardingXP, awardingDiamonds;

    /// <summary>Awards are flying, the experience bar moves, or the popup is not fully shown yet.</summary>
    public bool sequencePlaying => awardingXP || awardingDiamonds || VTLProgressionManager.gameInstance?.AnimationPlaying() == true || !shown;

    /// <summary>
    /// Both only ever go from false to true: one popup plays its awards once and is left once.
    /// </summary>
    private bool flightsStarted, left;

    public override void Init(QRXLayout currentLayout, QRXLayout supportedLayouts)
    {
        base.Init(currentLayout, supportedLayouts);
        stageResults = VTLGameLogic.instance?.mostRecentStageResults;
        var name = VTLGameLogic.CurrentStageNameText;
        int xp = stageResults?.xpEarned ?? 0;
        ForEachLayout(set =>
        {
            set.SetLevelText(name);
            // The buttons of each layout share these handlers, so the guards inside them hold
            // across layouts.
            set.mapButton?.onClick.AddListener(OnMapButtonPressed);
            set.replayButton?.onClick.AddListener(OnReplayButtonPressed);
            set.xButton?.onClick.AddListener(OnXButtonPressed);
            // CHAPTER METER: the chapter star meter (of the stage-select screen's widgets) refreshes here once it exists.
            set.SetFilledStarAmount(stageResults?.starsEarned ?? 0);
            set.SetDiamondsEarnedText(stageResults?.diamondsFound ?? 0);
            set.SetXPEarnedText(xp);
            set.PrepareDisplaysForAwards();
        });
        // Gives the buttons their state now, without waiting for the first update.
        UpdateButtonState();
    }

    public void SetupButtonActions(Action? argExitPressed, Action? argMapPressed, Action? argReplayPressed)
    {
        delOnExitButtonPressed = argExitPressed;
        delOnMapButtonPressed = argMapPressed;
        delOnReplayButtonPressed = argReplayPressed;
    }

    public void SetIsChallengeLevel(bool flag) => isChallengeLevel = flag;

    public override void DoUpdate(QRXTimeVals argDeltaTime)
    {
        base.DoUpdate(argDeltaTime);
        // Checked on each update, because nothing in this class is told when the input block is
        // lifted.
        UpdateButtonState();
    }

    /// <summary>
    /// Without a UI manager the comparison is null == false, which is false, so replay, map and
    /// back stay blocked.
    /// </summary>
    private bool inputAllowed => VTLUIManager.gameInstance?.IsFailScreenInputBlocked() == false;

    private void UpdateButtonState()
    {
        // Read once so that each layout gets the same answer.
        bool allowed = inputAllowed;
        ForEachLayout(set => set.SetButtonsInteractable(allowed));
    }

    public override void ViewWillBeShown()
    {
        base.ViewWillBeShown();
        VTLAudioHooks.instance?.levelFailedPopupAppearSounds.PlayNextRandom();
    }

    /// <summary>Once fully shown, the diamonds and the experience fly together.</summary>
    protected override void OnEntranceEnded()
    {
        // A repeated call must not play the awards a second time.
        if (flightsStarted) return;
        flightsStarted = true;
        var ui = VTLUIManager.gameInstance;
        var set = currentlyDisplayedElement;
        int diamonds = stageResults?.diamondsFound ?? 0;
        int xp = stageResults?.xpEarned ?? 0;
        // With no diamonds found there is nothing to wait for. The experience flag goes up even
        // for 0 and relies on its callback to come down.
        awardingDiamonds = diamonds > 0;
        awardingXP = true;
        // With no manager or start point no flight can report its end, so the arrival steps run
        // here directly and both flags come down.
        if (ui is null || set?.diamondParticleStartPos is null || set.xpParticlesStartPos is null)
        {
            OnDiamondsArrived();
            awardingXP = false;
            return;
        }
        // Both flags are set before either flight starts, so a callback that ran at once would not
        // be overwritten.
        ui.PlayEndStageDiamondFlight(set.diamondParticleStartPos, diamonds, OnDiamondsArrived);
        ui.PlayEndStageExperienceFlight(set.xpParticlesStartPos, xp, () => awardingXP = false);
    }

    /// <summary>The found diamonds were credited when the stage was recorded: the displays only catch up.</summary>
    private void OnDiamondsArrived()
    {
        awardingDiamonds = false;
        // Adds nothing to the wallet; adding the diamonds here would count them twice.
        ForEachLayout(_ => VTLGameLogic.instance?.diamondWallet.RefreshCurrencyDisplay());
    }

    public void OnReplayButtonPressed()
    {
        // The input block is tested here as well as on the button, since autoplay, the back key
        // and the TryTo methods call the handlers directly.
        if (!inputAllowed || left) return;
        // Set before the action runs, so that another exit triggered from inside it is ignored.
        left = true;
        delOnReplayButtonPressed?.Invoke();
        Play(VTLAudioHooks.instance?.playButtonSound);
        QRXAnalyticsManager.instance?.LogEvent(new VTLAnalyticEvents.PopupClicked("Level Failed", "Replay"));
        Dismiss();
    }

    public void OnMapButtonPressed()
    {
        if (!inputAllowed || left) return;
        left = true;
        delOnMapButtonPressed?.Invoke();
        Play(VTLAudioHooks.instance?.buttonShortTapSound);
        // The map exit logs two events: its own home click, then the general popup click that
        // replay and exit log too.
        QRXAnalyticsManager.instance?.LogEvent(new VTLAnalyticEvents.StageRetryPromptClickedHome());
        QRXAnalyticsManager.instance?.LogEvent(new VTLAnalyticEvents.PopupClicked("Level Failed", "Saga Map"));
        Dismiss();
    }

    /// <summary>
    /// Waits for input and runs the owner's exit action, unlike OnXButtonPressed, which does
    /// neither.
    /// </summary>
    public void OnExitButtonPressed()
    {
        if (!inputAllowed || left) return;
        left = true;
        delOnExitButtonPressed?.Invoke();
        Play(VTLAudioHooks.instance?.buttonShortTapSound);
        QRXAnalyticsManager.instance?.LogEvent(new VTLAnalyticEvents.PopupClicked("Level Failed", "Close"));
        Dismiss();
    }

    /// <summary>At any time: back to the stage-select screen.</summary>
    public void OnXButtonPressed()
    {
        if (left) return;
        left = true;
        // Asks the screen controller directly and not through an owner's action, so it works even
        // if SetupButtonActions was never called.
        VTLGameLogic.instance?.screenController?.TransitionToStageSelectScreen(true, null);
        Dismiss();
    }

    public void TryToReplay()
    {
        if (inputAllowed) OnReplayButtonPressed();
    }

    public void TryToQuit()
    {
        if (inputAllowed) OnMapButtonPressed();
    }

    /// <summary>
    /// Does not test the left flag itself; the exit handlers set it before they call this.
    /// </summary>
    public void Dismiss()
    {
        VTLAudioHooks.instance?.levelFailedPopupDismissSounds.PlayNextRandom();
        DismissWithMotion();
    }

    /// <summary>When input is allowed the back key goes to the map; it is always reported as handled.</summary>
    public override bool HandleBackButtonPressed()
    {
        if (inputAllowed) OnMapButtonPressed();
        // True even while input is blocked, so the key press is swallowed and not passed on.
        return true;
    }

    private static void Play(HNZAudioHook? hook)
    {
        // A null hook, as when the audio hooks instance is missing, means no sound and no error.
        if (hook is not null) QRXAudioManager.instance?.PlayAudioHook(hook, null, 0f, 1);
    }

    /// <summary>The built-in player replays the level once the awards are over.</summary>
    public override bool AutoplayAnswer()
    {
        // False reports that nothing was done, either because input is still blocked or because
        // the popup has already been left.
        if (!inputAllowed || left) return false;
        OnReplayButtonPressed();
        return true;
    }

    // ----- the template -----

    public static GameObject BuildElements(string variant)
    {
        const float height = 2250f;
        var face = VTLEndStageLayout.Frame<LevelFailedScreenElements>("LevelFailedElements" + variant, height, out var set);
        var (ribbon, ribbonShadow) = variant == "Challenge" ? (VTLEndStageArt.Danger, Color.FromBytes(150, 30, 40))
            : variant == "Picture" ? (Color.FromBytes(236, 92, 200), Color.FromBytes(140, 40, 120))
            : (VTLTheme.SecondaryFace, VTLTheme.SecondaryShadow);
        // The ribbon's text is the stage name, which Init fills in.
        set.levelTextField = VTLEndStageLayout.Ribbon(face, "Ribbon", height, ribbon, ribbonShadow);
        set.xButton = VTLEndStageLayout.CloseButton(face);

        var fail = VTLTheme.Label(face, "FailText", VTLTextStyle.Title);
        fail.rectTransform.anchorMin = new Vector2(0f, 1f);
        fail.rectTransform.anchorMax = new Vector2(1f, 1f);
        // Stretched between the side anchors, so -160 makes the text that much narrower than the
        // panel.
        fail.rectTransform.sizeDelta = new Vector2(-160f, 220f);
        fail.rectTransform.anchoredPosition = new Vector2(0f, -360f);
        fail.color = Color.FromBytes(255, 150, 120);
        fail.Fit(70);
        LocalizeText.Attach(fail, LocKey.VTL_LEVEL_FAIL);
        set.failTextField = fail;

        // Three star slots, all empty on a loss.
        for (int i = 0; i < 3; i++)
        {
            // Gives x = -360, 0 and 360 for the three slots, and the next line raises the middle
            // one by 40, to -650.
            float x = (i - 1) * 360f;
            float y = -690f + (i == 1 ? 40f : 0f);
            var slot = VTLEndStageArt.Icon(face, "StarSlot" + i, VTLSelectArt.StarEmpty, Color.White, new Vector2(300f, 300f), new Vector2(x, y), new Vector2(0.5f, 1f));
            var filled = VTLEndStageArt.Icon(slot.rectTransform, "Filled", VTLSelectArt.Star, Color.White, new Vector2(280f, 280f), Vector2.Zero);
            // Starts hidden over its empty slot until SetFilledStarAmount enables it.
            filled.enabled = false;
            set.filledStarImages.Add(filled);
        }

        // The two wells mirror each other at x = -400 and 400. Each hands back a transform that
        // becomes the start of its award flight.
        set.diamondsEarnedText = VTLEndStageLayout.RewardWell(face, "Diamonds", VTLRewardIcons.Get(VTLRewardIcons.Diamond), Color.White, new Vector2(-400f, -80f), new Vector2(700f, 260f), out var gem);
        set.diamondParticleStartPos = gem;
        set.xpEarnedText = VTLEndStageLayout.RewardWell(face, "Experience", VTLRewardIcons.Get(VTLRewardIcons.XPStar), Color.White, new Vector2(400f, -80f), new Vector2(700f, 260f), out var xp);
        set.xpParticlesStartPos = xp;

        var buttons = UIObjects.CreateRect("Buttons", face, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 380f), new Vector2(1500f, 560f));
        // Sits on the parent of replay and map only. The close button hangs on the panel itself
        // and so is never dimmed with them.
        set.buttonGroup = buttons.gameObject.AddComponent<CanvasGroup>();
        var replay = VTLTheme.Button(buttons, "Replay", VTLButtonStyle.Primary, new Vector2(1400f, 270f), new Vector2(0f, 130f), new Vector2(0.5f, 0.5f));
        LocalizeText.Attach(replay.label!, LocKey.HNZ_REPLAY);
        set.replayButton = replay;
        var map = VTLTheme.Button(buttons, "Map", VTLButtonStyle.Secondary, new Vector2(900f, 200f), new Vector2(0f, -170f), new Vector2(0.5f, 0.5f));
        map.label!.fontSize = 90;
        LocalizeText.Attach(map.label!, LocKey.VTL_SETTINGS_MAP);
        set.mapButton = map;
        return set.gameObject;
    }
}
