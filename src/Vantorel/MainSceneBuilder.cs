using Vantorel.Ads;
using Vantorel.Analytics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Game.Powerups;
using Vantorel.Game.Progress;
using Vantorel.Game.Screens;
using Vantorel.Game.Shell;
using Vantorel.Services;
using Vantorel.UI;

namespace Vantorel;

/// <summary>
/// Builds the main scene (loaded additively by the loading screen of the boot scene): the managers placed in it,
/// each once, the game flow with its screens (the gameplay screen among them), and the application manager last. The
/// scene is built in steps (<see cref="Steps"/>): a window's loading screen shows a frame between two, so that no
/// single frame holds the whole build. On a screen (not a run that repeats itself) the templates a stage makes on its
/// first use anyway (the brick kinds' and the popups') are left to a <see cref="DeferredBuild"/> that builds them after
/// the first interactive frame, except the first stage's brick kinds; elsewhere they are built here as before.
/// </summary>
public static class MainSceneBuilder
{
    /// <summary>Content files read ahead in one step of the build.</summary>
    private const int FilesAStep = 6;

    /// <summary>Effect templates built in one step of the build, and pictures painted in code in one.</summary>
    private const int EffectTemplatesAStep = 1, SpritesAStep = 4;

    /// <summary>
    /// How long a step waits for the content read ahead (short, so that a frame's build does not run far past its
    /// share), and how long the build waits for it in all.
    /// </summary>
    private static readonly TimeSpan WarmUpWaitAStep = TimeSpan.FromMilliseconds(5), WarmUpWaitAtMost = TimeSpan.FromSeconds(2);

    /// <summary>The whole scene at once.</summary>
    public static void Build(Scene scene)
    {
        foreach (var _ in Steps(scene)) { }
    }

