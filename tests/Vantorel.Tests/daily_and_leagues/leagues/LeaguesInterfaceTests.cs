/*
 * Checks the leagues feature at two levels. The layout theories call HNZLeaguesLeaderboardLayout
 * directly with plain numbers, while most of the other tests boot a world without a window through
 * StartScene and move its clock by hand with Step, StepSeconds or StepFrames. A typical scene test
 * changes the manager's data, triggers the end-of-game flow, then steps in 0.01 s frames and reads
 * positions, labels and flags from the hub set returned by Hub. The host is kept in a field so
 * that Dispose can release it. Timings are asserted as narrow ranges because a change is only seen
 * at the frame after it happens.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.DailyAndLeagues;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Playfield;
using Vantorel.UI;

namespace Vantorel.Tests.DailyAndLeagues;

/// <summary>The leaderboard's placement rules, and the hub's end-of-game animation in the developer scene's world.</summary>
public sealed class LeaguesInterfaceTests : IDisposable
{
    /// <summary>
    /// Stays null in tests that compute on the layout alone or bring their own world, so Dispose
    /// uses a null-conditional call. xUnit builds a new instance of the class for each test case,
    /// so cases do not share a host through this field.
    /// </summary>
    private HeadlessHost? host;

    public void Dispose() => host?.Dispose();

    /// <summary>
    /// The cases sit on the edges of the rule. In a tier of 20, rank 5 still scrolls to the top, 6
    /// and 15 centre the player and 16 goes to the bottom. In a tier of 10, 5 and 6 are neighbours
    /// with no centred band between them. The old rank counts too: 3rd now but 10th before gives
    /// the bottom, so the climb starts in view.
    /// </summary>
    [Theory]
    // tier size, the player's rank now and before, where the list scrolls
    [InlineData(10, 1, 1, LeaderboardScroll.Top)]
    [InlineData(10, 5, 7, LeaderboardScroll.Top)]
    [InlineData(10, 6, 6, LeaderboardScroll.Bottom)]
    [InlineData(10, 3, 10, LeaderboardScroll.Bottom)]   // the player came from the bottom
    [InlineData(20, 5, 5, LeaderboardScroll.Top)]
    [InlineData(20, 6, 6, LeaderboardScroll.CentreOnPlayer)]
    [InlineData(20, 15, 15, LeaderboardScroll.CentreOnPlayer)]
    [InlineData(20, 16, 16, LeaderboardScroll.Bottom)]
    public void TheListScrolls_ToTheTopOrBottomNearTheEnds_ElseCentresThePlayer(int n, int now, int before, LeaderboardScroll expected) =>
        Assert.Equal(expected, new HNZLeaguesLeaderboardLayout(n, 200, 240, 30).ScrollTarget(now, before));

    /// <summary>
    /// Ranks 7 and 6 mark the edge on a portrait phone: 7th of 10 is covered, 6th is not. The
    /// landscape phone is tried with the last rank, the one most likely to be covered, so a false
    /// there is telling.
    /// </summary>
    [Theory]
    // device, orientation, the player's rank in a tier of 10, covered by the footer
    [InlineData(LayoutDevices.Phone, LayoutOrientations.Portrait, 7, true)]
    [InlineData(LayoutDevices.Phone, LayoutOrientations.Portrait, 6, false)]
    [InlineData(LayoutDevices.Phone, LayoutOrientations.Landscape, 10, false)]
    [InlineData(LayoutDevices.Tablet, LayoutOrientations.Landscape, 10, true)]
    public void TheFooterCoversTheLowestLines_ButNeverOnALandscapePhone(LayoutDevices device, LayoutOrientations orientation, int rank, bool covered)
    {
        // The same aspect value goes into each case, so the result can differ only by device,
        // orientation and rank.
        var layout = new QRXLayout(device, orientation, (LayoutAspectRatios)(-1));
        // The tablet flag is derived from the device, which keeps it in agreement with the layout
        // passed beside it.
        Assert.Equal(covered, new HNZLeaguesLeaderboardLayout(10, 200, 240, 30).IsPlayerCoveredByFooter(layout, device == LayoutDevices.Tablet, rank));
    }

    [Fact]
    public void LineHeights_BeforeTheGame_PutThePassedBotsOnePlaceHigher()
    {
        // h 200, player's line 240, space 30, a tier of 10; the player now 1st, 3rd before.
        var layout = new HNZLeaguesLeaderboardLayout(10, 200, 240, 30);
        // Heights are measured from the bottom of the list: 1st of 10 has nine lines below it,
        // each 200 + 30 = 230, above a bottom space of 30, giving 2100.
        Assert.Equal(30 + 9 * 230, layout.PlayerHeight(1));
        // Two places lower means two line steps less: 30 + 7 * 230 = 1640.
        Assert.Equal(30 + 7 * 230, layout.PlayerHeight(3));
        // Final places: bots above the player are raised by its extra height.
        Assert.Equal(30 + 8 * 230, layout.FinalBotHeight(2, 1));
        // The player's line is 240 - 200 = 40 taller than a bot's, so a bot above the player
        // stands at 2100 + 40 = 2140, while the bot below in the previous check gets no raise.
        Assert.Equal(30 + 9 * 230 + 40, layout.FinalBotHeight(1, 3));
        // Before the game: bots now 2nd and 3rd stand at 1st's and 2nd's heights, raised; the rest at their own.
        Assert.Equal(30 + 9 * 230 + 40, layout.BotHeightBeforeAnimation(2, 1, 3));
        // The bot now 3rd was 2nd before the player passed it, so it starts at 1870 + 40 = 1910.
        Assert.Equal(30 + 8 * 230 + 40, layout.BotHeightBeforeAnimation(3, 1, 3));
        // A bot below the player both before and after the game keeps its place, 30 + 6 * 230 =
        // 1410, with no raise.
        Assert.Equal(30 + 6 * 230, layout.BotHeightBeforeAnimation(4, 1, 3));
    }

    [Theory]
    // the footer templates in list order, the layout's orientation, the one chosen (none: null)
    [InlineData(new[] { HNZLeaguesTemplates.FooterPath, HNZLeaguesTemplates.FooterLandscapePath }, LayoutOrientations.Portrait, HNZLeaguesTemplates.FooterPath)]
    [InlineData(new[] { HNZLeaguesTemplates.FooterPath, HNZLeaguesTemplates.FooterLandscapePath }, LayoutOrientations.Landscape, HNZLeaguesTemplates.FooterLandscapePath)]
    [InlineData(new[] { HNZLeaguesTemplates.Footer1v1Path, HNZLeaguesTemplates.FooterPath }, LayoutOrientations.Portrait, HNZLeaguesTemplates.Footer1v1Path)]
    [InlineData(new[] { HNZLeaguesTemplates.HubElementsPath, "", "UI/NoSuchFooter", HNZLeaguesTemplates.FooterPath }, LayoutOrientations.Portrait, HNZLeaguesTemplates.FooterPath)]
    [InlineData(new[] { HNZLeaguesTemplates.FooterPath, HNZLeaguesTemplates.Footer1v1Path }, LayoutOrientations.Landscape, null)]
    [InlineData(new string[0], LayoutOrientations.Portrait, null)]
    public void TheFooterForALayout_IsTheFirstFooterTemplateThatMatchesIt(string[] templates, LayoutOrientations orientation, string? expected)
    {
        host = new HeadlessHost(540, 960);
        // Registration has to come before the lookup, since both the definitions and the expected
        // value below are resolved from template paths.
        HNZLeaguesTemplates.Register(host.Runtime);
        // List order decides between several matches: with the 1v1 footer ahead of the ordinary
        // one, a portrait layout gets the 1v1 footer. Entries that give no usable footer are
        // passed over, and two portrait footers offer nothing to a landscape layout.
        var defs = new HNZLeaguesPrefabDefinitions { leaguesHubFooterPrefabs = templates.ToList() };
        var layout = new QRXLayout(LayoutDevices.Phone, orientation, LayoutAspectRatios.SixteenNine);
        var chosen = defs.GetHubFooterForLayout(layout);
        // Compares by reference with the component on the loaded template, so the method must hand
        // back the template itself and not an instance of it.
        Assert.Same(expected is null ? null : Resources.Load<GameObject>(expected)!.GetComponent<HNZLeaguesHubNextGameView>(), chosen);
    }

    [Fact]
    public void EachOrientationHasItsOwnFooter_AndOnALandscapeWindowTheFooterStandsBesideTheList()
    {
        var m = StartScene();
        var hub = m.uiManager.leaguesHubController!;
        // ToDictionary throws on a repeated key, so this line also proves that no two sets share
        // an orientation.
        var sets = hub.instancedLayouts.ToDictionary(set => set.layoutType.orientation);
        foreach (var (orientation, set) in sets)
        {
            Assert.Equal(orientation, set.nextGame!.layoutType.orientation);
            Assert.Same(set.nextGameFooterContainer, set.nextGame.transform.Parent);
        }
        Assert.Same(sets[LayoutOrientations.Portrait], hub.currentlyDisplayedElement);

        host!.Resize(960, 540);
        // The resize alone is not enough for the checks below; the stepped frames give the hub
        // time to switch sets and lay them out.
        host.StepSeconds(0.5, 0.01);
        var landscape = sets[LayoutOrientations.Landscape];
        Assert.Same(landscape, hub.currentlyDisplayedElement);
        Assert.True(landscape.gameObject.ActiveInHierarchy);
        var list = landscape.leaderboard!.scrollRect!.viewport!.WorldRect;
        var footer = ((RectTransform)landscape.nextGame!.content!).WorldRect;
        // Equality is allowed, so a footer that touches the list's right edge still counts as
        // standing beside it.
        Assert.True(footer.X >= list.XMax, $"The footer {footer} overlaps the list {list}.");
        Assert.False(landscape.leaderboard.IsPlayerCoveredByFooterPopUp());
        Assert.False(string.IsNullOrEmpty(landscape.nextGame.leagueGameStatusLabel!.text));

        // The footer's close action is its set's close.
        int closes = 0;
        landscape.onButtonCloseClicked.Subscribe(() => closes++);
        landscape.nextGame.dismissRootViewAction!.Invoke();
        // Exactly one call is expected: zero would mean the action is not wired to the set, two
        // that it is wired twice.
        Assert.Equal(1, closes);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    public void TheHub_CoversTheWholeWindow_SoTheGamesHeaderIsNotSeenCutOffAboveItsPanel(int width, int height)
    {
        var m = StartScene();
        host!.Resize(width, height);
        host.StepSeconds(0.5, 0.01);
        // Fetched after the resize, because the new window shape can change which set is
        // displayed.
        var set = Hub(m);
        // Climbs to the topmost RectTransform, whose rectangle stands for the whole window, so the
        // comparison below does not depend on how deeply the set is nested.
        var window = (RectTransform)set.transform;
        while (window.Parent is RectTransform parent) window = parent;
        var ground = set.transform.Find(HNZLeaguesHubController.Backdrop)!.gameObject.GetComponent<Image>()!;
        Assert.True(ground.enabled && ground.gameObject.ActiveInHierarchy);
        // Full alpha matters as much as full size, since a translucent ground would let the game's
        // header show through.
        Assert.Equal(1f, ground.color.A);
        // Being the first child keeps the ground behind the set's own content where children are
        // drawn in order.
        Assert.Equal(0, ground.transform.GetSiblingIndex());
        Assert.Equal(window.WorldRect, ground.rectTransform.WorldRect);
    }

    [Fact]
    public void TheHub_FollowsLayoutChangesThroughItsBase_SubscribingOnce()
    {
        StartScene();
        // A second subscription reveals itself only as a logged warning, so the log is searched
        // for the event class's own constant, not a copy of its text.
        Assert.DoesNotContain(host!.Runtime.Log, r => r.Message.Contains(QRXEventBase<Action>.DuplicateSubscribeWarning));
    }

    [Fact]
    public void AHubSetWithoutAFooterTemplate_LogsIt_AndPlaysItsEndOfGameWithoutAFooter()
    {
        var m = StartScene();
        // Replaced after the scene has opened its hub, so it serves the second hub built below.
        // With a portrait footer only, the landscape set has nothing to match.
        m.leaguesPrefabDefs!.leaguesHubFooterPrefabs = new() { HNZLeaguesTemplates.FooterPath };
        var template = Resources.Load<GameObject>(HNZLeaguesTemplates.HubPath)!.GetComponent<HNZLeaguesHubController>()!;
        var hub = QRXUIManager.instance!.InstantiateMultiLayoutUI(template)!;
        var sets = hub.instancedLayouts.ToDictionary(set => set.layoutType.orientation);
        Assert.NotNull(sets[LayoutOrientations.Portrait].nextGame);
        Assert.Null(sets[LayoutOrientations.Landscape].nextGame);
        // The error must name the affected layout, which tells a maintainer which template is
        // missing from the list.
        Assert.Contains(host!.Runtime.Log, r => r.Level == LogLevel.Error && r.Message.Contains("no next-game footer template") && r.Message.Contains(sets[LayoutOrientations.Landscape].layoutType.ToString()));

        var bare = sets[LayoutOrientations.Landscape];
        // The window is still portrait, so the landscape set is activated by hand before it is
        // refreshed and animated.
        bare.gameObject.SetActive(true);
        bare.Refresh(true, true);
        bare.HandleEndGameLeaguesHubAnimation();
        host.StepSeconds(5, 0.01);
        // The close button is checked after the cancel, so the set must end up closable with no
        // footer present.
        bare.CancelAllLeaderboardHubAnimations();
        Assert.True(bare.buttonClose!.gameObject.ActiveSelf);
        Assert.True(bare.buttonClose.interactable);
    }

    [Fact]
    public void TheOneAgainstOneFooter_SeatsThePlayerFirst_ClearsTheOtherSeats_AndShowsTheOpponent()
    {
        var m = StartScene(LeaguesScene.OneAgainstOneSceneName);
        // IsType demands the exact type, so a hub that fell back to the ordinary footer fails
        // here.
        var footer = Assert.IsType<HNZLeaguesHub1v1NextGameView>(Hub(m).nextGame);
        var spare = HNZLeaguesHubAvatarView.Build((RectTransform)footer.transform, "Spare", Vector2.Zero, Vector2.Zero, 100);
        // The spare seat is filled first; otherwise the later check for a cleared seat could pass
        // without Populate doing anything.
        spare.SetAvatarSprite("leagues/avatar_3", "Someone");
        footer.playerTeamAvatars.Add(spare);
        footer.Populate();

        var seat = footer.playerTeamAvatars[0];
        Assert.Equal(HNZLeaguesStyle.ColorOf(m.GetUsersCurrAvatar(), HNZLeaguesStyle.AvatarColors), seat.avatarIcon!.color);
        Assert.Equal(m.GetUsersCurrentName()[..1].ToUpperInvariant(), seat.initial!.text);
        Assert.Equal((HNZLeaguesHubAvatarView.EmptyColor, ""), (spare.avatarIcon!.color, spare.initial!.text));
        // Index 1 is the opponent, index 0 being the player's side, and the footer's first
        // opponent seat must show that entry's avatar colour and initial.
        var opponent = m.GetActiveLeaguesPlayer(1)!;
        Assert.Equal(HNZLeaguesStyle.ColorOf(opponent.avatar, HNZLeaguesStyle.AvatarColors), footer.leagueOpponents[0].avatarIcon!.color);
        Assert.Equal(opponent.name[..1].ToUpperInvariant(), footer.leagueOpponents[0].initial!.text);
    }

    /// <summary>The developer scene's world, started headless, the hub open over the game.</summary>
    private HNZLeaguesManager StartScene(string scene = LeaguesScene.SceneName)
    {
        host = new HeadlessHost(540, 960) { DefaultFrameTime = 0.01 };
        // A fresh directory for each start keeps progress saved by another test or run from
        // changing tiers, points or ranks here. It is set before the game is installed.
        host.Runtime.Application.PersistentDataPath = Directory.CreateTempSubdirectory("vantorel-leagues-").FullName;
        VantorelGame.Install(host.Runtime);
        // As the program runs a developer scene: the stage beneath the hub opens no new-brick popup over it.
        NewBrickPopupManager.startDisabled = true;
        host.LoadScene(scene);
        // The property pattern is false while the manager or the hub controller is still null, so
        // the wait needs no separate null checks.
        Assert.True(host.StepUntil(() => HNZLeaguesManager.instance?.uiManager.leaguesHubController is { isShown: true }, 3000), "The hub did not open.");
        // A further second passes so that tests begin from a settled hub and not in the middle of
        // its opening.
        host.StepSeconds(1, 0.01);
        return HNZLeaguesManager.instance!;
    }

    /// <summary>
    /// Looks up the displayed set on each call. A set kept in a local variable across a layout
    /// change can be the one no longer shown.
    /// </summary>
    private HNZLeaguesHubElements Hub(HNZLeaguesManager m) => m.uiManager.leaguesHubController!.currentlyDisplayedElement!;

    /// <summary>Sets the player 7th and scores a game that takes the player to 4th, then opens the hub as after a league game.</summary>
    private static void ClimbFromSeventhToFourth(HNZLeaguesManager m)
    {
        var bots = m.sortedParticipantsInTier.Where(p => !p.isHumanPlayer).ToList();
        // Six of these lie above the player's 40, which makes the player 7th. The array serves up
        // to nine bots, the number in a tier of 10 beside the player; a larger tier would run past
        // its end.
        int[] points = { 90, 80, 70, 50, 48, 46, 20, 10, 5 };
        for (int i = 0; i < bots.Count; i++) bots[i].SetPoints(points[i]);
        m.humanPlayerParticipantData!.SetPoints(40);
        m.UpdateRanking();
        // Runs after UpdateRanking so that 7th is stored as the earlier rank, the place the climb
        // starts from.
        m.UpdatePreviousRanks();
        Assert.Equal(7, m.humanPlayerParticipantData.currentRankInTier);
        // The opponent is the last bot, with 5 points, and second place earns 0, so the game moves
        // only the player.
        m.SetActivePlayers(new[] { m.humanPlayerParticipantData, m.sortedParticipantsInTier[^1] });
        m.leaguesConfiguration.pointsForGamePlacement = new() { 12, 0 };
        var players = new[] { new ScoredPlayer(9, true), new ScoredPlayer(1) };
        // The winning score of 9 against 1 earns 12 points: 40 + 12 = 52 passes the bots at 50, 48
        // and 46 but not the one at 70, hence 4th.
        m.UpdateLeaguesPointsForGameResult(players);
        Assert.Equal(4, m.humanPlayerParticipantData.currentRankInTier);
        m.OnEndGameFlowFinishedForLeaguesDeal();
    }

    [Fact]
    public void AfterAGame_ThePointsCountFrom1_75s_EveryTwoTenths_AndTheClimbFromSeventhToFourthTakes1_2s()
    {
        var m = StartScene();
        ClimbFromSeventhToFourth(m);
        var hub = Hub(m);
        var player = hub.leaderboard!.player!;
        var label = player.pointsNumberLabel!;
        // The bots already carry their new ranks, so the three just passed are 5th to 7th, and 4th
        // is the player. Descending order puts the bot overtaken first at index 0, which the
        // timing checks rely on.
        var passed = hub.leaderboard.bots.Where(b => b.gameObject.ActiveSelf && b.tierRank is >= 4 and <= 7).OrderByDescending(b => b.tierRank).ToList();
        Assert.Equal(new[] { 7, 6, 5 }, passed.Select(b => b.tierRank));
        // Taken before the first step, while the lines still stand where they were before the
        // game.
        var start = passed.Select(b => b.rectTransform.anchoredPosition.Y).ToArray();
        float finalY = hub.leaderboard.footerPadding + hub.leaderboard.Layout(10).PlayerHeight(4);

        var changes = new List<(double time, string text)>();
        var botMoves = new double?[3];
        double? climbEnd = null, climbStart = null;
        string last = label.text;
        double t = 0;
        while (t < 6)
        {
            host!.Step(0.01);
            t += 0.01;
            // The inner assignment updates last while recording the text, so each change is stored
            // once, with the time of the frame that showed it.
            if (label.text != last) changes.Add((t, last = label.text));
            for (int k = 0; k < 3; k++)
                if (botMoves[k] is null && Math.Abs(passed[k].rectTransform.anchoredPosition.Y - start[k]) > 0.01f) botMoves[k] = t;
            // The first passed bot's movement defines the start of the climb, and the later
            // timings are measured from it.
            if (climbStart is null && botMoves[0] is not null) climbStart = botMoves[0];
            // Requires the climb to have started, so a player line that stood at its final height
            // too early could not be taken for the end.
            if (climbEnd is null && Math.Abs(player.rectTransform.anchoredPosition.Y - finalY) < 0.01f && climbStart is not null) climbEnd = t;
        }

        // From 40 to 52 the label must show each whole number from 41 to 52 once, twelve changes
        // with no skips.
        Assert.Equal(Enumerable.Range(41, 12).Select(v => v.ToString()), changes.Select(c => c.text));
        // Change i is due at 1.75 + 0.2 * i seconds, so 41 appears at 1.75 s and 52 at 3.95 s. The
        // margins allow for the 0.01 s frames and rounding.
        for (int i = 0; i < 12; i++) Assert.InRange(changes[i].time, 1.75 + 0.2 * i - 0.015, 1.75 + 0.2 * i + 0.025);
        // The climb begins when the badge has landed; the passed bots move at 0, 0.4 and 0.8 s into it.
        Assert.InRange(climbStart!.Value, 1.75 + HNZLeaguesHubElements.POINTS_BADGE_LAND_DURATION, 1.75 + HNZLeaguesHubElements.POINTS_BADGE_LAND_DURATION + 0.05);
        for (int k = 0; k < 3; k++) Assert.InRange(botMoves[k]!.Value - climbStart.Value, 0.4 * k - 0.015, 0.4 * k + 0.025);
        // Three places at 0.4 s each make the 1.2 s.
        Assert.InRange(climbEnd!.Value - climbStart.Value, 1.2 - 0.03, 1.2 + 0.03);
        // The player's line must be the last child, so that it passes in front of the bots' lines
        // where children are drawn in order.
        Assert.Equal(player.transform.Parent!.ChildCount - 1, player.transform.GetSiblingIndex());
        // The marks have faded and the footer slid in with the next opponent.
        Assert.False(hub.nextGame!.isHeldOut);
        Assert.False(hub.nextGame.isWaiting);
        Assert.True(hub.buttonClose!.gameObject.ActiveSelf);
    }

    [Fact]
    public void PointsReachingTheThreshold_OpenThePromotionPopup0_75sAfterTheFade_AndTheFooterSlidesInWhenItCloses()
    {
        var m = StartScene();
        var p = m.humanPlayerParticipantData!;
        m.SetActivePlayers(new[] { p, m.sortedParticipantsInTier.First(b => !b.isHumanPlayer) });
        // First place is worth 30 points here, enough to reach the promotion threshold in one
        // game, as the ShouldPromote check confirms.
        m.leaguesConfiguration.pointsForGamePlacement = new() { 30, 0 };
        m.UpdateLeaguesPointsForGameResult(new[] { new ScoredPlayer(9, true), new ScoredPlayer(1) });
        m.OnLeaguesGameCompleted();
        Assert.True(p.ShouldPromote());
        m.OnEndGameFlowFinishedForLeaguesDeal();
        var hub = Hub(m);
        var badge = hub.leaderboard!.player!.pointsBadgeGroup!;

        // Times are positive once stepping starts, so -1 marks an event not yet seen.
        double t = 0, fadeEnd = -1, popup = -1;
        while (t < 12 && popup < 0)
        {
            host!.Step(0.01);
            t += 0.01;
            // Records only the first frame at zero alpha. A badge that was never shown would set
            // this on the first frame, and the 0.75 s range below would then fail.
            if (fadeEnd < 0 && badge.alpha <= 0f) fadeEnd = t;
            if (m.uiManager.leaguesPromotedController is not null) popup = t;
        }
        Assert.True(popup > 0, "The promotion popup did not open.");
        Assert.InRange(popup - fadeEnd, 0.75 - 0.015, 0.75 + 0.025);
        Assert.Equal(1, m.humanPlayerCurrentLeagueTier);
        // The footer must stay out while the popup is open, and the tier has already moved up by
        // then.
        Assert.True(hub.nextGame!.isHeldOut);

        host!.StepSeconds(1, 0.01);
        m.uiManager.leaguesPromotedController!.currentlyDisplayedElement!.nextButton!.onClick.Invoke();
        // Half a second falls short of the footer's 0.8 s wait; the 1.5 s that follow bring the
        // total to 2 s, past both the wait and the slide.
        host.StepSeconds(0.5, 0.01);
        Assert.True(hub.nextGame.isHeldOut, "The footer waits 0.8 s before it slides in.");
        host.StepSeconds(1.5, 0.01);
        Assert.False(hub.nextGame.isHeldOut);
        Assert.Null(m.uiManager.leaguesPromotedController);
        Assert.Equal("Silver League", hub.playerTier!.leagueTierLabel!.text);
    }

    [Fact]
    public void ASecondTallyStart_CancelsTheFirst_AndALayoutChangeHidesTheBadge()
    {
        var m = StartScene();
        var badge = m.uiManager.leaguesPointsTallyBadge!;
        var origin = Hub(m).nextGame!.buttonPlay!.transform as RectTransform;
        // A second button as the origin lets the final badge size show which of the two growths
        // won.
        var other = Hub(m).buttonHelp!.transform as RectTransform;
        badge.InitiateBadgeTransitionWithOriginImage(origin);
        host!.StepSeconds(0.3, 0.01);
        var midway = ((RectTransform)badge.transform).sizeDelta;
        // The badge grows from the origin's width to 1.5 times that width, so at 0.3 s it must lie
        // strictly between the two.
        Assert.True(midway.X > origin!.rect.Width && midway.X < 1.5f * origin.rect.Width);

        badge.InitiateBadgeTransitionWithOriginImage(other);
        host.StepFrames(1, 0.01);
        // Cancelling the first growth must not clear the flag that the second one has just set.
        Assert.True(badge.isTransitioning);
        host.StepSeconds(1, 0.01);
        // The end size is 1.5 times the second button's width. If the first growth were still
        // running, it would pull the size towards the first button's.
        Assert.Equal(1.5f * other!.rect.Width, ((RectTransform)badge.transform).sizeDelta.X, 1);

        badge.SetBadgeToTravelToDestination(origin);
        host.StepSeconds(0.2, 0.01);
        // Comes 0.2 s into the flight, so it tests that a layout change stops a moving badge and
        // not one that has already landed.
        m.uiManager.HandleLayoutChanged(new QRXLayout());
        Assert.False(badge.isTransitioning);
        Assert.False(badge.gameObject.ActiveSelf);
        // Without a growth first, a flight does nothing.
        badge.SetBadgeToTravelToDestination(origin);
        Assert.False(badge.gameObject.ActiveSelf);
    }

    [Fact]
    public void ATierOfTwenty_ClonesItsBotLines_AndTheWheelScrollsTheList()
    {
        var m = StartScene();
        m.humanPlayerParticipantData!.currentPoints = 5000;
        m.PromoteLeaguesTier();
        var hub = Hub(m);
        hub.Refresh(true, false);
        host!.StepFrames(2, 0.01);
        // A tier of 20 holds the player and 19 bots, so each bot needs an active line of its own.
        Assert.Equal(19, hub.leaderboard!.bots.Count(b => b.gameObject.ActiveSelf));
        var scroll = hub.leaderboard.scrollRect!;
        var content = scroll.content!;
        float view = scroll.viewport!.rect.Height;
        Assert.True(content.rect.Height > view);
        // A normalized position of 1 is the top of the list. The wheel check depends on it,
        // because it takes the whole of content height minus view height as the travel left.
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
        // The wheel turns over the list itself (nothing in front of it), and three notches bring in three steps of it.
        var point = new Vector2(270, 500);
        Assert.Same(scroll, UISystem.Current!.RaycastTopmost(point).gameObject.GetComponentInParent<ScrollRect>());
        float top = content.anchoredPosition.Y;
        host.Scroll(point, -3);
        host.StepFrames(3, 0.01);
        // Three notches move the content by three steps, each a share of the visible height, but
        // the move is capped where the list ends.
        Assert.Equal(top + MathF.Min(3 * ScrollRect.WheelStepShareOfView * view, content.rect.Height - view), content.anchoredPosition.Y, 1);
        Assert.True(scroll.verticalNormalizedPosition < 1f);
    }

    [Fact]
    public void TheResultsHeader_ShowsTheLastSeenTier_AfterALeagueGame_AndItsArrowsPage()
    {
        // This test uses its own world in place of the host field, and the using declaration
        // disposes it.
        using var leagues = new LeaguesWorld();
        var m = leagues.Start();
        var screen = UIObjects.CreateRect("Results");
        var header = HNZLeaguesResultsHeaderView.Build(screen, true);
        var pages = new List<bool>();
        leagues.world.Host.StepFrames(1);

        m.gameActive = true;
        m.humanPlayerParticipantData!.currentPoints = 1200;
        // Promoted before Populate, so the header has to choose between the new tier and the one
        // last seen.
        m.PromoteLeaguesTier();
        header.Populate(pages.Add);
        Assert.True(header.leaguesHeaderContent!.gameObject.ActiveSelf);
        Assert.False(header.defaultHeaderContent!.ActiveSelf);
        Assert.False(header.rightArrowButton!.gameObject.ActiveSelf);
        // While the promotion runs the header names the tier the game was played in.
        Assert.Equal("Bronze League", header.leaguesHeaderContent.leaguesHeaderLabel!.text);
        header.SetHeaderLabel("sub");
        Assert.Equal("sub", header.leaguesHeaderContent.leaguesSubHeaderLabel!.text);

        header.SetArrowButtonInteraction(true);
        // True offers only the right arrow and false only the left one, so the two are not shown
        // together.
        Assert.Equal((false, true), (header.leftArrowButton!.gameObject.ActiveSelf, header.rightArrowButton.gameObject.ActiveSelf));
        header.rightArrowButton.onClick.Invoke();
        header.SetArrowButtonInteraction(false);
        header.leftArrowButton.onClick.Invoke();
        // The callback receives false from the right arrow and true from the left, in the order
        // they were clicked.
        Assert.Equal(new[] { false, true }, pages);

        // After an ordinary game the ordinary header shows; a header without arrows touches none.
        m.gameActive = false;
        var plain = HNZLeaguesResultsHeaderView.Build(screen, false);
        // A null callback is accepted here, as this header was built without arrows that could
        // call it.
        plain.Populate(null);
        Assert.False(plain.HasArrowButtons());
        Assert.True(plain.defaultHeaderContent!.ActiveSelf);
        Assert.False(plain.leaguesHeaderContent!.gameObject.ActiveSelf);
        plain.SetHeaderLabel("Results");
        Assert.Equal("Results", plain.headerLabel!.text);
    }
}
