using Vantorel.Core;
using Vantorel.Platform;

namespace Vantorel.Tests.Core;

public class UtilTests : CoreTestBase
{
    /// <summary>
    /// The diagonal is the pixel diagonal divided by the density: 1536 x 2048 gives 2560 pixels,
    /// and 2560 / 264 is about 9.7 inches. The threshold depends on the aspect ratio, so 6.25
    /// inches passes at 1.33 while 6.1 inches fails on a long screen.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 420f, false)] // 5.25 in, long screen: threshold 7
    [InlineData(1536, 2048, 264f, true)]  // 9.7 in, ratio 1.33: threshold 5
    [InlineData(1200, 1600, 320f, true)]  // exactly 6.25 in at ratio 1.33
    [InlineData(1080, 1920, 300f, true)]  // 7.34 in, long screen
    [InlineData(1280, 720, 0f, false)]    // no density: 240 dpi, 6.1 in, long screen
    [InlineData(1536, 2048, 0f, true)]    // no density: 10.7 in
    public void IsDeviceTablet_UsesTheDiagonalWithAThresholdByAspectRatio(int width, int height, float dpi, bool expected)
    {
        host.Resize(width, height);
        host.Screen.Dpi = dpi;
        Assert.Equal(expected, QRXUtil.IsDeviceTablet());
    }

    [Fact]
    public void ScreenDpi_WithoutAnEngineDensityIs240()
    {
        // A density of zero is how the engine reports that it knows none.
        host.Screen.Dpi = 0f;
        Assert.Equal(240f, QRXUtil.GetScreenDPI());
    }

    /// <summary>
    /// The device model decides here, so the answer does not depend on the density of the host's
    /// screen.
    /// </summary>
    [Fact]
    public void ScreenDpi_KnownModelsOverrideTheEngine()
    {
        host.Runtime.Application.DeviceModel = "iPhone12,3";
        Assert.Equal(458f, QRXUtil.GetScreenDPI());
    }

    /// <summary>
    /// An absent name gives null while a present name without a value gives an empty text, so
    /// callers can tell the two apart. The name must match as a whole, which is why xabtest does
    /// not count as abtest.
    /// </summary>
    [Theory]
    [InlineData("vantorel://launch?ABTEST=one&b=2", "one")]
    [InlineData("vantorel://launch?b=2&abtest=two", "two")]
    [InlineData("vantorel://launch?b=2", null)]
    [InlineData("vantorel://launch?abtest=one#frag", null)]
    [InlineData("vantorel://launch?abtest=one/", "one/")] // a final "/" stays in the value
    [InlineData("vantorel://launch?abtest=a%20b", "a%20b")]
    [InlineData("vantorel://launch?xabtest=one", null)]
    [InlineData("vantorel://launch?abtest=", "")]
    public void UrlParam_MatchesTheNameWithoutCaseAndDoesNotDecode(string url, string? expected)
        => Assert.Equal(expected, QRXUtil.GetUrlParamByName("abtest", url));

    /// <summary>
    /// Names go into a search pattern, so characters with a meaning there must be escaped first.
    /// Without that, a.b would also find aXb, and a lone bracket would throw instead of matching.
    /// </summary>
    [Theory]
    [InlineData("a.b", "https://x/?a.b=1", "1")]
    [InlineData("a.b", "https://x/?aXb=1", null)] // the dot is a literal dot, not "any character"
    [InlineData("(", "https://x/?(=1", "1")]      // would be an invalid pattern unescaped
    public void UrlParam_TakesTheNameLiterally(string name, string url, string? expected)
        => Assert.Equal(expected, QRXUtil.GetUrlParamByName(name, url));

