using System.Text.Json.Serialization;
using Vantorel.Engine;

namespace Vantorel.Core;

/// <summary>
/// Base of the authored configuration assets (stages, chapters, tuning, brick kinds, grids, palettes, boosts).
/// An asset's identity is its name, the file name it was loaded from; stored data refers to assets by that name.
/// Assets are shared and read-only once loaded.
/// </summary>
public abstract class VTLAsset
{
    [JsonIgnore] public string name { get; set; } = "";

    /// <summary>The content file the asset came from, relative to the content root; empty for assets built in code.</summary>
    [JsonIgnore] public string sourceFile { get; internal set; } = "";

    /// <summary>Called once the asset has been read from its file and its references resolved.</summary>
    protected internal virtual void OnLoaded(ContentContext context) { }

    /// <summary>Problems of the authored values, as (field, problem); empty when the asset can be used.</summary>
    public virtual IEnumerable<(string field, string problem)> Validate() => Array.Empty<(string, string)>();

    public override string ToString() => name;
}

/// <summary>The resource folder in which assets of this type (and its subtypes) are found by name.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class AssetFolderAttribute(string folder) : Attribute
{
    public string Folder { get; } = folder;
}

/// <summary>The value of a content file's "kind" member that selects this subtype of a polymorphic asset.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class AssetKindAttribute(string kind) : Attribute
{
    public string Kind { get; } = kind;
}

/// <summary>What a document sees while it becomes an asset: the file, and strict look-ups of the assets it names.</summary>
public sealed class ContentContext
{
    private readonly Func<Type, string, VTLAsset?> load;

    internal ContentContext(Func<Type, string, VTLAsset?> load, string file)
    {
        this.load = load;
        File = file;
    }

    /// <summary>The file being read, relative to the content root.</summary>
    public string File { get; }

    /// <summary>The asset of that name in its type's folder; a missing one fails the file being read.</summary>
    public T Require<T>(string field, string name) where T : VTLAsset =>
        load(typeof(T), name) as T ?? throw Fail(field, $"no {typeof(T).Name} named \"{name}\"");

    public ContentException Fail(string field, string problem) => new(File, field, problem);
}
