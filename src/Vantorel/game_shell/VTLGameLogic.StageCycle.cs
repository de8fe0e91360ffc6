using Vantorel.Core;
using Vantorel.Game.Playfield;
using Vantorel.Game.Progress;
using Vantorel.Services;
using Vantorel.UI;

namespace Vantorel.Game.Shell;

// The stage cycle: deal, the stage-ready hooks, failing and continuing, abandon, loss, replay, the record of a
// finished stage, win and chapter win, the forced rating prompt and the next stage after a win.
public partial class VTLGameLogic
{
    public const string QUIT_TYPE_SAGA_MAP = "SagaMap";
    public const string QUIT_TYPE_REPLAY = "Replay";
    public const int STAR_METER_DIAMONDS_PER_GOAL = 10;

    /// <summary>
    /// Deals a level: replay count, highest level, parameters, fresh per-stage data, then the stage itself. A level
    /// whose stage could not be loaded is not dealt (<see cref="RefuseUnplayableLevel"/>); the result says whether it was.
    /// </summary>
    public bool DealGame(int argLevelIndex, VTLStageStartParameters? parameters)
    {
        if (!IsLevelPlayable(argLevelIndex))
        {
            RefuseUnplayableLevel(argLevelIndex);
            return false;
        }
        mostRecentStageResults = null;
        currentReplayCount = argLevelIndex == levelIndex ? currentReplayCount + 1 : 0;
        levelIndex = argLevelIndex;
        if (highestUnlockedLevelIndex < argLevelIndex) highestUnlockedLevelIndex = argLevelIndex;
        stageStartParameters = parameters;
        ResetDataForNewGame();
        OnGameDealt();
        GameShellNeighbours.Analytics?.StageStarted(parameters ?? new VTLStageStartParameters());
        return true;
    }

    /// <summary>Whether the level's stage was loaded from its content (a level without one is never dealt).</summary>
    public bool IsLevelPlayable(int argLevelIndex) => GetStageFromLevelIndex(argLevelIndex) is { IsPlayable: true };

    /// <summary>
    /// A level whose stage could not be loaded: it is neither dealt nor recorded. The reason is logged, the player is
    /// told, and the stage-select screen is shown (or stays).
    /// </summary>
    public void RefuseUnplayableLevel(int argLevelIndex)
    {
        string why = GetStageFromLevelIndex(argLevelIndex)?.LoadProblem ?? "there is no stage for it (the gameplay configuration or its chapter could not be loaded)";
        if (refusedLevels.Add(argLevelIndex)) QRXLogger.LogError($"VTLGameLogic - level {argLevelIndex} cannot be played and is not dealt: {why}");
        GameShellNeighbours.UI?.DismissAllPreStagePopups();
        ShowStageUnavailableMessage();
        if (isGameInProgress) return; // a stage still running (never the refused one) stays as it is
        screenController?.DestroyGameplayStage();
        screenController?.TransitionToStageSelectScreen(true, null);
    }

    /// <summary>Levels refused so far (each is logged once; the player is told every time).</summary>
    [NonSerialized] private readonly HashSet<int> refusedLevels = new();

    /// <summary>The box that tells the player the level cannot be played (a blue Close button).</summary>
    private static void ShowStageUnavailableMessage() => QRXUIManager.instance?.ShowMessageBox(new QRXMessageBoxConfig
    {
        headerText = LocKey.VTL_STAGE_UNAVAILABLE_TITLE,
        bodyText = LocKey.VTL_STAGE_UNAVAILABLE_BODY,
        button1Text = LocKey.HNZ_CLOSE,
        button1Color = new Vantorel.Engine.Color(0f, 0f, 1f, 1f),
    });

    /// <summary>The current level again, counters unchanged.</summary>
    public void DealGame()
    {
        ResetDataForNewGame();
        OnGameDealt();
    }

    public void SetStageStartParameters(VTLStageStartParameters? parameters) => stageStartParameters = parameters;

    public void ResetReplayCount() => currentReplayCount = 0;

    public void ResetDataForNewGame()
    {
        score.SetupForNewGame();
        diamondWallet.SetupForNewGame();
    }

    public void OnGameDealt()
    {
        isGameInProgress = true;
        gameplayTimer.Stop();
        gameplayTimer = NewGameplayTimer(0f);
        gameplayTimer.Start();
        playerProgress.IncrementStagesDealt();
        screenController?.OnNewGameDealt(OnDealTransitionComplete);
    }

    /// <summary>The deal transition has finished; nothing follows (every ball is owned, so no ball offer shows).</summary>
    public void OnDealTransitionComplete() { }

