using System.Globalization;
using Vantorel.Ads;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.Services;

/// <summary>What every element set of the user-data-rights views has: the motion of its panel.</summary>
public class HNZUserDataRightsElementsBase : QRXMultiLayoutElementBase
{
    public VTLPopupMotion? motion;

    protected static void SetText(Text? text, string value)
    {
        if (text is not null && text) text.text = value;
    }

    protected static void Wire(Button? button, Action action)
    {
        if (button is null || !button) return;
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(() => action());
    }
}

/// <summary>
/// The shared behaviour of the four user-data-rights views: a dimmer whose click does nothing, the back key consumed
/// and ignored, the panel's entrance and exit motion, and the object destroyed once the view has left the stack.
/// </summary>
public abstract class HNZUserDataRightsViewBase<TElements> : QRXMultiLayoutUI<TElements>, QRXIPopup, QRXIDimmableView
    where TElements : HNZUserDataRightsElementsBase
{
    public bool onlyDimTablet => false;
    public bool clickingDimmerDismissesView => false;
    public override bool ShouldDoSafeAreaDim() => false;
    public void ViewDismissedByClickingDimmer() { }

    /// <summary>Consumed: the back key never leaves these views.</summary>
    public bool HandleBackButtonPressed() => true;

    /// <summary>Leaves the view stack with the panel's exit motion (nothing when it is not up).</summary>
    public virtual void Dismiss()
    {
        if (QRXUIManager.instance is not { } ui || !ui.IsViewDisplayed(this)) return;
        ui.DismissView(this, VTLPopupMotion.ExitTweener(currentlyDisplayedElement?.motion), null, true, true, false);
    }

    public virtual void ViewWillBeShown() => currentlyDisplayedElement?.motion?.PlayEntrance();
    public void ViewWasShown() { }
    public void ViewWillBeDismissed() { }
    public void ViewWasDismissed() { if (this && gameObject) Destroy(gameObject); }
    public QRXPresentationParams? GetPresentationParams() => null;
    public Transform? GetPresentationTarget() => currentlyDisplayedElement?.GetPresentationTarget();
}

// ----- the typed confirmation -----

public class HNZUserDataRightsConfirmationElements : HNZUserDataRightsElementsBase
{
    public Text? titleText, mainText, confirmationCodeTextTop, confirmationCodeTextBottom, confirmDeleteButtonText;
    public InputField? confirmationInputField;
    public Button? confirmCopyButton, confirmDeleteButton, cancelButton;

    [NonSerialized] public string generatedConfirmationCode = "";
    [NonSerialized] public Action? confirmAction, cancelAction;
    [NonSerialized] public HNZUserDataRightsConfirmationController? parentConfirmationController;

    private bool listening;

    public string typedText => confirmationInputField is { } f && f ? f.text : "";

    /// <summary>The word to type: the field takes whole numbers only for a number, and no more characters than the code has.</summary>
    public void SetCode(string code, bool numeric)
    {
        generatedConfirmationCode = code;
        SetText(confirmationCodeTextTop, code);
        SetText(confirmationCodeTextBottom, code);
        if (confirmationInputField is not { } field || !field) return;
        field.contentType = numeric ? InputField.ContentType.IntegerNumber : InputField.ContentType.Standard;
        field.characterLimit = code.Length;
        if (!listening)
        {
            listening = true;
            field.onValueChanged.AddListener(OnInputUpdated);
        }
        UpdateConfirmButtons();
    }

    public void SetTitle(string text) => SetText(titleText, text);
    public void SetMain(string text) => SetText(mainText, text);

    public void ShowConfirmButton(bool delete, string? label)
    {
        var shown = delete ? confirmDeleteButton : confirmCopyButton;
        var hidden = delete ? confirmCopyButton : confirmDeleteButton;
        if (hidden is { } h && h) h.gameObject.SetActive(false);
        if (shown is { } s && s)
        {
            s.gameObject.SetActive(true);
            s.interactable = false;
            Wire(s, () => parentConfirmationController?.OnConfirmationButtonClicked());
        }
        if (delete && label is not null) SetText(confirmDeleteButtonText, label);
    }

    public void WireCancel() => Wire(cancelButton, () => parentConfirmationController?.OnCancelButtonClicked());

    /// <summary>Each change of the typed text: the confirm buttons follow it, and the other layouts get the same text.</summary>
    public void OnInputUpdated(string typed)
    {
        UpdateConfirmButtons();
        parentConfirmationController?.CopyInputToOtherLayouts(this, typed);
    }

