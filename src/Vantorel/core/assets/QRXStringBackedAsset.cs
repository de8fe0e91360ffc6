using System.Text.Json.Serialization;
using Vantorel.Engine;

namespace Vantorel.Core;

/// <summary>An authored project path of an asset inside a resource folder, ending in the file's extension.</summary>
[Serializable]
public class QRXStringBackedAsset
{
    public const string RESOURCES_PREFIX = "Resources/";

    [JsonInclude, JsonPropertyName("assetPath")] public string? _assetPath;

    public QRXStringBackedAsset() { }

    public QRXStringBackedAsset(string? argAssetPath) => _assetPath = argAssetPath;

    [JsonIgnore] public string? assetPath => _assetPath;

    public bool IsSet() => !string.IsNullOrEmpty(_assetPath);

    /// <summary>
    /// The resources load path: from right after the first "Resources/" up to the last ".". A path without
    /// "Resources/" is taken from its start, one without a "." to its end.
    /// </summary>
    public string GetFixedPath()
    {
        var path = _assetPath ?? "";
        var at = path.IndexOf(RESOURCES_PREFIX, StringComparison.Ordinal);
        var start = at < 0 ? 0 : at + RESOURCES_PREFIX.Length;
        var dot = path.LastIndexOf('.');
        var end = dot < start ? path.Length : dot;
        return path[start..end];
    }

    /// <summary>A plain typed resources load of <see cref="GetFixedPath"/> (not counted, never released); null when no path is set.</summary>
    public T? LoadFromResources<T>() where T : class => IsSet() ? Resources.Load<T>(GetFixedPath()) : null;
}
