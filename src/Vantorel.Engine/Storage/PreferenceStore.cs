/*
 * Defines the preference contract, an in-memory implementation of it, and a static front for game
 * code. A PlayerPrefs call goes to the store of the current runtime, which in the in-memory case
 * takes its lock and reads or writes one shared dictionary. Values keep the type they were set
 * with, so a key must be read back with the matching getter.
 */
namespace Vantorel.Engine;

/// <summary>
/// The engine's key-value preference store: strings, floats and ints by key. Changes are kept in memory
/// and written out by <see cref="Save"/> (file-backed stores) — hosts also save when the application quits.
/// </summary>
public interface IPreferenceStore
{
    string GetString(string key, string defaultValue = "");
    float GetFloat(string key, float defaultValue = 0f);
    int GetInt(string key, int defaultValue = 0);
    void SetString(string key, string value);
    void SetFloat(string key, float value);
    void SetInt(string key, int value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    void Save();
}

/// <summary>A store that lives only in memory (tests, headless runs without a data folder).</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    /// <summary>
    /// Ordinal comparison makes keys case-sensitive: "Volume" and "volume" are two entries.
    /// Subclasses that touch this dictionary directly must hold the gate while they do.
    /// </summary>
    protected readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    protected readonly object gate = new();

    public virtual string GetString(string key, string defaultValue = "")
    {
        lock (gate) return values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    }

    public virtual float GetFloat(string key, float defaultValue = 0f)
    {
        // An int stored under the key is not widened: after SetInt("a", 3), GetFloat("a", 1f)
        // returns 1.
        lock (gate) return values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    }

    public virtual int GetInt(string key, int defaultValue = 0)
    {
        lock (gate) return values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    }

    /// <summary>
    /// Null is stored as an empty string, so the key then exists and GetString returns "" instead
    /// of the caller's default.
    /// </summary>
    public virtual void SetString(string key, string value) { lock (gate) values[key] = value ?? ""; }
    public virtual void SetFloat(string key, float value) { lock (gate) values[key] = value; }
    public virtual void SetInt(string key, int value) { lock (gate) values[key] = value; }
    public virtual bool HasKey(string key) { lock (gate) return values.ContainsKey(key); }
    public virtual void DeleteKey(string key) { lock (gate) values.Remove(key); }
    public virtual void DeleteAll() { lock (gate) values.Clear(); }
    /// <summary>
    /// Nothing to write for a store in memory; a subclass that persists its values overrides this.
    /// </summary>
    public virtual void Save() { }
}

/// <summary>Static view of the current runtime's preference store.</summary>
public static class PlayerPrefs
{
    /// <summary>
    /// Looked up on each call and not cached, so a change of the current runtime or its store takes
    /// effect at the next call.
    /// </summary>
    private static IPreferenceStore S => EngineRuntime.Current.Preferences;
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void Save() => S.Save();
}
