/*
 * Covers two independent parts of the player's progress: the daily bonus and the ball collection.
 * The bonus tests run on a clock they move by hand, so a wait of many hours is checked exactly and
 * at once. The ball tests install the game's templates, build the default ball manager and follow
 * selection, demo, saving and the shop badge through it. Saves go to an in-memory store, which a
 * test can also alter to imitate old or damaged data.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Game.Progress;
using Vantorel.Game.Shell;
using Vantorel.Tests.GameShell;

namespace Vantorel.Tests.Progress;

/// <summary>The daily bonus's cycle and clock, the ball skins and the ball manager.</summary>
public sealed class DailyBonusAndBallsTests : IDisposable
{
    /// <summary>
    /// The clock lambda reads this field on every call, so assigning to it moves the game's time at
    /// once.
    /// </summary>
    private DateTime now = new(2026, 3, 10, 1, 0, 0, DateTimeKind.Local);

    public DailyBonusAndBallsTests() => QRXDateTime.SetClock(() => now);

    /// <summary>
    /// The clock is set through a static method and would outlast this instance, so it is taken
    /// away after each test.
    /// </summary>
    public void Dispose() => QRXDateTime.SetClock(null);

    /// <summary>The game flow with the game's templates installed (the skins' and the play field's ball) and its ball manager.</summary>
    private static (GameShellFixture f, VTLBallManager balls) WithBalls()
    {
        // The order matters: the install needs the fixture's runtime, and the default ball manager
        // is built once the templates are in place. The caller owns the returned fixture and must
        // dispose it.
        var f = new GameShellFixture();
        VantorelGame.Install(f.Host.Runtime);
        var balls = VTLBallManager.CreateDefault();
        QRXSeam<IBallCollection>.instance = balls;
        return (f, balls);
    }

    private static DailyBonusManager NewBonus() =>
        new GameObject("DailyBonus").AddComponent<DailyBonusManager>();

    [Fact]
    public void ANewPlayerCanClaimDayOne_AClaimAt0100OpensAt0300TheNextDay_AndTheResetEventFiresOnce()
    {
        using var f = new GameShellFixture();
        var bonus = NewBonus();
        bonus.rewardConfig = DailyBonusConfig.LoadDefault();
        Assert.True(bonus.CanClaimBonus());
        Assert.Equal((0, 1), (bonus.GetLastClaimedDayNumber(), bonus.GetNextDayNumber()));
        Assert.Same(bonus.rewardConfig!.day1Rewards, bonus.GetRewardsDueNow());

        bonus.OnBonusClaimed();
        int resets = 0;
        bonus.onTimerReset += () => resets++;
        // The bonus opens at 03:00 on the day after the claim: from 01:00 that is 24 + 2 = 26
        // hours.
        Assert.Equal(TimeSpan.FromHours(26), bonus.GetTimeRemainingToNextClaim());
        // One second short of the 26 hours, so that the next second is the exact boundary.
        now = now.AddHours(25).AddMinutes(59).AddSeconds(59);
        Assert.False(bonus.CanClaimBonus());
        now = now.AddSeconds(1);
        // Asking is what notices that the wait is over and raises the event; the repeats prove
        // that it is raised once for one wait.
        for (int i = 0; i < 5; i++) Assert.True(bonus.CanClaimBonus());
        Assert.Equal(1, resets);

        // A claim at 23:00 opens four hours later.
        now = new DateTime(2026, 3, 11, 23, 0, 0, DateTimeKind.Local);
        bonus.OnBonusClaimed();
        Assert.Equal(TimeSpan.FromHours(4), bonus.GetTimeRemainingToNextClaim());
    }

    /// <summary>
    /// A clock set back before the last claim waits from the clock's own time, at most a day and the reset hour:
    /// the wait counts down, runs out, and the bonus is claimed (not weeks later, when the clock has caught up).
    /// </summary>
    [Theory]
    [InlineData("2026-12-01T10:00", 17)]
    [InlineData("2026-12-02T14:00", 13)]
    [InlineData("2026-12-20T10:00", 17)]
    [InlineData("2027-01-03T02:00", 25)]
    public void AClockSetBackBeforeTheLastClaim_WaitsUntilTheNextResetHourFromNow_AndThenClaims(string setBack, int hours)
    {
        using var f = new GameShellFixture();
        var bonus = NewBonus();
        now = new DateTime(2027, 1, 3, 10, 0, 0, DateTimeKind.Local);
        bonus.OnBonusClaimed();
        now = DateTime.Parse(setBack, System.Globalization.CultureInfo.InvariantCulture);
        // The wait runs to 03:00 on the day after the clock's own date, whatever the stored claim
        // time says. From 10:00 that is 14 + 3 = 17 hours, and from 02:00 it is 25, because the
        // 03:00 of the same day is passed over.
        var first = bonus.GetTimeRemainingToNextClaim();
        Assert.Equal(TimeSpan.FromHours(hours), first);
        now = now.AddMinutes(1);
        Assert.Equal(first - TimeSpan.FromMinutes(1), bonus.GetTimeRemainingToNextClaim());
        // One minute has already passed, so this lands a minute beyond the end of the wait.
        now = now.AddHours(hours);
        Assert.True(bonus.CanClaimBonus());
        bonus.OnBonusClaimed();
        // Two claims were made, so setting the clock back has neither reset the cycle nor skipped
        // a day of it.
        Assert.Equal(3, bonus.GetNextDayNumber());
    }

    [Fact]
    public void TheCycleWrapsAfterDaySeven_AndSurvivesASave()
    {
        using var f = new GameShellFixture();
        var bonus = NewBonus();
        for (int day = 1; day <= 7; day++)
        {
            bonus.OnBonusClaimed();
            now = now.AddDays(1);
            if (day == 3) Assert.Equal((3, 4), (bonus.GetLastClaimedDayNumber(), bonus.GetNextDayNumber()));
        }
        // The stored index wraps to 0 after the seventh claim, the value a new player also has,
        // yet the last claimed day must read 7 here and 0 for the new player.
        Assert.Equal((0, 7, 1), (bonus.GetLastClaimedDayIndex(), bonus.GetLastClaimedDayNumber(), bonus.GetNextDayNumber()));

        var store = new QRXDictionaryStorage();
        bonus.OnBonusClaimed();
        bonus.SaveMyData(store);
        var back = NewBonusIn(store);
        Assert.Equal((1, bonus.lastBonusClaimedTime), (back.lastBonusClaimedDay, back.lastBonusClaimedTime));

        // An index outside the cycle is brought back into it, 9 - 7 = 2, and reported as an error
        // rather than refused.
        store.SetInt(DailyBonusManager.LAST_CLAIMED_DAY_KEY, 9);
        Assert.Equal(2, NewBonusIn(store).lastBonusClaimedDay);
        Assert.Contains(f.Errors, e => e.Contains("not a day of the cycle"));
    }

    /// <summary>
    /// Loads into a bare manager with no game object, so its state comes from the store alone.
    /// </summary>
    private static DailyBonusManager NewBonusIn(QRXDictionaryStorage store)
    {
        var m = new DailyBonusManager();
        m.LoadMyData(store);
        return m;
    }

    [Fact]
    public void TheAuthoredCollection_HasTwentyFourNamedSkinsInSectionsByLevel_EachDrawnOfItsOwn()
    {
        var (f, balls) = WithBalls();
        using var _ = f;
        var entries = balls.ballShopConfig!.GetAllEntries();
        Assert.True(entries.Count >= 24);
        Assert.Equal(entries.Count, entries.Select(e => e.ballId).Distinct().Count());
        var levels = balls.GetAllBallCollections().Select(c => c.GetMinUnlockLevel()).ToList();
        // Comparing the levels with their sorted copy shows that the sections are already in
        // ascending order.
        Assert.Equal(levels.OrderBy(l => l), levels);
        Assert.All(entries, e =>
        {
            var t = e.ballTemplate;
            Assert.NotNull(t);
            // The entry's id doubles as its template's object name and as part of its sprite's
            // name, so a renamed skin has to change in all three places.
            Assert.Equal((e.ballId, e.ballSize), (t!.gameObject.Name, t.ballSize));
            Assert.Equal("ball_skin_" + e.ballId, t.mainSprite!.sprite!.Name);
            Assert.NotEqual(e.GetDisplayName(), e.displayName); // a real name, not its key
        });
        Assert.Equal(new[] { VTLBallParameters.BallSize.SMALL, VTLBallParameters.BallSize.MEDIUM, VTLBallParameters.BallSize.LARGE },
            entries.Select(e => e.ballSize).Distinct().OrderBy(s => s));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Selection_Demo_Badge_AndSaves()
    {
        var (f, balls) = WithBalls();
        using var _ = f;
        f.Start();
        var store = new QRXDictionaryStorage();
        balls.SaveMyData(store);
        // The fallbacks differ from the expected values, so each key must have been written even
        // though nothing was bought or chosen.
        Assert.Equal(("[]", balls.defaultBall!.gameObject.Name, 0),
            (store.GetString(VTLBallManager.PURCHASED_BALLS_KEY, ""), store.GetString(VTLBallManager.CURRENT_BALL_KEY, ""), store.GetInt(VTLBallManager.LEVEL_WHEN_SHOP_OPENED_KEY, -1)));
        Assert.Same(balls.defaultBall, f.Logic.currentBallTemplate);

        var entries = balls.ballShopConfig!.GetAllEntries();
        var chosen = entries[3];
        var trial = entries[^1];
        balls.SetCurrentBall(chosen.ballTemplate);
        // The demo replaces the ball in play but not the player's choice, so the save made during
        // it must still hold the chosen id.
        balls.StartDemo(trial.ballTemplate);
        Assert.True(balls.demoInProgress);
        Assert.Same(trial.ballTemplate, f.Logic.currentBallTemplate);
        balls.SaveMyData(store);
        Assert.Equal(chosen.ballId, store.GetString(VTLBallManager.CURRENT_BALL_KEY, ""));
        f.Logic.EndTryBallDemo();
        Assert.Same(chosen.ballTemplate, balls.GetCurrentBall());

        var restored = VTLBallManager.CreateDefault();
        restored.LoadMyData(store);
        Assert.Same(chosen.ballTemplate, restored.GetCurrentBall());
        store.SetString(VTLBallManager.CURRENT_BALL_KEY, chosen.ballTemplate!.gameObject.Name); // an older save, by template name
        restored.LoadMyData(store);
        Assert.Same(chosen.ballTemplate, restored.GetCurrentBall());
        // Valid JSON of the wrong shape must load as no purchases instead of failing.
        store.SetString(VTLBallManager.PURCHASED_BALLS_KEY, "{\"not\":\"a list\"}");
        restored.LoadMyData(store);
        Assert.Empty(restored.purchasedBallIds);

        // The badge: collections arriving in (last opening, current level].
        var levels = balls.GetAllBallCollections().Select(c => c.GetMinUnlockLevel()).ToArray();
        // Puts the player exactly on the third collection's level, with the last opening just
        // below the second's, so both collections count as new until the shop is opened.
        VTLProgressionManager.gameInstance!.currentXP = (levels[2] - 1) * VTLProgressionManager.XP_PER_LEVEL;
        balls.levelWhenBallShopLastOpened = levels[1] - 1;
        Assert.True(balls.NewBallsHaveUnlockedInShop());
        balls.OnBallShopOpened();
        Assert.False(balls.NewBallsHaveUnlockedInShop());
        Assert.Same(balls.GetAllBallCollections()[1], balls.GetBallCollectionAtLevel(levels[1]));
        Assert.All(balls.GetPlayerAvailableBallEntries(), e => Assert.True(!e.isStartingBall && e.unlockLevel <= levels[2]));
        // The demo entries come in fixed places, small, medium, large; a place is null when it has
        // no ball to offer.
        Assert.All(balls.GetNextDemoBallEntries(5).Zip(new[] { VTLBallParameters.BallSize.SMALL, VTLBallParameters.BallSize.MEDIUM, VTLBallParameters.BallSize.LARGE }),
            p => Assert.True(p.First is null || p.First.ballSize == p.Second));
    }
}
