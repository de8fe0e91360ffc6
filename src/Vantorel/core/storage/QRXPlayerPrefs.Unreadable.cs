using System.Globalization;
using System.Text;
using Vantorel.Engine;

namespace Vantorel.Core;

// Copies of the saved state that could not be read, and temporary files left by a save cut short.
//
// A load notes every save copy that is there but cannot be read (damaged, empty, or written with another store key).
// Before the next save writes anything, each noted file is renamed to "<name>.unreadable-<UTC time>" in its folder
// (an unreadable "PlayerPrefsStorage" entry is written to "PlayerPrefsStorage.unreadable-<time>" in the save folder),
// at most MaxUnreadableCopiesKept of each name are kept, and the log says where they went. When nothing at all could be
// read, SavedProgressUnreadable tells the game to say so to the player.
public partial class QRXPlayerPrefs
{
    /// <summary>Ending of a copy set aside, followed by the UTC time it was set aside.</summary>
    public const string UnreadableSuffix = ".unreadable-";

    /// <summary>How many set-aside copies of one name are kept (the newest).</summary>
    public const int MaxUnreadableCopiesKept = 3;

    /// <summary>File name of a set-aside "PlayerPrefsStorage" entry (followed by <see cref="UnreadableSuffix"/> and the time).</summary>
    public const string PreferenceCopyName = "PlayerPrefsStorage";

    private readonly List<string> unreadableFiles = new();
    private readonly List<string> partlyReadFiles = new();
    private string? unreadablePreferenceText;

    /// <summary>
    /// True after a load that found saved state but could read none of it (the game started from its defaults).
    /// The game tells the player once and clears it.
    /// </summary>
    public bool SavedProgressUnreadable { get; set; }

    /// <summary>The files noted as unreadable by the last load and not yet set aside.</summary>
    public IReadOnlyList<string> UnreadableCopies => unreadableFiles;

    internal void NoteUnreadableCopy(string path)
    {
        string full = Path.GetFullPath(path);
        if (!unreadableFiles.Contains(full)) unreadableFiles.Add(full);
    }

    /// <summary>A file that was loaded with some entries left out: it is copied aside (not moved) before the next save.</summary>
    internal void NotePartlyReadCopy(string path)
    {
        string full = Path.GetFullPath(path);
        if (!partlyReadFiles.Contains(full)) partlyReadFiles.Add(full);
    }

    internal void NoteUnreadablePreferenceCopy(string text)
    {
        if (!string.IsNullOrEmpty(text)) unreadablePreferenceText = text;
    }

    /// <summary>Start of a load: what an earlier load noted is still there to be set aside; temporary files of saves cut short are removed.</summary>
    private void BeginLoad()
    {
        SavedProgressUnreadable = false;
        RemoveStaleTempFiles();
    }

    private void EndLoad()
    {
        bool anyUnreadable = unreadableFiles.Count > 0 || unreadablePreferenceText is not null;
        SavedProgressUnreadable = anyUnreadable && Count == 0;
        if (SavedProgressUnreadable)
            QRXLogger.LogError("The saved progress could not be read; the game starts from the beginning. The unreadable copies are kept aside before the first new save.");
    }

