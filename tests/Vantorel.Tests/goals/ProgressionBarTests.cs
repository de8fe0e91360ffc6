/*
 * Checks the progression bar and its title list against a simulated UI world that starts at level
 * 1 with 40 of 100 experience. The bar tests show the bar, let it settle for 30 frames, then start
 * fills or list actions on the controller and read the result from the shown elements. The list
 * tests mostly call the row and mask builders directly, and open the bar only where a toggle has
 * to reach the manager. A fill moves what the bar displays by the amount it is given, cycle by
 * cycle, with one cycle for each level it passes through.
 */
using Vantorel.Engine.UI;
using Vantorel.Goals;
using Vantorel.Standard;

namespace Vantorel.Tests.goals;

public sealed class ProgressionBarTests : IDisposable
{
    private readonly ProgressionUIWorld w = new();
    public void Dispose() => w.Dispose();

    private void ShowBar(bool interactable = false)
    {
        w.ui.ShowProgressionUI(interactable, null);
        w.Frames(30);
    }

    /// <summary>Starts a fill of the amount over a 2 s release and steps it, recording (level label, shown experience) after every frame.</summary>
    private List<(string level, uint xp)> Fill(uint amount, int frames = 120)
    {
        // The label and experience are read from the elements now shown, so ShowBar has to run
        // before this.
        var e = w.shown;
        e.experienceParticles!.animationSpawnDuration = 2f;
        bool done = false;
        // The callback throws on a second call, so a fill that completes twice within the stepped
        // frames fails the test.
        w.bar.StartProgressionAnimation(null, amount, () => done = !done ? true : throw new InvalidOperationException("called twice"));
        var trace = new List<(string, uint)>();
        // At 0.1 s a frame the default 120 frames allow 12 s, ample for a 2 s release; the limit
        // keeps a stuck fill from looping for good.
        for (int i = 0; i < frames && !done; i++)
        {
            w.Frame(0.1f);
            trace.Add((e.barLvlLabel!.text, e.shownXp));
        }
        Assert.True(done, "the fill did not complete");
        return trace;
    }

    [Fact]
    public void AnAwardAcrossAThreshold_FillsInCyclesProportionalToTheirExperience()
    {
        ShowBar();
        var e = w.shown;
        e.experienceParticles!.animationSpawnDuration = 2f;
        w.bar.StartProgressionAnimation(null, 150, null);
        // The first cycle runs from 40 to the threshold at 100, which is 60 of the 150, and takes
        // the same share of the release time: 60 / 150 * 2 s = 0.8 s.
        Assert.Equal((60u, 0.8f), (e.cycleXpAward, e.cycleDuration));
        Assert.Equal(HNZProgressionElements.AnimState.Start, e.currentAnimationState);
        w.bar.StartProgressionAnimation(null, 500, null);   // a second start while one runs is ignored
        // 150 - 60 = 90 is left for the next cycle. Had the second start been accepted, the
        // remainder would come from 500 instead.
        Assert.Equal(90u, e.remainingXpToAward);

        var trace = new List<(string level, uint xp, float fill)>();
        for (int i = 0; i < 80 && e.isAnimating; i++)
        {
            w.Frame(0.05f);
            // The second cycle has the other 90 of 150, so it lasts 90 / 150 * 2 s = 1.2 s. The
            // condition picks out the frames in which that cycle is awarding.
            if (e.currentAnimationState == HNZProgressionElements.AnimState.Award && e.cycleLevel == 2 && e.cycleXpAward == 90) Assert.Equal(1.2f, e.cycleDuration, 3);
            trace.Add((e.barLvlLabel!.text, e.shownXp, e.fillAmount));
        }
        Assert.False(e.isAnimating);
        // The bar must be seen nearly full at level 1 before it rolls over, and not jump straight
        // to level 2.
        Assert.Contains(trace, t => t.level == "Level 1" && t.xp > 80 && t.xp <= 100);
        Assert.Equal(("Level 2", 90u), (trace[^1].level, trace[^1].xp));
        Assert.Equal(0.9f, trace[^1].fill, 3);
        Assert.Equal("90/100 XP", e.barXPLabel!.text);
        Assert.Contains("progressionBarLevelUp", w.SoundsPlayed());
        // The stripes shown during a fill have to be faded out once it is over.
        Assert.Equal(0f, e.stripeAlpha);
    }

    [Fact]
    public void AnAwardEndingOnAThreshold_RaisesTheLevelAndLeavesAnEmptyBar_AndCallsBackOnce()
    {
        ShowBar();
        // 40 + 60 lands exactly on 100, so the level rises and the bar is left at 0, not full at
        // 100/100.
        var trace = Fill(60);
        Assert.Equal(("Level 2", 0u), trace[^1]);
        Assert.Equal(0f, w.shown.fillAmount);
    }

