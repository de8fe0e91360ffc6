using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.DailyAndLeagues;

/// <summary>The pacing record of the game's reminder opt-in prompt: how often and when it was shown, and how soon it may be again.</summary>
public sealed class HNZDailyChallengeNotificationPrompt : QRXISaveable
{
    public enum AnalyticType { NotificationPrompt1 = 0, NotificationPrompt2 = 1, NotificationPrompt3 = 2, NotificationYes1 = 3, NotificationYes2 = 4, NotificationYes3 = 5 }

    /// <summary>Declared for the game's own pacing; the framework reads neither.</summary>
    public const int MAX_DISPLAYS = 3, MIN_DAYS_BETWEEN_DISPLAYS = 7;

    public int numTimesDisplayed;
    public DateTime lastTimeDisplayed, earliestDisplayDate;
    public readonly QRXEvent<AnalyticType> sendAnalytic = new();

    /// <summary>The prompt may not show before <paramref name="allowedDate"/> (a later date already set stays).</summary>
    public void ForbidPromptUntilDate(DateTime allowedDate)
    {
        if (allowedDate > earliestDisplayDate) earliestDisplayDate = allowedDate;
    }

    public void SaveMyData(QRXIStorageWriter writer)
    {
        writer.SetInt("NumTimesDisplayed", numTimesDisplayed);
        writer.SetDateTime("LastTimeDisplayed", lastTimeDisplayed);
        writer.SetDateTime("EarliestDisplayDate", earliestDisplayDate);
    }

    public void LoadMyData(QRXIStorageReader reader)
    {
        numTimesDisplayed = Math.Max(0, reader.GetInt("NumTimesDisplayed", 0));
        lastTimeDisplayed = reader.GetDateTime("LastTimeDisplayed", default);
        earliestDisplayDate = reader.GetDateTime("EarliestDisplayDate", default);
    }
}
