/*
 * Checks the two loaders that read from the Resources folder and from plain image files, above all
 * when a shared asset is released. A load hands out a holder and raises the count of a record;
 * Unload empties the holder and lowers the count. At zero the record waits about 0.1 s, checked by
 * the rig's timers, before it is removed and a texture decoded from bytes is destroyed. A frame
 * lasts 0.05 s, so one step stays within that period and four steps pass it.
 */
using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.Tests.core.assets;

public sealed class AssetLoaderTests : AssetTestRig
{
    private const string StarPath = "Assets/Art/Resources/Images/star.png";

    public AssetLoaderTests() => WriteFile("Images/star.png", Png.Encode(4, 2));

    /// <summary>
    /// Records are keyed by the path as the caller gave it, not by the shortened Resources path.
    /// The lookup throws once the record is gone, so ask while one exists.
    /// </summary>
    private static int RefCount(string key) => QRXResourcesAssetLoader.resourcesRefCounter.assetReferences[key].refCount;

    [Fact]
    public void TwoLoadsShareOneAsset_ReleasedAboutATenthOfASecondAfterTheLastUnload()
    {
        var first = QRXResourcesAssetLoader.LoadAsset<Texture>(StarPath, true)!;
        var second = QRXResourcesAssetLoader.LoadAsset<Texture>(StarPath, true)!;
        var texture = first.asset!;
        Assert.Same(texture, second.asset);
        Assert.Equal((4, 2, "star"), (texture.Width, texture.Height, texture.Name));
        Assert.Equal(2, RefCount(StarPath));

        // One of two holders lets go. Half a second is several grace periods, so the texture
        // survives because of the remaining count and not for lack of time.
        first.Unload();
        host.StepFrames(10);
        Assert.False(texture.IsDestroyed);

        second.Unload();
        // The holder is emptied at once, although the texture itself lives on until the grace
        // period ends.
        Assert.Null(second.asset);
        host.Step();
        Assert.False(texture.IsDestroyed);
        host.StepFrames(3);
        Assert.True(texture.IsDestroyed);
        Assert.False(QRXResourcesAssetLoader.resourcesRefCounter.assetReferences.ContainsKey(StarPath));

        // The old record is gone, so this load decodes the file anew instead of returning the
        // destroyed texture.
        var fresh = QRXResourcesAssetLoader.LoadAsset<Texture>(StarPath, true)!;
        Assert.NotSame(texture, fresh.asset);
    }

    [Fact]
    public void ReloadWithinTheGracePeriod_KeepsTheSameAsset()
    {
        var holder = QRXResourcesAssetLoader.LoadAsset<Texture>(StarPath, true)!;
        var texture = holder.asset!;
        holder.Unload();
        host.Step();
        var again = QRXResourcesAssetLoader.LoadAsset<Texture>(StarPath, true)!;
        // A full second passes: a release still pending from the first Unload would destroy the
        // texture in that time.
        host.StepFrames(20);
        Assert.Same(texture, again.asset);
        Assert.False(texture.IsDestroyed);
        // Loading again must also take the record off the waiting list.
        Assert.Empty(QRXResourcesAssetLoader.resourcesRefCounter.oldAssetReferences);
    }

    /// <summary>
    /// Repeats load and release on one path, so a delay that grew from cycle to cycle, or a timer
    /// left over from an earlier one, would show.
    /// </summary>
    [Fact]
    public void EveryReleaseComesAfterOneGracePeriod_HoweverManyCameBefore()
    {
        for (var cycle = 0; cycle < 6; cycle++)
        {
            var holder = QRXResourcesAssetLoader.LoadAsset<Texture>(StarPath, true)!;
            var texture = holder.asset!;
            holder.Unload();
            host.StepFrames(4); // 0.2 s
            Assert.True(texture.IsDestroyed, $"cycle {cycle}");
        }
    }

    [Fact]
    public void UnloadingMoreOftenThanLoading_DoesNoHarm()
    {
        var holder = QRXResourcesAssetLoader.LoadAsset<Texture>(StarPath, true)!;
        var other = QRXResourcesAssetLoader.LoadAsset<Texture>(StarPath, true)!;
        holder.Unload();
        // The second Unload of the same holder must not use up the reference that belongs to the
        // other holder.
        holder.Unload();
        QRXResourcesAssetLoader.UnloadAsset("never/loaded");
        host.StepFrames(10);
        Assert.False(other.asset!.IsDestroyed);
        Assert.Equal(1, RefCount(StarPath));
    }

