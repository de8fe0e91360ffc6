using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.Services;

/// <summary>
/// Images downloaded from web addresses, kept as files in one dedicated folder so that they are fetched once and shown
/// from disk. It remembers which downloads completed (saved with its owner's state), which are running, and which
/// images were asked for since the process started, so that the others can be deleted.
/// </summary>
/// <remarks>
/// A file's name never comes from the address: it is a hash of the whole address with the image's extension, so no
/// address (with "..", "%2e%2e", a backslash or a query) can name a file outside the folder, and two addresses that
/// end alike do not share a file. Every path is checked to lie directly in the folder; deleting touches only it.
/// </remarks>
public sealed partial class QRXWebImageCache
{
    public const string SAVE_KEY = "WEB_IMAGE_COMPLETED_DOWNLOADS";
    public const char SEPARATOR = '\u0002';
    /// <summary>The largest image file that is decoded (the download itself is capped by the request layer).</summary>
    public const int MaxImageFileBytes = 8 * 1024 * 1024;

    public readonly string cacheFilepath;
    private readonly List<string> completedDownloads = new();
    private readonly HashSet<string> imagesDownloading = new(StringComparer.Ordinal);
    private readonly HashSet<string> imagesCachedThisSession = new(StringComparer.Ordinal);

    /// <summary>Raised when the last running download ends; its subscribers are then removed.</summary>
    public readonly QRXEvent onAllDownloadsCompleted = new();

    [GeneratedRegex("^[0-9a-f]{32}\\.(png|jpg|img)$")]
    private static partial Regex CacheName();

    public QRXWebImageCache(string folder)
    {
        cacheFilepath = Path.GetFullPath(folder);
        try { Directory.CreateDirectory(cacheFilepath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            QRXLogger.LogError($"QRXWebImageCache - the cache folder could not be made ({e.GetType().Name}).");
        }
    }

    public IReadOnlyList<string> CompletedDownloads => completedDownloads;
    public bool isDownloading => imagesDownloading.Count > 0;

    /// <summary>The file name of an address: 32 hex digits of its SHA-256, and ".png", ".jpg" or ".img" after what its path ends with.</summary>
    public static string FileNameFor(string url)
    {
        string hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(url ?? "")))[..32];
        string path = Uri.TryCreate(url, UriKind.Absolute, out var u) ? u.AbsolutePath : url ?? "";
        string ext = Path.GetExtension(path).ToLowerInvariant() switch
        {
            ".png" => ".png",
            ".jpg" or ".jpeg" => ".jpg",
            _ => ".img",
        };
        return hash + ext;
    }

    /// <summary>The file of the address's image, always directly inside the cache folder.</summary>
    public string GetFilepathForUrl(string url) => PathOf(FileNameFor(url))!;

    /// <summary>The full path of a cache name, or null for a name that is not one (or would leave the folder).</summary>
    private string? PathOf(string name)
    {
        if (!CacheName().IsMatch(name)) return null;
        string full = Path.GetFullPath(Path.Combine(cacheFilepath, name));
        return string.Equals(Path.GetDirectoryName(full), cacheFilepath, StringComparison.Ordinal) ? full : null;
    }

    public bool IsImageCached(string url)
    {
        string name = FileNameFor(url);
        return !imagesDownloading.Contains(name) && completedDownloads.Contains(name) && File.Exists(PathOf(name));
    }

    /// <summary>Asks for the address's image: downloaded unless it is complete on disk or already coming (one download per address).</summary>
    public void CacheImage(string url)
    {
        string name = FileNameFor(url);
        string path = PathOf(name)!;
        imagesCachedThisSession.Add(name);
        if (imagesDownloading.Contains(name)) return;
        if (File.Exists(path))
        {
            if (completedDownloads.Contains(name)) return;
            TryDelete(path); // a partial or stale file
        }
        completedDownloads.Remove(name);
        imagesDownloading.Add(name);
        QRXNetworkingManager.DownloadImageUrlToFile(url, path, ok =>
        {
            imagesDownloading.Remove(name);
            if (ok) completedDownloads.Add(name);
            else TryDelete(path);
            if (imagesDownloading.Count > 0) return;
            onAllDownloadsCompleted.Trigger();
            onAllDownloadsCompleted.ClearAll();
        });
    }

    /// <summary>Calls back at once when nothing downloads, else when the last download ends.</summary>
    public void WaitForAllDownloadsToComplete(Action? callback)
    {
        if (callback is null) return;
        if (imagesDownloading.Count == 0) callback();
        else onAllDownloadsCompleted.Subscribe(callback);
    }

    /// <summary>Deletes every file of the folder not asked for since the process started (and forgets it as completed).</summary>
    public void DeleteUnusedImages()
    {
        foreach (var file in Files())
        {
            string name = Path.GetFileName(file);
            // A running download writes its ".part" file beside the image's.
            string image = name.EndsWith(".part", StringComparison.Ordinal) ? name[..^5] : name;
            if (imagesCachedThisSession.Contains(image) || imagesDownloading.Contains(image)) continue;
            TryDelete(file);
            completedDownloads.Remove(name);
        }
    }

    /// <summary>Deletes every file of the folder (only that folder) and forgets every completed download.</summary>
    public void DeleteAll()
    {
        foreach (var file in Files()) TryDelete(file);
        completedDownloads.Clear();
    }

    /// <summary>
    /// The cached image of the address decoded through the engine's image loader (PNG or JPEG, sides of at most its
    /// limit); none, with a log, when it is not cached, too large a file or not an image.
    /// </summary>
    public Texture2D? LoadTexture(string url)
    {
        if (!IsImageCached(url)) return null;
        string path = GetFilepathForUrl(url);
        byte[] data;
        try
        {
            if (new FileInfo(path).Length > MaxImageFileBytes)
            {
                QRXLogger.LogError($"QRXWebImageCache - the image {Path.GetFileName(path)} is larger than {MaxImageFileBytes} bytes; it is refused.");
                return null;
            }
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            QRXLogger.LogError($"QRXWebImageCache - the image {Path.GetFileName(path)} could not be read ({e.GetType().Name}).");
            return null;
        }
        var texture = new Texture2D(1, 1) { Name = Path.GetFileName(path) };
        if (texture.LoadImage(data)) return texture;
        QRXLogger.LogError($"QRXWebImageCache - the image {Path.GetFileName(path)} could not be decoded; it is refused.");
        return null;
    }

    public void SaveMyData(QRXIStorageWriter argWriter)
    {
        var text = new StringBuilder();
        foreach (var name in completedDownloads) text.Append(name).Append(SEPARATOR);
        argWriter.SetString(SAVE_KEY, text.ToString());
    }

    /// <summary>The completed set from the saved text; pieces that are not cache names (a tampered save) are dropped.</summary>
    public void LoadMyData(QRXIStorageReader argReader)
    {
        completedDownloads.Clear();
        foreach (var piece in argReader.GetString(SAVE_KEY, "").Split(SEPARATOR, StringSplitOptions.RemoveEmptyEntries))
        {
            if (PathOf(piece) is null) QRXLogger.LogError("QRXWebImageCache - a saved name that is not a cache file's is dropped.");
            else if (!completedDownloads.Contains(piece)) completedDownloads.Add(piece);
        }
    }

    /// <summary>The files directly in the folder; none when it cannot be listed.</summary>
    private string[] Files()
    {
        try { return Directory.GetFiles(cacheFilepath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Array.Empty<string>(); }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
