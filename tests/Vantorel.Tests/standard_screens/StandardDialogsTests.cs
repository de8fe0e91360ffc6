/*
 * Drives the paginated help and the log viewer in simulated time and checks the text handling
 * behind the viewer. Help and LogViewer build a dialog from its template, connect closing to
 * DismissView, show it and step past its opening; a test then presses, drags or searches, calls
 * the inherited Run so that fades and timers advance, and reads the displayed elements.
 * Shortening, redaction and the length of the mail body are tested through static calls, without a
 * dialog.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Screens;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.Tests.StandardScreens;

/// <summary>The framework's dialogs: the paginated help (pages, keep-open, nudges, swipes) and the log viewer (rows, search, export, redaction, pages).</summary>
public sealed class StandardDialogsTests : CelebrationsTest
{
    private readonly HNZAudioHook tap;

    public StandardDialogsTests() : this(Sound("tap")) { }

    private StandardDialogsTests(HNZAudioHook tap) : base(new HNZAudioHooks { defaultButtonTapSound = tap }) => this.tap = tap;

    // ----- the paginated help -----

    private CelebrationsHelpController Help(bool keepOpen, int pages = CelebrationsTemplates.HelpPages)
    {
        var template = Resources.Load<GameObject>(CelebrationsTemplates.HelpPath)!.GetComponent<CelebrationsHelpController>()!;
        var help = ui.InstantiateMultiLayoutUI(template);
        if (pages < CelebrationsTemplates.HelpPages)
        {
            var set = help.currentlyDisplayedElement!;
            // SetPages receives just the kept pages, so the surplus ones are switched off here.
            // The old dots are destroyed and their list emptied first, so that none of the
            // template's full set remains.
            foreach (var extra in set.pages.Skip(pages)) extra.gameObject.SetActive(false);
            foreach (var dot in set.pageDots) EngineObject.Destroy(dot.gameObject);
            set.pageDots.Clear();
            set.SetPages(set.pages.Take(pages).ToList());
        }
        help.SetOnCloseButtonPressed(() => ui.DismissView(help, null, null, true, true, true));
        help.SetKeepOpenUntilEnd(keepOpen);
        help.ShowPage(0);
        ui.ShowView(help);
        Run(0.5f);
        return help;
    }

    private static HNZFTUEHelpElements Set(CelebrationsHelpController help) => (HNZFTUEHelpElements)help.currentlyDisplayedElement!;

    /// <summary>
    /// A turn changes the page index at once, while its fade lasts more than 0.3 s and at most 0.45
    /// s. A press during the fade is dropped, not queued, so two quick presses end on index 1 and
    /// later ones wait 0.45 s.
    /// </summary>
    [Fact]
    public void ThreePages_TheButtonsFollowThePage_TheCounterAndDotsToo_AndATurnDuringAFadeIsDropped()
    {
        var help = Help(false);
        var set = Set(help);
        Assert.False(set.prevButton!.interactable);
        Assert.True(set.nextButton!.interactable);
        Assert.Equal("1/3", set.pageCount!.text);

        help.OnNextButtonPressed();
        help.OnNextButtonPressed();
        Assert.Equal(1, help.GetCurrentPageIndex());
        Assert.True(set.IsAnimatingNextPage());
        Run(0.3f);
        Assert.True(set.IsAnimatingNextPage());
        Run(0.15f);
        Assert.False(set.IsAnimatingNextPage());
        help.OnNextButtonPressed();
        Run(0.45f);
        Assert.Equal(2, help.GetCurrentPageIndex());
        Assert.False(set.nextButton.interactable);
        Assert.True(set.prevButton.interactable);
        Assert.Equal("3/3", set.pageCount.text);
        Assert.Equal(new[] { set.pageDotInactiveColor, set.pageDotInactiveColor, set.pageDotActiveColor }, set.pageDots.Select(d => d.color));
        Assert.Equal(new[] { false, false, true }, set.pages.Select(p => p.gameObject.ActiveSelf));
        Assert.Equal(1f, set.pages[2].group!.alpha);

        // On the last page a press turns nothing, yet it still runs the callback and plays the tap
        // sound. An index past the end, such as 5, is ignored.
        int forward = 0;
        help.SetOnNextButtonPressed(() => forward++);
        int tapsBefore = Plays(tap);
        help.OnNextButtonPressed();
        Run(0.1f);
        Assert.Equal((2, 1, tapsBefore + 1), (help.GetCurrentPageIndex(), forward, Plays(tap)));
        help.ShowPage(5);
        Assert.Equal(2, help.GetCurrentPageIndex());
    }

    /// <summary>
    /// The four readings are taken on the first, second and third page and on the first again:
    /// reaching the end once enables the button, and turning back must not undo that.
    /// </summary>
    [Fact]
    public void KeptOpenUntilTheEnd_TheCloseButtonWaitsForTheLastPage_AndStaysEnabledAfterTurningBack_ASinglePageEnablesItAtOnce()
    {
        var help = Help(true);
        var set = Set(help);
        var enabled = new List<bool> { set.closeButton!.interactable };
        for (int i = 0; i < 2; i++)
        {
            help.OnNextButtonPressed();
            Run(0.45f);
            enabled.Add(set.closeButton.interactable);
        }
        help.ShowPage(0);
        enabled.Add(set.closeButton.interactable);
        Assert.Equal(new[] { false, false, true, true }, enabled);

        help.OnCloseButtonPressed();
        Run(1f);
        Assert.False(ui.IsViewDisplayed());
        Assert.False(help);

        var single = Help(true, pages: 1);
        Assert.True(Set(single).closeButton!.interactable);
    }

    /// <summary>
    /// The help is on the first of three pages, so closing is held back, yet the back key still
    /// reports the press as handled. The half second lets a dismissal finish, had one started.
    /// </summary>
    [Fact]
    public void ACloseWhileTheCloseButtonIsDisabled_DoesNothing_AndTheBackKeyIsAlwaysHandled()
    {
        var help = Help(true);
        Assert.True(help.HandleBackButtonPressed());
        Assert.False(help.clickingDimmerDismissesView);
        Run(0.5f);
        Assert.True(ui.IsViewDisplayed(help));
    }

    [Fact]
    public void FourSecondsWithoutATurn_FlashTheNextButton_AndOnTheLastPageTheCloseButtonInstead()
    {
        var help = Help(true);
        var set = Set(help);
        // With the 0.5 s spent in Help this makes 3.9 s, just short of the four; the next 0.3 s
        // bring it to 4.2 s.
        Run(3.4f);
        Assert.False(set.nextButtonFlasher!.isFlashing);
        Run(0.3f);
        Assert.True(set.nextButtonFlasher.isFlashing);
        Assert.False(set.closeButtonFlasher!.isFlashing);

        // Turning the page stops the flashing and starts the wait afresh, so the close button
        // needs another four seconds.
        help.ShowPage(2);
        Assert.False(set.nextButtonFlasher.isFlashing);
        Run(4.1f);
        Assert.True(set.closeButtonFlasher.isFlashing);
        Assert.False(set.nextButtonFlasher.isFlashing);
    }

    /// <summary>
    /// Moves are judged singly and not summed: six of -3 make -18 and turn nothing, while one of
    /// -12 turns the page. After a turn the rest of the drag is ignored, so three of -12 still end
    /// on index 1. Leftward goes forward, rightward back.
    /// </summary>
    [Theory]
    [InlineData(new[] { -12f }, 1)]
    [InlineData(new[] { -3f, -3f, -3f, -3f, -3f, -3f }, 0)]
    [InlineData(new[] { -12f, -12f, -12f }, 1)]
    [InlineData(new[] { -20f, 0f }, 1)]
    public void ASwipeTurns_WhenOneEventMovesAtLeastTheThreshold_AtMostOncePerDrag(float[] moves, int pagesTurned)
    {
        var help = Help(false);
        var set = Set(help);
        foreach (float dx in moves) set.OnDrag(new PointerEventData(null) { delta = new Vector2(dx, 1f) });
        set.OnEndDrag(new PointerEventData(null));
        Run(0.45f);
        Assert.Equal(pagesTurned, help.GetCurrentPageIndex());

        if (pagesTurned == 0) return;
        set.OnDrag(new PointerEventData(null) { delta = new Vector2(15f, 2f) });
        set.OnEndDrag(new PointerEventData(null));
        Run(0.45f);
        Assert.Equal(0, help.GetCurrentPageIndex());
    }

    // ----- the log viewer -----

    private CelebrationsLogViewController LogViewer(Func<HNZLogSource?>? source = null)
    {
        var template = Resources.Load<GameObject>(CelebrationsTemplates.LogViewerPath)!.GetComponent<CelebrationsLogViewController>()!;
        var viewer = ui.InstantiateMultiLayoutUI(template);
        viewer.openSource = source;
        viewer.delOnDoneButtonPressed = () => ui.DismissView(viewer, null, null, true, true, true);
        ui.ShowView(viewer);
        Run(0.3f);
        return viewer;
    }

    /// <summary>
    /// Entries are passed oldest first and shown newest first. The second load keeps the ten row
    /// objects, refills three and hides seven, whose old text stays in them.
    /// </summary>
    [Fact]
    public void ALoadReusesItsRows_NewestInRowZero_AndHidesTheRowsBeyond_WhichASearchDoesNotBringBack()
    {
        var viewer = LogViewer();
        var set = viewer.currentlyDisplayedElement!;
        set.LoadEntries(Enumerable.Range(1, 10).Select(i => "statement " + i).ToList());
        var rows = set.createdViews.ToList();
        Assert.Equal(10, rows.Count);
        set.LoadEntries(new List<string> { "first Error", "second", "third error" });
        Assert.Equal(rows, set.createdViews);
        Assert.Equal(new[] { "third error", "second", "first Error" }, rows.Take(3).Select(r => r.text));
        Assert.All(rows.Skip(3), r => Assert.False(r.gameObject.ActiveSelf));

        set.InputSearch("ERROR");
        Assert.Equal(new[] { "third error", "first Error" }, rows.Where(r => r.gameObject.ActiveSelf).Select(r => r.text));
        // Ten entries in reverse put statement 10 in row 0 and statement 7 in row 3. That text is
        // left over from the first load, so a search matching it must not show the row again.
        set.InputSearch("statement 7");
        Assert.Equal("statement 7", rows[3].text);
        Assert.False(rows[3].gameObject.ActiveSelf);
        set.InputSearch("");
        Assert.Equal(3, rows.Count(r => r.gameObject.ActiveSelf));
        set.InputSearch("nothing like it");
        Assert.DoesNotContain(rows, r => r.gameObject.ActiveSelf);
    }

    [Fact]
    public void ALongRowStartsCollapsedAt500_ATapOpensItOver0_2s_AnotherClosesIt_AShortRowIgnoresTaps()
    {
        var viewer = LogViewer();
        var set = viewer.currentlyDisplayedElement!;
        string tall = string.Join(" ", Enumerable.Repeat("a rather long statement of the log", 80));
        set.LoadEntries(new List<string> { tall, "short" });
        Run(0.1f);
        var shortRow = set.createdViews[0];
        var tallRow = set.createdViews[1];
        var tallElement = tallRow.GetComponent<LayoutElement>()!;
        // The row's own preferredHeight is what its whole text needs; the LayoutElement's is the
        // height it is given at the moment, which a tap moves between the collapsed limit and that
        // need.
        float needed = tallRow.preferredHeight;
        Assert.True(needed > HNZLogViewElements.COLLAPSED_ROW_HEIGHT, $"needs {needed}");
        Assert.Equal(HNZLogViewElements.COLLAPSED_ROW_HEIGHT, tallElement.preferredHeight);
        float shortHeight = shortRow.GetComponent<LayoutElement>()!.preferredHeight;
        Assert.InRange(shortHeight, 1f, 499f);

        set.OnRowTapped(tallRow);
        // Halfway through the 0.2 s the height must lie strictly between both ends, which a sudden
        // jump would fail.
        Run(0.1f);
        Assert.InRange(tallElement.preferredHeight, 501f, needed - 1f);
        Run(0.2f);
        Assert.Equal(needed, tallElement.preferredHeight, 1);
        set.OnRowTapped(tallRow);
        Run(0.3f);
        Assert.Equal(HNZLogViewElements.COLLAPSED_ROW_HEIGHT, tallElement.preferredHeight);

        set.OnRowTapped(shortRow);
        Run(0.3f);
        Assert.Equal(shortHeight, shortRow.GetComponent<LayoutElement>()!.preferredHeight);
    }

    [Fact]
    public void TheViewer_ListsTheNewestPageOfTheLog_PagesBack_SearchesTheWholeLog_ClearsAndClosesOnTheBackKey()
    {
        int size = HNZLogSource.PAGE_SIZE, lines = size * 5 / 2;
        string log = string.Join("\n", Enumerable.Range(1, lines).Select(i => i % (size / 2) == 0 ? $"line {i} ERROR found" : $"line {i}"));
        var viewer = LogViewer(() => HNZLogSource.FromText(log));
        var set = viewer.currentlyDisplayedElement!;
        Assert.Equal(size, viewer.logStatements.Count);
        Assert.Equal($"line {lines} ERROR found", set.createdViews[0].text);
        Assert.Equal("1/3", set.pageLabel!.text);
        Assert.False(set.previousPageButton!.interactable);

        set.nextPageButton!.onClick.Invoke();
        Assert.Equal($"line {lines - size} ERROR found", set.createdViews[0].text);
        viewer.ShowLogPage(2);
        Assert.Equal(size / 2, viewer.logStatements.Count);
        Assert.Equal("line 1", viewer.logStatements[0]);
        Assert.False(set.nextPageButton.interactable);
        viewer.ShowLogPage(3);
        Assert.Equal(2, viewer.page);

        // The page on show holds one of the five errors, so finding all five means the search went
        // through the whole log.
        set.searchInputField!.text = "error";
        viewer.OnSearchButtonPressed();
        Assert.Equal(Enumerable.Range(1, 5).Reverse().Select(k => $"line {k * size / 2} ERROR found"), set.createdViews.Where(r => r.gameObject.ActiveSelf).Select(r => r.text));

        // Clearing empties the statements as well as the rows, so a search for a word that stood
        // in every line finds nothing.
        viewer.OnClearButtonPressed();
        Assert.Empty(viewer.logStatements);
        Assert.DoesNotContain(set.createdViews, r => r.gameObject.ActiveSelf);
        set.InputSearch("line");
        Assert.DoesNotContain(set.createdViews, r => r.gameObject.ActiveSelf);

        Assert.True(viewer.HandleBackButtonPressed());
        Run(0.5f);
        Assert.False(viewer);
    }

    /// <summary>
    /// The body is a heading followed by the statements, each with an empty line after it. It is
    /// compared unescaped, while the link itself must hold no raw space.
    /// </summary>
    [Fact]
    public void TheEmailButton_OpensAMailtoLink_NewestFirst_Escaped()
    {
        var viewer = LogViewer(() => HNZLogSource.FromText("older line\nnewer line & more"));
        viewer.OnEmailButtonPressed();
        string url = host.Runtime.Application.OpenedUrls[^1];
        Assert.StartsWith("mailto:?subject=&body=", url);
        Assert.Equal("(Sorted by newest first):\n\nnewer line & more\n\nolder line\n\n", Uri.UnescapeDataString(url["mailto:?subject=&body=".Length..]));
        Assert.DoesNotContain(" ", url);
        Assert.DoesNotContain("&more", url);
    }

    /// <summary>
    /// The event prefix has 20 characters, so with the 120 of filler the first statement has 140
    /// and is cut to 100 plus three dots. The last one has 126 but lacks the prefix, and passes
    /// whole.
    /// </summary>
    public static TheoryData<string, string> Shortening()
    {
        string filler = new('x', 120);
        return new TheoryData<string, string>
        {
            // No piece holds the marker, or the piece is longer than 95: the 100-character cut.
            { "Treasure Data event " + filler, ("Treasure Data event " + filler)[..100] + "..." },
            { "Treasure Data event " + filler + " (td_session_event" + new string('z', 100), ("Treasure Data event " + filler)[..100] + "..." },
            // The marker within the cut, a short statement, another statement: as they are or the plain cut.
            { "Treasure Data event td_session_event " + filler, ("Treasure Data event td_session_event " + filler)[..100] + "..." },
            { "Treasure Data event short", "Treasure Data event short" },
            { "Other " + filler, "Other " + filler },
        };
    }

    [Theory]
    [MemberData(nameof(Shortening))]
    public void ExportShortening_KeepsTheSessionMarker_AndAnOversizedMarkerPieceDoesNotCrash(string statement, string exported)
        => Assert.Equal(exported, HNZLogViewController.ShortenForExport(statement));

    [Fact]
    public void A300CharacterStatement_WhoseMarkerPieceLiesBeyondCharacter100_IsExportedAs103()
    {
        // The start is 150 characters long, which puts the marker beyond the plain cut at 100. The
        // marker with its three brackets takes 19, and 131 letters fill up to 300.
        string start = "Treasure Data event " + new string('a', 130);
        string statement = start + "(td_session_event)(" + new string('b', 300 - start.Length - 19);
        Assert.Equal(300, statement.Length);
        string exported = HNZLogViewController.ShortenForExport(statement);
        // The start shrinks to 78 characters to make space for the marker: with the 25 of the
        // dots, the space and the bracketed marker that gives 103, as long as a plain cut with its
        // dots.
        Assert.Equal(start[..(95 - 17)] + "... (td_session_event)...", exported);
        Assert.Equal(103, exported.Length);
    }

    /// <summary>
    /// 500 statements of 98 characters with two line breaks each make 50,000, well over the limit.
    /// An escaped line break takes three characters, so cutting after escaping would leave fewer
    /// than the limit once unescaped.
    /// </summary>
    [Fact]
    public void TheEmailBody_IsCutAt32760CharactersBeforeEscaping()
    {
        var statements = Enumerable.Range(0, 500).Select(i => new string((char)('a' + i % 26), 98)).ToList();
        string url = HNZLogViewController.BuildEmailUrl(statements);
        Assert.Equal(HNZLogViewController.MAX_EMAIL_BODY, Uri.UnescapeDataString(url["mailto:?subject=&body=".Length..]).Length);
    }

    /// <summary>
    /// The key, the quotes and the text around a value stay. An &amp; ends the token's value, the
    /// run of 32 hexadecimal digits is replaced without any key, and after Authorization both words
    /// go. Ordinary numbers are left alone.
    /// </summary>
    [Theory]
    [InlineData("login password=hunter2 ok", "login password=[hidden] ok")]
    [InlineData("\"api_key\": \"AbC123\"", "\"api_key\": \"[hidden]\"")]
    [InlineData("sent with Bearer eyJhbGciOi.payload.sig", "sent with Bearer [hidden]")]
    [InlineData("Authorization: Basic dXNlcjpwYXNz", "Authorization: [hidden] [hidden]")]
    [InlineData("restore 0123456789abcdef0123456789abcdef done", "restore [hidden] done")]
    [InlineData("token=abc&next=1", "token=[hidden]&next=1")]
    [InlineData("Stage 12 won with 3 stars", "Stage 12 won with 3 stars")]
    public void EveryLineShown_IsRedacted_SoNoSecretReachesTheScreenOrTheEmail(string line, string shown)
    {
        Assert.Equal(shown, HNZLogRedaction.Redact(line));
        // The page already holds the redacted line, so the viewer has no redacting to do. Index 1
        // is the second line, as a page runs oldest first.
        Assert.Equal(shown, HNZLogSource.FromText("first\n" + line).GetPage(0)[1]);
    }

    /// <summary>
    /// A path without a file and a null path both give null instead of an exception, and a source
    /// function that returns null leaves the viewer with an empty list.
    /// </summary>
    [Fact]
    public void AMissingLogFile_IsLogged_AndTheViewerListsNothing()
    {
        Assert.Null(HNZLogSource.Open(Path.Combine(Path.GetTempPath(), "vantorel-no-such-folder", "vantorel.log")));
        Assert.Null(HNZLogSource.Open(null));
        var viewer = LogViewer(() => HNZLogSource.Open("/nonexistent/vantorel.log"));
        Assert.Empty(viewer.logStatements);
        Assert.True(host.Logged("The log viewer cannot read the log"));
    }
}
