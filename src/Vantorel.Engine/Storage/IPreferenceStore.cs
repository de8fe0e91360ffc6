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
