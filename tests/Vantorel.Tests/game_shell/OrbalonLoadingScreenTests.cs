/*
 * Checks how the loading screen swaps its images for sprites from an atlas, gives the atlas back
 * at dismissal, and sets the orientation on phones. Build creates a screen with one image, and
 * activating it triggers the atlas load, so a test writes its bundle files or screen size first.
 * Results are read from the image, the error log and the loader's reference counts.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Shell;
using Vantorel.Tests.core.assets;

namespace Vantorel.Tests.GameShell;

public sealed class TestOrbalonLoadingScreen : OrbalonLoadingScreen
{
    public void Dismissed() => OnLoadingScreenDismissed();
    public void Animate() => DoAnimateLoadingScreen();
}

public sealed class OrbalonLoadingScreenTests : AssetTestRig
{
    /// <summary>
    /// Ends in a slash so that file names can be appended directly. The loader's reference table
    /// uses the same path from "atlases/" onward.
    /// </summary>
    private const string Bundle = "StreamingAssets/AssetBundles/Android/atlases/loadingscreen/loadingscreenatlas.bundle/";
    private readonly CallLog log = new();

    public OrbalonLoadingScreenTests() => QRXSeam<IUIManager>.instance = new FakeUI(log);

    private (TestOrbalonLoadingScreen screen, Image image, Sprite original) Build()
    {
        var root = new GameObject("Loading");
        // The object stays inactive while its parts are added, so the screen does not set itself
        // up before loadingScreenSprites is filled. SetActive(true) then starts it with the array
        // in place.
        root.SetActive(false);
        var image = root.AddComponent<Image>();
        var original = Sprite.Create(new Texture2D(2, 2) { Name = "splash_logo" });
        // The sprite's name is the key looked up in the atlas, so it has to match the
        // "splash_logo" entry that the tests write.
        original.Name = "splash_logo";
        image.sprite = original;
        var screen = root.AddComponent<TestOrbalonLoadingScreen>();
        screen.loadingScreenSprites = new[] { image };
        root.SetActive(true);
        return (screen, image, original);
    }

    [Fact]
    public void WithoutTheAtlas_OneErrorIsLogged_AndTheImagesKeepTheirSprites()
    {
        var (screen, image, original) = Build();
        Assert.Single(host.LogOf(LogLevel.Error), r => r.Message.Contains(OrbalonLoadingScreen.ATLAS_NOT_LOADED_ERROR));
        Assert.Same(original, image.sprite);
        Assert.Null(screen.loadingScreenAtlasBundle);
        screen.Dismissed(); // nothing to release
        Assert.Equal(new[] { "ui.loadingScreenDismissed" }, log.lines);
    }

    [Fact]
    public void TheAtlas_DressesTheImagesBySpriteName_AndIsReleasedAtDismissal()
    {
        WriteFile(Bundle + "LoadingScreenAtlas", "{\"splash_logo\":\"logo.png\",\"unused\":\"logo.png\"}"u8.ToArray());
        WriteFile(Bundle + "logo.png", Png.Encode(4, 4));
        var (screen, image, original) = Build();
        Assert.Empty(host.LogOf(LogLevel.Error));
        Assert.NotSame(original, image.sprite);
        // The encoded picture is 4 pixels wide and the original texture 2, so the width proves
        // where the new sprite came from.
        Assert.Equal(4, image.sprite!.texture!.Width);

        var record = QRXAssetBundleAssetLoader.assetRefCounts.assetReferences["atlases/loadingscreen/loadingscreenatlas.bundle/logo.png"];
        // Two atlas entries name the same picture, and each takes a reference, even "unused",
        // which matches no image. Dismissal has to give both back to reach 0.
        Assert.Equal(2, record.refCount);
        screen.Dismissed();
        Assert.Null(screen.loadingScreenAtlasBundle);
        Assert.Equal(0, record.refCount);
    }

    /// <summary>
    /// The first atlas is valid JSON of the wrong shape, the second a proper map whose picture does
    /// not exist. Both must end in the same logged error and leave the image alone.
    /// </summary>
    [Theory]
    [InlineData("[\"not\", \"a map\"]")]
    [InlineData("{\"splash_logo\":\"missing.png\"}")]
    public void AnAtlasThatCannotBeUsed_IsLogged_AndTheImagesKeepTheirSprites(string atlas)
    {
        WriteFile(Bundle + "LoadingScreenAtlas", System.Text.Encoding.UTF8.GetBytes(atlas));
        var (_, image, original) = Build();
        Assert.Contains(host.LogOf(LogLevel.Error), r => r.Message.Contains(OrbalonLoadingScreen.ATLAS_NOT_LOADED_ERROR));
        Assert.Same(original, image.sprite);
    }

    [Theory]
    [InlineData(540, 960, 160f, false)]   // a phone
    [InlineData(1536, 2048, 264f, true)]  // a tablet
    public void APhoneIsTurnedToPortraitWhenTheAnimationStartsAndAtDismissal_ATabletKeepsItsOrientation(int w, int h, float dpi, bool tablet)
    {
        host.Screen.Width = w;
        host.Screen.Height = h;
        host.Screen.Dpi = dpi;
        // The screen size has just changed, so cached values have to go before Build, where the
        // screen works out whether it is on a tablet.
        QRXUtil.ClearCaches();
        var (screen, _, _) = Build();
        Assert.Equal(tablet, screen.isTablet);

        host.Screen.Orientation = ScreenOrientation.LandscapeLeft;
        host.Screen.AutorotateToLandscapeLeft = true;
        screen.Animate();
        Assert.Equal(tablet ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait, host.Screen.Orientation);
        Assert.Equal(tablet, host.Screen.AutorotateToLandscapeLeft);

        // Turned to landscape again so that dismissal is tested by itself. Otherwise the portrait
        // set by the animation would satisfy the check.
        host.Screen.Orientation = ScreenOrientation.LandscapeRight;
        screen.Dismissed();
        Assert.Equal(tablet ? ScreenOrientation.LandscapeRight : ScreenOrientation.Portrait, host.Screen.Orientation);
    }
}
