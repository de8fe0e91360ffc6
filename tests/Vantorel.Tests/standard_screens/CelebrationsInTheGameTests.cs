/*
 * Checks which celebration and weekly-event screens exist in the normal game and in the developer
 * scenes, and whether their texts fit in each language. The tests drive the inherited host: they
 * start the game or load a scene by name, step simulated time, then find components by type. The
 * fit tests walk from view to view by invoking buttons and controllers, and call Check while each
 * view is up. Check gathers its findings in one list, which is asserted only at the end, so a
 * failure names every view that went wrong.
 */
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Screens;
using Vantorel.SagaMap;
using Vantorel.Services;
using Vantorel.Standard;
using Vantorel.Tests.Services;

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
        // The rows count up to their values, so the wait must outlast the count: the assertion
        // below expects the final 12,450.
        host.StepSeconds(2.5);
        var results = Assert.Single(GameObject.FindObjectsOfType<HNZResultsController>(true));
        Assert.True(results.gameObject.ActiveInHierarchy);
        Assert.Equal("12,450", results.currentlyDisplayedElement!.resultRows[0].leftColumnValue!.text);
        // Comparing the joined messages with an empty string, rather than asserting on a count,
        // makes a failure print the errors themselves.
        Assert.Equal("", string.Join("\n", host.Runtime.Log.Where(r => r.Level >= LogLevel.Error).Select(r => r.Message)));
    }

    /// <summary>
    /// One theory case per language code, so a newly added language is covered by both fit tests
    /// without a change here.
    /// </summary>
    public static IEnumerable<object[]> Languages => QRXLocalization.LanguageCodes.Select(code => new object[] { code });

    /// <summary>
    /// Invokes the click handler directly, with no pointer input. First throws when no active,
    /// enabled button has the name, so a press also proves that the expected view is up.
    /// </summary>
    private static void Press(string buttonName)
        => GameObject.FindObjectsOfType<Button>().First(b => b.gameObject.Name == buttonName && b.isActiveAndEnabled).onClick.Invoke();

    /// <summary>
    /// xUnit makes a new instance for each theory case, so the list starts empty for each language.
    /// </summary>
    private readonly List<string> faults = new();

    private void Check(string view) => faults.AddRange(TextFitTests.Faults().Select(f => view + ": " + f));

    /// <summary>Every view of the developer scene, in every language: no text overflows its box or is drawn too small to read.</summary>
    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryViewOfTheCelebrationsScene_FitsItsTexts(string language)
    {
        // The language is set before the scene loads, so the views are built in the language under
        // test.
        QRXLocalization.SetLanguage(language);
        host.LoadScene(CelebrationsScene.SceneName);
        host.StepSeconds(2.5);
        Check("results");
        GameObject.FindObjectsOfType<HNZResultsController>().Single().currentlyDisplayedElement!.buttonOne!.onClick.Invoke();
        host.StepSeconds(1);
        // The scene's buttons carry the names of their text keys, not the shown texts, so the same
        // lookup works in each language.
        Press(nameof(LocKey.HNZ_YOU_WON));
        host.StepSeconds(0.8);
        Check("victory");
        // The banner was checked 0.8 s after its button; this longer wait comes before the next
        // view is opened, so that the views are checked one at a time.
        host.StepSeconds(4);
        Press(nameof(LocKey.HNZ_HOW_TO_PLAY));
        host.StepSeconds(1);
        Check("help");
        var help = GameObject.FindObjectsOfType<CelebrationsHelpController>().Single();
        help.ShowPage(2);
        help.OnCloseButtonPressed();
        host.StepSeconds(1);
        Press(nameof(LocKey.HNZ_LOG_VIEWER_TITLE));
        host.StepSeconds(1);
        Check("log viewer");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>Every view of the weekly-event developer scene, in every language: no text overflows its box or is drawn too small to read.</summary>
    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryViewOfTheWeeklyEventScene_FitsItsTexts(string language)
    {
        QRXLocalization.SetLanguage(language);
        host.LoadScene(Vantorel.WeeklyEventScene.SceneName);
        host.StepSeconds(5);
        Check("weekly event");
        Press("BadgesButton");
        host.StepSeconds(1);
        Check("badges");
        GameObject.FindObjectsOfType<HNZWeeklyEventsBadgesScreenController>().Single().HandleBackButtonPressed();
        host.StepSeconds(1);
        GameObject.FindObjectsOfType<HNZWeeklyEventsPlayfieldButtonController>().Single().playfieldButton!.onClick.Invoke();
        host.StepSeconds(1);
        Check("new-event prompt");
        GameObject.FindObjectsOfType<HNZWeeklyEventsNewEventPromptController>().Single().OnCloseButtonPressed();
        host.StepSeconds(1);
        Press("EndingSoonButton");
        host.StepSeconds(1);
        Check("ending-soon prompt");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
