using System.Numerics;
using Vantorel.Ads;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.Standard;

/// <summary>
/// One element set of the header bar: the statistics fields in columns (the name beside or above the value), the four
/// buttons placed by handedness, their badges and callbacks, the touch-blocking rectangles, the show/hide and the
/// statistics toggles, and the banner slot (only ever reserved or collapsed: no banner is shown in this game).
/// </summary>
public class HNZHeaderElements : QRXMultiLayoutElementBase
{
    public enum HeaderButton { Left = 0, Right = 1, MidLeft = 2, MidRight = 3 }
    public enum TextLayout { Invalid = 0, Horizontal = 1, Vertical = 2 }
    public enum HeaderContentMode { Stats = 0, Objective = 1 }

    public const string InvalidButtonWarning = "Tried to get an invalid header button: {0}.";
    public const string SwapPositionsError = "SwapHeaderButtonLocations: one or both buttons positions are null";

    /// <summary>Visible fields from which all switch to the vertical layout; negative: no automatic layout.</summary>
    public int visibleLabelsForVerticalTextLayout = 3;
    public float horizontalSpacing, labelHorizontalValueSpacing, labelToValueHorizontal = 0.5f, labelToValueVertical = 0.5f, secondToThirdHorizontalFudgeSpacing;

    public Image? bannerBG;
    public RectTransform? sizeTransform, statsContainer, floatingButtonsContainer;
    public HNZHeaderField? fieldTemplate;
    public QRXToggleableContainer? headerToggleContainer, statsToggleContainer;
    public RectTransform? leftButtonPosition, rightButtonPosition, midLeftButtonPosition, midRightButtonPosition;
    public Button? leftButton, rightButton, midLeftButton, midRightButton;
    public bool buttonsSwapWithHandedness = true;

    public readonly List<HNZHeaderField> fields = new();
    public readonly Dictionary<int, HNZHeaderField> fieldsById = new();
    private readonly List<RectTransform> blockingRectTransforms = new();
    public QRXHandedness currentHandedness = QRXHandedness.Right;
    public bool toggleStatsVisible;

    /// <summary>The banner slot (its object), the spacer reserving its height and the header's layout spacing.</summary>
    public RectTransform? bannerAd;
    public LayoutElement? bannerAdSpacer;
    public float bannerSlotHeight;
    public float headerVerticalSpacing;

    // ----- fields -----

    public virtual void AddField(int id, string name, string value)
    {
        if (fieldsById.ContainsKey(id) || fieldTemplate is null || statsContainer is null) return;
        var copy = EngineObject.Instantiate(fieldTemplate.gameObject, statsContainer, false);
        copy.SetActive(true);
        copy.transform.SetAsLastSibling();
        var field = copy.GetComponent<HNZHeaderField>()!;
        field.Init(name, value);
        fields.Add(field);
        fieldsById[id] = field;
        CheckLabelLayout();
    }

    public virtual void SetFieldValue(int id, string value)
    {
        if (fieldsById.TryGetValue(id, out var field)) field.SetValue(value);
    }

    public virtual void SetFieldVisibility(int id, bool visible)
    {
        if (!fieldsById.TryGetValue(id, out var field) || field.isVisible == visible) return;
        field.SetVisible(visible);
        CheckLabelLayout();
    }

    /// <summary>The visible fields in equal columns, all horizontal or (from the threshold on) all vertical.</summary>
    public virtual void CheckLabelLayout()
    {
        if (visibleLabelsForVerticalTextLayout < 0) return;
        int n = fields.Count(f => f.isVisible);
        var layout = n >= visibleLabelsForVerticalTextLayout ? TextLayout.Vertical : TextLayout.Horizontal;
        int k = 0;
        foreach (var field in fields)
            if (field.isVisible) ApplyLayoutToField(k++, n, layout, field);
    }

