using System.Numerics;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// Rows laid down a parent from its top edge, in canvas units: each row spans the parent's width less the side
/// insets, its top where the previous row ended plus the gap. A row keeps to the top edge, so a panel's content is
/// laid by the rows' heights instead of offsets counted from the panel's bottom.
/// </summary>
public sealed class RowStack
{
    private readonly RectTransform parent;
    private readonly float gap, sideInset;
    private bool first = true;

    /// <param name="parent">The rect the rows are laid in.</param>
    /// <param name="top">Where the first row starts, below the parent's top edge.</param>
    /// <param name="gap">The space between two rows.</param>
    /// <param name="sideInset">The space on either side of every row (unless a row gives its own).</param>
    public RowStack(RectTransform parent, float top = 0f, float gap = 0f, float sideInset = 0f)
    {
        this.parent = parent;
        Top = top;
        this.gap = gap;
        this.sideInset = sideInset;
    }

    /// <summary>Where the next row starts (without the gap before it), below the parent's top edge.</summary>
    public float Top { get; private set; }

    /// <summary>A new empty rect as the next row of the height.</summary>
    public RectTransform Next(string name, float height, float? inset = null)
        => Place(UIObjects.CreateRect(name, parent), height, inset);

    /// <summary>Lays <paramref name="rect"/> (a child of the parent) as the next row of the height.</summary>
    public RectTransform Place(RectTransform rect, float height, float? inset = null)
    {
        float side = inset ?? sideInset;
        float top = Advance(height);
        rect.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -top - height / 2f),
            new Vector2(-2f * side, height));
        return rect;
    }

    /// <summary>Leaves an empty space of the height as the next row.</summary>
    public void Skip(float height) => Advance(height);

    private float Advance(float height)
    {
        if (!first) Top += gap;
        first = false;
        float top = Top;
        Top += height;
        return top;
    }
}
