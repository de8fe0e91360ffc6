using System.Security;
using System.Text;
using Vantorel.Engine;
using Vantorel.Services;

namespace Vantorel.Core;

/// <summary>
/// The save files "QRXPlayerPrefsA.txt" and "QRXPlayerPrefsB.txt", written alternately so that the previous save is
/// always whole. Each file is replaced through <see cref="DurableFile"/>: a save cut short leaves the old content of
/// that file, and a failed write never damages it. "QRX_LastSaveFile" names the file written last, only once it is complete.
/// </summary>
public sealed class QRXFileSaveLoad : QRXSaveLoadChain
{
    public const string FILE_NAME_A = "QRXPlayerPrefsA.txt";
    public const string FILE_NAME_B = "QRXPlayerPrefsB.txt";
    public const string LAST_SAVE_FILE_KEY = "QRX_LastSaveFile";
    public const string FILE_SAVE = "FileSave";

    /// <summary>Files larger than this are not save files of ours (a save of every level played is well under 1 MiB); they are reported as unreadable instead of being read.</summary>
    public const long MaxSaveFileBytes = 8L * 1024 * 1024;

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    public readonly string defaultDirectory;
    public readonly bool useFileAFirst;

    public QRXFileSaveLoad(QRXSaveLoadChain? next, string argDefaultDirectory, bool argUseFileAFirst) : base(next)
    {
        defaultDirectory = argDefaultDirectory;
        useFileAFirst = argUseFileAFirst;
    }

    /// <summary>The application's files folder on an Android device, one more place where save files are looked for.</summary>
    public static string ALT_ANDROID_PATH
        => string.Format("/data/user/0/{0}/files/", EngineRuntime.CurrentOrNull?.Application.Identifier ?? "");

    public override void LoadFailed() { }
    public override void SaveFailed() { }

    // ----- save -----

    public override bool AttemptSave(string argSaveData) => AttemptSave(new SaveContent(null, Utf8NoBom.GetBytes(argSaveData)));

    public override bool AttemptSave(QRXPlayerPrefs argStore) => AttemptSave(new SaveContent(argStore, default));

    /// <summary>What a save writes into a file: the store's envelope, made as it is written, or given bytes.</summary>
    private readonly record struct SaveContent(QRXPlayerPrefs? Store, ReadOnlyMemory<byte> Bytes)
    {
        public void WriteTo(Stream stream)
        {
            if (Store is not null) Store.WriteEnvelope(stream);
            else stream.Write(Bytes.Span);
        }
    }

    private bool AttemptSave(SaveContent argSaveData)
    {
        string? result = AttemptSaveFile(defaultDirectory, argSaveData);
        string persistent = Application.PersistentDataPath;
        if (!SameFolder(defaultDirectory, persistent))
        {
            string? alsoWritten = AttemptSaveFile(persistent, argSaveData);
            if (string.IsNullOrEmpty(result)) result = alsoWritten;
        }
        if (string.IsNullOrEmpty(result)) return false;
        PlayerPrefs.SetString(LAST_SAVE_FILE_KEY, result);
        PlayerPrefs.SetString(QRXPlayerPrefsSaveLoad.LAST_SAVE_METHOD_KEY, FILE_SAVE);
        // The files now hold the newest data: an older copy in the preferences must not come back later.
        PlayerPrefs.DeleteKey(QRXPlayerPrefsSaveLoad.PLAYER_PREFS_STORAGE_KEY);
        try
        {
            PlayerPrefs.Save();
        }
        catch (Exception e)
        {
            // The save is written; only its record is not (an unchangeable or blocked preference file, or no room for
            // it). The next start may go by an older record, so the alternate gets the same save: whichever file the
            // record names then holds it. Said once a run, not at every save.
            bool both = SavePrefsToFile(argSaveData, GetAlternateFilePath(result));
            if (!recordFailureReported.Value)
            {
                recordFailureReported.Value = true;
                QRXLogger.LogWarning($"QRXFileSaveLoad - the save was written to '{result}', but where it went could not be recorded in the engine preferences ({e.Message}); "
                                     + (both ? "both save files hold it, so the next start loads it either way." : "the next start may load the save before it."));
            }
        }
        return true;
    }

    private static readonly RuntimeLocal<bool> recordFailureReported = new();

    /// <summary>Writes the first choice in the folder, else its alternate; the path written, or null.</summary>
    public string? AttemptSaveFile(string directory, string argSaveData) => AttemptSaveFile(directory, new SaveContent(null, Utf8NoBom.GetBytes(argSaveData)));