    /// <summary>The scene's build, a step at each <c>MoveNext</c>; each value is the share of the build done after it.</summary>
    public static IEnumerable<float> Steps(Scene scene)
    {
        var runtime = EngineRuntime.Current;
        // Built after the first interactive frame: on a screen, where the loading screen fades out and play begins; a
        // headless world and a run that repeats itself build everything here (their frames must not depend on it).
        bool defer = !runtime.IsHeadless && !RepeatableRun.Active;
        bool gameFlow = GameObject.FindObjectOfType<StageDevSession>() is null;
        // There the stages' files are read when first needed (the first screen needs one stage, or a chapter's ten),
        // and the rest after the first interactive frame; elsewhere every stage is read with its chapter, here.
        if (defer && gameFlow) PlayfieldContent.For(runtime).ReadsStagesOnFirstUse = true;
        int skinFiles = PlayfieldContent.CountIn<BallCollectionEntrySO>(), stageFiles = gameFlow && !defer ? PlayfieldContent.CountIn<StageAsset>() : 0;
        int brickKinds = gameFlow ? PlayfieldContent.CountIn<BrickVizSO>() : 0;
        int popupTemplates = gameFlow ? StageRunPopupTemplates(null).Count : 0;
        int effectTemplates = gameFlow ? PlayfieldTuning.AnimationEffectTemplateCount : 0;
        int iceSprites = gameFlow ? EffectTemplates.IceSpriteNames.Count : 0;
        int shopFiles = PlayfieldContent.CountIn<BallShopConfigSO>() + PlayfieldContent.CountIn<BallCollectionSO>();
        int total = Chunks(skinFiles) + shopFiles + VantorelGame.ContentParts + Chunks(stageFiles)
            + (!gameFlow ? 0 : defer ? 1 : LaterTemplateSteps(brickKinds, popupTemplates))
            + Chunks(effectTemplates, EffectTemplatesAStep) + Chunks(iceSprites, SpritesAStep) + 6 + GameShellSceneBuilder.StepCount,
            done = 0;
        // A window's launch reads the content ahead on other threads (VantorelGame.StartWarmUp): before a step reads a
        // kind of content for the first time, the build waits, a frame at a time so that the loading screen keeps
        // drawing, until that kind's first file has been read there.
        var warmUp = new WarmUpWait(runtime.GetService<ContentWarmUp>());
        // The stage controller's template's effect templates (the ice's pictures first) read no content: the build
        // makes them while it waits for the content read ahead, and what is left of them in their own place below.
        using var effects = EffectTemplateSteps(iceSprites, effectTemplates).GetEnumerator();
        warmUp.Meanwhile(effects, () => ++done / (float)total);

        // The content the templates read (the play field's, the ball skins', the popups' and menus'), a part a step;
        // the skins' files are read ahead a few a step before their templates.
        VantorelGame.EnsureContentInstalled(runtime, 1);
        yield return ++done / (float)total;
        foreach (var wait in warmUp.For(done / (float)total, "BallCollectionEntries")) yield return wait;
        for (int first = 0; first < skinFiles; first += FilesAStep)
        {
            PlayfieldContent.ReadAhead<BallCollectionEntrySO>(first, FilesAStep);
            yield return ++done / (float)total;
        }
        foreach (var wait in warmUp.For(done / (float)total, "BallShopConfigs", "BallCollections", "ColorPalettes", "BonusRewards",
                     "LevelUpRewardsConfigs", "TutorialDefinitions", "NewBrickTutorials")) yield return wait;
        // The ball shop's files (the skins' part reads them, with their references) one a step before it.
        for (int first = 0; first < PlayfieldContent.CountIn<BallCollectionSO>(); first++)
        {
            PlayfieldContent.ReadAhead<BallCollectionSO>(first, 1);
            yield return ++done / (float)total;
        }
        for (int first = 0; first < PlayfieldContent.CountIn<BallShopConfigSO>(); first++)
        {
            PlayfieldContent.ReadAhead<BallShopConfigSO>(first, 1);
            yield return ++done / (float)total;
        }
        for (int part = 2; part <= VantorelGame.ContentParts; part++)
        {
            VantorelGame.EnsureContentInstalled(runtime, part);
            yield return ++done / (float)total;
        }

        foreach (var wait in warmUp.For(done / (float)total, "AudioHooks", "DailyBonusConfigs", "BoostConfigCollections", "BoostConfigs",
                     "PowerupConfigs")) yield return wait;
        var managers = new GameObject("Managers");
        managers.AddComponent<QRXThreadManager>();
        managers.AddComponent<QRXNetworkingManager>();
        managers.AddComponent<QRXServerTimeManager>();
        managers.AddComponent<QRXStorageManager>();
        managers.AddComponent<QRXTimerManager>();
        managers.AddComponent<QRXAppScreenManager>();
        managers.AddComponent<QRXInputManager>();
        managers.AddComponent<QRXTweenManager>();
        managers.AddComponent<VTLABTestManager>();
        managers.AddComponent<VTLAnalyticsManager>();
        managers.AddComponent<QRXAdManager>();
        managers.AddComponent<VTLNotificationManager>();
        managers.AddComponent<HNZUserDataRightsManager>();
        managers.AddComponent<HNZCrossPromoManager>();
        managers.AddComponent<VTLAudioManager>().vtlAudioHooks = VTLAudioHooks.LoadFromContent();
        yield return ++done / (float)total;
        managers.AddComponent<DailyBonusManager>().rewardConfig = DailyBonusConfig.LoadDefault();
        yield return ++done / (float)total;
        managers.AddComponent<VTLBoostManager>().boostConfigurations = VTLBoostConfigCollection.LoadDefault();
        yield return ++done / (float)total;
        PowerUpManager.AddTo(managers);
        CrossPromoTrayTemplates.Register(runtime); // the interface manager makes the apps tray from it at its first update
        var ui = QRXInterfaceRoot.Build<VTLUIManager>(VTLUIManager.RootSortingOrder);
        ui.resultsScreenCrossPromoTrayTemplate = CrossPromoTrayTemplates.AddResultsTray; // made at its first update
        LoadingIndicatorBuilder.AddTo(ui);
        yield return ++done / (float)total;
        // A developer stage session (--stage N) plays its own stage in place of the game flow.
        if (gameFlow)
        {
            foreach (var wait in warmUp.For(done / (float)total, "VisibleGridSOs", "FastForwardParameters", "ScreenLayoutParameters",
                         "ScreenTransitionParameters", "ScoringParameters")) yield return wait;
            // The effect templates the stage controller's template takes, one a step (together one long frame), the ice's
            // pictures (its template takes 20 painted in code) a few a step before them.
            while (effects.MoveNext()) yield return ++done / (float)total;
            var gameplayScreen = BrickGameplayScreenBuilder.Build();
            yield return ++done / (float)total;
            VTLGameLogic? logic = null;
            foreach (var built in GameShellSceneBuilder.Steps(gameplayScreen, selectScreensOnFirstUse: defer))
            {
                logic = built;
                yield return ++done / (float)total;
            }
            // The levels' configuration (which the first update checks) is read here, its stages a few a step first (on a
            // screen only the first stage, the rest when first needed or after the first interactive frame).
            foreach (var wait in warmUp.For(done / (float)total, "Stages", "Chapters", "ChapterCollections", "ChapterBackgrounds",
                         "GameplayConfigs")) yield return wait;
            for (int first = 0; first < stageFiles; first += FilesAStep)
            {
                PlayfieldContent.ReadAhead<StageAsset>(first, FilesAStep);
                yield return ++done / (float)total;
            }
            var config = logic!.GetGameplayConfig();
            foreach (var wait in warmUp.For(done / (float)total, "BrickVizSOs")) yield return wait;
            var templates = LaterTemplates(ui.definitions);
            if (defer)
            {
                // The first stage's brick kinds (a new player's first screen) now, the rest after the first interactive frame.
                foreach (var brick in config?.GetChapter(0)?.GetStage(0)?.StartingLayout.AllBricks ?? new List<BrickEntity?>())
                    _ = brick?.BrickViz?.Template;
                yield return ++done / (float)total;
                DeferredBuild.AddTo(managers, templates.Concat(StagesNotReadYet(logic)));
            }
            else
            {
                foreach (var _ in templates) yield return ++done / (float)total;
            }
        }
        managers.AddComponent<OrbalonAppManager>();
        yield return 1f;
    }

