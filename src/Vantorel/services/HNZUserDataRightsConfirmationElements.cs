using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Services;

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
