using System.Globalization;
using System.Text;
using Vantorel.Engine;
using Vantorel.Services;

namespace Vantorel.Core;

/// <summary>
/// The store that is written to disk. Its text form is one line of entries
/// <c>key : value : TypeName</c> joined by <c> ; </c>, keys and values escaped; the envelope around the text is
/// DES-CBC with PKCS#7 (key = IV, derived from <see cref="StoreKeySetting"/>) in Base64. <see cref="SavePrefs"/> and
/// <see cref="LoadPrefs"/> walk the save and load chains (<see cref="QRXFileSaveLoad"/>, <see cref="QRXPlayerPrefsSaveLoad"/>,
/// <see cref="QRXSaveLoadFailed"/>).
/// </summary>
public partial class QRXPlayerPrefs : QRXDictionaryStorage
{
    public const string EntrySeparator = " ; ";
    public const string FieldSeparator = " : ";

    public const string TypeString = "System.String";
    public const string TypeInt32 = "System.Int32";
    public const string TypeUInt32 = "System.UInt32";
    public const string TypeInt64 = "System.Int64";
    public const string TypeUInt64 = "System.UInt64";
    public const string TypeSingle = "System.Single";
    public const string TypeBoolean = "System.Boolean";

    /// <summary>The two characters escaped in keys and values, in the order they are escaped.</summary>
    public static readonly string[] SEPERATORS = { ";", ":" };

    /// <summary>Every reported save or load failure: failure type and description.</summary>
    public static event Action<string, string>? onSaveLoadFailure;

    /// <summary>The save file the last load read the state from, or null.</summary>
    public string? LoadedFile { get; set; }

    /// <summary>Set when the content changed since the last save pass.</summary>
    public bool dictionaryChanged;

    /// <summary>Folder of the save files.</summary>
    public readonly string defaultDirectory;

    public QRXPlayerPrefs(string argDefaultDirectory)
    {
        defaultDirectory = argDefaultDirectory;
    }

    /// <summary>True while an engine world runs; failures met by tools working on a store outside a run are not reported.</summary>
    internal static bool ApplicationIsRunning => EngineRuntime.CurrentOrNull?.Application.IsPlaying ?? false;

    public override bool SetValue(string key, object? value)
    {
        bool stored = base.SetValue(key, value);
        if (stored) dictionaryChanged = true;
        return stored;
    }

    public override void DeleteAll()
    {
        if (Count > 0) dictionaryChanged = true;
        base.DeleteAll();
    }

    // ----- store text -----

    /// <summary>
    /// Adds the entries of a store text to the store (the caller empties it first) and returns how many were read.
    /// A part without exactly three fields, a value that does not parse as its type, a text longer than
    /// <see cref="MaxStoredStringChars"/> and a key read a second time (the first is kept) are reported as
    /// "DeserializeFail" and skipped; every other entry is kept, and <see cref="LastTextHadBadEntries"/> says that
    /// something was left out (the caller keeps the whole text aside).
    /// </summary>
    public int Deserialize(string argSerializedString)
    {
        var parts = new List<string>();
        SafeSplit(argSerializedString, EntrySeparator, parts, StringSplitOptions.RemoveEmptyEntries);
        string lastKey = "";
        int read = 0;
        int badParts = 0;
        var fields = new List<string>(3);
        for (int index = 0; index < parts.Count; index++)
        {
            fields.Clear();
            SafeSplit(parts[index], FieldSeparator, fields, StringSplitOptions.None);
            string? problem = null;
            if (fields.Count != 3)
                problem = $"Expected 3 fields but found {fields.Count} in part {QRXLogger.Excerpt(parts[index])}";
            else
            {
                string key = DeEscapeNonSeperators(fields[0], SEPERATORS);
                if (fields[1].Length > MaxStoredStringChars)
                    problem = $"The value of {QRXLogger.Excerpt(key)} is longer than {MaxStoredStringChars} characters and was left out";
                else if (dictionary.ContainsKey(key))
                    problem = $"The key {QRXLogger.Excerpt(key)} comes a second time and only its first value was kept";
                else if (!TryGetTypeValue(fields[2], DeEscapeNonSeperators(fields[1], SEPERATORS), out var value))
                    problem = $"The value {QRXLogger.Excerpt(fields[1])} of {QRXLogger.Excerpt(key)} is no {QRXLogger.Excerpt(fields[2])} and was left out";
                else
                {
                    AddLoadedEntry(key, value);
                    lastKey = key;
                    read++;
                    continue;
                }
            }
            // A damaged text can hold any number of bad parts: the first few are reported, each as a short excerpt.
            if (++badParts <= MaxReportedBadParts)
                LogFailure("DeserializeFail", $"{problem} at index {index}; the last key read was {QRXLogger.Excerpt(lastKey)}.", null);
        }
        if (badParts > MaxReportedBadParts)
            LogFailure("DeserializeFail", $"{badParts - MaxReportedBadParts} more parts that could not be read were skipped.", null);
        LastTextHadBadEntries = badParts > 0;
        return read;
    }

