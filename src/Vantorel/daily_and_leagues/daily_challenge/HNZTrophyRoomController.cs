/*
 * Lets the player look through daily-challenge months a year at a time and see the crowns and
 * trophy earned in each. The controller's Init fixes the current date and makes twelve tiles;
 * after that a tile press or a year button ends in SetSelectedMonth, which updates the year
 * controls and the large overview. Tiles and overview each read their results from the shared
 * HNZDailyChallengeManager instance. A pressed tile selects itself and then calls back to the
 * controller, which clears the other eleven. Init must run before the tiles are used.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Vantorel.Standard;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.DailyAndLeagues;

/// <summary>One month tile of the trophy room: its name, crowns of days and trophy (or an empty place).</summary>
public class HNZTrophyRoomMonthButton : MonoBehaviour
{
    public Button? button;
    public Text? headerLabel, countLabel;
    public Color headerLabelColorSelected = Color.White, headerLabelColorNotSelected = Color.White, countLabelColorSelected = Color.White, countLabelColorNotSelected = Color.White;
    public Image? bgImage;
    public Color bgSelected = Color.White, bgNotSelected = Color.White;
    public GameObject? noTrophySelected, noTrophyNotSelected;
    public RawImage? trophyImage;
    public int year;
    public QRXMonth _month = QRXMonth.January;
    private bool _selected;
    private bool _monthTileEnabled = true;
    public int completedDays;
    public HNZDailyChallengeTrophyType currTrophy;
    public DateTime currDateTime;
    private Action<QRXMonth>? selectedCallback;
    /// <summary>
    /// Loaded on the first ShowTrophy and kept until the tile is destroyed; it depends on the month
    /// alone, so paging through years only changes the tint.
    /// </summary>
    private QRXAsset<Texture>? trophyTexture;

    public QRXMonth month => _month;

    public bool selected
    {
        get => _selected;
        // Redraws but does not call selectedCallback, so the controller can change the selection
        // without setting off another SelectMonth.
        set { _selected = value; UpdateView(); }
    }

    public bool itemMonthTileEnabled
    {
        get => _monthTileEnabled;
        // Besides blocking presses, this hides the whole tile object, so a month out of range
        // leaves no greyed tile behind.
        set
        {
            _monthTileEnabled = value;
            if (button is not null) button.interactable = value;
            UpdateView();
            gameObject.SetActive(value);
        }
    }

    /// <summary>
    /// Call once per tile: each call adds another click listener, and a second one would run
    /// MonthSelected twice for a press.
    /// </summary>
    public void Init(QRXMonth updatedMonth, DateTime argCurrDateTime)
    {
        _month = updatedMonth;
        currDateTime = argCurrDateTime;
        button?.onClick.AddListener(MonthSelected);
        SetYear(argCurrDateTime.Year, (int)updatedMonth == argCurrDateTime.Month);
    }

    public void SetYear(int updatedYear, bool argSelected)
    {
        year = updatedYear;
        // Writes the field and not the property, because the setter would redraw with the previous
        // year's crowns and trophy.
        _selected = argSelected;
        UpdateInformation();
        // UpdateInformation already redraws through itemMonthTileEnabled, but it returns early
        // without a manager; this call still shows the new year and selection then.
        UpdateView();
    }

    public void UpdateInformation()
    {
        if (HNZDailyChallengeManager.instance is not { } manager) return;
        // The first of the month stands for the whole month in the manager's queries and in the
        // range check below.
        var d = new DateTime(year, (int)month, 1);
        completedDays = manager.GetNumCrownsEarnedInMonth(d);
        currTrophy = manager.GetTrophyTypeEarnedInMonth(d);
        // With no archives, MaxValue loses the comparison below, so the furthest playable date
        // alone sets the lower bound.
        var oldest = manager.archives.HasAnyArchives() ? manager.archives.GetOldestMonth() : DateTime.MaxValue;
        var past = manager.GetFurthestPlayableDateInThePast();
        var lower = oldest < past ? oldest : past;
        // Both ends are inclusive. With a current date of 15 March, 1 March passes and 1 April
        // fails, so the running month is shown and later ones are hidden.
        itemMonthTileEnabled = lower <= d && d <= currDateTime;
    }

    public void UpdateView()
    {
        if (bgImage is not null) bgImage.color = selected ? bgSelected : bgNotSelected;
        if (headerLabel is not null)
        {
            var m = (int)month;
            LocalizeText.Show(headerLabel, LocText.Of(() => QRXLocalization.GetMonthName(m, true)));
            headerLabel.color = selected ? headerLabelColorSelected : headerLabelColorNotSelected;
        }
        if (countLabel is not null)
        {
            // The total depends on the year too: February has 29 days in 2024 and 28 in 2023.
            LocalizeText.Show(countLabel, new LocText(LocKey.HNZ_TROPHY_MONTH_TILE_CROWN_COUNT_FORMAT, completedDays, DateTime.DaysInMonth(year, (int)month)));
            countLabel.color = selected ? countLabelColorSelected : countLabelColorNotSelected;
        }
        if (currTrophy != HNZDailyChallengeTrophyType.None)
        {
            noTrophySelected?.SetActive(false);
            noTrophyNotSelected?.SetActive(false);
            ShowTrophy(currTrophy);
            return;
        }
        // Both fields may point to one shared placeholder. The second SetActive call then decides,
        // so it must be true even when selected; otherwise a selected empty month would show
        // nothing.
        bool same = ReferenceEquals(noTrophySelected, noTrophyNotSelected);
        noTrophySelected?.SetActive(selected && !same);
        noTrophyNotSelected?.SetActive(!selected || same);
        HideTrophyView();
    }

    /// <summary>The month's trophy picture in the colour's finish.</summary>
    public virtual void ShowTrophy(HNZDailyChallengeTrophyType t)
    {
        if (trophyImage is null || HNZDailyChallengeManager.instance?.trophies is not { } trophies) return;
        if (trophyTexture is null)
        {
            trophyTexture = trophies.LoadTrophyTexture(month);
            trophyImage.texture = trophyTexture.asset;
        }
        // One picture serves bronze, silver and gold; the colour of the trophy type's material
        // tints it.
        trophyImage.color = trophies.GetMaterialForTrophyType(t).GetColor(Material.ColorProperty);
        trophyImage.enabled = true;
    }

    public virtual void HideTrophyView()
    {
        if (trophyImage is not null) trophyImage.enabled = false;
    }

    public void SetSelectedCallback(Action<QRXMonth> callback) => selectedCallback = callback;

    public void MonthSelected()
    {
        // Selecting comes before the callback because SelectMonth only clears the other tiles and
        // relies on this one having marked itself.
        selected = true;
        selectedCallback?.Invoke(month);
    }

    protected override void OnDestroy()
    {
        trophyTexture.UnloadSafely();
        base.OnDestroy();
    }
}

/// <summary>A month tile whose trophy is the month's trophy model with wreaths, dimmed while the tile is not selected.</summary>
public class HNZTrophyRoomProxyButton : HNZTrophyRoomMonthButton
{
    public HNZTrophyViewProxy? trophyProxy;
    public Color trophyTintColorNotSelected = Color.White;

    public override void ShowTrophy(HNZDailyChallengeTrophyType t)
    {
        if (trophyProxy is null) return;
        // Activate before loading: enabling the proxy can start its own configured load, and the
        // LoadTrophy call after it makes this tile's month and colour win.
        trophyProxy.gameObject.SetActive(true);
        trophyProxy.LoadTrophy(month, t, true);
        // The tint goes on last, as the proxy passes it to the view it holds now, and LoadTrophy
        // may just have replaced that view.
        trophyProxy.SetTintColor(selected ? Color.White : trophyTintColorNotSelected);
    }

    public override void HideTrophyView() => trophyProxy?.gameObject.SetActive(false);
}

/// <summary>The selected month in large: its trophy, crowns of days, and the crowns until the next trophy while it can be played.</summary>
public class HNZSelectedTrophyOverview : MonoBehaviour
{
    public GameObject? trophyAnimVisibility, trophyEmptyView;
    public RawImage? trophyMonthImage;
    public HNZTrophyViewProxy? trophyMonthView;
    public Text? monthYearText, solvedText, numberUntilNextText;
    /// <summary>
    /// The texture behind trophyMonthImage, owned here: released on the next selection or on
    /// destroy.
    /// </summary>
    private QRXAsset<Texture>? held;

    /// <summary>The next colour up and the crowns it needs from <paramref name="crowns"/>; gold stays gold with 0.</summary>
    public static (HNZDailyChallengeTrophyType next, int crownsUntil) NextTrophy(HNZDailyChallengeTrophyType t, int crowns, int days) => t switch
    {
        HNZDailyChallengeTrophyType.None => (HNZDailyChallengeTrophyType.Bronze, HNZDailyChallengeManager.NUM_CROWNS_FOR_BRONZE_TROPHY - crowns),
        HNZDailyChallengeTrophyType.Bronze => (HNZDailyChallengeTrophyType.Silver, HNZDailyChallengeManager.NUM_CROWNS_FOR_SILVER_TROPHY - crowns),
        HNZDailyChallengeTrophyType.Silver => (HNZDailyChallengeTrophyType.Gold, days - crowns),
        _ => (HNZDailyChallengeTrophyType.Gold, 0),
    };

    /// <summary>
    /// Refills each part that is assigned, with null fields skipped. Without a manager it returns
    /// at once and the previous month stays on display.
    /// </summary>
    public void SetSelectedMonth(int argYearToDisplay, QRXMonth argMonthToDisplay)
    {
        if (HNZDailyChallengeManager.instance is not { } manager) return;
        var d = new DateTime(argYearToDisplay, (int)argMonthToDisplay, 1);
        var t = manager.GetTrophyTypeEarnedInMonth(d);
        int c = manager.GetNumCrownsEarnedInMonth(d), n = DateTime.DaysInMonth(d.Year, d.Month);
        // A silver month of 31 days with 20 crowns gives gold and 31 - 20 = 11, since gold takes a
        // crown for each day of the month.
        var (next, until) = NextTrophy(t, c, n);
        int m = d.Month, y = d.Year;
        if (monthYearText is not null)
            LocalizeText.Show(monthYearText, LocText.Of(() => LocKey.HNZ_TROPHY_OVERVIEW_DATE_FORMAT.Format(QRXLocalization.GetMonthName(m, true), y.ToString(QRXLocalization.currentCulture))));
        if (solvedText is not null) LocalizeText.Show(solvedText, new LocText(LocKey.HNZ_TROPHY_OVERVIEW_SOLVED_TEXT_FORMAT, c, n));
        bool has = t != HNZDailyChallengeTrophyType.None;
        trophyEmptyView?.SetActive(!has);
        trophyAnimVisibility?.SetActive(has);
        if (trophyMonthView is not null)
        {
            if (has)
            {
                trophyMonthView.gameObject.SetActive(true);
                trophyMonthView.LoadTrophy((QRXMonth)m, t, true);
            }
            else
            {
                // An empty month frees the model as well as hiding it, so the next month with a
                // trophy builds its view afresh.
                trophyMonthView.UnloadResources();
                trophyMonthView.gameObject.SetActive(false);
            }
        }
        held.UnloadSafely();
        // Cleared because a month without a trophy loads nothing new, and OnDestroy would
        // otherwise release the same handle again.
        held = null;
        if (trophyMonthImage is not null)
        {
            trophyMonthImage.enabled = has;
            if (has && manager.trophies is { } trophies)
            {
                held = trophies.LoadTrophyTexture((QRXMonth)m);
                trophyMonthImage.texture = held.asset;
                trophyMonthImage.color = trophies.GetMaterialForTrophyType(t).GetColor(Material.ColorProperty);
            }
        }
        if (numberUntilNextText is null) return;
        // While the month can be played, this text counts the crowns still needed and disappears
        // at gold. Once it can't, the text appears only for a month that ended without a trophy.
        if (manager.IsDateAvailableForPlay(d))
        {
            numberUntilNextText.gameObject.SetActive(t != HNZDailyChallengeTrophyType.Gold);
            if (t != HNZDailyChallengeTrophyType.Gold)
                LocalizeText.Show(numberUntilNextText, LocText.Of(() => LocKey.HNZ_TROPHY_OVERVIEW_UNTIL_NEXT_TROPHY_FORMAT.Format(until, HNZTrophyMonthConfig.GetNameForTrophyType(next))));
        }
        else
        {
            numberUntilNextText.gameObject.SetActive(!has);
            if (!has) LocalizeText.Show(numberUntilNextText, LocKey.HNZ_NO_TROPHY);
        }
    }

    protected override void OnDestroy()
    {
        held.UnloadSafely();
        base.OnDestroy();
    }
}

/// <summary>
/// One year of results as twelve month tiles (newest month first), paged by year through the years with results,
/// with the selected month in the overview. Made anew for every opening; destroys itself once dismissed.
/// </summary>
public class HNZTrophyRoomController : MonoBehaviour, QRXIFullScreenCover, QRXIPresentableUIView, QRXIUpdatable
{
    public Action? dismissCallback;
    /// <summary>
    /// Taken once in Init; the tiles' upper limit, the current month and the next-year button all
    /// go by it, even if midnight passes while the room is open.
    /// </summary>
    public DateTime currDateTime;
    public int currDisplayedYear;
    public QRXITimeProvider? serverTimeProvider;
    /// <summary>Makes a tile under the given parent.</summary>
    public Func<Transform, HNZTrophyRoomMonthButton>? trophyMonthButtonPrefab;
    /// <summary>
    /// Entry i holds month i + 1, January first, whatever the order on screen; SelectMonth relies
    /// on this.
    /// </summary>
    public readonly HNZTrophyRoomMonthButton[] trophyMonthButtons = new HNZTrophyRoomMonthButton[12];
    public Transform? monthTrophyParent;
    public HNZSelectedTrophyOverview? selectedTrophyOverview;
    public Text? yearText;
    public Button? previousYearButton, nextYearButton, closeButton, helpButton;

    /// <summary>
    /// trophyMonthButtonPrefab and monthTrophyParent must be set beforehand, as both are used
    /// without a null check.
    /// </summary>
    public void Init(QRXITimeProvider? argNetTimeProvider, Action dismiss)
    {
        serverTimeProvider = argNetTimeProvider;
        dismissCallback = dismiss;
        currDateTime = GetServerDateTime();
        currDisplayedYear = currDateTime.Year;
        for (int i = 0; i < 12; i++)
        {
            var tile = trophyMonthButtonPrefab!(monthTrophyParent!);
            tile.Init((QRXMonth)(i + 1), currDateTime);
            tile.SetSelectedCallback(SelectMonth);
            trophyMonthButtons[i] = tile;
            tile.transform.SetAsFirstSibling(); // newest month first
        }
        // The tile of the current month has already selected itself in its Init; this fills in the
        // year controls and overview without a tap sound.
        SetSelectedMonth(currDateTime.Year, (QRXMonth)currDateTime.Month);
        // The lambda reads currDisplayedYear at the press, so repeated presses keep moving from
        // the year then shown.
        nextYearButton?.onClick.AddListener(() => SetYear(currDisplayedYear + 1));
        previousYearButton?.onClick.AddListener(() => SetYear(currDisplayedYear - 1));
        closeButton?.onClick.AddListener(() => dismissCallback?.Invoke());
    }

    public void SetHelpButtonCallback(Action a) => helpButton?.onClick.AddListener(() => a());

    public DateTime GetServerDateTime() => serverTimeProvider?.currentTime ?? QRXDateTime.Now;

    public bool IsNextYearButtonEnabled(int currentYear) => currentYear < currDateTime.Year;

    /// <summary>
    /// With an oldest archived month in 2022, the button works in 2024 and 2023 and stops at 2022;
    /// without archives it is off.
    /// </summary>
    public bool IsPreviousYearButtonEnabled(int currentYear)
        => HNZDailyChallengeManager.instance is { } m && m.archives.HasAnyArchives() && m.archives.GetOldestMonth().Year < currentYear;

    /// <summary>
    /// Leaves the tiles and currDisplayedYear alone; callers keep those in step.
    /// </summary>
    private void SetSelectedMonth(int year, QRXMonth month)
    {
        if (nextYearButton is not null) nextYearButton.interactable = IsNextYearButtonEnabled(year);
        if (previousYearButton is not null) previousYearButton.interactable = IsPreviousYearButtonEnabled(year);
        if (yearText is not null) LocalizeText.ShowPlain(yearText, year.ToString(QRXLocalization.currentCulture));
        selectedTrophyOverview?.SetSelectedMonth(year, month);
    }

    /// <summary>
    /// Going to the current year selects the current month. In another year the first enabled tile
    /// from January on is chosen: if results begin on 1 September 2022, 2022 opens at September.
    /// </summary>
    public void SetYear(int updatedYear)
    {
        currDisplayedYear = updatedYear;
        PlayTap();
        QRXMonth? chosen = null;
        foreach (var tile in trophyMonthButtons)
        {
            bool select = updatedYear == currDateTime.Year ? (int)tile.month == currDateTime.Month : false;
            // Must come before the check below, since it works out itemMonthTileEnabled for the
            // new year.
            tile.SetYear(updatedYear, false);
            if (updatedYear != currDateTime.Year && chosen is null && tile.itemMonthTileEnabled) select = true;
            if (select)
            {
                tile.selected = true;
                chosen = tile.month;
            }
        }
        // January stands in when no tile of the year is enabled, so the overview still gets a
        // valid month.
        SetSelectedMonth(updatedYear, chosen ?? QRXMonth.January);
    }

    public void SelectMonth(QRXMonth m)
    {
        PlayTap();
        SetSelectedMonth(currDisplayedYear, m);
        for (int i = 0; i < 12; i++)
            if (i != (int)m - 1) trophyMonthButtons[i].selected = false;
    }

    /// <summary>
    /// Null when no tile is selected. Reads the array entries directly, so it needs the tiles Init
    /// makes.
    /// </summary>
    public HNZTrophyRoomMonthButton? selectedTile => trophyMonthButtons.FirstOrDefault(t => t.selected);

    private static void PlayTap()
    {
        if (HNZAudioManager.hnzInstance?.hnzAudioHooks?.defaultButtonTapSound is { } hook) QRXAudioManager.instance?.PlayAudioHook(hook, null, 0f, 1);
    }

    public void ViewWillBeShown() { }
    public void ViewWasShown() { }
    public void ViewWillBeDismissed() { }
    public void ViewWasDismissed() => Destroy(gameObject);
    /// <summary>
    /// Takes the same way out as the close button and reports the press as handled even when no
    /// callback is set.
    /// </summary>
    public bool HandleBackButtonPressed()
    {
        dismissCallback?.Invoke();
        return true;
    }
    public bool IsCovering() => true;
    public QRXPresentationParams? GetPresentationParams() => null;
    public Transform? GetPresentationTarget() => null;
    public void DoUpdate(QRXTimeVals timeVals) { }
}
