/*
 * Checks how assets are loaded from bundle folders, shared by reference count and released again,
 * and how bundle names and paths are validated. The rig supplies a temporary content folder, and
 * the constructor writes one bundle with two images into it. Two counters work together: an asset
 * record can hold its bundle's record, so a bundle closes after its assets have gone. Releases
 * wait for a grace period run by the rig's timers, so the tests step frames of 0.05 s before
 * looking at the result.
 */
using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.Tests.core.assets;

public sealed class AssetBundleTests : AssetTestRig
{
    public AssetBundleTests()
    {
        // A bundle is a plain folder ending in .bundle here, with its assets as files inside.
        WriteFile("StreamingAssets/AssetBundles/Android/promo/art.bundle/banner.png", Png.Encode(8, 4));
        WriteFile("StreamingAssets/AssetBundles/Android/promo/art.bundle/icon.png", Png.Encode(2, 2));
    }

    private static QRXAssetReferenceCounter<QRXAssetBundleAssetLoader.AssetBundleRefCounter> Bundles => QRXAssetBundleAssetLoader.bundleRefCounts;

    [Fact]
    public void BundleAssetLoadedTwice_OpensTheBundleOnce_AndClosesItAfterTheLastAssetGoes()
    {
        var a = QRXAssetBundleAssetLoader.LoadAsset<Sprite>("promo/art", "banner.png");
        var b = QRXAssetBundleAssetLoader.LoadAsset<Sprite>("promo/art", "banner.png");
        Assert.NotNull(a.asset);
        Assert.Same(a.asset, b.asset);
        // The record is fetched now because it leaves the table later, and its bundle must still
        // be inspected then.
        var bundle = Bundles.assetReferences["promo/art"];
        // Two loads share one asset record, and that record holds the bundle once, so the count is
        // 1 and not 2.
        Assert.Equal(1, bundle.refCount);

        a.Unload();
        b.Unload();
        // Two grace periods run one after the other: 0.15 s covers the asset's, and the next 0.2 s
        // the bundle's, which begins when the asset lets go.
        host.StepFrames(3); // the asset record goes; the bundle starts its own grace period
        host.StepFrames(4);
        Assert.False(Bundles.assetReferences.ContainsKey("promo/art"));
        Assert.True(bundle.assetBundle!.isUnloaded);
        Assert.True(a.asset is null && b.asset is null);
    }

    [Fact]
    public void TextureDecodedFromABundle_DoesNotHoldTheBundleOpen()
    {
        var texture = QRXAssetBundleAssetLoader.LoadAsset<Texture>("promo/art", "icon.png");
        Assert.Equal(2, texture.asset!.Width);
        // Nothing was unloaded, yet the bundle goes: a decoded texture has its own pixels and no
        // longer needs the bundle, unlike the sprite above.
        host.StepFrames(4);
        Assert.False(Bundles.assetReferences.ContainsKey("promo/art"));
        Assert.False(texture.asset.IsDestroyed);
        Assert.Equal("[QRXAssetBundleAsset-BundlePath:promo/art-AssetPath:icon.png-Type:Texture-Loaded:True", texture.ToString());
    }

    [Fact]
    public void MissingAsset_GivesAnEmptyHolder_AndAMissingBundleKeepsNoRecord()
    {
        // Failure shows as a null asset in a holder that is itself not null, so callers can read
        // asset without checking the holder.
        Assert.Null(QRXAssetBundleAssetLoader.LoadAsset<Sprite>("promo/art", "nothing.png").asset);
        Assert.Null(QRXAssetBundleAssetLoader.LoadAsset<Sprite>("promo/none", "banner.png").asset);
        Assert.False(Bundles.assetReferences.ContainsKey("promo/none"));
    }

