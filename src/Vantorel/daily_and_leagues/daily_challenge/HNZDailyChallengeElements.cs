/*
 * Drives the calendar popup from one piece of state, the calendar's selected day, from which the
 * shown month is derived. Init comes first, since it stores the time source and archives and wires
 * the month buttons; Refresh then redraws the calendar, meter, crown count, switch and theme.
 * Picking a month resolves to a day and goes through SelectDay, which updates the header, meter,
 * buttons and details. Taps and swipes share the same two handlers, which do not change the month
 * themselves but invoke the owner's callbacks or show a message.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.DailyAndLeagues;

/// <summary>
/// The calendar popup's widgets and their logic: the month grid and its background, the month buttons (a month that
/// cannot be viewed shows a message instead), a sideways swipe over the grid (one month per swipe, when one drag event
/// moves at least 40 points at 160 dpi), the trophy meter, the all-time crown count, the picked day's details and
/// the play button, and the reminders switch.
/// </summary>
public class HNZDailyChallengeElements : MonoBehaviour
{
    public Button? doneButton, helpButton;
    public HNZThemedDailyChallengeUI? themedElements;
    public Text? headerLabel;
    public Button? previousMonthButton, nextMonthButton;
    public Action? previousMonthButtonCallback, nextMonthButtonCallback;
    public HNZDailyChallengesCalendarView? calendar;
    public float changeMonthDragThreshold = 40f;
    public Text? totalCrownsEarnedLabel;
    public HNZTrophyMeterView? trophyMeter;
    public Text? todayLabel, dateLabel, solvedStateLabel;
    public Toggle? notificationsToggle;
    public Color solvedOnTimeLabelColor = Color.White, unsolvedLabelColor = Color.White;
    public HNZDailyChallengeSolvedIcon? solvedIcon;
    public GameObject? playButtonParent;
    public Button? playButton;
    public Text? playButtonLabel;
    private QRXITimeProvider? timeProvider;
    private HNZDailyChallengeArchives? dailyChallengeArchives;
    /// <summary>
    /// True from the moment a swipe has been acted on until OnCalendarDragEnd, so the remaining
    /// events of that drag are ignored.
    /// </summary>
    private bool changedMonthOnDrag;
    /// <summary>
    /// False only while SetNotificationsToggleChecked writes the switch, which keeps that write
    /// from reaching the listener.
    /// </summary>
    private bool notificationsToggleListenerEnabled = true;

    private static HNZDailyChallengeManager? Manager => HNZDailyChallengeManager.instance;

    public DateTime selectedDay => calendar?.selectedDay ?? default;
    /// <summary>
    /// Without a calendar selectedDay is the default date, so this gives January of year 1.
    /// </summary>
    public DateTime selectedMonth => new(Math.Max(1, selectedDay.Year), Math.Max(1, selectedDay.Month), 1);

    /// <summary>
    /// Old listeners are removed before adding, so calling this again leaves one handler per button
    /// instead of moving two months per tap.
    /// </summary>
    public void Init(QRXITimeProvider? argTimeProvider, HNZDailyChallengeArchives? argArchives)
    {
        timeProvider = argTimeProvider;
        dailyChallengeArchives = argArchives;
        if (argTimeProvider is not null && argArchives is not null) calendar?.Init(argTimeProvider, argArchives);
        if (argArchives is not null) trophyMeter?.Init(argArchives);
        if (nextMonthButton is not null)
        {
            nextMonthButton.onClick.RemoveAllListeners();
            nextMonthButton.onClick.AddListener(OnNextMonthTapped);
        }
        if (previousMonthButton is not null)
        {
            previousMonthButton.onClick.RemoveAllListeners();
            previousMonthButton.onClick.AddListener(OnPreviousMonthTapped);
        }
    }

    public void Refresh()
    {
        // Without archives the whole redraw is skipped, the switch and theme included.
        if (dailyChallengeArchives is null) return;
        calendar?.Refresh();
        trophyMeter?.SetStateImmediate(selectedMonth, 0);
        if (totalCrownsEarnedLabel is not null)
            LocalizeText.ShowPlain(totalCrownsEarnedLabel, ": " + dailyChallengeArchives.GetTotalNumberOfChallengesWithStatus(HNZDailyChallengeDayStatus.CompletedLate, true).ToString("N0", QRXLocalization.currentCulture));
        SetNotificationsToggleChecked(Manager?.notificationsEnabled ?? false);
        UpdateTheme();
    }

    /// <summary>The manager's best day of a month that can be viewed; nothing for another.</summary>
    public void SelectMonth(DateTime argMonth)
    {
        // A refused month leaves the current selection and theme as they are.
        if (Manager is not { } manager || !manager.CanViewMonth(argMonth)) return;
        SelectDay(manager.GetBestAvailableDailyChallengeDateInMonth(argMonth));
        UpdateTheme();
    }

    /// <summary>
    /// AddMonths shortens the day when needed (31 March gives the last day of February), so this
    /// steps back exactly one month.
    /// </summary>
    public void SelectPreviousMonth() => SelectMonth(selectedDay.AddMonths(-1));

    public void SelectNextMonth() => SelectMonth(selectedMonth.AddMonths(1));

    public void SelectDay(DateTime d)
    {
        if (calendar is null) return;
        // Compared before calendar.SelectDay below moves the selection; afterwards both months
        // would match and the header and trophy meter would keep the old month.
        if (d.Year != selectedDay.Year || d.Month != selectedDay.Month)
        {
            if (headerLabel is not null)
            {
                var month = d.Month;
                LocalizeText.Show(headerLabel, LocText.Of(() => QRXLocalization.GetMonthName(month, true)));
            }
            trophyMeter?.SetStateImmediate(new DateTime(d.Year, d.Month, 1), 0);
        }
        calendar.SelectDay(d);
        // Runs after the calendar has taken the new day, because the button state is worked out
        // from selectedMonth.
        UpdateNavigationButtons();
        UpdateChallengeDetails(d);
    }

    public void UpdateTheme() => themedElements?.SetTheme((QRXMonth)selectedMonth.Month);

    /// <summary>
    /// A missing manager counts as disabled, so a tap then shows the message and the callback is
    /// not invoked.
    /// </summary>
    private bool PreviousLooksDisabled => Manager is not { } m || !m.CanViewMonth(selectedMonth.AddMonths(-1));
    private bool NextLooksDisabled => Manager is not { } m || !m.CanViewMonth(selectedMonth.AddMonths(1));

    /// <summary>A button whose month cannot be viewed looks disabled (it can still be tapped).</summary>
    public void UpdateNavigationButtons()
    {
        Dim(previousMonthButton, PreviousLooksDisabled);
        Dim(nextMonthButton, NextLooksDisabled);
    }

    private static void Dim(Button? button, bool disabled)
    {
        // Only the alpha changes; the button's own colour is kept and it stays tappable, so that a
        // tap can explain why the month is closed.
        if (button?.targetGraphic is { } g) g.color = new Color(g.color.R, g.color.G, g.color.B, disabled ? 0.4f : 1f);
    }

    public void OnPreviousMonthTapped()
    {
        if (PreviousLooksDisabled) ShowMonthMessageBox(LocKey.HNZ_DAILY_CHALLENGE_NO_PAST_MONTH);
        else previousMonthButtonCallback?.Invoke();
    }

    public void OnNextMonthTapped()
    {
        if (NextLooksDisabled) ShowMonthMessageBox(LocKey.HNZ_DAILY_CHALLENGE_NO_FUTURE_MONTH);
        else nextMonthButtonCallback?.Invoke();
    }

    public void ShowMonthMessageBox(LocKey description) => QRXUIManager.instance?.ShowMessageBox(new QRXMessageBoxConfig
    {
        headerText = LocKey.HNZ_DAILY_CHALLENGES,
        bodyText = description,
        button1Text = LocKey.HNZ_OK,
        button1Color = new Color(0f, 0f, 1f, 1f),
    });

    /// <summary>One drag event: a sideways move of at least the threshold (scaled by dpi / 160) changes the month once per swipe.</summary>
    public void OnCalendarDrag(Vector2 delta)
    {
        if (changedMonthOnDrag) return;
        // The threshold grows with screen density: 40 stays 40 at 160 dpi and becomes 80 at 320
        // dpi. It is tested against a single event's delta, not a running total, so a slow drag of
        // many small steps does not change the month.
        float threshold = changeMonthDragThreshold * (Screen.Dpi / 160f);
        // Mostly vertical moves are ignored: at 160 dpi (50, 60) does nothing, while (50, 50)
        // counts as sideways.
        if (MathF.Abs(delta.X) < threshold || MathF.Abs(delta.X) < MathF.Abs(delta.Y)) return;
        // Dragging to the right goes to the previous month, to the left to the next.
        if (delta.X >= 0) OnPreviousMonthTapped();
        else OnNextMonthTapped();
        // Set even if the month could not be viewed, so one swipe opens at most one message box.
        changedMonthOnDrag = true;
    }

    public void OnCalendarDragEnd() => changedMonthOnDrag = false;

    public void UpdateChallengeDetails(DateTime day)
    {
        var d = day.Date;
        // Both sides are cut to midnight, so the comparisons with today below ignore the time of
        // day.
        var today = (timeProvider?.currentTime ?? QRXDateTime.Now).Date;
        if (todayLabel is not null)
        {
            LocalizeText.Show(todayLabel, d == today ? LocKey.HNZ_DAILY_CHALLENGES_TODAY : LocKey.HNZ_DAILY_CHALLENGES_FUTURE);
            // The label shows for today and later days; for a past day it is hidden, whatever text
            // was just set.
            todayLabel.gameObject.SetActive(today <= d);
        }
        if (dateLabel is not null)
            LocalizeText.Show(dateLabel, LocText.Of(() => LocKey.QRX_MONTH_AND_DATE.Format(
                QRXLocalization.currentCulture.TextInfo.ToTitleCase(QRXLocalization.GetMonthAbbreviation(d.Month)), d.Day)));
        var record = dailyChallengeArchives?.GetRecordForDay(d) ?? new HNZDailyChallengeDayRecord(d, HNZDailyChallengeDayStatus.NeverAttempted);
        SetDateStatusLabel(record);
        solvedIcon?.SetStatus(record);
        // Redeal is offered for either crown (status 3 or 4) or a game in progress; a day merely
        // Attempted, with no game in progress, still says play.
        bool redeal = record.status > HNZDailyChallengeDayStatus.Attempted || Manager?.IsDailyChallengeInProgress(d) == true;
        if (playButtonLabel is not null) LocalizeText.Show(playButtonLabel, redeal ? LocKey.HNZ_REDEAL : LocKey.HNZ_PLAY);
        playButtonParent?.SetActive(true);
    }

    public void RefreshChallengeDetails() => UpdateChallengeDetails(selectedDay);

    /// <summary>
    /// The text follows the archives' completed check while the colour follows the record, so a
    /// late crown keeps unsolvedLabelColor even when the text says solved.
    /// </summary>
    public virtual void SetDateStatusLabel(HNZDailyChallengeDayRecord record)
    {
        if (solvedStateLabel is null) return;
        bool completed = dailyChallengeArchives?.HasChallengeBeenCompleted(record.date) == true;
        LocalizeText.Show(solvedStateLabel, completed ? LocKey.HNZ_SOLVED : LocKey.HNZ_UNSOLVED);
        solvedStateLabel.color = record.status == HNZDailyChallengeDayStatus.CompletedOnTime ? solvedOnTimeLabelColor : unsolvedLabelColor;
    }

    /// <summary>The switch forwards a change only when the player made it.</summary>
    public void SetCheckBoxOnValueChangedListener(Action<bool> listener)
    {
        if (notificationsToggle is null) return;
        notificationsToggle.onValueChanged.RemoveAllListeners();
        // The flag is read when the switch changes, not when the listener is added, so it can be
        // turned off around a single write.
        notificationsToggle.onValueChanged.AddListener(v => { if (notificationsToggleListenerEnabled) listener(v); });
    }

    public void SetNotificationsToggleChecked(bool value)
    {
        if (notificationsToggle is null || notificationsToggle.isOn == value) return;
        // The flag must be down before isOn is written and up again after it; otherwise showing
        // the stored setting would be forwarded as the player's choice.
        notificationsToggleListenerEnabled = false;
        notificationsToggle.isOn = value;
        notificationsToggleListenerEnabled = true;
    }

    public void UnloadResources()
    {
        themedElements?.UnloadCurrentTheme();
        solvedIcon?.UnloadResources();
        trophyMeter?.UnloadResources();
    }
}
