using System.Collections;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Core;

/// <summary>
/// Shows a texture on the raw image beside it, loading it through a reference-counted loader when enabled and giving
/// it back one frame after being disabled (or destroyed). The two kinds differ only in where the texture comes from.
/// </summary>
public abstract class QRXRawImageLoaderBase : MonoBehaviour
{
    public QRXStringBackedTextureAsset? resourceTexture;
    public RawImage? targetRawImage;
    protected QRXAsset<Texture>? assetToUnload;

    /// <summary>The holder of the texture shown now (null when none).</summary>
    public QRXAsset<Texture>? heldAsset => assetToUnload;

    protected override void Awake() => FindRawImage();

    protected override void OnEnable()
    {
        FindRawImage();
        if (resourceTexture is not null && resourceTexture.IsSet()) LoadResourceAsset(resourceTexture.assetPath!);
    }

    protected override void OnDisable() => UnloadResource();

    protected override void OnDestroy() => UnloadResource();

    public void FindRawImage()
    {
        if (!targetRawImage) targetRawImage = GetComponent<RawImage>();
    }

    protected abstract QRXAsset<Texture>? Load(string assetImagePath);

    public void LoadResourceAsset(string assetImagePath)
    {
        assetToUnload = Load(assetImagePath);
        if (assetToUnload is null)
        {
            QRXLogger.LogWarning("Unable to load texture from Resources path: " + assetImagePath);
            return;
        }
        if (targetRawImage) targetRawImage!.texture = assetToUnload.asset;
    }

    public void UnloadResource()
    {
        if (targetRawImage) targetRawImage!.texture = null;
        var holder = assetToUnload;
        assetToUnload = null;
        if (holder is null) return;
        var host = QRXImageLoaderRoutines.interfaceManager();
        if (host && host!.isActiveAndEnabled) host.StartCoroutine(UnloadNextFrame(holder));
        else holder.UnloadSafely();
    }

    private static IEnumerator UnloadNextFrame(QRXAsset<Texture> holder)
    {
        yield return null;
        holder.UnloadSafely();
    }
}
