/*
 * Checks the components that show a texture in a RawImage while enabled and give it back when
 * disabled, one loading from Resources and one from a bundle. On disabling, the image is cleared
 * at once, but the reference is returned a frame later through a routine run on the interface
 * manager's object. The constructor supplies that object through a static delegate, and Dispose
 * resets it. The tests follow this by reading the loaders' reference counts.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Tests.core.assets;

public sealed class RawImageLoaderTests : AssetTestRig
{
    /// <summary>
    /// Has no behaviour of its own; it is there to carry the delayed routines.
    /// </summary>
    private sealed class RoutineHost : MonoBehaviour { }

    /// <summary>
    /// Inside this class the name hides System.IO.Path.
    /// </summary>
    private const string Path = "Assets/Art/Resources/Images/sky.png";

    public RawImageLoaderTests()
    {
        WriteFile("Images/sky.png", Png.Encode(2, 2));
        // The bundle's image is 3 x 3 and the Resources one 2 x 2, so the width tells which was
        // loaded.
        WriteFile("StreamingAssets/AssetBundles/Android/skies.bundle/sky.png", Png.Encode(3, 3));
        var routines = new GameObject("UI").AddComponent<RoutineHost>();
        QRXImageLoaderRoutines.interfaceManager = () => routines;
    }

    public override void Dispose()
    {
        // The delegate is static and would otherwise hand a destroyed object to later tests.
        QRXImageLoaderRoutines.interfaceManager = () => null;
        base.Dispose();
    }

    private static (GameObject go, RawImage image) ImageObject()
    {
        var go = GameObject.Create<RectTransform>("picture");
        // Kept inactive so that a test can add a loader and set its fields before enabling makes
        // it load.
        go.SetActive(false);
        return (go, go.AddComponent<RawImage>());
    }

    /// <summary>
    /// A record vanishes after its grace period, so a missing one counts as zero.
    /// </summary>
    private static int Count(string key)
        => QRXResourcesAssetLoader.resourcesRefCounter.assetReferences.TryGetValue(key, out var r) ? r.refCount : 0;

    [Fact]
    public void EnabledLoaderShowsItsTexture_AndGivesItBackOneFrameAfterBeingDisabled()
    {
        var (go, image) = ImageObject();
        var loader = go.AddComponent<QRXRawImageResourceLoader>();
        loader.resourceTexture = new QRXStringBackedTextureAsset(Path);
        go.SetActive(true);
        Assert.NotNull(image.texture);
        Assert.Equal(1, Count(Path));

        go.SetActive(false);
        Assert.Null(image.texture);
        Assert.Equal(1, Count(Path)); // still held this frame
        host.Step();
        Assert.Equal(0, Count(Path));

        // Disabling has already returned the reference; destroying must not return it again.
        EngineObject.Destroy(go); // destroy after disable gives nothing more back
        host.StepFrames(2);
        Assert.Equal(0, Count(Path));
    }

    [Fact]
    public void ReEnablingWithinTheGracePeriod_ReusesTheLoadedTexture()
    {
        var (go, image) = ImageObject();
        go.AddComponent<QRXRawImageResourceLoader>().resourceTexture = new QRXStringBackedTextureAsset(Path);
        go.SetActive(true);
        var first = image.texture;
        go.SetActive(false);
        // One frame returns the reference but stays within the grace period of about 0.1 s, so the
        // texture is still there to be taken up again.
        host.Step();
        go.SetActive(true);
        Assert.Same(first, image.texture);
    }

    [Fact]
    public void WithoutAnInterfaceManager_TheTextureGoesBackAtOnce()
    {
        // No object can run the delayed routine, so the loader must return the reference itself or
        // it would be kept for good.
        QRXImageLoaderRoutines.interfaceManager = () => null;
        var (go, _) = ImageObject();
        go.AddComponent<QRXRawImageResourceLoader>().resourceTexture = new QRXStringBackedTextureAsset(Path);
        go.SetActive(true);
        go.SetActive(false);
        Assert.Equal(0, Count(Path));
    }

    [Fact]
    public void MissingTexture_WarnsAndLeavesTheImageEmpty()
    {
        var (go, image) = ImageObject();
        go.AddComponent<QRXRawImageResourceLoader>().resourceTexture = new QRXStringBackedTextureAsset("Assets/Resources/Images/none.png");
        go.SetActive(true);
        Assert.Null(image.texture);
        Assert.True(host.Logged("Unable to load texture from Resources path: Assets/Resources/Images/none.png"));
    }

    [Fact]
    public void BundleLoader_NamesTheAssetByTheLastPathSegment()
    {
        var (go, image) = ImageObject();
        var loader = go.AddComponent<QRXRawImageAssetBundleLoader>();
        loader.assetBundleName = "skies";
        // The bundle name comes from its own field; the path contributes its last segment,
        // sky.png, which makes the key skies/sky.png.
        loader.resourceTexture = new QRXStringBackedTextureAsset("Assets/Bundles/skies/sky.png");
        go.SetActive(true);
        Assert.Equal(3, image.texture!.Width);
        go.SetActive(false);
        host.Step();
        // After one frame the record still exists in its grace period, so the direct lookup works
        // and finds a count of zero.
        Assert.False(QRXAssetBundleAssetLoader.assetRefCounts.assetReferences["skies/sky.png"].refCount > 0);
    }
}