    /// <summary>
    /// Every brick kind's template, one a step (the kinds read first, one a step, and a kind's pictures and its effect's
    /// template in steps before its template), so that the first stage showing a kind does not build it, then the templates of the popups the stages open, one a step, so that a stage's end
    /// does not build one. Each is also made on its first use. <see cref="LaterTemplateSteps"/> steps.
    /// </summary>
    private static IEnumerable<bool> LaterTemplates(OrbalonLazyLoadingDefinitions definitions)
    {
        var kinds = new List<BrickVizSO>();
        foreach (var name in PlayfieldContent.For(EngineRuntime.Current).NamesIn(BrickVizSORepository.FolderName).ToList())
        {
            if (BrickVizSORepository.Load(name) is { } kind) kinds.Add(kind);
            yield return true;
        }
        foreach (var kind in kinds)
        {
            // Its pictures (painted in code, once a process) in a step of their own before it.
            var data = kind.templateData;
            PlayfieldSprites.Get(data.coreSprite);
            foreach (var tinted in data.coloredSprites) PlayfieldSprites.Get(tinted.sprite);
            foreach (var other in data.otherSprites) PlayfieldSprites.Get(other);
            yield return true;
            // Its power-up's effect template, which the kind's template takes, in one too.
            EffectTemplates.EffectOf(data, out _);
            yield return true;
            _ = kind.Template;
            yield return true;
        }
        foreach (var popup in StageRunPopupTemplates(definitions))
        {
            popup?.LoadFromResources<GameObject>();
            yield return true;
        }
    }