    /// <summary>Stage-ready hook: hands the selected boosts to the stage.</summary>
    public void ApplyStageStartParameters()
    {
        var parameters = stageStartParameters;
        if (parameters?.selectedBoosts is not { } boosts) return;
        var stage = GameShellNeighbours.Stage;
        foreach (var boost in boosts)
        {
            if (boost is null) continue;
            if (boost.boostType == BoostType.RVExtraBalls && VTLGameEngine.CurrentStageState is { } state)
                state.rvBallsCount = parameters.extraBallsMinigameResult;
            stage?.AddBoost(boost);
            GameShellNeighbours.Boosts?.OnGameStart(boost);
        }
    }

    /// <summary>Stage-ready hook: starts the boost sequence when boosts were chosen; the parameters are spent either way.</summary>
    public void TryStartBoostSequence()
    {
        var parameters = stageStartParameters;
        if (parameters is null) return;
        if (parameters.selectedBoosts is { Count: > 0 } && GameShellNeighbours.Stage is { } stage)
        {
            stage.AwardBoosts();
            stage.StartBoostSequence();
        }
        stageStartParameters = null;
    }

    /// <summary>The continue offer is being shown.</summary>
    public void OnGameFailing() => isGameInProgress = false;

    /// <summary>A continue has begun.</summary>
    public void OnGameContinued() => isGameInProgress = true;

    /// <summary>Leaves a running stage for the stage-select screen (nothing without a stage in progress).</summary>
    public void AbandonGame()
    {
        if (!isGameInProgress) return;
        OnGameLost(true);
        GameShellNeighbours.UI?.DismissAllPreStagePopups();
        if (GameShellNeighbours.Stage is { } stage)
        {
            stage.CancelWarnLine();
            stage.CancelWinSequence();
        }
        screenController?.PerformGameLostTransition();
    }

    public void OnGameLost(bool wasAbandoned) => OnGameLost(wasAbandoned, true);

    /// <param name="reportStageEnd">False when the caller has reported the stage's end itself (the pause menu's replay).</param>
    public void OnGameLost(bool wasAbandoned, bool reportStageEnd)
    {
        isGameInProgress = false;
        gameplayTimer.Stop();
        GameShellNeighbours.UI?.DismissSettingsMenu();
        var analytics = reportStageEnd ? GameShellNeighbours.Analytics : null;
        if (wasAbandoned)
        {
            analytics?.StageQuit(QUIT_TYPE_SAGA_MAP);
            GameShellNeighbours.Powerups?.ResetPowerupAfterStage();
        }
        else analytics?.StageFailed();
        analytics?.StageCompleted();
    }

    /// <summary>
    /// Deals the current level again at once, with every boost whose unlimited window runs. With
    /// <paramref name="stageEndReported"/> the abandoned stage's quit and completion events are left to the caller,
    /// which has reported them (so a replay from the pause menu counts the stage's end once).
    /// </summary>
    public void ReplayGame(bool stageEndReported = false)
    {
        var startPoint = StageStartPoint.RetryStageFailPrompt;
        if (isGameInProgress)
        {
            OnGameLost(true, !stageEndReported);
            if (GameShellNeighbours.Stage is { } running)
            {
                running.CancelWarnLine();
                running.CancelWinSequence();
            }
            screenController?.DestroyGameplayStage();
            startPoint = StageStartPoint.RetryStagePausePopup;
        }
        GameShellNeighbours.Powerups?.ResetPowerupAfterStage();
        var selected = new List<VTLBoostConfigurationBase>();
        if (GameShellNeighbours.Boosts is { } boosts)
            foreach (var boost in boosts.GetAllConfigurations())
                if (boost is not null && boosts.IsUnlimitedBoost(boost)) selected.Add(boost);
        if (!DealGame(levelIndex, new VTLStageStartParameters { startPoint = startPoint, selectedBoosts = selected })) return;
        if (GameShellNeighbours.Stage is { } stage)
        {
            stage.RegisterOnReadyListener(ApplyStageStartParameters);
            stage.RegisterOnReadyListener(TryStartBoostSequence);
        }
    }

