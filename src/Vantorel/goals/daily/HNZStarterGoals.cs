using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.SagaMap;
using Vantorel.Services;
using Vantorel.UI;

namespace Vantorel.Goals;

/// <summary>
/// Hands out the starter goals of each difficulty in order, one per roll of a slot, until a list is used up; an empty
/// entry is logged, consumed and gives no goal (the roll then picks a random one). The indices are saved with the
/// goals manager.
/// </summary>
public class HNZStarterGoalsController : QRXISaveable
{
    public readonly HNZStarterGoalLibrary data;
    public int nextEasyGoal, nextMediumGoal, nextHardGoal;

    public HNZStarterGoalsController(HNZStarterGoalLibrary data) => this.data = data;

    public HNZGoal?[] easyGoals => data.easyGoals;
    public HNZGoal?[] mediumGoals => data.mediumGoals;
    public HNZGoal?[] hardGoals => data.hardGoals;
    public int numGoalsPerDifficulty => data.easyGoals.Length;

    public int NextGoalForDifficulty(GoalDifficulty difficulty)
    {
        switch (difficulty)
        {
            case GoalDifficulty.Easy: return nextEasyGoal;
            case GoalDifficulty.Medium: return nextMediumGoal;
            case GoalDifficulty.Hard: return nextHardGoal;
            default:
                QRXLogger.LogError("HNZStarterGoalLibrary.nextGoalForDifficulty passed invalid difficulty");
                return int.MaxValue;
        }
    }

    public bool HasMoreGoalsAvailableForDifficulty(GoalDifficulty difficulty) => NextGoalForDifficulty(difficulty) < numGoalsPerDifficulty;

    public HNZGoal?[]? GetDataArrayForDifficulty(GoalDifficulty difficulty)
    {
        switch (difficulty)
        {
            case GoalDifficulty.Easy: return easyGoals;
            case GoalDifficulty.Medium: return mediumGoals;
            case GoalDifficulty.Hard: return hardGoals;
            default:
                QRXLogger.LogError("HNZStarterGoalLibrary.GetDataArrayForDifficulty passed invalid difficulty");
                return null;
        }
    }

    public void IncrementNextGoalForDifficulty(GoalDifficulty difficulty)
    {
        switch (difficulty)
        {
            case GoalDifficulty.Easy: nextEasyGoal++; break;
            case GoalDifficulty.Medium: nextMediumGoal++; break;
            case GoalDifficulty.Hard: nextHardGoal++; break;
            default: QRXLogger.LogError("HNZStarterGoalLibrary.GetNextGoal passed invalid difficulty"); break;
        }
    }

    /// <summary>A copy of the next starter goal of the difficulty, consuming its entry; none when the list is used up or the entry is empty.</summary>
    public HNZGoal? GetNextGoal(GoalDifficulty difficulty)
    {
        int index = NextGoalForDifficulty(difficulty);
        if (index >= numGoalsPerDifficulty) return null;
        var list = GetDataArrayForDifficulty(difficulty);
        // A medium or hard list shorter than the easy one counts its missing entries as empty.
        var template = list is not null && index < list.Length ? list[index] : null;
        IncrementNextGoalForDifficulty(difficulty);
        if (template is not null) return HNZGoalLibrary.CreateRuntimeGoalFromTemplate(template);
        QRXLogger.LogErrorFormat("Starter Goal is missing for {0} Goals at Element {1} - please make sure the starter goal list is configured correctly and is not missing any references.", difficulty, index);
        return null;
    }

    public void SaveMyData(QRXIStorageWriter writer)
    {
        writer.SetInt("NextEasyGoalIndex", nextEasyGoal);
        writer.SetInt("NextMediumGoalIndex", nextMediumGoal);
        writer.SetInt("NextHardGoalIndex", nextHardGoal);
    }

    public void LoadMyData(QRXIStorageReader reader)
    {
        nextEasyGoal = reader.GetInt("NextEasyGoalIndex", 0);
        nextMediumGoal = reader.GetInt("NextMediumGoalIndex", 0);
        nextHardGoal = reader.GetInt("NextHardGoalIndex", 0);
    }
}

