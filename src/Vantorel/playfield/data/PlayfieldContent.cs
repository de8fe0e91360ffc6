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
    /// <summary>
    /// The JSON reader's settings, one set for the process (so that what it builds for each content type, by
    /// reflection, is built once, by whichever reader or thread reads a type first); the reference converters find the
    /// reader whose file is being read through <see cref="reading"/>.
    /// </summary>
    private static readonly Lazy<JsonSerializerOptions> options = new(CreateOptions);

    /// <summary>The reader whose file this thread is reading (a file's references are read by the same reader).</summary>
    private static readonly ThreadLocal<PlayfieldContent?> reading = new();
    private readonly Dictionary<Type, Func<string, VTLAsset?>> typedLoads = new();

    private PlayfieldContent(EngineRuntime runtime)
    {
        this.runtime = runtime;
        foreach (var type in AssetTypes)
            typeof(PlayfieldContent).GetMethod(nameof(RegisterLoader), BindingFlags.Instance | BindingFlags.NonPublic)!
                .MakeGenericMethod(type).Invoke(this, null);
    }

    /// <summary>A reader of no world, for <see cref="WarmUp"/>: it registers no loaders and resolves no references.</summary>
    private PlayfieldContent(string contentRoot)
    {
        runtime = null!;
        warmUpRoot = contentRoot;
    }

    /// <summary>The content folder of a reader made by <see cref="WarmUp"/>; null for a world's reader.</summary>
    private readonly string? warmUpRoot;

    /// <summary>
    /// Reads every content file once through readers of their own that touch no world (references between files are
    /// not followed, the assets are dropped and nothing is logged), so that what the first reads of each kind build
    /// and run for the first time (the JSON reader's converters, accessors and metadata, made by reflection and kept in
    /// the settings every reader shares, and their compiled code) is ready when a world reads the files. Safe on any
    /// thread: the readers share only those settings and the runtime's own caches. Runs on <paramref name="threads"/>
    /// threads of its own, each taking the next file in turn: the first file of every folder first
    /// (<paramref name="firstFolders"/> first, in that order), then the others; a world's build may wait for the first
    /// files (<see cref="ContentWarmUp.FirstFilesOf"/>).
    /// </summary>
    public static ContentWarmUp WarmUp(string contentRoot, IReadOnlyList<string> firstFolders, int threads)
    {
        var warmUp = new ContentWarmUp(Math.Max(1, threads));
        // The folders are listed on the first of the threads too: the asset types are found by reflection.
        var files = new System.Collections.Concurrent.ConcurrentQueue<(string folder, Type type, string name, bool first)>();
        var listed = new ManualResetEventSlim();
        void Work(bool lists)
        {
            try
            {
                if (lists)
                {
                    try
                    {
                        var folders = AssetTypes.Select(t => t.GetCustomAttribute<AssetFolderAttribute>(true)?.Folder).OfType<string>().Distinct()
                            .OrderBy(f => IndexOf(firstFolders, f) is int i and >= 0 ? i : firstFolders.Count).ThenBy(f => f, StringComparer.Ordinal)
                            .Select(f => (folder: f, type: RootTypeOf(f), names: NamesIn(contentRoot, f))).Where(f => f.names.Count > 0).ToList();
                        warmUp.FoldersListed(folders.Select(f => f.folder));
                        foreach (var f in folders) files.Enqueue((f.folder, f.type, f.names[0], true));
                        foreach (var f in folders)
                            foreach (var name in f.names.Skip(1)) files.Enqueue((f.folder, f.type, name, false));
                    }
                    catch (Exception) { warmUp.FoldersListed(Array.Empty<string>()); }
                    finally { listed.Set(); }
                }
                else listed.Wait();
                var reader = new PlayfieldContent(contentRoot);
                while (files.TryDequeue(out var file))
                {
                    reader.WarmUpRead(contentRoot, file.folder, file.name, file.type);
                    if (file.first) warmUp.FirstFileDone(file.folder);
                }
            }
            finally { warmUp.ThreadDone(); }
        }
        for (int t = 0; t < Math.Max(1, threads); t++)
        {
            bool lists = t == 0;
            BackgroundThread.Start("Content warm-up", () => Work(lists));
        }
        return warmUp;
    }

    /// <summary>
    /// Reads the first content file of <typeparamref name="T"/>'s folder once, as <see cref="WarmUp"/> reads each: the
    /// JSON reader's first use in a process (what every later kind builds on) is the costliest read of all.
    /// </summary>
    public static void WarmUpFirstRead<T>(string contentRoot) where T : VTLAsset
    {
        string folder = FolderOf(typeof(T));
        if (NamesIn(contentRoot, folder) is { Count: > 0 } names) new PlayfieldContent(contentRoot).WarmUpRead(contentRoot, folder, names[0], typeof(T));
    }

    private static int IndexOf(IReadOnlyList<string> list, string item)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == item) return i;
        return -1;
    }

    private void WarmUpRead(string contentRoot, string folder, string name, Type type)
    {
        try { Read(Path.Combine(contentRoot, folder, name + Extension), folder + "/" + name, type); }
        catch (Exception) { } // a world's own read of the file reports what is wrong with it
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
                    var asset = LoadReference(type, name);
                    if (asset is null) problems.Add($"{folder}/{name}{Extension}: cannot be read");
                    // Its stages, when they are read on first use (a name with no file is found so).
                    if (asset is ChapterConfig chapter)
                        for (int i = 0; i < chapter.GetNumStages(); i++) chapter.GetStage(i);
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
        if (!IsValidAssetName(name) || warmUpRoot is not null) return null;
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

    private string Relative(string file) => Path.GetRelativePath(warmUpRoot ?? runtime.Resources.ContentRoot, file).Replace('\\', '/');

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
            var outer = reading.Value;
            reading.Value = this;
            try
            {
                if (documentType is not null)
                {
                    var document = (IAssetDocument)(root.Deserialize(documentType, options.Value) ?? throw new ContentException(rel, "$", "is empty"));
                    asset = document.ToAsset(context);
                }
                else asset = (VTLAsset)(root.Deserialize(type, options.Value) ?? throw new ContentException(rel, "$", "is empty"));
            }
            catch (JsonException e) { throw new ContentException(rel, e.Path ?? "$", Clean(e.Message), e); }
            catch (Exception e) when (IsReadFault(e))
            {
                // A text with a lone surrogate, a repeated member deep inside, a number out of its type's range.
                throw new ContentException(rel, "$", $"cannot be read ({e.GetType().Name}): {Clean(e.Message)}", e);
            }
            finally { reading.Value = outer; }

            asset.name = Path.GetFileNameWithoutExtension(file);
            asset.sourceFile = rel;
            if (warmUpRoot is not null) return asset; // its checks may look up other content in the world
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

    private static JsonSerializerOptions CreateOptions()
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
    private static void UseAssetReferences(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        foreach (var p in info.Properties)
        {
            var t = p.PropertyType;
            if (typeof(VTLAsset).IsAssignableFrom(t)) p.CustomConverter = new ContentReferenceConverter(t);
            else if (ElementType(t) is { } element && typeof(VTLAsset).IsAssignableFrom(element))
                p.CustomConverter = (JsonConverter)Activator.CreateInstance(typeof(ContentReferenceListConverter<,>).MakeGenericType(t, element))!;
        }
    }

    private static Type? ElementType(Type t)
    {
        if (t.IsArray) return t.GetElementType();
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return t.GetGenericArguments()[0];
        return null;
    }

    /// <summary>The reader of the file being read on this thread (set while its JSON is read).</summary>
    private static PlayfieldContent Reading => reading.Value ?? throw new InvalidOperationException("a content reference read outside a content file's reading");

    private sealed class ContentReferenceConverter(Type assetType) : JsonConverter<VTLAsset>
    {
        public override bool CanConvert(Type typeToConvert) => typeof(VTLAsset).IsAssignableFrom(typeToConvert);
        public override bool HandleNull => true;

        public override VTLAsset? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            ReadReference(ref reader, Reading, assetType);

        public override void Write(Utf8JsonWriter writer, VTLAsset? value, JsonSerializerOptions options)
        {
            if (value is null) writer.WriteNullValue(); else writer.WriteStringValue(value.name);
        }
    }

    private sealed class ContentReferenceListConverter<TList, TElement> : JsonConverter<TList>
        where TList : class, IEnumerable
        where TElement : VTLAsset
    {
        public override TList? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("must be an array of asset names");
            var content = Reading;
            var list = new List<TElement>();
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                var element = typeof(TElement) == typeof(StageAsset) ? StageOrStandIn(ref reader, content) : ReadReference(ref reader, content, typeof(TElement));
                if (element is null && content.warmUpRoot is not null) continue;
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
        if (!IsValidAssetName(name) || content.warmUpRoot is not null) return ReadReference(ref reader, content, typeof(StageAsset));
        if (content.ReadsStagesOnFirstUse) return StageAsset.ReadOnFirstUse(name, () => content.StageOrStandIn(name));
        return content.StageOrStandIn(name);
    }

    /// <summary>The stage of that name, or its logged stand-in when its file is missing or cannot be used.</summary>
    private StageAsset StageOrStandIn(string name)
    {
        string problem;
        try
        {
            if (LoadReference(typeof(StageAsset), name) is StageAsset stage) return stage;
            problem = "the file is missing";
        }
        catch (ContentException e) { problem = e.Message; }
        QRXLogger.LogError($"Content error: the stage \"{name}\" cannot be played, and its level is not dealt: {problem}");
        unplayableStages[name] = problem;
        return StageAsset.Unplayable(name, problem);
    }

    /// <summary>
    /// Whether the chapters read from now on leave their stages' files to be read when each stage is first asked for
    /// (<see cref="ChapterConfig.GetStage"/>), with the same checks and the same logged stand-in for a file that cannot
    /// be used, instead of reading every stage with its chapter. A window's start sets it, so that the first screen
    /// does not wait for every stage; elsewhere the stages are read with their chapters.
    /// </summary>
    public bool ReadsStagesOnFirstUse { get; set; }

    /// <summary>Stages named by the content read so far that could not be loaded, with their problems.</summary>
    private readonly Dictionary<string, string> unplayableStages = new(StringComparer.Ordinal);

    private static VTLAsset? ReadReference(ref Utf8JsonReader reader, PlayfieldContent content, Type assetType)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.String) throw new JsonException($"must be the name of a {assetType.Name}");
        var name = reader.GetString()!;
        if (!IsValidAssetName(name)) throw new JsonException($"\"{name}\" is not a valid asset name");
        if (content.warmUpRoot is not null) return null;
        return content.LoadReference(assetType, name) ?? throw new JsonException($"no {assetType.Name} named \"{name}\" in {FolderOf(assetType)}");
    }
}
