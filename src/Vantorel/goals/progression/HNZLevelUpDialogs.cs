/*
 * Holds two popups, each built as a controller that passes data and callbacks to one element set
 * per layout. The level-up controller loads the level and reward into its sets, and after a short
 * countdown triggers the bar's title refresh and sounds; its done button and back key run one
 * stored callback. The gender controller wires its sets in Init and forwards a pick to its
 * callback before dismissing itself. Both destroy their object in ViewWasDismissed, so per-showing
 * state such as countdown, blocker and callbacks lives on the instance.
 */
using System.Globalization;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.Goals;

/// <summary>One layout of the level-up dialog: the level texts, the reward picture and line, and the celebration of significant levels.</summary>
public class HNZLevelUpElements : QRXMultiLayoutElementBase
{
    public Text? txtLevel, txtLevelShadow, txtReward;
    public Image? customRewardImage, defaultRewardImage;
    public Transform? levelTextParent, graphicParent;
    public bool reorderContentsForImageType;
    public GameObject? significantLevelObject;
    public float significantLevelAnimationLength = 7f;
    public Button? doneButton;
    [NonSerialized] public Action? onCloseCallback;
    /// <summary>
    /// Guards the done button's listener, because LoadData may run more than once on the same set.
    /// </summary>
    private bool wired;

    public void LoadData(uint levelEarned, bool isSignificantLevel, Texture2D? texture, string? rewardText)
    {
        OverrideLevelText(levelEarned, LocKey.HNZ_YOUVE_REACHED_LEVEL_X);
        // A texture selects the custom picture and hides the default one; null does the reverse,
        // so the two pictures are not shown together.
        bool custom = texture is not null;
        if (customRewardImage)
        {
            customRewardImage!.gameObject.SetActive(custom);
            if (custom) customRewardImage.sprite = Sprite.Create(texture!);
        }
        defaultRewardImage?.gameObject.SetActive(!custom);
        if (txtReward)
        {
            txtReward!.text = rewardText ?? "";
            // A null or empty reward line hides the text object instead of leaving an empty row
            // active.
            txtReward.gameObject.SetActive(!string.IsNullOrEmpty(rewardText));
        }
        // Sibling order sets the layout order: with a custom picture the reward line goes first
        // and the level text last, otherwise the graphic goes first and the reward line last.
        // Without txtReward the order stays as it was set up.
        if (reorderContentsForImageType && txtReward)
        {
            if (custom)
            {
                txtReward!.transform.SetAsFirstSibling();
                levelTextParent?.SetAsLastSibling();
            }
            else
            {
                graphicParent?.SetAsFirstSibling();
                txtReward!.transform.SetAsLastSibling();
            }
        }
        if (isSignificantLevel)
        {
            // The limiter's timer is restarted with the celebration's length. That length does not
            // hide significantLevelObject; StopSignificantLevelCelebration or a LoadData for an
            // ordinary level does.
            QRXAppManager.instance?.frameRateLimiter?.ResetTimer(significantLevelAnimationLength);
            significantLevelObject?.SetActive(true);
        }
        else significantLevelObject?.SetActive(false);
        if (!wired && doneButton)
        {
            doneButton!.onClick.AddListener(HandleDoneButtonCallback);
            wired = true;
        }
    }

    /// <summary>
    /// LoadData writes the standard text through this method, so a different text has to be set
    /// after LoadData or it is overwritten.
    /// </summary>
    public void OverrideLevelText(uint levelEarned, LocKey text)
    {
        string s = text.Format(levelEarned.ToString(CultureInfo.InvariantCulture));
        if (txtLevel) txtLevel!.text = s;
        if (txtLevelShadow) txtLevelShadow!.text = s;
    }

    public void StopSignificantLevelCelebration() => significantLevelObject?.SetActive(false);
    public void SetCloseCallback(Action? callback) => onCloseCallback = callback;
    /// <summary>
    /// Reads onCloseCallback at the moment of the press, so SetCloseCallback can change the target
    /// without touching the listener.
    /// </summary>
    public void HandleDoneButtonCallback() => onCloseCallback?.Invoke();
}