    /// <summary>Removes the ".tmp" files a save cut short by a kill may have left beside the save files of the known folders.</summary>
    private void RemoveStaleTempFiles()
    {
        if (EngineRuntime.CurrentOrNull?.Application.SavesDisabled == true) return;
        foreach (var path in QRXFileSaveLoad.KnownSaveFiles(defaultDirectory))
        {
            string temp = DurableFile.TempPathFor(path);
            try
            {
                if (!PlainFile.DeleteEntry(temp)) continue;
                QRXLogger.Log($"Removed '{temp}', left by a save that was cut short.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                QRXLogger.LogWarning($"The temporary file '{temp}' left by a save that was cut short could not be removed: {e.Message}");
            }
        }
    }

    /// <summary>Renames every noted unreadable file aside (and writes a noted preference entry beside the save files); says where each went.</summary>
    private void MoveUnreadableCopiesAside()
    {
        if (unreadableFiles.Count == 0 && partlyReadFiles.Count == 0 && unreadablePreferenceText is null) return;
        string stamp = QRXDateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        foreach (var path in partlyReadFiles)
        {
            try
            {
                if (PlainFile.ReadAllBytes(path, QRXFileSaveLoad.MaxSaveFileBytes) is not { } bytes) continue;
                string aside = FreeName(path + UnreadableSuffix + stamp);
                DurableFile.WriteAllBytes(aside, bytes);
                QRXLogger.LogWarning($"Some entries of the save file '{path}' could not be read and were left out; the whole file was kept as '{aside}'.");
                PruneOldCopies(path, aside);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                QRXLogger.LogError($"The partly read save file '{path}' could not be kept aside ({e.Message}).");
            }
        }
        partlyReadFiles.Clear();
        foreach (var path in unreadableFiles)
        {
            try
            {
                if (PlainFile.KindOf(path) != EntryKind.Regular) continue;
                string aside = FreeName(path + UnreadableSuffix + stamp);
                File.Move(path, aside);
                DurableFile.SyncDirectory(Path.GetDirectoryName(aside));
                QRXLogger.LogWarning($"The save file '{path}' could not be read; it was kept as '{aside}'.");
                PruneOldCopies(path, aside);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                QRXLogger.LogError($"The unreadable save file '{path}' could not be kept aside ({e.Message}); the next save may replace it.");
            }
        }
        unreadableFiles.Clear();

        if (unreadablePreferenceText is { } text)
        {
            string basePath = Path.Combine(defaultDirectory, PreferenceCopyName);
            try
            {
                string aside = FreeName(basePath + UnreadableSuffix + stamp);
                DurableFile.WriteAllBytes(aside, new UTF8Encoding(false).GetBytes(text));
                QRXLogger.LogWarning($"The saved state kept in the engine preferences could not be read; it was kept as '{aside}'.");
                PruneOldCopies(basePath, aside);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                QRXLogger.LogError($"The unreadable saved state of the engine preferences could not be kept aside ({e.Message}); the next save replaces it.");
            }
            unreadablePreferenceText = null;
        }
    }

    /// <summary>The path itself when nothing is there, else the path with "-2", "-3" … added.</summary>
    private static string FreeName(string path)
    {
        string candidate = path;
        for (int n = 2; PlainFile.KindOf(candidate) != EntryKind.Missing; n++) candidate = path + "-" + n.ToString(CultureInfo.InvariantCulture);
        return candidate;
    }

    /// <summary>
    /// Deletes the oldest set-aside copies of a name beyond <see cref="MaxUnreadableCopiesKept"/>, by the time and the
    /// number in their names ("…-20261226T210942Z-10" is newer than "…-20261226T210942Z-9"); the copy just made is never deleted.
    /// </summary>
    private static void PruneOldCopies(string path, string newest)
    {
        string? folder = Path.GetDirectoryName(path);
        if (string.IsNullOrEmpty(folder)) return;
        string prefix = Path.GetFileName(path) + UnreadableSuffix;
        var copies = Directory.GetFiles(folder, prefix + "*")
            .Where(p => !string.Equals(Path.GetFullPath(p), Path.GetFullPath(newest), StringComparison.Ordinal))
            .Select(p => (path: p, age: CopyAge(Path.GetFileName(p)[prefix.Length..])))
            .OrderByDescending(c => c.age.stamp, StringComparer.Ordinal).ThenByDescending(c => c.age.number)
            .Select(c => c.path).ToList();
        foreach (var old in copies.Skip(MaxUnreadableCopiesKept - 1))
        {
            try { PlainFile.DeleteEntry(old); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                QRXLogger.LogWarning($"The old unreadable copy '{old}' could not be deleted: {e.Message}");
            }
        }
    }

    /// <summary>The time and the number of a set-aside copy's name ("20261226T210942Z" or "20261226T210942Z-3"; the first has number 1).</summary>
    internal static (string stamp, int number) CopyAge(string suffix)
    {
        int dash = suffix.IndexOf('-');
        if (dash < 0) return (suffix, 1);
        return int.TryParse(suffix.AsSpan(dash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int n)
            ? (suffix[..dash], n) : (suffix[..dash], 0);
    }
}