    private string? AttemptSaveFile(string directory, SaveContent argSaveData)
    {
        string first = Path.Combine(directory, useFileAFirst ? FILE_NAME_A : FILE_NAME_B);
        if (SavePrefsToFile(argSaveData, first)) return first;
        string alternate = GetAlternateFilePath(first);
        if (SavePrefsToFile(argSaveData, alternate)) return alternate;
        return null;
    }

    /// <summary>Replaces the file's content with the text. Only a file that was written, forced to the disk and put in place counts as saved.</summary>
    public bool SavePrefsToFile(string argSaveData, string argFileName) => SavePrefsToFile(new SaveContent(null, Utf8NoBom.GetBytes(argSaveData)), argFileName);

    private bool SavePrefsToFile(SaveContent argSaveData, string argFileName)
    {
        FileStream? stream;
        try
        {
            stream = DurableFile.CreateTemp(argFileName);
        }
        catch (UnauthorizedAccessException e)
        {
            return Failed("FileSaveUnauthorizedAccessException",
                $"Access to the save file path was denied. The save file path attempted to use was '{argFileName}'", e);
        }
        catch (SecurityException e)
        {
            return Failed("FileSaveSecurityException",
                $"The user does not have the required permissions. The save file path attempted to use was '{argFileName}'", e);
        }
        catch (DirectoryNotFoundException e)
        {
            return Failed("FileSaveDirectoryNotFoundException",
                $"The given path at '{argFileName}' was not valid. The directory could not be found.", e);
        }
        catch (Exception e)
        {
            return Failed("FileSaveException",
                $"QRXPlayerPrefs.SavePrefs: There was an error with the file path provided. (File Path: {argFileName})", e);
        }
        if (stream is null)
            return Failed("FileSaveOpeningException", $"Opening the save file for writing failed. (File Path: {argFileName})", null);

        try
        {
            argSaveData.WriteTo(stream);
        }
        catch (Exception e)
        {
            stream.Dispose();
            DurableFile.DeleteTemp(argFileName);
            return Failed("FileSaveWriteException", $"The encrypted data could not be written to the save file. (File Path: {argFileName})", e);
        }

        try
        {
            DurableFile.FlushAndClose(stream);
            DurableFile.ReplaceWithTemp(argFileName);
        }
        catch (Exception e)
        {
            // A save file that could not be completed is not a save: the caller tries the alternate, and the file keeps its old content.
            DurableFile.DeleteTemp(argFileName);
            return Failed("FileSaveFlushException", "Exception when closing save stream.", e);
        }
        return true;
    }

    /// <summary>A save file that is there but cannot be read: the store is emptied, the failure reported, and the file noted so that it is moved aside before the next save.</summary>
    private static bool Unreadable(QRXPlayerPrefs prefs, string path, string type, string description, Exception? e)
    {
        prefs.DeleteAll();
        prefs.NoteUnreadableCopy(path);
        return Failed(type, description, e);
    }

    private static bool Failed(string type, string description, Exception? e)
    {
        QRXPlayerPrefs.LogFailure(type, description, e);
        return false;
    }

    // ----- load -----

    public override bool AttemptLoad(QRXPlayerPrefs argPlayerPrefs)
    {
        var candidates = GetPossibleFilePaths(defaultDirectory, useFileAFirst);
        if (string.IsNullOrEmpty(GetLastFileSavedPath()) && candidates.Any(PlainFile.IsRegular))
            QRXLogger.LogWarning($"QRXFileSaveLoad - the engine preferences do not say which save file was written last; the newest one is loaded first ({Path.GetFileName(candidates.First(PlainFile.IsRegular))}).");
        foreach (var candidate in candidates)
        {
            if (!LoadPrefsFromFile(argPlayerPrefs, candidate)) continue;
            argPlayerPrefs.SetValue(LAST_SAVE_FILE_KEY, candidate);
            argPlayerPrefs.LoadedFile = candidate;
            return true;
        }
        // A file that is there but could not be read has been reported as such; "not found" is only said of a file that is missing.
        if (PlayerPrefs.HasKey(LAST_SAVE_FILE_KEY) && PlainFile.KindOf(candidates[0]) == EntryKind.Missing)
            QRXPlayerPrefs.LogFailure("SavedFileNotFound", $"File not found but expected. Expected location was: [{candidates[0]}]", null);
        return false;
    }

