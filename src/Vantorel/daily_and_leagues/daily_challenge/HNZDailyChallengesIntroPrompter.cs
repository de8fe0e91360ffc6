using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.DailyAndLeagues;

/// <summary>When the game's intro prompt of the daily challenge may show next.</summary>
public sealed class HNZDailyChallengesIntroPrompter : QRXISaveable
{
    public enum IntroAnalytic { Prompted = 0, Play = 1, Dismissed = 2 }

    /// <summary>Declared for the game's own pacing; the framework reads neither.</summary>
    public const int WON_GAMES_BEFORE_PROMPT = 3, DAYS_BETWEEN_PROMPTS = 7;

    public DateTime nextShowDateTime;
    public readonly QRXEvent<IntroAnalytic> triggerAnalytic = new();

    public void SaveMyData(QRXIStorageWriter writer) => writer.SetDateTime("DailyChallengeIntro_StartDate", nextShowDateTime);

    public void LoadMyData(QRXIStorageReader reader) => nextShowDateTime = reader.GetDateTime("DailyChallengeIntro_StartDate", QRXDateTime.UtcNow);
}
