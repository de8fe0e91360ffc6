/*
 * Holds whole-number paddings for four edges and sums them per axis, as the recycling list needs
 * to size its cells.
 */
namespace Vantorel.Engine.UI;

/// <summary>Padding in canvas units: left, right, top, bottom.</summary>
public sealed class RectOffset
{
    public int left, right, top, bottom;
    public RectOffset() { }
    public RectOffset(int left, int right, int top, int bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }
    public int horizontal => left + right;
    public int vertical => top + bottom;
    /// <summary>
    /// The fields are mutable, so a holder needing its own padding takes a new instance.
    /// </summary>
    public RectOffset Clone() => new(left, right, top, bottom);
    public override string ToString() => $"RectOffset (l:{left} r:{right} t:{top} b:{bottom})";
}
