/*
 * Defines both halves of saved state: QRXIStorageWriter takes typed values under string keys, and
 * QRXIStorageReader returns them. A QRXISaveable receives one or the other and must use the same
 * key and type on both sides, as QRXPerformanceMonitor does with its date.
 */
namespace Vantorel;

/// <summary>Typed reads of the saved state; every read names its default.</summary>
public interface QRXIStorageReader
{
    bool GetBool(string key, bool defaultValue);
    float GetFloat(string key, float defaultValue);
    int GetInt(string key, int defaultValue);
    uint GetUInt(string key, uint defaultValue);
    long GetLong(string key, long defaultValue);
    string GetString(string key, string defaultValue);
    DateTime GetDateTime(string key, DateTime defaultValue);
    bool HasKey(string key);
    /// <summary>
    /// Pairs with SaveMyDataWithPrefix; the same prefix is needed for both.
    /// </summary>
    void LoadMyDataWithPrefix(QRXISaveable objectToLoad, string keyPrefix);
}

/// <summary>Typed writes of the saved state.</summary>
public interface QRXIStorageWriter
{
    void SetBool(string key, bool value);
    void SetFloat(string key, float value);
    void SetInt(string key, int value);
    void SetUInt(string key, uint value);
    void SetLong(string key, long value);
    void SetString(string key, string value);
    void SetDateTime(string key, DateTime value);
    void SaveMyDataWithPrefix(QRXISaveable objectToSave, string keyPrefix);
}
