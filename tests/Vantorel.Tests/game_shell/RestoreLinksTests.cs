/*
 * Tests the links that restore a player's level, stage or diamonds, each carrying a number and a
 * hash that must match it. Link builds such an address, with a correct hash unless a test passes
 * another, and Start boots the installed game and returns the live handler. Tests then feed links
 * to AttemptRestoreFromUrl, or set the launch address before starting, and compare experience,
 * unlocked levels, wallet and log.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Progress;
using Vantorel.Game.Shell;
using Vantorel.Platform;

namespace Vantorel.Tests.GameShell;

/// <summary>Restore links from support: verification, strict numbers, the caps, parking before the first update, and a diamond link paying once.</summary>
public sealed class RestoreLinksTests : InstalledGameTest
{
    public override void Dispose()
    {
        // The launch address is static, so one left behind would be applied when the next test
        // starts the game.
        NativeUtilities.LaunchUrl = "";
        base.Dispose();
    }

    private static string Link(string param, string hashParam, string number, string? hash = null, VTLRestoreLinks.Kind? kind = null)
    {
        // The kind follows from the parameter name unless one is given, and any name other than
        // the two listed counts as a stage link. The hash is taken over the number's text, so "05"
        // and "5" get different ones.
        var k = kind ?? param switch { "prgrst" => VTLRestoreLinks.Kind.Progress, "bert" => VTLRestoreLinks.Kind.Coin, _ => VTLRestoreLinks.Kind.Stage };
        return $"vantorel://launch?{param}={number}&{hashParam}={hash ?? VTLRestoreLinks.ExpectedHash(k, number)}";
    }

    private VTLRestoreLinks Start()
    {
        world.StartAsTheProgramDoes();
        return Assert.IsType<VTLRestoreLinks>(QRXSeam<IRestoreLinks>.instance);
    }

    /// <summary>
    /// Refusal is reported as -1, which no accepted text can produce because signs are not allowed.
    /// Ten digits are refused even where the value, such as 1234567890, would fit in an int.
    /// </summary>
    [Theory]
    [InlineData("5", 5)]
    [InlineData("05", 5)]
    [InlineData("0", 0)]
    [InlineData("123456789", 123456789)]
    [InlineData("1234567890", -1)]
    [InlineData("-5", -1)]
    [InlineData("+5", -1)]
    [InlineData(" 5", -1)]
    [InlineData("5 ", -1)]
    [InlineData("5.0", -1)]
    [InlineData("1e3", -1)]
    [InlineData("٥", -1)] // a digit of another script
    [InlineData("", -1)]
    public void ANumber_IsReadStrictly(string text, int expected) => Assert.Equal(expected, VTLRestoreLinks.ParseStrict(text));

    [Fact]
    public void ALevelRestore_WithItsHash_PutsThePlayerOnePointIntoTheNextLevel_AndNeverLowersExperience()
    {
        var links = Start();
        var progression = VTLProgressionManager.gameInstance!;
        links.AttemptRestoreFromUrl(Link("prgrst", "prgrsth", "5"));
        // A level restore sets level * 300 + 1 points, so level 5 gives 1501, which is just inside
        // level 6. Level 2 would give 601, less than the player already has, and is ignored.
        Assert.Equal(1501, progression.currentXP);
        Assert.Equal(6, VTLProgressionManager.GetLevelFromXP(progression.currentXP));
        links.AttemptRestoreFromUrl(Link("prgrst", "prgrsth", "2"));
        Assert.Equal(1501, progression.currentXP);
    }

    [Fact]
    public void TheHash_IsOfTheNumberAsWritten_LowerCaseOnly_AndAWrongOneChangesNothing()
    {
        var links = Start();
        var progression = VTLProgressionManager.gameInstance!;
        int before = progression.currentXP;
        var log = world.Host.Runtime.Log;

        // Three near misses: the hash of "5" on a link that says "05", the right hash in upper
        // case, and the hash of the same number for another kind of link. Each has to be logged
        // and change nothing.
        links.AttemptRestoreFromUrl(Link("prgrst", "prgrsth", "05", VTLRestoreLinks.ExpectedHash(VTLRestoreLinks.Kind.Progress, "5")));
        links.AttemptRestoreFromUrl(Link("prgrst", "prgrsth", "5", VTLRestoreLinks.ExpectedHash(VTLRestoreLinks.Kind.Progress, "5").ToUpperInvariant()));
        links.AttemptRestoreFromUrl(Link("prgrst", "prgrsth", "5", VTLRestoreLinks.ExpectedHash(VTLRestoreLinks.Kind.Coin, "5")));
        Assert.Equal(before, progression.currentXP);
        Assert.Equal(3, log.Count(r => r.Message.Contains("Progress restore hash code does not match. Restore level = ")));

        links.AttemptRestoreFromUrl(Link("prgrst", "prgrsth", "05"));
        Assert.Equal(1501, progression.currentXP);
    }

    [Fact]
    public void ZeroIsOutOfRange_AndALevelWhoseExperienceWouldOverflowIsRefused()
    {
        var links = Start();
        var logic = VTLGameLogic.instance!;
        int diamonds = logic.diamondWallet.DiamondAmount, xp = VTLProgressionManager.gameInstance!.currentXP;
        // The hash is correct here, so it is the range check that turns the zero away.
        links.AttemptRestoreFromUrl(Link("bert", "berth", "0"));
        Assert.Contains(world.Host.Runtime.Log, r => r.Message.Contains("Coin restore out of range. Restore coins = \"0\" (1 characters)."));
        Assert.Equal(diamonds, logic.diamondWallet.DiamondAmount);

        string tooHigh = (VTLRestoreLinks.MAX_PROGRESS_RESTORE_LEVEL + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        links.AttemptRestoreFromUrl(Link("prgrst", "prgrsth", tooHigh));
        // Eleven digits fail the strict parse, and the log reports that in the same words as a
        // level one above the maximum, hence the count of 2.
        links.AttemptRestoreFromUrl(Link("prgrst", "prgrsth", "99999999999"));
        Assert.Equal(xp, VTLProgressionManager.gameInstance.currentXP);
        Assert.Equal(2, world.Host.Runtime.Log.Count(r => r.Message.Contains("Level restore level is out of range.")));

        links.AttemptRestoreFromUrl(Link("prgrst", "prgrsth", VTLRestoreLinks.MAX_PROGRESS_RESTORE_LEVEL.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(VTLRestoreLinks.MAX_PROGRESS_RESTORE_LEVEL * 300 + 1, VTLProgressionManager.gameInstance.currentXP);
    }

    [Fact]
    public void AStageRestore_UnlocksEveryLevelUpToIt_AndIsCappedAtTheAuthoredLevels()
    {
        var links = Start();
        var logic = VTLGameLogic.instance!;
        logic.SetHighestUnlockedLevelIndex(20);
        links.AttemptRestoreFromUrl(Link("sert", "serth", "25"));
        Assert.Equal(25, logic.highestUnlockedLevelIndex);
        // All levels from the old highest, 20, to the restored 25 get three stars, not just the
        // last one.
        for (int level = 20; level <= 25; level++) Assert.Equal(3, logic.playerProgress.GetProgressData(level)!.highestStarsEarned);

        links.AttemptRestoreFromUrl(Link("sert", "serth", "999999"));
        // Level indexes start at 0, so the cap is one less than the number of authored levels.
        Assert.Equal(logic.GetAuthoredLevelCount() - 1, logic.highestUnlockedLevelIndex);
    }

    [Fact]
    public void ADiamondLink_PaysOnce_AlsoAfterARestart()
    {
        var links = Start();
        var wallet = VTLGameLogic.instance!.diamondWallet;
        int before = wallet.DiamondAmount;
        string link = Link("bert", "berth", "250");
        links.AttemptRestoreFromUrl(link);
        // The hash of a paid link is remembered, so the second attempt adds nothing and the list
        // keeps one entry.
        links.AttemptRestoreFromUrl(link);
        Assert.Equal(before + 250, wallet.DiamondAmount);
        Assert.Single(links.AppliedCoinHashes);

        using var again = world.Restart();
        again.StartAsTheProgramDoes();
        // The instances are fetched again because the earlier references belong to the run before
        // the restart. The old link stays spent, while a new one for 10 still pays, giving 250 +
        // 10.
        var restarted = VTLRestoreLinks.instance!;
        restarted.AttemptRestoreFromUrl(link);
        Assert.Equal(before + 250, VTLGameLogic.instance!.diamondWallet.DiamondAmount);
        restarted.AttemptRestoreFromUrl(Link("bert", "berth", "10"));
        Assert.Equal(before + 260, VTLGameLogic.instance.diamondWallet.DiamondAmount);
    }

    [Fact]
    public void ALinkBeforeTheFirstUpdate_IsParkedAndAppliedAfterTheFirstScreen_AndNoVerificationStringIsLogged()
    {
        // Joins two links into one address by cutting the prefix off the second, and adds a
        // trailing slash that must not spoil the last hash. Both restores have to be applied from
        // this single address.
        NativeUtilities.LaunchUrl = Link("prgrst", "prgrsth", "3") + "&" + Link("bert", "berth", "40")[("vantorel://launch?".Length)..] + "/";
        var links = Start();
        // Nothing parked any more means the level restore was carried out during start-up, and 3 *
        // 300 + 1 = 901 confirms its result.
        Assert.Null(links.Parked(VTLRestoreLinks.Kind.Progress));
        Assert.Equal(901, VTLProgressionManager.gameInstance!.currentXP);
        Assert.Single(links.AppliedCoinHashes);
        foreach (var salt in new[] { "7c3e91a05bd84f26", "e4b1097d3a5c2", "2f8a6c1d9e0" })
            Assert.DoesNotContain(world.Host.Runtime.Log, r => r.Message.Contains(salt));
    }
}
