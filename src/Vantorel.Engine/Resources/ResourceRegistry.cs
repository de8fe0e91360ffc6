namespace Vantorel.Engine;

/// <summary>Raised when an authored asset cannot be used; the message names the file and the field.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string field, string problem, Exception? inner = null)
        : base($"{file}: {field}: {problem}", inner)
    {
        File = file;
        Field = field;
    }

    public string File { get; }
    public string Field { get; }
}

/// <summary>
/// Loads assets by path, as resource folders do: "BrickVizSOs/Brick_Square" names a file under the content
/// root (any registered extension) or something registered in code under that path. Loaded assets are cached
/// until unloaded.
///
/// Three sources, tried in order:
/// 1. objects registered with <see cref="Register"/> (built in code);
/// 2. templates registered with <see cref="RegisterTemplate"/> — a builder run once into an inactive template
///    object, which <see cref="EngineObject.Instantiate{T}(T, Transform?, bool)"/> then copies;
/// 3. files under <see cref="ContentRoot"/>, decoded by the loader registered for the requested type.
/// </summary>
public sealed class ResourceRegistry
{
    private readonly EngineRuntime runtime;
    private readonly Dictionary<string, object> registered = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<GameObject>> templateBuilders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<object>> madeOnFirstUse = new(StringComparer.Ordinal);
    private readonly Dictionary<(string, Type), object> cache = new();
    // The types each path is cached under, kept in step with the cache: Exists and Unload find a path's entries
    // without walking the whole cache.
    private readonly Dictionary<string, List<Type>> cachedTypes = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, FileLoader> loaders = new();

    private sealed record FileLoader(string[] Extensions, Func<string, string, object> Load);

    internal ResourceRegistry(EngineRuntime runtime)
    {
        this.runtime = runtime;
        ContentRoot = FindDefaultContentRoot();
        RegisterLoader<byte[]>(new[] { ".bytes", ".bin", ".png", ".jpg", ".wav", ".json", ".txt", ".ttf", ".otf" }, (file, _) => PlainFile.ReadAll(file));
        RegisterLoader<string>(new[] { ".txt", ".json", ".csv" }, (file, _) => PlainFile.ReadAllText(file));
        RegisterLoader<AudioClip>(new[] { ".wav" }, (file, path) => AudioClip.TryFromFile(Path.GetFileName(path), file)!);
    }

    /// <summary>The folder authored content is read from (a "content" folder next to the program by default).</summary>
    public string ContentRoot { get; set; }

