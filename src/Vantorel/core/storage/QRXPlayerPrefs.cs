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

    /// <summary>The store text of the current content (entries in store order; a key with no value is left out).</summary>
    public string Serialize()
    {
        int length = WriteStoreText();
        return Utf8.GetString(textBytes, 0, length);
    }

    /// <summary>
    /// Adds the entries of a store text to the store (the caller empties it first) and returns how many were read.
    /// A part without exactly three fields is reported as "DeserializeFail" and skipped. A key read twice or a value
    /// that does not parse as its type throws: the caller abandons the text.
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
            if (fields.Count != 3)
            {
                // A damaged text can hold any number of bad parts: the first few are reported, each as a short excerpt.
                if (++badParts <= MaxReportedBadParts)
                    LogFailure("DeserializeFail",
                        $"Expected 3 fields but found {fields.Count} in part {QRXLogger.Excerpt(parts[index])} at index {index}; the last key read was {QRXLogger.Excerpt(lastKey)}.", null);
                continue;
            }
            string key = DeEscapeNonSeperators(fields[0], SEPERATORS);
            string valueText = DeEscapeNonSeperators(fields[1], SEPERATORS);
            AddLoadedEntry(key, GetTypeValue(fields[2], valueText));
            lastKey = key;
            read++;
        }
        if (badParts > MaxReportedBadParts)
            LogFailure("DeserializeFail", $"{badParts - MaxReportedBadParts} more parts without 3 fields were skipped.", null);
        return read;
    }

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
        if (material is not { Length: StoreKeySetting.Length })
            throw new ArgumentException($"The key material must be {StoreKeySetting.Length} bytes.", nameof(material));
        var key = (byte[])material.Clone();
        key[0] = unchecked((byte)(material[1] + 1));
        key[1] = unchecked((byte)(material[0] + 1));
        key[4] = unchecked((byte)(material[6] + 4));
        key[6] = unchecked((byte)(material[4] + 4));
        return key;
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
    {
        var inv = CultureInfo.InvariantCulture;
        switch (typeName)
        {
            case TypeString: return value;
            case TypeInt32: return int.Parse(value, NumberStyles.Integer, inv);
            case TypeUInt32: return uint.Parse(value, NumberStyles.Integer, inv);
            case TypeInt64: return long.Parse(value, NumberStyles.Integer, inv);
            case TypeUInt64: return ulong.Parse(value, NumberStyles.Integer, inv);
            case TypeSingle: return float.Parse(value, NumberStyles.Float, inv);
            case TypeBoolean: return bool.Parse(value);
            default:
                QRXLogger.LogError("Unsupported type: " + (typeName.Length <= 64 ? typeName : QRXLogger.Excerpt(typeName)));
                return null;
        }
    }


    // ----- save and load -----

    /// <summary>Writes the store through the save chain when it changed since the last pass.</summary>
    public void SavePrefs()
    {
        if (!dictionaryChanged) return;
        if (EngineRuntime.CurrentOrNull?.Application.SavesDisabled == true) return;
        // Copies that could not be read are kept aside before anything can overwrite (or delete) them.
        MoveUnreadableCopiesAside();
        if (Count == 0) DeleteAllFilesOnDisk(defaultDirectory);

        ReadOnlyMemory<byte> envelope;
        try
        {
            envelope = SerializeAndEncryptUtf8();
        }
        catch (Exception e)
        {
            LogFailure("SaveSerializationException", "Exception thrown when serializing data", e);
            return;
        }

        for (var link = GetSaveChain(); link is not null; link = link.nextChain)
        {
            try
            {
                if (link.AttemptSave(envelope)) break;
                link.SaveFailed();
            }
            catch (Exception e)
            {
                QRXLogger.LogError("Failed to save data! Moving to next chain!\n" + e);
            }
        }
        dictionaryChanged = false;
    }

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
        string? last = QRXFileSaveLoad.GetLastFileSavedPath();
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
