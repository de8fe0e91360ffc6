/*
 * Runs the leagues' hub as one popup with an element set per layout, and builds its templates.
 * Init prepares the sets and leaves the hub hidden; after that the view stack drives it through
 * the View methods, which keep isShown. Refreshes go to all the sets, so that each is ready when
 * the layout changes, while animations go only to the displayed one. BuildController gathers the
 * sets made by BuildElements, which lays out the panel, title bar, tier line, list and footer area
 * for one orientation.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.DailyAndLeagues;

/// <summary>
/// The leagues' hub popup: the player's tier, the leaderboard and the next-game footer; after a league game it plays
/// the end-of-game animation. Built once and shown and dismissed through the view stack.
/// </summary>
public sealed class HNZLeaguesHubController : QRXMultiLayoutUI<HNZLeaguesHubElements>, QRXIPopup, QRXIDimmableView
{
    public bool isShown { get; private set; }
    public bool onlyDimTablet => false;
    public bool clickingDimmerDismissesView => false;

    public override void Init(QRXLayout currentLayout, QRXLayout supportedLayouts)
    {
        base.Init(currentLayout, supportedLayouts);
        // Each set has its own close button, and all of them lead to the same handler, whichever
        // layout is displayed.
        ForEachLayout(set =>
        {
            set.Init();
            set.onButtonCloseClicked.Subscribe(HandleCloseButtonClicked);
        });
        HandleLayoutChanged(currentLayout); // again, now that the sets are initialised; the base follows later changes
        gameObject.SetActive(false);
    }

    public override void HandleLayoutChanged(QRXLayout argCurrentLayout)
    {
        base.HandleLayoutChanged(argCurrentLayout);
        // A hidden hub needs no more than the base's work, since ShowLeaguesHubUI refreshes all
        // the sets before showing it.
        if (!isShown) return;
        // A running sequence is not carried over to the new layout. It is ended, each set is put
        // in its final state with the current points (0 without a manager), and the displayed set
        // is filled again without a rank animation.
        currentlyDisplayedElement?.CancelAllLeaderboardHubAnimations();
        int points = HNZLeaguesManager.instance?.GetPlayerCurrentPoints() ?? 0;
        ForEachLayout(set => set.ForceUpdateLeaguesHub(points));
        currentlyDisplayedElement?.Refresh(false, false);
    }

    public void RefreshHub(bool shouldScrollToPlayer, bool needsToPlayRankAnimation) => ForEachLayout(set => set.Refresh(shouldScrollToPlayer, needsToPlayRankAnimation));
    /// <summary>
    /// Only the displayed set animates: each set has its own timeline, and its steps play sounds
    /// and can open popups, so running them on all the sets would repeat both.
    /// </summary>
    public void HandleEndGameLeaguesHubAnimation() => currentlyDisplayedElement?.HandleEndGameLeaguesHubAnimation();
    public void SetupCurrentLayoutNextGameAnimation() => currentlyDisplayedElement?.SetupNextGameContentAnimation();
    public void TriggerAnimateParticipantsNewRankPositions() => currentlyDisplayedElement?.AnimateParticipantsNewRankPositions();
    public void UpdatePlayersNicknameInHubs(string nickname) => ForEachLayout(set => set.leaderboard?.player?.SetNickname(nickname));

    public void HandleCloseButtonClicked() => QRXUIManager.instance?.DismissView(this);

    public void ViewWillBeShown()
    {
        isShown = true;
        ForEachLayout(set => set.leaderboard?.ScrollToPlayer(false));
    }

    public void ViewWasShown() { }

    /// <summary>
    /// The tally badge is built under the root canvas and not inside the hub, so hiding the hub
    /// would not stop its flight.
    /// </summary>
    public void ViewWillBeDismissed() => HNZLeaguesManager.instance?.uiManager.leaguesPointsTallyBadge?.CancelTransitionAnimation();

    public void ViewWasDismissed()
    {
        // Animations are ended only once the hub is gone; this also gives the buttons back, so the
        // next showing does not start with them locked.
        isShown = false;
        currentlyDisplayedElement?.CancelAllLeaderboardHubAnimations();
    }

    public void ViewDismissedByClickingDimmer() { }
    /// <summary>
    /// Answers true and does nothing else, so a back press does not dismiss the hub from here.
    /// </summary>
    public bool HandleBackButtonPressed() => true;
    public QRXPresentationParams? GetPresentationParams() => currentlyDisplayedElement?.GetPresentationParams();
    public Transform? GetPresentationTarget() => currentlyDisplayedElement?.GetPresentationTarget();

    /// <summary>The name of the hub's ground behind its panel.</summary>
    public const string Backdrop = "Backdrop";

    /// <summary>
    /// The hub's element set for one orientation: a panel on a ground over the whole window, with its title bar and tier line; in
    /// portrait the footer stands over the list's bottom, in landscape it is a column beside the list.
    /// </summary>
    public static GameObject BuildElements(LayoutOrientations orientation)
    {
        bool portrait = orientation == LayoutOrientations.Portrait;
        var root = UIObjects.CreateRect(portrait ? "LeaguesHubElements" : "LeaguesHubElementsLandscape");
        root.Stretch();
        var set = root.gameObject.AddComponent<HNZLeaguesHubElements>();
        set._layoutType = new QRXLayout { orientation = orientation };
        set.presentationParams = new QRXPresentationParams();
        // The hub is a screen of its own: an opaque ground over the whole window, so the game's header and footer
        // are not seen cut off above and below the panel.
        HNZLeaguesStyle.Layer(root, Backdrop, ThemeTokens.PanelInset).sprite = null;
        var panel = UIObjects.CreateRect("Panel", root);
        // Stretch takes its margins as left, bottom, right, top; portrait leaves 170 free above
        // the panel and 70 on the other sides.
        if (portrait) panel.Stretch(70, 70, 70, 170);
        else panel.Stretch(170, 60, 170, 60);
        // The panel alone is the presentation target, so the ground is not part of it.
        set.presentationTarget = panel;
        var face = HNZLeaguesStyle.Panel(panel);

        // Heights are counted from the top of the face: the header takes 20 to 240, the tier row
        // 260 to 590, and the list starts at 630. Changing one of them means moving those below
        // it.
        var header = UIObjects.CreateRect("Header", face, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0, -20), new Vector2(-40, 220), new Vector2(0.5f, 1f));
        set.title = HNZLeaguesStyle.Label(header, "Title", 140, ThemeTokens.TitleText);
        set.title.rectTransform.Stretch(260, 0, 260, 0);
        var close = HNZLeaguesStyle.Button(header, "Close", ThemeTokens.SecondaryFace, ThemeTokens.SecondaryShadow, new Vector2(1f, 0.5f), new Vector2(-120, 10), new Vector2(170, 170), 110);
        // The label is emptied because the cross is drawn on the button's face instead of being
        // written as text.
        close.label!.text = "";
        ThemeTokens.Cross(close.face!, new Vector2(100f, 22f));
        set.buttonClose = close;
        set.buttonHelp = HNZLeaguesStyle.Button(header, "Help", ThemeTokens.SecondaryFace, ThemeTokens.SecondaryShadow, new Vector2(0f, 0.5f), new Vector2(120, 10), new Vector2(170, 170), 110);
        set.buttonHelp.label!.text = "?";

        var tierRow = UIObjects.CreateRect("Tier", face, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0, -260), new Vector2(-80, 330), new Vector2(0.5f, 1f));
        HNZLeaguesStyle.Layer(tierRow, "Inset", ThemeTokens.PanelInset);
        var tierView = tierRow.gameObject.AddComponent<HNZLeaguesHubPlayerTierView>();
        tierView.leaguesBadge = HNZLeaguesBadge.Build(tierRow, "Badge", new Vector2(0f, 0.5f), new Vector2(180, 0), 270);
        tierView.leagueTierLabel = HNZLeaguesStyle.Label(tierRow, "TierName", 110, ThemeTokens.TitleText, TextAnchor.MiddleLeft);
        // The badge is 270 wide around 180 and so ends at 315; both texts start at 360. In the
        // row's 330 of height the name takes 30 to 170 from the top and the progress 170 to 290.
        tierView.leagueTierLabel.rectTransform.Stretch(360, 160, 40, 30);
        tierView.leagueTierProgressLabel = HNZLeaguesStyle.Label(tierRow, "Progress", 72, ThemeTokens.BodyText, TextAnchor.MiddleLeft);
        tierView.leagueTierProgressLabel.rectTransform.Stretch(360, 40, 40, 170);
        set.playerTier = tierView;

        var listArea = UIObjects.CreateRect("List", face);
        RectTransform footerArea;
        if (portrait)
        {
            listArea.Stretch(30, 40, 30, 630);
            // The footer area is 520 high and the list starts 40 above the bottom, so the footer
            // covers 480 of the list; that overlap is the last argument. In landscape nothing is
            // covered and it is 0.
            set.leaderboard = HNZLeaguesHubLeaderboardListView.Build(listArea, 230, 270, 480);
            footerArea = UIObjects.CreateRect("FooterArea", face, new Vector2(0f, 0f), new Vector2(1f, 0f), Vector2.Zero, new Vector2(0, 520), new Vector2(0.5f, 0f));
        }
        else
        {
            listArea.Stretch(30, 40, HNZLeaguesHubFooters.LandscapeWidth + 40, 630);
            set.leaderboard = HNZLeaguesHubLeaderboardListView.Build(listArea, 230, 270, 0);
            // The column stands 20 from the right edge, which leaves 20 between it and the list.
            // Its height is the face's less 650; raised by 20, its top lies 630 below the face's
            // top, level with the list.
            footerArea = UIObjects.CreateRect("FooterArea", face, new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(-20, 20), new Vector2(HNZLeaguesHubFooters.LandscapeWidth, -650), new Vector2(1f, 0f));
        }
        // Clips the footer to its area, so the part that is still slid out is not drawn over the
        // rest of the panel.
        footerArea.gameObject.AddComponent<RectMask2D>();
        set.nextGameFooterContainer = footerArea;
        return root.gameObject;
    }

    /// <summary>
    /// The element templates must be registered before this runs; a path that gives no set is left
    /// out, and the hub then has no set for that orientation.
    /// </summary>
    public static GameObject BuildController()
    {
        var root = UIObjects.CreateRect("LeaguesHub");
        root.Stretch();
        root.gameObject.AddComponent<CanvasGroup>();
        var hub = root.gameObject.AddComponent<HNZLeaguesHubController>();
        foreach (var path in new[] { HNZLeaguesTemplates.HubElementsPath, HNZLeaguesTemplates.HubElementsLandscapePath })
            if (Resources.Load<GameObject>(path)?.GetComponent<HNZLeaguesHubElements>() is { } set) hub.layoutTemplates.Add(set);
        return root.gameObject;
    }
}
