using System.Text.Json.Serialization;

namespace Vantorel.Game.Playfield;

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