    /// <summary>True when the last <see cref="Deserialize"/> left out at least one part of its text.</summary>
    public bool LastTextHadBadEntries { get; private set; }

    /// <summary>The longest value text read from a store text (far more than any value the game writes); a longer one is left out.</summary>
    public const int MaxStoredStringChars = 4 * 1024 * 1024;

    /// <summary>Parts of a store text reported one by one as "DeserializeFail"; the rest are counted in one line.</summary>
    public const int MaxReportedBadParts = 5;

    /// <summary>The envelope text of the current content. Throws when a non-empty store could not be enciphered, so that nothing is written.</summary>
    public string SerializeAndEncrypt() => Encoding.ASCII.GetString(SerializeAndEncryptUtf8().Span);

    /// <summary>
    /// Reads an envelope into the store. False when it deciphers to no text, or when a non-empty text gives no entry
    /// at all (damaged data is not a fresh start: the next source is tried instead).
    /// </summary>
    public bool DecryptAndDeserialize(string argEncryptedString)
    {
        var key = BuildEnvelopeKey(StoreKeySetting.MaterialBytes);
        string? text = QRXUtil.DESDecryptFromBase64(argEncryptedString, key);
        if (string.IsNullOrEmpty(text)) return false;
        return Deserialize(text) > 0;
    }

    /// <summary>
    /// The envelope key (also the IV) made from the 8-byte material: byte 0 = m[1]+1, byte 1 = m[0]+1, byte 4 = m[6]+4,
    /// byte 6 = m[4]+4 (mod 256); bytes 2, 3, 5 and 7 are the material's.
    /// </summary>
    public static byte[] BuildEnvelopeKey(byte[] material)
    {
        var key = new byte[StoreKeySetting.Length];
        BuildEnvelopeKey(material, key);
        return key;
    }

    /// <summary>As <see cref="BuildEnvelopeKey(byte[])"/>, into <paramref name="key"/> (8 bytes).</summary>
    public static void BuildEnvelopeKey(byte[] material, Span<byte> key)
    {
        if (material is not { Length: StoreKeySetting.Length })
            throw new ArgumentException($"The key material must be {StoreKeySetting.Length} bytes.", nameof(material));
        material.CopyTo(key);
        key[0] = unchecked((byte)(material[1] + 1));
        key[1] = unchecked((byte)(material[0] + 1));
        key[4] = unchecked((byte)(material[6] + 4));
        key[6] = unchecked((byte)(material[4] + 4));
    }

    public static string EscapeNonSeperators(string inputToEscape, string[] seperators)
    {
        string s = inputToEscape.Replace("\\", "\\\\", StringComparison.Ordinal);
        foreach (var sep in seperators) s = s.Replace(sep, "\\" + sep, StringComparison.Ordinal);
        return s;
    }

    public static string DeEscapeNonSeperators(string inputToDeEscape, string[] seperators)
    {
        string s = inputToDeEscape;
        foreach (var sep in seperators) s = s.Replace("\\" + sep, sep, StringComparison.Ordinal);
        return s.Replace("\\\\", "\\", StringComparison.Ordinal);
    }

    /// <summary>Appends the parts of a text between occurrences of the separator (ordinal search). A trailing empty part is never appended.</summary>
    public static void SafeSplit(string? argStringToSplit, string argSeparatorString, List<string> argOutputList, StringSplitOptions argOptions)
    {
        if (string.IsNullOrEmpty(argStringToSplit)) return;
        bool dropEmpty = (argOptions & StringSplitOptions.RemoveEmptyEntries) != 0;
        int start = 0;
        while (true)
        {
            int at = argStringToSplit.IndexOf(argSeparatorString, start, StringComparison.Ordinal);
            if (at < 0) break;
            if (at > start || !dropEmpty) argOutputList.Add(argStringToSplit[start..at]);
            start = at + argSeparatorString.Length;
        }
        if (start < argStringToSplit.Length) argOutputList.Add(argStringToSplit[start..]);
    }

