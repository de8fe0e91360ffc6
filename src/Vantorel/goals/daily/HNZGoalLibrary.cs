using Vantorel.Core;
using Vantorel.SagaMap;
using Vantorel.Standard;

namespace Vantorel.Goals;

/// <summary>The starter goals: the first goals of each difficulty, given in order before random ones.</summary>
public class HNZStarterGoalLibrary
{
    public HNZGoal?[] easyGoals = Array.Empty<HNZGoal?>();
    public HNZGoal?[] mediumGoals = Array.Empty<HNZGoal?>();
    public HNZGoal?[] hardGoals = Array.Empty<HNZGoal?>();
}

/// <summary>
/// All goal templates, and the pick of a random one by weight among those a filter accepts. The random source is
/// seeded from the clock unless one is given (<see cref="random"/>, for reproducible picks).
/// </summary>
public class HNZGoalLibrary
{
    public HNZGoal?[] _allGoals = Array.Empty<HNZGoal?>();
    public HNZStarterGoalLibrary starterGoals = new();
    public Random? random;

    public HNZGoal?[] allGoals => _allGoals;

    /// <summary>A copy of a random template of the difficulty (or, for the fourth slot, of one that may fill it) the player may have now; none when no template is eligible.</summary>
    public HNZGoal? CreateRandomGoal(GoalDifficulty difficulty, int numGamesPlayed, uint playerExperience, List<int>? excludeGoalIDs, bool premium)
        => CreateRandomGoal(goal => !IsGoalExcluded(goal, excludeGoalIDs)
            && (premium ? CanBePremiumGoal(goal) : MatchesRequiredDifficulty(goal, difficulty))
            && AreAllAdditionalRequirementsMet(goal)
            && HasPlayedRequiredNumberOfGames(goal, numGamesPlayed)
            && HasRequiredXP(goal, playerExperience)
            && IsGoalValidForSettings(goal));

    public HNZGoal? CreateRandomGoal(Func<HNZGoal, bool> filter)
    {
        var candidates = new QRXWeightedList<HNZGoal>(GetGoalsForFilter(filter));
        var pick = random is null ? candidates.GetRandomItem((HNZGoal?)null) : candidates.GetRandomItem(random, null);
        if (pick is null)
        {
            QRXLogger.LogWarning("HNZGoalLibrary: no goal template passes the filter; no goal is made.");
            return null;
        }
        return CreateRuntimeGoalFromTemplate(pick);
    }

    /// <summary>The templates the filter accepts, in the library's order.</summary>
    public List<HNZGoal> GetGoalsForFilter(Func<HNZGoal, bool> filter) => _allGoals.OfType<HNZGoal>().Where(filter).ToList();

    public static bool IsGoalExcluded(HNZGoal goal, List<int>? excludeGoalIDs) => excludeGoalIDs?.Contains(goal.goalID) == true;
    public static bool AreAllAdditionalRequirementsMet(HNZGoal goal) => goal.stats.All(s => s?.RequirementsForAllowingGoalMet() != false);
    public static bool CanBePremiumGoal(HNZGoal goal) => goal.canBePremiumGoal;
    public static bool MatchesRequiredDifficulty(HNZGoal goal, GoalDifficulty difficulty) => goal.difficulty == difficulty;
    public static bool HasPlayedRequiredNumberOfGames(HNZGoal goal, int numGamesPlayed) => numGamesPlayed >= goal.gamesUntilAvailable;
    public static bool IsGoalValidForSettings(HNZGoal goal) => goal.IsGoalValidForSettings();

    /// <summary>A minimum below 0 or a maximum of 0 or less leaves the experience open; else it must lie in the window, both ends included.</summary>
    public static bool HasRequiredXP(HNZGoal goal, uint playerExperience)
        => goal.minExpRequired < 0 || goal.maxExpRequired <= 0
            || (playerExperience >= (uint)goal.minExpRequired && playerExperience <= (uint)goal.maxExpRequired);

    public static HNZGoal CreateRuntimeGoalFromTemplate(HNZGoal template) => HNZGoal.CreateRuntimeGoalFromTemplate(template);

    /// <summary>A copy of the first template of the name, looked for among all goals, then the easy, medium and hard starter goals.</summary>
    public HNZGoal? CreateGoalInstanceForName(string name)
    {
        foreach (var templates in new[] { _allGoals, starterGoals.easyGoals, starterGoals.mediumGoals, starterGoals.hardGoals })
            if (TryCreateGoalInstanceForMatchingTemplate(templates, name, out var goal)) return goal;
        return null;
    }

    public static bool TryCreateGoalInstanceForMatchingTemplate(HNZGoal?[]? templates, string name, out HNZGoal? goal)
    {
        goal = null;
        if (templates is null) return false;
        foreach (var template in templates)
        {
            if (template is null || template.name != name) continue;
            goal = CreateRuntimeGoalFromTemplate(template);
            return true;
        }
        return false;
    }
}

/// <summary>The sounds of the goals' screens: a progress toast, a row's flip, one awarded sound per slot, the bonus, the new-goals toast.</summary>
public class HNZGoalAudioHooks
{
    public HNZAudioHook? progressToast, goalFlip, premiumGoalFlip, goalBonus, newGoalsNotify, newGoalsFlyUp;
    public HNZAudioHook?[] goalAwarded = Array.Empty<HNZAudioHook?>();
}
