using System.Globalization;
using Vantorel.Engine;

namespace Vantorel.Core;

/// <summary>
/// Reference-counted textures decoded from image files. Records are keyed by the path and the file's last-write time,
/// so a file rewritten since gives a new texture (the old one is released once its holders are unloaded).
/// </summary>
public static class QRXFileAssetLoader
{
    public sealed class FileAssetRefCounter : QRXAssetReferenceCounter<FileAssetRefCounter>.QRXAssetReferenceBase
    {
        public Texture? asset;
    }

    internal sealed class State
    {
        public readonly QRXAssetReferenceCounter<FileAssetRefCounter> fileAssetRefCounter = new(HandleDestroyFileAssetReference, 0.1f);
    }

    public static QRXAssetReferenceCounter<FileAssetRefCounter> fileAssetRefCounter => QRXLoaderState<State>.Current.fileAssetRefCounter;

    public static QRXAsset<T> LoadTexture<T>(string filePath, TextureFormat textureFormat = TextureFormat.RGBA32,
        TextureWrapMode wrapMode = TextureWrapMode.Clamp, bool mipMaps = false) where T : class
    {
        if (string.IsNullOrEmpty(filePath) || !File.Exists(filePath)) return new QRXFileLoadAsset<T>(null, "");

        var key = GetFileAssetPathKey(filePath);
        var counter = fileAssetRefCounter;
        var record = counter.GetReferenceAndIncrementForKey(key);
        if (record is null)
        {
            var texture = new Texture2D(1, 1, textureFormat, mipMaps) { Name = filePath, WrapMode = wrapMode };
            byte[] bytes;
            try { bytes = PlainFile.ReadAllBytes(filePath, PlainFile.DefaultMaxBytes) ?? throw new FileNotFoundException("no such file", filePath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                QRXLogger.LogError($"QRXFileAssetLoader - Unable to read {filePath}: {e.Message}");
                texture.Release();
                return new QRXFileLoadAsset<T>(null, "");
            }
            if (!texture.LoadImage(bytes))
            {
                // not an image: an empty holder, like a missing file, and no record kept
                texture.Release();
                return new QRXFileLoadAsset<T>(null, "");
            }
            record = new FileAssetRefCounter { asset = texture };
            counter.AddReferenceForKey(key, record);
        }
        return new QRXFileLoadAsset<T>(record.asset as T, key);
    }

    /// <summary>The path followed by the file's last-write time (UTC), in the current culture's general date-and-time form.</summary>
    public static string GetFileAssetPathKey(string filePath)
        => filePath + File.GetLastWriteTimeUtc(filePath).ToString("G", CultureInfo.CurrentCulture);

    public static void UnloadAsset(string key)
    {
        if (string.IsNullOrEmpty(key)) return;
        fileAssetRefCounter.DecrementReferenceForKey(key);
    }

    private static void HandleDestroyFileAssetReference(FileAssetRefCounter record) => record.asset?.Release();
}
