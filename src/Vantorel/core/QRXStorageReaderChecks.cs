namespace Vantorel.Core;

/// <summary>Reads of saved values that must lie in a range: the save is outside input, so a value outside is logged and clamped.</summary>
public static class QRXStorageReaderChecks
{
    /// <summary>The saved whole number, or <paramref name="defaultValue"/> when absent; outside <paramref name="min"/>..<paramref name="max"/> it is logged (naming the owner, key and value) and clamped.</summary>
    public static int GetIntInRange(this QRXIStorageReader reader, string owner, string key, int defaultValue, int min, int max)
    {
        int value = reader.GetInt(key, defaultValue);
        if (value >= min && value <= max) return value;
        int clamped = Math.Clamp(value, min, max);
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        QRXLogger.LogError($"{owner} - the saved \"{key}\" is {value.ToString(inv)}, outside {min.ToString(inv)} to {max.ToString(inv)}; {clamped.ToString(inv)} is used.");
        return clamped;
    }

    /// <summary>The longest saved version text or identifier read (a version is "3.12.4", an id a few dozen characters).</summary>
    public const int MaxShortTextChars = 64;

    /// <summary>
    /// The saved short text (a version, an identifier), or <paramref name="defaultValue"/> when absent or longer than
    /// <paramref name="maxChars"/>: a longer one is logged (naming the owner and the key, the value as a short
    /// excerpt) and not used, so it is not saved again either.
    /// </summary>
    public static string GetShortString(this QRXIStorageReader reader, string owner, string key, string defaultValue, int maxChars = MaxShortTextChars)
    {
        string value = reader.GetString(key, defaultValue);
        if (value is null || value.Length <= maxChars) return value!;
        QRXLogger.LogError($"{owner} - the saved \"{key}\" is {value.Length} characters long, more than {maxChars}; {QRXLogger.Excerpt(defaultValue)} is used.");
        return defaultValue;
    }
}