/// <summary>
/// The framework's level-up dialog: the new level, an optional reward picture and line, a celebration on every
/// significant level, and shortly after it shows the bar's title refresh with the level-up sound. Made for one
/// showing and destroyed when dismissed; the done button and the back key both close it.
/// </summary>
public class HNZLevelUpController : QRXMultiLayoutUI<HNZLevelUpElements>, QRXIPopup, QRXIDimmableView
{
    public float delayBeforeAutoProgressionRefresh = 0.6f;
    /// <summary>
    /// Non-null while the refresh is pending; both its completion and a dismissal set it back to
    /// null.
    /// </summary>
    public QRXCountdownTimer? countdownNewTitle { get; private set; }
    private Action? handleDismissedCallback;
    private Texture2D? rewardTexture;
    private Func<bool>? blocker;

    public bool onlyDimTablet => false;
    public bool clickingDimmerDismissesView => false;
    public void ViewDismissedByClickingDimmer() { }

    private static HNZAudioHooks? hooks => HNZAudioManager.hnzInstance?.hnzAudioHooks;

    public void SetData(uint argLevelEarned, Texture2D? argRewardTexture, string? argRewardText, Action? argDoneCallback)
    {
        // A missing manager gives null, which does not equal true, so the level then counts as
        // ordinary.
        bool significant = HNZProgressionManager.instance?.GetIsOnSignificantLevel(argLevelEarned) == true;
        rewardTexture = argRewardTexture;
        ForEachLayout(set =>
        {
            set.LoadData(argLevelEarned, significant, argRewardTexture, argRewardText);
            set.SetCloseCallback(HandleClose);
        });
        handleDismissedCallback = argDoneCallback;
    }

    public void OverrideLevelText(uint argLevelEarned, LocKey argLevelUpText) => ForEachLayout(set => set.OverrideLevelText(argLevelEarned, argLevelUpText));

    /// <summary>
    /// Ends the visual celebration once the title list opens; HNZLevelUpAnimationSequence hooks
    /// this to the bar's title list callback.
    /// </summary>
    public void TitleListShown() => ForEachLayout(set => set.StopSignificantLevelCelebration());

    private void HandleClose() => handleDismissedCallback?.Invoke();

    public void ViewWillBeShown()
    {
        // The delegate yields this component's own truth value, and keeping it lets
        // ViewWasDismissed hand the same one back for removal.
        blocker ??= () => this;
        QRXAppManager.instance?.frameRateLimiter?.AddFrameRateLimiterBlocker(blocker);
    }

    public void ViewWasShown()
    {
        countdownNewTitle = new QRXCountdownTimer(delayBeforeAutoProgressionRefresh, _ =>
        {
            countdownNewTitle = null;
            // The bar's title refresh waits for the countdown, so with the default delay it comes
            // 0.6 after the dialog is shown, together with the level-up sound.
            HNZStandardUIManager.hnzInstance?.ShowProgressionAutomaticTitle();
            PlaySound(hooks?.progressionLevelUpPopup);
            if (HNZProgressionManager.instance is { } m && m.GetIsOnSignificantLevel(m.playerLevel)) PlaySound(hooks?.progressionLevelUpPopupCelebration);
        });
        // Exactly one driver advances the countdown: the timer manager if present, otherwise
        // DoUpdate after this Start.
        if (QRXTimerManager.instance is { } timers) timers.StartTimer(countdownNewTitle);
        else countdownNewTitle.Start();
    }

    /// <summary>Advances the refresh countdown when no timer manager does.</summary>
    public override void DoUpdate(QRXTimeVals argDeltaTime)
    {
        if (countdownNewTitle is { } c && QRXTimerManager.instance is null) c.DoUpdate(argDeltaTime);
    }

    public void ViewWillBeDismissed()
    {
        // Stopping here keeps a pending refresh and its sounds from firing after a quick close.
        countdownNewTitle?.Stop();
        countdownNewTitle = null;
    }

    public void ViewWasDismissed()
    {
        if (blocker is not null) QRXAppManager.instance?.frameRateLimiter?.RemoveFrameRateLimiterBlocker(blocker);
        rewardTexture = null;
        if (this && gameObject) Destroy(gameObject);
    }

    public bool HandleBackButtonPressed()
    {
        // Takes the same path as the done button, and returning true marks the key as consumed.
        HandleClose();
        return true;
    }

    public QRXPresentationParams? GetPresentationParams() => currentlyDisplayedElement?.GetPresentationParams();
    public Transform? GetPresentationTarget() => currentlyDisplayedElement?.GetPresentationTarget();

    private static void PlaySound(HNZAudioHook? hook)
    {
        if (hook is not null) QRXAudioManager.instance?.PlayAudioHook(hook);
    }
}