    /// <summary>
    /// Records a finished stage: its record, the experience, a level-up reward, the star meter and the found
    /// diamonds, then the win or the loss, then a save that does not wait for the save spacing, so that a result
    /// is never lost to a stop right after it.
    /// </summary>
    public void RecordGame(bool win)
    {
        var record = playerProgress.GetProgressData(levelIndex) ?? new VTLStageProgressData();
        var results = new StageResults
        {
            win = win,
            score = score.currentTotalScore,
            starsEarned = win ? score.GetCurrentStarCount() : 0,
            previousStarRecord = record.highestStarsEarned,
            diamondsFound = VTLGameEngine.CurrentStageState?.foundDiamonds ?? 0,
        };
        mostRecentStageResults = results;
        record.UpdateData(results);
        playerProgress.AddProgressData(levelIndex, record);

        score.RecordXP(win);
        var progression = VTLProgressionManager.gameInstance;
        int level = progression?.currentLevel ?? 1;
        bool levelUp = progression?.WillLevelUp() ?? false;

        diamondWallet.ResultsScreenTransactions.Clear();
        if (levelUp) progression?.GetReward(level)?.Claim(BonusRewardSource.LevelUpReward, 1);

        int current = GetNumStarsForCurrentChapter();
        int prior = current - Math.Max(0, results.starsEarned - results.previousStarRecord);
        int goal = ChapterProgressMeter.GetPassedChapterProgressGoal(prior, current);
        if (goal > 0)
        {
            int amount = STAR_METER_DIAMONDS_PER_GOAL * goal;
            diamondWallet.AddRewardedDiamonds(amount, DiamondRewardSource.StarMeter, true);
            diamondWallet.ResultsScreenTransactions.Add(amount);
        }
        diamondWallet.AddRewardedDiamonds(results.diamondsFound, DiamondRewardSource.StageCompletion, true);
        diamondWallet.ResultsScreenTransactions.Add(results.diamondsFound);

        if (win) OnGameWon();
        else OnGameLost(false);

        QRXAppManager.instance?.SaveApplicationState(true, false, true);
    }

    public void OnGameWon()
    {
        isGameInProgress = false;
        gameplayTimer.Stop();
        GameShellNeighbours.UI?.DismissSettingsMenu();
        if (levelIndex % STAGES_PER_CHAPTER == STAGES_PER_CHAPTER - 1) WinChapter();
        var analytics = GameShellNeighbours.Analytics;
        analytics?.StageWon();
        analytics?.StageCompleted();
        analytics?.LogMilestoneEventIfEligible(levelIndex);
        highestUnlockedLevelIndex = Math.Max(highestUnlockedLevelIndex, levelIndex + 1);
        GameShellNeighbours.Powerups?.ResetPowerupAfterStage();
        GameShellNeighbours.AppRater?.PrepareRaterIfNeeded();
    }

    /// <summary>The chapter's tenth stage won: the next chapter unlocks, unless it was unlocked before.</summary>
    public void WinChapter()
    {
        if (highestUnlockedLevelIndex / STAGES_PER_CHAPTER >= currentChapterIndex + 1) return;
        GameShellNeighbours.Analytics?.ChapterCompleted();
        recentlyUnlockedChapterIndex = currentChapterIndex + 1;
    }

    /// <summary>Whether the rating prompt is forced now: never once answered or declined for good.</summary>
    public bool ShouldForceAppRater()
    {
        var rater = GameShellNeighbours.AppRater;
        if (rater is not null && (rater.rated || rater.dontShowAgain)) return false;
        return forceAppRaterLevelIndexes.Contains(highestUnlockedLevelIndex);
    }

    /// <summary>
    /// Deals the next level on the gameplay screen and opens its level-start popup. A stage still on the field (the
    /// results popup opened over it, as its preview does) goes first, as in <see cref="ContinuousFTUEGameplay"/>: it
    /// was kept beside the new one, two launch balls and two ball counts.
    /// </summary>
    public void ContinuousChapterGameplay()
    {
        SelectChapter((levelIndex + 1) / STAGES_PER_CHAPTER);
        screenController?.DestroyGameplayStage();
        if (!DealGame(levelIndex + 1, NextStageParameters())) return;
        screenController?.TransitionToGameplayScreen(true, null);
        GameShellNeighbours.UI?.ShowLevelSelectPopup(levelIndex);
    }

    /// <summary>Deals the next level on the gameplay screen without the popup.</summary>
    public void ContinuousFTUEGameplay()
    {
        SelectChapter((levelIndex + 1) / STAGES_PER_CHAPTER);
        screenController?.DestroyGameplayStage();
        if (!DealGame(levelIndex + 1, NextStageParameters())) return;
        screenController?.TransitionToGameplayScreen(true, null);
    }

    private static VTLStageStartParameters NextStageParameters() =>
        new() { startPoint = StageStartPoint.StageSelect, selectedBoosts = new List<VTLBoostConfigurationBase>() };

    public void OnShotTaken() => totalShotsTaken++;

    public void OnBrickBroken() => totalBricksBroken++;

    /// <summary>Does nothing (the pause and settings menus pass "Replay").</summary>
    public void SendPlayData(string result) { }
}
