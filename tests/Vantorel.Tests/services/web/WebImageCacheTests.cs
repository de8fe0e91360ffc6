/*
 * Tests QRXWebImageCache with real downloads from a loopback server. CacheImage starts a download,
 * AwaitAll steps the world until none is left, and Downloads counts what reached the server, so a
 * needless second request shows up. xunit makes a new instance for each test, which gives each its
 * own server, world and folder. The tests about saving and cleaning up hand a QRXDictionaryStorage
 * from one cache to a second over the same folder, as a restart of the game would.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Services;
using Vantorel.Services.Server;

namespace Vantorel.Tests;

/// <summary>The web image cache over a folder of its own, downloading from our services server on loopback.</summary>
public sealed class WebImageCacheTests : IAsyncLifetime
{
    /// <summary>
    /// These are null only until InitializeAsync has run, which xunit awaits before the test
    /// method.
    /// </summary>
    private ServicesHarness services = null!;
    private TestWorld world = null!;
    private string root = null!;
    private string folder = null!;
    private QRXWebImageCache cache = null!;

    public async Task InitializeAsync()
    {
        services = await ServicesHarness.StartAsync();
        world = services.World(services.Connection());
        root = Directory.CreateTempSubdirectory("vantorel-images-").FullName;
        // The cache gets a subfolder rather than the root itself, so that a test can put a file
        // beside it and see that it is left alone.
        folder = Path.Combine(root, "cache");
        cache = new QRXWebImageCache(folder);
    }

    public async Task DisposeAsync()
    {
        // This disposes the world too, as the harness keeps those it made; the image folder is not
        // the harness's and is deleted here.
        await services.DisposeAsync();
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    /// <summary>An address the server answers with 200 (its version text stands in for an image's bytes).</summary>
    private string Served(string tail = "") => services.BaseUrl + "/udr/v1/version" + tail;
    /// <summary>
    /// Counted anew at each read. Addresses that differ only in their query all count here, since
    /// they reach the same endpoint.
    /// </summary>
    private int Downloads => services.Server.RequestsTo(ServicesEndpoint.Version).Count();

    /// <summary>
    /// The callback comes at once when nothing is running, so this may be called at any time. Pump
    /// fails the test if the downloads take over 15 seconds.
    /// </summary>
    private void AwaitAll()
    {
        bool done = false;
        cache.WaitForAllDownloadsToComplete(() => done = true);
        ServicesHarness.Pump(world, () => done);
    }

    [Fact]
    public void OneAddressAskedTwice_IsDownloadedOnce_AndIsThenCached()
    {
        bool idle = false;
        cache.WaitForAllDownloadsToComplete(() => idle = true);
        Assert.True(idle); // nothing running: at once

        string url = Served("?a=1");
        cache.CacheImage(url);
        // The first download is still running, so this request must join it; the count of 1 below
        // proves that.
        cache.CacheImage(url);
        Assert.False(cache.IsImageCached(url)); // still coming
        AwaitAll();
        Assert.Equal(1, Downloads);
        Assert.True(cache.IsImageCached(url));
        cache.CacheImage(url);
        // A request just begun might not have reached the server yet, so the count alone would not
        // show that none was started.
        Assert.False(cache.isDownloading);
        Assert.Equal(1, Downloads);
    }

    [Fact]
    public void APartialFile_IsDeletedAndDownloadedAgain_AndAFailedDownloadLeavesNone()
    {
        string url = Served();
        // Puts a file where the image belongs without the cache having recorded a finished
        // download. Being on disk must not be enough to count as cached.
        File.WriteAllText(cache.GetFilepathForUrl(url), "half of it");
        cache.CacheImage(url);
        AwaitAll();
        Assert.Equal(1, Downloads);
        Assert.Contains("version", File.ReadAllText(cache.GetFilepathForUrl(url)), StringComparison.Ordinal);

        // The claim page answers 404 for an unknown code, which makes this a download that fails.
        string missing = services.BaseUrl + "/udr/claim/NOSUCHCODE";
        cache.CacheImage(missing);
        AwaitAll();
        Assert.False(cache.IsImageCached(missing));
        Assert.False(File.Exists(cache.GetFilepathForUrl(missing)));
        // The one file left is that of the first address, so the failure left no temporary file
        // under another name either.
        Assert.Single(Directory.GetFiles(folder));
    }

    /// <summary>
    /// The addresses try to climb out by plain dots, percent-encoded dots and slashes, backslashes
    /// and the query. Whatever the address, the name must be 32 hex digits and one of three
    /// extensions, directly inside the folder, so no part of the path can steer it.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1/images/..")]
    [InlineData("http://127.0.0.1/images/%2e%2e")]
    [InlineData("http://127.0.0.1/images/%2E%2E%2F%2E%2E%2Fescape.png")]
    [InlineData("http://127.0.0.1/images/..\\..\\escape.png")]
    [InlineData("..\\..\\escape")]
    [InlineData("../../escape.png")]
    [InlineData("http://127.0.0.1/a/b.png?x=/../../c")]
    [InlineData("")]
    public void NoAddressNamesAFileOutsideTheFolder(string url)
    {
        string path = cache.GetFilepathForUrl(url);
        Assert.Equal(cache.cacheFilepath, Path.GetDirectoryName(path));
        Assert.Matches("^[0-9a-f]{32}\\.(png|jpg|img)$", Path.GetFileName(path));
    }

    [Fact]
    public void AddressesThatEndAlike_HaveFilesOfTheirOwn_WithTheImagesExtension()
    {
        // Both addresses end in icon.png, so a name made from the last segment alone would let one
        // image overwrite the other.
        string a = cache.GetFilepathForUrl("http://127.0.0.1/one/icon.png");
        string b = cache.GetFilepathForUrl("http://127.0.0.1/two/icon.png");
        Assert.NotEqual(a, b);
        Assert.EndsWith(".png", a, StringComparison.Ordinal);
        // The extension is matched whatever its case, and jpeg becomes jpg.
        Assert.EndsWith(".jpg", cache.GetFilepathForUrl("http://127.0.0.1/p.JPEG"), StringComparison.Ordinal);
    }

    [Fact]
    public void SavedAndLoaded_TheCompletedSetComesBack_AndATamperedNameIsDropped()
    {
        cache.CacheImage(Served("?1"));
        cache.CacheImage(Served("?2"));
        AwaitAll();
        var store = new QRXDictionaryStorage();
        cache.SaveMyData(store);
        string saved = store.GetString(QRXWebImageCache.SAVE_KEY, "");
        // A separator follows each entry, the last included, so two entries give two separators.
        Assert.Equal(2, saved.Count(c => c == QRXWebImageCache.SEPARATOR));
        Assert.EndsWith("\u0002", saved, StringComparison.Ordinal);

        var again = new QRXWebImageCache(folder);
        again.LoadMyData(store);
        Assert.True(again.IsImageCached(Served("?1")));
        Assert.True(again.IsImageCached(Served("?2")));

        // Adds a path in front and empty entries behind. The two real names must survive, so a bad
        // entry is skipped without giving up the rest.
        store.SetString(QRXWebImageCache.SAVE_KEY, "../../etc/passwd\u0002" + saved + "\u0002\u0002");
        again.LoadMyData(store);
        Assert.Equal(2, again.CompletedDownloads.Count);
        // This instance held two entries until now; none may remain, because a load replaces the
        // set and does not add to it.
        store.SetString(QRXWebImageCache.SAVE_KEY, "");
        again.LoadMyData(store);
        Assert.Empty(again.CompletedDownloads);
    }

    [Fact]
    public void DeleteUnused_KeepsWhatThisRunAskedFor_AndDeleteAllTouchesOnlyTheFolder()
    {
        cache.CacheImage(Served("?old"));
        cache.CacheImage(Served("?kept"));
        AwaitAll();
        string outside = Path.Combine(root, "outside.png");
        File.WriteAllText(outside, "not the cache's");

        var store = new QRXDictionaryStorage();
        cache.SaveMyData(store);
        // Stands for the next start of the game. Both images are loaded as complete, but only
        // ?kept is asked for in this run, and that is what DeleteUnusedImages goes by. CacheImage
        // must therefore come before it.
        var nextRun = new QRXWebImageCache(folder);
        nextRun.LoadMyData(store);
        nextRun.CacheImage(Served("?kept")); // complete on disk: not downloaded again
        nextRun.DeleteUnusedImages();
        Assert.True(nextRun.IsImageCached(Served("?kept")));
        Assert.False(File.Exists(nextRun.GetFilepathForUrl(Served("?old"))));
        Assert.Single(nextRun.CompletedDownloads);

        nextRun.DeleteAll();
        Assert.Empty(Directory.GetFiles(folder));
        Assert.Empty(nextRun.CompletedDownloads);
        Assert.True(File.Exists(outside));
    }

    /// <summary>A 1×1 PNG.</summary>
    private static readonly byte[] Png = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR4nGP4z8DwHwAFAAH/iZk9HQAAAABJRU5ErkJggg==");

    [Fact]
    public void ACachedImageIsDecoded_WhileAnUndecodableOrOversizedOneIsRefused()
    {
        // A real download comes first, so that the cache knows the address; the test then
        // overwrites the file at its path. The same address gives a texture and later null, so
        // each load looks at the file again.
        string url = Served("?image.png");
        cache.CacheImage(url);
        AwaitAll();
        string path = cache.GetFilepathForUrl(url);

        File.WriteAllBytes(path, Png);
        var texture = cache.LoadTexture(url);
        Assert.NotNull(texture);
        Assert.Equal((1, 1), (texture!.Width, texture.Height));

        File.WriteAllText(path, "{\"version\":\"1\"}"); // what the server sent: no image
        Assert.Null(cache.LoadTexture(url));

        var huge = (byte[])Png.Clone(); // the header claims 5000 × 5000 pixels
        // A PNG keeps its width in bytes 16 to 19 and its height in 20 to 23, highest byte first:
        // 0x1388 is 19 × 256 + 136 = 5000. The clone keeps the shared Png array unchanged.
        huge[16] = 0; huge[17] = 0; huge[18] = 0x13; huge[19] = 0x88;
        huge[20] = 0; huge[21] = 0; huge[22] = 0x13; huge[23] = 0x88;
        File.WriteAllBytes(path, huge);
        Assert.Null(cache.LoadTexture(url));

        // One byte above the limit, the smallest size that is too large.
        File.WriteAllBytes(path, new byte[QRXWebImageCache.MaxImageFileBytes + 1]);
        Assert.Null(cache.LoadTexture(url));
        // An address that was never cached gives null as well, not an exception.
        Assert.Null(cache.LoadTexture(Served("?never-asked")));
    }
}
