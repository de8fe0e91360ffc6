using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Vantorel.UI;

namespace Vantorel.DailyAndLeagues;

/// <summary>
/// The month calendar shown after a daily challenge is won: read-only (no day can be picked), with the month's name
/// as its header, the month's background and the trophy meter. A crown flies to <see cref="GetDayIconForDate"/>.
/// </summary>
public class HNZDailyChallengesEndGameCalendarElements : HNZDailyChallengesCalendarView, QRXIMultiLayoutElement
{
    public QRXLayout _layoutType = new();
    public QRXPresentationParams? presentationParams;
    public Transform? presentationTarget;
    public Text? headerLabel;
    public HNZTrophyMeterView? _trophyMeter;
    public HNZThemedDailyChallengeUI? themedElements;

    public virtual QRXLayout layoutType => _layoutType;
    public HNZTrophyMeterView? trophyMeter => _trophyMeter;

    /// <summary>The calendar's selection (a new month rebuilds the grid), then the month's name and background.</summary>
    public override void SelectDay(DateTime date)
    {
        base.SelectDay(date);
        foreach (var icon in activeCalendarDays) icon.interactable = false;
        int m = date.Month;
        if (headerLabel is not null) LocalizeText.Show(headerLabel, LocText.Of(() => QRXLocalization.GetMonthName(m, true)));
        themedElements?.SetTheme((QRXMonth)m);
    }

    /// <summary>The grid's icon of that day (index day − 1), or none outside the shown month.</summary>
    public HNZDailyChallengeDayIcon? GetDayIconForDate(DateTime date)
    {
        int index = date.Day - 1;
        return date.Year == selectedDay.Year && date.Month == selectedDay.Month && index >= 0 && index < activeCalendarDays.Count ? activeCalendarDays[index] : null;
    }

    public void UnloadResources() => themedElements?.UnloadCurrentTheme();

    public QRXPresentationParams? GetPresentationParams() => presentationParams;
    public Transform? GetPresentationTarget() => presentationTarget;
}
