/*
 * Presents a lost stage on top of a shared outcome popup, which supplies the results, the amounts
 * earned, the award flights and the left flag. What is added here is the content of each layout's
 * element set, the rule for when input is allowed, and the exits. Replay, map and exit all run
 * through Leave, which lets one exit through and fixes the order of action, sound, events and
 * dismissal. The owner should hand over its actions with SetupButtonActions before the player can
 * press a button.
 */
using System.Globalization;
using System.Numerics;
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

/// <summary>The level-failed popup's element set.</summary>
public class LevelFailedScreenElements : VTLStageOutcomeElements
{
    /// <summary>The earned texts' format: a blank after the plus sign.</summary>
    public const string EARNED_FORMAT = "+ {0}";

    public Text? levelTextField, failTextField;
    public Button? mapButton, replayButton;
    public CanvasGroup? buttonGroup;
    public float buttonGroupDisabledAlpha = 0.5f;
    public List<Image> filledStarImages = new();
    /// <summary>
    /// Set by BuildElements from the earned wells and passed to the base class through the two
    /// overrides below.
    /// </summary>
    public RectTransform? diamondParticleStartPos, xpParticlesStartPos;
    public Text? diamondsEarnedText, xpEarnedText;

    /// <summary>
    /// Lets code that knows only the base type find where this popup's awards start. Null when the
    /// template set no position.
    /// </summary>
    public override RectTransform? diamondFlightStart => diamondParticleStartPos;
    public override RectTransform? experienceFlightStart => xpParticlesStartPos;

    public void SetLevelText(LocText text)
    {
        if (levelTextField is not null) LocalizeText.Show(levelTextField, text);
    }

    /// <summary>
    /// Compares each index with the count, so a loss with 0 stars also switches off images that
    /// were enabled before.
    /// </summary>
    public void SetFilledStarAmount(int stars)
    {
        for (int i = 0; i < filledStarImages.Count; i++)
            if (filledStarImages[i]) filledStarImages[i].enabled = i < stars;
    }

    public void SetDiamondsEarnedText(int amount)
    {
        if (diamondsEarnedText is not null) diamondsEarnedText.text = string.Format(CultureInfo.InvariantCulture, EARNED_FORMAT, amount);
    }

    /// <summary>
    /// The amount goes in as an argument of the localized text, so the wording around it follows
    /// the language.
    /// </summary>
    public void SetXPEarnedText(int amount)
    {
        if (xpEarnedText is not null) LocalizeText.Show(xpEarnedText, new LocText(LocKey.HNZ_ADD_XP, amount));
    }

    /// <summary>
    /// Covers replay and map; no other button is switched here. The group's alpha adds the dimmed
    /// look.
    /// </summary>
    public override void SetButtonsInteractable(bool interactable)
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
public class LevelFailedScreenController : VTLStageOutcomePopup<LevelFailedScreenElements>
{
    /// <summary>
    /// May be null: Leave skips a missing action but still finishes the exit.
    /// </summary>
    public Action? delOnExitButtonPressed, delOnMapButtonPressed, delOnReplayButtonPressed;
    public bool isChallengeLevel;

    /// <summary>
    /// Keeps the award flights to one run per popup.
    /// </summary>
    private bool flightsStarted;

    public override void Init(QRXLayout currentLayout, QRXLayout supportedLayouts)
    {
        base.Init(currentLayout, supportedLayouts);
        // Read once, so that each layout shows the same stage name.
        var name = VTLGameLogic.CurrentStageNameText;
        ForEachLayout(set =>
        {
            set.SetLevelText(name);
            set.mapButton?.onClick.AddListener(OnMapButtonPressed);
            set.replayButton?.onClick.AddListener(OnReplayButtonPressed);
            // The meter is optional; a set without one is skipped.
            set.chapterProgressMeter?.RefreshDisplay();
            set.SetFilledStarAmount(stageResults?.starsEarned ?? 0);
            set.SetDiamondsEarnedText(diamondsFound);
            set.SetXPEarnedText(xpEarned);
        });
        // Runs after the sets are filled, so the buttons start out in the right state.
        UpdateButtonsState();
    }

    public void SetupButtonActions(Action? argExitPressed, Action? argMapPressed, Action? argReplayPressed)
    {
        delOnExitButtonPressed = argExitPressed;
        delOnMapButtonPressed = argMapPressed;
        delOnReplayButtonPressed = argReplayPressed;
    }

    public void SetIsChallengeLevel(bool flag) => isChallengeLevel = flag;

    /// <summary>
    /// Only a clear "not blocked" from the UI manager allows input; with no manager, replay, map
    /// and back stay off.
    /// </summary>
    protected override bool inputAllowed => VTLUIManager.gameInstance?.IsFailScreenInputBlocked() == false;

    public override void ViewWillBeShown()
    {
        base.ViewWillBeShown();
        VTLAudioHooks.instance?.levelFailedPopupAppearSounds.PlayNextRandom();
    }

    /// <summary>Once fully shown, the diamonds and the experience fly together.</summary>
    protected override void OnEntranceEnded()
    {
        if (flightsStarted) return;
        flightsStarted = true;
        // The experience callback is empty because this popup has nothing of its own to do when
        // the experience arrives.
        StartAwardFlights(OnDiamondsArrived, () => { });
    }

