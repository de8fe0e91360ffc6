using Vantorel.Ads;
using Vantorel.Analytics;
using Vantorel.Core;
using Vantorel.Platform;
using Vantorel.Tools.Soak;

namespace Vantorel.Tests.Soak;

/// <summary>
/// A soak run repeats itself for its seed however loaded the machine is: what the stand-ins' threads hand back lands
/// at a set frame, the game's date follows the frames, and the framework's unseeded picks follow the seed.
/// </summary>
public sealed class RepeatableRunTests
{
    [Fact]
    public void TheBootHandsOverAtTheSameFrame_HoweverSlowlyTheFramesAreStepped()
    {
        // The ad parameters take a while on their thread: stepped as fast as it goes, a world would pass the
        // loading screen's wait for them before they come; stepped slowly, it would get them within a few frames.
        var fast = Boot(TimeSpan.Zero);
        var slow = Boot(TimeSpan.FromMilliseconds(15));

        Assert.True(fast.paramsReady > 0 && fast.startedUp > fast.paramsReady, $"{fast}");
        Assert.Equal(fast, slow);
    }

    private static (int paramsReady, int startedUp, DateTime date) Boot(TimeSpan pause)
    {
        using var world = new SoakWorld("repeat", 1.0 / 60.0, seed: 3);
        DesktopAds.ReadyDelay = TimeSpan.FromMilliseconds(400);
        int ready = -1;
        while (world.Frames < 1200 && !VantorelGame.HasStartedUp && world.Step())
        {
            if (ready < 0 && QRXAdParamsProvider.instance.adParamsReady) ready = world.Frames;
            if (ready < 0 && pause > TimeSpan.Zero) Thread.Sleep(pause);
        }
        return (ready, world.Frames, QRXDateTime.Now);
    }

    [Fact]
    public void TheFrameworksUnseededPicks_RepeatForTheSeed()
    {
        static string Picks()
        {
            var list = Enumerable.Range(0, 20).ToList();
            list.Shuffle();
            var weighted = new QRXWeightedList<Item>(Enumerable.Range(1, 9).Select(w => new Item(w)));
            return string.Join(",", list) + " " + list.SelectRandom() + " " + Enumerable.Range(0, 50).RandomElement()
                + " " + weighted.GetRandomItem()!.weight + " " + new QRXABTest("test").randomDraw();
        }

        try
        {
            QRXRandomSeeds.Seed(7);
            string first = Picks();
            QRXRandomSeeds.Seed(7);
            Assert.Equal(first, Picks());
            QRXRandomSeeds.Seed(8);
            Assert.NotEqual(first, Picks());
        }
        finally { QRXRandomSeeds.Seed(null); }
    }

    private sealed record Item(int weight) : QRXIWeightedItem;
}

/// <summary>The soak's --compare: timings never count as a difference, play always does.</summary>
public sealed class SoakCompareTests
{
    private static readonly string[] Report =
    {
        "# Soak: 1 stages × seeds 1,2, at most 72000 frames of 0.01667 s",
        "",
        "| level | screen | outcome by seed | volleys | frames |",
        "|---|---|---|---|---|",
        "| 0 | 540x960 | W W | 5 3 | 1172 876 |",
        "",
        SoakCompare.TimingHeading,
        "",
        "Took 0.1 min with 4 jobs.",
        "| level | screen | frame ms mean/p99/max |",
        "|---|---|---|",
        "| 0 | 540x960 | 0.73/7.79/97 |",
    };

    [Theory]
    [InlineData("0.73/7.79/97", "0.99/9.00/120", 0)] // only the timing section differs
    [InlineData("| 5 3 | 1172 876 |", "| 5 4 | 1172 876 |", 1)] // a volley more
    [InlineData("| 5 3 | 1172 876 |", "| 5 3 | 1172 996 |", 1)] // the loading screen took longer
    public void Reports_DifferOnlyInPlay(string from, string to, int expected)
    {
        var changed = Report.Select(l => l.Replace(from, to, StringComparison.Ordinal)).ToArray();
        var differences = SoakCompare.CompareMarkdown(Report, changed, out int compared);

        Assert.Equal(expected, differences.Count);
        Assert.Equal(2, compared); // the title and the one row
    }

    [Fact]
    public void Results_DifferOnlyInPlay()
    {
        string run = """{"Stage":3,"Seed":2,"Screen":"540x960","Volleys":7,"Frames":1500,"MeanFrameMs":0.5,"P99FrameMs":2.0,"MaxFrameMs":40.0}""";
        string slower = run.Replace("0.5", "0.9").Replace("40.0", "400.0");
        string otherPlay = run.Replace("\"Volleys\":7", "\"Volleys\":8");

        Assert.Empty(SoakCompare.CompareResults(new[] { run }, new[] { slower }, out _));
        Assert.Contains("Volleys 7 -> 8", Assert.Single(SoakCompare.CompareResults(new[] { run }, new[] { otherPlay }, out _)));
    }

    [Fact]
    public void LongRuns_CompareWhereTheirStagesStarted_NotTheMemoryMeasured()
    {
        // A game run's heap samples: the size is measured (two builds differ in it), the stage, frame and what was
        // still alive are play.
        string game = """{"Seed":1,"Frames":900,"Heap":[{"Stage":1,"Frame":2,"LiveKilobytes":19017,"FinishedControllersAlive":0,"DestroyedBricksAlive":0}]}""";
        string smaller = game.Replace("19017", "18000");
        string later = game.Replace("\"Frame\":2", "\"Frame\":3");
        string held = game.Replace("\"FinishedControllersAlive\":0", "\"FinishedControllersAlive\":1");

        Assert.Empty(SoakCompare.CompareResults(new[] { game }, new[] { smaller }, out _));
        Assert.Contains("\"Frame\":3", Assert.Single(SoakCompare.CompareResults(new[] { game }, new[] { later }, out _)));
        Assert.Contains("\"FinishedControllersAlive\":1", Assert.Single(SoakCompare.CompareResults(new[] { game }, new[] { held }, out _)));

        // A marathon's samples likewise: the managed memory is measured, the deal's frame and the world's counts are play.
        string marathon = """{"Seed":1,"Samples":[{"Frame":75,"Deal":1,"Level":0,"GameObjects":151,"ManagedKilobytes":9509}]}""";
        Assert.Empty(SoakCompare.CompareResults(new[] { marathon }, new[] { marathon.Replace("9509", "9000") }, out _));
        Assert.Single(SoakCompare.CompareResults(new[] { marathon }, new[] { marathon.Replace("151", "152") }, out _));
    }
}
