/*
 * Exercises the standard settings and statistics menus, the reset prompt and the list views they
 * are made of, against a live interface manager in a headless world. MenusUIManager supplies the
 * rows and counts the resets, and the fixture base class builds it and runs its first update
 * before a test body starts. A test then opens a menu or an ad hoc list, steps one second so that
 * tweens and layout settle, and reads the row views. Rows are found by position in entryViews, so
 * the order of the entries passed in matters to the assertions.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Screens;
using Vantorel.Services;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.Tests.StandardScreens;

/// <summary>A standard interface manager that makes its settings menu (and, on demand, its statistics) from the game's list-menu template.</summary>
public sealed class MenusUIManager : HNZStandardUIManager
{
    /// <summary>
    /// Filled when the object is constructed, so prefabDefs already has templates to offer when the
    /// fixture runs the first update.
    /// </summary>
    public readonly HNZStandardLazyLoadingDefinitions definitions = OrbalonLazyLoadingDefinitions.CreateDefault();
    /// <summary>
    /// Starts at a non-zero number so that a reset shows up as a change from "7" to "0"; resets
    /// tells a confirmed prompt from a cancelled one.
    /// </summary>
    public int gamesPlayed = 7, resets;
    public override HNZStandardLazyLoadingDefinitions? prefabDefs => definitions;

    /// <summary>
    /// These empty overrides leave out parts the menus don't need. CreateSettingsMenu is
    /// deliberately absent from them: the base version has to run, because the tests expect
    /// settingsMenu to exist after the first update.
    /// </summary>
    protected override void CreateToolbar() { }
    protected override void CreateHeader() { }
    protected override void CreatePlayMenu() { }
    protected override void CreateResultsScreen() { }
    protected override void CreateBasicVictoryUI() { }
    protected override void CreateExperienceAnimationUI() { }
    protected override void CreateHintTextBanner() { }

    protected override List<HNZListViewEntryModelBase> GetSettingsMenuEntries()
        => new() { new HNZListViewEntryModelLink { ID = "stats", name = LocKey.HNZ_STATISTICS.Get(), onSelected = ShowStatisticsMenu } };

    /// <summary>
    /// The stat is a delegate that reads gamesPlayed when it is called, not a stored string, so a
    /// row refreshed after a reset picks up the new count.
    /// </summary>
    protected override List<HNZListViewEntryModelBase> GetStatisticsMenuEntries()
        => new() { new HNZListViewEntryModelStat { ID = "played", name = "Played", stat = c => gamesPlayed.ToString(c) } };

    /// <summary>
    /// Changes the data and nothing else. The open row is not touched here, so the test can tell
    /// that the prompt's own handling refreshes it.
    /// </summary>
    protected override void HandleResetStatistics()
    {
        resets++;
        gamesPlayed = 0;
    }
}

/// <summary>The standard settings and statistics menus: set-up, showing, tablet replacement and the reset prompt.</summary>
public sealed class StandardMenusTests : StandardUIManagerTest<MenusUIManager>
{

    /// <summary>
    /// Reads names from the rows' data models rather than from their labels. The cast demands a
    /// setting-type model in each row, and the currently displayed element must already exist.
    /// </summary>
    private static List<string> Names(HNZListViewController menu)
        => menu.currentlyDisplayedElement!.entryViews.Select(v => ((HNZListViewEntryModelSettingBase)v!.dataModel!).name).ToList();

    [Fact]
    public void TheSettingsMenu_IsMadeHiddenAtTheFirstUpdate_ShowsWithItsCallback_AndItsDoneButtonDismissesIt()
    {
        // No Show call comes before this: the menu must already be there, inactive and filled with
        // its title and rows, from the first update alone.
        var menu = ui.settingsMenu!;
        Assert.Equal((HNZStandardUIManager.SettingsMenuObjectName, false), (menu.gameObject.Name, menu.gameObject.ActiveSelf));
        Assert.Equal(LocKey.HNZ_SETTINGS.Get(), menu.currentlyDisplayedElement!.titleLabel!.text);
        Assert.Equal(new[] { LocKey.HNZ_STATISTICS.Get() }, Names(menu));
        bool shown = false;
        ui.ShowSettingsMenu(() => shown = true);
        Seconds(1f);
        Assert.True(shown);
        Assert.True(ui.IsViewDisplayed(menu));
        menu.OnDoneButtonPressed();
        Seconds(1f);
        Assert.False(ui.IsViewDisplayed(menu));
    }

    /// <summary>
    /// The flags say whether the settings menu is displayed while the statistics are up, then after
    /// they are dismissed. On a phone it stays underneath throughout (true, true); on a tablet it
    /// goes away and returns (false, true).
    /// </summary>
    [Theory]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    public void TheStatistics_StackOnAPhone_ButReplaceTheSettingsOnATablet_WhichComeBackAfter(bool tablet, bool settingsUnder, bool settingsAfter)
    {
        // Set before either menu is shown, so that the choice between stacking and replacing sees
        // the wanted screen kind.
        ui.isTabletScreen = () => tablet;
        ui.ShowSettingsMenu();
        Seconds(1f);
        ui.ShowStatisticsMenu();
        Seconds(1f);
        var stats = ui.statisticsMenu!;
        Assert.True(ui.IsViewDisplayed(stats));
        Assert.Equal(settingsUnder, ui.IsViewDisplayed(ui.settingsMenu!));
        Assert.Equal(new[] { "Played" }, Names(stats));
        ui.DismissStatisticsMenu();
        Seconds(1f);
        Assert.False(ui.IsViewDisplayed(stats));
        Assert.Equal(settingsAfter, ui.IsViewDisplayed(ui.settingsMenu!));
        ui.ShowStatisticsMenu();
        Assert.Same(stats, ui.statisticsMenu); // made once, reused
    }

    [Fact]
    public void TheResetPrompt_YesResetsAndRefreshesTheOpenStatistics_NoOnlyCloses()
    {
        ui.ShowStatisticsMenu();
        Seconds(1f);
        var stats = ui.statisticsMenu!;
        // This row view is kept for the whole test. Finding "0" in the same label at the end shows
        // that the open list is refreshed in place, with no reopening.
        var row = (HNZListViewEntryViewStat)stats.currentlyDisplayedElement!.entryViews[0]!;
        Assert.Equal("7", row.statLabel!.text);
        ui.ShowResetStatisticsPrompt(); // what the reset button runs (the game's list template has none)
        Seconds(1f);
        var box = Assert.IsType<HNZMessageBoxController>(ui.GetTopDisplayedView());
        box.currentlyDisplayedElement!.button2!.onClick.Invoke(); // no
        Seconds(1f);
        Assert.Equal((0, "7"), (ui.resets, row.statLabel.text));
        // The first answer closed the earlier box, so a second prompt is needed to try the other
        // button.
        ui.ShowResetStatisticsPrompt();
        Seconds(1f);
        ((HNZMessageBoxController)ui.GetTopDisplayedView()!).currentlyDisplayedElement!.button1!.onClick.Invoke(); // yes
        Seconds(1f);
        Assert.Equal((1, "0"), (ui.resets, row.statLabel.text));
        Assert.True(ui.IsViewDisplayed(stats));
    }

    /// <summary>
    /// Opens a list with the given rows and waits out its show tween, so callers get elements that
    /// are already laid out. The rows keep the argument order, which lets callers index entryViews
    /// directly.
    /// </summary>
    private HNZListViewElements Shown(params HNZListViewEntryModelBase[] entries)
    {
        var menu = ui.CreateAndShowListView(LocKey.HNZ_SETTINGS, entries, null, default, true)!;
        Seconds(1f);
        return menu.currentlyDisplayedElement!;
    }

    private static HNZListViewEntryModelLink Link(string id, Action? longPress = null) => new() { ID = id, name = id, onLongPressed = longPress };

    [Fact]
    public void LongPresses_ReachLinkAndStatisticRows_ButNotSwitchRows_AndRowsCarryACountBadge()
    {
        // All three rows get a handler that would add its name, so the missing "switch" shows that
        // the toggle row ignores the press rather than lacking something to call.
        var presses = new List<string>();
        var set = Shown(Link("link", () => presses.Add("link")),
            new HNZListViewEntryModelStat { ID = "stat", name = "stat", onLongPressed = () => presses.Add("stat") },
            new HNZListViewEntryModelToggle { ID = "switch", name = "switch", onLongPressed = () => presses.Add("switch") });
        ((HNZListViewEntryViewLink)set.entryViews[0]!).ListEntryLongPressed();
        ((HNZListViewEntryViewStat)set.entryViews[1]!).ListEntryLongPressed();
        ((HNZListViewEntryViewToggle)set.entryViews[2]!).ListEntryLongPressed();
        Assert.Equal(new[] { "link", "stat" }, presses);

        var row = set.entryViews[0]!;
        var template = Vantorel.Engine.UI.UIObjects.CreateRect("Badge").gameObject.AddComponent<QRXBadge>();
        template.textComponent = Vantorel.Engine.UI.UIObjects.CreateRect("Count", template.transform).gameObject.AddComponent<Vantorel.Engine.UI.Text>();
        row.AddBadgeToButton(template, 12);
        // Looked up before the removal, so that the same badge object can be checked for being
        // switched off afterwards.
        var badge = row.GetComponentInChildren<QRXBadge>()!;
        Assert.Equal("12", badge.textComponent!.text);
        row.RemoveBadgeFromButton();
        Assert.False(badge.gameObject.ActiveSelf);
    }

    [Fact]
    public void EverySectionsRows_AreLaidOutOneUnderAnother_AndAFoldedSectionTakesNoRoom()
    {
        // Row positions used below: 0 is h1, 1 and 2 its links, 3 is h2 (the foldable one), 4 and
        // 5 its links, 6 is h3 and 7 its link.
        var set = Shown(new HNZListViewEntryModelHeader { ID = "h1", header = "First" }, Link("a1"), Link("a2"),
            new HNZListViewEntryModelHeader { ID = "h2", header = "Second", isCollapsible = true }, Link("b1"), Link("b2"),
            new HNZListViewEntryModelHeader { ID = "h3", header = "Third" }, Link("c1"));
        // Takes the upper edge through TransformPoint, so rows under different parents or with
        // different pivots can be compared on one axis. Y grows upwards, so a lower row has a
        // smaller value.
        float Top(HNZListViewEntryBase v) { var rt = (Vantorel.Engine.UI.RectTransform)v.transform; return rt.TransformPoint(new System.Numerics.Vector3(0, rt.rect.YMax, 0)).Y; }
        float Height(HNZListViewEntryBase v) { var rt = (Vantorel.Engine.UI.RectTransform)v.transform; return Top(v) - rt.TransformPoint(new System.Numerics.Vector3(0, rt.rect.YMin, 0)).Y; }
        var rows = set.entryViews.Select(v => v!).ToList();
        string Layout() => string.Join("; ", rows.Select(r => $"{r.dataModel!.ID}: top {Top(r):0.#} h {Height(r):0.#} active {r.gameObject.ActiveInHierarchy}"));
        string msg = Layout();
        Assert.All(rows, r => Assert.True(Height(r) > 10f && r.gameObject.ActiveInHierarchy, msg));
        // A row must start at or below the bottom of the one before, give or take half a unit.
        // After a row with top 500 and height 80, the next top may be at most 420.5.
        for (int i = 1; i < rows.Count; i++) Assert.True(Top(rows[i]) <= Top(rows[i - 1]) - Height(rows[i - 1]) + 0.5f, msg);

        // Measured while unfolded, from the second header's top to the third's, so it spans the
        // header, its two links and the gaps. It is the reference for the last assertion.
        float sectionHeight = Top(rows[3]) - Top(rows[6]);
        var second = (HNZListViewEntryViewHeader)rows[3];
        second.ToggleCollapsibleContainer();
        Seconds(1f);
        // With the folded header at top 500 and height 80, the third must sit at 400 or higher.
        // Rows still taking up room would push it below that.
        Assert.True(Top(rows[6]) >= Top(rows[3]) - Height(rows[3]) - 20f, "the third header moves up under the folded second (a row gap or two between): " + Layout());
        second.ToggleCollapsibleContainer();
        Seconds(1f);
        Assert.Equal(sectionHeight, Top(rows[3]) - Top(rows[6]), 0.5f); // unfolded: the section's rows as far apart as before
    }

    /// <summary>
    /// A content pivot of 1 keeps the top edge still while the height changes, so growth goes down;
    /// 0 keeps the bottom edge still, so growth goes up. With no rows above the section the first
    /// is expected, with 40 above it the second.
    /// </summary>
    [Theory]
    // rows before the folded section → the content's pivot while it unfolds
    [InlineData(0, 1f)]
    [InlineData(40, 0f)]
    public void UnfoldingASection_GrowsTheContentTowardsTheViewportsMiddle_AndPutsThePivotBackAtTheTop(int before, float pivotWhileUnfolding)
    {
        var entries = Enumerable.Range(0, before).Select(i => (HNZListViewEntryModelBase)Link("above" + i)).ToList();
        entries.Add(new HNZListViewEntryModelHeader { ID = "section", header = "Section", isCollapsible = true, isCollapsed = true });
        entries.AddRange(Enumerable.Range(0, 2).Select(i => Link("in" + i)));
        entries.Add(new HNZListViewEntryModelHeader { ID = "rest", header = "Rest" });
        entries.AddRange(Enumerable.Range(0, 40).Select(i => Link("below" + i)));
        var set = Shown(entries.ToArray());
        // The rows before the section are links, so the first header found is the foldable one and
        // not "rest".
        var header = set.entryViews.OfType<HNZListViewEntryViewHeader>().First();
        var content = set.scrollRect!.content!;
        header.ToggleCollapsibleContainer();
        // Read straight after the toggle, before a frame is stepped, because the pivot is back at
        // the top once the unfolding has ended.
        Assert.Equal(pivotWhileUnfolding, content.pivot.Y);
        Seconds(1f);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 1f), content.pivot);
        Assert.False(header.collapsibleContainer!.isCollapsed);
    }

    [Fact]
    public void AListMenu_IsABannerDisplayer_ThatOnlyHidesItsSlot_SinceNoBannerIsEverShown()
    {
        var set = Shown(Link("a"));
        var menu = (HNZListViewController)ui.GetTopDisplayedView()!;
        Assert.False(menu.ShouldShowBannerAd());
        set.bannerAd = Vantorel.Engine.UI.UIObjects.CreateRect("Slot", set.transform);
        // Gives the slot a height of 90 first, so that its collapse to 0 can be seen.
        set.bannerAd.sizeDelta = new System.Numerics.Vector2(100f, 90f);
        menu.HideBannerAd();
        Assert.Equal((false, 0f), (set.bannerAd.gameObject.ActiveSelf, set.bannerAd.sizeDelta.Y));
        menu.ShowBannerAd(null); // banners not supported by this set: the slot stays hidden
        Assert.False(set.bannerAd.gameObject.ActiveSelf);
    }
}
