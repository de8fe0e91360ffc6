/*
 * Checks how player progress, the diamond wallet, star meter goals and experience levels are
 * computed, and how the first two survive storage. The storage tests write one object into a fresh
 * QRXDictionaryStorage and load it into a second object, so what they compare has passed through
 * the store. xUnit makes a new instance of the class for each test case, so the headless host
 * starts before a case and is disposed after it.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Progress;
using Vantorel.Game.Shell;

namespace Vantorel.Tests.Progress;

/// <summary>Stage records and their stored form, the wallet's new-player balance, and the star meter's goals.</summary>
public sealed class ProgressRecordTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Records_UpdateWithResults_AndRoundTripInKeyOrder()
    {
        var p = new VTLPlayerProgress();
        var first = new VTLStageProgressData();
        // Three losses and one win. The last result loses with the highest score, which shows that
        // 5000 becomes the best score even without a win, while its 0 stars leave the earlier 3 in
        // place.
        foreach (var (win, score, stars) in new[] { (false, 300, 0), (false, 900, 0), (true, 4120, 3), (false, 5000, 0) })
            first.UpdateData(new StageResults { win = win, score = score, starsEarned = stars });
        p.AddProgressData(7, first);
        // Keys may be given as a number or as text. 7 goes in before "1", so the expected JSON
        // tells insertion order from numeric order.
        p.AddProgressData("1", new VTLStageProgressData { numLosses = 1, bestScore = 850, numReplays = 1 });
        p.AddProgressData(7, first); // replacing keeps its place
        Assert.Equal((1, 3, 3, 5000, 2), (first.numWins, first.numLosses, first.highestStarsEarned, first.bestScore, first.numReplays));

        string json = p.GetProgressJSON();
        Assert.Equal("{\"7\":{\"numWins\":1,\"numLosses\":3,\"highestStarsEarned\":3,\"bestScore\":5000,\"numReplays\":2},\"1\":{\"numWins\":0,\"numLosses\":1,\"highestStarsEarned\":0,\"bestScore\":850,\"numReplays\":1}}", json);
        var back = new VTLPlayerProgress();
        back.LoadProgressJSON(json);
        Assert.Equal(json, back.GetProgressJSON());
        Assert.Equal("{}", new VTLPlayerProgress().GetProgressJSON());
    }

    [Theory]
    [InlineData("{\"0\":{\"numWins\":1,\"numLosses\":0,\"highestStarsEarned\":2,\"bestScore\":10,\"numReplays\":0},\"1\":[1]}", 1)]
    [InlineData("not json at all", 0)]
    [InlineData("null", 0)]
    public void AnUnreadableStoredText_IsLoggedAndKept_AndReadableRecordsAreUsed(string stored, int records)
    {
        var store = new QRXDictionaryStorage();
        store.SetString(VTLPlayerProgress.PROGRESS_KEY, stored);
        var p = new VTLPlayerProgress();
        p.LoadMyData(store);
        // In the first case the record under "0" is readable and the array under "1" is not, so
        // one record remains. The other two texts yield none.
        Assert.Equal(records, p.progressData.Count);
        Assert.True(host.Logged("could not be read"));

        var saved = new QRXDictionaryStorage();
        p.SaveMyData(saved);
        // The whole original text is kept under its own key, including the part that was readable.
        Assert.Equal(stored, saved.GetString(VTLPlayerProgress.UNREADABLE_PROGRESS_KEY, ""));
        // A later load and save keep the unreadable text still.
        var again = new VTLPlayerProgress();
        again.LoadMyData(saved);
        var savedAgain = new QRXDictionaryStorage();
        again.SaveMyData(savedAgain);
        Assert.Equal(stored, savedAgain.GetString(VTLPlayerProgress.UNREADABLE_PROGRESS_KEY, ""));
    }

    [Fact]
    public void Wallet_NewPlayerHasAHundred_AndASpendNeverGoesBelowZero()
    {
        var w = new BrickDiamondWallet();
        w.LoadMyData(new QRXDictionaryStorage());
        Assert.Equal(100, w.DiamondAmount);
        w.RemoveDiamonds(150, "BallShop", "x", true);
        // Spending 150 from 100 stops the balance at 0, yet the stage's spending counter takes the
        // full 150.
        Assert.Equal((0, 150), (w.DiamondAmount, w.diamondsSpentOnCurrentStage));
        w.AddRewardedDiamonds(0, DiamondRewardSource.StarMeter, true);
        Assert.Equal(0, w.diamondsEarnedForCurrentStage);
        var store = new QRXDictionaryStorage();
        w.SaveMyData(store);
        var back = new BrickDiamondWallet();
        back.LoadMyData(store);
        Assert.Equal((0, 150), (back.DiamondAmount, back.diamondsSpentOnCurrentStage));
    }

    /// <summary>
    /// A goal counts when the meter reaches it from below: 29 to 30 gives goal 3, while 10 to 12
    /// gives 0 because 10 had already been reached.
    /// </summary>
    [Theory]
    [InlineData(9, 11, 1)]
    [InlineData(19, 21, 2)]
    [InlineData(29, 30, 3)]
    [InlineData(10, 12, 0)]
    [InlineData(5, 25, 1)] // only the first goal crossed counts
    public void StarMeterGoals(int prior, int current, int goal) =>
        Assert.Equal(goal, ChapterProgressMeter.GetPassedChapterProgressGoal(prior, current));

    /// <summary>
    /// 299 and 300 pin the exact step from level 1 to level 2.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(299, 1)]
    [InlineData(300, 2)]
    [InlineData(600, 3)]
    public void ExperienceLevels(int xp, int level) => Assert.Equal(level, VTLProgressionManager.GetLevelFromXP(xp));
}