    public bool LoadPrefsFromFile(QRXPlayerPrefs argPlayerPrefs, string argFileName)
    {
        var kind = PlainFile.KindOf(argFileName);
        if (kind == EntryKind.Missing) return false;
        argPlayerPrefs.DeleteAll();
        if (kind != EntryKind.Regular)
        {
            // A folder, a link or a pipe under the save's name is never opened (a pipe would wait for ever); the next save replaces a link or a pipe with the file.
            return Failed("FileNotPlain", $"The save file is {PlainFile.Describe(kind)}, not a plain file, and was not opened. File was: [{argFileName}]", null);
        }

        byte[]? bytes;
        try
        {
            bytes = PlainFile.ReadAllBytes(argFileName, MaxSaveFileBytes);
            if (bytes is null) return false;
        }
        catch (FileTooLargeException)
        {
            return Unreadable(argPlayerPrefs, argFileName, "FileDecryptionFail",
                $"The save file holds more than {MaxSaveFileBytes / (1024 * 1024)} MiB, more than any save; it was not read. File was: {argFileName}", null);
        }
        catch (NotPlainFileException e)
        {
            return Failed("FileNotPlain", $"The save file is {PlainFile.Describe(e.Kind)}, not a plain file, and was not opened. File was: [{argFileName}]", null);
        }
        catch (DirectoryNotFoundException e)
        {
            return Failed("DirectoryInaccessible", $"Directory could not be accessed or found. File was: [{argFileName}]", e);
        }
        catch (Exception e)
        {
            argPlayerPrefs.NoteUnreadableCopy(argFileName);
            return Failed("DirectoryException", $"Unknown exception thrown when loading from directory. File was: [{argFileName}]", e);
        }

        try
        {
            // An empty file is what a save of an empty store writes: nothing to read, and nothing to keep aside.
            if (bytes.Length == 0)
                return Failed("FileDecryptionFail", $"The save file is empty. File was: {argFileName}", null);
            var span = bytes.AsSpan();
            if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[3..];
            bool loaded = argPlayerPrefs.DecryptAndDeserialize(Encoding.UTF8.GetString(span));
            if (!loaded)
                return Unreadable(argPlayerPrefs, argFileName, "FileDecryptionFail", $"Failed to decrypt the data stored in the file. File was: {argFileName}", null);
            // Some entries could not be read: the rest is used, and the whole file is kept aside as it is.
            if (argPlayerPrefs.LastTextHadBadEntries) argPlayerPrefs.NotePartlyReadCopy(argFileName);
            return true;
        }
        catch (Exception e)
        {
            return Unreadable(argPlayerPrefs, argFileName, "FileDecryptionException", $"Exception thrown when decrypting file data. File was: {argFileName}", e);
        }
    }

    // ----- paths -----

    /// <summary>The value of "QRX_LastSaveFile", or null when the entry is absent.</summary>
    public static string? GetLastFileSavedPath()
        => PlayerPrefs.HasKey(LAST_SAVE_FILE_KEY) ? PlayerPrefs.GetString(LAST_SAVE_FILE_KEY, "") : null;

    /// <summary>The other save file in the same folder ("QRXPlayerPrefsA.txt" for any name but A's).</summary>
    public static string GetAlternateFilePath(string pathToFile)
    {
        string name = Path.GetFileName(pathToFile) == FILE_NAME_A ? FILE_NAME_B : FILE_NAME_A;
        string? folder = Path.GetDirectoryName(pathToFile);
        return string.IsNullOrEmpty(folder) ? name : Path.Combine(folder, name);
    }

