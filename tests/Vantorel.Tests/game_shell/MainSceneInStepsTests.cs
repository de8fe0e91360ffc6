using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Game.Shell;
using Vantorel.Services;

namespace Vantorel.Tests.GameShell;

/// <summary>
/// A start as the window makes it (the world installed for its loading screen, its frames shown): the main scene is
/// built over several frames behind the loading screen, the bar rising between them, and it ends up as the headless
/// start's build, made at once, has it; what it leaves for later (the brick kinds' templates but the first stage's, the
/// popups') is built after the first interactive frame, and a headless start builds it all before its first update.
/// </summary>
public sealed class MainSceneInStepsTests
{
    private sealed record Start(List<string> Objects, int FramesBuilding, List<float> Bar, int KindsBuiltAtStart, int KindsBuiltLater, int Kinds,
        int StagesReadAtStart, int StagesReadLater, int Stages, bool SelectScreensBuiltAtStart, int StageButtonsOnFirstUse);

    [Fact]
    public void OnAScreen_TheMainSceneIsBuiltOverFrames_IntoWhatTheHeadlessStartBuildsAtOnce()
    {
        var headless = StartGame(onScreen: false);
        var onScreen = StartGame(onScreen: true);

        Assert.Equal(0, headless.FramesBuilding);
        // A step a frame: at least the content's parts and the managers each had a frame of their own.
        Assert.True(onScreen.FramesBuilding > VantorelGame.ContentParts + 3, $"the build took {onScreen.FramesBuilding} frames");
        for (int i = 1; i < onScreen.Bar.Count; i++)
            Assert.True(onScreen.Bar[i] > onScreen.Bar[i - 1], $"the bar stood at {onScreen.Bar[i]} in frame {i} of the build");
        Assert.InRange(onScreen.Bar[0], HNZLoadingScreenController.PROGRESS_SCENE_ASKED, HNZLoadingScreenController.PROGRESS_SCENE_LOADED);
        Assert.InRange(onScreen.Bar[^1], HNZLoadingScreenController.PROGRESS_SCENE_ASKED, HNZLoadingScreenController.PROGRESS_SCENE_LOADED);
        // The same objects, the screen's managers carrying the build left for later besides, and the select screens'
        // contents made when first shown.
        Assert.Equal(headless.Objects.Where(o => !InSelectScreens(o)), onScreen.Objects.Select(o => o.Replace(", " + nameof(DeferredBuild), "")).ToList());
        Assert.DoesNotContain(onScreen.Objects, InSelectScreens);
        Assert.Contains(onScreen.Objects, o => o.StartsWith("Managers: ") && o.Contains(", " + nameof(DeferredBuild)));

        // Headless, every brick kind's template is built before the game starts; on a screen only the first stage's
        // (a few), the rest in the frames after the first interactive one.
        Assert.Equal(headless.Kinds, headless.KindsBuiltAtStart);
        Assert.InRange(onScreen.KindsBuiltAtStart, 1, onScreen.Kinds / 2);
        Assert.Equal(onScreen.Kinds, onScreen.KindsBuiltLater);

        // Headless, every stage is read (and checked) before the game starts; on a screen the first stage only, the rest
        // after the first interactive frame. The select screens are built before the first screen headless, and on a
        // screen when the stage list is first opened, with its ten stages.
        Assert.True(headless.Stages >= 100, $"{headless.Stages} stages");
        Assert.Equal((headless.Stages, headless.Stages), (headless.StagesReadAtStart, headless.StagesReadLater));
        Assert.Equal((1, onScreen.Stages, onScreen.Stages), (onScreen.StagesReadAtStart, onScreen.StagesReadLater, headless.Stages));
        Assert.Equal((true, false), (headless.SelectScreensBuiltAtStart, onScreen.SelectScreensBuiltAtStart));
        Assert.Equal((10, 10), (headless.StageButtonsOnFirstUse, onScreen.StageButtonsOnFirstUse));
    }

    /// <summary>An object of the select screens' contents (below their controllers' own objects), as <see cref="Describe"/> marks it.</summary>
    private static bool InSelectScreens(string description) => description.StartsWith(SelectContents, StringComparison.Ordinal);

    private const string SelectContents = "(select screen) ";

