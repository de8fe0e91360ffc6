/*
 * Starts the installed game as its program does and checks that the framework's progression stays
 * absent: no manager instance, no registered seams, no bar, and none of its keys among the saved
 * preferences. The game's own progression manager does run, and its experience must not change.
 */
using Vantorel.Core;
using Vantorel.Game.Progress;
using Vantorel.Goals;
using Vantorel.Platform;
using Vantorel.Standard;

namespace Vantorel.Tests.goals;

/// <summary>The game as a player runs it has no framework progression: nothing of it starts, restores or saves.</summary>
public sealed class ProgressionInTheGameTests : InstalledGameTest
{
    public override void Dispose()
    {
        // The launch URL is static, so it is cleared before the next test starts a game.
        NativeUtilities.LaunchUrl = "";
        base.Dispose();
    }

    [Fact]
    public void TheGame_HasNoProgressionManager_IgnoresItsRestoreLink_AndSavesNoneOfItsKeys()
    {
        // The hash is valid for level 7, so a wrong hash cannot be the reason the link has no
        // effect.
        NativeUtilities.LaunchUrl = "vantorel://launch?prgrst=7&prgrsth=" + HNZProgressionManager.RestoreHashFor("7");
        world.StartAsTheProgramDoes();
        int gameXp = VTLProgressionManager.gameInstance!.currentXP;
        HNZProgressionManager.AttemptRestoreFromUrl(NativeUtilities.LaunchUrl);
        host.StepFrames(5);

        Assert.Null(HNZProgressionManager.instance);
        Assert.False(HNZProgressionManager.IsProgressionEnabled());
        Assert.Null(QRXSeam<IProgressionManager>.instance);
        Assert.Null(QRXSeam<Vantorel.SagaMap.ISagaMapProgression>.instance);
        Assert.Null(HNZStandardUIManager.hnzInstance!.progressionBarController);
        Assert.Equal(gameXp, VTLProgressionManager.gameInstance.currentXP);

        Assert.True(QRXAppManager.instance!.SaveApplicationState(true, false, false));
        var keys = QRXStorageManager.instance!.thePlayerPrefs!.Entries.Select(e => e.Key).ToList();
        // Without this the key checks below would pass on an empty save.
        Assert.NotEmpty(keys);
        // Keys are compared by their endings, so a prefix added by the storage would not hide one.
        foreach (var key in new[] { HNZProgressionManager.LEVEL_KEY, HNZProgressionManager.EXP_KEY, HNZProgressionManager.NEW_TITLES_KEY, HNZProgressionManager.LAST_FIRST_WIN_KEY })
            Assert.DoesNotContain(keys, k => k.EndsWith(key, StringComparison.Ordinal));
    }
}
