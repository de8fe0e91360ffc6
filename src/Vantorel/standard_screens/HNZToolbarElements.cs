/*
 * Holds the buttons of one toolbar layout and applies changes to them by slot. Calls go through
 * GetButton, and those for an absent button change nothing on it. Flashing spans several methods:
 * SetButtonFlashing records the request in flashingButtons, SetButtonInteractable consults that
 * set, and FlashButton reads the slot's settings and starts the flasher. Handedness changes
 * rearrange the children of buttonParent, with currentHandedness recording which arrangement is in
 * place.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.Standard;

/// <summary>
/// One layout of the toolbar: the bar's rectangle, five buttons under a parent that mirrors with the handedness, their
/// flash data and the set of buttons asked to flash (a button flashes only while it can be pressed).
/// </summary>
public class HNZToolbarElements : QRXMultiLayoutElementBase, QRXIHandednessChangedHandler
{
    [Serializable]
    public class ButtonFlashData
    {
        public float fullIntensity = BUTTON_FLASH_DEFAULT_INTENSITY;
        public float flashCycleDurSecs = BUTTON_FLASH_DEFAULT_CYCLE_SECS;
        public float flashFullIntesityTime = BUTTON_FLASH_DEFAULT_FULL_FLASH_TIME;
    }

    public const float BUTTON_FLASH_DEFAULT_INTENSITY = 0.7f;
    public const float BUTTON_FLASH_DEFAULT_CYCLE_SECS = 1.5f;
    public const float BUTTON_FLASH_DEFAULT_FULL_FLASH_TIME = 0.2f;
    public const string NoFlasherError = "Attempted to flash a button that has no QRXImageFlasher component.";
    public const string BadFlashSlotError = "HNZToolbarElements - Unable to get flash data for button: {0}";

    public RectTransform? toolbarContainerRect;
    public RectTransform? buttonParent;
    public QRXTextButton? farLeftButton, midLeftButton, centerButton, midRightButton, farRightButton;
    public ButtonFlashData[]? flashData;
    public QRXHandedness currentHandedness = QRXHandedness.Right;
    /// <summary>
    /// Lists buttons with a standing flash request, whether or not they are flashing now; only
    /// SetButtonFlashing adds or removes them.
    /// </summary>
    public readonly HashSet<QRXTextButton> flashingButtons = new();

    /// <summary>
    /// Never fails on an unknown number: a slot value of 9 gives the centre button. The result is
    /// null where no button is assigned.
    /// </summary>
    public QRXTextButton? GetButton(HNZToolbarButtonSlot slot) => slot switch
    {
        HNZToolbarButtonSlot.FarLeft => farLeftButton,
        HNZToolbarButtonSlot.MidLeft => midLeftButton,
        HNZToolbarButtonSlot.MidRight => midRightButton,
        HNZToolbarButtonSlot.FarRight => farRightButton,
        _ => centerButton,
    };

    private static bool Exists(QRXTextButton? button) => button is not null && button;

    /// <summary>The sprite (the image keeping the sprite's aspect at its height), the label and the click action.</summary>
    public void SetButton(HNZToolbarButtonSlot slot, Sprite? sprite, string text, Action? action)
    {
        var button = GetButton(slot);
        if (!Exists(button)) return;
        if (button!.image is Image image)
        {
            image.sprite = sprite;
            // Without a sprite, or with one of zero height, there is no aspect to compute, so the
            // image keeps its width.
            if (sprite is not null && sprite.rect.Height > 0)
            {
                var rt = image.rectTransform;
                // The height is read from the laid-out rect and the width is scaled to it: 40 high
                // with a 96 x 48 sprite gives 80. sizeDelta.Y is passed through unchanged.
                rt.sizeDelta = new Vector2(rt.rect.Height * sprite.rect.Width / sprite.rect.Height, rt.sizeDelta.Y);
            }
        }
        if (button.label is not null) button.label.text = text;
        // Goes through the shared setter so that the old click action is replaced; a null action
        // here therefore removes the previous one.
        SetButtonCallback(slot, action);
    }

    public void SetButtonCallback(HNZToolbarButtonSlot slot, Action? action)
    {
        var button = GetButton(slot);
        if (!Exists(button)) return;
        button!.onClick.RemoveAllListeners();
        if (action is not null) button.onClick.AddListener(() => action());
    }

    public void SetButtonImage(HNZToolbarButtonSlot slot, Sprite? sprite)
    {
        if (GetButton(slot) is { } button && button && button.image is Image image) image.sprite = sprite;
    }

    /// <summary>Sets the flag; a button asked to flash (re)starts its flash whatever the new flag.</summary>
    public void SetButtonInteractable(HNZToolbarButtonSlot slot, bool flag)
    {
        var button = GetButton(slot);
        if (!Exists(button)) return;
        button!.interactable = flag;
        if (flashingButtons.Contains(button)) FlashButton(slot);
    }

    public void SetAllButtonsInteractable(bool flag)
    {
        // Counts through the enum's numbers and so depends on the slots being 0 to 4 without gaps;
        // absent buttons are passed over in SetButtonInteractable.
        for (int i = 0; i <= (int)HNZToolbarButtonSlot.FarRight; i++) SetButtonInteractable((HNZToolbarButtonSlot)i, flag);
    }

    public void ShowToolbarButton(HNZToolbarButtonSlot slot, bool show)
    {
        if (GetButton(slot) is { } button && button) button.gameObject.SetActive(show);
    }

    /// <summary>Only a press-and-release button takes the two actions (replacing its listeners).</summary>
    public void SetToolbarButtonPressReleaseCallback(HNZToolbarButtonSlot slot, Action? press, Action? release)
    {
        if (GetButton(slot) is not QRXPressReleaseTextButton button || !button) return;
        // Both events are cleared before either action is added, so passing null for one of them
        // removes its old action too.
        button.onPress.RemoveAllListeners();
        button.onRelease.RemoveAllListeners();
        if (press is not null) button.onPress.AddListener(() => press());
        if (release is not null) button.onRelease.AddListener(() => release());
    }

    public void AttachButtonBadge(HNZToolbarButtonSlot slot, QRXBadge? template)
    {
        if (GetButton(slot) is { } button && button) QRXBadge.Attach(template, button);
    }

    public void RemoveButtonBadge(HNZToolbarButtonSlot slot)
    {
        if (GetButton(slot) is { } button && button) QRXBadge.Remove(button);
    }

    public void SetButtonFlashing(HNZToolbarButtonSlot slot, bool on)
    {
        var button = GetButton(slot);
        if (!Exists(button)) return;
        if (!on)
        {
            flashingButtons.Remove(button!);
            // The flasher is optional when stopping: a button without one is simply dropped from
            // the set and no error is logged.
            button!.GetComponent<QRXImageFlasher>()?.SetFlashing(false, 0f, 0f, 0f, false);
            return;
        }
        flashingButtons.Add(button!);
        // A disabled button is only remembered; the later SetButtonInteractable call finds it in
        // the set and starts the flash.
        if (button!.interactable) FlashButton(slot);
    }

    /// <summary>Starts the slot's looping flash (one already running goes on); logs a button without a flasher.</summary>
    public void FlashButton(HNZToolbarButtonSlot slot)
    {
        var data = GetButtonFlashData(slot);
        var flasher = GetButton(slot)?.GetComponent<QRXImageFlasher>();
        if (flasher is null)
        {
            QRXLogger.LogError(NoFlasherError);
            return;
        }
        flasher.SetFlashing(true, data.fullIntensity, data.flashCycleDurSecs, data.flashFullIntesityTime, false);
    }

    public ButtonFlashData GetButtonFlashData(HNZToolbarButtonSlot slot)
    {
        flashData ??= Enumerable.Range(0, 5).Select(_ => new ButtonFlashData()).ToArray();
        int i = (int)slot;
        // Checked against the real length, since an assigned array may hold fewer than five
        // entries: with three, slot 4 logs the error and gets entry 0.
        if (i >= 0 && i < flashData.Length) return flashData[i];
        QRXLogger.LogErrorFormat(BadFlashSlotError, i);
        return flashData[0];
    }

    /// <summary>
    /// Changes the stored settings only. A flash already running was started with the old numbers,
    /// and the new ones are passed on at the next FlashButton call.
    /// </summary>
    public void SetButtonFlashData(HNZToolbarButtonSlot slot, ButtonFlashData data)
    {
        var entry = GetButtonFlashData(slot);
        (entry.fullIntensity, entry.flashCycleDurSecs, entry.flashFullIntesityTime) = (data.fullIntensity, data.flashCycleDurSecs, data.flashFullIntesityTime);
    }

    public void SetVisibility(bool visible)
    {
        // Switches the container's object and not this element's, so the element itself stays as
        // it was.
        if (toolbarContainerRect is { } rt && rt) rt.gameObject.SetActive(visible);
    }

    /// <summary>A new handedness mirrors the buttons: the i-th and the (c−1−i)-th child swap anchors and positions.</summary>
    public virtual void HandleHandednessChanged(QRXHandedness h)
    {
        if (h == currentHandedness) return;
        // Recorded before the checks below, so the value is kept even when there are no buttons to
        // swap.
        currentHandedness = h;
        if (buttonParent is null) return;
        int c = buttonParent.ChildCount;
        if (c < 2) return;
        for (int i = 0; i < c / 2; i++)
        {
            // If either child of a pair has no RectTransform the pair is left alone, since moving
            // one without the other would put two buttons in one place.
            if (buttonParent.GetChild(i) is not RectTransform a || buttonParent.GetChild(c - 1 - i) is not RectTransform b) continue;
            (a.anchorMin, b.anchorMin) = (b.anchorMin, a.anchorMin);
            (a.anchorMax, b.anchorMax) = (b.anchorMax, a.anchorMax);
            (a.anchoredPosition, b.anchoredPosition) = (b.anchoredPosition, a.anchoredPosition);
        }
    }
}