/// <summary>One layout of the gender picker: a text and a picture button for each form.</summary>
public class HNZGenderPickerElements : QRXMultiLayoutElementBase
{
    public QRXTextButton? buttonFemale, buttonImageFemale, buttonMale, buttonImageMale;
    public LocKey defaultLocKeyFemale = LocKey.HNZ_PROGRESSION_FEMALE, defaultLocKeyMale = LocKey.HNZ_PROGRESSION_MALE;
    [NonSerialized] public Action<QRXGender>? genderPicked;

    public void Init()
    {
        // The text and image buttons of a gender share one handler. Listeners are added on each
        // call, so Init belongs once in a set's life.
        Wire(buttonFemale, nameof(buttonFemale), GenderFemalePicked);
        Wire(buttonMale, nameof(buttonMale), GenderMalePicked);
        Wire(buttonImageFemale, nameof(buttonImageFemale), GenderFemalePicked);
        Wire(buttonImageMale, nameof(buttonImageMale), GenderMalePicked);
        SetButtonFemaleText(new LocString(defaultLocKeyFemale));
        SetButtonMaleText(new LocString(defaultLocKeyMale));
    }

    private static void Wire(QRXTextButton? button, string name, Action pick)
    {
        if (!button)
        {
            // Logs the missing field by name and carries on, so one absent button does not stop
            // the others from being wired.
            QRXLogger.LogError($"[HNZGenderPickerElements]: Reference to {name} Is Missing!");
            return;
        }
        button!.onClick.AddListener(pick);
    }

    public void SetButtonFemaleText(LocString text) => SetButtonText(buttonFemale, text);
    public void SetButtonMaleText(LocString text) => SetButtonText(buttonMale, text);

    /// <summary>
    /// Does nothing unless button, label and text are all present, so callers may pass a missing
    /// button.
    /// </summary>
    public static void SetButtonText(QRXTextButton? button, LocString? text)
    {
        if (button && button!.label && text is not null) button.label!.text = text.Get();
    }

    public void GenderFemalePicked() => genderPicked?.Invoke(QRXGender.Female);
    public void GenderMalePicked() => genderPicked?.Invoke(QRXGender.Male);
}

/// <summary>The one-time question which form, female or male, the title names take (its buttons name the two forms of the title just earned).</summary>
public class HNZGenderPickerController : QRXMultiLayoutUI<HNZGenderPickerElements>, QRXIPopup, QRXIDimmableView
{
    [NonSerialized] public Action<QRXGender>? genderPickedCallback;

    public bool onlyDimTablet => false;
    public bool clickingDimmerDismissesView => false;
    public void ViewDismissedByClickingDimmer() { }

    public override void Init(QRXLayout currentLayout, QRXLayout supportedLayouts)
    {
        base.Init(currentLayout, supportedLayouts);
        var m = HNZProgressionManager.instance;
        // The title is looked up once for the player's current level and shared by the layouts;
        // without a manager or title it is null.
        var newest = m?.GetNewestTitleForLevel(m.playerLevel);
        ForEachLayout(set =>
        {
            set.genderPicked = HandleGenderPicked;
            // Must precede the title texts, since the set's Init writes the generic female and
            // male labels over whatever is there.
            set.Init();
            if (newest is null) return;
            set.SetButtonFemaleText(newest.femaleTitleId);
            set.SetButtonMaleText(newest.maleTitleId);
        });
    }

    public void SetGenderPickedCallback(Action<QRXGender>? callback) => genderPickedCallback = callback;

    public void HandleGenderPicked(QRXGender gender)
    {
        // The owner learns the choice before the view goes. If it dismisses the picker itself, the
        // displayed check prevents a second DismissView.
        genderPickedCallback?.Invoke(gender);
        if (QRXUIManager.instance is { } ui && ui.IsViewDisplayed(this)) ui.DismissView(this);
    }

    public void ViewWillBeShown() { }
    public void ViewWasShown() { }
    public void ViewWillBeDismissed() { }

    public void ViewWasDismissed()
    {
        if (this && gameObject) Destroy(gameObject);
    }

    /// <summary>Consumed and ignored: only a pick closes the picker.</summary>
    public bool HandleBackButtonPressed() => true;

    public QRXPresentationParams? GetPresentationParams() => currentlyDisplayedElement?.GetPresentationParams();
    public Transform? GetPresentationTarget() => currentlyDisplayedElement?.GetPresentationTarget();
}
