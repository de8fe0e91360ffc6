/*
 * Sizes a bar to a fraction of its parent's width. Parent, enable and dimension changes set
 * needsUpdate, and the next Update runs SetPositions, which pins the bar to one side, and then
 * UpdateImage, which sets its width. Setting FillAmount skips the flag and calls UpdateImage at
 * once.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>A bar that fills its parent's width from one side by a fraction, never narrower than a minimum.</summary>
public class QRXHorizontalFill : MonoBehaviour, IRectTransformListener
{
    public enum FillDirection { LeftToRight = 0, RightToLeft = 1 }

    public FillDirection fillDirection;
    private float fillAmountField;
    public float minimumWidth;
    public bool displayIfZero;
    public RectOffset padding = new();
    public Image? image;
    public RectTransform? parentRectTransform;
    public RectTransform? rectTransform;
    [NonSerialized] public bool needsUpdate;

    public float FillAmount
    {
        get => fillAmountField;
        set
        {
            // Compared before clamping, so repeating an out-of-range value recomputes the bar with
            // the same clamped result.
            if (value == fillAmountField) return;
            fillAmountField = MathUtil.Clamp01(value);
            UpdateImage();
        }
    }

    private void FindReferences()
    {
        image ??= GetComponent<Image>();
        parentRectTransform ??= transform.Parent as RectTransform;
        rectTransform ??= transform as RectTransform;
    }

    protected override void Awake()
    {
        // Works on its own copy, so later edits to a shared RectOffset do not reach this bar.
        padding = padding.Clone();
        // Assigned outright because FindReferences fills in nulls and would keep the old parent.
        transform.ParentChanged += _ => { parentRectTransform = transform.Parent as RectTransform; needsUpdate = true; };
    }

    protected override void OnEnable()
    {
        FindReferences();
        needsUpdate = true;
    }

    public void OnRectTransformDimensionsChange() => needsUpdate = true;

    public void ApplyMaterialToBar(Material material)
    {
        FindReferences();
        if (image is not null) image.material = material;
    }

    protected override void Update()
    {
        if (!needsUpdate) return;
        // Cleared before the work, so a request raised while it runs is kept for the next frame.
        needsUpdate = false;
        SetPositions();
        UpdateImage();
    }

    private void SetPositions()
    {
        FindReferences();
        if (rectTransform is null) return;
        bool ltr = fillDirection == FillDirection.LeftToRight;
        rectTransform.pivot = ltr ? new Vector2(0, 0) : new Vector2(1, 0);
        // Both anchors share one X, so sizeDelta.X is the actual width; vertically they span the
        // parent, so a negative sizeDelta.Y takes the padding off its height.
        rectTransform.anchorMin = ltr ? new Vector2(0, 0) : new Vector2(1, 0);
        rectTransform.anchorMax = ltr ? new Vector2(0, 1) : new Vector2(1, 1);
        rectTransform.sizeDelta = new Vector2(rectTransform.sizeDelta.X, -(padding.top + padding.bottom));
        rectTransform.anchoredPosition = new Vector2(padding.left, padding.bottom);
    }

    private void UpdateImage()
    {
        FindReferences();
        if (rectTransform is null || parentRectTransform is null) return;
        float w = parentRectTransform.rect.Width;
        // With zero padding this is true at a fill of 0, and displayIfZero then keeps the bar at
        // its minimum width. Hiding disables the image, not this component, so updates go on.
        bool hidden = w * fillAmountField == padding.horizontal && !displayIfZero;
        if (image is not null) image.enabled = !hidden;
        if (hidden) return;
        // Interpolates from minimumWidth to the parent's width: 20 and 200 at a fill of 0.5 give
        // 110.
        rectTransform.sizeDelta = new Vector2(minimumWidth + (w - minimumWidth) * fillAmountField, -(padding.top + padding.bottom));
    }
}