    /// <summary>Both confirm buttons are enabled exactly when the typed text is the code, letter case aside.</summary>
    public void UpdateConfirmButtons()
    {
        bool match = generatedConfirmationCode.Length > 0 && string.Equals(typedText, generatedConfirmationCode, StringComparison.OrdinalIgnoreCase);
        if (confirmCopyButton is { } c && c) c.interactable = match;
        if (confirmDeleteButton is { } d && d) d.interactable = match;
    }

    /// <summary>While the keyboard is up the reminder of the word stands above the field, else below it.</summary>
    public void ShowCodeAbove(bool above)
    {
        if (confirmationCodeTextTop is { } top && top) top.gameObject.SetActive(above);
        if (confirmationCodeTextBottom is { } bottom && bottom) bottom.gameObject.SetActive(!above);
    }
}

/// <summary>
/// The typed confirmation: a title, an explanation, the word to type (or an 8-digit number when the caller gives
/// none), the input field and the confirm button that is enabled only while the typed text matches.
/// </summary>
public class HNZUserDataRightsConfirmationController : HNZUserDataRightsViewBase<HNZUserDataRightsConfirmationElements>
{
    public const int CONFIRMATION_CODE_LENGTH = 8;

    public bool useGeneratedCode = true;
    private bool isKeyboardShowing;
    private Action? confirmAction, cancelAction;

    /// <summary>Where a random number is drawn (replaceable for tests).</summary>
    public Func<int, int, int> randomRange = (min, max) => Random.Shared.Next(min, max);

    public void SetTitleText(string text) => ForEachLayout(set => set.SetTitle(text));
    public void SetMainText(string text) => ForEachLayout(set => set.SetMain(text));

    public void SetConfirmationCode(string code)
    {
        useGeneratedCode = false;
        ForEachLayout(set => GiveCode(set, code, false));
    }

    public void SetCopyConfirmButton(Action? action)
    {
        confirmAction = action;
        ForEachLayout(set => { set.parentConfirmationController = this; set.ShowConfirmButton(false, null); });
    }

    public void SetDeleteConfirmButton(string label, Action? action)
    {
        confirmAction = action;
        ForEachLayout(set => { set.parentConfirmationController = this; set.ShowConfirmButton(true, label); });
    }

    public void SetCancelAction(Action? action)
    {
        cancelAction = action;
        ForEachLayout(set => { set.parentConfirmationController = this; set.WireCancel(); });
    }

    /// <summary>A random whole number of <see cref="CONFIRMATION_CODE_LENGTH"/> digits, 10,000,000 to 99,999,999.</summary>
    public string GenerateConfirmationCode() => randomRange(10_000_000, 100_000_000).ToString(CultureInfo.InvariantCulture);

    private void GiveCode(HNZUserDataRightsConfirmationElements set, string code, bool numeric)
    {
        set.parentConfirmationController = this;
        set.confirmAction = confirmAction;
        set.cancelAction = cancelAction;
        set.SetCode(code, numeric);
    }

    public override void ViewWillBeShown()
    {
        if (useGeneratedCode)
        {
            string code = GenerateConfirmationCode();
            ForEachLayout(set => GiveCode(set, code, true));
        }
        ForEachLayout(set => set.parentConfirmationController = this);
        isKeyboardShowing = KeyboardVisible();
        ForEachLayout(set => set.ShowCodeAbove(isKeyboardShowing));
        base.ViewWillBeShown();
    }

    /// <summary>The on-screen keyboard where the device has one; on a desktop its stand-in is the focus of the input field.</summary>
    private bool KeyboardVisible()
    {
        if (TouchScreenKeyboard.isSupported) return TouchScreenKeyboard.visible;
        foreach (var set in instancedLayouts)
            if (set && set.confirmationInputField is { } field && field && field.isFocused) return true;
        return false;
    }

    public override void DoUpdate(QRXTimeVals argDeltaTime)
    {
        base.DoUpdate(argDeltaTime);
        bool visible = KeyboardVisible();
        if (visible == isKeyboardShowing) return;
        isKeyboardShowing = visible;
        ForEachLayout(set => set.ShowCodeAbove(visible));
    }

    /// <summary>A layout's text changed: every other layout gets it too, with the same test.</summary>
    public void CopyInputToOtherLayouts(HNZUserDataRightsConfirmationElements source, string typed)
    {
        foreach (var set in instancedLayouts)
        {
            if (!set || ReferenceEquals(set, source)) continue;
            set.confirmationInputField?.SetTextWithoutNotify(typed);
            set.UpdateConfirmButtons();
        }
    }

    public void OnConfirmationButtonClicked()
    {
        confirmAction?.Invoke();
        Dismiss();
    }

