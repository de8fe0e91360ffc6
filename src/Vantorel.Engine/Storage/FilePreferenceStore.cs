using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Vantorel.Engine;

/// <summary>
/// The preference store kept in one file of the data folder. Values live in memory; <see cref="Save"/> writes the
/// whole store through <see cref="DurableFile"/>, so a crash while saving leaves the previous file readable.
///
/// File form (UTF-8 JSON, one object, entries in the order they were first set):
/// <c>{"name":{"string":"text"},"count":{"int":3},"volume":{"float":0.5}}</c>. A float that is not finite is
/// written as the text "NaN", "Infinity" or "-Infinity".
/// </summary>
public sealed class FilePreferenceStore : MemoryPreferenceStore
{
    /// <summary>Name of the file in the data folder.</summary>
    public const string DefaultFileName = "preferences.json";

    /// <summary>Ending of the copy kept of a file that could not be read.</summary>
    public const string UnreadableSuffix = ".unreadable";

    private readonly object saveGate = new();
    private readonly List<string> order = new();
    private bool dirty;

    /// <summary>
    /// Opens the store of <paramref name="path"/>, reading the file when it exists and removing the temporary file a
    /// save cut short may have left. A <paramref name="readOnly"/> store never writes: <see cref="Save"/> keeps the
    /// changes in memory only (a run that keeps nothing).
    /// </summary>
    public FilePreferenceStore(string path, bool readOnly = false)
    {
        FilePath = Path.GetFullPath(path);
        ReadOnly = readOnly;
        if (!readOnly) RemoveStaleTemp();
        Load();
    }

    /// <summary>The store in <see cref="DefaultFileName"/> of <paramref name="dataFolder"/>.</summary>
    public static FilePreferenceStore InFolder(string dataFolder, bool readOnly = false) => new(Path.Combine(dataFolder, DefaultFileName), readOnly);

    public string FilePath { get; }

    /// <summary>True when the store never writes its file.</summary>
    public bool ReadOnly { get; }

    public override void SetString(string key, string value) { lock (gate) Put(key, value ?? ""); }
    public override void SetFloat(string key, float value) { lock (gate) Put(key, value); }
    public override void SetInt(string key, int value) { lock (gate) Put(key, value); }

    public override void DeleteKey(string key)
    {
        lock (gate)
        {
            if (!values.Remove(key)) return;
            order.Remove(key);
            dirty = true;
        }
    }

    public override void DeleteAll()
    {
        lock (gate)
        {
            if (values.Count == 0) return;
            values.Clear();
            order.Clear();
            dirty = true;
        }
    }

    /// <summary>Writes the store to its file when it changed since the last save. Throws an <see cref="IOException"/> when the file cannot be written; the previous file then stays as it was.</summary>
    public override void Save()
    {
        if (ReadOnly) return;
        lock (saveGate)
        {
            ReadOnlyMemory<byte> bytes;
            lock (gate)
            {
                if (!dirty) return;
                bytes = Serialize();
                dirty = false;
            }
            try
            {
                PlainFile.CreatePrivateDirectory(Path.GetDirectoryName(FilePath)!);
                DurableFile.WriteAllBytes(FilePath, bytes.Span);
            }
            catch (Exception e)
            {
                lock (gate) dirty = true;
                if (e is IOException) throw;
                throw new IOException($"The preferences could not be saved to '{FilePath}': {e.Message}", e);
            }
        }
    }

