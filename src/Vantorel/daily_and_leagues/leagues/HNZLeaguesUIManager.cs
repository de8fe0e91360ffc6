namespace Vantorel.DailyAndLeagues;

/// <summary>
/// The leagues' screens: the hub, the help popup and the promotion popup, built when the manager's first update
/// finds the leagues enabled. Until the screens are built it only keeps what was asked of it.
/// </summary>
public sealed class HNZLeaguesUIManager
{
    private readonly HNZLeaguesManager manager;

    public HNZLeaguesUIManager(HNZLeaguesManager argManager) => manager = argManager;

    /// <summary>The screens were built.</summary>
    public bool isInitialized { get; private set; }

    /// <summary>Whether the hub is on screen.</summary>
    public bool isHubShown { get; private set; }

    /// <summary>How many times each screen was asked for, in this order: hub, end-of-game animation, promotion popup, help popup, refresh.</summary>
    public int hubShows, endGameAnimations, promotedPopups, infoPopups, hubRefreshes;

    public void InitUI() => isInitialized = true;

    public void ShowLeaguesHubUI(bool fromEndOfGame)
    {
        isHubShown = true;
        hubShows++;
        manager.LogLeaguesHubUIShown();
        if (!fromEndOfGame) manager.CheckForMissedPromotionFlow();
    }

    public void HandleEndGameLeaguesHubAnimation() => endGameAnimations++;

    public void RefreshHub() => hubRefreshes++;

    public void ShowLeaguesPromotedPopup()
    {
        promotedPopups++;
        manager.LogLeaguesPromoted();
    }

    public void ShowLeaguesInfoPopup()
    {
        infoPopups++;
        manager.LogLeaguesFTUEShown();
    }
}