    /// <summary>The found diamonds were credited when the stage was recorded: the displays only catch up.</summary>
    private void OnDiamondsArrived() => ForEachLayout(_ => VTLGameLogic.instance?.diamondWallet.RefreshCurrencyDisplay());

    /// <summary>
    /// The action is read when the button is pressed, so actions set after Init still count.
    /// </summary>
    public void OnReplayButtonPressed() => Leave(delOnReplayButtonPressed, VTLAudioHooks.instance?.playButtonSound, "Replay");

    /// <summary>
    /// The only exit with an event of its own, which is logged ahead of the general click.
    /// </summary>
    public void OnMapButtonPressed() => Leave(delOnMapButtonPressed, VTLAudioHooks.instance?.buttonShortTapSound, "Saga Map", new VTLAnalyticEvents.StageRetryPromptClickedHome());

    public void OnExitButtonPressed() => Leave(delOnExitButtonPressed, VTLAudioHooks.instance?.buttonShortTapSound, "Close");

    /// <summary>Once input is allowed: the button's action, its sound, its events (<paramref name="first"/> before the click), then the exit.</summary>
    private void Leave(Action? action, HNZAudioHook? sound, string option, QRXIAnalyticsEvent? first = null)
    {
        // Holds for callers that skip the button, such as the back key and autoplay, and drops a
        // second press.
        if (!inputAllowed || left) return;
        // Must come before the action, which could otherwise start another exit from inside this
        // one.
        left = true;
        action?.Invoke();
        PlayHook(sound);
        var analytics = QRXAnalyticsManager.instance;
        // The order is kept on purpose: the specific event, then the click that names the chosen
        // option.
        if (first is not null) analytics?.LogEvent(first);
        analytics?.LogEvent(new VTLAnalyticEvents.PopupClicked("Level Failed", option));
        Dismiss();
    }

    public void TryToReplay()
    {
        if (inputAllowed) OnReplayButtonPressed();
    }

    /// <summary>
    /// Quitting means the map exit, with its action and its events, and not OnExitButtonPressed.
    /// </summary>
    public void TryToQuit()
    {
        if (inputAllowed) OnMapButtonPressed();
    }

    /// <summary>
    /// Plays the sound and starts the motion without testing the left flag, so callers must see to
    /// it that it runs once.
    /// </summary>
    public override void Dismiss()
    {
        VTLAudioHooks.instance?.levelFailedPopupDismissSounds.PlayNextRandom();
        DismissWithMotion();
    }

    /// <summary>When input is allowed the back key goes to the map; it is always reported as handled.</summary>
    public override bool HandleBackButtonPressed()
    {
        if (inputAllowed) OnMapButtonPressed();
        // A press during the block is used up here and does not reach anything else.
        return true;
    }

    /// <summary>The built-in player replays the level.</summary>
    protected override void AnswerForAutoplay() => OnReplayButtonPressed();

    // ----- the template -----

    public static GameObject BuildElements(string variant)
    {
        const float height = 2250f;
        // Hands over two pairs of face and shadow colours; the helper picks the ribbon's pair by
        // variant.
        var ribbon = VTLEndStageLayout.RibbonColours(variant, (VTLTheme.SecondaryFace, VTLTheme.SecondaryShadow), (VTLEndStageArt.Danger, Color.FromBytes(150, 30, 40)));
        // Builds the frame, the stage name and the fail text in one call and returns them, so the
        // lines below only colour and store them.
        var face = VTLEndStageLayout.OutcomeFrame<LevelFailedScreenElements>("LevelFailedElements" + variant, height, ribbon, "FailText", LocKey.VTL_LEVEL_FAIL, -360f,
            out var set, out var stageName, out var fail);
        set.levelTextField = stageName;
        fail.color = Color.FromBytes(255, 150, 120);
        set.failTextField = fail;

        // Three star slots, all empty on a loss.
        for (int i = 0; i < 3; i++)
        {
            // The slots stand 360 apart around the centre: -360, 0, 360. The middle one sits at y
            // = -650, 40 above its neighbours.
            float x = (i - 1) * 360f;
            float y = -690f + (i == 1 ? 40f : 0f);
            var slot = VTLEndStageArt.Icon(face, "StarSlot" + i, VTLSelectArt.StarEmpty, Color.White, new Vector2(300f, 300f), new Vector2(x, y), new Vector2(0.5f, 1f));
            var filled = VTLEndStageArt.Icon(slot.rectTransform, "Filled", VTLSelectArt.Star, Color.White, new Vector2(280f, 280f), Vector2.Zero);
            filled.enabled = false;
            // Added from left to right, the order in which SetFilledStarAmount lights them.
            set.filledStarImages.Add(filled);
        }

        set.chapterProgressMeter = VTLEndStageLayout.ChapterMeter(face, -960f);
        (set.diamondsEarnedText, set.diamondParticleStartPos, set.xpEarnedText, set.xpParticlesStartPos) = VTLEndStageLayout.EarnedWells(face, -100f);

        var buttons = UIObjects.CreateRect("Buttons", face, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 380f), new Vector2(1500f, 560f));
        // The group is on the shared parent, so a single alpha fades both buttons created below.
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
