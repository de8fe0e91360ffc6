/*
 * Loads each listed scene in the headless host, lays a probe view over whatever the scene shows,
 * presses Escape and reads the probe's log. The exact comparison with a single entry fails both
 * when the key does not arrive and when it arrives twice.
 */
using Vantorel.Engine;
using Vantorel.Game.Screens;
using Vantorel.Engine.UI;
using Vantorel.Tests.ui_toolkit;
using Vantorel.UI;

namespace Vantorel.Tests.StandardScreens;

/// <summary>The developer scenes of the standard pieces pass the back key (Escape) to their top view, once a press.</summary>
public sealed class DeveloperSceneBackKeyTests : InstalledGameTest
{
    public static TheoryData<string> Scenes => new()
    {
        CelebrationsScene.SceneName,
        CustomisationScene.SceneName,
        CustomisationPickerScene.SceneName,
        CustomisationPickerScene.SwapHintSceneName,
        EventPromptsScene.SceneName,
        StandardBarsScene.SceneName,
        GoalsScene.SceneName,
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Escape_ReachesTheTopView_Once(string scene)
    {
        host.LoadScene(scene);
        host.StepSeconds(1.5);
        var ui = Assert.IsAssignableFrom<QRXUIManager>(QRXUIManager.instance);
        var log = new List<string>();
        var view = UIObjects.CreateRect("Probe", ui.uiRoot).gameObject.AddComponent<TestView>();
        view.log = log;
        ui.ShowView(view);
        host.StepFrames(2);
        // Entries written while the probe was being shown are dropped here, so the final
        // comparison sees only what the key press caused.
        log.Clear();

        host.PressKey(KeyCode.Escape);
        host.StepFrames(2);
        Assert.Equal(new[] { "Probe: back" }, log);
    }
}
