using System.Collections;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.Core;

/// <summary>
/// Where image components run their one-frame give-back routine: the interface manager's object. Without an interface
/// manager, textures are given back at once.
/// </summary>
public static class QRXImageLoaderRoutines
{
    public static Func<MonoBehaviour?> interfaceManager = () => QRXUIManager.instance;
}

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

/// <summary>Loads its texture from the resource folders (image files decoded from their bytes).</summary>
public class QRXRawImageResourceLoader : QRXRawImageLoaderBase
{
    protected override QRXAsset<Texture>? Load(string assetImagePath) => QRXResourcesAssetLoader.LoadAsset<Texture>(assetImagePath, true);
}

/// <summary>Loads its texture from a bundle: the last segment of the path (with its extension) names the asset.</summary>
public class QRXRawImageAssetBundleLoader : QRXRawImageLoaderBase
{
    public string assetBundleName = "";

    protected override QRXAsset<Texture>? Load(string assetImagePath)
        => QRXAssetBundleAssetLoader.LoadAsset<Texture>(assetBundleName, Path.GetFileName(assetImagePath));
}
