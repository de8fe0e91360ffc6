using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Game.Shell;
using Vantorel.Standard;

namespace Vantorel.Tests.Core;

/// <summary>The seam catalogue and the debug start-up line naming the seams nobody filled.</summary>
public sealed class SeamTests : CoreTestBase
{
    [Fact]
    public void TheCatalogue_HoldsTheSeamTypes_NotTheirImplementations()
    {
        Assert.Contains(typeof(IStageInterface), SeamCatalog.All);
        Assert.Contains(typeof(QRXAppRater), SeamCatalog.All);
        Assert.Contains(typeof(IAnalyticsManager), SeamCatalog.All);
        Assert.DoesNotContain(typeof(VTLGameLogic), SeamCatalog.All);
        Assert.DoesNotContain(typeof(ISeam), SeamCatalog.All);
    }

    [Fact]
    public void TheStartUpLine_NamesTheSeamsNobodyFilled()
    {
        host.Runtime.Application.PersistentDataPath = Directory.CreateTempSubdirectory("vantorel-seams-").FullName;
        try
        {
            VantorelGame.Install(host.Runtime);
            host.LoadScene(VantorelGame.BootScene);
            host.StepFrames(10);
            Assert.True(QRXAppManager.instance!.FirstUpdatePerformed);

            var lines = host.Runtime.Log.Select(r => r.Message).Where(m => m.StartsWith("Seams nobody filled (", StringComparison.Ordinal)).ToList();
            var line = SeamCatalog.UnfilledLine();
#if DEBUG
            Assert.Equal(line, Assert.Single(lines));
#else
            Assert.Empty(lines); // the line is logged by a debug build only
#endif
            var named = line[(line.IndexOf(": ", StringComparison.Ordinal) + 2)..].Split(", ");
            Assert.DoesNotContain(nameof(IUIManager), named); // the game's interface manager
            Assert.Contains(nameof(ICrossPromoManager), named);
            Assert.DoesNotContain(nameof(IAdManager), named); // the ad manager
            Assert.DoesNotContain(nameof(IAnalyticsManager), named); // the game's analytics manager
            Assert.DoesNotContain(nameof(IStageInterface), named); // the game's interface manager
            Assert.DoesNotContain(nameof(IPlayfieldGameLogic), named); // the game logic
            Assert.DoesNotContain(nameof(IGameplayScreenGameLogic), named);
            Assert.Equal(SeamCatalog.Unfilled(), named);
        }
        finally
        {
            try { Directory.Delete(host.Runtime.Application.PersistentDataPath, true); } catch (IOException) { }
        }
    }
}
