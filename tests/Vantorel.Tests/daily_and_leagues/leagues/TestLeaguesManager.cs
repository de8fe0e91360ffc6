using Vantorel.Analytics;
using Vantorel.Core;
using Vantorel.DailyAndLeagues;
using Vantorel.Services;

namespace Vantorel.Tests.DailyAndLeagues;

/// <summary>A concrete leagues manager for tests: the game's hooks record their calls, the events it reports are kept.</summary>
public sealed class TestLeaguesManager : HNZLeaguesManager
{
    public readonly List<string> calls = new();
    public readonly List<QRXIAnalyticsEvent> events = new();
    public bool available = true;
    public bool gameActive;

    public override void DealNextLeaguesGame() => calls.Add("deal");
    public override bool IsLeaguesGameActive() => gameActive;
    public override bool IsCurrentDealLeaguesGame() => gameActive;
    public override void ShowAvatarSelectorView() => calls.Add("avatar");
    public override string GetUsersCurrentName() => "Tester";
    public override string? GetUsersCurrAvatar() => "leagues/avatar_0";
    public override bool IsLeaguesAvailable() => available;

    protected override void ReportEvent(QRXIAnalyticsEvent e)
    {
        events.Add(e);
        base.ReportEvent(e);
    }

    public IEnumerable<string> EventNames => events.Select(e => e is QRXITreasureDataEvent td ? td.tdEventName : e.GetType().Name);
}

/// <summary>A player of a league game in a test: a score, the first one the human player.</summary>
public sealed record ScoredPlayer(int score, bool human = false) : HNZILeaguesPlayer
{
    public int GetTotalScore() => score;
    public bool IsHumanPlayer() => human;
}

/// <summary>
/// A world with a test leagues manager over an in-memory store and a fixed local clock (a Wednesday), driven through
/// load, first update, update and save as an application manager drives its managers.
/// </summary>
public sealed class LeaguesWorld : IDisposable
{
    public DateTime now = new(2026, 3, 4, 10, 0, 0);
    public readonly TestWorld world;
    public QRXDictionaryStorage store = new();

    public TestLeaguesManager manager => world.Manager<TestLeaguesManager>();

    public LeaguesWorld(Action<HNZLeaguesConfiguration>? tune = null, int seed = 7)
    {
        QRXDateTime.SetClock(() => now);
        world = TestWorld.Create().WithManager<TestLeaguesManager>(m =>
        {
            m.leaguesConfiguration = SmallConfiguration();
            tune?.Invoke(m.leaguesConfiguration);
            m.leaguesAudioHooks = HNZLeaguesDefaultConfiguration.CreateAudioHooks();
            m.leaguesPrefabDefs = new HNZLeaguesPrefabDefinitions();
            m.random = new QRXRandomGenerator(seed);
        }).WithManager<Vantorel.Tests.core.audio.TestAudioManager>().Build();
    }

    /// <summary>Four tiers (thresholds 1000, 2500, 4500, 7000), 40 ordinary bots with ids 100 to 139, two players a game.</summary>
    public static HNZLeaguesConfiguration SmallConfiguration()
    {
        var config = HNZLeaguesDefaultConfiguration.Create();
        config.participantDefinitions = config.participantDefinitions.Take(40).ToList();
        config.tierDefinitions = config.tierDefinitions.Take(4).ToList();
        int[] thresholds = { 1000, 2500, 4500, 7000 };
        for (int i = 0; i < 4; i++) config.tierDefinitions[i]._pointsToCompleteTier = thresholds[i];
        config.pointsForGamePlacement = new List<int> { 100, 30 };
        return config;
    }

    /// <summary>The load and the first update.</summary>
    public TestLeaguesManager Start()
    {
        manager.LoadMyData(store);
        manager.DoFirstUpdate();
        manager.DoUpdate(new QRXTimeVals(1f / 60, 1f / 60));
        return manager;
    }

    /// <summary>Saves into a fresh store and makes it the one the next load reads.</summary>
    public QRXDictionaryStorage Save()
    {
        store = new QRXDictionaryStorage();
        manager.SaveMyData(store);
        return store;
    }

    /// <summary>Plays one league game: the player scores <paramref name="playerScore"/>, the opponent <paramref name="opponentScore"/>.</summary>
    public void PlayGame(int playerScore, int opponentScore)
    {
        var m = manager;
        var players = m.activeLeaguesPlayers.Select((p, i) => new ScoredPlayer(i == 0 ? playerScore : opponentScore, p.isHumanPlayer)).ToArray();
        m.UpdateLeaguesPointsForGameResult(players);
        m.OnLeaguesGameCompleted();
    }

    public HNZLeaguesParticipantData Bot(int points, int id, int previousRank = 0) =>
        new(false, points, "bot", id, null) { previousRankInTier = previousRank, participantDefinition = manager.FindParticipantDefinitionFromConfig(id) };

    public void Dispose()
    {
        world.Dispose();
        QRXDateTime.SetClock(null);
    }
}
