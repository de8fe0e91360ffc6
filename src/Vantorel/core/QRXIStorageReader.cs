/*
 * Read side of the saved state: an object's LoadMyData pulls its values through this by key,
 * naming a default with each typed read.
 */
namespace Vantorel.Core;

/// <summary>Typed reads of the saved state; every read names its default.</summary>
public interface QRXIStorageReader
{
    bool GetBool(string key, bool defaultValue);
    float GetFloat(string key, float defaultValue);
    int GetInt(string key, int defaultValue);
    uint GetUInt(string key, uint defaultValue);
    long GetLong(string key, long defaultValue);
    string GetString(string key, string defaultValue);
    /// <summary>
    /// QRXPerformanceMonitor passes DateTime.MinValue as default, which cannot equal today's date.
    /// </summary>
    DateTime GetDateTime(string key, DateTime defaultValue);
    bool HasKey(string key);
    void LoadMyDataWithPrefix(QRXISaveable objectToLoad, string keyPrefix);
}
