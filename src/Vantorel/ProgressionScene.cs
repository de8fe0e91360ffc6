using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Screens;
using Vantorel.Game.Shell;
using Vantorel.Goals;
using Vantorel.Standard;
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

/// <summary>The sample progression of the developer scene.</summary>
public sealed class DevProgressionManager : HNZProgressionManager
{
    public const uint StartLevel = 9, StartExp = 40, Award = 150;

    protected override void Awake()
    {
        levelData = new HNZProgressionLevelData { expEarnedOnGameWon = 50, significantLevelUpInterval = 10 };
        levelData.ClearLevelData(31);
        for (int level = 1; level <= 30; level++) levelData.AddNewLevel(level, 100);
        titles = new HNZProgressionTitleData();
        titles.AddNewTitle(1, 1, "HNZ_RANK_1", "HNZ_RANK_1");
        titles.AddNewTitle(2, 5, "HNZ_RANK_5", "HNZ_RANK_5");
        titles.AddNewTitle(3, 10, "HNZ_QUEEN", "HNZ_KING");
        titles.AddNewTitle(4, 15, "HNZ_RANK_7", "HNZ_RANK_7");
        base.Awake();
    }

    /// <summary>Back to the start of the demonstration: level 9 with 40 experience, the level-5 title worn, no gender chosen.</summary>
    public void ResetSample()
    {
        ResetAllProgression();
        SetPlayerLevel(StartLevel);
        SetExpForCurrentPlayerLevel(StartExp);
        SetSelectedTitleID(2);
        MarkAllTitlesAsSeen();
    }
}

/// <summary>The developer scene's standard interface: only the progression's pieces, from the game's template table.</summary>
public class ProgressionSceneUIManager : DeveloperSceneUIManager
{
    public ProgressionSceneUIManager() : base(OrbalonLazyLoadingDefinitions.CreateDefault(), StandardPieces.ExperienceAnimationUI) { }

    public override void ShowMessageBox(QRXMessageBoxConfig argConfig) { }
    public override void ShowInternetConnectionRequired(Action? onDismiss = null) { }
    public override void ShowAdNotAvailableMessage(Action? onConfirm = null) { }
    public override void ShowNoSkippingAdMessage(Action? onConfirm = null) { }
}

/// <summary>Drives the developer scene as an application manager would, and plays the demonstration.</summary>
public sealed class ProgressionSceneDriver : MonoBehaviour
{
    public QRXIManager[] managers = Array.Empty<QRXIManager>();
    public DevProgressionManager? progression;
    public ProgressionSceneUIManager? ui;
    private readonly QRXSequenceQueue queue = new();
    private bool started;
    private float clock;
    private int step;

    protected override void Update()
    {
        var vals = new QRXTimeVals(Math.Min(Time.DeltaTime, 0.2f), Time.UnscaledDeltaTime);
        if (!started)
        {
            started = true;
            foreach (var m in managers) if (!ReferenceEquals(m, ui)) m.DoFirstUpdate();
            progression!.LoadMyData(new QRXDictionaryStorage());
            progression.DoFirstUpdate();
            progression.ResetSample();
            ui!.DoFirstUpdate();
            return;
        }
        foreach (var m in managers) m.DoUpdate(vals);
        progression!.DoUpdate(vals);
        queue.DoUpdate(vals);
        var input = EngineRuntime.Current.Input;
        if (input.GetKeyDown(KeyCode.Escape)) ui!.OnAndroidBackButtonPressed();
        if (input.GetKeyDown(KeyCode.R)) Restart();
        clock += vals.deltaGameTime;
        if (step == 0 && clock >= 0.6f)
        {
            step = 1;
            ui!.ShowProgressionUI(false, null);
        }
        else if (step == 1 && clock >= 2.2f)
        {
            step = 2;
            var result = progression.AddExpForGameWon(false);
            queue.Enqueue(ui!.CreateExperienceAnimationSequence(result.GetTotalExpApplied(), HNZExperienceAnimation.ClipType.BonusLong, false, result));
            if (progression.newLevelGained) queue.Enqueue(new HNZLevelUpAnimationSequence(progression.playerLevel));
            queue.BeginSequences(() => ui.ShowProgressionUI(true, null), null, null);
        }
    }

    private void Restart()
    {
        queue.CancelAllSequences(false);
        ui!.CancelProgressionAnimations(false);
        progression!.ResetSample();
        if (ui.progressionBarController is HNZProgressionController bar)
        {
            bar.SetInteractable(false);
            bar.ReloadView();
        }
        clock = 0.6f;
        step = 1;
    }
}
