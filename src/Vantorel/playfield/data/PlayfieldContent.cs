using System.Collections;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.Game.Playfield;

/// <summary>
/// A content file read into a document type first and then turned into its asset (for formats that are not the
/// asset's own fields, such as the rows of a stage).
/// </summary>
public interface IAssetDocument
{
    VTLAsset ToAsset(ContentContext context);
}

/// <summary>Names the document type a content file of this asset type is read into.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class AssetDocumentAttribute(Type documentType) : Attribute
{
    public Type DocumentType { get; } = documentType;
}

/// <summary>
/// Loads the authored assets of the game from the content folder by name, through the engine's resource registry,
/// and validates each one as it is read: a bad file raises a <see cref="ContentException"/> naming the file and the
/// field. One instance per runtime; every asset is read once and shared by every later look-up, whatever type it is
/// asked for as.
/// </summary>
public sealed class PlayfieldContent
{
    public const string Extension = ".json";

    private static readonly System.Text.RegularExpressions.Regex AssetNamePattern = new("^[A-Za-z0-9_][A-Za-z0-9_.\\-]*$");

    private readonly EngineRuntime runtime;
    private readonly Dictionary<string, VTLAsset> assets = new(StringComparer.Ordinal);
    private readonly HashSet<string> loading = new(StringComparer.Ordinal);
    private readonly JsonSerializerOptions options;
    private readonly Dictionary<Type, Func<string, VTLAsset?>> typedLoads = new();

    private PlayfieldContent(EngineRuntime runtime)
    {
        this.runtime = runtime;
        options = CreateOptions();
        foreach (var type in AssetTypes)
            typeof(PlayfieldContent).GetMethod(nameof(RegisterLoader), BindingFlags.Instance | BindingFlags.NonPublic)!
                .MakeGenericMethod(type).Invoke(this, null);
    }

    /// <summary>The content of a runtime (created, with its loaders, on first use).</summary>
    public static PlayfieldContent For(EngineRuntime runtime) => runtime.GetOrAddService(static r => new PlayfieldContent(r));

    public static PlayfieldContent? Current => EngineRuntime.CurrentOrNull is { } r ? For(r) : null;

    /// <summary>Every asset type of the game: the loadable ones and the polymorphic bases whose files state a kind.</summary>
    public static IReadOnlyList<Type> AssetTypes { get; } = typeof(VTLAsset).Assembly.GetTypes()
        .Where(t => typeof(VTLAsset).IsAssignableFrom(t) && t != typeof(VTLAsset) && !t.IsGenericTypeDefinition)
        .OrderBy(t => t.FullName, StringComparer.Ordinal).ToArray();

    /// <summary>True for a name that can be looked up: letters, digits, "_", "-" and ".", no folder separators, not starting with ".".</summary>
    public static bool IsValidAssetName(string? name) => name is { Length: > 0 and <= 128 } && AssetNamePattern.IsMatch(name) && !name.Contains("..");

    /// <summary>The resource folder of an asset type.</summary>
    public static string FolderOf(Type assetType) =>
        assetType.GetCustomAttribute<AssetFolderAttribute>(true)?.Folder
        ?? throw new InvalidOperationException($"{assetType.Name} has no asset folder");

    /// <summary>
    /// Looks an asset up by name for play: an empty or unsafe name, a missing asset or a file that cannot be used
    /// gives none (the last two are logged). Content is validated at start-up, so none of this happens in a good build.
    /// </summary>
    // The paths of assets looked up during play (a palette at every ball launch), joined once each.
    private static readonly Dictionary<(string, string), string> assetPaths = new();

    private static string AssetPath(string folder, string name)
    {
        lock (assetPaths)
        {
            if (!assetPaths.TryGetValue((folder, name), out var path)) assetPaths[(folder, name)] = path = folder + "/" + name;
            return path;
        }
    }

