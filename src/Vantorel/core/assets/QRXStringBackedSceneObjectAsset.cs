using Vantorel.Engine;

namespace Vantorel.Core;

/// <summary>Marks a path that names a scene-object template.</summary>
[Serializable]
public class QRXStringBackedSceneObjectAsset : QRXStringBackedAsset
{
    public QRXStringBackedSceneObjectAsset() { }
    public QRXStringBackedSceneObjectAsset(string? argAssetPath) : base(argAssetPath) { }
}
