/*
 * Starts the installed game through InstalledGameTest with a leagues restore link waiting, then
 * checks the manager, the saved keys and the reported problems to show that the leagues stay out
 * of the game.
 */
using Vantorel.Core;
using Vantorel.DailyAndLeagues;
using Vantorel.Platform;

namespace Vantorel.Tests.DailyAndLeagues;

/// <summary>The game has no leagues manager: the leagues stay off, a restore link to them does nothing and none of their keys is saved.</summary>
public sealed class LeaguesOffInTheGameTests : InstalledGameTest
{
    public override void Dispose()
    {
        // The link is static and would otherwise reach the next test that starts a game.
        NativeUtilities.LaunchUrl = "";
        base.Dispose();
    }

    [Fact]
    public void AGameLaunchedWithAValidLeaguesRestoreLink_HasNoLeagues_AndSavesNoneOfTheirKeys()
    {
        // The digest is correct, so a bad link cannot be the reason nothing happens.
        NativeUtilities.LaunchUrl = $"vantorel://launch?lrst=2&lrsth={HNZLeaguesManager.ExpectedRestoreHash("2")}";
        world.StartAsTheProgramDoes();
        world.Host.StepFrames(10);

        Assert.Null(HNZLeaguesManager.instance);
        Assert.False(HNZLeaguesManager.IsLeaguesEnabled());
        Assert.True(QRXAppManager.instance!.SaveApplicationState(true, true, false));
        var saved = QRXStorageManager.instance!.thePlayerPrefs!.Entries.Select(e => e.Key).ToList();
        // An empty save would let the check below pass without proving anything.
        Assert.NotEmpty(saved);
        string[] leaguesKeys =
        {
            HNZLeaguesManager.CURRENT_TIER_INDEX_KEY, HNZLeaguesManager.CURRENT_TIER_PARTICIPANT_DATA_KEY_PREFIX,
            HNZLeaguesManager.CURRENT_LEAGUES_GAME_PLAYER_IDS_KEY_PREFIX, HNZLeaguesManager.BOTS_SEEN_BY_PLAYER_COUNT_KEY,
            HNZLeaguesManager.LEAGUES_DAILY_BOT_PROGRESS_DATE, HNZLeaguesManager.LEAGUES_AUTO_SHOW_INFO_POPUP,
        };
        // Compared by prefix because some keys end in a position.
        Assert.DoesNotContain(saved, k => leaguesKeys.Any(l => k.StartsWith(l, StringComparison.Ordinal)));
        Assert.DoesNotContain(world.Problems, p => p.Contains("Leagues", StringComparison.Ordinal));
    }
}
