using System.Globalization;
using System.Text.Json;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Game.Progress;
using Vantorel.Services;
using Vantorel.UI;

namespace Vantorel.Game.Shell;

/// <summary>
/// Where the player stands: the level being played, the chapter shown, the furthest unlocked level, the replay
/// count and whether a stage is in progress. It owns the per-stage records, the diamond wallet and the running
/// stage's score, chooses the first screen, saves and loads its keys and answers the level and chapter arithmetic.
/// Only the application manager calls <see cref="DoFirstUpdate"/>, <see cref="DoUpdate"/>, <see cref="SaveMyData"/>
/// and <see cref="LoadMyData"/>. The stage cycle is in VTLGameLogic.StageCycle.cs, the ball flights in
/// VTLGameLogic.BallFlights.cs.
/// </summary>
public partial class VTLGameLogic : QRXSingletonBehaviour<VTLGameLogic>, QRXIManager, IStageGameLogic, IPlayfieldGameLogic,
    IGameplayScreenGameLogic
{
    /// <summary>Where a stage was started from.</summary>
    public enum StageStartPoint
    {
        StageSelect = 0,
        StageSelectWithBonusBalls = 1,
        RetryStagePausePopup = 2,
        RetryStageFailPrompt = 3,
    }

    public const string GAME_IN_PROGRESS_KEY = "GameInProgress";
    public const string HAS_SEEN_NOTIFICATION_PROMPT_KEY = "HasSeenAndroidNotificationPrompt";
    public const string LEVEL_INDEX_KEY = "LevelIndex";
    public const string CURR_CHAPTER_INDEX_KEY = "CurrChapterIndex";
    public const string HIGHEST_LEVEL_INDEX_KEY = "HighestLevelIndex";
    public const string CURRENT_REPLAY_COUNT_KEY = "CurrentReplayCount";
    public const string CURR_GAME_ELAPSED_TIME_KEY = "CurrGameElapsedTime";
    public const string TOTAL_SHOTS_TAKEN_KEY = "TotalShotsTaken";
    public const string TOTAL_BRICKS_BROKEN_KEY = "TotalBricksBroken";
    public const string CURR_STAGE_STATE_KEY = "CurrStageState";
    public const string STAGE_STATE_JSON_ERROR = "Loading StageStage: JSON Deserialization error";
    public const string IN_PROGRESS_WITHOUT_STAGE_ERROR = "isGameInProgress is true but HaveStageInProgress is false";
    public const int STAGES_PER_CHAPTER = ChapterConfig.StagesPerChapter;

    /// <summary>
    /// The highest level index the game keeps (level 10,000, chapter 1,000): far beyond any player, and small enough
    /// that the chapter list and the records stay quick to build. Saved indexes above it are read as this.
    /// </summary>
    public const int MAX_LEVEL_INDEX = 9999;

    // ----- fields, in declaration order (editor-set ones are set by the scene builder) -----

    public VTLScoringParameters? scoringParameters;
    public VTLScreenController? screenController;
    public List<int> forceAppRaterLevelIndexes = new() { 8 };
    public VTLStageStartParameters? stageStartParameters;
    public VTLScore score = new(null);
    public bool isGameInProgress;
    public QRXTimerBase gameplayTimer = NewGameplayTimer(0f);
    public int currentReplayCount;
    public bool hasBeenInitialized;
    public VTLPlayerProgress playerProgress = new();
    public StageResults? mostRecentStageResults;
    public GameplayConfig? currentGamePlayConfig { get; set; }
    public BrickDiamondWallet diamondWallet = new();
    public ChapterConfig? currentChapter { get; set; }
    public int totalShotsTaken;
    public int totalBricksBroken;
    public int currentChapterIndex;
    public int recentlyUnlockedChapterIndex = -1;
    public int recentlyUnlockedStageIndex = -1;
    public int recentlyCompletedStageIndex = -1;
    /// <summary>Diamonds won in the results screen's video minigame, paid out once by the stage button of the won stage.</summary>
    public int diamondsFromRVforStage;
    public int levelIndex;
    public int highestUnlockedLevelIndex;
    public int levelIndexForShowingAds;
    public bool hasSeenAndroidNotificationPrompt;
    public int ANDROID_NOTIFICATION_PROMPT_LEVEL_INDEX = 8;

    private static QRXTimerBase NewGameplayTimer(float startingTime) => new QRXCountupTimer(QRXCountupTimer.NO_TARGET, startingTime, null);

    // ----- properties -----

    public int highestUnlockedChapterIndex => highestUnlockedLevelIndex / STAGES_PER_CHAPTER;

    /// <summary>True when the instance exists and its first update has finished.</summary>
    public static bool IsInitialized() => instance is { hasBeenInitialized: true };

    /// <summary>The gameplay configuration: the one set on the object, else the authored default.</summary>
    public GameplayConfig? GetGameplayConfig() => currentGamePlayConfig ??= GameplayConfig.LoadDefault();

    // ----- level and chapter arithmetic -----

    public static int GetChapterIndex(int argLevelIndex) => argLevelIndex / STAGES_PER_CHAPTER;
    public static int GetChapterNumber(int argLevelIndex) => argLevelIndex / STAGES_PER_CHAPTER + 1;
    public static int GetStageIndex(int argLevelIndex) => argLevelIndex % STAGES_PER_CHAPTER;
    public static int GetStageNumber(int argLevelIndex) => argLevelIndex % STAGES_PER_CHAPTER + 1;

    public bool IsFTUELevel() => levelIndex < STAGES_PER_CHAPTER;

    public bool IsChapterIndexUnlocked(int chapterIndex) => highestUnlockedChapterIndex >= chapterIndex;

    public void SelectChapter(int chapterIndex)
    {
        currentChapterIndex = chapterIndex;
        currentChapter = GetChapter(chapterIndex);
    }

    public ChapterConfig? GetChapter(int chapterIndex) => GetGameplayConfig()?.GetChapter(chapterIndex);

    public StageAsset? GetCurrentStage() => currentChapter?.GetStage(levelIndex);

    public StageAsset? GetStageFromLevelIndex(int argLevelIndex) =>
        GetChapter(GetChapterIndex(argLevelIndex))?.GetStage(GetStageIndex(argLevelIndex));

    public StageType GetStageType(int argLevelIndex) => currentChapter?.GetStage(argLevelIndex)?.stageType ?? StageType.Default;

    public StageType GetCurrentStageType() => GetStageType(levelIndex);

    /// <summary>The name of the current chapter's background, or none when no chapter is selected.</summary>
    public string? GetCurrentChapterBackground() => currentChapter?.backgroundName;

    /// <summary>The current chapter's palette, else the default palette.</summary>
    public VTLColorPaletteBaseSO? GetCurrentChapterColorPalette() => currentChapter?.colorPalette ?? VTLColorPaletteRepo.Load("");

    public int GetNumStarsFromLevelIndex(int argLevelIndex) => playerProgress.GetProgressData(argLevelIndex)?.highestStarsEarned ?? 0;

    public int GetNumStarsForCurrentChapter() => GetNumStarsForChapter(currentChapterIndex);

    /// <summary>The best stars summed over the chapter's stages (a stage without a record adds 0).</summary>
    public int GetNumStarsForChapter(int chapterIndex)
    {
        int stages = GetChapter(chapterIndex)?.GetNumStages() ?? STAGES_PER_CHAPTER;
        int sum = 0;
        for (int s = 0; s < stages; s++)
            sum += playerProgress.GetProgressData(VTLPlayerProgress.GetProgressKeyFromChapterStage(chapterIndex, s))?.highestStarsEarned ?? 0;
        return sum;
    }

    /// <summary>The text of key LEVEL_NUMBER formatted with the level number ("Level 3").</summary>
    public string GetStageName(int argLevelIndex) => GameShellText.Format("LEVEL_NUMBER", argLevelIndex + 1);

    public string GetCurrentStageName() => GetStageName(levelIndex);

    /// <summary>The name of the stage being played, written again when the language changes (empty without a game).</summary>
    public static LocText CurrentStageNameText
    {
        get
        {
            if (instance is not { } logic) return "";
            int level = logic.levelIndex;
            return LocText.Of(() => logic.GetStageName(level));
        }
    }

    public int GetLevelIndexForAds() => levelIndexForShowingAds;

    /// <summary>The number of authored levels: the stages of every chapter of the gameplay configuration (0 without one).</summary>
    public int GetAuthoredLevelCount() => GetGameplayConfig()?.Chapters?.chapters.Sum(c => c?.GetNumStages() ?? 0) ?? 0;

    /// <summary>
    /// Raises the highest unlocked level to <paramref name="n"/> (nothing when it is not higher). Every level from the
    /// old highest through n gets 3 best stars: an existing record keeps its scores and counts, a missing one is made.
    /// A level beyond the authored ones is refused (logged) and the raise stops at the last authored level: a huge n
    /// would otherwise write a record for every level up to it.
    /// </summary>
    public void SetHighestUnlockedLevelIndex(int n)
    {
        int lastAuthored = GetAuthoredLevelCount() - 1;
        if (n > lastAuthored)
        {
            QRXLogger.LogError($"SetHighestUnlockedLevelIndex: level {n} is refused; the game has {lastAuthored + 1} levels, so it unlocks at most level {lastAuthored}.");
            n = lastAuthored;
        }
        if (n <= highestUnlockedLevelIndex) return;
        for (int level = Math.Max(0, highestUnlockedLevelIndex); level <= n; level++)
        {
            var record = playerProgress.GetProgressData(level);
            if (record is null)
            {
                record = new VTLStageProgressData();
                playerProgress.AddProgressData(level, record);
            }
            record.InjectMaxStars();
        }
        highestUnlockedLevelIndex = n;
    }

    /// <summary>Writes the state as the earlier storage place of the stage in progress (read first at the next load).</summary>
    public static void SetDebugStageState(StageState state) =>
        EngineRuntime.Current.Preferences.SetString(CURR_STAGE_STATE_KEY, StageStateJson.Serialize(state));

    // ----- the manager operations -----

    public virtual void DoUpdate(QRXTimeVals argTimeVals) => screenController?.DoUpdate(argTimeVals);

    public virtual void SaveMyData(QRXIStorageWriter argWriter)
    {
        argWriter.SetBool(GAME_IN_PROGRESS_KEY, isGameInProgress);
        argWriter.SetBool(HAS_SEEN_NOTIFICATION_PROMPT_KEY, hasSeenAndroidNotificationPrompt);
        argWriter.SetInt(LEVEL_INDEX_KEY, levelIndex);
        argWriter.SetInt(CURR_CHAPTER_INDEX_KEY, currentChapterIndex);
        argWriter.SetInt(HIGHEST_LEVEL_INDEX_KEY, highestUnlockedLevelIndex);
        argWriter.SetInt(CURRENT_REPLAY_COUNT_KEY, currentReplayCount);
        argWriter.SetFloat(CURR_GAME_ELAPSED_TIME_KEY, gameplayTimer.time);
        score.SaveMyData(argWriter);
        VTLProgressionManager.gameInstance?.SaveMyData(argWriter);
        argWriter.SetInt(TOTAL_SHOTS_TAKEN_KEY, totalShotsTaken);
        argWriter.SetInt(TOTAL_BRICKS_BROKEN_KEY, totalBricksBroken);
        playerProgress.SaveMyData(argWriter);
        diamondWallet.SaveMyData(argWriter);
        SaveNewBrickTutorials(argWriter);
        QRXSeam<IBallCollection>.instance?.SaveMyData(argWriter);
        (QRXSeam<IRestoreLinks>.instance as QRXISaveable)?.SaveMyData(argWriter); // the diamond restores already paid
        // A stage won or lost is over: its snapshot is not kept (the outcome is saved before the end animation plays).
        if (isGameInProgress && VTLGameEngine.HaveStageInProgress())
        {
            VTLGameEngine.UpdateStageState();
            // The snapshot taken before the last volley, not the live state.
            if (VTLGameEngine.LastSerializedStageState is { Length: > 0 } snapshot) argWriter.SetString(CURR_STAGE_STATE_KEY, snapshot);
        }
    }

    public virtual void LoadMyData(QRXIStorageReader argReader)
    {
        levelIndex = ReadInRange(argReader, LEVEL_INDEX_KEY, MAX_LEVEL_INDEX);
        currentChapterIndex = ReadInRange(argReader, CURR_CHAPTER_INDEX_KEY, MAX_LEVEL_INDEX / STAGES_PER_CHAPTER);
        totalShotsTaken = ReadInRange(argReader, TOTAL_SHOTS_TAKEN_KEY, int.MaxValue);
        totalBricksBroken = ReadInRange(argReader, TOTAL_BRICKS_BROKEN_KEY, int.MaxValue);
        isGameInProgress = argReader.GetBool(GAME_IN_PROGRESS_KEY, false);
        hasSeenAndroidNotificationPrompt = argReader.GetBool(HAS_SEEN_NOTIFICATION_PROMPT_KEY, false);
        currentReplayCount = ReadInRange(argReader, CURRENT_REPLAY_COUNT_KEY, int.MaxValue);
        highestUnlockedLevelIndex = ReadInRange(argReader, HIGHEST_LEVEL_INDEX_KEY, MAX_LEVEL_INDEX);

        playerProgress = new VTLPlayerProgress();
        playerProgress.LoadMyData(argReader);
        diamondWallet = new BrickDiamondWallet();
        diamondWallet.LoadMyData(argReader);
        VTLProgressionManager.gameInstance?.LoadMyData(argReader);
        LoadNewBrickTutorials(argReader);
        QRXSeam<IBallCollection>.instance?.LoadMyData(argReader);
        (QRXSeam<IRestoreLinks>.instance as QRXISaveable)?.LoadMyData(argReader);

        LoadStageInProgress(argReader);

        score = new VTLScore(scoringParameters ??= VTLScoringParameters.LoadDefault());
        score.LoadMyData(argReader);
        RegisterWithPlayfield();
    }

    private static int ReadInRange(QRXIStorageReader argReader, string key, int max)
        => argReader.GetIntInRange(nameof(VTLGameLogic), key, 0, 0, max);

    protected override void Awake()
    {
        base.Awake();
        if (instance == this) RegisterWithPlayfield();
    }

    /// <summary>The play field and the stage read the running score, the chapter and the gameplay configuration from here, and the settings, advertising and analytics through the stage environment.</summary>
    private void RegisterWithPlayfield()
    {
        VTLGameEngine.Score = score;
        QRXSeam<IPlayfieldScore>.instance = score;
        QRXSeam<IPlayfieldGameLogic>.instance = this;
        QRXSeam<IStageGameLogic>.instance = this;
        QRXSeam<IStageShotScore>.instance = score;
        QRXSeam<IGameplayScreenGameLogic>.instance = this;
        QRXSeam<IStageEnvironment>.instance ??= new VTLStageEnvironment();
        VTLPlayfieldSounds.Register();
    }

    // ----- what the gameplay screen asks -----

    int IGameplayScreenGameLogic.currentLevelIndex => levelIndex;
    int IGameplayScreenGameLogic.GetNumWins(int argLevelIndex) => playerProgress.GetProgressData(argLevelIndex)?.numWins ?? 0;
    IStageTutorials IGameplayScreenGameLogic.stageTutorials => newBrickPopupManager;
    void IGameplayScreenGameLogic.RefreshCurrencyDisplay() => diamondWallet.RefreshCurrencyDisplay();

    /// <summary>The ball skin in play; the stage's default ball until the ball collection supplies one.</summary>
    public Ball2D? currentBallTemplate => QRXSeam<IBallCollection>.instance?.SelectedBallTemplate;

    /// <summary>Ends a running try-ball demo (the ball collection supplies it).</summary>
    public void EndTryBallDemo() => QRXSeam<IBallCollection>.instance?.EndTryBallDemo();

    /// <summary>
    /// The stage in progress: the earlier place (the engine's preferences) first, whose presence marks the stage in
    /// progress and which is deleted once used; else the saved key when the stage is marked in progress. Afterwards
    /// the stage is in progress only when a current stage state exists.
    /// </summary>
    private void LoadStageInProgress(QRXIStorageReader argReader)
    {
        var prefs = EngineRuntime.Current.Preferences;
        string json = prefs.GetString(CURR_STAGE_STATE_KEY, "");
        if (json.Length > 0)
        {
            isGameInProgress = true;
            prefs.DeleteKey(CURR_STAGE_STATE_KEY);
        }
        else if (!isGameInProgress) return;
        else json = argReader.GetString(CURR_STAGE_STATE_KEY, "");

        if (json.Length == 0)
        {
            isGameInProgress = false;
            return;
        }
        StageState? state = StageStateJson.TryDeserialize(json, STAGE_STATE_JSON_ERROR);
        if (state is null)
        {
            isGameInProgress = false;
            prefs.DeleteKey(CURR_STAGE_STATE_KEY);
            return;
        }
        // The loaded text stays the snapshot a save writes until the stage takes its own: a quit in the first
        // frames after resuming must not save the stage as in progress without it.
        VTLGameEngine.InitWithStageState(state, json);
        float elapsed = argReader.GetFloat(CURR_GAME_ELAPSED_TIME_KEY, 0f);
        if (!float.IsFinite(elapsed) || elapsed < 0f)
        {
            QRXLogger.LogError($"VTLGameLogic - the saved \"{CURR_GAME_ELAPSED_TIME_KEY}\" is {elapsed.ToString(CultureInfo.InvariantCulture)}; the stage's clock starts at 0.");
            elapsed = 0f;
        }
        gameplayTimer = NewGameplayTimer(elapsed);
        gameplayTimer.Start();
    }

    /// <summary>Chooses the first screen: the resumed stage, the stage-select screen of a returning player, or level 0 for a new one.</summary>
    public virtual void DoFirstUpdate()
    {
        // A first update that threw later on runs again from its start: the screens are set up and the first screen
        // (with the deal of a new player's first level) chosen once, or a second stage controller would play beside
        // the first and the screens' set-up would hide the screen chosen.
        if (!firstScreenChosen)
        {
            StartScreens();
            ChooseFirstScreen();
        }
        QRXSeam<IRestoreLinks>.instance?.ApplyParkedRestoreLinks();
        hasBeenInitialized = true;
    }

    [NonSerialized] private bool firstScreenChosen, screensStarted;

    /// <summary>
    /// Whether the first screen will be a select screen whose set-up waits for its first use
    /// (<see cref="VTLScreenController.selectScreensOnFirstUse"/>): a returning player's stage list. A start may then
    /// run the first update's parts in frames of their own: <see cref="StartScreens"/>, <see cref="PrepareFirstScreen"/>
    /// until it is done, then <see cref="DoFirstUpdate"/> for the rest.
    /// </summary>
    public bool FirstScreenNeedsPreparing =>
        !firstScreenChosen && screenController is { selectScreensOnFirstUse: true } screens && !isGameInProgress
        && (levelIndex != 0 || highestUnlockedLevelIndex != 0) && (!screensStarted || screens.IsWaitingForSetUp(screens.stageSelectScreen));

    /// <summary>The first update's check of the levels and the screens' own first updates (once; the saves read before).</summary>
    public void StartScreens()
    {
        if (screensStarted) return;
        CheckLevelsAtStart();
        SelectChapter(highestUnlockedLevelIndex / STAGES_PER_CHAPTER);
        screenController?.DoFirstUpdate();
        screensStarted = true;
    }

    /// <summary>
    /// A part of the first screen's preparation when it is to be the stage-select screen: the chapter's stages read,
    /// then the screen set up. True when it did one (call it again in a later frame), false when nothing is left.
    /// </summary>
    public bool PrepareFirstScreen()
    {
        StartScreens();
        if (!FirstScreenNeedsPreparing) return false;
        bool read = false;
        if (currentChapter is { } chapter)
            for (int i = 0; i < chapter.GetNumStages(); i++)
            {
                if (chapter.IsStageRead(i)) continue;
                chapter.GetStage(i);
                read = true;
            }
        if (!read) screenController!.SetUpSelectScreen(screenController.stageSelectScreen);
        return true;
    }

    /// <summary>
    /// The start-up check of the levels' content: a gameplay configuration that cannot be loaded, or stages of it
    /// that cannot (each already logged with its file's problem when read), are named in one logged error before
    /// the first screen; those levels are never dealt. When the stages' files are read on first use
    /// (<see cref="PlayfieldContent.ReadsStagesOnFirstUse"/>) the stages are named by <see cref="CheckStages"/> once
    /// the start has read them all after its first screen.
    /// </summary>
    private void CheckLevelsAtStart()
    {
        if (GetGameplayConfig()?.Chapters is null)
        {
            QRXLogger.LogError("VTLGameLogic - the gameplay configuration could not be loaded; no level can be played.");
            return;
        }
        if (PlayfieldContent.Current is not { ReadsStagesOnFirstUse: true }) CheckStages();
    }

    /// <summary>Names the configuration's stages that cannot be played (reading any not read yet) in one logged error.</summary>
    public void CheckStages()
    {
        if (GetGameplayConfig()?.Chapters is not { } collection) return;
        var unplayable = new List<string>();
        int stages = 0;
        foreach (var chapter in collection.chapters)
        {
            if (chapter is null) continue;
            for (int i = 0; i < chapter.GetNumStages(); i++, stages++)
                if (chapter.GetStage(i) is { IsPlayable: false } stage) unplayable.Add($"{stage.name} ({chapter.name}, stage {i + 1})");
        }
        if (unplayable.Count > 0)
            QRXLogger.LogError($"VTLGameLogic - {unplayable.Count} of {stages} stages cannot be played, and their levels are not dealt: {string.Join(", ", unplayable)}.");
    }

    /// <summary>The stage in progress, the stage-select screen for a player who has played, or level 0 dealt for a new one.</summary>
    private void ChooseFirstScreen()
    {
        var analytics = GameShellNeighbours.Analytics;
        if (isGameInProgress)
        {
            if (!VTLGameEngine.HaveStageInProgress()) throw new InvalidOperationException(IN_PROGRESS_WITHOUT_STAGE_ERROR);
            SelectChapter(levelIndex / STAGES_PER_CHAPTER);
            screenController?.OnGameResumed();
            analytics?.InitialScene(true);
        }
        else if (levelIndex != 0 || highestUnlockedLevelIndex != 0)
        {
            screenController?.TransitionToStageSelectScreen(false, null);
            analytics?.InitialScene(false);
            var ui = GameShellNeighbours.UI;
            if (ui is { levelStartScreenShouldShowOnStartup: true }) ui.ShowLevelSelectPopup(ui.levelStartScreenOnStartupLevelIndex);
        }
        else if (!IsLevelPlayable(0))
        {
            // A new player's first level that cannot be loaded: the stage-select screen, and the player is told.
            screenController?.TransitionToStageSelectScreen(false, null);
            analytics?.InitialScene(false);
            RefuseUnplayableLevel(0);
        }
        else
        {
            screenController?.TransitionToGameplayScreen(false, null);
            analytics?.InitialScene(true);
            var parameters = new VTLStageStartParameters { startPoint = StageStartPoint.StageSelect, selectedBoosts = new List<VTLBoostConfigurationBase>() };
            ResetDataForNewGame();
            OnGameDealt();
            // After the deal, as every other start: the event reads the new stage's state.
            analytics?.StageStarted(parameters);
        }
        firstScreenChosen = true;
    }
}

/// <summary>Text keys of the game flow: the localisation's text, else (no table holds it) the key itself.</summary>
public static class GameShellText
{
    /// <summary>A lookup that replaces the localisation's (tests).</summary>
    public static Func<string, string>? lookup;

    public static string Get(string key) => lookup?.Invoke(key) ?? QRXLocalizationNeighbour.Get(key);

    public static string Format(string key, params object[] args)
    {
        string text = Get(key);
        if (text == key) return key + " " + string.Join(" ", args.Select(a => Convert.ToString(a, CultureInfo.InvariantCulture)));
        try { return string.Format(CultureInfo.CurrentCulture, text, args); }
        catch (FormatException) { return text; }
    }
}
