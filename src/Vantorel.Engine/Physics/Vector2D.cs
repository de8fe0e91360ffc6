/*
 * Supplies the vector arithmetic for double-precision 2D physics. Every operation returns a new
 * value and the fields are readonly, so no call changes an existing vector. Values widen
 * implicitly from Vector2, but going back takes an explicit ToVector2 call because that step loses
 * precision.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Vantorel.Engine.Physics;

/// <summary>A 2D vector of doubles: the solver works in double precision and hands floats to the rest of the engine.</summary>
public readonly struct Vector2D : IEquatable<Vector2D>
{
    public readonly double X;
    public readonly double Y;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector2D(double x, double y) { X = x; Y = y; }

    public static readonly Vector2D Zero = new(0, 0);

    public double LengthSquared
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => X * X + Y * Y;
    }

    public double Length => Math.Sqrt(X * X + Y * Y);

    /// <summary>The unit vector in this direction, or zero for a (near) zero vector.</summary>
    public Vector2D Normalized()
    {
        double l = Length;
        // A NaN length fails this comparison too, so the result is Zero and the division never
        // sees a zero length.
        return l > 1e-300 ? new Vector2D(X / l, Y / l) : Zero;
    }

    /// <summary>The vector turned a quarter turn clockwise (the outward normal of a counter-clockwise edge).</summary>
    public Vector2D PerpendicularRight => new(Y, -X);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double Dot(Vector2D a, Vector2D b) => a.X * b.X + a.Y * b.Y;

    /// <summary>
    /// Positive when b lies counter-clockwise of a, negative when clockwise, zero when parallel:
    /// (1, 0) with (0, 1) gives 1*1 - 0*0 = 1.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double Cross(Vector2D a, Vector2D b) => a.X * b.Y - a.Y * b.X;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2D operator +(Vector2D a, Vector2D b) => new(a.X + b.X, a.Y + b.Y);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2D operator -(Vector2D a, Vector2D b) => new(a.X - b.X, a.Y - b.Y);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2D operator -(Vector2D a) => new(-a.X, -a.Y);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2D operator *(Vector2D a, double s) => new(a.X * s, a.Y * s);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2D operator *(double s, Vector2D a) => new(a.X * s, a.Y * s);
    /// <summary>
    /// A zero divisor does not throw: components become infinite, or NaN for 0/0.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2D operator /(Vector2D a, double s) => new(a.X / s, a.Y / s);

    public static implicit operator Vector2D(Vector2 v) => new(v.X, v.Y);
    /// <summary>
    /// Rounds each component to the nearest float; magnitudes beyond float range become infinity.
    /// </summary>
    public Vector2 ToVector2() => new((float)X, (float)Y);

    /// <summary>
    /// Uses double.Equals rather than ==, so NaN matches NaN and a vector holding NaN can still be
    /// found as a dictionary key. The comparison has no tolerance.
    /// </summary>
    public bool Equals(Vector2D other) => X.Equals(other.X) && Y.Equals(other.Y);
    public override bool Equals(object? obj) => obj is Vector2D v && Equals(v);
    public override int GetHashCode() => HashCode.Combine(X, Y);
    public static bool operator ==(Vector2D a, Vector2D b) => a.Equals(b);
    public static bool operator !=(Vector2D a, Vector2D b) => !a.Equals(b);
    public override string ToString() => $"({X:R}, {Y:R})";
}
