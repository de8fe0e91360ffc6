using System.Globalization;
using Vantorel.Core;

namespace Vantorel.Services;

/// <summary>
/// A serialisable handle of one text key, stored as the raw id. After loading, <see cref="locKey"/> holds the id
/// when it is a member of <see cref="LocKey"/> and <see cref="LocKey.INVALID_KEY"/> otherwise.
/// </summary>
[Serializable]
public sealed class LocString
{
    private static HashSet<int>? memberValues;
    private static readonly Dictionary<int, string> keyNames = new();
    private static readonly object gate = new();

    public int serializedLocId;
    [NonSerialized] private LocKey? resolved;

    public LocString() { }
    public LocString(LocKey key) { serializedLocId = (int)key; resolved = IntToLocKey((int)key); }

    /// <summary>A handle read from its raw serialised id.</summary>
    public static LocString FromSerialized(int id) => new() { serializedLocId = id };

    public LocKey locKey
    {
        get => resolved ??= IntToLocKey(serializedLocId);
        set { resolved = IntToLocKey((int)value); serializedLocId = (int)resolved.Value; }
    }

    public bool IsValid => locKey != LocKey.INVALID_KEY;

    /// <summary>The id itself when it is a member of <see cref="LocKey"/>, else <see cref="LocKey.INVALID_KEY"/>.</summary>
    public static LocKey IntToLocKey(int id)
    {
        lock (gate)
        {
            memberValues ??= new HashSet<int>(Enum.GetValues<LocKey>().Select(k => (int)k));
            return memberValues.Contains(id) ? (LocKey)id : LocKey.INVALID_KEY;
        }
    }

    /// <summary>The member's name, or the decimal number when the id is no member (cached per id).</summary>
    public static string GetKeyName(LocKey key)
    {
        lock (gate)
        {
            if (keyNames.TryGetValue((int)key, out var name)) return name;
            name = Enum.IsDefined(key) ? key.ToString() : ((int)key).ToString(CultureInfo.InvariantCulture);
            keyNames[(int)key] = name;
            return name;
        }
    }

    private static readonly Dictionary<string, LocKey> byName = NamesToKeys();

    /// <summary>Every member but <see cref="LocKey.INVALID_KEY"/> by name (the names and values come in the same order).</summary>
    private static Dictionary<string, LocKey> NamesToKeys()
    {
        var names = Enum.GetNames<LocKey>();
        var values = Enum.GetValues<LocKey>();
        var map = new Dictionary<string, LocKey>(names.Length, StringComparer.Ordinal);
        for (int i = 0; i < names.Length; i++)
            if (values[i] != LocKey.INVALID_KEY) map[names[i]] = values[i];
        return map;
    }

    /// <summary>The key of a member name (exact case), or <see cref="LocKey.INVALID_KEY"/>.</summary>
    public static LocKey KeyOfName(string? name) => name is not null && byName.TryGetValue(name, out var k) ? k : LocKey.INVALID_KEY;

    public override string ToString() => GetKeyName(locKey);
}

/// <summary>The short lookups the rest of the game calls.</summary>
public static class LocStringExtentions
{
    /// <summary>The key's text in the current language.</summary>
    public static string Get(this LocKey key) => QRXLocalization.GetTranslatedValue(key);
    public static string Get(this LocString key) => QRXLocalization.GetTranslatedValue(key.locKey);

    /// <summary>The key's English text.</summary>
    public static string GetEnglish(this LocKey key) => QRXLocalization.GetEnglishString(key);
    public static string GetEnglish(this LocString key) => QRXLocalization.GetEnglishString(key.locKey);

    /// <summary>The key's text used as a composite format with the arguments, formatted with the invariant culture.</summary>
    public static string Format(this LocKey key, params object?[] args)
        => QRXLocalization.SafeFormat(key, CultureInfo.InvariantCulture, args);
}
