using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Screens;
using Vantorel.Game.Shell;
using Vantorel.SagaMap;
using Vantorel.Services;
using Vantorel.Standard;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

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

/// <summary>The saga-map screen's layout in the game's style: header (place, time left, progression), scroll area, footer (play and the four buttons).</summary>
public static class SagaMapScreenTemplate
{
    public const float HeaderHeight = 700f, FooterHeight = 560f;

    public static GameObject Build()
    {
        var root = UIObjects.CreateRect("SagaMapScreen");
        root.Stretch();
        var screen = root.gameObject.AddComponent<SagaMapDevScene.DevSagaMapScreen>();
        var mask = UIObjects.CreateRect("ScrollAreaMask", root);
        screen.scrollAreaMask = mask;
        screen.layoutTemplates.Add(BuildElements());
        return root.gameObject;
    }

    private static HNZSagaMapScreenElements BuildElements()
    {
        var set = UIObjects.CreateRect("SagaMapElements");
        set.Stretch();
        var e = set.gameObject.AddComponent<HNZSagaMapScreenElements>();
        e._isCovering = true;

        var scroll = UIObjects.CreateRect("ScrollArea", set);
        scroll.Stretch(0, FooterHeight, 0, HeaderHeight);
        e.scrollArea = scroll;

        // Header: a panel across the top with the place, the time left and the progression strip.
        var header = UIObjects.CreateRect("HeaderBackground", set, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, HeaderHeight), new Vector2(0.5f, 1));
        e.headerBackgroundRect = header;
        e.headerImage = VTLTheme.Layer(header, "HeaderFace", VTLTheme.PanelFace, -40, 0, -40, -40);
        var content = UIObjects.CreateRect("HeaderContent", header);
        content.Stretch(60, 30, 60, 40);
        e.headerContentRects.Add(content);
        e.locationNameText = VTLTheme.Label(content, "LocationName", VTLTextStyle.Title);
        e.locationNameText.rectTransform.Stretch(0, 440, 0, 0);
        e.textCountdownTimer = VTLTheme.Label(content, "TimeLeft", VTLTextStyle.Body);
        e.textCountdownTimer.rectTransform.Stretch(0, 320, 0, 160);
        var divider = UIObjects.CreateRect("Divider", content, new Vector2(0.2f, 1), new Vector2(0.8f, 1), new Vector2(0, -300), new Vector2(0, 10));
        e.subheaderImage = VTLTheme.Rounded(divider, VTLTheme.PremiumFace);
        var strip = UIObjects.CreateRect("Progression", content);
        strip.Stretch(0, 0, 0, 330);
        VTLTheme.Layer(strip, "StripInset", VTLTheme.PanelInset);
        e.progressionElement = ProgressionStrip(strip, e);

        // Footer: the play button (with its video icon) and the menu, settings, goals and badges buttons.
        var footer = UIObjects.CreateRect("FooterBackground", set, new Vector2(0, 0), new Vector2(1, 0), Vector2.Zero, new Vector2(0, FooterHeight), new Vector2(0.5f, 0));
        e.footerBackgroundRect = footer;
        e.footerImage = VTLTheme.Layer(footer, "FooterFace", VTLTheme.PanelFace, -40, -40, -40, 0);
        var foot = UIObjects.CreateRect("FooterContent", footer);
        foot.Stretch(60, 40, 60, 40);
        e.footerContentRect = foot;
        var play = VTLTheme.Button(foot, "PlayButton", VTLButtonStyle.Primary, new Vector2(1100, 230), new Vector2(0, -40), new Vector2(0.5f, 1f));
        play.rectTransform.pivot = new Vector2(0.5f, 1f);
        e.buttonPlay = play;
        e.playButtonText = play.label;
        var ad = UIObjects.CreateRect("VideoIcon", play.face!, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(110, 0), new Vector2(120, 120));
        var adImage = ad.gameObject.AddComponent<Image>();
        adImage.sprite = VTLGlyphs.Get(VTLGlyphs.FastForward);
        adImage.color = VTLTheme.PremiumFace;
        adImage.raycastTarget = false;
        e.buttonPlayAD = ad.gameObject;
        ad.gameObject.SetActive(false);
        float[] xs = { -720, -240, 240, 720 };
        e.buttonHome = Small(foot, "MenuButton", LocKey.HNZ_MENU, xs[0]);
        e.settingsButton = Small(foot, "SettingsButton", LocKey.HNZ_SETTINGS, xs[1]);
        e.goalsButton = Small(foot, "GoalsButton", LocKey.HNZ_GOALS, xs[2]);
        e.badgeButton = Small(foot, "BadgesButton", LocKey.HNZ_WEEKLY_EVENT_BADGES_PAGE_TITLE, xs[3]);
        e.badgeButtonRect = e.badgeButton.transform as RectTransform;
        return e;
    }

    private static VTLThemeButton Small(RectTransform parent, string name, LocKey key, float x)
    {
        var b = VTLTheme.Button(parent, name, VTLButtonStyle.Secondary, new Vector2(440, 170), new Vector2(x, 30), new Vector2(0.5f, 0f));
        b.rectTransform.pivot = new Vector2(0.5f, 0f);
        var text = b.label!;
        text.fontSize = 64;
        text.enableAutoSizing = true;
        text.fontSizeMin = 36;
        text.fontSizeMax = 64;
        text.gameObject.AddComponent<LocalizeText>().SetKey(key);
        return b;
    }

    /// <summary>The progression strip: the title, the level and experience texts and the bar.</summary>
    private static HNZSagaMapProgressionElement ProgressionStrip(RectTransform strip, HNZSagaMapScreenElements e)
    {
        var p = strip.gameObject.AddComponent<HNZSagaMapProgressionElement>();
        p.textCurrentTitle = VTLTheme.Label(strip, "Title", VTLTextStyle.Title);
        p.textCurrentTitle.fontSize = 80;
        p.textCurrentTitle.rectTransform.Stretch(40, 170, 40, 20);
        var level = VTLTheme.Label(strip, "Level", VTLTextStyle.Body, TextAnchor.MiddleLeft);
        level.fontSize = 64;
        level.rectTransform.Stretch(60, 100, 1000, 130);
        p.barLvlLabel = level.gameObject.AddComponent<LocalizeText>();
        var xp = VTLTheme.Label(strip, "Experience", VTLTextStyle.Number, TextAnchor.MiddleRight);
        xp.fontSize = 64;
        xp.rectTransform.Stretch(1000, 100, 60, 130);
        p.barXPLabel = xp.gameObject.AddComponent<LocalizeText>();
        var track = UIObjects.CreateRect("Track", strip);
        track.Stretch(60, 30, 60, 220);
        VTLTheme.Rounded(track, VTLTheme.PanelShadow);
        var bar = UIObjects.CreateRect("Fill", track);
        bar.Stretch();
        var barImage = VTLTheme.Rounded(bar, VTLTheme.PrimaryFace);
        e.progressionBarImage = barImage;
        var fill = bar.gameObject.AddComponent<QRXHorizontalFill>();
        fill.image = barImage;
        fill.rectTransform = bar;
        fill.parentRectTransform = track;
        p.sliderXP = fill;
        return p;
    }
}
