/*
 * Fronts the toolbar's layouts for the rest of the interface. Setters fan out to the layout
 * elements so that a layout change finds its buttons already configured, while measurements come
 * from the element on display. A layout change stores the orientation and then repositions that
 * element. ToggleToolbar flips isShowing at once, then slides this object's own rectangle, with
 * toggleAnimation and wasToggleInterrupted linking one toggle to the next.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.Standard;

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
    public float androidSafeAreaBufferOffset = 20f;
    public bool fadeInAndOut;
    public LayoutOrientations currentOrientation;
    /// <summary>
    /// The slide in progress, or null when none is; ToggleToolbar relies on this to know whether
    /// there is a tween to cut short.
    /// </summary>
    [NonSerialized] public QRXAnchoredPositionTweener? toggleAnimation;
    /// <summary>
    /// Changes when a toggle starts, not when the slide ends, so IsToolbarShowing answers false
    /// while the bar is still sliding out.
    /// </summary>
    public bool isShowing = true;
    /// <summary>
    /// True only while ToggleToolbar removes a running tween; the completion reads it to tell an
    /// interruption from a normal end.
    /// </summary>
    public bool wasToggleInterrupted;

    /// <summary>Whether the device counts as a tablet (the screen manager's answer unless a test sets it; a copy asks the screen manager).</summary>
    [NonSerialized] public Func<bool>? isTabletDevice;

    /// <summary>
    /// A null at any step passes the question on, from delegate to screen manager to device check.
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

    /// <summary>
    /// Scale counts, as the rect is unscaled: 120 high at a scale of 0.5 gives 60. Without an
    /// element or container the height is 0.
    /// </summary>
    private static float Height(HNZToolbarElements? set) => set?.toolbarContainerRect is { } rt ? rt.rect.Height * rt.LocalScale.Y : 0f;

    public virtual float GetWidth() => displayed?.toolbarContainerRect is { } rt ? rt.rect.Width * rt.LocalScale.X : 0f;

    public virtual float GetTopPosition() => Height(displayed) + GetOffsetForOrientation(currentOrientation).Y;

    public float GetTopPositionForLayout(QRXLayout layout)
        => Height(GetMatchingLayout(layout)) + GetOffsetForOrientation(layout.orientation).Y;

    /// <summary>
    /// The X part of the offset is 0 here, so this equals the width unless an override of
    /// GetOffsetForOrientation supplies one.
    /// </summary>
    public virtual float GetSidePanelSize() => GetWidth() + GetOffsetForOrientation(currentOrientation).X;

    /// <summary>
    /// The container's whole rectangle blocks, including gaps between buttons; with no displayed
    /// container nothing is blocked.
    /// </summary>
    public virtual bool BlocksScreenPoint(Vector2 screenPoint, Camera? uiCamera)
        => displayed?.toolbarContainerRect is { } rt && rt && RectTransformUtility.RectangleContainsScreenPoint(rt, screenPoint, uiCamera);

    public override void HandleLayoutChanged(QRXLayout argCurrentLayout)
    {
        base.HandleLayoutChanged(argCurrentLayout);
        currentOrientation = argCurrentLayout.orientation;
        ApplyOffsetToCurrentLayout();
    }

    public virtual void ApplyOffsetToCurrentLayout()
    {
        // Moves the displayed element only; this object's own position belongs to the toggle
        // slide.
        if (displayed?.rectTransform is { } rt) rt.anchoredPosition = GetOffsetForOrientation(currentOrientation);
    }

    /// <summary>(0, the larger of the device and orientation's offset and the safe area's bottom inset plus the buffer).</summary>
    public virtual Vector2 GetOffsetForOrientation(LayoutOrientations orientation)
    {
        bool landscape = orientation == LayoutOrientations.Landscape;
        float value = isTablet ? (landscape ? tabletLandscapeOffset : tabletPortraitOffset) : (landscape ? landscapeOffset : portraitOffset);
        return new Vector2(0f, MathF.Max(value, QRXUIManager.safeAreaBottomOffset + androidSafeAreaBufferOffset));
    }

    public virtual void ToggleToolbar(Action? onCompletion)
    {
        var rt = rectTransform;
        // Read before the old tween is removed, so a reversed slide begins where the bar stands
        // now.
        var start = rt?.anchoredPosition ?? Vector2.Zero;
        isShowing = !isShowing;
        bool showing = isShowing;
        var target = showing ? Vector2.Zero : new Vector2(0f, -GetTopPosition());
        if (toggleAnimation is { } running)
        {
            wasToggleInterrupted = true;
            // Emptied before Remove, so the old completion finds no tween of its own to clear.
            toggleAnimation = null;
            // Runs the old completion, so the earlier caller still gets its callback and is not
            // left waiting.
            running.Remove(false, true);
            wasToggleInterrupted = false;
        }
        if (showing) SetVisibility(true);
        // Declared apart from its assignment because the completion lambda refers to the tween it
        // belongs to.
        QRXAnchoredPositionTweener? tween = null;
        tween = new QRXAnchoredPositionTweener(start, target, rt, ToggleSeconds, 0f, TweenEasing.IOSEaseInOut, () =>
        {
            // Reads the field at the end of the slide, not the local value from its start. Hiding
            // waits until here so that the bar stays visible on its way down.
            if (!wasToggleInterrupted && !isShowing) SetVisibility(false);
            if (ReferenceEquals(toggleAnimation, tween)) toggleAnimation = null;
            onCompletion?.Invoke();
        });
        // Stored before Start, so the completion can recognise and clear its own tween.
        toggleAnimation = tween;
        tween.Start();
        if (fadeInAndOut && gameObject.GetComponent<CanvasGroup>() is { } group)
            QRXCanvasGroupAlphaTweener.GetPooledTween(group.alpha, showing ? 1f : 0f, group, ToggleSeconds, 0f, TweenEasing.IOSEaseInOut).Start();
    }

    // ----- what the standard interface manager calls -----

    bool IToolbar.isToolbarShowing => IsToolbarShowing();
    float IToolbar.GetToolbarTop() => GetTopPosition();
    void IToolbar.SetButtonsInteractable(bool argAllowInteraction) => SetAllButtonsInteractable(argAllowInteraction);
    void IToolbar.SetButtonInteractable(int argButtonSlot, bool argAllowInteraction) => SetButtonInteractable((HNZToolbarButtonSlot)argButtonSlot, argAllowInteraction);
    bool IToolbar.IsScreenPointBlocked(Vector2 screenPos, Camera? uiCamera) => BlocksScreenPoint(screenPos, uiCamera);
}