    public void ApplyLayoutToField(int k, int n, TextLayout layout, HNZHeaderField field)
    {
        var rt = (RectTransform)field.transform;
        rt.anchorMin = new Vector2((float)k / n, 0f);
        rt.anchorMax = new Vector2((float)(k + 1) / n, 1f);
        rt.offsetMin = Vector2.Zero;
        rt.offsetMax = Vector2.Zero;
        if (field.hasManualLayout) return;
        float half = horizontalSpacing * 0.5f;
        var name = field.nameLabel?.rectTransform;
        var value = field.valueLabel?.rectTransform;
        if (layout == TextLayout.Horizontal)
        {
            if (k == 2)
            {
                rt.offsetMin += new Vector2(secondToThirdHorizontalFudgeSpacing, 0f);
                rt.offsetMax += new Vector2(secondToThirdHorizontalFudgeSpacing, 0f);
            }
            float s = n < 2 ? 0.5f : labelToValueHorizontal;
            Place(name, new Vector2(0, 0), new Vector2(s, 1), new Vector2(half, 0), new Vector2(-labelHorizontalValueSpacing, 0));
            Place(value, new Vector2(s, 0), new Vector2(1, 1), Vector2.Zero, new Vector2(-half, 0));
            if (field.nameLabel is not null) field.nameLabel.alignment = TextAnchor.MiddleRight;
            if (field.valueLabel is not null) field.valueLabel.alignment = TextAnchor.MiddleLeft;
            return;
        }
        float t = 1f - labelToValueVertical;
        Place(name, new Vector2(0, t), new Vector2(1, 1), new Vector2(half, 0), new Vector2(-half, 0));
        Place(value, new Vector2(0, 0), new Vector2(1, t), new Vector2(half, 0), new Vector2(-half, 0));
        if (field.nameLabel is not null) field.nameLabel.alignment = TextAnchor.LowerCenter;
        if (field.valueLabel is not null) field.valueLabel.alignment = TextAnchor.UpperCenter;
    }

    private static void Place(RectTransform? rt, Vector2 min, Vector2 max, Vector2 offMin, Vector2 offMax)
    {
        if (rt is null) return;
        rt.anchorMin = min;
        rt.anchorMax = max;
        rt.offsetMin = offMin;
        rt.offsetMax = offMax;
    }

    // ----- buttons -----

    public Button? GetButton(HeaderButton button)
    {
        switch (button)
        {
            case HeaderButton.Left: return leftButton;
            case HeaderButton.Right: return rightButton;
            case HeaderButton.MidLeft: return midLeftButton;
            case HeaderButton.MidRight: return midRightButton;
            default:
                QRXLogger.LogWarning(string.Format(InvalidButtonWarning, button));
                return null;
        }
    }

    public virtual void SetButtonVisible(HeaderButton button, bool visible)
    {
        if (GetButton(button) is not { } b || !b) return;
        b.gameObject.SetActive(visible);
        UpdateButtonPositions();
    }

    /// <summary>The button's one click action: every earlier listener is removed.</summary>
    public virtual void SetButtonCallback(HeaderButton button, Action? action)
    {
        if (GetButton(button) is not { } b || !b) return;
        b.onClick.RemoveAllListeners();
        if (action is not null) b.onClick.AddListener(action);
    }

    public virtual void AttachButtonBadge(HeaderButton button, QRXBadge? template)
    {
        if (GetButton(button) is { } b && b) QRXBadge.Attach(template, b.transform);
    }

    public virtual void RemoveButtonBadge(HeaderButton button)
    {
        if (GetButton(button) is { } b && b) QRXBadge.Remove(b.transform);
    }

    public virtual void SetButtonImage(HeaderButton button, Sprite? sprite)
    {
        if (GetButton(button) is { } b && b && b.targetGraphic is Image image) image.sprite = sprite;
    }

    public virtual void SetAllButtonsInteractable(bool interactable)
    {
        foreach (var b in new[] { leftButton, rightButton, midLeftButton, midRightButton })
            if (b is not null && b) b.interactable = interactable;
    }