    [Fact]
    public void TheTitleList_OpensOnATap_MarksTitlesSeenWhenClosed_AndKeepsOpenForAnotherPick()
    {
        w.manager.SetPlayerLevel(4);
        // Title 1 is the newest at level 4. Wearing it lets the next line move the player to title
        // 2 and leave that title unseen, which lights the badge.
        w.manager.SetSelectedTitleID(1);
        w.manager.AddExpToPlayer(100, false);      // level 5: title 2 is new and worn
        ShowBar(interactable: true);
        var e = w.shown;
        Assert.True(e.titleBadge!.ActiveSelf);
        e.ToggleShowHideTitlesList();
        w.Frames(10);
        Assert.True(w.bar.IsTitlePopupVisible());
        Assert.True(e.titleList!.gameObject.ActiveSelf);
        Assert.Equal(1f, e.titlesDarkeningBG!.alpha);
        Assert.Contains("progressionTitlePickerShow", w.SoundsPlayed());

        e.HandleTitleViewItemSelected(w.manager.GetAllTitles()[0]);   // another title: worn, the list stays
        Assert.Equal(1, w.manager.titleId);
        Assert.Equal("Rookie", e.textCurrentTitle!.text);
        Assert.True(w.bar.IsTitlePopupVisible());

        e.HandleTitleViewItemSelected(w.manager.GetAllTitles()[0]);   // the worn one again: the list closes
        w.Frames(10);
        Assert.False(w.bar.IsTitlePopupVisible());
        Assert.False(e.titleList.gameObject.ActiveSelf);
        // Closing the list is what marks the titles as seen; while it stayed open after the first
        // pick, nothing had been cleared on purpose.
        Assert.Equal(0, w.manager.GetNumNewTitles());
        Assert.False(e.titleBadge.ActiveSelf);
    }

    // A short title and one that fills its area: the badge once stood alone at the bar's middle.
    [Theory]
    [InlineData("King")]
    [InlineData("Grand Master of the Bouncing Bricks")]
    public void TheNewTitlesBadge_StandsAfterTheTitlesText_InsideTheBar(string titleText)
    {
        ShowBar();
        var e = w.shown;
        e.textCurrentTitle!.text = titleText;
        // Shows the badge directly, so its place can be tested without earning a title.
        e.ShowNewTitlesBadge();
        w.Frames(2);
        var title = e.textCurrentTitle;
        // World units for each local unit of the title, used to bring the layout's width and the
        // gap into world space.
        float k = title.rectTransform.WorldRect.Width / title.rectTransform.rect.Width;
        // Text longer than its area is cut off at the area's width. With an area of 300 and k =
        // 0.5, text 120 wide ends 60 after the left edge, and text 500 wide ends at 150.
        float textEnd = title.rectTransform.WorldRect.XMin + Math.Min(title.CurrentLayout()!.Width, title.rectTransform.rect.Width) * k;
        var badge = ((Vantorel.Engine.UI.RectTransform)e.titleBadge!.transform).WorldRect;
        var bar = ((Vantorel.Engine.UI.RectTransform)e.presentationTarget!).WorldRect;
        Assert.InRange(badge.XMin, textEnd, textEnd + 2 * ProgressionBadgeBesideTitle.Gap * k);   // after the text, beside it
        Assert.True(badge.YMin >= bar.YMin && badge.YMax <= bar.YMax && badge.XMax <= bar.XMax, $"badge {badge} outside the bar {bar}");
    }

    [Fact]
    public void OnAScreenWithATopInset_TheBarGrowsUnderIt_AndTheDarkeningStartsBelowIt()
    {
        // The safe area starts at the bottom edge and stops short of the top, so the height left
        // over is all top inset.
        using var inset = new ProgressionUIWorld(safeArea: new Vantorel.Engine.Rect(0, 0, 540, 900));
        inset.ui.ShowProgressionUI(false, null);
        inset.Frames(30);
        var e = inset.shown;
        float insetUnits = inset.ui.GetCanvasSize().Y - inset.ui.GetSafeAreaInUISpace().Height;
        Assert.True(insetUnits > 100f);
        Assert.Equal(ProgressionTemplates.BarHeight + insetUnits, e.GetHeight(), 1);
        // The darkening hangs from the top edge, so a position of minus the bar's height puts its
        // start at the bar's lower edge.
        Assert.Equal(-e.GetHeight(), ((Vantorel.Engine.UI.RectTransform)e.titlesDarkeningBG!.transform).anchoredPosition.Y, 1);
        e.HandleScreenSizeChanged();
        Assert.Equal(ProgressionTemplates.BarHeight + insetUnits, e.GetHeight(), 1);   // a second fit does not grow it again
    }

