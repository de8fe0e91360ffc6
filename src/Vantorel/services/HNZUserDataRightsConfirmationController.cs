using System.Globalization;
using Vantorel.Core;
using Vantorel.Engine.UI;

namespace Vantorel.Services;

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
