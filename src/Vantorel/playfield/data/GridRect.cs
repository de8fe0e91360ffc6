namespace Vantorel.Game.Playfield;

/// <summary>A rectangle in grid cells (lower-left corner and size).</summary>
public readonly record struct GridRect(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;

    /// <summary>True when the two rectangles share an area; rectangles that only touch do not overlap.</summary>
    public bool Overlaps(GridRect o) => o.xMax > x && o.x < xMax && o.yMax > y && o.y < yMax;
}
