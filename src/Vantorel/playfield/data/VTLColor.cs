/*
 * Holds a colour as four plain floats and converts implicitly to and from the engine's colour, so
 * palettes can return either type where a VTLColor is expected. Equality, hashing and the
 * operators all rest on the same four channels.
 */
using System.Text.Json.Serialization;
using Vantorel.Engine;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Playfield;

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

    /// <summary>
    /// Derived from the four channels on each read, so it is kept out of the JSON.
    /// </summary>
    [JsonIgnore] public readonly EngineColor Color => new(r, g, b, a);

    public static implicit operator EngineColor(VTLColor c) => c.Color;
    public static implicit operator VTLColor(EngineColor c) => new(c);

    /// <summary>
    /// Channels are compared exactly, without tolerance, so two colours that differ only by
    /// rounding are unequal.
    /// </summary>
    public readonly bool Equals(VTLColor o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override readonly bool Equals(object? obj) => obj is VTLColor c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public static bool operator ==(VTLColor x, VTLColor y) => x.Equals(y);
    public static bool operator !=(VTLColor x, VTLColor y) => !x.Equals(y);
    public override readonly string ToString() => Color.ToString();
}