    [Fact]
    public void WithoutByteLoading_AnImageFileGivesNullAndAnError()
    {
        // This loader answers a miss with null, not with an empty holder as the file and bundle
        // loaders do.
        Assert.Null(QRXResourcesAssetLoader.LoadAsset<Texture>(StarPath, false));
        Assert.True(host.Logged("QRXResourcesAssetLoader - Unable to load asset from Resources path: Images/star.png"));
        Assert.Null(QRXResourcesAssetLoader.LoadAsset<Texture>("Images/missing.png", true));
        // The file exists but is no image, so decoding fails and the outcome is the same as for a
        // missing file.
        WriteFile("Images/junk.png", new byte[] { 1, 2, 3 });
        Assert.Null(QRXResourcesAssetLoader.LoadAsset<Texture>("Images/junk.png", true));
    }

    [Fact]
    public void UntypedMiss_FallsBackToATypedLoadWithoutTheExtension()
    {
        var registered = new Texture2D(2, 2) { Name = "moon" };
        // Registered without an extension, so the first lookup, for Images/moon.png, misses and
        // the second, for Images/moon as a texture, succeeds.
        host.Runtime.Resources.Register("Images/moon", registered);
        var holder = QRXResourcesAssetLoader.LoadAsset<Texture>("Assets/Art/Resources/Images/moon.png", false)!;
        Assert.Same(registered, holder.asset);
        Assert.Equal("[QRXResourcesAsset-ResourcePath:Assets/Art/Resources/Images/moon.png-Type:Texture-Loaded:True", holder.ToString());
        holder.Unload();
        Assert.EndsWith("-Loaded:False", holder.ToString());
        host.StepFrames(4);
        Assert.False(registered.IsDestroyed); // only textures decoded from bytes are destroyed
    }

    /// <summary>
    /// The path is cut after the first Resources folder, so a second one inside it stays in the
    /// result. Without such a folder the path is returned whole, and null or empty gives null.
    /// </summary>
    [Theory]
    [InlineData("Icons/a.png", "Icons/a.png")]
    [InlineData("Assets/Resources/UI/Resources/b.png", "UI/Resources/b.png")]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void ResourcesPath_IsWhatFollowsTheFirstResourcesFolder(string? path, string? expected)
        => Assert.Equal(expected, QRXResourcesAssetLoader.GetResourcesPath(path));

    [Fact]
    public void ExtensionsAreRemovedFromTheFileNameOnly()
    {
        Assert.Equal("Images/star", QRXResourcesAssetLoader.RemoveFilePathExtensions("Images/star.png"));
        Assert.Equal("star", QRXResourcesAssetLoader.RemoveFilePathExtensions("star.png"));
    }

    [Fact]
    public void RewrittenImageFile_GivesANewTexture_AndTheOldOneGoesWithItsHolders()
    {
        var file = WriteFile("photos/me.png", Png.Encode(2, 2));
        // Write times are set by hand, five seconds apart, so the rewrite is noticed even where
        // the file system keeps coarse times.
        File.SetLastWriteTimeUtc(file, new DateTime(2024, 1, 1, 10, 0, 0, DateTimeKind.Utc));
        var oldHolder = QRXFileAssetLoader.LoadTexture<Texture>(file);
        var again = QRXFileAssetLoader.LoadTexture<Texture>(file);
        Assert.Same(oldHolder.asset, again.asset);

        File.WriteAllBytes(file, Png.Encode(3, 3));
        File.SetLastWriteTimeUtc(file, new DateTime(2024, 1, 1, 10, 0, 5, DateTimeKind.Utc));
        var newHolder = QRXFileAssetLoader.LoadTexture<Texture>(file);
        Assert.NotSame(oldHolder.asset, newHolder.asset);
        Assert.Equal(3, newHolder.asset!.Width);

        // Unload clears the holder, so the texture is kept here to be checked afterwards.
        var oldTexture = oldHolder.asset!;
        oldHolder.Unload();
        // Both old holders share the first texture, and it goes after the second of them lets go.
        // The new texture has a record of its own and is untouched.
        again.Unload();
        host.StepFrames(4);
        Assert.True(oldTexture.IsDestroyed);
        Assert.False(newHolder.asset.IsDestroyed);
    }

    [Fact]
    public void MissingImageFile_GivesAnEmptyHolderWhoseUnloadDoesNothing()
    {
        var holder = QRXFileAssetLoader.LoadTexture<Texture>(Path.Combine(root, "nope.png"));
        Assert.Null(holder.asset);
        // isLoaded says that the holder has not been unloaded yet, not that an asset was found;
        // check asset for that.
        Assert.True(holder.isLoaded);
        holder.Unload();
        Assert.False(holder.isLoaded);
    }
}