    public void OnCancelButtonClicked()
    {
        cancelAction?.Invoke();
        Dismiss();
    }
}

// ----- the portability status -----

public class HNZUserDataRightsRequestStatusElements : HNZUserDataRightsElementsBase
{
    public Text? statusText, claimCodeText;
    public Button? urlButton, doneButton;

    public void SetStatus(string text) => SetText(statusText, text);
    public void SetClaimCode(string text) => SetText(claimCodeText, text);

    public void WireButtons()
    {
        if (GetComponentInParent<HNZUserDataRightsRequestStatusController>() is not { } controller) return;
        Wire(doneButton, controller.Dismiss);
        Wire(urlButton, () => QRXUserDataRightsManager.instance?.GoToPortabilityResultsWebSite());
    }
}

/// <summary>The status of the player's portability request, its claim code, a link to its public page, and done.</summary>
public class HNZUserDataRightsRequestStatusController : HNZUserDataRightsViewBase<HNZUserDataRightsRequestStatusElements>
{
    public void SetStatusText(string text) => ForEachLayout(set => set.SetStatus(text));
    public void SetClaimCode(string text) => ForEachLayout(set => set.SetClaimCode(text));

    public override void ViewWillBeShown()
    {
        ForEachLayout(set => set.WireButtons());
        base.ViewWillBeShown();
    }
}

// ----- the California rights -----

public class HNZUserDataRightsOptOutElements : HNZUserDataRightsElementsBase
{
    public Button? optOutButton, doneButton;
    /// <summary>The check mark, shown while opted out.</summary>
    public GameObject? optOutButtonFill;
    [NonSerialized] public Action? onOptOutStatusButtonClicked;

    public void ShowOptedOut(bool optedOut)
    {
        if (optOutButtonFill is { } fill && fill) fill.SetActive(optedOut);
    }

    public void WireButtons()
    {
        if (GetComponentInParent<HNZUserDataRightsOptOutController>() is not { } controller) return;
        onOptOutStatusButtonClicked = controller.ToggleOptOut;
        Wire(doneButton, controller.Dismiss);
        Wire(optOutButton, () => onOptOutStatusButtonClicked?.Invoke());
    }
}

/// <summary>
/// The sale-of-data setting: a check box that only flips the view's state, and done, which writes a changed setting
/// (opt-out or opt-in, the ad manager told, the manager's notice) and closes the view. The back key leaves it open.
/// </summary>
public class HNZUserDataRightsOptOutController : HNZUserDataRightsViewBase<HNZUserDataRightsOptOutElements>
{
    public bool initiallyOptedOut { get; private set; }
    public bool currentlyOptedOut { get; private set; }

    public override void ViewWillBeShown()
    {
        initiallyOptedOut = currentlyOptedOut = QRXUserDataRightsFlagHandler.instance.CCPA_HasUserOptedOut();
        ForEachLayout(set => { set.WireButtons(); set.ShowOptedOut(currentlyOptedOut); });
        base.ViewWillBeShown();
    }

    public void ToggleOptOut()
    {
        currentlyOptedOut = !currentlyOptedOut;
        ForEachLayout(set => set.ShowOptedOut(currentlyOptedOut));
    }

    /// <summary>Done: a changed setting is written and announced; then, in every case, the view closes.</summary>
    public override void Dismiss()
    {
        if (currentlyOptedOut != initiallyOptedOut)
        {
            var flags = QRXUserDataRightsFlagHandler.instance;
            if (currentlyOptedOut) flags.CCPA_UserOptOut();
            else flags.CCPA_UserOptIn();
            QRXAdManager.instance?.SetCCPAOptOutStatus(currentlyOptedOut);
            HNZUserDataRightsManager.hnzInstance?.OnCaliforniaRightsSettingChanged();
            initiallyOptedOut = currentlyOptedOut;
        }
        base.Dismiss();
    }
}

// ----- the final view -----

public class HNZUserDataRightsRevokedElements : HNZUserDataRightsElementsBase
{
    public Text? titleText, mainText;

    public void SetTitle(string text) => SetText(titleText, text);
    public void SetMain(string text) => SetText(mainText, text);
}

/// <summary>After a deletion or revocation: its title and text, no button; it stays until the application is closed.</summary>
public class HNZUserDataRightsRevokedController : HNZUserDataRightsViewBase<HNZUserDataRightsRevokedElements>
{
    public void SetTitleText(string text) => ForEachLayout(set => set.SetTitle(text));
    public void SetMainText(string text) => ForEachLayout(set => set.SetMain(text));
}