    /// <summary>The candidate files in the order a load tries them: the file written last and its alternate, then both files of each known folder.</summary>
    /// <remarks>
    /// The preferences are outside input: "QRX_LastSaveFile" counts only when it names one of our two save files in
    /// one of the known folders. Any other path (a device, a pipe, another program's file) is never opened; it is
    /// logged as a short redacted excerpt and the known folders are tried as usual.
    /// </remarks>
    public static List<string> GetPossibleFilePaths(string argDefaultDirectory, bool checkFileAFirst)
    {
        var paths = new List<string>();
        var folders = KnownFolders(argDefaultDirectory);
        string? last = GetLastFileSavedPath();
        if (!string.IsNullOrEmpty(last) && Path.GetFileName(last) != last)
        {
            if (IsKnownSaveFile(last, folders))
            {
                paths.Add(last);
                paths.Add(GetAlternateFilePath(last));
            }
            else if (Path.GetFileName(last) is FILE_NAME_A or FILE_NAME_B && Path.IsPathFullyQualified(last))
            {
                // The record of a data folder that was moved or copied (copies get new file times, so the older
                // file may look newer): the file of that name here is the one written last. The outside path itself
                // is never opened.
                string here = Path.Combine(argDefaultDirectory, Path.GetFileName(last));
                QRXLogger.Log($"QRXFileSaveLoad - \"{LAST_SAVE_FILE_KEY}\" names a save file of another folder; this folder's {Path.GetFileName(last)} is loaded first.");
                paths.Add(here);
                paths.Add(GetAlternateFilePath(here));
            }
            else
            {
                QRXLogger.LogError($"QRXFileSaveLoad - \"{LAST_SAVE_FILE_KEY}\" names no save file of the data folder and is ignored: {QRXLogger.Excerpt(last)}");
            }
        }
        bool recorded = paths.Count > 0;
        string name = checkFileAFirst ? FILE_NAME_A : FILE_NAME_B;
        foreach (var folder in folders)
        {
            string path = Path.Combine(folder, name);
            if (paths.Contains(path)) continue;
            string alternate = GetAlternateFilePath(path);
            // Without a record of the last save, the newer of the two files goes first: the older one must not be
            // loaded and the newer then overwritten by the next saves.
            if (!recorded && IsNewer(alternate, path)) (path, alternate) = (alternate, path);
            paths.Add(path);
            paths.Add(alternate);
        }
        return paths;
    }

    private static string[] KnownFolders(string defaultDirectory) => new[] { defaultDirectory, Application.PersistentDataPath, ALT_ANDROID_PATH };

    /// <summary>
    /// Both save files of each known folder, every file <see cref="GetPossibleFilePaths"/> may list, without reading
    /// the record of the last save (which the load's own list reads and reports on, once a load).
    /// </summary>
    public static IEnumerable<string> KnownSaveFiles(string argDefaultDirectory)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var folder in KnownFolders(argDefaultDirectory))
            foreach (var name in new[] { FILE_NAME_A, FILE_NAME_B })
                if (seen.Add(Path.Combine(folder, name))) yield return Path.Combine(folder, name);
    }

    /// <summary>True when both are plain files and <paramref name="a"/> was written after <paramref name="b"/>.</summary>
    private static bool IsNewer(string a, string b)
    {
        try
        {
            if (!PlainFile.IsRegular(a) || !PlainFile.IsRegular(b)) return false;
            return File.GetLastWriteTimeUtc(a) > File.GetLastWriteTimeUtc(b);
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>True when the path is "QRXPlayerPrefsA.txt" or "QRXPlayerPrefsB.txt" directly inside one of the folders.</summary>
    public static bool IsKnownSaveFile(string path, IEnumerable<string> folders)
    {
        string name = Path.GetFileName(path);
        if (name != FILE_NAME_A && name != FILE_NAME_B) return false;
        string? folder = Path.GetDirectoryName(path);
        if (string.IsNullOrEmpty(folder) || !Path.IsPathFullyQualified(path)) return false;
        foreach (var known in folders)
            if (!string.IsNullOrEmpty(known) && SameFolder(folder, known)) return true;
        return false;
    }

    /// <summary>Removes "QRX_LastSaveFile", then both save files of the folder (and any half-written copy).</summary>
    public static void DeleteAllFilesOnDisk(string argDirectory)
    {
        PlayerPrefs.DeleteKey(LAST_SAVE_FILE_KEY);
        foreach (var name in new[] { FILE_NAME_A, FILE_NAME_B })
            DeleteSaveFile(Path.Combine(argDirectory, name));
    }

    /// <summary>Deletes every candidate save file of the known folders; a file that cannot be deleted is logged and the others still go.</summary>
    public static void DeleteAllFilesOnDiskInKnownDirectories()
    {
        foreach (var path in KnownSaveFiles(Application.PersistentDataPath))
            DeleteSaveFile(path);
    }

    private static void DeleteSaveFile(string path)
    {
        try
        {
            PlainFile.DeleteEntry(path);
        }
        catch (Exception e)
        {
            QRXLogger.LogException(e);
        }
        DurableFile.DeleteTemp(path);
    }

    private static bool SameFolder(string a, string b)
    {
        try
        {
            return string.Equals(Path.TrimEndingDirectorySeparator(Path.GetFullPath(a)),
                                 Path.TrimEndingDirectorySeparator(Path.GetFullPath(b)), StringComparison.Ordinal);
        }
        catch (Exception)
        {
            return string.Equals(a, b, StringComparison.Ordinal);
        }
    }
}
