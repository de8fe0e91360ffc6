using System.Text.Json;
using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.Services;

/// <summary>
/// One language's table: parallel lists of key ids and translations, the language code and the font that supplies
/// the language's glyphs. Authored as "content/Localization/CODE.json" (docs/localisation.md):
/// <c>{ "language": "JA", "fallbackFont": "fonts/NotoSansCJK-Regular", "texts": { "APP_NAME": "…", … } }</c>.
/// </summary>
public sealed class LocalizationLanguageAsset
{
    /// <summary>The resource folder of the tables; a table's resource name is its language code.</summary>
    public const string Folder = "Localization";

    public List<int> keys = new();
    public List<string> translations = new();
    public string language = "";
    /// <summary>Resource path of the font with this language's glyphs ("fonts/Name"), or empty when the default font has them.</summary>
    public string fallbackFont = "";

    private readonly Dictionary<int, string> map = new();

    /// <summary>Whether the lookup map holds the key.</summary>
    public bool TryGet(LocKey key, out string text)
    {
        if (map.TryGetValue((int)key, out var t)) { text = t; return true; }
        text = "";
        return false;
    }

    public int Count => map.Count;

    /// <summary>
    /// Builds the lookup map from the two lists. Lists of unequal length log an error and leave the map empty, so
    /// every lookup falls back.
    /// </summary>
    public void BuildMap()
    {
        map.Clear();
        if (keys.Count != translations.Count)
        {
            QRXLogger.LogErrorFormat("There were {0} keys and {1} translation values! There should be an equal number of translation values to keys.", keys.Count, translations.Count);
            return;
        }
        for (int i = 0; i < keys.Count; i++) map.TryAdd(keys[i], translations[i]);
    }

    /// <summary>
    /// Reads a table file. Unknown or repeated key names, texts that are not strings and a language field that
    /// differs from the file's code are logged as errors and left out (or corrected); a file that is no JSON object
    /// with "texts" gives null with a logged error.
    /// </summary>
    public static LocalizationLanguageAsset? FromJson(string json, string code)
    {
        var errors = new List<string>();
        var asset = Read(json, code, errors);
        foreach (var e in errors) QRXLogger.LogError(e);
        return asset;
    }

