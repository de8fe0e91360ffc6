/*
 * Holds the small value types used for stored grid positions, stored colours and rectangles in
 * cells. Positions and colours keep their data in public fields and reach the engine's vector and
 * colour types through computed properties. Their operators and hash codes rest on the same fields
 * as Equals, so the three must change together. The rectangle is a record whose edges are worked
 * out from its corner and size when asked for.
 */
using System.Numerics;
using System.Text.Json.Serialization;
using Vantorel.Engine;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Playfield;

/// <summary>A grid position in cells (x from the grid's centre line, y up from its bottom).</summary>
public struct VTLVector2 : IEquatable<VTLVector2>
{
    public float x;
    public float y;

    public VTLVector2(float x, float y) { this.x = x; this.y = y; }
    public VTLVector2(Vector2 v) { x = v.X; y = v.Y; }

    /// <summary>
    /// Derived from x and y on each read; JsonIgnore keeps these views out of the JSON, where they
    /// would repeat the coordinates.
    /// </summary>
    [JsonIgnore] public readonly Vector2 Vector2 => new(x, y);
    [JsonIgnore] public readonly Vector3 Vector3 => new(x, y, 0f);

    /// <summary>
    /// Compares exactly, with no tolerance: a coordinate that arithmetic has shifted by a tiny
    /// fraction makes two positions unequal.
    /// </summary>
    public readonly bool Equals(VTLVector2 o) => x == o.x && y == o.y;
    public override readonly bool Equals(object? obj) => obj is VTLVector2 v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(x, y);
    public static bool operator ==(VTLVector2 a, VTLVector2 b) => a.Equals(b);
    public static bool operator !=(VTLVector2 a, VTLVector2 b) => !a.Equals(b);
    public override readonly string ToString() => FormattableString.Invariant($"({x}, {y})");
}

/// <summary>A stored colour (four float channels).</summary>
public struct VTLColor : IEquatable<VTLColor>
{
    public float r;
    public float g;
    public float b;
    public float a;

    public VTLColor(float r, float g, float b, float a) { this.r = r; this.g = g; this.b = b; this.a = a; }
    public VTLColor(EngineColor c) { r = c.R; g = c.G; b = c.B; a = c.A; }

    public static VTLColor Magenta => new(1f, 0f, 1f, 1f);
    public static VTLColor Clear => new(0f, 0f, 0f, 0f);

    [JsonIgnore] public readonly EngineColor Color => new(r, g, b, a);

    public static implicit operator EngineColor(VTLColor c) => c.Color;
    public static implicit operator VTLColor(EngineColor c) => new(c);

    public readonly bool Equals(VTLColor o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override readonly bool Equals(object? obj) => obj is VTLColor c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public static bool operator ==(VTLColor x, VTLColor y) => x.Equals(y);
    public static bool operator !=(VTLColor x, VTLColor y) => !x.Equals(y);
    public override readonly string ToString() => Color.ToString();
}

/// <summary>A rectangle in grid cells (lower-left corner and size).</summary>
public readonly record struct GridRect(float x, float y, float width, float height)
{
    /// <summary>
    /// With x = -1 and width = 2 this gives 1. A rectangle starting at x = 1 then fails the strict
    /// test in Overlaps, since 1 &lt; 1 is false.
    /// </summary>
    public float xMax => x + width;
    public float yMax => y + height;

    /// <summary>True when the two rectangles share an area; rectangles that only touch do not overlap.</summary>
    public bool Overlaps(GridRect o) => o.xMax > x && o.x < xMax && o.yMax > y && o.y < yMax;
}
