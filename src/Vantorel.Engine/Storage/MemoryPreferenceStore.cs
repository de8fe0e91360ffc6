/*
 * Holds strings, floats and ints boxed in one dictionary, so a key has a single value and setting
 * it again with another type replaces the first. Getters and setters take the same lock. A getter
 * returns the stored value only when its type matches exactly, and the caller's default otherwise.
 */
namespace Vantorel.Engine;

/// <summary>A store that lives only in memory (tests, headless runs without a data folder).</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    protected readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    protected readonly object gate = new();

    public virtual string GetString(string key, string defaultValue = "")
    {
        lock (gate) return values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    }

    public virtual float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate) return values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    }

    public virtual int GetInt(string key, int defaultValue = 0)
    {
        // No conversion is made: after SetFloat("a", 3f), GetInt("a", 7) finds the key, fails the
        // type test and returns 7.
        lock (gate) return values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    }

    public virtual void SetString(string key, string value) { lock (gate) values[key] = value ?? ""; }
    public virtual void SetFloat(string key, float value) { lock (gate) values[key] = value; }
    public virtual void SetInt(string key, int value) { lock (gate) values[key] = value; }
    public virtual bool HasKey(string key) { lock (gate) return values.ContainsKey(key); }
    public virtual void DeleteKey(string key) { lock (gate) values.Remove(key); }
    public virtual void DeleteAll() { lock (gate) values.Clear(); }
    public virtual void Save() { }
}
