/*
 * Stores one corner and a size and works out the far edges and centre on each read, so changing X
 * or Y moves the rectangle and keeps its size.
 */
using System.Numerics;

namespace Vantorel.Engine;

/// <summary>An axis-aligned rectangle: position of its lower-left corner and its size.</summary>
public struct Rect : IEquatable<Rect>
{
    public float X, Y, Width, Height;

    public Rect(float x, float y, float width, float height) { X = x; Y = y; Width = width; Height = height; }

    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(XMax, YMax);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    public Vector2 Position => new(X, Y);

    /// <summary>
    /// Half-open: the lower edges belong to the rectangle, the upper ones do not, so a point on the
    /// border of two adjoining rectangles lies in just one.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < XMax && p.Y >= Y && p.Y < YMax;
    /// <summary>
    /// Strict comparisons: rectangles that only touch, such as x 0 to 2 and x 2 to 4, do not
    /// overlap.
    /// </summary>
    public bool Overlaps(Rect o) => o.XMax > X && o.X < XMax && o.YMax > Y && o.Y < YMax;

    public bool Equals(Rect o) => X == o.X && Y == o.Y && Width == o.Width && Height == o.Height;
    public override bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public override string ToString() => $"(x:{X}, y:{Y}, width:{Width}, height:{Height})";
}
