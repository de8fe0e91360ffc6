using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Screens;
using Vantorel.Game.Shell;
using Vantorel.SagaMap;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel;

/// <summary>
/// The developer scene "SagaMap": the game starts as a player's does, then a developer weekly-events manager (the game
/// itself never makes one) opens the event's saga map over it: 30 levels, the fourth to play, a gate every 5 levels.
/// Drag the map or turn the wheel; a tap on the current level's node (or the play button) opens the game's level-start
/// popup for it and plays the stage in the real play field; a win brings the map back with the path to the next level
/// filling and the marker walking there; on the gate's level the blocker prompt comes and the gate counts down to
/// midnight (or opens after a rewarded video).
/// Escape or the menu button closes the map.
/// </summary>
public static class SagaMapDevScene
{
    public const string SceneName = "SagaMap";
    public const string ScreenPath = "SagaMap/Screen";
    /// <summary>The map's world is drawn on this layer only by its camera, beside the play field.</summary>
    public const int MapLayer = 12;
    public const int SampleLevels = 30, SampleDealsCompleted = 4;

    public static void Register(EngineRuntime runtime)
    {
        runtime.Scenes.Register(SceneName, scene =>
        {
            LoadingSceneBuilder.Build(scene);
            var opener = new GameObject("SagaMapOpener");
            EngineObject.DontDestroyOnLoad(opener);
            opener.AddComponent<DevSagaMapManager>();
        });
        runtime.Resources.RegisterTemplate(ScreenPath, SagaMapScreenTemplate.Build);
        WeeklyEventTemplates.Register(runtime);
    }

    /// <summary>The screen of the scene: the game's cameras are the ones not drawing the map, its interface the select and play canvases.</summary>
    public sealed class DevSagaMapScreen : HNZSagaMapScreenController
    {
        private static readonly string[] GameCanvases = { "SelectScreensCanvas", "GameplayCanvas" };

        public override IReadOnlyList<Camera> GetGameCameras()
            => GameObject.FindObjectsOfType<Camera>().Where(c => c.gameObject.Layer != MapLayer).ToArray();

        public override void ViewWillBeShown()
        {
            SetHUDVisible(false);
            base.ViewWillBeShown();
        }

        protected override void SetHUDVisible(bool visible)
        {
            foreach (var canvas in GameObject.FindObjectsOfType<Canvas>())
                if (GameCanvases.Contains(canvas.gameObject.Name)) canvas.enabled = visible;
        }
    }

    /// <summary>
    /// The scene's weekly-events manager: the feature on, an event of 30 deals with the fourth to play, and the deals
    /// played as stages of the game through its level-start popup.
    /// </summary>
    public sealed class DevSagaMapManager : HNZWeeklyEventsManager
    {
        private enum Phase { Starting, Map, ToLevelStart, LevelStart, Playing, BackToMap }

        private Phase phase = Phase.Starting;
        private int levelToPlay;
        private bool won;

        protected override bool IsFeatureEnabled() => true;
        protected override int GetNumDealsForNextEvent() => SampleLevels;
        public override bool CurrentDealIsWeeklyEventsDeal() => phase == Phase.Playing;
        public override bool IsWeeklyEventsDealInProgress() => phase == Phase.Playing && VTLGameLogic.instance?.isGameInProgress == true;
        protected override bool IsGameInProgress() => VTLGameLogic.instance?.isGameInProgress == true;
        protected override bool IsDoingWinningSequence() => false;
        protected override bool IsGameBeingReplayed() => false;
        protected override bool IsOutOfMoves() => false;
        public override void ClearCurrDeal() { }
        public override void OnEndGameFlowFinished() { }
        protected override void LoseGame() { }
        protected override void AttemptToEvaluateTimerObjective(HNZGoalStatBase stat) { }
        protected override void ReplayWeeklyEventDealWithoutObjective() { }
        protected override void ReplayWeeklyEventDeal() { }

        /// <summary>The stage of the current level, opened through the game's level-start popup once the map has gone.</summary>
        public override void DealWeeklyEventGame()
        {
            levelToPlay = highestUnlockedLevel;
            phase = Phase.ToLevelStart;
        }

        private static bool OnStageSelect => VTLGameLogic.instance?.screenController is { currentScreen: VTLStageSelectScreen, isAnimatingScreenTransition: false };

        private static int StageIndexOf(int level)
        {
            var logic = VTLGameLogic.instance;
            return logic is not null && logic.IsLevelPlayable(level - 1) ? level - 1 : 0;
        }

