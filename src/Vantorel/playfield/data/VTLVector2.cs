/*
 * Holds a grid position as two plain floats and offers it as the numeric vector types. Equality,
 * hashing and the operators all use the same two coordinates.
 */
using System.Numerics;
using System.Text.Json.Serialization;

namespace Vantorel.Game.Playfield;

/// <summary>A grid position in cells (x from the grid's centre line, y up from its bottom).</summary>
public struct VTLVector2 : IEquatable<VTLVector2>
{
    public float x;
    public float y;

    public VTLVector2(float x, float y) { this.x = x; this.y = y; }
    public VTLVector2(Vector2 v) { x = v.X; y = v.Y; }

    [JsonIgnore] public readonly Vector2 Vector2 => new(x, y);
    /// <summary>
    /// The z is fixed at 0, and like Vector2 this is derived, so it stays out of the JSON.
    /// </summary>
    [JsonIgnore] public readonly Vector3 Vector3 => new(x, y, 0f);

    /// <summary>
    /// The comparison is exact, so positions that differ by a rounding error count as different.
    /// </summary>
    public readonly bool Equals(VTLVector2 o) => x == o.x && y == o.y;
    public override readonly bool Equals(object? obj) => obj is VTLVector2 v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(x, y);
    public static bool operator ==(VTLVector2 a, VTLVector2 b) => a.Equals(b);
    public static bool operator !=(VTLVector2 a, VTLVector2 b) => !a.Equals(b);
    /// <summary>
    /// Invariant formatting keeps the decimal point the same under any system culture.
    /// </summary>
    public override readonly string ToString() => FormattableString.Invariant($"({x}, {y})");
}
