using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.DailyAndLeagues;

/// <summary>When the game last showed its in-game reminder of the daily challenge.</summary>
public sealed class HNZDailyChallengeInGameReminder : QRXISaveable
{
    public DateTime lastDisplayedDate;

    public void SaveMyData(QRXIStorageWriter writer) => writer.SetDateTime("LastDisplayedDate", lastDisplayedDate);

    public void LoadMyData(QRXIStorageReader reader) => lastDisplayedDate = reader.GetDateTime("LastDisplayedDate", default);
}
