using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Services;
using Vantorel.UI;

namespace Vantorel.Goals;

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
