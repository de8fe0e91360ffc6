/*
 * Adds the gap between canvas and safe area to a layout group's padding, edge by edge. Awake saves
 * the starting padding, OnEnable subscribes to layout changes and applies the current layout at
 * once, and OnDisable unsubscribes and puts the saved padding back. Each update starts from the
 * saved values, so repeated updates do not add up.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>Pads a layout group by the device's safe area on the chosen edges (or unpads, on inverted ones).</summary>
public class QRXSafeAreaPadding : MonoBehaviour
{
    [Flags] public enum PaddingOptions { Top = 1, Bottom = 2, Left = 4, Right = 8 }

    public LayoutGroup? layoutGroup;
    public RectOffset initialPadding = new();
    public PaddingOptions paddingOptions;
    public PaddingOptions invertPadding;
    [NonSerialized] private Action<QRXLayout>? handler;

    protected override void Awake()
    {
        layoutGroup = GetComponent<LayoutGroup>();
        if (layoutGroup is null)
        {
            QRXLogger.LogError("No layout group attached to object " + Name + ", unable to adjust padding");
            return;
        }
        // Cloned so that the edits made to the group's padding later leave this baseline alone.
        initialPadding = layoutGroup.padding.Clone();
    }

    protected override void OnEnable()
    {
        var ui = QRXUIManager.instance;
        // One delegate is kept so that OnDisable unsubscribes the same one that was subscribed.
        handler ??= UpdateSafeArea;
        ui?.onLayoutChanged.Subscribe(handler);
        if (QRXUIManager.currentLayout is { } layout) UpdateSafeArea(layout);
    }

    protected override void OnDisable()
    {
        if (handler is not null) QRXUIManager.instance?.onLayoutChanged.Unsubscribe(handler);
        if (layoutGroup is null) return;
        var p = layoutGroup.padding;
        p.left = initialPadding.left; p.right = initialPadding.right; p.top = initialPadding.top; p.bottom = initialPadding.bottom;
        LayoutRebuilder.MarkLayoutForRebuild(layoutGroup.rectTransform);
    }

    public virtual void UpdateSafeArea(QRXLayout currentLayout)
    {
        if (layoutGroup is null) return;
        var ui = QRXUIManager.instance;
        if (ui is null) return;
        var canvas = ui.GetCanvasSize();
        var safe = ui.GetSafeAreaInUISpace();
        int Inset(float v, PaddingOptions edge)
        {
            int i = (int)Math.Round(v, MidpointRounding.ToEven);
            return invertPadding.HasFlag(edge) ? -i : i;
        }
        // The safe area's Y counts from the bottom. With a canvas 2000 high, safe Y 34 and safe
        // height 1900, bottom is 34 and top is 2000 - 34 - 1900 = 66; an inverted top is -66.
        int left = Inset(safe.X, PaddingOptions.Left);
        int right = Inset(canvas.X - safe.X - safe.Width, PaddingOptions.Right);
        int top = Inset(canvas.Y - safe.Y - safe.Height, PaddingOptions.Top);
        int bottom = Inset(safe.Y, PaddingOptions.Bottom);
        var p = layoutGroup.padding;
        // Inversion matters only for edges also chosen in paddingOptions; the others keep whatever
        // padding they have.
        if (paddingOptions.HasFlag(PaddingOptions.Left)) p.left = initialPadding.left + left;
        if (paddingOptions.HasFlag(PaddingOptions.Right)) p.right = initialPadding.right + right;
        if (paddingOptions.HasFlag(PaddingOptions.Top)) p.top = initialPadding.top + top;
        if (paddingOptions.HasFlag(PaddingOptions.Bottom)) p.bottom = initialPadding.bottom + bottom;
        LayoutRebuilder.MarkLayoutForRebuild(layoutGroup.rectTransform);
    }
}