    public static string FindDefaultContentRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        for (var d = dir; d is not null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "content");
            if (Directory.Exists(candidate)) return candidate;
        }
        return Path.Combine(AppContext.BaseDirectory, "content");
    }

    /// <summary>Teaches the registry to decode files of these extensions into <typeparamref name="T"/>. The loader gets the full file path and the resource path.</summary>
    public void RegisterLoader<T>(string[] extensions, Func<string, string, T> load) where T : class
        => loaders[typeof(T)] = new FileLoader(extensions, (f, p) => load(f, p));

    /// <summary>Registers a ready-made asset under a path.</summary>
    public void Register(string path, object asset)
    {
        madeOnFirstUse.Remove(Normalize(path));
        registered[Normalize(path)] = asset;
    }

    /// <summary>
    /// Registers the maker of an asset under a path: it is made when the path is first looked up (and kept as if
    /// registered ready-made), so that what nothing asks for costs nothing at start-up.
    /// </summary>
    public void RegisterMadeOnFirstUse(string path, Func<object> make) => madeOnFirstUse[Normalize(path)] = make;

    /// <summary>Registers the builder of a template (what an editor keeps as a prefab) under a path.</summary>
    public void RegisterTemplate(string path, Func<GameObject> build) => templateBuilders[Normalize(path)] = build;

    /// <summary>
    /// Whether something is registered, cached or on file under the path. It loads and builds nothing: a template asked
    /// after (its builder registered) is not built a second time under another type than the one it is loaded as.
    /// </summary>
    public bool Exists(string path)
    {
        path = Normalize(path);
        if (registered.ContainsKey(path) || madeOnFirstUse.ContainsKey(path) || templateBuilders.ContainsKey(path)) return true;
        if (cachedTypes.TryGetValue(path, out var types))
            foreach (var type in types)
                if (IsUsable(cache[(path, type)])) return true;
        return FindFile(path, loaders[typeof(byte[])].Extensions) is not null;
    }

    public T? Load<T>(string path) where T : class
    {
        path = Normalize(path);
        if (cache.TryGetValue((path, typeof(T)), out var cached) && IsUsable(cached)) return (T)cached;

        if (madeOnFirstUse.Remove(path, out var make)) registered[path] = make();
        if (registered.TryGetValue(path, out var obj) && obj is T direct) return direct;

        if (templateBuilders.TryGetValue(path, out var build) && typeof(T).IsAssignableFrom(typeof(GameObject)))
        {
            var template = BuildTemplate(path, build);
            Cache(path, typeof(T), template);
            return template as T;
        }

        var loaded = LoadFile(path, typeof(T));
        if (loaded is T typed)
        {
            Cache(path, typeof(T), typed);
            return typed;
        }
        return null;
    }

    /// <summary>Every asset of the type directly in a folder (registered ones and files), in name order.</summary>
    public List<T> LoadAll<T>(string folder) where T : class
    {
        folder = Normalize(folder);
        var names = new SortedSet<string>(StringComparer.Ordinal);
        string prefix = folder.Length == 0 ? "" : folder + "/";
        foreach (var key in registered.Keys.Concat(templateBuilders.Keys).Concat(madeOnFirstUse.Keys))
            if (key.StartsWith(prefix, StringComparison.Ordinal) && key.IndexOf('/', prefix.Length) < 0) names.Add(key);
        var dir = Path.Combine(ContentRoot, folder);
        if (Directory.Exists(dir) && loaders.TryGetValue(typeof(T), out var loader))
            foreach (var file in Directory.GetFiles(dir))
                if (loader.Extensions.Contains(Path.GetExtension(file), StringComparer.OrdinalIgnoreCase))
                    names.Add(prefix + Path.GetFileNameWithoutExtension(file));
        var list = new List<T>();
        foreach (var n in names)
        {
            var a = Load<T>(n);
            if (a is not null) list.Add(a);
        }
        return list;
    }

    /// <summary>Forgets a cached asset so the next load reads it again.</summary>
    public void Unload(string path)
    {
        path = Normalize(path);
        if (!cachedTypes.Remove(path, out var types)) return;
        foreach (var type in types) cache.Remove((path, type));
    }

    public void UnloadAll()
    {
        cache.Clear();
        cachedTypes.Clear();
    }

    private void Cache(string path, Type type, object asset)
    {
        if (!cache.TryAdd((path, type), asset))
        {
            cache[(path, type)] = asset; // an unusable entry replaced: the path's types are as they were
            return;
        }
        if (!cachedTypes.TryGetValue(path, out var types)) cachedTypes[path] = types = new List<Type>(1);
        types.Add(type);
    }

    /// <summary>Raised by <see cref="UnloadUnusedAssets"/>: asset holders let go of what nothing uses any more.</summary>
    public event Action? UnloadingUnusedAssets;

    /// <summary>How often the unused assets were unloaded in this run.</summary>
    public int UnloadUnusedAssetsCount { get; private set; }

    /// <summary>Unloads the assets that nothing references any more (the holders decide, through <see cref="UnloadingUnusedAssets"/>).</summary>
    public void UnloadUnusedAssets()
    {
        UnloadUnusedAssetsCount++;
        UnloadingUnusedAssets?.Invoke();
    }

    /// <summary>Full path of the content file for a resource path, or null.</summary>
    public string? FindFile(string path, IEnumerable<string> extensions)
    {
        var basePath = Path.Combine(ContentRoot, Normalize(path));
        foreach (var ext in extensions)
        {
            var f = basePath + ext;
            if (File.Exists(f)) return f;
        }
        return File.Exists(basePath) ? basePath : null;
    }

    private object? LoadFile(string path, Type type)
    {
        if (!loaders.TryGetValue(type, out var loader))
        {
            if (type != typeof(object)) return null;
            loader = loaders[typeof(byte[])];
        }
        var file = FindFile(path, loader.Extensions);
        if (file is null) return null;
        return loader.Load(file, path);
    }

    private GameObject BuildTemplate(string path, Func<GameObject> build)
    {
        bool was = runtime.creatingTemplate;
        runtime.creatingTemplate = true;
        try
        {
            var go = build();
            go.isTemplate = true;
            go.Name = go.Name.Length == 0 ? Path.GetFileName(path) : go.Name;
            return go;
        }
        finally { runtime.creatingTemplate = was; }
    }

    private static bool IsUsable(object o) => o is not EngineObject eo || EngineObject.IsAlive(eo);

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');
}

public static class Resources
{
    public static T? Load<T>(string path) where T : class => EngineRuntime.Current.Resources.Load<T>(path);
    public static List<T> LoadAll<T>(string folder) where T : class => EngineRuntime.Current.Resources.LoadAll<T>(folder);
}
