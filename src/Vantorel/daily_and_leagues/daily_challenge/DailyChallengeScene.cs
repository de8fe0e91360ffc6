/*
 * Builds a working month calendar entirely in code, so the daily challenge can be tried without
 * the game. Register ties the scene name to Build, which starts a manager on a frozen clock, fills
 * its archives with sample days and then creates the widgets. The picked day lives in the calendar
 * view: day picks and both arrows end in the local function Show, which brings the selection,
 * picture and texts into line, while the play button changes the archives and refreshes the view.
 * The private helpers at the end only create and place widgets.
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
/// A daily-challenge manager for the developer scene only (the game never makes one): a fixed clock, no reminders,
/// and "playing" a day completes it at once.
/// </summary>
public sealed class DevDailyChallengeManager : HNZDailyChallengeManager
{
    public override int[] GetNotificationRequestCodes() => Array.Empty<int>();
    public override string GetLargeNotificationIcon() => "";
    public override void PlayDailyChallengeGame(DateTime argDateToPlay)
    {
        // The deal is reported before the completion, and both happen inside this call, so a
        // caller can redraw the day as soon as it returns.
        HandleDailyChallengeGameDealt(argDateToPlay);
        MarkChallengeAsCompleted(argDateToPlay);
    }
    /// <summary>
    /// A played day is completed before PlayDailyChallengeGame returns, so there is no moment at
    /// which one is in progress.
    /// </summary>
    public override bool IsDailyChallengeInProgress(DateTime argDateToCheck) => false;
    public override void DoUpdate(QRXTimeVals argTimeVals) { }
}

/// <summary>
/// The developer scene "DailyChallenge": the month calendar over a developer manager on a fixed clock (15 March 2026)
/// with sample days (jeweled and plain crowns, attempts), the month's background, month buttons and the picked day's date.
/// </summary>
public static class DailyChallengeScene
{
    public const string SceneName = "DailyChallenge";
    /// <summary>
    /// Keep this in step with FillSample, which writes fixed dates: its last March day is the 12th,
    /// so it leaves the 13th to the 15th untouched. A date in another month would open the calendar
    /// away from the March samples.
    /// </summary>
    public static readonly DateTime SampleToday = new(2026, 3, 15, 10, 0, 0);

    private sealed class FixedClock(DateTime now) : QRXITimeProvider
    {
        /// <summary>
        /// Each read gives the same captured moment, so "today" does not move while the scene is
        /// open.
        /// </summary>
        public DateTime currentTime => now;
    }

    public static void Register(EngineRuntime runtime) => runtime.Scenes.Register(SceneName, _ => Build());

    /// <summary>The sample days: February nearly silver, March with both crown kinds and attempts.</summary>
    public static void FillSample(HNZDailyChallengeArchives a)
    {
        // Every third day is late: 3, 6, 9, 12, 15 and 18, which gives 6 late and 13 on-time days
        // out of 28. SetStatusForDay only raises a status, so filling twice changes nothing.
        for (int d = 1; d <= 19; d++) a.SetStatusForDay(new DateTime(2026, 2, d), d % 3 == 0 ? HNZDailyChallengeDayStatus.CompletedLate : HNZDailyChallengeDayStatus.CompletedOnTime);
        // The three March lists cover days 1 to 12 once each, so their order does not matter. A
        // day put in two lists would keep the higher status.
        foreach (int d in new[] { 1, 2, 3, 5, 6, 9, 10, 12 }) a.SetStatusForDay(new DateTime(2026, 3, d), HNZDailyChallengeDayStatus.CompletedOnTime);
        foreach (int d in new[] { 4, 8 }) a.SetStatusForDay(new DateTime(2026, 3, d), HNZDailyChallengeDayStatus.CompletedLate);
        // Attempted does not count as completed, so the play handler's completed check lets days 7
        // and 11 through.
        foreach (int d in new[] { 7, 11 }) a.SetStatusForDay(new DateTime(2026, 3, d), HNZDailyChallengeDayStatus.Attempted);
    }

    public static void Build()
    {
        var managers = new GameObject("DailyChallengeManager");
        var dc = managers.AddComponent<DevDailyChallengeManager>();
        var assets = HNZDailyChallengeAssets.LoadDefault();
        // Assigned before Init so that the start-up calls already find the configuration. When the
        // content cannot be loaded, the manager keeps the values it has.
        if (assets is not null) (dc.uiImages, dc.themes, dc.trophies, dc.audioHooks) = (assets.uiImages, assets.themes, assets.trophies, assets.audioHooks);
        var clock = new FixedClock(SampleToday);
        dc.Init(clock);
        dc.DoFirstUpdate();
        FillSample(dc.archives);

        var canvas = UIObjects.CreateCanvas("DailyChallengeCanvas", new Vector2(1080, 1920), 0);
        UIObjects.EnsureEventSystem();
        var root = canvas.rectTransform;
        var rounded = ProceduralTextures.RoundedRect(64, 20);
        Fill(Image(root, "Backdrop", null, ThemeTokens.PanelInset).rectTransform);

        var panel = Image(root, "Panel", rounded, ThemeTokens.PanelFace).rectTransform;
        // The vertical layout depends on this height of 1500: the picture ends 250 + 900 = 1150
        // below the top, 350 above the bottom, while the date text reaches up to 220 + 80 = 300
        // and so stays clear of it.
        panel.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(1000, 1500));
        var title = Label(panel, "Title", 72, ThemeTokens.TitleText);
        title.rectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(-40, 100));
        LocalizeText.Attach(title, LocKey.HNZ_DAILY_CHALLENGES);

        var month = Label(panel, "Month", 56, ThemeTokens.BodyText);
        month.rectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(-300, 80));

        // The month's picture behind the grid.
        var themedRect = UIObjects.CreateRect("Themed", panel);
        themedRect.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -250), new Vector2(900, 900));
        var bg = themedRect.gameObject.AddComponent<RawImage>();
        var themed = themedRect.gameObject.AddComponent<HNZThemedDailyChallengeUI>();
        themed.background = bg;
        themed.themes = dc.themes;

        var gridRect = UIObjects.CreateRect("Grid", themedRect);
        Fill(gridRect, 24);
        var grid = gridRect.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(116, 116);
        grid.spacing = new Vector2 (8, 10);
        // Seven columns make each row a week. A month that touches six weeks needs 6 × 116 + 5 ×
        // 10 = 746 of height, within the 900 - 2 × 24 = 852 that the inset leaves.
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 7;

        var crowns = new HNZCrownImageBank();
        crowns.Initialize();
        if (dc.uiImages is { } images)
        {
            // The enum value is the slot in the bank, so the plain picture goes to 0 and the
            // jeweled one to 1. This one bank is shared by the day icons.
            crowns.items[(int)CrownImages.Crown] = QRXAssetBundleAssetLoader.LoadAsset<Sprite>(images.assetBundleBg, images.assetDayStatusSolvedImage).asset;
            crowns.items[(int)CrownImages.JeweledCrown] = QRXAssetBundleAssetLoader.LoadAsset<Sprite>(images.assetBundleBg, images.assetDayStatusSolvedJeweledImage).asset;
        }
        var view = gridRect.gameObject.AddComponent<HNZDailyChallengesCalendarView>();
        view.calendarGrid = grid;
        // The "prefab" is a factory that the view calls with a parent. It and the grid are set
        // before Init, and Init gets the manager's own clock so that both agree on today.
        view.calendarDayPrefab = parent => MakeDayIcon(parent, rounded, crowns);
        view.Init(clock, dc.archives);

        var details = Label(panel, "Details", 48, ThemeTokens.NumberText);
        details.rectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 220), new Vector2(-40, 80));

        // Changes the picked day and everything that depends on it together. The texts are passed
        // as functions, and the month's reads the current culture when it runs, not when the day
        // is picked.
        void Show(DateTime day)
        {
            view.SelectDay(day);
            themed.SetTheme((QRXMonth)day.Month);
            var first = new DateTime(day.Year, day.Month, 1);
            LocalizeText.Show(month, LocText.Of(() => QRXLocalization.GetMonthName(first.Month, true) + " " + first.Year.ToString(QRXLocalization.currentCulture)));
            LocalizeText.Show(details, LocText.Of(() => HNZDailyChallengeManager.FormatDailyChallengeDateRegionAware(day)));
        }
        view.SetDaySelectedCallback(Show);

        var previous = ArrowButton(panel, "Previous", "<", rounded, new Vector2(-400, -150));
        var next = ArrowButton(panel, "Next", ">", rounded, new Vector2(400, -150));
        previous.onClick.AddListener(() =>
        {
            // Stepping from the first of the month keeps the result a first: 31 March gives 1
            // February, where AddMonths on the 31st itself would be cut to the 28th. A month that
            // cannot be viewed leaves the selection as it is.
            var m = new DateTime(view.selectedDay.Year, view.selectedDay.Month, 1).AddMonths(-1);
            if (dc.CanViewMonth(m)) Show(dc.GetBestAvailableDailyChallengeDateInMonth(m));
        });
        next.onClick.AddListener(() =>
        {
            var m = new DateTime(view.selectedDay.Year, view.selectedDay.Month, 1).AddMonths(1);
            if (dc.CanViewMonth(m)) Show(dc.GetBestAvailableDailyChallengeDateInMonth(m));
        });

        var play = UIObjects.CreateRect("Play", panel);
        play.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(420, 130));
        var playImage = play.gameObject.AddComponent<Image>();
        playImage.sprite = rounded; playImage.type = ImageType.Sliced; playImage.color = ThemeTokens.PrimaryFace;
        var playButton = play.gameObject.AddComponent<Button>();
        playButton.targetGraphic = playImage;
        var playLabel = Label(play, "Label", 52, Color.White);
        Fill(playLabel.rectTransform);
        LocalizeText.Attach(playLabel, LocKey.HNZ_PLAY);
        playButton.onClick.AddListener(() =>
        {
            var day = view.selectedDay;
            // A day that is unavailable or already completed is ignored, so a second press on the
            // same day does nothing.
            if (!dc.IsDateAvailableForPlay(day) || dc.HasChallengeBeenCompleted(day)) return;
            dc.PlayDailyChallengeGame(day);
            view.Refresh();
        });

        // Must come last, since it uses the initialized view and the wired theme, and it gives the
        // month and date labels their first text.
        Show(dc.GetBestAvailableDailyChallengeDateInMonth(SampleToday));
    }

    private static HNZDailyChallengeDayIcon MakeDayIcon(Transform parent, Sprite rounded, HNZCrownImageBank crowns)
    {
        var rt = UIObjects.CreateRect("Day", parent);
        var face = rt.gameObject.AddComponent<Image>();
        face.sprite = rounded; face.type = ImageType.Sliced; face.color = new Color(0.15f, 0.11f, 0.38f, 0.85f);
        var icon = rt.gameObject.AddComponent<HNZDailyChallengeDayIcon>();
        icon.targetGraphic = face;

        var marker = Image(rt, "Today", rounded, new Color(ThemeTokens.PremiumFace.R, ThemeTokens.PremiumFace.G, ThemeTokens.PremiumFace.B, 0.9f));
        // The negative inset makes the marker larger than its cell, 116 + 2 × 6 = 128, and the 6
        // on each side stays within the grid's smallest gap of 8.
        Fill(marker.rectTransform, -6);
        marker.rectTransform.SetAsFirstSibling();
        marker.enabled = false;
        icon.currentDayIndicator = marker;

        var selected = Image(rt, "Selected", rounded, ThemeTokens.SecondaryFace);
        Fill(selected.rectTransform, 4);
        icon.graphic = selected;

        var label = Label(rt, "Number", 46, ThemeTokens.BodyText);
        Fill(label.rectTransform);
        icon.label = label;

        var crownImage = Image(rt, "Crown", null, Color.White);
        // Leaves the crown 116 - 2 × 12 = 92 square. It starts without a sprite; the swap
        // component takes its pictures from the shared bank.
        Fill(crownImage.rectTransform, 12);
        var swap = crownImage.gameObject.AddComponent<QRXHotSwapImage>();
        swap._targetImage = crownImage;
        swap.bank = crowns;
        icon.crownImage = swap;
        return icon;
    }

    private static Button ArrowButton(RectTransform parent, string name, string arrow, Sprite rounded, Vector2 offset)
    {
        var rt = UIObjects.CreateRect(name, parent);
        rt.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), offset, new Vector2(110, 90));
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = rounded; img.type = ImageType.Sliced; img.color = ThemeTokens.SecondaryFace;
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        var label = Label(rt, "Arrow", 56, Color.White);
        Fill(label.rectTransform);
        // The arrow is a symbol and not a translated text, so it is shown as it is, without a key.
        LocalizeText.ShowPlain(label, arrow);
        return b;
    }

    private static Image Image(RectTransform parent, string name, Sprite? sprite, Color color)
    {
        var img = UIObjects.CreateRect(name, parent).gameObject.AddComponent<Image>();
        img.sprite = sprite;
        if (sprite is not null) img.type = ImageType.Sliced;
        img.color = color;
        // Pictures made here take no pointer hits, so they never cover a button. Surfaces that
        // must be pressed, such as the day face, add their own Image instead of using this helper.
        img.raycastTarget = false;
        return img;
    }

    private static Text Label(RectTransform parent, string name, int size, Color color)
    {
        var t = UIObjects.CreateRect(name, parent).gameObject.AddComponent<Text>();
        t.fontSize = size;
        t.color = color;
        t.alignment = TextAnchor.MiddleCenter;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>
    /// The inset applies to each side, so the size shrinks by twice its value; a negative one grows
    /// past the parent.
    /// </summary>
    private static void Fill(RectTransform rt, float inset = 0) => rt.Stretch(inset, inset, inset, inset);
}
