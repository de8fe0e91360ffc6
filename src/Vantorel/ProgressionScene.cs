using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Shell;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel;

/// <summary>
/// The developer scene "Progression": the framework's experience levels as a game that used them would show them.
/// A progression manager with sample data (levels of 100 experience, titles at 1, 5, 10 and 15, the level-10 one with
/// a female and a male name, a significant level every 10) starts at level 9 with 40 experience; the bar slides in,
/// a won game's experience step flies 150 experience into it (60 to the threshold, the level-up, then 90 of 100),
/// the level-up dialog announces level 10 and its titles, and the gender picker asks which form to wear. Tapping
/// the bar opens the title list. R starts the demonstration again.
/// </summary>
public static class ProgressionScene
{
    public const string SceneName = "Progression";

    public static void Register(EngineRuntime runtime) => runtime.Scenes.Register(SceneName, Build);

    private static void Build(Scene scene)
    {
        VantorelGame.EnsureContentInstalled(EngineRuntime.Current);
        var background = UIObjects.CreateCanvas("ProgressionBackground", new Vector2(2048f, 2732f), 0f, 0);
        var fill = UIObjects.CreateRect("Fill", background.rectTransform);
        fill.Stretch();
        fill.gameObject.AddComponent<Image>().color = Color.FromBytes(24, 16, 64);
        var glow = UIObjects.CreateRect("Glow", background.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -200), new Vector2(2600, 2600));
        var glowImage = glow.gameObject.AddComponent<Image>();
        glowImage.sprite = ProceduralTextures.Circle(64);
        glowImage.color = new Color(0.35f, 0.25f, 0.85f, 0.25f);

        var managers = new GameObject("Managers");
        var timers = managers.AddComponent<QRXTimerManager>();
        var screen = managers.AddComponent<QRXAppScreenManager>();
        var tweens = managers.AddComponent<QRXTweenManager>();
        var audio = managers.AddComponent<VTLAudioManager>();
        audio.vtlAudioHooks = VTLAudioHooks.LoadFromContent();
        var progression = managers.AddComponent<DevProgressionManager>();
        var ui = QRXInterfaceRoot.Build<ProgressionSceneUIManager>();
        var driver = new GameObject("ProgressionDemo").AddComponent<ProgressionSceneDriver>();
        driver.managers = new QRXIManager[] { timers, screen, tweens, ui, audio };
        driver.progression = progression;
        driver.ui = ui;
    }
}
