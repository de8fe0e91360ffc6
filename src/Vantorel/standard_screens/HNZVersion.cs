/*
 * Pairs two integers into an ordered value whose operators all go through CompareTo, so they
 * cannot disagree. ToString and Parse use the invariant culture, so stored text reads back the
 * same on any device.
 */
using System.Globalization;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Standard;

/// <summary>A version number of two parts, compared by major then minor, written "major.minor".</summary>
public readonly record struct HNZVersion(int major, int minor) : IComparable<HNZVersion>
{
    /// <summary>
    /// Parts compare as numbers, not text: 2.9 is below 2.10 because 9 is less than 10.
    /// </summary>
    public int CompareTo(HNZVersion other) => major != other.major ? major.CompareTo(other.major) : minor.CompareTo(other.minor);
    public static bool operator <(HNZVersion a, HNZVersion b) => a.CompareTo(b) < 0;
    public static bool operator >(HNZVersion a, HNZVersion b) => a.CompareTo(b) > 0;
    public static bool operator <=(HNZVersion a, HNZVersion b) => a.CompareTo(b) <= 0;
    public static bool operator >=(HNZVersion a, HNZVersion b) => a.CompareTo(b) >= 0;
    public override string ToString() => major.ToString(CultureInfo.InvariantCulture) + "." + minor.ToString(CultureInfo.InvariantCulture);

    /// <summary>"major.minor" of two non-negative whole numbers; anything else is (0, 0).</summary>
    public static HNZVersion Parse(string? text)
    {
        var parts = (text ?? "").Split('.');
        // NumberStyles.None refuses signs and spaces, so "-1.0" and "1. 2" give 0.0, as does the
        // three-part "1.2.3".
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int a)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int b)) return new HNZVersion(a, b);
        return default;
    }
}
