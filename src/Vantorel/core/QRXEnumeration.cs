/*
 * Compares instances by value: equality, its operators and the hash use id and name together,
 * while ordering uses id alone.
 */
using Vantorel.Engine;

namespace Vantorel.Core;

/// <summary>Base of enumerations whose values are objects with a number and a name.</summary>
public class QRXEnumeration : IComparable
{
    public QRXEnumeration(int id, string name)
    {
        this.id = id;
        this.name = name;
    }

    public int id { get; }
    public string name { get; }

    public override string ToString() => name;

    /// <summary>
    /// The runtime type is not compared, so instances of different subclasses with the same id and
    /// name are equal.
    /// </summary>
    public override bool Equals(object? obj) => obj is QRXEnumeration other && id == other.id && name == other.name;

    public override int GetHashCode() => (name?.GetHashCode() ?? 0) ^ id.GetHashCode();

    public static bool operator ==(QRXEnumeration? a, QRXEnumeration? b) => a is null ? b is null : a.Equals(b);
    public static bool operator !=(QRXEnumeration? a, QRXEnumeration? b) => !(a == b);

    /// <summary>
    /// Null throws too; (1, "A") and (1, "B") give 0 although they are not equal.
    /// </summary>
    public int CompareTo(object? other)
    {
        if (other is not QRXEnumeration e) throw new ArgumentException("Can only compare with another enumeration.", nameof(other));
        return id.CompareTo(e.id);
    }
}
