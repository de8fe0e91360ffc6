/*
 * Write side of the saved state: an object's SaveMyData stores values here under the keys its
 * LoadMyData later reads.
 */
namespace Vantorel.Core;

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
    /// <summary>
    /// The prefix must match the one given to LoadMyDataWithPrefix.
    /// </summary>
    void SaveMyDataWithPrefix(QRXISaveable objectToSave, string keyPrefix);
}
