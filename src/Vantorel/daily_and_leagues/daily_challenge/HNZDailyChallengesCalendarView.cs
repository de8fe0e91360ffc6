using System.Globalization;
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.DailyAndLeagues;

/// <summary>
/// One day of the calendar: a toggle showing its day number, or the crown earned on it (plain when completed late,
/// jeweled on time), with a marker on today.
/// </summary>
public class HNZDailyChallengeDayIcon : QRXToggle
{
    public readonly QRXEvent<DateTime> onToggledOn = new();
    public QRXHotSwapImage? crownImage;
    public Image? currentDayIndicator;
    public DateTime date;
    private bool listening;

    public int DayOfMonth => date.Day;

    public bool IsCurrentDay
    {
        get => currentDayIndicator is not null && currentDayIndicator.enabled;
        set { if (currentDayIndicator is not null) currentDayIndicator.enabled = value; }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (listening) return;
        listening = true;
        onValueChanged.AddListener(on => { if (on) onToggledOn.Trigger(date); });
    }

    public void SetData(HNZDailyChallengeDayRecord argRecord)
    {
        date = argRecord.date;
        bool complete = argRecord.status is HNZDailyChallengeDayStatus.CompletedLate or HNZDailyChallengeDayStatus.CompletedOnTime;
        if (label is not null)
        {
            label.text = date.Day.ToString(CultureInfo.InvariantCulture);
            label.enabled = !complete;
        }
        SetCrownIconFromData(complete, argRecord);
        UpdateColorTargets();
    }

    public virtual void SetCrownIconFromData(bool argWasChallengeComplete, HNZDailyChallengeDayRecord argRecord)
    {
        if (crownImage is null) return;
        if (crownImage.targetImage is { } image) image.enabled = argWasChallengeComplete;
        if (argWasChallengeComplete && crownImage.bank is { Count: > 0 })
            crownImage.SwapTo(argRecord.status == HNZDailyChallengeDayStatus.CompletedOnTime ? CrownImages.JeweledCrown : CrownImages.Crown);
    }

    public Vector2 GetImageDimensions() => crownImage?.transform is RectTransform rt ? rt.rect.Size : Vector2.Zero;
}

/// <summary>The icon used with the standard-flag crown bank; nothing of its own.</summary>
public class HNZDailyChallengeStdFlagsDayIcon : HNZDailyChallengeDayIcon { }

/// <summary>
/// A month of the daily challenge as a Sunday-first grid: as many empty spacers as the first day's weekday counts
/// from Sunday, then one pooled icon per day (31 are made once and reused). Today is marked; later days cannot be
/// picked. Picking another day calls the day-selected callback.
/// </summary>
public class HNZDailyChallengesCalendarView : MonoBehaviour
{
    public const int MAX_DAYS_PER_MONTH = 31;

    public GridLayoutGroup? calendarGrid;
    /// <summary>Makes a day icon (the template of this view).</summary>
    public Func<Transform, HNZDailyChallengeDayIcon>? calendarDayPrefab;
    private QRXPool<HNZDailyChallengeDayIcon>? calendarDayPool;
    public readonly List<HNZDailyChallengeDayIcon> activeCalendarDays = new();
    private QRXPool<LayoutElement>? spacerPool;
    public readonly List<LayoutElement> activeSpacers = new();
    private QRXITimeProvider? timeProvider;
    private HNZDailyChallengeArchives? dailyChallengeArchives;
    private Action<DateTime>? newDaySelectedCallback;
    private ToggleGroup? toggleGroup;

    /// <summary>The selected day; the shown month is its month. The setter only stores.</summary>
    public DateTime selectedDay { get; set; }

    /// <summary>How many icons were ever made (the pool's 31, unless a template is missing).</summary>
    public int iconsMade { get; private set; }

    public void Init(QRXITimeProvider argTimeProvider, HNZDailyChallengeArchives argDailyChallengeArchives)
    {
        timeProvider = argTimeProvider;
        dailyChallengeArchives = argDailyChallengeArchives;
        toggleGroup = calendarGrid?.GetComponent<ToggleGroup>() ?? calendarGrid?.gameObject.AddComponent<ToggleGroup>();
        calendarDayPool = new QRXPool<HNZDailyChallengeDayIcon>(() =>
        {
            var icon = (calendarDayPrefab ?? throw new InvalidOperationException("The calendar has no day template."))(transform);
            icon.gameObject.SetActive(false);
            iconsMade++;
            return icon;
        }, null, i => i.gameObject.SetActive(true), i => i.gameObject.SetActive(false));
        calendarDayPool.Prepopulate(MAX_DAYS_PER_MONTH);
        spacerPool = new QRXPool<LayoutElement>(() =>
        {
            var go = new GameObject("Empty Spacer Element");
            go.AddComponent<RectTransform>();
            return go.AddComponent<LayoutElement>();
        }, null, s => s.gameObject.SetActive(true), s => s.gameObject.SetActive(false));
    }

    public void SetDaySelectedCallback(Action<DateTime> argCallback) => newDaySelectedCallback = argCallback;

    /// <summary>The number of empty cells before day 1: its weekday counted from Sunday.</summary>
    public static int SpacersBefore(DateTime argMonth) => (int)new DateTime(argMonth.Year, argMonth.Month, 1).DayOfWeek;

