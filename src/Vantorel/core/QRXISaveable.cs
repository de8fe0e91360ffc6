namespace Vantorel.Core;

/// <summary>Objects that write and read their own keys of the saved state.</summary>
public interface QRXISaveable
{
    void SaveMyData(QRXIStorageWriter writer);
    void LoadMyData(QRXIStorageReader reader);
}
