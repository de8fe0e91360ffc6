using System.Diagnostics;
using System.Globalization;
using Vantorel.Core;
using Vantorel.DailyAndLeagues;
using Vantorel.Engine;

namespace Vantorel.Bench.Leagues;

/// <summary>
/// The leagues' bot simulation over a season: for every tier of the ladder in turn, the player sits in that tier
/// while the bots play their daily games for the given weeks (the tier's roster drawn from a pool of the given
/// number of opponents per tier), with the weekly replacement at the last tier. Prints the time of the whole run,
/// the simulated games, and the bytes allocated per simulated game, apart for the games that promoted a bot away
/// (a refill makes the records of the bots that come in) and for the others. Usage:
///   dotnet run -c Release --project bench/Vantorel.Bench.Leagues -- [weeks] [opponents per tier] [games a day] [seed]
/// </summary>
public static class Program
{
    private sealed class SimulationManager : HNZLeaguesManager
    {
        public override void DealNextLeaguesGame() { }
        public override bool IsLeaguesGameActive() => false;
        public override bool IsCurrentDealLeaguesGame() => false;
        public override void ShowAvatarSelectorView() { }
        public override string GetUsersCurrentName() => "Bench";
        public override string? GetUsersCurrAvatar() => null;
        protected override void ReportEvent(Vantorel.Analytics.QRXIAnalyticsEvent e) { }
    }

    /// <summary>Whether the tier holds the same records as the snapshot (a bot promoted away and its replacement make it differ).</summary>
    private static bool SameMembers(HNZLeaguesParticipantData[] snapshot, int count, List<HNZLeaguesParticipantData> tier)
    {
        if (tier.Count != count) return false;
        for (int i = 0; i < count; i++)
            if (!tier.Contains(snapshot[i])) return false;
        return true;
    }

    public static int Main(string[] args)
    {
        int Arg(int i, int fallback) => args.Length > i ? int.Parse(args[i], CultureInfo.InvariantCulture) : fallback;
        int weeks = Arg(0, 52), opponents = Arg(1, 30), gamesPerDay = Arg(2, 10), seed = Arg(3, 1);
        var day = new DateTime(2027, 1, 4, 12, 0, 0);
        QRXDateTime.SetClock(() => day);
        using var host = new HeadlessHost(540, 960);
        var config = HNZLeaguesDefaultConfiguration.Create();
        if (opponents * config.tierDefinitions.Count > config.participantDefinitions.Count)
        {
            Console.Error.WriteLine($"At most {config.participantDefinitions.Count / config.tierDefinitions.Count} opponents per tier: the roster has {config.participantDefinitions.Count} names.");
            return 1;
        }
        config.participantDefinitions = config.participantDefinitions.Take(opponents * config.tierDefinitions.Count).ToList();
        foreach (var tier in config.tierDefinitions) tier._botDailyProgressionGamesMax = gamesPerDay;
        var manager = new GameObject("Leagues").AddComponent<SimulationManager>();
        manager.leaguesConfiguration = config;
        manager.random = new QRXRandomGenerator(seed);
        manager.LoadMyData(new QRXDictionaryStorage());

        long games = 0, quietGames = 0, quietBytes = 0, refillGames = 0, refillBytes = 0, refilled = 0, quietAllocating = 0;
        var before_ = new HNZLeaguesParticipantData[64];
        var watch = Stopwatch.StartNew();
        for (int t = 0; t < config.tierDefinitions.Count; t++)
        {
            if (t > 0)
            {
                // Into the next tier as a promotion brings the player there.
                manager.humanPlayerParticipantData!.currentPoints = manager.GetPointsRequiredToReachTier(t);
                manager.PromoteLeaguesTier();
            }
            // At the last tier the bots play only while the player ranks third or better: the player leads there.
            if (manager.IsAtMaxLeagueTier()) manager.humanPlayerParticipantData!.SetPoints(int.MaxValue / 2);
            for (int d = 0; d < weeks * 7; d++)
            {
                day = day.AddDays(1);
                for (int g = 0; g < gamesPerDay; g++)
                {
                    int members = manager.sortedParticipantsInTier.Count;
                    manager.sortedParticipantsInTier.CopyTo(before_);
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    manager.SimulateDailyBotProgressGame();
                    long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                    games++;
                    bool refill = !SameMembers(before_, members, manager.sortedParticipantsInTier);
                    if (refill) { refillGames++; refillBytes += bytes; refilled++; }
                    else { quietGames++; quietBytes += bytes; if (bytes > 0) quietAllocating++; }
                }
                manager.CheckForWeeklyGrandMasterTierBotReplacement();
            }
        }
        watch.Stop();
        QRXDateTime.SetClock(null);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"{config.tierDefinitions.Count} tiers x {weeks} weeks, {opponents} opponents per tier, {gamesPerDay} games a day: {games} simulated games in {watch.Elapsed.TotalMilliseconds:F1} ms ({watch.Elapsed.TotalMilliseconds * 1000 / Math.Max(1, games):F2} us a game)"));
        Console.WriteLine(string.Create(inv, $"games that promoted no bot away: {quietGames}, {(double)quietBytes / Math.Max(1, quietGames):F1} bytes allocated a game ({quietAllocating} of them allocated anything)"));
        Console.WriteLine(string.Create(inv, $"games that promoted bots away and refilled the tier: {refillGames}, {(double)refillBytes / Math.Max(1, refillGames):F0} bytes allocated a game"));
        return 0;
    }
}
