/*
 * Drives a five-slot button toolbar that can exist in several layouts. The controller takes calls
 * by slot and hands the setters to its layout elements, which look up the slot's button and change
 * it. Position and size queries read the displayed element instead, and ToggleToolbar uses them to
 * work out how far to slide. Sliding moves the controller's own rectangle, while the height above
 * the edge is set on the displayed element, so neither overwrites the other. The vertical element
 * replaces the mirroring of single buttons with moving the whole bar to the other side.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.Standard;

/// <summary>
/// The numbers matter: they index flashData, FarRight ends the loop in SetAllButtonsInteractable,
/// and IToolbar takes them as plain ints. Keep them running from 0 without gaps, with FarRight
/// last.
/// </summary>
public enum HNZToolbarButtonSlot { FarLeft = 0, MidLeft = 1, Center = 2, MidRight = 3, FarRight = 4 }

/// <summary>One icon per toolbar slot (an authored asset).</summary>
public class HNZToolbarIconSet
{
    public Sprite? farLeftButtonIcon, midLeftButtonIcon, centerButtonIcon, midRightButtonIcon, farRightButtonIcon;

    /// <summary>
    /// Gives null for a slot with no icon assigned; a number outside the enum gets the centre icon,
    /// the same fallback GetButton uses.
    /// </summary>
    public Sprite? GetIconForSlot(HNZToolbarButtonSlot slot) => slot switch
    {
        HNZToolbarButtonSlot.FarLeft => farLeftButtonIcon,
        HNZToolbarButtonSlot.MidLeft => midLeftButtonIcon,
        HNZToolbarButtonSlot.MidRight => midRightButtonIcon,
        HNZToolbarButtonSlot.FarRight => farRightButtonIcon,
        _ => centerButtonIcon,
    };
}

/// <summary>
/// One layout of the toolbar: the bar's rectangle, five buttons under a parent that mirrors with the handedness, their
/// flash data and the set of buttons asked to flash (a button flashes only while it can be pressed).
/// </summary>
public class HNZToolbarElements : QRXMultiLayoutElementBase, QRXIHandednessChangedHandler
{
    /// <summary>
    /// Settings for one slot's flash. FlashButton passes the numbers, not this object, to the
    /// flasher, so a changed entry reaches it only when FlashButton runs again.
    /// </summary>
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
    /// <summary>
    /// Indexed by slot number; stays null until GetButtonFlashData first needs it, unless entries
    /// were assigned before. An assigned array needs at least one entry, because entry 0 is the
    /// fallback.
    /// </summary>
    public ButtonFlashData[]? flashData;
    /// <summary>
    /// Starting at Right means the buttons as laid out count as right-handed: a first call with
    /// Right changes nothing, a first call with Left mirrors them.
    /// </summary>
    public QRXHandedness currentHandedness = QRXHandedness.Right;
    /// <summary>
    /// Holds requests, not running flashes: a button stays in here while it is not interactable, so
    /// SetButtonInteractable can start its flash later.
    /// </summary>
    public readonly HashSet<QRXTextButton> flashingButtons = new();

    public QRXTextButton? GetButton(HNZToolbarButtonSlot slot) => slot switch
    {
        HNZToolbarButtonSlot.FarLeft => farLeftButton,
        HNZToolbarButtonSlot.MidLeft => midLeftButton,
        HNZToolbarButtonSlot.MidRight => midRightButton,
        HNZToolbarButtonSlot.FarRight => farRightButton,
        _ => centerButton,
    };

    /// <summary>
    /// A non-null reference may still convert to false, so both tests are needed before a button is
    /// used.
    /// </summary>
    private static bool Exists(QRXTextButton? button) => button is not null && button;

    /// <summary>The sprite (the image keeping the sprite's aspect at its height), the label and the click action.</summary>
    public void SetButton(HNZToolbarButtonSlot slot, Sprite? sprite, string text, Action? action)
    {
        var button = GetButton(slot);
        if (!Exists(button)) return;
        if (button!.image is Image image)
        {
            image.sprite = sprite;
            if (sprite is not null && sprite.rect.Height > 0)
            {
                var rt = image.rectTransform;
                // Width follows from the current height: an image 60 high given a 128 x 64 sprite
                // becomes 60 * 128 / 64 = 120 wide. The height check above keeps the division from
                // dividing by zero.
                rt.sizeDelta = new Vector2(rt.rect.Height * sprite.rect.Width / sprite.rect.Height, rt.sizeDelta.Y);
            }
        }
        if (button.label is not null) button.label.text = text;
        SetButtonCallback(slot, action);
    }

    public void SetButtonCallback(HNZToolbarButtonSlot slot, Action? action)
    {
        var button = GetButton(slot);
        if (!Exists(button)) return;
        // Clearing first keeps repeated calls from stacking actions, so one click runs only the
        // latest. It also drops listeners added elsewhere through AddListener, and a null action
        // leaves the button with none.
        button!.onClick.RemoveAllListeners();
        if (action is not null) button.onClick.AddListener(() => action());
    }

    /// <summary>
    /// Swaps the sprite alone; unlike SetButton it leaves the image's width, label and click action
    /// as they are.
    /// </summary>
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
        for (int i = 0; i <= (int)HNZToolbarButtonSlot.FarRight; i++) SetButtonInteractable((HNZToolbarButtonSlot)i, flag);
    }

    public void ShowToolbarButton(HNZToolbarButtonSlot slot, bool show)
    {
        if (GetButton(slot) is { } button && button) button.gameObject.SetActive(show);
    }

    /// <summary>Only a press-and-release button takes the two actions (replacing its listeners).</summary>
    public void SetToolbarButtonPressReleaseCallback(HNZToolbarButtonSlot slot, Action? press, Action? release)
    {
        // The type test also rejects a null button, so for an ordinary or absent button the call
        // does nothing. The onClick listeners are not touched here.
        if (GetButton(slot) is not QRXPressReleaseTextButton button || !button) return;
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
            // Leaving the set matters as much as stopping the flasher: a button still listed would
            // start flashing again at the next SetButtonInteractable call.
            flashingButtons.Remove(button!);
            button!.GetComponent<QRXImageFlasher>()?.SetFlashing(false, 0f, 0f, 0f, false);
            return;
        }
        // Added before the interactable test, so a request made while the button is disabled is
        // kept for later.
        flashingButtons.Add(button!);
        if (button!.interactable) FlashButton(slot);
    }

    /// <summary>Starts the slot's looping flash (one already running goes on); logs a button without a flasher.</summary>
    public void FlashButton(HNZToolbarButtonSlot slot)
    {
        var data = GetButtonFlashData(slot);
        // An empty slot and a button without a flasher both give null here and end in the same
        // logged error.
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
        // Creates one separate default entry per slot, so that changing one slot's settings leaves
        // the others alone.
        flashData ??= Enumerable.Range(0, 5).Select(_ => new ButtonFlashData()).ToArray();
        int i = (int)slot;
        if (i >= 0 && i < flashData.Length) return flashData[i];
        QRXLogger.LogErrorFormat(BadFlashSlotError, i);
        // An index outside the array still gets a usable entry: slot number 7 with five entries
        // logs the error and returns entry 0.
        return flashData[0];
    }

    public void SetButtonFlashData(HNZToolbarButtonSlot slot, ButtonFlashData data)
    {
        // Copies the values into the existing entry instead of storing the caller's object. The
        // controller passes one object to all layouts, and copying keeps their entries
        // independent.
        var entry = GetButtonFlashData(slot);
        (entry.fullIntensity, entry.flashCycleDurSecs, entry.flashFullIntesityTime) = (data.fullIntensity, data.flashCycleDurSecs, data.flashFullIntesityTime);
    }

    public void SetVisibility(bool visible)
    {
        if (toolbarContainerRect is { } rt && rt) rt.gameObject.SetActive(visible);
    }

    /// <summary>A new handedness mirrors the buttons: the i-th and the (c−1−i)-th child swap anchors and positions.</summary>
    public virtual void HandleHandednessChanged(QRXHandedness h)
    {
        // The swap undoes itself when repeated, so a second call with the same handedness must
        // stop here or the buttons would return to the other side.
        if (h == currentHandedness) return;
        currentHandedness = h;
        if (buttonParent is null) return;
        int c = buttonParent.ChildCount;
        if (c < 2) return;
        // Pairs are taken from the order of the children, not from the slot fields. With c = 5 it
        // swaps 0 with 4 and 1 with 3, and child 2 stays; going past c / 2 would swap each pair
        // back.
        for (int i = 0; i < c / 2; i++)
        {
            if (buttonParent.GetChild(i) is not RectTransform a || buttonParent.GetChild(c - 1 - i) is not RectTransform b) continue;
            (a.anchorMin, b.anchorMin) = (b.anchorMin, a.anchorMin);
            (a.anchorMax, b.anchorMax) = (b.anchorMax, a.anchorMax);
            (a.anchoredPosition, b.anchoredPosition) = (b.anchoredPosition, a.anchoredPosition);
        }
    }
}

/// <summary>The toolbar standing at the left or right screen edge; it follows every handedness call.</summary>
public class HNZVerticalToolbarElements : HNZToolbarElements
{
    public const float VERTICAL_TOOLBAR_CONTAINER_OFFSET = 0.85f;

    public override bool isCovering => false;
    public override bool constrainToSafeArea => false;
    public override Transform? GetPresentationTarget() => transform;
    public override QRXPresentationParams? GetPresentationParams() => null;

    /// <summary>
    /// Works from absolute values and so needs no check for an unchanged handedness; repeating a
    /// call gives the same side. The base method is not called, so the buttons keep their order.
    /// </summary>
    public override void HandleHandednessChanged(QRXHandedness h)
    {
        currentHandedness = h;
        if (toolbarContainerRect is not { } rt) return;
        // Only the distance from the edge is kept; the sign is chosen again below. An X of -12 on
        // the right becomes 12 on the left and -12 again on the way back.
        float x = MathF.Abs(rt.anchoredPosition.X), y = rt.anchoredPosition.Y;
        bool left = h == QRXHandedness.Left;
        rt.pivot = new Vector2(left ? 0f : 1f, 0.5f);
        rt.anchorMin = new Vector2(left ? 0f : 1f, rt.anchorMin.Y);
        float maxY = rt.anchorMax.Y;
        // On a landscape tablet with header banners enabled, the bar's top anchor is set to 0.85
        // of the parent's height, leaving the upper 15 percent free. In other cases the anchor
        // keeps the Y it has.
        if (HNZStandardUIManager.hnzInstance?.ShouldCurrentLayoutEnableHeaderBannerAds() == true
            && QRXUIManager.currentLayout is { device: LayoutDevices.Tablet, orientation: LayoutOrientations.Landscape })
            maxY = VERTICAL_TOOLBAR_CONTAINER_OFFSET;
        rt.anchorMax = new Vector2(left ? 0f : 1f, maxY);
        rt.anchoredPosition = new Vector2(left ? x : -x, y);
    }
}

/// <summary>
/// The framework's five-slot bar along the bottom edge: setters reach every layout, queries the displayed one; a
/// toggle slides the bar below the edge and back (0.25 s, cut short by the next toggle, whose earlier completion
/// still runs without hiding), with an optional fade; its height above the edge depends on device, orientation and the
/// safe area.
/// </summary>
public class HNZToolbarController : QRXMultiLayoutUI<HNZToolbarElements>, QRXIHandednessChangedHandler, QRXIPersistentUI, IToolbar
{
    public const float ToggleSeconds = 0.25f;

    public float landscapeOffset, portraitOffset, tabletLandscapeOffset, tabletPortraitOffset;
    /// <summary>
    /// Added to the bottom inset with no platform check, so with an inset of 0 the bar still stands
    /// at least 20 above the edge.
    /// </summary>
    public float androidSafeAreaBufferOffset = 20f;
    public bool fadeInAndOut;
    public LayoutOrientations currentOrientation;
    [NonSerialized] public QRXAnchoredPositionTweener? toggleAnimation;
    public bool isShowing = true;
    public bool wasToggleInterrupted;

    /// <summary>Whether the device counts as a tablet (the screen manager's answer unless a test sets it; a copy asks the screen manager).</summary>
    [NonSerialized] public Func<bool>? isTabletDevice;

    /// <summary>
    /// Asked anew at each use: the delegate if set, then the screen manager if there is one, then
    /// the device check.
    /// </summary>
    private bool isTablet => isTabletDevice?.Invoke() ?? QRXAppScreenManager.instance?.isTablet ?? QRXUtil.IsDeviceTablet();

    private HNZToolbarElements? displayed => currentlyDisplayedElement;

    public void SetButton(HNZToolbarButtonSlot slot, Sprite? sprite, string text, Action? action) => ForEachLayout(s => s.SetButton(slot, sprite, text, action));
    public void SetButtonCallback(HNZToolbarButtonSlot slot, Action? action) => ForEachLayout(s => s.SetButtonCallback(slot, action));
    public void SetButtonSprite(HNZToolbarButtonSlot slot, Sprite? sprite) => ForEachLayout(s => s.SetButtonImage(slot, sprite));
    public void SetButtonInteractable(HNZToolbarButtonSlot slot, bool flag) => ForEachLayout(s => s.SetButtonInteractable(slot, flag));
    public void SetPressReleaseToolbarButtonCallbacks(HNZToolbarButtonSlot slot, Action? press, Action? release) => ForEachLayout(s => s.SetToolbarButtonPressReleaseCallback(slot, press, release));
    public void SetAllButtonsInteractable(bool flag) => ForEachLayout(s => s.SetAllButtonsInteractable(flag));
    public void ShowToolbarButton(HNZToolbarButtonSlot slot, bool show) => ForEachLayout(s => s.ShowToolbarButton(slot, show));
    public void SetButtonFlashing(HNZToolbarButtonSlot slot, bool on) => ForEachLayout(s => s.SetButtonFlashing(slot, on));
    public void SetButtonFlashData(HNZToolbarButtonSlot slot, HNZToolbarElements.ButtonFlashData data) => ForEachLayout(s => s.SetButtonFlashData(slot, data));
    public void AttachButtonBadge(HNZToolbarButtonSlot slot, QRXBadge? template) => ForEachLayout(s => s.AttachButtonBadge(slot, template));
    public void RemoveButtonBadge(HNZToolbarButtonSlot slot) => ForEachLayout(s => s.RemoveButtonBadge(slot));
    public void SetVisibility(bool visible) => ForEachLayout(s => s.SetVisibility(visible));
    public virtual void HandleHandednessChanged(QRXHandedness h) => ForEachLayout(s => s.HandleHandednessChanged(h));

    public virtual bool IsToolbarShowing() => isShowing;

    private static float Height(HNZToolbarElements? set) => set?.toolbarContainerRect is { } rt ? rt.rect.Height * rt.LocalScale.Y : 0f;

    public virtual float GetWidth() => displayed?.toolbarContainerRect is { } rt ? rt.rect.Width * rt.LocalScale.X : 0f;

    public virtual float GetTopPosition() => Height(displayed) + GetOffsetForOrientation(currentOrientation).Y;

    /// <summary>
    /// Takes height and orientation from the given layout, but the tablet or phone choice still
    /// comes from the current device.
    /// </summary>
    public float GetTopPositionForLayout(QRXLayout layout)
        => Height(GetMatchingLayout(layout)) + GetOffsetForOrientation(layout.orientation).Y;

    public virtual float GetSidePanelSize() => GetWidth() + GetOffsetForOrientation(currentOrientation).X;

    public virtual bool BlocksScreenPoint(Vector2 screenPoint, Camera? uiCamera)
        => displayed?.toolbarContainerRect is { } rt && rt && RectTransformUtility.RectangleContainsScreenPoint(rt, screenPoint, uiCamera);

    public override void HandleLayoutChanged(QRXLayout argCurrentLayout)
    {
        base.HandleLayoutChanged(argCurrentLayout);
        // Must be stored before the offset is applied, since ApplyOffsetToCurrentLayout reads this
        // field.
        currentOrientation = argCurrentLayout.orientation;
        ApplyOffsetToCurrentLayout();
    }

    public virtual void ApplyOffsetToCurrentLayout()
    {
        if (displayed?.rectTransform is { } rt) rt.anchoredPosition = GetOffsetForOrientation(currentOrientation);
    }

    /// <summary>(0, the larger of the device and orientation's offset and the safe area's bottom inset plus the buffer).</summary>
    public virtual Vector2 GetOffsetForOrientation(LayoutOrientations orientation)
    {
        bool landscape = orientation == LayoutOrientations.Landscape;
        float value = isTablet ? (landscape ? tabletLandscapeOffset : tabletPortraitOffset) : (landscape ? landscapeOffset : portraitOffset);
        // With a portrait offset of 10, an inset of 34 and the buffer of 20, the result is (0,
        // 54); a configured offset of 80 would win instead.
        return new Vector2(0f, MathF.Max(value, QRXUIManager.safeAreaBottomOffset + androidSafeAreaBufferOffset));
    }

    public virtual void ToggleToolbar(Action? onCompletion)
    {
        var rt = rectTransform;
        var start = rt?.anchoredPosition ?? Vector2.Zero;
        isShowing = !isShowing;
        bool showing = isShowing;
        // The hidden position lies below by the bar's full top position: a height of 100 and an
        // offset of 20 give (0, -120). Shown is always zero, whatever point an interrupted slide
        // had reached.
        var target = showing ? Vector2.Zero : new Vector2(0f, -GetTopPosition());
        if (toggleAnimation is { } running)
        {
            // isShowing has already flipped when the old completion runs. If a hide interrupts a
            // show, that completion would see a hidden state and switch the bar off before it slid
            // out; this flag prevents it.
            wasToggleInterrupted = true;
            toggleAnimation = null;
            running.Remove(false, true);
            wasToggleInterrupted = false;
        }
        // A finished hide deactivated the containers, so they must be active again before the bar
        // slides in.
        if (showing) SetVisibility(true);
        QRXAnchoredPositionTweener? tween = null;
        tween = new QRXAnchoredPositionTweener(start, target, rt, ToggleSeconds, 0f, TweenEasing.IOSEaseInOut, () =>
        {
            if (!wasToggleInterrupted && !isShowing) SetVisibility(false);
            // Cleared before the callback runs, so a callback that toggles again does not treat
            // this finished tween as one to interrupt. The identity test leaves a newer tween in
            // place.
            if (ReferenceEquals(toggleAnimation, tween)) toggleAnimation = null;
            onCompletion?.Invoke();
        });
        toggleAnimation = tween;
        tween.Start();
        // Fades from the present alpha, so a toggle in mid-fade continues without a jump.
        if (fadeInAndOut && gameObject.GetComponent<CanvasGroup>() is { } group)
            QRXCanvasGroupAlphaTweener.GetPooledTween(group.alpha, showing ? 1f : 0f, group, ToggleSeconds, 0f, TweenEasing.IOSEaseInOut).Start();
    }

    // ----- what the standard interface manager calls -----

    bool IToolbar.isToolbarShowing => IsToolbarShowing();
    float IToolbar.GetToolbarTop() => GetTopPosition();
    void IToolbar.SetButtonsInteractable(bool argAllowInteraction) => SetAllButtonsInteractable(argAllowInteraction);
    /// <summary>
    /// The int is cast without a range check; a number outside the enum reaches the centre button
    /// through GetButton's fallback.
    /// </summary>
    void IToolbar.SetButtonInteractable(int argButtonSlot, bool argAllowInteraction) => SetButtonInteractable((HNZToolbarButtonSlot)argButtonSlot, argAllowInteraction);
    bool IToolbar.IsScreenPointBlocked(Vector2 screenPos, Camera? uiCamera) => BlocksScreenPoint(screenPos, uiCamera);
}