    /// <summary>
    /// The stages not read yet, one a step in the levels' order, then the levels' check that names the stages that
    /// cannot be played (<see cref="VTLGameLogic.CheckStages"/>), which a start that reads every stage makes before
    /// its first screen.
    /// </summary>
    private static IEnumerable<bool> StagesNotReadYet(VTLGameLogic logic)
    {
        foreach (var chapter in logic.GetGameplayConfig()?.Chapters?.chapters.ToList() ?? new List<ChapterConfig>())
            for (int i = 0; i < (chapter?.GetNumStages() ?? 0); i++)
            {
                if (chapter!.IsStageRead(i)) continue;
                chapter.GetStage(i);
                yield return true;
            }
        logic.CheckStages();
        yield return true;
    }

    private static int LaterTemplateSteps(int brickKinds, int popupTemplates) => 4 * brickKinds + popupTemplates;

    /// <summary>The ice's pictures painted in code, a few a step, then the effect templates, one a step.</summary>
    private static IEnumerable<bool> EffectTemplateSteps(int iceSprites, int effectTemplates)
    {
        for (int first = 0; first < iceSprites; first += SpritesAStep)
        {
            for (int k = first; k < Math.Min(iceSprites, first + SpritesAStep); k++) PlayfieldSprites.Get(EffectTemplates.IceSpriteNames[k]);
            yield return true;
        }
        for (int first = 0; first < effectTemplates; first += EffectTemplatesAStep)
        {
            PlayfieldTuning.LoadAnimationEffectTemplates(first, EffectTemplatesAStep);
            yield return true;
        }
    }

    /// <summary>The definitions of the popups a run of the stages opens, and the standard message box (counted without a table).</summary>
    private static List<QRXStringBackedAsset?> StageRunPopupTemplates(OrbalonLazyLoadingDefinitions? definitions)
    {
        var list = VTLPopupRegistry.StageRun.SelectMany(e => e.Definitions).Select(d => definitions?.For(d)).ToList();
        list.Add(definitions?.messageBoxPath);
        return list;
    }

    /// <summary>
    /// The build's waits for the content read ahead: a step of a wait blocks for at most <see cref="WarmUpWaitAStep"/>,
    /// and all of them together stop after <see cref="WarmUpWaitAtMost"/> (the build then reads what is left itself).
    /// Without a warm-up (headless, tests, developer options) nothing waits. While a wait lasts, the steps given to
    /// <see cref="Meanwhile"/> (work that reads no content) run in its place, a step each time, and only then does it block.
    /// </summary>
    private sealed class WarmUpWait(ContentWarmUp? warmUp)
    {
        private readonly System.Diagnostics.Stopwatch waited = new();
        private IEnumerator<bool>? meanwhile;
        private Func<float>? meanwhileShare;

        /// <summary>Steps to run while a wait lasts; <paramref name="share"/> counts one done and gives the share after it.</summary>
        public void Meanwhile(IEnumerator<bool> steps, Func<float> share) => (meanwhile, meanwhileShare) = (steps, share);

        public IEnumerable<float> For(float share, params string[] folders)
        {
            if (warmUp is null) yield break;
            var read = warmUp.FirstFilesOf(folders);
            while (!read.IsCompleted)
            {
                if (meanwhile is not null && meanwhile.MoveNext())
                {
                    yield return share = meanwhileShare!();
                    continue;
                }
                meanwhile = null;
                waited.Start();
                bool done;
                try { done = read.Wait(WarmUpWaitAStep) || waited.Elapsed >= WarmUpWaitAtMost; }
                finally { waited.Stop(); }
                if (done) yield break;
                yield return share;
            }
        }
    }

    private static int Chunks(int files, int aStep = FilesAStep) => (files + aStep - 1) / aStep;
}
