using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Vantorel.UI;

namespace Vantorel.DailyAndLeagues;

/// <summary>The leagues' part of a results screen's header: the tier badge, the tier's name and a sub-header.</summary>
public sealed class HNZLeaguesResultsHeaderContentView : MonoBehaviour
{
    public QRXLayout _layoutType = new();
    public Text? leaguesHeaderLabel, leaguesSubHeaderLabel;
    public HNZLeaguesBadge? leaguesBadge;

    public QRXLayout layoutType => _layoutType;

    /// <summary>The player's tier badge, and the name of the tier last seen (the one before a promotion while it runs).</summary>
    public void Populate()
    {
        leaguesBadge?.gameObject.SetActive(true);
        leaguesHeaderLabel?.gameObject.SetActive(true);
        leaguesSubHeaderLabel?.gameObject.SetActive(true);
        if (HNZLeaguesManager.instance is not { } m || m.leaguesConfiguration.tierDefinitions.Count == 0) return;
        leaguesBadge?.SetUpLeagueBadgeIcon(m);
        if (leaguesHeaderLabel is not null) leaguesHeaderLabel.text = QRXLocalization.GetTranslatedValue(m.GetLastSeenLeagueTier().tierTitle);
    }

    public void SetHeaderLabel(string text)
    {
        if (leaguesSubHeaderLabel is not null) leaguesSubHeaderLabel.text = text;
    }
}
