using System.Security.Cryptography;
using Vantorel.Engine;

namespace Vantorel.Platform;

/// <summary>
/// The secure settings of the system. "android_id" is a stable per-install identifier: 16 lower-case hexadecimal
/// digits made at random on first use and kept in a file of the data folder, so later runs answer the same.
/// </summary>
public static class AndroidSecureSettings
{
    public const string ANDROID_ID = "android_id";
    public const string IdFileName = "device-id.txt";

    private static readonly object gate = new();
    private static string? cachedId;

    /// <summary>Set to answer a fixed identifier (tests).</summary>
    public static string? AndroidIdOverride { get; set; }

    /// <summary>The folder of the identifier file; null uses the engine's persistent data folder.</summary>
    public static string? DataFolder { get; set; }

    /// <summary>The value of a secure setting, or null when the setting is unknown.</summary>
    public static string? GetString(string name)
    {
        if (!string.Equals(name, ANDROID_ID, StringComparison.OrdinalIgnoreCase)) return null;
        if (AndroidIdOverride is not null) return AndroidIdOverride;
        lock (gate) return cachedId ??= LoadOrCreateId();
    }

    private static string IdFolder => DataFolder ?? EngineRuntime.CurrentOrNull?.Application.PersistentDataPath
                                      ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Vantorel");

    /// <summary>
    /// The player's local data were deleted: the identifier file goes (with a half-written copy). This run keeps
    /// answering its identifier from memory and never writes the file again; the next run makes a new one.
    /// </summary>
    public static void DeleteKeptId()
    {
        lock (gate)
        {
            cachedId ??= NewId();
            var path = Path.Combine(IdFolder, IdFileName);
            PlainFile.DeleteEntry(path);
            DurableFile.DeleteTemp(path);
        }
    }

    private static string NewId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));

    private static string LoadOrCreateId()
    {
        var folder = IdFolder;
        var path = Path.Combine(folder, IdFileName);
        bool keepsNothing = EngineRuntime.CurrentOrNull?.Application.SavesDisabled == true;
        // A temporary file left by a write that was cut short is of no use.
        if (!keepsNothing) DurableFile.DeleteTemp(path);
        try
        {
            // The identifier is 16 characters: a file of more is not ours (nor is a pipe, a device or a link).
            if (PlainFile.ReadAllText(path, MaxIdFileBytes) is { } read)
            {
                var text = read.Trim();
                if (IsValidId(text)) return text;
                EngineLog.Warning($"Device identifier file {path} is unreadable; making a new identifier.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Device identifier file {path} could not be read ({e.Message}); making a new identifier.");
        }

        var id = NewId();
        if (keepsNothing) return id; // a run that keeps nothing
        try
        {
            PlainFile.CreatePrivateDirectory(folder);
            DurableFile.WriteAllBytes(path, System.Text.Encoding.ASCII.GetBytes(id));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Device identifier could not be kept in {path}: {e.Message}");
        }
        return id;
    }

    /// <summary>The largest identifier file read.</summary>
    public const int MaxIdFileBytes = 4096;

    private static bool IsValidId(string text) => text.Length == 16 && text.All(Uri.IsHexDigit);

    /// <summary>Forgets the identifier read this run and every override (the next read goes to the file again).</summary>
    public static void Reset()
    {
        lock (gate) cachedId = null;
        AndroidIdOverride = null;
        DataFolder = null;
    }
}
