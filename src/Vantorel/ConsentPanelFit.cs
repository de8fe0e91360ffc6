using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel;

/// <summary>
/// Sizes a consent popup's panel, on the popup's root (which fills the screen), to its legal text and to the screen:
/// as tall as its title, its text and its buttons need, so that the text's well ends where the text does, but no
/// taller than the copy's largest size; on a screen too short for that (less room for the title ribbon above the
/// panel and a margin: a window twice as wide as it is tall) the whole panel is drawn smaller, down to
/// <see cref="SmallestScale"/>; a longer text scrolls in its well (or, not scrolling, is made smaller to fit). The
/// width is the copy's largest (half again as much on a screen wider than it is tall), or the screen's less the margins.
/// </summary>
public class ConsentPanelFit : MonoBehaviour
{
    /// <summary>The panel's rectangle (its shadow, rim and face fill it).</summary>
    public RectTransform? panel;
    /// <summary>Where the text shows (a scroll well's visible part, or the text's own box), which grows and shrinks with the panel.</summary>
    public RectTransform? area;
    public Text? text;
    public Vector2 largest;
    /// <summary>The text's place keeps at least this height (a few lines), however short the text.</summary>
    public float smallestArea = 240f;
    /// <summary>Kept free above and below the panel (the title ribbon stands out above it) and beside it.</summary>
    public float margin = 140f;

    /// <summary>
    /// Shown over another consent popup (the decline's answer over the choice): the panel is at least as large as
    /// the one showing beneath it, whose edges would otherwise show around it.
    /// </summary>
    public bool coversOthers;

    /// <summary>How much wider than its largest size the panel grows on a wide screen.</summary>
    public const float WidestShare = 1.5f;

    /// <summary>The smallest the panel is drawn on a short screen (its texts stay readable); below it the text scrolls.</summary>
    public const float SmallestScale = 0.6f;

    [NonSerialized] private string? measuredText;
    [NonSerialized] private float measuredWidth = -1f, measuredHeight;

    protected override void LateUpdate() => Fit();

    public void Fit()
    {
        if (panel is null || area is null || text is null || transform is not RectTransform root) return;
        if (!text.gameObject.ActiveInHierarchy) return;
        var screen = root.rect;
        // A wide screen has room beside the panel and little above it: the panel widens, so its text takes fewer lines.
        float width = screen.Width > screen.Height
            ? MathF.Min(screen.Width - 2f * margin, largest.X * WidestShare)
            : MathF.Min(largest.X, screen.Width - margin);
        width = MathF.Max(largest.X * 0.5f, width);
        if (panel.sizeDelta.X != width) panel.sizeDelta = new Vector2(width, panel.sizeDelta.Y); // the text wraps to it
        float chrome = panel.rect.Height - area.rect.Height;
        float room = screen.Height - 2f * margin, shortest = chrome + smallestArea;
        float needed = Math.Clamp(chrome + TextHeight(), shortest, MathF.Max(shortest, largest.Y));
        float scale = Math.Clamp(room / needed, SmallestScale, 1f);
        float height = MathF.Round(MathF.Min(needed, MathF.Max(shortest, room / scale)));
        if (coversOthers) (width, height, scale) = AtLeastBeneath(root, width, height, scale, room);
        if (panel.sizeDelta != new Vector2(width, height)) panel.sizeDelta = new Vector2(width, height);
        if (panel.LocalScale.X != scale) panel.LocalScale = new Vector3(scale, scale, 1f);
    }

    /// <summary>At least the size of the panel beneath, drawn at its scale (this one's own text, if longer, fits the room left).</summary>
    private (float width, float height, float scale) AtLeastBeneath(RectTransform root, float width, float height, float scale, float room)
    {
        if (root.Parent is not { } parent) return (width, height, scale);
        foreach (var sibling in parent.Children)
        {
            if (ReferenceEquals(sibling, root) || !sibling.gameObject.ActiveInHierarchy) continue;
            if (sibling.gameObject.GetComponent<ConsentPanelFit>() is not { coversOthers: false, panel: { } other }) continue;
            scale = other.LocalScale.X;
            width = MathF.Max(width, other.sizeDelta.X);
            height = MathF.Max(other.sizeDelta.Y, MathF.Min(height, MathF.Round(room / scale)));
        }
        return (width, height, scale);
    }

    /// <summary>The height the text needs at its present width (measured again only when the text or the width changed).</summary>
    private float TextHeight()
    {
        float w = text!.rectTransform.rect.Width;
        if (!ReferenceEquals(text.text, measuredText) || w != measuredWidth)
        {
            measuredText = text.text;
            measuredWidth = w;
            measuredHeight = text.preferredHeight;
        }
        return measuredHeight;
    }
}