    /// <summary>
    /// Three steps up from StreamingAssets/AssetBundles/Android reach the content root, so the
    /// first path would name its Images folder. The second is absolute and would replace the base
    /// folder when combined.
    /// </summary>
    [Theory]
    [InlineData("../../../Images")]
    [InlineData("/etc/passwd")]
    public void BundlePathLeadingOutOfTheBundlesFolder_IsRefused(string bundle)
    {
        Assert.Null(QRXAssetBundleAssetLoader.GetAssetBundlePathForCurrentPlatform(bundle));
        Assert.Null(QRXAssetBundleAssetLoader.LoadAsset<Texture>(bundle, "star.png").asset);
        Assert.True(host.Logged("bundle path leads outside the bundles folder"));
    }

    /// <summary>
    /// Five steps up from promo/art.bundle lead to the content root, outside the bundle.
    /// </summary>
    [Fact]
    public void AssetNameCannotLeaveItsBundle()
        => Assert.Null(QRXAssetBundleAssetLoader.LoadAsset<Texture>("promo/art", "../../../../../Images/star.png").asset);

    [Fact]
    public void BundleFileEnding_IsAddedOnce()
    {
        Assert.Equal("a/b.bundle", QRXAssetBundleAssetLoader.ValidateFileEndingForAssetBundlePath("a/b"));
        Assert.Equal("a/b.bundle", QRXAssetBundleAssetLoader.ValidateFileEndingForAssetBundlePath("a/b.bundle"));
        Assert.Equal("a/b/c.png", QRXAssetBundleAssetLoader.GenerateAssetLookupPath("a/b", "c.png"));
    }

    [Fact]
    public void Definitions_NeedBothNames_AndTheResourceLoadsOnce()
    {
        // The word None counts as no name, the same as an empty one.
        Assert.False(new HNZAssetBundleResourceDefinition("None", "banner.png").IsSet());
        Assert.True(new HNZAssetBundleResourceDefinition("promo/art", "banner.png").IsSet());
        Assert.Null(new HNZAssetBundleResourceDefinition("", "banner.png").LoadAsset<Sprite>());
        Assert.True(host.Logged("Failed to load asset. AssetBundle name was null."));
        Assert.Null(new HNZAssetBundleResourceDefinition("promo/art", "").LoadAsset<Sprite>());
        Assert.True(host.Logged("Failed to load asset. Resource name was null."));

        // The resource wraps a definition and keeps what it loaded; each kind of failure gives
        // null and its own log message.
        var resource = new HNZAssetBundleResource<Sprite>();
        Assert.Null(resource.GetAsset(null));
        Assert.True(host.Logged("Unable to load asset. HNZAssetBundleResourceDefinition is null."));
        Assert.Null(resource.GetAsset(new HNZAssetBundleSpriteResourceDefinition("promo/art", "missing.png")));
        Assert.True(host.Logged("Unable to load asset (missing.png) from AssetBundle (promo/art)"));

        var definition = new HNZAssetBundleSpriteResourceDefinition("promo/art", "banner.png");
        var sprite = resource.GetAsset(definition);
        Assert.NotNull(sprite);
        Assert.Same(sprite, resource.GetAsset(definition));
        Assert.True(resource.isLoaded);
        // The count is 1 after two calls, so the second answer came from the resource and took no
        // further reference.
        Assert.Equal(1, QRXAssetBundleAssetLoader.assetRefCounts.assetReferences["promo/art/banner.png"].refCount);
    }

    /// <summary>
    /// Cutting at the last dot keeps dots in folder names: a.b/c.png becomes a.b/c, where the first
    /// dot would leave just a. A path with neither a Resources folder nor a dot stays unchanged.
    /// </summary>
    [Theory]
    [InlineData("Assets/Art/Resources/UI/Backgrounds/sky.png", "UI/Backgrounds/sky")]
    [InlineData("Resources/a.b/c.png", "a.b/c")]
    [InlineData("UI/plain", "UI/plain")]
    public void StringBackedAsset_FixedPathRunsFromAfterResourcesToTheLastDot(string path, string expected)
        => Assert.Equal(expected, new QRXStringBackedTextureAsset(path).GetFixedPath());
}