    /// <summary>Each pair's place depends on whether its first button (Left, MidLeft) is active; left-handed swaps Left/Right.</summary>
    public virtual void UpdateButtonPositions()
    {
        if (!buttonsSwapWithHandedness) return;
        bool swapped = currentHandedness == QRXHandedness.Left;
        bool leftActive = leftButton is not null && leftButton && leftButton.gameObject.ActiveSelf;
        bool midLeftActive = midLeftButton is not null && midLeftButton && midLeftButton.gameObject.ActiveSelf;
        var (near, far) = swapped ? (rightButtonPosition, leftButtonPosition) : (leftButtonPosition, rightButtonPosition);
        Put(leftButton, leftActive ? near : far);
        Put(rightButton, leftActive ? far : near);
        Put(midLeftButton, midLeftActive ? midRightButtonPosition : midLeftButtonPosition);
        Put(midRightButton, midLeftActive ? midLeftButtonPosition : midRightButtonPosition);
    }

    private static void Put(Button? button, RectTransform? anchor)
    {
        if (button is null || !button || anchor is null) return;
        button.transform.SetParent(anchor, false);
        if (button.transform is RectTransform rt) rt.anchoredPosition = Vector2.Zero;
        else button.transform.LocalPosition = Vector3.Zero;
    }

    public virtual void HandleHandednessChanged(QRXHandedness handedness)
    {
        if (handedness == currentHandedness) return;
        currentHandedness = handedness;
        UpdateButtonPositions();
    }

    /// <summary>Mirrors the four anchor rectangles on the horizontal axis.</summary>
    public void SwapHeaderButtonLocations()
    {
        if (leftButtonPosition is null || rightButtonPosition is null)
        {
            QRXLogger.LogError(SwapPositionsError);
            return;
        }
        foreach (var rt in new[] { leftButtonPosition, rightButtonPosition, midLeftButtonPosition, midRightButtonPosition })
        {
            if (rt is null) continue;
            var (min, max) = (rt.anchorMin, rt.anchorMax);
            rt.anchorMin = new Vector2(1f - max.X, min.Y);
            rt.anchorMax = new Vector2(1f - min.X, max.Y);
            rt.pivot = new Vector2(1f - rt.pivot.X, rt.pivot.Y);
            rt.anchoredPosition = new Vector2(-rt.anchoredPosition.X, rt.anchoredPosition.Y);
        }
    }

    // ----- sizes and touches -----

    /// <summary>The tallest of the size rectangle, the background and the Left/Right buttons, plus the banner space.</summary>
    public virtual float GetHeight()
    {
        float h = 0f;
        if (sizeTransform is not null) h = MathF.Max(h, MathF.Max(0f, sizeTransform.rect.Height));
        if (bannerBG is not null) h = MathF.Max(h, bannerBG.rectTransform.rect.Height);
        if (leftButton is not null && leftButton) h = MathF.Max(h, ((RectTransform)leftButton.transform).rect.Height);
        if (rightButton is not null && rightButton) h = MathF.Max(h, ((RectTransform)rightButton.transform).rect.Height);
        return h + BannerSpaceHeight();
    }

    public float BannerSpaceHeight() =>
        bannerAd is not null && bannerAdSpacer is not null && bannerAd.gameObject.ActiveSelf ? bannerAdSpacer.minHeight + headerVerticalSpacing : 0f;

    public float GetWidth() => bannerBG is not null ? bannerBG.rectTransform.rect.Width : 0f;

    /// <summary>The height less the y of the set's upper-right offset; the left and right insets of its rectangle.</summary>
    public float GetTopPanelSize() => GetHeight() - (rectTransform?.offsetMax.Y ?? 0f);
    public float GetLeftPanelSize() => rectTransform?.offsetMin.X ?? 0f;
    public float GetRightPanelSize() => -(rectTransform?.offsetMax.X ?? 0f);

