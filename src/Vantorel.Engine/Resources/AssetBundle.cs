namespace Vantorel.Engine;

/// <summary>
/// A bundle of assets loaded at run time. Our stand-in for a packed bundle file is a folder: each file in it is an
/// asset named by its file name (extension included). Files load as raw bytes; a sprite asked for is decoded from an
/// image file. Unloading the bundle with its objects releases the textures it made.
/// </summary>
public sealed class AssetBundle
{
    private readonly string folder;
    private readonly List<Texture> made = new();

    private AssetBundle(string folder, string name)
    {
        this.folder = folder;
        this.name = name;
    }

    public string name { get; }

    public bool isUnloaded { get; private set; }

    /// <summary>Opens the bundle at a path; null (and an error in the log) when there is none.</summary>
    public static AssetBundle? LoadFromFile(string path)
    {
        if (Directory.Exists(path)) return new AssetBundle(path, Path.GetFileName(path));
        EngineLog.Error($"Unable to open asset bundle: {path}");
        return null;
    }

    /// <summary>The names of the assets in the bundle.</summary>
    public string[] GetAllAssetNames()
        => isUnloaded ? Array.Empty<string>() : Directory.GetFiles(folder).Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal).ToArray();

    /// <summary>The asset of that name as raw bytes, or decoded into a sprite when a sprite is asked for; null when missing.</summary>
    public object? LoadAsset(string assetName, Type? type = null)
    {
        if (isUnloaded || string.IsNullOrEmpty(assetName)) return null;
        var file = Path.Combine(folder, Path.GetFileName(assetName)); // names never leave the bundle's folder
        if (!File.Exists(file)) return null;
        var bytes = PlainFile.ReadAll(file);
        if (type != typeof(Sprite)) return bytes;
        var texture = Texture2D.FromImage(bytes, Path.GetFileNameWithoutExtension(file));
        if (texture is null) return null;
        made.Add(texture);
        return Sprite.Create(texture);
    }

    public T? LoadAsset<T>(string assetName) where T : class => LoadAsset(assetName, typeof(T)) as T;

    /// <summary>Closes the bundle; with <paramref name="unloadAllLoadedObjects"/> the textures it made are released too.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        isUnloaded = true;
        if (!unloadAllLoadedObjects) return;
        foreach (var t in made) t.Release();
        made.Clear();
    }
}
