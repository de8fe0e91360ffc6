using Vantorel.Engine;

namespace Vantorel.Game.Playfield;

/// <summary>The stage score as the stage state keeps it for an undo (the running score implements it).</summary>
public interface IStageScore
{
    int _GetCurrentTotalScore();
    void _SetCurrentTotalScore(int score);
}

/// <summary>
/// The single holder of the stage in progress: the current state, the last one made current, the snapshot taken
/// before each volley, and the one undo level built from it. It answers the volley cycle's questions about the state.
/// </summary>
public static class VTLGameEngine
{
    /// <summary>The stage in progress of one world.</summary>
    private sealed class State
    {
        public StageState? current, stale;
        public string? lastSerialized, oneUndoLevel, undoPending;
        public IStageScore? score;
    }

    /// <summary>Each world has its own stage in progress; a new world starts with none.</summary>
    private static readonly RuntimeLocal<State> world = new(() => new State());

    private static State W => world.Value;

    public static StageState? CurrentStageState { get => W.current; private set => W.current = value; }
    public static string? LastSerializedStageState { get => W.lastSerialized; private set => W.lastSerialized = value; }
    public static string? OneUndoLevel { get => W.oneUndoLevel; private set => W.oneUndoLevel = value; }
    public static string? UndoPending { get => W.undoPending; private set => W.undoPending = value; }
    private static StageState? staleStageState { get => W.stale; set => W.stale = value; }

    /// <summary>The running score of the current world; none outside a game (a score left by an ended world is not seen).</summary>
    public static IStageScore? Score
    {
        get => W.score is EngineObject o && !EngineObject.IsAlive(o) ? null : W.score;
        set => W.score = value;
    }

    public static void InitWithStageState(StageState state)
    {
        CurrentStageState = state;
        staleStageState = state;
        PerformSavegameSanityChecks();
    }

    /// <summary>A state read from a saved snapshot: the snapshot is the one a save writes until the stage serializes its own.</summary>
    public static void InitWithStageState(StageState state, string snapshot)
    {
        InitWithStageState(state);
        LastSerializedStageState = snapshot;
    }

    public static bool HaveStageInProgress() => CurrentStageState is not null;

    public static StageState? GetFreshestStageState() => CurrentStageState ?? staleStageState;

    public static void PerformSavegameSanityChecks()
    {
        if (CurrentStageState is { RuntimeBallCount: <= 0 } s) s.RuntimeBallCount = 1;
    }

    public static void UpdateStageState()
    {
        CurrentStageState?.PrepareToBeSaved();
        PerformSavegameSanityChecks();
    }

    public static void SerializeCurrentStageState()
    {
        if (CurrentStageState is null) return;
        LastSerializedStageState = StageStateJson.Serialize(CurrentStageState);
        OneUndoLevel = LastSerializedStageState;
    }

    public static void UpdateAndSaveState()
    {
        UpdateStageState();
        SerializeCurrentStageState();
    }

    public static void ActivateUndo() => UndoPending = OneUndoLevel;

    public static bool IsUndoPending() => UndoPending is not null;

    /// <summary>
    /// Applies a pending undo: the snapshot becomes the current state with one more undo counted and the score of
    /// that moment. A snapshot that cannot be read is logged and dropped, and the current state stays. Either way
    /// the undo level and the pending undo are cleared.
    /// </summary>
    public static void ApplyAndConsumeUndo()
    {
        try
        {
            if (UndoPending is null) return;
            if (StageStateJson.TryDeserialize(UndoPending, "The undo snapshot could not be read; the undo was dropped and the stage goes on") is not { } restored)
                return;
            InitWithStageState(restored);
            restored.undosUsed++;
            Score?._SetCurrentTotalScore(restored.scoreOnlyForUndoPurposes);
        }
        finally
        {
            OneUndoLevel = null;
            UndoPending = null;
        }
    }

    public static void FinishGameplay()
    {
        staleStageState = CurrentStageState;
        CurrentStageState = null;
    }

    /// <summary>True when a stage is in progress and the y lies below its grid's appearance line.</summary>
    public static bool IsVisible(VTLVector2 position) =>
        CurrentStageState is { } s && position.y < s.GetGrid().GetAppearanceLine();

    public static bool AllVisibleBricksDestroyed()
    {
        if (CurrentStageState is null) return true;
        foreach (var b in CurrentStageState.Layout.AllBricks)
        {
            if (b is null || b.IsDoomed() || b.BrickViz is null) continue;
            if (b.BrickViz.implication == PresenceImplication.DOES_NOT_KEEP_GAME_GOING) continue;
            if (IsVisible(b.Position) && b.Health > 0) return false;
        }
        return true;
    }

    /// <summary>Standard and power-up bricks with hit points (the header counts them at every brick broken: a loop, no
    /// query allocated).</summary>
    public static int GetRemainingBrickCount()
    {
        if (CurrentStageState is not { } state) return 0;
        int count = 0;
        foreach (var b in state.Layout.AllBricks)
            if (b is not null && b.Health > 0 && b.GetBrickType() is BrickType.Standard or BrickType.Powerup) count++;
        return count;
    }

    /// <summary>Distinct hidden rows (y truncated toward zero) holding a brick with hit points (gathered in a rented
    /// list, sorted, counted: nothing allocated at every brick broken).</summary>
    public static int GetRemainingLinesCount()
    {
        if (CurrentStageState is not { } state) return 0;
        var rows = ListPool<int>.Rent();
        try
        {
            foreach (var b in state.Layout.AllBricks)
                if (b is not null && b.Health > 0 && !IsVisible(b.Position)) rows.Add((int)b.Position.y);
            rows.Sort();
            int count = 0;
            for (int i = 0; i < rows.Count; i++)
                if (i == 0 || rows[i] != rows[i - 1]) count++;
            return count;
        }
        finally { ListPool<int>.Return(rows); }
    }

    /// <summary>Adds balls to the next volleys, up to the most a volley of the stage's grid may throw.</summary>
    public static void AddExtraBalls(int collectedBalls)
    {
        if (CurrentStageState is not { } s) return;
        s.RuntimeBallCount = (int)Math.Min((long)s.RuntimeBallCount + collectedBalls, StageStateJson.MaxBalls(s.GetGrid()));
    }

    public static bool StageContainsBoost(BoostType boost) => CurrentStageState?.boostsUsed.Contains(boost) == true;

    /// <summary>True when no brick of the layout has a kind that keeps the game going (asked after pruning).</summary>
    public static bool HasGameBeenWon() =>
        CurrentStageState is null || !CurrentStageState.Layout.AllBricks.Any(b => b?.BrickViz?.implication == PresenceImplication.KEEP_GAME_GOING);
}