    /// <summary>
    /// Moves the floating buttons' container to a point (its pivot at the preset), places the buttons again and
    /// rebuilds the container's layout; the callback runs in every case.
    /// </summary>
    public virtual void SetFloatingButtonPosition(Vector2 position, PivotPreset pivot, Action? repositioned)
    {
        if (floatingButtonsContainer is { } container && container)
        {
            container.SetPivot(pivot);
            container.Position = new Vector3(position.X, position.Y, container.Position.Z);
            UpdateButtonPositions();
            bool active = container.gameObject.ActiveSelf;
            container.gameObject.SetActive(!active);
            container.gameObject.SetActive(active);
        }
        repositioned?.Invoke();
    }

    /// <summary>
    /// A layout change: the set fitted to the safe area, the banner rule, the statistics' state again without
    /// animation and the buttons placed.
    /// </summary>
    public virtual void HandleLayoutChanged(QRXLayout? layout)
    {
        if (rectTransform is { } rt) QRXUIManager.instance?.UpdateFullscreenRectTransformToSafeAreaSize(rt);
        UpdateBannerAdVisibility(true);
        if (statsToggleContainer is not null) statsToggleContainer.SetVisibility(toggleStatsVisible, false, null);
        UpdateButtonPositions();
    }

    /// <summary>The background and every active button block touches.</summary>
    public virtual bool BlocksScreenPoint(Vector2 point, Camera? camera)
    {
        blockingRectTransforms.Clear();
        if (bannerBG is not null) blockingRectTransforms.Add(bannerBG.rectTransform);
        foreach (var b in new[] { leftButton, rightButton, midLeftButton, midRightButton })
            if (b is not null && b && b.gameObject.ActiveInHierarchy) blockingRectTransforms.Add((RectTransform)b.transform);
        return blockingRectTransforms.Any(rt => RectTransformUtility.RectangleContainsScreenPoint(rt, point, camera));
    }

    // ----- visibility and the banner slot -----

    public virtual void SetStatsVisible(bool show, bool animate)
    {
        if (statsToggleContainer is null) return;
        toggleStatsVisible = show;
        statsToggleContainer.SetVisibility(show, animate, null);
    }

    public virtual void SetVisibility(bool show, bool animated, Action? callback)
    {
        if (headerToggleContainer is not null) headerToggleContainer.SetVisibility(show, animated, () => callback?.Invoke());
        else callback?.Invoke();
        UpdateBannerAdVisibility(show);
    }

    public virtual void SetHeaderContentMode(HeaderContentMode mode)
    {
        if (statsContainer is not null) statsContainer.gameObject.SetActive(mode == HeaderContentMode.Stats);
    }

    /// <summary>Reserves the banner slot while a view or the loading screen is up, else collapses it; no banner is ever shown.</summary>
    public virtual void UpdateBannerAdVisibility(bool visible)
    {
        if (bannerAd is null) return;
        QRXAdManager.instance?.DismissBannerAd();
        bool enabled = HNZStandardUIManager.hnzInstance?.ShouldCurrentLayoutEnableHeaderBannerAds() == true;
        if (!enabled)
        {
            CollapseBannerSlot();
            return;
        }
        bool reserve = !visible || QRXUIManager.instance?.IsViewDisplayed() == true || HNZLoadingScreenController.isLoadingScreenVisible;
        if (reserve) ReserveBannerSlot(); else CollapseBannerSlot();
        bannerAd.gameObject.SetActive(true);
    }

    public void ReserveBannerSlot()
    {
        if (bannerAdSpacer is not null) bannerAdSpacer.minHeight = bannerSlotHeight;
    }

    public void CollapseBannerSlot()
    {
        if (bannerAdSpacer is not null) bannerAdSpacer.minHeight = 0f;
    }

    /// <summary>Hides the slot's house banner (there is none in this game); the slot collapses only when asked.</summary>
    public void HideInternalBannerAd(bool reset)
    {
        if (reset) CollapseBannerSlot();
    }
}