    /// <summary>The stored value for a type name and value text; an unknown type name is logged and gives no value. Throws when the text does not parse.</summary>
    public static object? GetTypeValue(string typeName, string value)
        => TryGetTypeValue(typeName, value, out var result) ? result : throw new FormatException($"The text does not parse as {typeName}.");

    /// <summary>As <see cref="GetTypeValue"/>; false (instead of throwing) when the text does not parse as its type.</summary>
    public static bool TryGetTypeValue(string typeName, string value, out object? result)
    {
        var inv = CultureInfo.InvariantCulture;
        result = null;
        switch (typeName)
        {
            case TypeString: result = value; return true;
            case TypeInt32 when int.TryParse(value, NumberStyles.Integer, inv, out var i): result = i; return true;
            case TypeUInt32 when uint.TryParse(value, NumberStyles.Integer, inv, out var u): result = u; return true;
            case TypeInt64 when long.TryParse(value, NumberStyles.Integer, inv, out var l): result = l; return true;
            case TypeUInt64 when ulong.TryParse(value, NumberStyles.Integer, inv, out var ul): result = ul; return true;
            case TypeSingle when float.TryParse(value, NumberStyles.Float, inv, out var f): result = f; return true;
            case TypeBoolean when bool.TryParse(value, out var b): result = b; return true;
            case TypeString or TypeInt32 or TypeUInt32 or TypeInt64 or TypeUInt64 or TypeSingle or TypeBoolean: return false;
            default:
                QRXLogger.LogError("Unsupported type: " + (typeName.Length <= 64 ? typeName : QRXLogger.Excerpt(typeName)));
                return true;
        }
    }

    // ----- save and load -----

    /// <summary>
    /// Writes the store through the save chain when it changed since the last pass. False when no link could
    /// write it: the failure is logged in full the first time; while saves keep failing (a full disk) the later
    /// attempts are not logged again, and the first save that works says so.
    /// </summary>
    public bool SavePrefs()
    {
        if (!dictionaryChanged) return true;
        if (EngineRuntime.CurrentOrNull?.Application.SavesDisabled == true) return true;
        // Copies that could not be read are kept aside before anything can overwrite (or delete) them.
        MoveUnreadableCopiesAside();
        if (Count == 0) DeleteAllFilesOnDisk(defaultDirectory);

        // The envelope is written by each link as it saves (the file link streams it into its file); the cipher is
        // made first, so that a store that cannot be enciphered writes nothing anywhere.
        try
        {
            PrepareEnvelopeCipher();
        }
        catch (Exception e)
        {
            LogFailure("SaveSerializationException", "Exception thrown when serializing data", e);
            return false;
        }

        var current = savePass.Value = new SavePass { Quiet = FailedSavesInARow > 0 };
        bool saved = false;
        try
        {
            for (var link = GetSaveChain(); link is not null; link = link.nextChain)
            {
                if (link is QRXSaveLoadFailed)
                {
                    if (!current.Quiet) link.AttemptSave(this); // "All attempts to save have failed!"
                    break;
                }
                try
                {
                    if (link.AttemptSave(this)) { saved = true; break; }
                    link.SaveFailed();
                }
                catch (Exception e)
                {
                    if (DurableFile.IsDiskFull(e)) current.DiskFull = true;
                    if (!current.Quiet) QRXLogger.LogError("Failed to save data! Moving to next chain!\n" + e);
                }
            }
        }
        finally { savePass.Value = null; }

        dictionaryChanged = !saved;
        if (saved)
        {
            if (FailedSavesInARow > 0) QRXLogger.LogWarning($"Saving works again; the {FailedSavesInARow} save(s) before could not be written.");
            FailedSavesInARow = 0;
            LastSaveFailedForSpace = false;
            return true;
        }
        if (FailedSavesInARow++ == 0)
            QRXLogger.LogError(current.DiskFull
                ? "The saved state could not be written because the disk is full; saving is tried again every few seconds, and the failures are not logged again until it works."
                : "The saved state could not be written anywhere; saving is tried again every few seconds, and the failures are not logged again until it works.");
        LastSaveFailedForSpace = current.DiskFull;
        if (current.DiskFull && !spaceNoticeGiven)
        {
            spaceNoticeGiven = true;
            SpaceNoticeDue = true;
        }
        return false;
    }