    private void Put(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!values.ContainsKey(key)) order.Add(key);
        values[key] = value;
        dirty = true;
    }

    // The JSON of a save is written into one kept buffer (saves hold the save gate, so one at a time).
    private readonly ArrayBufferWriter<byte> json = new();
    private Utf8JsonWriter? jsonWriter;

    /// <summary>The file's bytes, in the kept buffer: valid until the next call.</summary>
    private ReadOnlyMemory<byte> Serialize()
    {
        json.ResetWrittenCount();
        var w = jsonWriter ??= new Utf8JsonWriter(json);
        w.Reset(json);
        {
            w.WriteStartObject();
            foreach (var key in order)
            {
                w.WriteStartObject(key);
                switch (values[key])
                {
                    case string s: w.WriteString("string", s); break;
                    case int i: w.WriteNumber("int", i); break;
                    case float f when float.IsFinite(f): w.WriteNumber("float", f); break;
                    case float f: w.WriteString("float", f.ToString(CultureInfo.InvariantCulture)); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        w.Flush();
        return json.WrittenMemory;
    }

    /// <summary>The largest preference file read: it holds settings and, at most, one copy of a save (far less than this).</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    /// <summary>The longest text value kept from the file; a longer one is left out with a warning (the key reads its default).</summary>
    public const int MaxStringChars = 12 * 1024 * 1024;

    private void Load()
    {
        byte[]? bytes;
        try
        {
            bytes = PlainFile.ReadAllBytes(FilePath, MaxFileBytes);
            if (bytes is null) return;
        }
        catch (NotPlainFileException e)
        {
            string saving = ReadOnly || e.Kind != EntryKind.Directory ? "" : " and cannot be saved until it is moved away";
            EngineLog.Error($"The preference file '{FilePath}' is {PlainFile.Describe(e.Kind)}, not a plain file; it was not opened, the preferences start empty{saving}.");
            return;
        }
        catch (Exception e)
        {
            EngineLog.Error($"The preference file '{FilePath}' could not be opened ({e.GetType().Name}: {e.Message}); the preferences start empty.");
            return;
        }
        if (bytes.Length == 0)
        {
            EngineLog.Warning($"The preference file '{FilePath}' is empty; the preferences start empty.");
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the file does not hold one JSON object");
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                if (TryReadValue(entry.Value, out var value)) Put(entry.Name, value);
                else EngineLog.Warning($"The preference '{Excerpt(entry.Name)}' in '{FilePath}' has no readable value and was skipped.");
            }
            dirty = false;
        }
        catch (Exception e)
        {
            values.Clear();
            order.Clear();
            dirty = false;
            string kept = KeepUnreadableCopy(bytes);
            EngineLog.Error($"The preference file '{FilePath}' could not be read ({e.Message}); {kept}the preferences start empty.");
        }
    }

    /// <summary>A key as it may be logged: at most 64 characters, nothing but printable ASCII.</summary>
    private static string Excerpt(string key)
    {
        var chars = key.Take(64).Select(c => c is >= ' ' and <= '~' ? c : '?').ToArray();
        return new string(chars) + (key.Length > 64 ? $"… ({key.Length} characters)" : "");
    }

    private static bool TryReadValue(JsonElement element, out object value)
    {
        value = "";
        if (element.ValueKind != JsonValueKind.Object) return false;
        foreach (var p in element.EnumerateObject())
        {
            switch (p.Name)
            {
                case "string" when p.Value.ValueKind == JsonValueKind.String:
                    string text = p.Value.GetString()!;
                    if (text.Length > MaxStringChars) return false;
                    value = text;
                    return true;
                case "int" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var i):
                    value = i;
                    return true;
                case "float" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out var f):
                    value = f;
                    return true;
                case "float" when p.Value.ValueKind == JsonValueKind.String
                                  && float.TryParse(p.Value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var g):
                    value = g;
                    return true;
            }
        }
        return false;
    }

    private void RemoveStaleTemp()
    {
        string temp = DurableFile.TempPathFor(FilePath);
        var kind = PlainFile.KindOf(temp);
        if (kind == EntryKind.Missing) return;
        if (kind == EntryKind.Directory)
        {
            EngineLog.Error($"'{temp}' is a directory in the way of the preference file's saves; the preferences cannot be saved until it is moved away.");
            return;
        }
        try
        {
            PlainFile.DeleteEntry(temp);
            EngineLog.Info($"Removed '{temp}', left by a save of the preferences that was cut short.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"The temporary file '{temp}' left by a cut-short save could not be removed: {e.Message}");
        }
    }

    /// <summary>Keeps the unreadable file's bytes beside the store, so that the next save does not destroy what a person may still recover.</summary>
    private string KeepUnreadableCopy(byte[] bytes)
    {
        if (ReadOnly) return "";
        try
        {
            DurableFile.WriteAllBytes(FilePath + UnreadableSuffix, bytes);
            return $"it was kept as '{FilePath + UnreadableSuffix}' and ";
        }
        catch (Exception)
        {
            return "";
        }
    }
}
