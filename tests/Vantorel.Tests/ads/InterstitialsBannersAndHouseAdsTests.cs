/*
 * Tests the ad kinds other than rewarded videos: interstitials and banners asked of the ad
 * manager, the slot that lays out a house banner, the native-ad view and the JSON texts of house
 * ads. Requests go through a started `AdsFixture`, and `DesktopAds.Calls` then tells whether they
 * reached the plug-in, which a callback alone would not show. The slot and text tests work on
 * their objects directly and never start the ads.
 */
using System.Numerics;
using System.Text.Json;
using Vantorel.Ads;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Platform;
using Vantorel.Standard;

namespace Vantorel.Tests.Ads;

/// <summary>Interstitials and banners asked of the ad manager, the banner slot's sizes, the native-ad view without a renderer, and the house-ad texts.</summary>
public sealed class InterstitialsBannersAndHouseAdsTests : IDisposable
{
    private readonly AdsFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Counts exact matches only. Calls that carry an argument, such as "banner BottomRight", have
    /// to be looked up by their whole text or by prefix.
    /// </summary>
    private int Calls(string call) => DesktopAds.Calls.Count(c => c == call);

    [Fact]
    public void ASkippedInterstitial_RunsOnlyTheFinishedCallback_ClearsTheSkip_AndTheNextRequestReachesThePlugin()
    {
        f.Start();
        int started = 0, finished = 0, noAd = 0;
        f.Ads.SetDontShowNextInterstitial();
        // Returns false although the finished callback ran, so the result says only whether an ad
        // was shown.
        Assert.False(f.Ads.DisplayAd(() => started++, () => finished++, () => noAd++));
        Assert.Equal((0, 1, 0), (started, finished, noAd));
        Assert.False(f.Ads.dontShowNextInterstitialAd);
        Assert.Equal(0, Calls("displayAd"));

        // The stand-in has no interstitial to show: the request reaches it and the no-ad callback runs.
        Assert.False(f.Ads.DisplayAd(() => started++, () => finished++, () => noAd++));
        Assert.Equal(1, Calls("displayAd"));
        // The counters run on from the first request: the 1 for finished is still the skipped
        // one's.
        Assert.Equal((0, 1, 1), (started, finished, noAd));
        Assert.Equal(QRXAdManager.AdType.Interstitial, f.Ads.currentDisplayAdType);
    }

    [Fact]
    public void AnInterstitialWhileAnAdStillCountsAsShowing_ShowsNothing_AndRunsTheNoAdCallback()
    {
        f.Start();
        // Set by hand together with a last showing one second ago, so the test needs no real ad
        // kept open.
        f.Ads.isShowingAd = true;
        f.Ads.lastTimeAdShown = f.now.AddSeconds(-1);
        int noAd = 0;
        // The started and finished callbacks may be null.
        Assert.False(f.Ads.DisplayAd(null, null, () => noAd++));
        Assert.Equal(1, noAd);
        Assert.Equal(0, Calls("displayAd"));
    }

    [Fact]
    public void ABannerIsAskedForOnlyWithTheNetworkReachable_AtTheEqualPluginPosition()
    {
        f.Start();
        // The refused request leaves no trace in the calls, so the later "banner BottomRight" can
        // only come from the second one.
        f.Host.Runtime.Application.InternetReachable = false;
        f.Ads.ShowBannerAd(QRXBannerAdPosition.TopCenter);
        Assert.DoesNotContain(DesktopAds.Calls, c => c.StartsWith("banner ", StringComparison.Ordinal));
        f.Host.Runtime.Application.InternetReachable = true;
        f.Ads.ShowBannerAd(QRXBannerAdPosition.BottomRight);
        Assert.Contains("banner BottomRight", DesktopAds.Calls);
        f.Ads.DismissBannerAd();
        Assert.Equal(1, Calls("clearBanner"));

        QRXInternalBannerAdDefinition? clicked = null;
        f.Ads.onLogBannerClicked.Subscribe(d => clicked = d);
        var house = new QRXInternalBannerAdDefinition();
        f.Ads.HandleInternalBannerAdClicked(house);
        // Subscribers receive the very definition that was clicked, not a copy.
        Assert.Same(house, clicked);
    }

