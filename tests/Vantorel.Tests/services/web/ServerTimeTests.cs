/*
 * Tests QRXServerTimeManager at two levels: its static TryParse on raw answers, then whole fetches
 * in a world that Pump steps until the callback has run. The online test freezes both the server's
 * clock and the local one, so a change in currentTime can only come from the manager's own
 * counting. Faults set on the server's Time endpoint produce the late, unreadable and failed
 * answers. The offline test builds its world on a null connection and needs no server.
 */
using Vantorel.Core;
using Vantorel.Game.Shell;
using Vantorel.Services;
using Vantorel.Services.Server;

namespace Vantorel.Tests;

/// <summary>The server clock: the time service's answer, moved on with real time; bad answers change nothing.</summary>
public class ServerTimeTests
{
    private const long Unix = 1700000000;

    /// <summary>
    /// The number must be a plain integer: 17e8 equals 1700000000 yet is refused. Negative seconds
    /// are fine, -86400 being one day before the epoch. 99999999999999 fits a 64-bit integer, but
    /// DateTimeOffset ends at 253402300799.
    /// </summary>
    [Theory]
    [InlineData("<string>1700000000</string>", true)]
    [InlineData("<?xml version=\"1.0\"?><string xmlns=\"x\">1</string><string>1700000000</string>", true)]
    [InlineData("<string>-86400</string>", true)]
    [InlineData("<string>1700000000", false)]
    [InlineData("1700000000</string>", false)]
    [InlineData("<string>soon</string>", false)]
    [InlineData("<string>17e8</string>", false)]
    [InlineData("<string>99999999999999</string>", false)]     // past the year 9999
    [InlineData("<string>-99999999999999</string>", false)]
    [InlineData("<string>99999999999999999999</string>", false)] // not a 64-bit number
    [InlineData("", false)]
    public void TheAnswerIsUnixSecondsBetweenTheTags(string content, bool readable)
    {
        Assert.Equal(readable, QRXServerTimeManager.TryParse(content, out var time));
        if (content == "<string>1700000000</string>") Assert.Equal(DateTimeOffset.FromUnixTimeSeconds(Unix).LocalDateTime, time);
    }

    [Fact]
    public async Task TheFetchedTimeMovesOnWithRealTimeAndBadAnswersKeepIt()
    {
        await using var services = await ServicesHarness.StartAsync(clock: () => DateTimeOffset.FromUnixTimeSeconds(Unix));
        var local = new DateTime(2030, 5, 6, 7, 8, 9, DateTimeKind.Local);
        // The local clock stands in 2030 and the answer in 2023, so neither can pass for the
        // other. SetClock is static, hence the reset in the finally block.
        QRXDateTime.SetClock(() => local);
        try
        {
            // Set before the world exists, because the manager fetches without being asked; the
            // delay leaves time to see currentTime fall back to the local clock.
            services.Server.Faults.Set(ServicesEndpoint.Time, FaultKind.Delay, TimeSpan.FromMilliseconds(300));
            var world = services.World(services.Connection(), withClock: true);
            var clock = world.Manager<QRXServerTimeManager>();
            Assert.Equal(local, clock.currentTime);
            Assert.Same(clock, QRXSeam<IServerTimeManager>.instance);
            ServicesHarness.Pump(world, () => clock.lastRequestSucceeded);
            services.Server.Faults.Clear();
            var answer = DateTimeOffset.FromUnixTimeSeconds(Unix).LocalDateTime;
            Assert.Equal(answer, clock.serverTime);

            // The tolerance covers the few 1/60 s frames that may pass around the answer.
            world.Host.Step(90);
            Assert.Equal(answer.AddSeconds(90), clock.currentTime, TimeSpan.FromMilliseconds(100));
            // A time-dependent action gets the time of now, not that of the answer.
            DateTime given = default;
            // The last request succeeded, so the action runs within this call and needs no Pump.
            clock.PerformTimeDependentAction((t, ok) => given = t);
            Assert.Equal(answer.AddSeconds(90), given, TimeSpan.FromMilliseconds(100));

            foreach (var fault in new[] { FaultKind.Garbage, FaultKind.Status500 })
            {
                services.Server.Faults.Set(ServicesEndpoint.Time, fault);
                // Null means that no callback has come yet, which false could not tell apart from
                // a failure.
                bool? success = null;
                clock.FetchLatestTime((_, ok) => success = ok);
                ServicesHarness.Pump(world, () => success is not null);
                Assert.False(success);
                Assert.False(clock.lastRequestSucceeded);
                Assert.Equal(answer, clock.serverTime);
            }
            // After a failed fetch, the action fetches first and is told of the failure.
            services.Server.Faults.Set(ServicesEndpoint.Time, FaultKind.Garbage);
            bool? actionOk = null;
            clock.PerformTimeDependentAction((t, ok) => { given = t; actionOk = ok; });
            ServicesHarness.Pump(world, () => actionOk is not null);
            Assert.False(actionOk);
            // The variable still held the answer plus 90 seconds, so default shows that the failed
            // action passed no stale time.
            Assert.Equal(default, given);
        }
        finally { QRXDateTime.SetClock(null); }
    }

    [Fact]
    public void OfflineTheClockIsTheLocalOneAndNothingIsAsked()
    {
        using var world = ServicesHarness.ConnectedWorld(null, withClock: true);
        var clock = world.Manager<QRXServerTimeManager>();
        bool? success = null;
        clock.FetchLatestTime((_, ok) => success = ok);
        // Even with no connection the callback must come, here within 2 seconds, so that callers
        // are not left waiting.
        ServicesHarness.Pump(world, () => success is not null, seconds: 2);
        Assert.False(success);
        Assert.False(clock.hasEverReceivedServerTime);
        Assert.Equal(QRXDateTime.Now, clock.currentTime, TimeSpan.FromSeconds(1));
    }
}
