/*
 * Tests the customer service managers against a local support desk that records what it is given.
 * Constructing a manager installs the desk and registers the manager as its delegate, so most
 * tests build one and then look at the desk. The desk is told not to answer unread-count requests,
 * and tests play its part by calling the didReceive methods themselves. The clock is static and
 * set for each test, then reset in Dispose.
 */
using Vantorel.Core;
using Vantorel.Game.Shell;
using Vantorel.Services;

namespace Vantorel.Tests.Services;

/// <summary>The support desk: metadata, tags, the unread count, the installation and the support e-mail.</summary>
public sealed class CustomerServiceTests : IDisposable
{
    private DateTime now = new(2026, 3, 10, 12, 0, 0, DateTimeKind.Local);
    private readonly TestWorld world = TestWorld.Create().Build();
    /// <summary>
    /// With automatic answers off, a request stays open until the test sends a reply, and the empty
    /// showScreen keeps screens from opening while the desk still records them.
    /// </summary>
    private readonly QRXLocalSupportDesk desk = new() { answersUnreadCount = false, showScreen = _ => { } };
    private static readonly QRXHelpshiftConfig keys = new() { apiKey = "k", domainName = "d", appID = "a", supportEmail = "help@vantorel.example" };

    /// <summary>
    /// The lambda reads the field at each call, so the managers see its current value.
    /// </summary>
    public CustomerServiceTests() => QRXDateTime.SetClock(() => now);

    public void Dispose()
    {
        QRXDateTime.SetClock(null);
        world.Dispose();
    }

    [Fact]
    public void MetaDataKeysComeInRegistrationOrder_TheGamesAfterTheSystems()
    {
        var manager = new OrbalonCustomerServiceManager(keys, desk);
        string[] expected =
        {
            "Device Orientation", "Screen Resolution", "CPU Architecture", "Screen DPI", "Density", "Screen Size (Inches)",
            "System Language", "System Time", "Country Code", "Device Model", "Brand", "Device", "Android Version",
            "Android SDK", "Don't Keep Activities", "GAID", "GID", "Manufacturer", "App Version Full", "App Identifier",
            "Engine Version", "Install Date", "Game Last Ran Date", "Store", "hs-tags",
            "Sounds Enabled", "Music Enabled", "Last Level Played", "Highest Level Unlocked", "Environment",
        };
        Assert.Equal(expected, manager.MetaDataKeys);
        // The collected entries must match the key list in number and order, so an entry that is
        // skipped or added when values are gathered fails here.
        Assert.Equal(expected, manager.GetCurrMetaData().Select(p => p.Key));
        Assert.True(desk.installed);
        Assert.Equal("unityGameObject", desk.installConfig![5].Key);
    }

    /// <summary>
    /// The limit is inclusive: 7 × 24 × 60 = 10080 minutes after installation the tag is still
    /// there, and at 10081 it is gone.
    /// </summary>
    [Theory]
    [InlineData(0, "android,new user")]
    [InlineData(7 * 24 * 60, "android,new user")]
    [InlineData(7 * 24 * 60 + 1, "android")]
    [InlineData(8 * 24 * 60, "android")]
    public void TheNewUserTagLastsSevenDaysToTheMinute(int minutesSinceInstall, string tags)
    {
        // Counted back from the fixed clock, so the age is exact to the minute, and set before the
        // metadata is gathered.
        QRXAppSessionInfo.freshInstallDateTime = now.AddMinutes(-minutesSinceInstall);
        var manager = new QRXCustomerServiceManager(keys, desk);
        Assert.Equal(tags, manager.GetCurrMetaData().Single(p => p.Key == "hs-tags").Value);
    }