    private static string Describe(Transform t)
    {
        bool inSelect = false;
        for (var up = t.Parent; up is not null && !inSelect; up = up.Parent)
            inSelect = up.GetComponent<StageSelectController>() is not null || up.GetComponent<VTLChapterSelectController>() is not null;
        return (inSelect ? SelectContents : "") + t.gameObject.Name + ": " + string.Join(", ", t.gameObject.GetComponents<Component>().Select(c => c.GetType().Name));
    }

    /// <summary>
    /// A new player's start that has accepted the privacy terms, run until the game has started: the main scene's
    /// objects (each with its components) when its build ends, the frames the build spanned and the bar in them, and
    /// how many brick kinds' templates were asked for when the first update had run (the first screen open) and once what was left for later is done.
    /// </summary>
    private static Start StartGame(bool onScreen)
    {
        using var world = TestWorld.Create(540, 960).WithFrameTime(0.02).WithDataFolder().Build();
        var host = world.Host;
        var runtime = host.Runtime;
        runtime.IsHeadless = !onScreen;
        foreach (var key in new[] { QRXUserDataRightsFlagHandler.GDPR_CONSENT_ACCEPTED_KEY, QRXUserDataRightsFlagHandler.CCPA_CONSENT_ACCEPTED_KEY, QRXUserDataRightsFlagHandler.MIGRATION_KEY })
            runtime.Preferences.SetInt(key, 1);
        VantorelGame.InstallForLoadingScreen(runtime);
        host.LoadScene(VantorelGame.BootScene);
        var controller = HNZLoadingScreenController.instance!;
        controller.sceneBuildSecondsAFrame = 0f;

        int building = 0;
        var bar = new List<float>();
        List<string>? objects = null;
        var kinds = new List<string>();
        int KindsBuilt() => kinds.Count(k => runtime.Resources.Exists(BrickVizSORepository.TemplateFolderName + "/" + k));
        int atStart = -1, stagesAtStart = -1;
        bool selectBuiltAtStart = false;
        VTLGameLogic? logic = null;
        IEnumerable<ChapterConfig> Chapters() => logic?.GetGameplayConfig()?.Chapters?.chapters ?? new List<ChapterConfig>();
        int Stages() => Chapters().Sum(c => c.GetNumStages());
        int StagesRead() => Chapters().Sum(c => Enumerable.Range(0, c.GetNumStages()).Count(c.IsStageRead));
        Assert.True(host.StepUntil(() =>
        {
            if (QRXAppManager.instance is { FirstUpdatePerformed: true } && atStart < 0)
            {
                kinds = PlayfieldContent.For(runtime).NamesIn(BrickVizSORepository.FolderName).ToList();
                atStart = KindsBuilt();
                logic = VTLGameLogic.instance;
                stagesAtStart = StagesRead();
                selectBuiltAtStart = logic?.screenController?.stageSelectScreen?.controller?.transform.ChildCount > 0
                    && logic.screenController.chapterSelectScreen?.controller?.transform.ChildCount > 0;
            }
            if (HNZLoadingScreenController.isLoadingScreenUp)
                Assert.Equal(0, GameObject.FindObjectOfType<DeferredBuild>()?.FramesUsed ?? 0);
            if (runtime.Scenes.GetSceneByName(VantorelGame.MainScene) is { } main)
            {
                if (QRXAppManager.instance is null)
                {
                    building++;
                    bar.Add(controller.loadingProgress);
                }
                else objects ??= main.RootObjects.SelectMany(r => r.GetComponentsInChildren<Transform>(true)).Select(Describe).ToList();
            }
            return VantorelGame.HasStartedUp;
        }, 3000), "The game did not start.");
        var later = GameObject.FindObjectOfType<DeferredBuild>();
        Assert.True(host.StepUntil(() => later is null || later.IsDone, 1000), "What was left for later was not built.");
        Assert.DoesNotContain(runtime.Log, r => r.Level is LogLevel.Error or LogLevel.Exception);
        // The stage list opened as a player opens it: its ten buttons.
        var screens = logic!.screenController!;
        screens.TransitionToStageSelectScreen(false, null);
        host.Step();
        int buttons = screens.stageSelectScreen!.controller!.transform.GetComponentsInChildren<VTLStageButton>(false).Length;
        return new Start(objects!, building, bar, atStart, KindsBuilt(), kinds.Count, stagesAtStart, StagesRead(), Stages(), selectBuiltAtStart, buttons);
    }
}