    public static T? TryLoad<T>(string folder, string? name) where T : VTLAsset
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (!IsValidAssetName(name))
        {
            QRXLogger.LogError($"Refused the asset name \"{name}\" in {folder}: names hold letters, digits, '_', '-' and '.' only");
            return null;
        }
        var runtime = EngineRuntime.CurrentOrNull;
        if (runtime is null) return null;
        For(runtime);
        try { return runtime.Resources.Load<T>(AssetPath(folder, name)); }
        catch (ContentException e)
        {
            QRXLogger.LogError("Content error: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Reads <paramref name="count"/> assets of the type's folder ahead, from the <paramref name="first"/> in name
    /// order, so that the loads that need them later find them read (a start spreads its reading over frames so).
    /// Nothing is logged: a file that cannot be used is left for the load that needs it, which reports it.
    /// </summary>
    public static void ReadAhead<T>(int first, int count) where T : VTLAsset
    {
        if (EngineRuntime.CurrentOrNull is not { } runtime) return;
        var content = For(runtime);
        string folder = FolderOf(typeof(T));
        foreach (var name in content.NamesIn(folder).Skip(first).Take(count))
        {
            if (!IsValidAssetName(name)) continue;
            try { runtime.Resources.Load<T>(AssetPath(folder, name)); }
            catch (ContentException) { }
        }
    }

    /// <summary>How many content files the type's folder holds.</summary>
    public static int CountIn<T>() where T : VTLAsset
        => EngineRuntime.CurrentOrNull is { } runtime ? For(runtime).NamesIn(FolderOf(typeof(T))).Count() : 0;

    /// <summary>Every usable asset of the type in a folder, in name order; files that cannot be used are logged and left out.</summary>
    public static List<T> TryLoadAll<T>(string folder) where T : VTLAsset
    {
        var runtime = EngineRuntime.CurrentOrNull;
        if (runtime is null) return new List<T>();
        var list = new List<T>();
        foreach (var name in For(runtime).NamesIn(folder))
            if (TryLoad<T>(folder, name) is { } asset) list.Add(asset);
        return list;
    }

    /// <summary>The asset at a resource path ("Stages/Stage_C01_01"); a bad file raises <see cref="ContentException"/>.</summary>
    public T? Load<T>(string path) where T : VTLAsset => runtime.Resources.Load<T>(path);

    /// <summary>The names of the content files in a folder, in order.</summary>
    public IEnumerable<string> NamesIn(string folder) => NamesIn(runtime.Resources.ContentRoot, folder);

    /// <summary>The names of the content files in a folder under the content folder <paramref name="contentRoot"/>, in order.</summary>
    public static IReadOnlyList<string> NamesIn(string contentRoot, string folder)
    {
        var dir = Path.Combine(contentRoot, folder);
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        return Directory.GetFiles(dir, "*" + Extension).Select(f => Path.GetFileNameWithoutExtension(f)!)
            .Where(IsValidAssetName).OrderBy(n => n, StringComparer.Ordinal).ToArray();
    }

    /// <summary>
    /// Reads every file of every asset folder and gives the problems found, one line per unusable file
    /// ("file: field: problem"); empty when all content can be used.
    /// </summary>
    public List<string> ValidateAll()
    {
        var problems = new List<string>();
        foreach (var folder in AssetTypes.Select(t => t.GetCustomAttribute<AssetFolderAttribute>(true)?.Folder).OfType<string>().Distinct())
        {
            var type = RootTypeOf(folder);
            foreach (var name in NamesIn(folder))
            {
                try
                {
                    if (LoadReference(type, name) is null) problems.Add($"{folder}/{name}{Extension}: cannot be read");
                }
                catch (ContentException e) { problems.Add(e.Message); }
            }
        }
        // A chapter reads even when a stage it names cannot be used; a name with no file is listed here.
        foreach (var (name, problem) in unplayableStages)
            if (!problems.Contains(problem)) problems.Add($"{FolderOf(typeof(StageAsset))}/{name}{Extension}: {problem}");
        return problems;
    }

    private static Type RootTypeOf(string folder)
    {
        var types = AssetTypes.Where(t => t.GetCustomAttribute<AssetFolderAttribute>(true)?.Folder == folder).ToList();
        return types.First(t => t.BaseType is null || !types.Contains(t.BaseType));
    }

    /// <summary>The asset of that name in the type's folder, or none; a bad file raises <see cref="ContentException"/>.</summary>
    internal VTLAsset? LoadReference(Type type, string name)
    {
        if (!IsValidAssetName(name)) return null;
        if (!typedLoads.TryGetValue(type, out var load))
        {
            var method = typeof(ResourceRegistry).GetMethod(nameof(ResourceRegistry.Load))!.MakeGenericMethod(type);
            load = (Func<string, VTLAsset?>)Delegate.CreateDelegate(typeof(Func<,>).MakeGenericType(typeof(string), type), runtime.Resources, method);
            typedLoads[type] = load;
        }
        return load(FolderOf(type) + "/" + name);
    }

    private void RegisterLoader<T>() where T : VTLAsset =>
        runtime.Resources.RegisterLoader<T>(new[] { Extension }, (file, path) => (T)Read(file, path, typeof(T)));

    private string Relative(string file) => Path.GetRelativePath(runtime.Resources.ContentRoot, file).Replace('\\', '/');

    private VTLAsset Read(string file, string path, Type requested)
    {
        string rel = Relative(file);
        if (assets.TryGetValue(path, out var known))
            return requested.IsInstanceOfType(known) ? known : throw new ContentException(rel, "kind", $"is a {known.GetType().Name}, not a {requested.Name}");
        if (!loading.Add(path)) throw new ContentException(rel, "$", "refers back to itself");
        try
        {
            JsonObject root;
            try
            {
                // A member named twice is an authoring mistake: refused by the parser, so it is reported with the file.
                root = JsonNode.Parse(PlainFile.ReadAllText(file), null, new JsonDocumentOptions
                           { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, AllowDuplicateProperties = false }) as JsonObject
                    ?? throw new ContentException(rel, "$", "must be a JSON object");
            }
            catch (JsonException e) { throw new ContentException(rel, $"line {e.LineNumber + 1}", e.Message, e); }
            catch (IOException e) { throw new ContentException(rel, "$", "cannot be read: " + e.Message, e); }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException)
            {
                // A name or text holding a lone surrogate cannot become a string.
                throw new ContentException(rel, "$", $"cannot be read ({e.GetType().Name}): {e.Message}", e);
            }

            Type type;
            try { type = ConcreteType(rel, root, requested); }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException)
            {
                throw new ContentException(rel, "$", "cannot be read: " + e.Message, e);
            }
            var documentType = type.GetCustomAttribute<AssetDocumentAttribute>(false)?.DocumentType;
            var context = new ContentContext(LoadReference, rel);
            VTLAsset asset;
            try
            {
                if (documentType is not null)
                {
                    var document = (IAssetDocument)(root.Deserialize(documentType, options) ?? throw new ContentException(rel, "$", "is empty"));
                    asset = document.ToAsset(context);
                }
                else asset = (VTLAsset)(root.Deserialize(type, options) ?? throw new ContentException(rel, "$", "is empty"));
            }
            catch (JsonException e) { throw new ContentException(rel, e.Path ?? "$", Clean(e.Message), e); }
            catch (Exception e) when (IsReadFault(e))
            {
                // A text with a lone surrogate, a repeated member deep inside, a number out of its type's range.
                throw new ContentException(rel, "$", $"cannot be read ({e.GetType().Name}): {Clean(e.Message)}", e);
            }

            asset.name = Path.GetFileNameWithoutExtension(file);
            asset.sourceFile = rel;
            try
            {
                asset.OnLoaded(context);
                foreach (var (field, problem) in asset.Validate()) throw new ContentException(rel, field, problem);
            }
            catch (Exception e) when (IsReadFault(e))
            {
                // A value the asset's own checks did not expect (a null where a text belongs): still this file's error.
                throw new ContentException(rel, "$", $"cannot be used ({e.GetType().Name}): {Clean(e.Message)}", e);
            }
            assets[path] = asset;
            return asset;
        }
        finally { loading.Remove(path); }
    }