/// <summary>
/// The rule and saved counters of the prompt that offers goal reminders: at most three displays ever, at least seven
/// days apart, never before the earliest display date and never while reminders are on.
/// </summary>
public class HNZDailyGoalsNotificationPrompt : QRXISaveable
{
    public const int MAX_NUM_TIMES_SHOWN = 3;
    public const int MIN_DAYS_BETWEEN_PROMPTS = 7;

    public int numTimesDisplayed;
    public DateTime lastTimeDisplayed, earliestDisplayDate;

    public static bool ShouldShow(int numTimesDisplayed, bool notificationsEnabled, DateTime now, DateTime earliestDisplayDate, DateTime lastTimeDisplayed)
    {
        if (numTimesDisplayed >= MAX_NUM_TIMES_SHOWN || notificationsEnabled || now < earliestDisplayDate) return false;
        return (now - lastTimeDisplayed).TotalDays >= MIN_DAYS_BETWEEN_PROMPTS;
    }

    public bool ShouldShow(bool notificationsEnabled, DateTime now) => ShouldShow(numTimesDisplayed, notificationsEnabled, now, earliestDisplayDate, lastTimeDisplayed);

    /// <summary>Counts a display made now.</summary>
    public void MarkDisplayed(DateTime now) { lastTimeDisplayed = now; numTimesDisplayed++; }

    public readonly QRXEvent onPromptShown = new(), onPromptAccepted = new(), onPromptDeclined = new();

    /// <summary>Only while goals are enabled, by the rule with the goals manager's reminder setting and the current time.</summary>
    public bool ShouldShow() => HNZGoalsManager.IsGoalsEnabled() && HNZGoalsManager.instance is { } m && ShouldShow(m.goalNotificationsEnabled, QRXDateTime.Now);

    /// <summary>Shows the prompt when its rule allows; false when not shown (the caller goes on without waiting).</summary>
    public bool AttemptToShow(Action? callback)
    {
        if (!ShouldShow()) return false;
        onPromptShown.Trigger();
        Show(callback);
        return true;
    }

    public void Show(Action? callback)
    {
        if (!HNZGoalsManager.IsGoalsEnabled()) return;
        ShowMessageBox(CreateMessageBox(callback));
        MarkDisplayed(QRXDateTime.Now);
    }

    /// <summary>The offer: no (grey) declines; yes (blue) asks for permission; cancelling declines; the caller's callback runs once when the box goes.</summary>
    public virtual QRXMessageBoxConfig CreateMessageBox(Action? callback)
    {
        bool called = false;
        void Once() { if (called) return; called = true; callback?.Invoke(); }
        return new QRXMessageBoxConfig
        {
            headerText = LocKey.HNZ_GOAL_NOTIFICATION_PROMPT_TITLE,
            bodyText = LocKey.HNZ_GOAL_NOTIFICATION_PROMPT_TEXT,
            iconResourceName = "img_messagebox_thumbs_up",
            button1Text = LocKey.HNZ_GOAL_NOTIFICATION_PROMPT_NO,
            button1Color = new Color(0.5f, 0.5f, 0.5f, 1f),
            button1Action = onPromptDeclined.Trigger,
            button2Text = LocKey.HNZ_GOAL_NOTIFICATION_PROMPT_YES,
            button2Color = Color.Blue,
            button2Action = () => HNZGoalsManager.instance?.EnableDailyGoalNotifications(nowOn => { if (nowOn) onPromptAccepted.Trigger(); }, true),
            canBeCanceled = true,
            cancelAction = onPromptDeclined.Trigger,
            dismissAction = Once,
        };
    }

    /// <summary>Pushes the box on the view stack (nothing without an interface manager).</summary>
    protected virtual void ShowMessageBox(QRXMessageBoxConfig config) => QRXUIManager.instance?.ShowMessageBox(config);

    public void SaveMyData(QRXIStorageWriter writer)
    {
        writer.SetInt("NumTimesDisplayed", numTimesDisplayed);
        writer.SetDateTime("LastTimeDisplayed", lastTimeDisplayed);
        writer.SetDateTime("EarliestDisplayDate", earliestDisplayDate);
    }

    public void LoadMyData(QRXIStorageReader reader)
    {
        numTimesDisplayed = reader.GetInt("NumTimesDisplayed", 0);
        lastTimeDisplayed = reader.GetDateTime("LastTimeDisplayed", DateTime.MinValue);
        earliestDisplayDate = reader.GetDateTime("EarliestDisplayDate", DateTime.MinValue);
    }
}