    /// <summary>
    /// A phone's banner is 50 units high and a tablet's 90, at 160 dpi. At 480 dpi the phone's 50
    /// become 150 pixels, and a canvas scale of 1.5 brings them to 100 units. The result is cut to
    /// a whole number, and a scale of 0 counts as 1 so that nothing is divided by zero.
    /// </summary>
    [Theory]
    [InlineData(false, 320f, 2f, 50)]  // 50 × 320 / 160 / 2
    [InlineData(true, 160f, 1f, 90)]
    [InlineData(false, 480f, 1.5f, 100)]
    [InlineData(false, 300f, 1f, 93)]  // 93.75 truncated
    [InlineData(false, 160f, 0f, 50)]  // no laid-out canvas yet: scale 1
    public void TheSlotHeight_IsTheBannerHeightInCanvasUnits(bool tablet, float dpi, float scale, int expected)
        => Assert.Equal(expected, QRXBannerAd.UIAdjustedHeight(tablet, dpi, scale));

    /// <summary>
    /// Builds a slot by hand with its parts assigned. The house banner is a child object, so it can
    /// be switched off while the slot and its spacer stay.
    /// </summary>
    private QRXBannerAd Slot()
    {
        var go = new GameObject("Slot");
        go.AddComponent<RectTransform>();
        var slot = go.AddComponent<QRXBannerAd>();
        slot.spacer = go.AddComponent<LayoutElement>();
        var button = new GameObject("HouseBanner");
        button.AddComponent<RectTransform>();
        button.transform.SetParent(go.transform, false);
        slot.internalAdImage = button.AddComponent<Image>();
        slot.internalAdButton = button.AddComponent<Button>();
        return slot;
    }

    [Fact]
    public void TheSlot_ShowsTheHouseBannerAtFourFifthsOfItsHeight_SixPointFourTimesAsWide_AndFoldsAway()
    {
        f.Host.Runtime.Screen.Dpi = 160f; // a phone at 160 dpi, no root canvas: 50 units
        var slot = Slot();
        slot.Show(new QRXInternalBannerAdDefinition { androidClickUrl = "https://example.invalid/" });
        // Four fifths of 50 is 40, and 40 × 6.4 is 256.
        Assert.Equal(new Vector2(256f, 40f), slot.internalAdImage!.rectTransform.sizeDelta);
        Assert.True(slot.internalAdButton!.gameObject.ActiveSelf);
        Assert.Equal(50f, slot.spacer!.minHeight);

        // With false only the house banner goes and the space stays reserved, so the layout does
        // not jump. With true the slot also folds to no height.
        slot.Hide(false);
        Assert.False(slot.internalAdButton.gameObject.ActiveSelf);
        Assert.Equal(50f, slot.spacer.minHeight);
        slot.Hide(true);
        Assert.Equal((0f, 0f), (slot.transform.LocalScale.Y, slot.spacer.minHeight));

        // Undoes the fold, restoring both scale and height, but leaves the house banner off.
        slot.ShowEmptyBannerSpace();
        Assert.Equal((1f, 50f), (slot.transform.LocalScale.Y, slot.spacer.minHeight));
        Assert.False(slot.internalAdButton.gameObject.ActiveSelf);
        // Without a definition there is nothing to draw, so the button stays hidden.
        slot.Show(null);
        Assert.False(slot.internalAdButton.gameObject.ActiveSelf);
    }

