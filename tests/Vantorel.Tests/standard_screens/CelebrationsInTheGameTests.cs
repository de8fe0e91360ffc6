using Vantorel.Engine;
using Vantorel.Game.Screens;
using Vantorel.Standard;

namespace Vantorel.Tests.StandardScreens;

/// <summary>The normal game never makes the framework's results screen, victory banner, paginated help or log viewer; the developer scene does.</summary>
public sealed class CelebrationsInTheGameTests : InstalledGameTest
{
    [Fact]
    public void ANormalRun_MakesNoResultsScreen_VictoryBanner_PaginatedPopup_OrLogViewer()
    {
        world.StartAsTheProgramDoes();
        host.StepSeconds(3);
        Assert.Empty(GameObject.FindObjectsOfType<HNZResultsController>(true));
        Assert.Empty(GameObject.FindObjectsOfType<HNZVictoryAnimation>(true));
        Assert.Empty(GameObject.FindObjectsOfType<HNZPaginatedPopupElements>(true));
        Assert.Empty(GameObject.FindObjectsOfType<HNZLogViewController>(true));
        Assert.Empty(world.Problems);
    }

    [Fact]
    public void TheDeveloperScene_ShowsTheResultsScreen_CountingUp_WithoutErrors()
    {
        host.LoadScene(CelebrationsScene.SceneName);
        host.StepSeconds(2.5);
        var results = Assert.Single(GameObject.FindObjectsOfType<HNZResultsController>(true));
        Assert.True(results.gameObject.ActiveInHierarchy);
        Assert.Equal("12,450", results.currentlyDisplayedElement!.resultRows[0].leftColumnValue!.text);
        Assert.Equal("", string.Join("\n", host.Runtime.Log.Where(r => r.Level >= LogLevel.Error).Select(r => r.Message)));
    }
}