        private void Open()
        {
            var world = SagaMapScene.BuildMapWorld(MapLayer);
            world.camera.depth = 50;
            world.scroller.offsetFromTopPhonePortrait = SagaMapScreenTemplate.HeaderHeight + 150;
            world.scroller.offsetFromBottomPhonePortrait = SagaMapScreenTemplate.FooterHeight + 300;
            sagaMapWorldSpaceController = world.controller;
            sagaMapDefinitions = world.definitions;
            weeklyEventsData = HNZWeeklyEventsContent.LoadDefault();
            if (VTLUIManager.gameInstance is { } ui)
            {
                ui.definitions.eventsSagaMapPath = new QRXStringBackedAsset(ScreenPath);
                ui.definitions.weeklyEventNewEventPromptPath ??= ui.definitions.messageBoxPath;
                ui.definitions.weeklyEventsBadgeScreenPath = new QRXStringBackedAsset(WeeklyEventTemplates.BadgesScreenPath);
            }
            var store = new QRXDictionaryStorage();
            var now = QRXDateTime.Now;
            store.SetInt(KeyDealsCompleted, SampleDealsCompleted);
            store.SetInt(KeyDealsInEvent, SampleLevels);
            store.SetBool(KeyStarted, true);
            store.SetBool(KeyDelayStartHasPassed, true);
            store.SetString(KeyBadgeLevels, "");
            store.SetLong(KeyRefresh, GetNextRefreshDate(now).Ticks);
            LoadMyData(store);
            dealsToBadgeStatus = new List<int>();
            DoFirstUpdate();
            WeeklyEventSceneManager.AddSampleWeeks(this);
            HNZStandardUIManager.hnzInstance?.ShowWeeklyEventsPopup();
            phase = Phase.Map;
        }

        protected override void Update()
        {
            var time = EngineRuntime.Current.Time;
            var logic = VTLGameLogic.instance;
            var ui = VTLUIManager.gameInstance;
            if (phase == Phase.Starting)
            {
                if (!VantorelGame.HasStartedUp || ui is not { supportedLayouts: not null } || logic is null) return;
                if (logic.isGameInProgress) { logic.AbandonGame(); return; }
                if (!OnStageSelect || ui.IsViewDisplayed()) return;
                Open();
                return;
            }
            DoUpdate(new QRXTimeVals(time.DeltaTime, time.UnscaledDeltaTime));
            if (ui is null || logic is null) return;
            switch (phase)
            {
                case Phase.ToLevelStart when ui.sagaMapController is null && OnStageSelect && !ui.IsViewDisplayed():
                    ui.ShowLevelSelectPopup(StageIndexOf(levelToPlay));
                    phase = Phase.LevelStart;
                    break;
                case Phase.LevelStart when logic.isGameInProgress:
                    phase = Phase.Playing;
                    OnWeeklyEventGameDealt();
                    break;
                case Phase.LevelStart when !ui.IsViewDisplayed() && OnStageSelect:
                    // The level-start popup was closed without playing: the map comes back.
                    phase = Phase.Map;
                    ui.ShowWeeklyEventSagaMap(false);
                    break;
                case Phase.Playing when logic is { isGameInProgress: false, mostRecentStageResults: { } results }:
                    won = results.win;
                    if (won) OnDealComplete();
                    phase = Phase.BackToMap;
                    break;
                case Phase.BackToMap when ui.IsLevelStartPopupShowing() && ui.levelStartScreenController is QRXIPresentableUIView next:
                    // The results' "next" offers the game's next stage: the event goes back to its map instead.
                    ui.DismissViewImmediately(next, false);
                    if (logic.isGameInProgress) logic.AbandonGame();
                    break;
                case Phase.BackToMap when logic is { isGameInProgress: true, mostRecentStageResults: null } && logic.levelIndex == StageIndexOf(levelToPlay) && !ui.IsLevelStartPopupShowing():
                    phase = Phase.Playing; // the level replayed from its end-of-stage popup
                    break;
                case Phase.BackToMap when OnStageSelect && !ui.IsViewDisplayed() && !logic.isGameInProgress:
                    // The end-of-stage popups were closed and the game is back on its stages: the map comes back,
                    // moving on to the next level after a win.
                    phase = Phase.Map;
                    if (won) ui.ShowWeeklyEventsGameWonPopup(null, null);
                    else ui.ShowWeeklyEventSagaMap(false);
                    break;
            }
        }
    }
}
