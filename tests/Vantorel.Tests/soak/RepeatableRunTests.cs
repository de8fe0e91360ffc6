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