    public void Populate()
    {
        Clear();
        if (calendarGrid is null || calendarDayPool is null || spacerPool is null || dailyChallengeArchives is null) return;
        var t = timeProvider?.currentTime ?? default;
        if (t.Year <= 1) t = selectedDay;
        var first = new DateTime(selectedDay.Year, selectedDay.Month, 1);
        var grid = calendarGrid.transform;
        for (int i = 0; i < SpacersBefore(first); i++)
        {
            var spacer = spacerPool.Fetch();
            spacer.transform.SetParent(grid, false);
            spacer.transform.SetAsLastSibling();
            activeSpacers.Add(spacer);
        }
        int days = DateTime.DaysInMonth(first.Year, first.Month);
        for (int d = 0; d < days; d++)
        {
            var icon = calendarDayPool.Fetch();
            icon.transform.SetParent(grid, false);
            icon.transform.LocalPosition = Vector3.Zero;
            icon.transform.LocalScale = Vector3.One;
            icon.transform.SetAsLastSibling();
            icon.SetIsOnWithoutNotify(false);
            icon.group = toggleGroup;
            icon.onToggledOn.Subscribe(OnDayButtonToggledOn);
            var date = first.AddDays(d);
            icon.SetData(dailyChallengeArchives.GetRecordForDay(date));
            icon.IsCurrentDay = date == t.Date;
            icon.interactable = date <= t;
            activeCalendarDays.Add(icon);
        }
    }

    public void Clear()
    {
        foreach (var icon in activeCalendarDays)
        {
            icon.onToggledOn.Unsubscribe(OnDayButtonToggledOn);
            icon.IsCurrentDay = false;
            icon.group = null;
            calendarDayPool?.Return(icon);
        }
        activeCalendarDays.Clear();
        foreach (var s in activeSpacers) spacerPool?.Return(s);
        activeSpacers.Clear();
    }

    public void Refresh()
    {
        if (dailyChallengeArchives is null) return;
        for (int i = 0; i < activeCalendarDays.Count; i++)
            activeCalendarDays[i].SetData(dailyChallengeArchives.GetRecordForDay(new DateTime(selectedDay.Year, selectedDay.Month, i + 1)));
    }

    /// <summary>Stores the day; a day of another month rebuilds the grid; then its icon is switched on.</summary>
    public virtual void SelectDay(DateTime date)
    {
        var old = selectedDay;
        selectedDay = date;
        if (old.Year != date.Year || old.Month != date.Month || activeCalendarDays.Count == 0) Populate();
        int index = date.Day - 1;
        if (index >= 0 && index < activeCalendarDays.Count) activeCalendarDays[index].isOn = true;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (selectedDay == default) return;
        Populate();
        activeCalendarDays.FirstOrDefault(i => i.DayOfMonth == selectedDay.Day)?.SetIsOn(true);
    }

    private void OnDayButtonToggledOn(DateTime d)
    {
        if (d.Date != selectedDay.Date) newDaySelectedCallback?.Invoke(d);
    }
}

/// <summary>The month's background picture behind the calendar, cut to the rectangle's proportions around its centre.</summary>
public class HNZThemedDailyChallengeUI : MonoBehaviour
{
    public RawImage? background;
    public QRXMonth loadedMonth;
    private QRXAsset<Texture>? loadedBgAsset;
    public bool needsToUpdateUVs;

    /// <summary>The themes to load from (the manager's, unless set).</summary>
    public HNZDailyChallengeThemeConfig? themes;

    public bool hasLoadedBackground => loadedBgAsset is not null;

    public void SetTheme(QRXMonth argMonth)
    {
        if (loadedBgAsset is not null && loadedMonth == argMonth) return;
        UnloadCurrentTheme();
        LoadTheme(argMonth);
    }

    public void LoadTheme(QRXMonth argMonth)
    {
        var config = themes ?? HNZDailyChallengeManager.instance?.themes;
        if (config is null || background is null) return;
        loadedBgAsset = config.LoadBackgroundForMonth(argMonth);
        background.texture = loadedBgAsset.asset;
        if (background.texture is { } tex) tex.WrapMode = TextureWrapMode.Repeat;
        loadedMonth = argMonth;
        needsToUpdateUVs = true;
    }

    public void UnloadCurrentTheme()
    {
        if (background is not null) background.texture = null;
        loadedBgAsset.UnloadSafely();
        loadedBgAsset = null;
    }

    protected override void Update()
    {
        if (!needsToUpdateUVs || !gameObject.ActiveInHierarchy) return;
        needsToUpdateUVs = false;
        UpdateBackgroundImageUVs();
    }

    public void UpdateBackgroundImageUVs()
    {
        if (background is null) return;
        var size = background.rectTransform.rect.Size;
        if (size.X <= 0 || size.Y <= 0) return;
        background.uvRect = UvRectFor(size.X, size.Y);
    }

    /// <summary>The picture's part for a w × h rectangle: the full length on the longer axis (offset one whole length), the centre of the shorter.</summary>
    public static Rect UvRectFor(float w, float h)
        => w > h ? new Rect(1, (1 - h / w) / 2, 1, h / w) : new Rect((1 - w / h) / 2, 1, w / h, 1);

    protected override void OnDestroy()
    {
        UnloadCurrentTheme();
        base.OnDestroy();
    }
}
