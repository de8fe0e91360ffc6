namespace Vantorel.Core;

/// <summary>
/// The key-value store behind <see cref="QRXIStorageReader"/> and <see cref="QRXIStorageWriter"/>. Each value keeps
/// exactly the kind it was written with (text, int, uint, long, ulong, float or bool; dates as long in the
/// <see cref="DateTime.ToBinary"/> form); reads never convert between kinds. Keys keep the order in which they were
/// first added. Every write goes through <see cref="SetValue"/>.
/// </summary>
public class QRXDictionaryStorage : QRXIStorageReader, QRXIStorageWriter, IDisposable
{
    public const string GetValueErrorFormat = "Exception while getting key=[{0}]";

    /// <summary>Full key (prefix included) to value; a null value is a key present with no value (an entry of a type the store text does not know).</summary>
    protected readonly OrderedDictionary<string, object?> dictionary = new(StringComparer.Ordinal);

    /// <summary>Put in front of every key passed in; empty between top-level calls.</summary>
    protected string currKeyPrefix = "";

    public string CurrentKeyPrefix => currKeyPrefix;
    public int Count => dictionary.Count;

    /// <summary>The entries in store order, with their full keys.</summary>
    public IEnumerable<KeyValuePair<string, object?>> Entries => dictionary;

    public string? GetKeyWithCurrPrefix(string? key) => key is null ? null : currKeyPrefix + key;

    public void AddKeyPrefix(string prefix) => currKeyPrefix += prefix;

    public void RemoveKeyPrefix(string prefix)
    {
        if (!string.IsNullOrEmpty(prefix) && currKeyPrefix.EndsWith(prefix, StringComparison.Ordinal))
            currKeyPrefix = currKeyPrefix[..^prefix.Length];
    }

    // ----- reads -----

    public virtual bool GetBool(string key, bool defaultValue) => GetValue(key, defaultValue);
    public virtual float GetFloat(string key, float defaultValue) => GetValue(key, defaultValue);
    public virtual int GetInt(string key, int defaultValue) => GetValue(key, defaultValue);
    public virtual uint GetUInt(string key, uint defaultValue) => GetValue(key, defaultValue);
    public virtual long GetLong(string key, long defaultValue) => GetValue(key, defaultValue);
    public virtual string GetString(string key, string defaultValue) => GetValue(key, defaultValue);

    /// <summary>
    /// The date stored under the key; a stored value that is not a valid date gives the default. A missing key
    /// stores the default first (the only read that writes).
    /// </summary>
    public virtual DateTime GetDateTime(string key, DateTime defaultValue)
    {
        if (!HasKey(key))
        {
            SetLong(key, defaultValue.ToBinary());
            return defaultValue;
        }
        if (!TryGetExact(key, out long binary)) return defaultValue;
        try { return DateTime.FromBinary(binary); }
        catch (ArgumentException) { return defaultValue; }
    }

    public virtual bool HasKey(string key) => dictionary.ContainsKey(GetKeyWithCurrPrefix(key)!);

    public virtual void LoadMyDataWithPrefix(QRXISaveable objectToLoad, string keyPrefix)
    {
        AddKeyPrefix(keyPrefix);
        try { objectToLoad.LoadMyData(this); }
        finally { RemoveKeyPrefix(keyPrefix); }
    }

    /// <summary>
    /// The typed read: the default when the key is missing; the value when it has exactly the kind asked for.
    /// A value of another kind (or no value) is logged as "Exception while getting key=[key]" and gives the default,
    /// so one odd saved value cannot stop a whole load.
    /// </summary>
    public T GetValue<T>(string key, T defaultValue)
    {
        if (!HasKey(key)) return defaultValue;
        return TryGetExact(key, out T value) ? value : defaultValue;
    }

    private bool TryGetExact<T>(string key, out T value)
    {
        var stored = dictionary[GetKeyWithCurrPrefix(key)!];
        if (stored is T exact)
        {
            value = exact;
            return true;
        }
        value = default!;
        // A text key present with no value reads as its default without a message (it came from an unknown type name, already logged on load).
        if (!(stored is null && typeof(T) == typeof(string)))
            QRXLogger.LogErrorFormat(GetValueErrorFormat, key);
        return false;
    }

    // ----- writes -----

    public virtual void SetBool(string key, bool value) => SetValue(key, value);
    public virtual void SetFloat(string key, float value) => SetValue(key, value);
    public virtual void SetInt(string key, int value) => SetValue(key, value);
    public virtual void SetUInt(string key, uint value) => SetValue(key, value);
    public virtual void SetLong(string key, long value) => SetValue(key, value);
    public virtual void SetString(string key, string value) => SetValue(key, value);
    public virtual void SetDateTime(string key, DateTime value) => SetLong(key, value.ToBinary());

    public virtual void SaveMyDataWithPrefix(QRXISaveable objectToSave, string keyPrefix)
    {
        AddKeyPrefix(keyPrefix);
        try { objectToSave.SaveMyData(this); }
        finally { RemoveKeyPrefix(keyPrefix); }
    }

    public virtual void Dispose() => DeleteAll();

    /// <summary>Stores a value under the prefixed key, in place when the key is present, else at the end. No value stores nothing and gives false.</summary>
    public virtual bool SetValue(string key, object? value)
    {
        if (key is null) throw new ArgumentNullException(nameof(key), "Can not assign a key of null.");
        if (value is null) return false;
        dictionary[GetKeyWithCurrPrefix(key)!] = value;
        return true;
    }

    /// <summary>Empties the store; the prefix stays.</summary>
    public virtual void DeleteAll() => dictionary.Clear();

    /// <summary>Adds an entry read from the store text; a key already present is a failure (the caller abandons the text).</summary>
    protected void AddLoadedEntry(string fullKey, object? value) => dictionary.Add(fullKey, value);
}
