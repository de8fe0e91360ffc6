using System.Runtime.CompilerServices;

namespace Vantorel.Engine.UI;

/// <summary>
/// What the UI's per-frame walks (drawing, finding the layout roots) look for in a component, from one set of type
/// tests made the first time it is walked, instead of type tests at every walk.
/// </summary>
internal static class UIKinds
{
    public const byte Other = 1, Graphic = 2, Group = 3, Canvas = 4, Mask = 5;
    private const byte KindBits = 7, LayoutRootFlag = 8;

    private static byte Of(Component c)
    {
        byte k = c.uiKind;
        if (k != 0) return k;
        k = c switch { UI.Graphic => Graphic, CanvasGroup => Group, UI.Canvas => Canvas, RectMask2D => Mask, _ => Other };
        if (c is ILayoutGroup || c is ILayoutSelfController) k |= LayoutRootFlag;
        return c.uiKind = k;
    }

    /// <summary>Graphic, Group (a canvas group), Canvas, Mask (a rect mask) or Other.</summary>
    public static byte DrawKind(Component c) => (byte)(Of(c) & KindBits);

    /// <summary>Whether it is a layout group or a layout self-controller (enabled or not).</summary>
    public static bool IsGroupOrSelfController(Component c) => (Of(c) & LayoutRootFlag) != 0;
}
