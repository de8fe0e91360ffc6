/*
 * Registers factories with the runtime's resources, so that three popup controllers can be loaded
 * by key in three variants each. A variant has two templates: its element set under the key with
 * "_Elements" added, and its controller under the plain key. The controller's factory loads the
 * element set by that longer key, which links the two.
 */
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.Game.Screens;

/// <summary>The templates of the continue, level-failed and results popups, each in its three variants.</summary>
public static class VTLEndStageTemplates
{
    /// <summary>The show operations (names as --popup takes them) of these popups.</summary>
    public static readonly string[] BuiltPopups =
    {
        "LevelContinueScreen", "LevelContinueScreenChallenge", "LevelContinueScreenPicture",
        "LevelFailedScreen", "LevelFailedScreenChallenge", "LevelFailedScreenPicture",
        "ResultsScreen", "ResultsScreenChallenge", "ResultsScreenPicture",
    };

    /// <summary>
    /// The variant strings are matched by value elsewhere: VTLEndStageLayout.RibbonColours knows
    /// "Challenge" and "Picture" and gives any other the plain colours.
    /// </summary>
    public static void Register(EngineRuntime runtime)
    {
        Register<LevelContinueScreenController, LevelContinueScreenElements>(runtime, LevelContinueScreenController.BuildElements,
            (nameof(OrbalonLazyLoadingDefinitions.levelContinueControllerPath), "Default"),
            (nameof(OrbalonLazyLoadingDefinitions.challengeLevelContinueControllerPath), "Challenge"),
            (nameof(OrbalonLazyLoadingDefinitions.pictureLevelContinueControllerPath), "Picture"));
        Register<LevelFailedScreenController, LevelFailedScreenElements>(runtime, LevelFailedScreenController.BuildElements,
            (nameof(OrbalonLazyLoadingDefinitions.levelFailedControllerPath), "Default"),
            (nameof(OrbalonLazyLoadingDefinitions.levelFailedChallengeControllerPath), "Challenge"),
            (nameof(OrbalonLazyLoadingDefinitions.levelFailedPictureControllerPath), "Picture"));
        Register<VTLResultsScreenController, VTLResultsScreenElements>(runtime, VTLResultsScreenController.BuildElements,
            (nameof(OrbalonLazyLoadingDefinitions.resultsScreenControllerPath), "Default"),
            (nameof(OrbalonLazyLoadingDefinitions.resultsScreenControllerChallengePath), "Challenge"),
            (nameof(OrbalonLazyLoadingDefinitions.resultsScreenControllerPicturePath), "Picture"));
    }

    /// <summary>
    /// The constraint ties the controller to its element type, but the compiler cannot check that
    /// buildElements returns an object carrying TElements.
    /// </summary>
    private static void Register<TController, TElements>(EngineRuntime runtime, Func<string, GameObject> buildElements,
        params (string entry, string variant)[] entries)
        where TController : QRXMultiLayoutUI<TElements>, new() where TElements : QRXMultiLayoutElementBase
    {
        foreach (var (entry, variant) in entries)
        {
            // Key and variant are captured per entry, so each factory keeps its own pair when it
            // runs later.
            string key = OrbalonLazyLoadingDefinitions.ResourceKeyFor(entry);
            string v = variant;
            runtime.Resources.RegisterTemplate(key + "_Elements", () => buildElements(v));
            runtime.Resources.RegisterTemplate(key, () =>
            {
                var root = UIObjects.CreateRect(typeof(TController).Name + v);
                root.Stretch();
                var controller = root.gameObject.AddComponent<TController>();
                // Looked up when the controller is built, not at registration. If the load gives
                // nothing or the object lacks TElements, the controller is still returned, with no
                // layout added.
                if (Resources.Load<GameObject>(key + "_Elements")?.GetComponent<TElements>() is { } set) controller.layoutTemplates.Add(set);
                return root.gameObject;
            });
        }
    }
}