    /// <summary>
    /// Null is treated as empty text and gives the digest of zero bytes. Characters outside ASCII
    /// become a question mark before hashing, so different texts can share a digest.
    /// </summary>
    [Theory]
    [InlineData(null, "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("é", "d1457b72c3fb323a2671125aef3eab5d")]   // digested as "?"
    [InlineData("a€b", "0166d849f21a9d699d896ea2a79a375f")] // digested as "a?b"
    public void CalcMD5_IsLowerCaseHexOfTheAsciiBytes(string? text, string expected) => Assert.Equal(expected, QRXUtil.CalcMD5(text));

    [Fact]
    public void CalcMD5FromFile_DigestsTheBytes_AndGivesEmptyForMissingFiles()
    {
        // The random name keeps parallel runs apart. Once deleted, the same path serves as the
        // missing file below.
        var path = Path.Combine(Path.GetTempPath(), $"md5-{Guid.NewGuid():N}.txt");
        File.WriteAllText(path, "abc");
        try { Assert.Equal("900150983cd24fb0d6963f7d28e17f72", QRXUtil.CalcMD5FromFile(path)); }
        finally { File.Delete(path); }
        // A file that cannot be found gives an empty text, not the digest of zero bytes, so it
        // differs from an empty file.
        Assert.Equal("", QRXUtil.CalcMD5FromFile(path));
        Assert.Equal("", QRXUtil.CalcMD5FromFile(""));
    }

    /// <summary>
    /// The default answer counts when the country code is empty; US stays false although the
    /// default is true. Codes are compared whole and without case, so a fragment such as "T," that
    /// could occur in a joined list finds nothing.
    /// </summary>
    [Theory]
    [InlineData("DE", false, true)]
    [InlineData("de-AT", false, true)]
    [InlineData("US", true, false)]
    [InlineData("", true, true)]
    [InlineData("", false, false)]
    [InlineData("E", false, false)]   // one letter is no country, though it occurs in the list
    [InlineData("T,", false, false)]
    [InlineData("no", false, true)]
    public void IsCountryInEU_ByExactCode(string code, bool defaultAnswer, bool expected)
    {
        NativeUtilities.CountryCodeOverride = code;
        Assert.Equal(expected, QRXUtil.IsCountryInEU(false, defaultAnswer));
    }

    [Fact]
    public void IntegerListText_BothWays()
    {
        // A space follows each number, the last one included, and the parser has to accept that
        // trailing space.
        Assert.Equal("1 -2 30 ", QRXUtil.SerializeIntArrayToString(new[] { 1, -2, 30 }));
        Assert.Equal("", QRXUtil.SerializeIntArrayToString(null));
        Assert.Equal("", QRXUtil.SerializeIntArrayToString(Array.Empty<int>()));
        // Empty pieces between spaces are dropped, but a piece that is no number becomes 0, so x
        // keeps its place between 4 and 7.
        Assert.Equal(new[] { 4, 0, 7 }, QRXUtil.DeserializeStringToIntArray("4  x 7 "));
        Assert.Equal(new[] { 1, -2, 30 }, QRXUtil.DeserializeStringToIntArray(QRXUtil.SerializeIntArrayToString(new[] { 1, -2, 30 })));
        Assert.Empty(QRXUtil.DeserializeStringToIntArray(null));
    }

    /// <summary>
    /// The start, 5 March 2025, is a Wednesday. The result lies one to seven days ahead, never on
    /// the start day itself, and keeps the time of day: Tuesday is six days on, Wednesday seven.
    /// </summary>
    [Theory]
    [InlineData(DayOfWeek.Wednesday, "2025-03-12T10:00")] // the same weekday: a week later
    [InlineData(DayOfWeek.Friday, "2025-03-07T10:00")]
    [InlineData(DayOfWeek.Sunday, "2025-03-09T10:00")]
    [InlineData(DayOfWeek.Tuesday, "2025-03-11T10:00")]
    public void FindNextDayAfterDate_FromAWednesday(DayOfWeek target, string expected)
        => Assert.Equal(DateTime.Parse(expected), QRXUtil.FindNextDayAfterDate(new DateTime(2025, 3, 5, 10, 0, 0), target));

    [Fact]
    public void DateHelpers()
    {
        Assert.Equal(DayOfWeek.Saturday, QRXUtil.GetDayOfWeekBefore(DayOfWeek.Sunday));
        // Days are ignored: one year and two calendar months make 14, although the 31st to the 1st
        // is short of 14 full months.
        Assert.Equal(14, QRXUtil.GetMonthDifference(new DateTime(2025, 3, 1), new DateTime(2024, 1, 31)));
        // The leap year gives the 29th, and the time of day is dropped.
        Assert.Equal(new DateTime(2024, 2, 29), QRXUtil.GetLastDayOfMonth(new DateTime(2024, 2, 10, 8, 0, 0)));
        // DateTime equality ignores the kind, so the result is brought to UTC before comparing.
        // The fraction .2345 s is rounded to 235 ms.
        Assert.Equal(new DateTime(1970, 1, 1, 0, 0, 1, 235, DateTimeKind.Utc), QRXUtil.DateFromUnixTimestamp(1.2345).ToUniversalTime());
        // The provider is static and would leak into other tests, hence the reset in the finally
        // block. The expected text has the year cut to two digits.
        QRXUtil.currentCultureProvider = () => new System.Globalization.CultureInfo("en-US");
        try { Assert.Equal("3/7/24", QRXUtil.GetCultureAppropriateDateTimeString(new DateTime(2024, 3, 7))); }
        finally { QRXUtil.currentCultureProvider = null; }
    }

    [Fact]
    public void Version_ZeroReadsAsZeroZeroZero()
    {
        host.Runtime.Application.Version = "0";
        Assert.Equal("0.0.0", QRXUtil.versionFull);
    }

    [Fact]
    public void Caches_BelongToOneRun_ANewHostReadsAfresh()
    {
        host.Runtime.Application.Version = "1.0";
        Assert.Equal("1.0", QRXUtil.versionFull);
        // The second host takes over as the current run while the first still exists, so the
        // version cached for the first must not be returned.
        using var nextRun = new Vantorel.Engine.HeadlessHost();
        nextRun.Runtime.Application.Version = "2.0";
        Assert.Equal("2.0", QRXUtil.versionFull);
    }

    [Fact]
    public void PlatformAnswers_AsADesktopMachine()
    {
        Assert.Equal("", QRXUtil.GetAndroidSDKVersion()); // no Android system
        Assert.False(PlatformInfo.HasStore);
        // With no Android files folder set, the path falls back to the engine's own.
        Assert.Equal(host.Runtime.Application.PersistentDataPath, QRXUtil.GetPersistentDataPath());
        Assert.Equal("", QRXUtil.GetLaunchUrl());
        Assert.False(QRXUtil.IsAndroidGoDevice());
        Assert.False(QRXUtil.ApplicationInstalled("com.other.game"));
        Assert.False(QRXUtil.LaunchAndroidAppFromBundleId("com.other.game"));

        NativeUtilities.FilesDir = "/data/files";
        AndroidPackageManager.Install("com.other.game");
        // Drops what the calls above may have cached, so that the new folder and the newly
        // installed package are seen.
        QRXUtil.ClearCaches();
        Assert.Equal("/data/files", QRXUtil.GetPersistentDataPath());
        Assert.True(QRXUtil.LaunchAndroidAppFromBundleId("com.other.game"));
        // Single also proves that the refused launch above started no activity.
        Assert.Equal(AndroidPackageManager.FLAG_ACTIVITY_NEW_TASK, AndroidPackageManager.StartedActivities.Single().Flags);

        QRXUtil.SetAndroidDefaultSharedPreferencesString("IABUSPrivacy_String", "1---");
        Assert.Equal("1---", NativeUtilities.GetDefaultSharedPreferencesString("IABUSPrivacy_String"));
        QRXUtil.ClearAndroidDefaultSharedPreferences();
        Assert.Null(NativeUtilities.GetDefaultSharedPreferencesString("IABUSPrivacy_String"));

        QRXUtil.AndroidCreateProcessKiller(600, false);
        Assert.Equal(600, NativeUtilities.ProcessKillerRequests.Single().Seconds);

        QRXUtil.LaunchAppStorePage("com.vantorel.game");
        Assert.Equal("market://details?id=com.vantorel.game", host.Runtime.Application.OpenedUrls.Single());
    }

    [Fact]
    public void NumberTexts_AreMadeOnce_AndKeptWhileAPrefixsTableGrows()
    {
        // Tables are kept by prefix in static state, so a random prefix starts with one that no
        // other test has filled.
        string prefix = "t" + Guid.NewGuid().ToString("N")[..6];
        var three = NumberTexts.Of(prefix, 3);
        var large = NumberTexts.Of(prefix, 5000); // beyond the table's first size
        Assert.Equal((prefix + "3", prefix + "5000"), (three, large));
        // Asking for 5000 made the table grow; the same instance for 3 shows that its earlier
        // entries were carried over.
        Assert.Same(three, NumberTexts.Of(prefix, 3));
        Assert.Same(large, NumberTexts.Of(prefix, 5000));
        // One past the kept range still gives the right text. KeptUpTo is therefore 99,999.
        Assert.Equal(prefix + "100000", NumberTexts.Of(prefix, NumberTexts.KeptUpTo + 1));

        // Prepared texts cost nothing when they are shown.
        NumberTexts.Prepare(prefix, 20_000);
        // The counter covers this thread alone, so work on other threads cannot disturb the sum.
        // The steps of seven sample 2,858 texts from 0 to 19,999.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int n = 0; n <= 20_000; n += 7) NumberTexts.Of(prefix, n);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>None converts to none; an action becomes a callback that runs it; the click extension skips what is missing.</summary>
    [Fact]
    public void DelegatesToInterfaceCallbacks_IgnoreWhatIsMissing()
    {
        Assert.Null(((Action?)null).ConvertToUIAction());
        int runs = 0;
        Action action = () => runs++;
        action.ConvertToUIAction()!();
        Assert.Equal(1, runs);

        var click = new Vantorel.Engine.UI.UIEvent();
        ButtonClickEventExtensions.AddListener(click, null);
        ButtonClickEventExtensions.AddListener(null, action);
        // A null listener must not be registered as an empty entry, and a null event must not
        // throw.
        Assert.Equal(0, click.ListenerCount);
        ButtonClickEventExtensions.AddListener(click, action);
        click.Invoke();
        Assert.Equal(2, runs);
        // Missing arguments are skipped quietly, without an error or a logged exception.
        Assert.DoesNotContain(host.Runtime.Log, r => r.Level is Vantorel.Engine.LogLevel.Error or Vantorel.Engine.LogLevel.Exception);
    }
}