    /// <summary>What <see cref="FromJson"/> reads, its errors gathered in <paramref name="errors"/> instead of logged.</summary>
    private static LocalizationLanguageAsset? Read(string json, string code, List<string> errors)
    {
        var asset = new LocalizationLanguageAsset { language = code };
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("texts", out var texts) || texts.ValueKind != JsonValueKind.Object)
            {
                errors.Add($"The language table \"{Folder}/{code}\" is not an object with \"texts\".");
                return null;
            }
            if (root.TryGetProperty("language", out var lang) && lang.ValueKind == JsonValueKind.String && lang.GetString() != code)
                errors.Add($"The language table \"{Folder}/{code}\" says it is \"{lang.GetString()}\"; it is read as {code}.");
            if (root.TryGetProperty("fallbackFont", out var font) && font.ValueKind == JsonValueKind.String)
            {
                var path = font.GetString() ?? "";
                if (path.Length == 0 || IsFontPath(path)) asset.fallbackFont = path;
                else errors.Add($"The language table \"{Folder}/{code}\" names the font \"{path}\", which is not a font under \"fonts/\"; no fallback font is used.");
            }
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in texts.EnumerateObject())
            {
                // A name or text holding a lone surrogate cannot become a string: that entry is left out, the others stay.
                if (!TryText(() => p.Name, out var name) || (p.Value.ValueKind == JsonValueKind.String && !TryText(() => p.Value.GetString() ?? "", out _)))
                {
                    errors.Add($"The language table \"{Folder}/{code}\" has an entry that is not valid text; it is left out.");
                    continue;
                }
                var key = LocString.KeyOfName(name);
                if (key == LocKey.INVALID_KEY) { errors.Add($"The language table \"{Folder}/{code}\" has the unknown key \"{p.Name}\"; it is left out."); continue; }
                if (!seen.Add(p.Name)) { errors.Add($"The language table \"{Folder}/{code}\" has the key \"{p.Name}\" twice; the first text is used."); continue; }
                if (p.Value.ValueKind != JsonValueKind.String) { errors.Add($"The language table \"{Folder}/{code}\" has no text for \"{p.Name}\" (a string is needed); it is left out."); continue; }
                asset.keys.Add((int)key);
                asset.translations.Add(p.Value.GetString() ?? "");
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            errors.Add($"The language table \"{Folder}/{code}\" cannot be read: {e.Message}");
            return null;
        }
        asset.BuildMap();
        return asset;
    }

    private static bool TryText(Func<string> read, out string text)
    {
        try { text = read(); return true; }
        catch (InvalidOperationException) { text = ""; return false; }
    }

    /// <summary>A font resource path the table may name: "fonts/" and a plain file name.</summary>
    internal static bool IsFontPath(string path)
        => path.StartsWith("fonts/", StringComparison.Ordinal) && path.Length > 6
           && path[6..].All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    /// <summary>Teaches a runtime's resources to read tables from "Localization/CODE.json".</summary>
    public static void RegisterLoader(EngineRuntime runtime)
        => runtime.Resources.RegisterLoader<LocalizationLanguageAsset>(new[] { ".json" }, Load);

    private static LocalizationLanguageAsset Load(string file, string path)
    {
        string code = Path.GetFileName(path);
        if (TakeReadAhead(file, code) is { } early)
        {
            foreach (var e in early.errors) QRXLogger.LogError(e);
            return early.asset!;
        }
        return FromJson(PlainFile.ReadAllText(file), code)!;
    }

    // ----- reading a table ahead -----

    private sealed class ReadAhead
    {
        public required string File;
        public required string Code;
        public DateTime Written;
        public readonly TaskCompletionSource<(LocalizationLanguageAsset? asset, List<string> errors)> Result = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    private static readonly List<ReadAhead> readAhead = new();

    /// <summary>
    /// Reads the table file of <paramref name="code"/> under a content folder now (a worker thread at start-up calls
    /// it), for the first load of that file in this process to take instead of reading it then; a load that comes
    /// while it is being read waits for it. What reading it would have logged is logged when it is taken. A file
    /// written again since is read again.
    /// </summary>
    public static void ReadAheadFile(string contentRoot, string code)
    {
        var entry = new ReadAhead { File = Path.GetFullPath(Path.Combine(contentRoot, Folder, code + ".json")), Code = code };
        lock (readAhead)
        {
            if (readAhead.Exists(r => r.File == entry.File)) return;
            readAhead.Add(entry);
        }
        var errors = new List<string>();
        LocalizationLanguageAsset? asset = null;
        try
        {
            entry.Written = System.IO.File.GetLastWriteTimeUtc(entry.File);
            asset = Read(PlainFile.ReadAllText(entry.File), code, errors);
        }
        catch (Exception) { asset = null; errors.Clear(); } // not read ahead: the load reads it, and says what is wrong
        entry.Result.SetResult((asset, errors));
    }

    /// <summary>The table read ahead from this very file for this code (once), or null: the file is read now.</summary>
    private static (LocalizationLanguageAsset? asset, List<string> errors)? TakeReadAhead(string file, string code)
    {
        ReadAhead? entry;
        lock (readAhead)
        {
            if (readAhead.Count == 0) return null;
            file = Path.GetFullPath(file);
            entry = readAhead.Find(x => x.File == file && x.Code == code);
            if (entry is null) return null;
            readAhead.Remove(entry);
        }
        var result = entry.Result.Task.GetAwaiter().GetResult();
        bool unread = result.asset is null && result.errors.Count == 0;
        return unread || System.IO.File.GetLastWriteTimeUtc(file) != entry.Written ? null : result;
    }
}
