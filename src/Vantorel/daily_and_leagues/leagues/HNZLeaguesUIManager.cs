/*
 * Gives the leagues their screens, from template paths through registration to showing and
 * closing. Register ties template paths to builders; later a path goes through Resources.Load to a
 * component, which the interface manager instantiates. InitUI has to run first, as
 * ShowLeaguesHubUI does nothing until a hub is stored, while the help and promotion popups are
 * made from their templates at each showing. End-of-game calls are handed on to the hub, and the
 * promotion popup's closing callbacks lead back into it, so that the hub's sequence can go on
 * after a promotion.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.UI;

namespace Vantorel.DailyAndLeagues;

/// <summary>The leagues' screen templates, by resource path.</summary>
public sealed class HNZLeaguesPrefabDefinitions
{
    public string? leaguesHubControllerPrefab = HNZLeaguesTemplates.HubPath;
    /// <summary>The next-game footers, one per layout, in the order they are tried.</summary>
    public List<string> leaguesHubFooterPrefabs = new() { HNZLeaguesTemplates.FooterPath, HNZLeaguesTemplates.FooterLandscapePath };
    public string? leaguesInfoPopupPrefab = HNZLeaguesTemplates.HelpPath;
    public string? leaguesPromotedPrefab = HNZLeaguesTemplates.PromotionPath;
    /// <summary>
    /// InitUI tests this path only for null, as a switch: the badge is built in code under the root
    /// canvas, not loaded from the path.
    /// </summary>
    public string? leaguesTallyBadgePrefab = HNZLeaguesTemplates.TallyBadgePath;

    /// <summary>The first footer template, in list order, whose own layout matches the layout on every axis; none when none does.</summary>
    public HNZLeaguesHubNextGameView? GetHubFooterForLayout(QRXLayout? layout) => GetEligiblePrefabForLayout(leaguesHubFooterPrefabs, layout);

    /// <summary>
    /// The layout compared is the one on the template's own footer component, so no footer is
    /// instantiated just to choose one. Empty paths and templates that do not load or lack the
    /// component are passed over, and list order decides when two would match.
    /// </summary>
    private static HNZLeaguesHubNextGameView? GetEligiblePrefabForLayout(IEnumerable<string> templates, QRXLayout? layout)
    {
        foreach (var path in templates)
            if (!string.IsNullOrEmpty(path) && Resources.Load<GameObject>(path)?.GetComponent<HNZLeaguesHubNextGameView>() is { } footer
                && QRXLayout.IsMatch(footer.layoutType, layout))
                return footer;
        return null;
    }
}

/// <summary>Registers the leagues' screen templates in a runtime.</summary>
public static class HNZLeaguesTemplates
{
    public const string HubPath = "UI/LeaguesHub", HubElementsPath = "UI/LeaguesHub_Elements", HubElementsLandscapePath = "UI/LeaguesHub_ElementsLandscape";
    public const string FooterPath = "UI/LeaguesHubFooter", FooterLandscapePath = "UI/LeaguesHubFooterLandscape";
    public const string Footer1v1Path = "UI/LeaguesHubFooter1v1", Footer1v1LandscapePath = "UI/LeaguesHubFooter1v1Landscape";
    public const string PromotionPath = "UI/LeaguesPromotion", PromotionElementsPath = "UI/LeaguesPromotion_Elements";
    public const string HelpPath = "UI/LeaguesHelp", HelpElementsPath = "UI/LeaguesHelp_Elements";
    public const string TallyBadgePath = "UI/LeaguesPointsTallyBadge";

    /// <summary>
    /// The element sets are registered ahead of the controllers that use them: building HubPath
    /// calls Resources.Load for both hub element paths and leaves out a set it cannot get.
    /// </summary>
    public static void Register(EngineRuntime runtime)
    {
        runtime.Resources.RegisterTemplate(HubElementsPath, () => HNZLeaguesHubController.BuildElements(LayoutOrientations.Portrait));
        runtime.Resources.RegisterTemplate(HubElementsLandscapePath, () => HNZLeaguesHubController.BuildElements(LayoutOrientations.Landscape));
        runtime.Resources.RegisterTemplate(FooterPath, () => HNZLeaguesHubFooters.Build(LayoutOrientations.Portrait, false));
        runtime.Resources.RegisterTemplate(FooterLandscapePath, () => HNZLeaguesHubFooters.Build(LayoutOrientations.Landscape, false));
        runtime.Resources.RegisterTemplate(Footer1v1Path, () => HNZLeaguesHubFooters.Build(LayoutOrientations.Portrait, true));
        runtime.Resources.RegisterTemplate(Footer1v1LandscapePath, () => HNZLeaguesHubFooters.Build(LayoutOrientations.Landscape, true));
        runtime.Resources.RegisterTemplate(HubPath, HNZLeaguesHubController.BuildController);
        runtime.Resources.RegisterTemplate(PromotionElementsPath, () => HNZLeaguesPopupElements.Build(true));
        runtime.Resources.RegisterTemplate(PromotionPath, () => HNZLeaguesPopupController.BuildController(PromotionElementsPath, true));
        runtime.Resources.RegisterTemplate(HelpElementsPath, () => HNZLeaguesPopupElements.Build(false));
        runtime.Resources.RegisterTemplate(HelpPath, () => HNZLeaguesPopupController.BuildController(HelpElementsPath, false));
    }
}

/// <summary>
/// The leagues' screens: builds the hub and the points tally badge at the manager's first update, shows the hub,
/// the help popup and the promotion popup on the view stack, and passes layout changes on.
/// </summary>
public sealed class HNZLeaguesUIManager
{
    private readonly HNZLeaguesManager manager;

    public HNZLeaguesUIManager(HNZLeaguesManager argManager) => manager = argManager;

    public HNZLeaguesPopupController? leaguesPromotedController;
    public HNZLeaguesPopupController? leaguesInfoController;
    public HNZLeaguesHubController? leaguesHubController;
    public HNZLeaguesPointsTallyBadge? leaguesPointsTallyBadge;

    /// <summary>The screens were built.</summary>
    public bool isInitialized { get; private set; }

    private static QRXUIManager? ui => QRXUIManager.instance;

    /// <summary>
    /// Without definitions or an interface manager it returns early and isInitialized stays false.
    /// A hub template that cannot be loaded does not stop it: leaguesHubController stays null, the
    /// badge is still tried and isInitialized becomes true. Call it once, since a second call would
    /// instantiate another hub and subscribe again.
    /// </summary>
    public void InitUI()
    {
        var defs = manager.GetLeaguesPrefabDefs();
        if (defs is null)
        {
            QRXLogger.LogError("Leagues - the leagues screen definitions are missing; no leagues screen is built.");
            return;
        }
        if (ui is not { } interfaceManager)
        {
            QRXLogger.LogWarning("Leagues - there is no interface manager; no leagues screen is built.");
            return;
        }
        if (Load<HNZLeaguesHubController>(defs.leaguesHubControllerPrefab) is { } hubTemplate)
            leaguesHubController = interfaceManager.InstantiateMultiLayoutUI(hubTemplate);
        if (defs.leaguesTallyBadgePrefab is not null && interfaceManager.GetUIRootCanvas()?.item1 is { } root)
            leaguesPointsTallyBadge = HNZLeaguesPointsTallyBadge.Build(root.transform);
        interfaceManager.onLayoutChanged.Subscribe(HandleLayoutChanged);
        isInitialized = true;
    }

    /// <summary>
    /// Gives null for an empty path, for a template that is not found and for one without the
    /// component; the callers treat the three alike and show nothing.
    /// </summary>
    private static T? Load<T>(string? path) where T : Component =>
        string.IsNullOrEmpty(path) ? null : Resources.Load<GameObject>(path)?.GetComponent<T>();

    /// <summary>
    /// The badge may be on its way to a rect of the layout being left, so its transition ends here.
    /// The hub deals with the change in its own HandleLayoutChanged.
    /// </summary>
    public void HandleLayoutChanged(QRXLayout layout) => leaguesPointsTallyBadge?.CancelTransitionAnimation();

    public void RefreshHubUI(bool shouldScrollToPlayer, bool needsToPlayRankAnimation)
    {
        if (leaguesHubController is not null) leaguesHubController.RefreshHub(shouldScrollToPlayer, needsToPlayRankAnimation);
    }

    /// <summary>The hub at the last tier after a promotion: refreshed, no scroll, no rank animation.</summary>
    public void RefreshHub() => RefreshHubUI(false, false);

    /// <summary>Shows the hub; in the end-of-game flow the leaderboard stands as before the last game.</summary>
    public void ShowLeaguesHubUI(bool endGameFlowAnimations)
    {
        if (!HNZLeaguesManager.IsLeaguesEnabled() || leaguesHubController is null || ui is not { } interfaceManager) return;
        // The hub is filled before it is shown. In the end-of-game flow this sets up the standing
        // from which HandleEndGameLeaguesHubAnimation starts; that sequence is not started here
        // and needs its own call.
        RefreshHubUI(false, endGameFlowAnimations);
        interfaceManager.ShowView(leaguesHubController, null, () =>
        {
            // In the end-of-game flow the help popup has to wait: the hub asks for it itself once
            // the footer has slid in.
            if (!endGameFlowAnimations) manager.ShowLeaguesInfoPopupIfNeeded();
        });
        manager.LogLeaguesHubUIShown();
        manager.PlayAudio(LeaguesAudioType.HubWindowAppear);
        // The hub's end-of-game sequence tests for a promotion after its fade, so a missed one is
        // looked for only outside that flow.
        if (!endGameFlowAnimations) manager.CheckForMissedPromotionFlow();
    }

    /// <summary>The footer template for a layout (<see cref="HNZLeaguesPrefabDefinitions.GetHubFooterForLayout"/>).</summary>
    public HNZLeaguesHubNextGameView? GetLeaguesHubNextGameFooter(QRXLayout? layout) => manager.GetLeaguesPrefabDefs()?.GetHubFooterForLayout(layout);

    public void HandleEndGameLeaguesHubAnimation() => leaguesHubController?.HandleEndGameLeaguesHubAnimation();
    public void TriggerHubControllerNextGameAnimation() => leaguesHubController?.SetupCurrentLayoutNextGameAnimation();
    public void HubNewRankAnimation() => leaguesHubController?.TriggerAnimateParticipantsNewRankPositions();

    /// <summary>The help popup: how the leagues work.</summary>
    public void ShowLeaguesInfoPopup()
    {
        if (ui is not { } interfaceManager || Load<HNZLeaguesPopupController>(manager.GetLeaguesPrefabDefs()?.leaguesInfoPopupPrefab) is not { } template) return;
        var popup = interfaceManager.InstantiateMultiLayoutUI(template);
        leaguesInfoController = popup;
        popup.ForEachLayout(set => set.InitHelp(manager, popup.Dismiss));
        interfaceManager.ShowView(popup);
        manager.LogLeaguesFTUEShown();
    }

    /// <summary>The promotion popup over the hub; closing it slides the next game in and plays the rank marks' fade.</summary>
    public void ShowLeaguesPromotedPopup()
    {
        // An earlier promotion popup is destroyed first, so the field refers to one popup at a
        // time.
        if (leaguesPromotedController is not null) EngineObject.Destroy(leaguesPromotedController.gameObject);
        leaguesPromotedController = null;
        // Logged ahead of the guard, so the promotion is recorded even when no popup can be made.
        manager.LogLeaguesPromoted();
        if (ui is not { } interfaceManager || Load<HNZLeaguesPopupController>(manager.GetLeaguesPrefabDefs()?.leaguesPromotedPrefab) is not { } template) return;
        var popup = interfaceManager.InstantiateMultiLayoutUI(template);
        leaguesPromotedController = popup;
        popup.ForEachLayout(set => set.InitPromotion(manager, () =>
        {
            DismissLeaguesPromotedPopup();
            manager.LogDismissLeaguesPromotedPopup();
            manager.PlayAudio(LeaguesAudioType.NewTierClosePopupSound);
        }));
        popup.onWillBeDismissed = () =>
        {
            // The hub is refreshed and scrolled to the player before the footer is set going. The
            // slide-in starts only if an end-of-game sequence has left it prepared.
            RefreshHubUI(true, false);
            TriggerHubControllerNextGameAnimation();
        };
        popup.onWasDismissed = () =>
        {
            // With the popup gone, the ranks step leads on to the fade of the marks. The fade ends
            // by asking for the slide-in too, but finds it already used, so the footer does not
            // slide twice.
            HubNewRankAnimation();
            // A newer popup may have taken the field by now, so it is cleared only while it still
            // holds this one.
            if (leaguesPromotedController == popup) leaguesPromotedController = null;
        };
        interfaceManager.ShowView(popup);
    }

    public void DismissLeaguesPromotedPopup() => leaguesPromotedController?.Dismiss();
}