    [Fact]
    public void TwoUnreadCountRequestsAreAnsweredByOneReply_ALaterReplyFindsNone()
    {
        var manager = new QRXCustomerServiceManager(keys, desk);
        var answers = new List<string>();
        manager.GetUnreadMessagesCount(n => answers.Add("a" + n));
        manager.IsCustomerServiceResponseWaiting(w => answers.Add("b" + w));
        // Both requests reach the desk; the second is not merged with the one still waiting.
        Assert.Equal(2, desk.unreadRequests);
        // One reply answers both callbacks in the order they were asked: the count as 2, and the
        // yes-or-no question as True because messages are waiting.
        manager.didReceiveUnreadMessagesCount("2");
        // The callbacks were dropped after the first reply, so this one, which is not even a
        // number, adds nothing to the answers.
        manager.didReceiveUnreadMessagesCount("x");
        Assert.Equal(new[] { "a2", "bTrue" }, answers);
    }

    [Fact]
    public void TheRepliesBadgeFollowsTheCount()
    {
        var manager = new OrbalonCustomerServiceManager(keys, desk);
        var badges = new List<bool>();
        // Hooked up before the first update so that no badge change goes unrecorded.
        manager.updateBadging = badges.Add;
        manager.DoFirstUpdate();
        manager.didReceiveUnreadMessagesCount("1");
        manager.didReceiveInAppNotificationCount("0");
        manager.HandleCustomerServiceSessionBegan();
        manager.didReceiveUnreadMessagesCount("not a number");
        // Five calls give three values, so not every call sets the badge; comparing the whole list
        // also catches an extra update.
        Assert.Equal(new[] { true, false, false }, badges);
    }

    [Fact]
    public void MissingKeysAreLogged_TheDelegateIsStillRegistered()
    {
        // Only the API key is filled in; without the domain and app ID the desk is not installed,
        // yet replies still have a delegate to go to.
        var manager = new QRXCustomerServiceManager(new QRXHelpshiftConfig { apiKey = "k" }, desk);
        Assert.False(desk.installed);
        Assert.Same(manager, desk.deskDelegate);
        Assert.Contains(world.Errors, e => e.Contains("QRXHelpshiftProvider needs API keys"));
    }

    [Fact]
    public void ScreensHandTheMetaDataFirst()
    {
        var manager = new OrbalonCustomerServiceManager(keys, desk);
        manager.ShowPowerupsFAQ();
        manager.ContactUs();
        Assert.Equal(new[] { "faq 3450", "conversation" }, desk.screensShown);
        // The desk holds the metadata from the last screen, with the same keys in the same order
        // as the manager lists them.
        Assert.Equal(manager.MetaDataKeys, desk.lastMetaData!.Keys);
    }

    /// <summary>
    /// The entries are given unsorted, so their order in the URL must come from sorting by key.
    /// Values are escaped too: "1,5" becomes 1%2C5, and each entry ends with an escaped line feed,
    /// %0A. Without agreement the GAID entry is left out entirely.
    /// </summary>
    [Theory]
    [InlineData(false, "mailto:help@vantorel.example?subject=Vantorel%20Support&body=App%20Identifier%20%3A%20com.x%0ABrand%20%3A%20b%0AZeta%20%3A%201%2C5%0A")]
    [InlineData(true, "mailto:help@vantorel.example?subject=Vantorel%20Support&body=App%20Identifier%20%3A%20com.x%0ABrand%20%3A%20b%0AGAID%20%3A%20ad-1%0AZeta%20%3A%201%2C5%0A")]
    public void TheEmailListsTheEntriesInKeyOrder_TheIdsOnlyWhenAgreed(bool idsAgreed, string expected)
    {
        var metaData = new Dictionary<string, object?> { ["Zeta"] = "1,5", ["GAID"] = "ad-1", ["Brand"] = "b", ["App Identifier"] = "com.x" };
        Assert.Equal(expected, QRXCustomerServiceManager.EmailUrl("help@vantorel.example", "Vantorel", metaData, idsAgreed));
    }

    [Fact]
    public void TheEmailIsOpenedThroughThePlatform()
    {
        new QRXCustomerServiceManager(keys, desk).ComposeCustomerServiceEmail();
        // Single also proves that the address was opened exactly once.
        string url = Assert.Single(world.Runtime.Application.OpenedUrls);
        Assert.StartsWith("mailto:help@vantorel.example?subject=", url);
        Assert.DoesNotContain("GAID", url);
    }
}