    [Fact]
    public void WithoutAStartedManager_TheBarShowsTheAnonymousTitleAtLevelOne()
    {
        // No progression manager is added to this world, so the values below are the controller's
        // own fallbacks, the 40 experience included.
        using var world = TestWorld.Create().Installed().Build();
        var bar = new Vantorel.Engine.GameObject("Bar").AddComponent<HNZProgressionController>();
        Assert.Equal(("Anonymous", 1u, 40u, 100u, 100u), (bar.GetCurrentTitle(), bar.GetCurrentLevel(), bar.GetXpSinceLevel(), bar.GetXpToNextLevel(), bar.GetXpForLevel(7)));
    }

    [Fact]
    public void TheBar_ShowsTheManagersState_AndNoDarkeningWhileTheListIsClosed()
    {
        ShowBar();
        var e = w.shown;
        Assert.True(e.gameObject.ActiveInHierarchy);
        Assert.Equal("Rookie", e.textCurrentTitle!.text);
        Assert.Equal("Level 1", e.barLvlLabel!.text);
        Assert.Equal("40/100 XP", e.barXPLabel!.text);
        Assert.Equal(0.4f, e.fillAmount, 3);
        Assert.Equal(0f, e.titlesDarkeningBG!.alpha);
        Assert.False(e.titleList!.gameObject.ActiveSelf);
    }
}

public sealed class TitleListTests : IDisposable
{
    private readonly ProgressionUIWorld w = new();
    public void Dispose() => w.Dispose();

    /// <summary>
    /// Joins the rows into one line for comparison. Trim removes the blank left when a row has no
    /// unlock text.
    /// </summary>
    private static string Rows(IEnumerable<HNZTitleScrollListCell.CellViewData> rows)
        => string.Join(" | ", rows.Select(r => $"{r.cellStatus} {r.titleName} {r.lvlUnlock}".Trim()));

    // (shown level, selected title) → rows
    [Theory]
    [InlineData(6u, 2, "Unlocked Rookie | Selected Expert | Locked ???? Level 10")]
    [InlineData(1u, 1, "Selected Rookie | Locked ?????? Level 5")]
    [InlineData(12u, 3, "Unlocked Rookie II | Unlocked Expert | Selected King")]
    public void TheRows_AreTheEarnedTitlesAndTheNextOneMasked(uint level, int selected, string expected)
    {
        w.manager.SetPlayerLevel(level);
        w.manager.SetSelectedTitleID(selected);
        // The next title's name is masked letter for letter: King gives four marks, Expert six. At
        // level 12 all three titles are earned, so no locked row follows, and Rookie has come
        // round again as Rookie II.
        Assert.Equal(expected, Rows(HNZTitleScrollList.BuildRows(w.manager, level)));
    }

    /// <summary>
    /// Whitespace comes out as a plain space, a tab included, and the whole mask string replaces
    /// each other character, so Ace with a two-character mask gives six characters.
    /// </summary>
    [Theory]
    [InlineData("Big Boss", "?", "??? ????")]
    [InlineData("A\tB", "*", "* *")]
    [InlineData("\U0001F451 King", "?", "? ????")]   // a surrogate pair is one character
    [InlineData("Ace", "[]", "[][][]")]
    public void AMaskedName_KeepsItsSpaces_AndMasksEveryOtherCharacterOnce(string name, string mask, string expected)
        => Assert.Equal(expected, HNZTitleScrollList.MaskTitle(System.Text.RegularExpressions.Regex.Unescape(name), mask));

    [Fact]
    public void TheGenderToggle_RenamesTheEarnedRowsOnly_AndIgnoresTheStoredGender()
    {
        w.manager.SetPlayerLevel(10);
        w.manager.SetSelectedTitleID(3);
        // A fourth title at level 15 gives the list a locked row with differing names, which shows
        // whether the toggle changes that row too.
        w.manager.titles!.AddNewTitle(4, 15, "HNZ_QUEEN", "HNZ_KING");
        w.manager.SetTitleGender(QRXGender.Male);
        w.ui.ShowProgressionUI(true, null);
        w.Frames(20);
        var e = w.shown;
        e.ShowTitlesView(false);
        var list = e.titleList!;
        var picked = new List<QRXGender>();
        list.genderSelected += g => picked.Add(g);
        // Toggle 1 raises no event while male is the stored gender; toggle 0 reports female.
        list.HandleToggleChanged(1);
        Assert.Empty(picked);
        list.HandleToggleChanged(0);
        Assert.Equal(new[] { QRXGender.Female }, picked);
        // The selected row becomes Queen, while the locked one keeps four marks, the length of
        // King and not of Queen.
        Assert.Equal("Unlocked Rookie | Unlocked Expert | Selected Queen | Locked ???? Level 15", Rows(list.listData));
        Assert.Equal(QRXGender.Female, w.manager.titleGender);
        Assert.Equal("Queen", e.textCurrentTitle!.text);
    }
}
