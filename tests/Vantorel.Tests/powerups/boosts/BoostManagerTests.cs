/*
 * Tests the timed windows in which a boost is unlimited, using a clock that the tests move by
 * hand. The constructor installs a clock that reads the now field, so a test passes time by
 * assigning to it, and Dispose takes the clock out again. NewManager supplies a manager with the
 * default configurations and empty storage. The tests then grant minutes, shift the time and
 * compare the remaining text, the remaining minutes and the granted total.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Game.Powerups;
using Vantorel.Game.Progress;
using Vantorel.Game.Shell;
using Vantorel.Tests.GameShell;

namespace Vantorel.Tests.Powerups.Boosts;

/// <summary>The unlimited boost windows: grants, the hour cap, totals, the "mm:ss" text, saving and the seams.</summary>
public sealed class BoostManagerTests : IDisposable
{
    private DateTime now = new(2026, 5, 1, 12, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// The lambda reads the field at each call, so a later assignment to now takes effect at once,
    /// without setting the clock again.
    /// </summary>
    public BoostManagerTests() => QRXDateTime.SetClock(() => now);

    /// <summary>
    /// The clock is static and would otherwise outlive this test, leaving later ones reading a
    /// frozen time.
    /// </summary>
    public void Dispose() => QRXDateTime.SetClock(null);

    private static VTLBoostManager NewManager()
    {
        var manager = new GameObject("Boosts").AddComponent<VTLBoostManager>();
        manager.boostConfigurations = VTLBoostConfigCollection.LoadDefault();
        manager.LoadMyData(new QRXDictionaryStorage());
        return manager;
    }

    /// <summary>
    /// Remaining time is capped while the total is not: 45 left plus 30 makes 75, shown as 60:00,
    /// yet the total is 15 + 30 = 45. Part seconds are cut off, so 59.5 seconds read 00:59, and 600
    /// - 245 = 355 seconds read 05:55.
    /// </summary>
    [Theory]
    // minutes left before the grant (null: idle), minutes granted, seconds passed after, text, total
    [InlineData(null, 15, 0, "15:00", 15f)]
    [InlineData(45.0, 30, 0, "60:00", 45f)]
    [InlineData(null, 1, 0.5, "00:59", 1f)]
    [InlineData(null, 10, 245, "05:55", 10f)]
    [InlineData(null, 90, 0, "60:00", 90f)]
    public void AGrantExtendsTheWindow_CappedAtAnHour_AndTheTotalCountsEveryMinute(double? leftBefore, int granted, double secondsAfter, string text, float total)
    {
        using var f = new GameShellFixture();
        var m = NewManager();
        if (leftBefore is { } left)
        {
            m.AddUnlimitedBoostTime(BoostType.Earthquake, 15);
            // The first grant is 15 minutes, so to have 45 left the clock moves by 15 - 45 = -30
            // minutes, which is backwards.
            now = now.AddMinutes(15 - left);
        }
        m.AddUnlimitedBoostTime(BoostType.Earthquake, granted);
        now = now.AddSeconds(secondsAfter);
        Assert.True(m.IsUnlimitedBoost(BoostType.Earthquake));
        Assert.Equal(text, m.GetUnlimitedBoostTimeLeft(BoostType.Earthquake));
        Assert.Equal(total, m.GetUnlimitedBoostTimeDuration(BoostType.Earthquake));
        Assert.False(m.IsUnlimitedBoost(BoostType.FireBallProp));
    }

    [Fact]
    public void AWindowWhoseEndIsNowIsNotRunning_AndALaterGrantStartsANewTotal()
    {
        using var f = new GameShellFixture();
        var m = NewManager();
        m.AddUnlimitedBoostTime(BoostType.Portals, 20);
        now = now.AddMinutes(10);
        Assert.Equal(10f, m.GetUnlimitedBoostTimeLeftFloat(BoostType.Portals), 3);
        // This brings the clock exactly to the end of the 20 minutes. The end itself no longer
        // counts as running, and the text and both numbers fall back to empty and zero.
        now = now.AddMinutes(10);
        Assert.False(m.IsUnlimitedBoost(BoostType.Portals));
        Assert.Equal(("", 0f, 0f), (m.GetUnlimitedBoostTimeLeft(BoostType.Portals), m.GetUnlimitedBoostTimeLeftFloat(BoostType.Portals), m.GetUnlimitedBoostTimeDuration(BoostType.Portals)));

        m.AddUnlimitedBoostTime(BoostType.Portals, 5);
        // The total is 5 and not 25, because the earlier window had ended before this grant.
        Assert.Equal(5f, m.GetUnlimitedBoostTimeDuration(BoostType.Portals));
        m.ResetAllUnlimitedBoosts();
        Assert.False(m.IsUnlimitedBoost(BoostType.Portals));
    }

    [Fact]
    public void WindowsAreSavedUnderTheBoostNames_AndRunOnWhileTheGameIsClosed()
    {
        using var f = new GameShellFixture();
        var m = NewManager();
        m.AddUnlimitedBoostTime(BoostType.LightningBallProp, 30);
        var store = new QRXDictionaryStorage();
        m.SaveMyData(store);
        // The total is stored as ticks under a key made from the boost's name, not its enum value,
        // so renaming a boost would lose track of saved windows.
        Assert.Equal(TimeSpan.FromMinutes(30).Ticks, store.GetLong("BOOST_LIGHTNINGBALL_UnlimitedTotal", 0));
        EngineObject.Destroy(m.gameObject);

        // Twelve minutes pass with no manager alive; the reloaded one must show 30 - 12 = 18
        // minutes, while the total stays 30.
        now = now.AddMinutes(12);
        var back = new GameObject("Boosts").AddComponent<VTLBoostManager>();
        back.boostConfigurations = VTLBoostConfigCollection.LoadDefault();
        back.LoadMyData(store);
        Assert.Equal("18:00", back.GetUnlimitedBoostTimeLeft(BoostType.LightningBallProp));
        Assert.Equal(30f, back.GetUnlimitedBoostTimeDuration(BoostType.LightningBallProp));
        // The order of the keys is checked too. RVExtraBalls is not among them, which is why a
        // grant for it is refused.
        Assert.Equal(new[] { BoostType.FireBallProp, BoostType.Earthquake, BoostType.LightningBallProp, BoostType.Portals }, back.unlimitedBoosts.Keys);
    }

    [Fact]
    public void TheManagerFillsTheSeams_ARewardAddsMinutes_AndABoostWithoutAWindowIsRefused()
    {
        using var f = new GameShellFixture();
        var m = NewManager();
        Assert.Same(m, QRXSeam<IBoostManager>.instance);
        Assert.Same(m, QRXSeam<IBoostSelection>.instance);
        // The claim's multiplier applies to the minutes: 15 x 2 = 30.
        new BonusBoosterReward { boostType = BoostType.FireBallProp, numMinutes = 15 }.Claim(BonusRewardSource.DailyBonus, 2);
        Assert.Equal("30:00", m.GetUnlimitedBoostTimeLeft(BoostType.FireBallProp));
        Assert.True(m.IsUnlimitedBoost(m.boostConfigurations!.fireBallBoostConfig!));

        // The refusal is a logged error and no window opens; nothing is thrown.
        m.AddUnlimitedBoostTime(BoostType.RVExtraBalls, 10);
        Assert.False(m.IsUnlimitedBoost(BoostType.RVExtraBalls));
        Assert.Contains(f.Errors, e => e.Contains("has no unlimited window"));
    }

    [Fact]
    public void AServerClockTakesThePlaceOfTheDeviceClock()
    {
        using var f = new GameShellFixture();
        var m = NewManager();
        // The server runs two hours ahead and is the one clock moved afterwards. Counting on the
        // device clock, which stands still, could not give 10 - 4 = 6 minutes.
        var server = new FixedServerClock { currentTime = now.AddHours(2) };
        QRXSeam<IServerTimeManager>.instance = server;
        // The seam is static, so it is cleared even when an assertion fails; otherwise other tests
        // would go on using this server clock.
        try
        {
            m.AddUnlimitedBoostTime(BoostType.Earthquake, 10);
            server.currentTime = server.currentTime.AddMinutes(4);
            Assert.Equal("06:00", m.GetUnlimitedBoostTimeLeft(BoostType.Earthquake));
        }
        finally { QRXSeam<IServerTimeManager>.instance = null; }
    }

    private sealed class FixedServerClock : IServerTimeManager
    {
        public DateTime currentTime { get; set; }
    }
}
