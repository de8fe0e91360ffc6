using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Vantorel.Standard;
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
    private bool changedMonthOnDrag;
    private bool notificationsToggleListenerEnabled = true;

    private static HNZDailyChallengeManager? Manager => HNZDailyChallengeManager.instance;

    public DateTime selectedDay => calendar?.selectedDay ?? default;
    public DateTime selectedMonth => new(Math.Max(1, selectedDay.Year), Math.Max(1, selectedDay.Month), 1);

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
        if (Manager is not { } manager || !manager.CanViewMonth(argMonth)) return;
        SelectDay(manager.GetBestAvailableDailyChallengeDateInMonth(argMonth));
        UpdateTheme();
    }

    public void SelectPreviousMonth() => SelectMonth(selectedDay.AddMonths(-1));

    public void SelectNextMonth() => SelectMonth(selectedMonth.AddMonths(1));

    public void SelectDay(DateTime d)
    {
        if (calendar is null) return;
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
        UpdateNavigationButtons();
        UpdateChallengeDetails(d);
    }

    public void UpdateTheme() => themedElements?.SetTheme((QRXMonth)selectedMonth.Month);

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
        float threshold = changeMonthDragThreshold * (Screen.Dpi / 160f);
        if (MathF.Abs(delta.X) < threshold || MathF.Abs(delta.X) < MathF.Abs(delta.Y)) return;
        if (delta.X >= 0) OnPreviousMonthTapped();
        else OnNextMonthTapped();
        changedMonthOnDrag = true;
    }

    public void OnCalendarDragEnd() => changedMonthOnDrag = false;

    public void UpdateChallengeDetails(DateTime day)
    {
        var d = day.Date;
        var today = (timeProvider?.currentTime ?? QRXDateTime.Now).Date;
        if (todayLabel is not null)
        {
            LocalizeText.Show(todayLabel, d == today ? LocKey.HNZ_DAILY_CHALLENGES_TODAY : LocKey.HNZ_DAILY_CHALLENGES_FUTURE);
            todayLabel.gameObject.SetActive(today <= d);
        }
        if (dateLabel is not null)
            LocalizeText.Show(dateLabel, LocText.Of(() => LocKey.QRX_MONTH_AND_DATE.Format(
                QRXLocalization.currentCulture.TextInfo.ToTitleCase(QRXLocalization.GetMonthAbbreviation(d.Month)), d.Day)));
        var record = dailyChallengeArchives?.GetRecordForDay(d) ?? new HNZDailyChallengeDayRecord(d, HNZDailyChallengeDayStatus.NeverAttempted);
        SetDateStatusLabel(record);
        solvedIcon?.SetStatus(record);
        bool redeal = record.status > HNZDailyChallengeDayStatus.Attempted || Manager?.IsDailyChallengeInProgress(d) == true;
        if (playButtonLabel is not null) LocalizeText.Show(playButtonLabel, redeal ? LocKey.HNZ_REDEAL : LocKey.HNZ_PLAY);
        playButtonParent?.SetActive(true);
    }

    public void RefreshChallengeDetails() => UpdateChallengeDetails(selectedDay);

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
        notificationsToggle.onValueChanged.AddListener(v => { if (notificationsToggleListenerEnabled) listener(v); });
    }

    public void SetNotificationsToggleChecked(bool value)
    {
        if (notificationsToggle is null || notificationsToggle.isOn == value) return;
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

/// <summary>A pointer area that reports each drag event's movement and the end of the drag.</summary>
public class HNZDragArea : MonoBehaviour, IDragHandler, IEndDragHandler, IBeginDragHandler
{
    public Action<Vector2>? onDrag;
    public Action? onDragEnd;
    public void OnBeginDrag(PointerEventData eventData) { }
    public void OnDrag(PointerEventData eventData) => onDrag?.Invoke(eventData.delta);
    public void OnEndDrag(PointerEventData eventData) => onDragEnd?.Invoke();
}

/// <summary>
/// The daily challenge's main popup over one element set: month navigation (raising <see cref="onMonthSelected"/>),
/// picking a day, the play action, the first-view help and, from the second showing on, the month-end notice.
/// </summary>
public class HNZDailyChallengeController : MonoBehaviour, QRXIDimmableView, QRXIFullScreenCover, QRXIUpdatable
{
    public const string NOTIFICATIONS_ENABLED_ANALYTIC_TYPE = "Clicks";

    public HNZDailyChallengeElements? elements;
    public Action? delOnDoneButtonPressed, delOnHelpButtonPressed;
    public Action<DateTime>? onPlayButtonPressedCB;
    public readonly QRXEvent<DateTime> onMonthSelected = new();
    public bool _onlyDimTablet = true;

    public DateTime selectedDay => elements?.selectedDay ?? default;

    public void Init(QRXITimeProvider? timeProvider, HNZDailyChallengeArchives? archives)
    {
        if (elements is not { } e) return;
        e.Init(timeProvider, archives);
        e.previousMonthButtonCallback = () => StepMonth(-1);
        e.nextMonthButtonCallback = () => StepMonth(1);
        e.calendar?.SetDaySelectedCallback(OnDayPicked);
        e.doneButton?.onClick.AddListener(() => delOnDoneButtonPressed?.Invoke());
        e.helpButton?.onClick.AddListener(() => delOnHelpButtonPressed?.Invoke());
        e.playButton?.onClick.AddListener(() => onPlayButtonPressedCB?.Invoke(selectedDay));
        e.SetCheckBoxOnValueChangedListener(OnNotificationsToggled);
    }

    public void SetDoneButtonCallback(Action a) => delOnDoneButtonPressed = a;
    public void SetHelpButtonCallback(Action a) => delOnHelpButtonPressed = a;
    public void SetPlayButtonCallback(Action<DateTime> a) => onPlayButtonPressedCB = a;
    public void SetTrophyMeterButtonCallback(Action a) => elements?.trophyMeter?.SetInteractionCallback(() =>
    {
        a();
        elements?.trophyMeter?.UpdateButtonBadge();
    });

    public void PopulateCalendar(DateTime month) => elements?.SelectMonth(month);
    public void SelectDay(DateTime day) => elements?.SelectDay(day);
    public void RefreshCalendar() => elements?.Refresh();

    private void StepMonth(int step)
    {
        if (elements is not { } e) return;
        var before = e.selectedMonth;
        if (step < 0) e.SelectPreviousMonth();
        else e.SelectNextMonth();
        if (e.selectedMonth != before && onMonthSelected.listenerCount > 0) onMonthSelected.Trigger(e.selectedMonth);
        PlayTap();
    }

    private void OnDayPicked(DateTime day)
    {
        elements?.SelectDay(day);
        PlayTap();
    }

    private static void PlayTap()
    {
        if (HNZAudioManager.hnzInstance?.hnzAudioHooks?.defaultButtonTapSound is { } hook) QRXAudioManager.instance?.PlayAudioHook(hook, null, 0f, 1);
    }

    private void OnNotificationsToggled(bool on)
    {
        if (HNZDailyChallengeManager.instance is not { } manager) return;
        if (on)
            manager.EnableNotifications(allowed =>
            {
                elements?.SetNotificationsToggleChecked(allowed);
                if (!allowed) ShowAllowNotificationsBox(manager);
            }, NOTIFICATIONS_ENABLED_ANALYTIC_TYPE, true);
        else
        {
            manager.DisableNotifications();
            elements?.SetNotificationsToggleChecked(false);
        }
        if (HNZAudioManager.hnzInstance?.hnzAudioHooks?.defaultSettingChangedSound is { } hook) QRXAudioManager.instance?.PlayAudioHook(hook, null, 0f, 1);
    }

    private void ShowAllowNotificationsBox(HNZDailyChallengeManager manager) => QRXUIManager.instance?.ShowMessageBox(new QRXMessageBoxConfig
    {
        headerText = LocKey.HNZ_ALLOW_NOTIFICATIONS_TITLE,
        bodyText = LocKey.HNZ_ALLOW_NOTIFICATIONS_MESSAGE,
        iconResourceName = HNZDailyChallengeMonthExpirationNotification.ICON,
        button1Text = LocKey.HNZ_NO_THANKS,
        button1Color = new Color(0.5f, 0.5f, 0.5f, 1f),
        button2Text = LocKey.HNZ_YES,
        button2Color = new Color(0f, 1f, 0f, 1f),
        button2Action = () =>
        {
            manager.EnableNotifications(null, NOTIFICATIONS_ENABLED_ANALYTIC_TYPE, false);
            elements?.SetNotificationsToggleChecked(true);
            QRXUtil.OpenAppNotificationsPage();
        },
    });

    private void OnDisabledExternally() => elements?.SetNotificationsToggleChecked(false);

    // ----- view contract -----

    public void ViewWillBeShown()
    {
        elements?.Refresh();
        HNZDailyChallengeManager.instance?.onNotificationsDisabledExternally.Subscribe(OnDisabledExternally);
    }

    /// <summary>The first showing gives the help; later ones may show the month-end notice.</summary>
    public void ViewWasShown()
    {
        if (HNZDailyChallengeManager.instance is not { } manager) return;
        if (manager.hasViewedDailyChallengeMenu) manager.AttemptDisplayDailyChallengeMonthExpirationPopup();
        else
        {
            manager.hasViewedDailyChallengeMenu = true;
            delOnHelpButtonPressed?.Invoke();
            manager.onFTUEDaily.Trigger();
        }
    }

    public void ViewWillBeDismissed() { }

    public void ViewWasDismissed()
    {
        elements?.UnloadResources();
        HNZDailyChallengeManager.instance?.onNotificationsDisabledExternally.Unsubscribe(OnDisabledExternally);
    }

    public bool HandleBackButtonPressed()
    {
        delOnDoneButtonPressed?.Invoke();
        return true;
    }

    public bool onlyDimTablet => _onlyDimTablet;
    public bool clickingDimmerDismissesView => true;
    public void ViewDismissedByClickingDimmer() { }
    public bool ShouldDoSafeAreaDim() => false;
    public bool IsCovering() => true;
    public QRXPresentationParams? GetPresentationParams() => null;
    public Transform? GetPresentationTarget() => null;
    public void DoUpdate(QRXTimeVals timeVals) { }
}

/// <summary>The picture of a day's status (unsolved, crowned, crowned with a jewel) in the day details.</summary>
public abstract class HNZDailyChallengeSolvedIcon : MonoBehaviour
{
    public virtual void SetStatus(HNZDailyChallengeDayRecord record) { }
    public virtual void UnloadResources() { }
}

/// <summary>The day's status picture loaded from the manager's images; the handle is released when replaced or unloaded.</summary>
public class HNZDailyChallengeSolvedIconRawImage : HNZDailyChallengeSolvedIcon
{
    public RawImage? image;
    [NonSerialized] public QRXAsset<Texture>? dayStatusAsset;

    public override void SetStatus(HNZDailyChallengeDayRecord record)
    {
        dayStatusAsset.UnloadSafely();
        dayStatusAsset = null;
        if (HNZDailyChallengeManager.instance?.uiImages is not { } images || image is null) return;
        dayStatusAsset = images.LoadImageForDayStatus(record.status);
        image.texture = dayStatusAsset.asset;
    }

    public override void UnloadResources()
    {
        if (image is not null) image.texture = null;
        dayStatusAsset.UnloadSafely();
        dayStatusAsset = null;
    }

    protected override void OnDestroy()
    {
        UnloadResources();
        base.OnDestroy();
    }
}

/// <summary>The same three-way picture from three sprites set on it; loads nothing.</summary>
public class HNZDailyChallengeSolvedIconImage : HNZDailyChallengeSolvedIcon
{
    public Image? image;
    public Sprite? solvedImage, solvedJeweledImage, unsolvedImage;

    public override void SetStatus(HNZDailyChallengeDayRecord record)
    {
        if (image is null) return;
        image.sprite = record.status switch
        {
            HNZDailyChallengeDayStatus.CompletedOnTime => solvedJeweledImage,
            HNZDailyChallengeDayStatus.CompletedLate => solvedImage,
            _ => unsolvedImage,
        };
    }
}
