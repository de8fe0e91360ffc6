using Vantorel.Engine;

namespace Vantorel.Core;

/// <summary>Marks a path that names a texture.</summary>
[Serializable]
public class QRXStringBackedTextureAsset : QRXStringBackedAsset
{
    public QRXStringBackedTextureAsset() { }
    public QRXStringBackedTextureAsset(string? argAssetPath) : base(argAssetPath) { }
}