    /// <summary>What reading a bad file can raise besides <see cref="ContentException"/>; each is turned into one naming the file.</summary>
    private static bool IsReadFault(Exception e) => e is not ContentException and (InvalidOperationException or ArgumentException or FormatException
        or OverflowException or NotSupportedException or NullReferenceException or IndexOutOfRangeException or KeyNotFoundException or InvalidCastException);

    private static string Clean(string message)
    {
        int cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

    private static Type ConcreteType(string file, JsonObject root, Type requested)
    {
        var kinds = AssetTypes.Where(t => requested.IsAssignableFrom(t) && !t.IsAbstract && t.GetCustomAttribute<AssetKindAttribute>(false) is not null)
            .ToDictionary(t => t.GetCustomAttribute<AssetKindAttribute>(false)!.Kind, StringComparer.Ordinal);
        if (root.TryGetPropertyValue("kind", out var kindNode))
        {
            root.Remove("kind");
            string? kind = kindNode is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;
            if (kind is not null && kinds.TryGetValue(kind, out var chosen)) return chosen;
            if (kind is not null && !requested.IsAbstract && requested.GetCustomAttribute<AssetKindAttribute>(false)?.Kind == kind) return requested;
            throw new ContentException(file, "kind", $"\"{kindNode}\" is not one of: {string.Join(", ", kinds.Keys.Order(StringComparer.Ordinal))}");
        }
        if (!requested.IsAbstract) return requested;
        throw new ContentException(file, "kind", $"is missing; one of: {string.Join(", ", kinds.Keys.Order(StringComparer.Ordinal))}");
    }

    // ----- the JSON form of content files -----

    private JsonSerializerOptions CreateOptions()
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(UseAssetReferences);
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            TypeInfoResolver = resolver,
            NumberHandling = JsonNumberHandling.Strict,
        };
        o.Converters.Add(new JsonStringEnumConverter(allowIntegerValues: true));
        o.Converters.Add(new ContentColorConverter());
        o.Converters.Add(new ContentVTLColorConverter());
        o.Converters.Add(new ContentGradientConverter());
        return o;
    }

    /// <summary>Members that hold assets (or lists of them) are written in content files as asset names.</summary>
    private void UseAssetReferences(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        foreach (var p in info.Properties)
        {
            var t = p.PropertyType;
            if (typeof(VTLAsset).IsAssignableFrom(t)) p.CustomConverter = new ContentReferenceConverter(this, t);
            else if (ElementType(t) is { } element && typeof(VTLAsset).IsAssignableFrom(element))
                p.CustomConverter = (JsonConverter)Activator.CreateInstance(typeof(ContentReferenceListConverter<,>).MakeGenericType(t, element), this)!;
        }
    }

    private static Type? ElementType(Type t)
    {
        if (t.IsArray) return t.GetElementType();
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return t.GetGenericArguments()[0];
        return null;
    }

    private sealed class ContentReferenceConverter(PlayfieldContent content, Type assetType) : JsonConverter<VTLAsset>
    {
        public override bool CanConvert(Type typeToConvert) => typeof(VTLAsset).IsAssignableFrom(typeToConvert);
        public override bool HandleNull => true;

        public override VTLAsset? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            ReadReference(ref reader, content, assetType);

        public override void Write(Utf8JsonWriter writer, VTLAsset? value, JsonSerializerOptions options)
        {
            if (value is null) writer.WriteNullValue(); else writer.WriteStringValue(value.name);
        }
    }

    private sealed class ContentReferenceListConverter<TList, TElement>(PlayfieldContent content) : JsonConverter<TList>
        where TList : class, IEnumerable
        where TElement : VTLAsset
    {
        public override TList? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("must be an array of asset names");
            var list = new List<TElement>();
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                var element = typeof(TElement) == typeof(StageAsset) ? StageOrStandIn(ref reader, content) : ReadReference(ref reader, content, typeof(TElement));
                list.Add((TElement?)element ?? throw new JsonException($"entry {list.Count} is empty"));
            }
            return typeof(TList).IsArray ? (TList)(object)list.ToArray() : (TList)(object)list;
        }

        public override void Write(Utf8JsonWriter writer, TList value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            foreach (VTLAsset? a in value) writer.WriteStringValue(a?.name);
            writer.WriteEndArray();
        }
    }

    /// <summary>
    /// A stage named in a list (a chapter's stages): a stage file that is missing or cannot be used gives a stand-in
    /// that is never dealt (<see cref="StageAsset.IsPlayable"/>), logged with the file's problem, so one bad stage
    /// takes out its own level and not the whole game. A name that is no name at all is still the list's error.
    /// </summary>
    private static VTLAsset? StageOrStandIn(ref Utf8JsonReader reader, PlayfieldContent content)
    {
        if (reader.TokenType != JsonTokenType.String) return ReadReference(ref reader, content, typeof(StageAsset));
        var name = reader.GetString()!;
        if (!IsValidAssetName(name)) return ReadReference(ref reader, content, typeof(StageAsset));
        string problem;
        try
        {
            if (content.LoadReference(typeof(StageAsset), name) is { } stage) return stage;
            problem = "the file is missing";
        }
        catch (ContentException e) { problem = e.Message; }
        QRXLogger.LogError($"Content error: the stage \"{name}\" cannot be played, and its level is not dealt: {problem}");
        content.unplayableStages[name] = problem;
        return StageAsset.Unplayable(name, problem);
    }

    /// <summary>Stages named by the content read so far that could not be loaded, with their problems.</summary>
    private readonly Dictionary<string, string> unplayableStages = new(StringComparer.Ordinal);

    private static VTLAsset? ReadReference(ref Utf8JsonReader reader, PlayfieldContent content, Type assetType)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.String) throw new JsonException($"must be the name of a {assetType.Name}");
        var name = reader.GetString()!;
        if (!IsValidAssetName(name)) throw new JsonException($"\"{name}\" is not a valid asset name");
        return content.LoadReference(assetType, name) ?? throw new JsonException($"no {assetType.Name} named \"{name}\" in {FolderOf(assetType)}");
    }
}
