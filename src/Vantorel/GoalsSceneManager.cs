/*
 * Supplies a fixed library of six sample goals to the goals logic inherited from HNZGoalsManager.
 * Awake fills the library, then the scene driver loads storage, updates the manager each frame and
 * feeds it triggers for simulated wins. No real deal is ever started here, so the game-related
 * overrides return constants or do nothing, and badge changes go back to the driver.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Goals;
using Vantorel.SagaMap;
using Vantorel.Services;
using Vantorel.Standard;
using HNZDealDescription = Vantorel.SagaMap.HNZDealDescription;

namespace Vantorel;

/// <summary>The sample goals manager of the developer scene Goals (the game has none): two goals of each difficulty, each met by cleared stages.</summary>
public sealed class GoalsSceneManager : HNZGoalsManager
{
    /// <summary>
    /// Set by the driver at the start of its first update, before it loads data; while null, badge
    /// changes are dropped.
    /// </summary>
    public GoalsSceneDriver? driver;

    protected override void Awake()
    {
        // Assigned before base.Awake so the base start-up already finds the library; the constant
        // seed makes the random sequence repeat between runs.
        _goalLibrary = new HNZGoalLibrary
        {
            _allGoals = new HNZGoal?[]
            {
                Sample("ClearOne", 1, GoalDifficulty.Easy, 1, 50, LocKey.HNZ_DEAL_OBJECTIVE_WIN_DEAL),
                Sample("ClearTwo", 2, GoalDifficulty.Easy, 2, 60, LocKey.VTL_GOALS_SAMPLE_CLEAR_STAGES),
                Sample("ClearThree", 11, GoalDifficulty.Medium, 3, 100, LocKey.VTL_GOALS_SAMPLE_CLEAR_STAGES),
                Sample("ClearFour", 12, GoalDifficulty.Medium, 4, 120, LocKey.VTL_GOALS_SAMPLE_CLEAR_STAGES),
                Sample("ClearFive", 21, GoalDifficulty.Hard, 5, 200, LocKey.VTL_GOALS_SAMPLE_CLEAR_STAGES),
                Sample("ClearSix", 22, GoalDifficulty.Hard, 6, 240, LocKey.VTL_GOALS_SAMPLE_CLEAR_STAGES),
            },
            random = new Random(3),
        };
        base.Awake();
    }

    /// <summary>
    /// The stages argument becomes the right-hand side of a greater-than-or-equal test: with 3, a
    /// count of 2 fails and 3 or more passes.
    /// </summary>
    public static HNZGoal Sample(string name, int id, GoalDifficulty difficulty, int stages, int xp, LocKey text) => new()
    {
        name = name, goalID = id, difficulty = difficulty, xpAwarded = xp, showProgressBar = true,
        displayFormatString = new LocString(text),
        stats = { new HNZGoalStatWinCount { isProgressive = true, backingLogicalOp = new QRXLogicOperatorInt { logicOp = LogicalOperators.GreaterThanOrEqual, storedRhs = stages } } },
    };

    protected override int[] GetNotificationRequestCodes() => new[] { 61, 62, 63, 64, 65 };
    public override bool IsCurrentGameValidForDealDescription(HNZDealDescription? description) => false;
    public override void DealGameForDealDescription(HNZDealDescription? description) { }
    public override bool IsGameInProgress() => false;
    public override void SetGoalsButtonBadged(bool badged) => driver?.SetBadge(badged);
    /// <summary>
    /// Constant, so wins simulated by the driver do not raise it.
    /// </summary>
    public override int GetNumberOfGamesWon() => 10;
    // The scene's interface shows no message boxes, so the reminder prompt is left out (its step then passes at once).
    public override HNZDailyGoalsNotificationPrompt? CreateDailyGoalsNotificationPromptObject() => null;
}