    /// <summary>How many save passes in a row wrote nothing (0 after a save that worked).</summary>
    public int FailedSavesInARow { get; private set; }

    /// <summary>True when the last pass wrote nothing because the disk had no room.</summary>
    public bool LastSaveFailedForSpace { get; private set; }

    /// <summary>Set the first time in a run that a save fails for want of space; the game tells the player once and clears it.</summary>
    public bool SpaceNoticeDue { get; set; }

    private bool spaceNoticeGiven;

    /// <summary>The save pass under way: whether its failures are logged, and whether one of them was a full disk.</summary>
    private sealed class SavePass
    {
        public bool Quiet;
        public bool DiskFull;
    }

    private static readonly RuntimeLocal<SavePass?> savePass = new();

    /// <summary>Replaces the content with the newest readable copy: the load chain's links are tried in turn, the store emptied before each.</summary>
    public void LoadPrefs()
    {
        BeginLoad();
        for (var link = GetLoadChain(); link is not null; link = link.nextChain)
        {
            DeleteAll();
            try
            {
                if (link.AttemptLoad(this))
                {
                    EndLoad();
                    return;
                }
                link.LoadFailed();
            }
            catch (Exception e)
            {
                QRXLogger.LogError("Exception raised during loading process! Moving to next chain!\n" + e);
            }
        }
        DeleteAll();
        EndLoad();
    }

    /// <summary>Files (the one not written last first), then the preference entry, then the terminal link.</summary>
    public QRXSaveLoadChain GetSaveChain()
    {
        // Without a record in the preferences, the file the state was loaded from is the one not to write first.
        string? last = QRXFileSaveLoad.GetLastFileSavedPath();
        if (string.IsNullOrEmpty(last)) last = LoadedFile;
        bool useFileAFirst = string.IsNullOrEmpty(last) || Path.GetFileName(last) == QRXFileSaveLoad.FILE_NAME_B;
        return new QRXFileSaveLoad(new QRXPlayerPrefsSaveLoad(new QRXSaveLoadFailed()), defaultDirectory, useFileAFirst);
    }

    /// <summary>The newest copy first: the files (the one written last first) or, after a save into the preferences, the preference entry.</summary>
    public QRXSaveLoadChain GetLoadChain()
    {
        string? last = QRXFileSaveLoad.GetLastFileSavedPath();
        bool useFileAFirst = string.IsNullOrEmpty(last) || Path.GetFileName(last) == QRXFileSaveLoad.FILE_NAME_A;
        if (QRXPlayerPrefsSaveLoad.LastSaveWentToPreferences())
            return new QRXPlayerPrefsSaveLoad(new QRXFileSaveLoad(new QRXSaveLoadFailed(), defaultDirectory, useFileAFirst), isNewestCopy: true);
        return new QRXFileSaveLoad(new QRXPlayerPrefsSaveLoad(new QRXSaveLoadFailed()), defaultDirectory, useFileAFirst);
    }

    /// <summary>The one way save and load failures are reported: logged, then raised as <see cref="onSaveLoadFailure"/>.</summary>
    public static void LogFailure(string argFailType, string argFailDesc, Exception? ex)
    {
        if (!ApplicationIsRunning) return;
        if (savePass.Value is { } pass)
        {
            if (DurableFile.IsDiskFull(ex)) pass.DiskFull = true;
            if (pass.Quiet) return; // a retry of a save that keeps failing: said once already
        }
        if (ex is not null) QRXLogger.LogExceptionWithDetails(argFailType, argFailDesc, ex);
        // The failure type and its description on one line; the failure handed to the crash reporter keeps the type in its message.
        else QRXLogger.LogException(argFailType, argFailDesc, new Exception(string.Format("{0}: {1} {2}", argFailType, argFailDesc, "")));
        try
        {
            onSaveLoadFailure?.Invoke(argFailType, argFailDesc);
        }
        catch (Exception listenerFailure)
        {
            // A failing listener (analytics) must not change what the save or load does.
            QRXLogger.LogException(listenerFailure);
        }
    }

    public static void DeleteAllFilesOnDisk(string argDirectory) => QRXFileSaveLoad.DeleteAllFilesOnDisk(argDirectory);
}