    /// <summary>
    /// Only http and https links are opened. Another scheme or an empty text is dropped without an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("https://example.invalid/app", true)]
    [InlineData("http://example.invalid/app", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("", false)]
    public void TheHouseBannersLink_IsOpenedOnlyWhenItIsAWebLink(string url, bool opened)
    {
        var slot = Slot();
        slot.internalAdDefinition = new QRXInternalBannerAdDefinition { androidClickUrl = url };
        var before = f.Host.Runtime.Application.OpenedUrls.Count;
        slot.OnInternalAdButtonPressed();
        Assert.Equal(opened ? 1 : 0, f.Host.Runtime.Application.OpenedUrls.Count - before);
    }

    [Fact]
    public void TheNativeAdView_WithoutARenderer_NeitherDisplaysNorReportsAClick_AndItsButtonsDoNothing()
    {
        f.Start();
        var go = new GameObject("Native");
        // Inactive while it is put together, so the button is already assigned when the view first
        // becomes active.
        go.SetActive(false);
        go.AddComponent<RectTransform>();
        var view = go.AddComponent<QRXNativeAdsView>();
        view.callToActionButton = go.AddComponent<Button>();
        go.SetActive(true);
        view.callToActionButton.Press();
        view.SetupNativeAd();
        Assert.False(QRXNativeAdsView.shouldDisplay);
        Assert.False(QRXNativeAdsView.nativeAdWasClicked);
        // The flag is static, so it is raised by hand here to show that `Hide` lowers it.
        QRXNativeAdsView.displaying = true;
        view.Hide();
        Assert.False(QRXNativeAdsView.displaying);
        Assert.False(go.ActiveSelf);
    }

    /// <summary>
    /// The app name is filled in on purpose: the exact list of property names below shows that it
    /// stays out of the text.
    /// </summary>
    private static QRXInternalImageAdsConfig ImageAd(string creative, string kochava = "k", string impression = "i") => new()
    {
        appName = "never written",
        adBaseData = new QRXInternalAd { creative = creative, clickurl = "c" },
        kochavaurl = kochava,
        impressionUrl = impression,
    };

    [Fact]
    public void TheHouseAdTexts_AreValidJsonWhateverTheValuesHold_AndSkipEntriesWithoutABaseAd()
    {
        // Holds a quote, a line break and a backslash, each of which breaks a JSON string unless
        // it is escaped.
        string odd = "say \"hi\"\nline two \\ end";
        var one = ImageAd("a.png", odd, "imp\"url");
        using (var doc = JsonDocument.Parse(one.ToJSONString()))
        {
            var root = doc.RootElement;
            Assert.Equal(new[] { "creative", "lcreative", "lcreativeTablet", "clickurl", "altclickurl", "kochavaurl", "impurl" },
                root.EnumerateObject().Select(p => p.Name));
            Assert.Equal(odd, root.GetProperty("kochavaurl").GetString());
            Assert.Equal("imp\"url", root.GetProperty("impurl").GetString());
        }
        // None of these values contains a space, so one found here would come from the writer
        // itself.
        Assert.DoesNotContain(' ', ImageAd("a.png").ToJSONString());

        // The second entry has no base ad and is skipped. It must not leave a separator behind
        // either.
        var configs = new QRXInternalAdsConfigs { ads = new[] { one, new QRXInternalImageAdsConfig() } };
        string list = configs.ToImageAdsJSONString();
        Assert.StartsWith("{ \"ads\":[", list);
        Assert.EndsWith("}] }", list); // no separator after the one object
        using (var doc = JsonDocument.Parse(list))
            Assert.Equal(odd, Assert.Single(doc.RootElement.GetProperty("ads").EnumerateArray()).GetProperty("kochavaurl").GetString());

        configs.videoAds = new[]
        {
            new QRXInternalVideoAdsConfig { adBaseData = new QRXInternalRewardedVideoAd { creative = "v1" } },
            new QRXInternalVideoAdsConfig { adBaseData = new QRXInternalRewardedVideoAd { creative = "v2" } },
        };
        string videos = configs.ToVideoAdsJSONString();
        Assert.Contains("}, {", videos);
        using (var doc = JsonDocument.Parse(videos))
            Assert.Equal(new[] { "v1", "v2" }, doc.RootElement.GetProperty("videos").EnumerateArray().Select(v => v.GetProperty("creative").GetString()));

        // With nothing to write the result is an empty text and not an empty JSON list, whether
        // the array is empty, was never set, or the entry lacks its base ad.
        Assert.Equal("", new QRXInternalAdsConfigs { ads = Array.Empty<QRXInternalImageAdsConfig>() }.ToImageAdsJSONString());
        Assert.Equal("", new QRXInternalAdsConfigs().ToVideoAdsJSONString());
        Assert.Equal("", new QRXInternalVideoAdsConfig().ToJSONString());
    }
}
