/*
 * Decides whether to warn that the previous month's unfinished days will soon stop being playable,
 * and shows that warning. The manager creates the notice and calls AttemptToShow, which runs the
 * checks in ShouldShow and then Show; the affirm button leads back to the manager to play a day.
 * An in-memory flag limits repeats within a run, while the saved date limits them across runs.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Services;
using Vantorel.UI;

namespace Vantorel.DailyAndLeagues;

/// <summary>
/// The notice near a month's end that the previous month's challenges are about to leave the playable range. It is
/// never pushed on the view stack: showing it shows a message box.
/// </summary>
public sealed class HNZDailyChallengeMonthExpirationNotification : QRXIPopup, QRXIUpdatable, QRXISaveable
{
    public const int MINIMUM_COMPLETED_CHALLENGES_FOR_WARNING = 5;
    public const string LAST_SHOWN_KEY = "DAILY_CHALLENGE_EXPIRATION_NOTIFICATION_LAST_SHOWN";
    public const string ICON = "img_messagebox_warning";

    private readonly HNZDailyChallengeManager manager;
    private bool _hasShown;

    /// <summary>
    /// Runs inside the manager's own constructor, before a derived constructor body, so it just
    /// stores the reference.
    /// </summary>
    public HNZDailyChallengeMonthExpirationNotification(HNZDailyChallengeManager argManager) => manager = argManager;

    public DateTime lastDayShown { get; set; }

    /// <summary>Whether it was shown in this run of the application.</summary>
    public bool hasShown => _hasShown;

    public bool AttemptToShow() => AttemptToShow(QRXDateTime.Today);

    public bool AttemptToShow(DateTime currentDateTime)
    {
        if (!ShouldShow(currentDateTime)) return false;
        // Set here and not in Show, so a direct call to Show leaves later attempts in this run
        // open to the other checks.
        _hasShown = true;
        Show();
        return true;
    }

    public bool ShouldShow(DateTime argCurrDate)
    {
        if (_hasShown || QRXAppSessionInfo.isFreshInstall) return false;
        // Counts crowns of the current month, not the expiring one; a month with no archive counts
        // as 0.
        if (manager.GetNumCrownsEarnedInMonth(argCurrDate) < MINIMUM_COMPLETED_CHALLENGES_FOR_WARNING) return false;
        // In a 31-day month the 24th leaves 7 and passes, while the 23rd leaves 8 and is refused.
        int daysLeft = DateTime.DaysInMonth(argCurrDate.Year, argCurrDate.Month) - argCurrDate.Day;
        if (daysLeft > 7 || QRXUIManager.instance?.IsShowingUI<QRXIPopup>() == true) return false;
        // The window spans eight dates, so ten days rules out a second notice at the same month's
        // end, even after a restart.
        if (argCurrDate - lastDayShown < TimeSpan.FromDays(10)) return false;
        var previousMonth = new DateTime(argCurrDate.Year, argCurrDate.Month, 1).AddMonths(-1);
        // Gold means no day is left to crown; a month without an archive yields None and still
        // warns.
        return manager.GetTrophyTypeEarnedInMonth(previousMonth) != HNZDailyChallengeTrophyType.Gold;
    }

    public void Show()
    {
        var now = QRXDateTime.Now;
        lastDayShown = now;
        var first = new DateTime(now.Year, now.Month, 1);
        // In January this names December, and the text's second month is February.
        string before = QRXLocalization.GetMonthName(first.AddMonths(-1).Month, false);
        string after = QRXLocalization.GetMonthName(first.AddMonths(1).Month, false);
        QRXUIManager.instance?.ShowMessageBox(new QRXMessageBoxConfig
        {
            headerText = LocKey.HNZ_DAILY_CHALLENGES_EXPIRATION_HEADER,
            bodyText = new LocText(LocKey.HNZ_DAILY_CHALLENGES_EXPIRATION_MESSAGE, before, after),
            iconResourceName = ICON,
            button1Text = LocKey.HNZ_DAILY_CHALLENGES_EXPIRATION_DISMISS_BUTTON,
            button1Color = new Color(0.5f, 0.5f, 0.5f, 1f),
            button2Text = LocKey.HNZ_DAILY_CHALLENGES_EXPIRATION_AFFIRM_BUTTON,
            button2Color = new Color(0f, 1f, 0f, 1f),
            button2Action = manager.PlayBestDayOfPreviousMonth,
        });
        manager.notificationPrompt.ForbidPromptUntilDate(now.AddDays(1));
    }

    // As a view it does nothing.
    public void ViewWillBeShown() { }
    public void ViewWasShown() { }
    public void ViewWillBeDismissed() { }
    public void ViewWasDismissed() { }
    public bool HandleBackButtonPressed() => false;
    public QRXPresentationParams? GetPresentationParams() => null;
    public Transform? GetPresentationTarget() => null;
    public void DoUpdate(QRXTimeVals timeVals) { }

    public void SaveMyData(QRXIStorageWriter writer) => writer.SetDateTime(LAST_SHOWN_KEY, lastDayShown);

    /// <summary>
    /// Without a stored date the default is year 1, which passes the ten-day check.
    /// </summary>
    public void LoadMyData(QRXIStorageReader reader) => lastDayShown = reader.GetDateTime(LAST_SHOWN_KEY, default);
}
