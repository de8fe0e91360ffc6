/*
 * Copies the current tier's badge, name and progress text from the manager at each Populate call
 * and keeps no link to it, so a later change shows only after another call; unassigned widgets are
 * skipped.
 */
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.DailyAndLeagues;

/// <summary>The hub's tier line: badge, tier name and the progress line.</summary>
public sealed class HNZLeaguesHubPlayerTierView : MonoBehaviour
{
    public Text? leagueTierLabel, leagueTierProgressLabel;
    public HNZLeaguesBadge? leaguesBadge;

    public void Populate(HNZLeaguesManager manager)
    {
        leaguesBadge?.SetUpLeagueBadgeIcon(manager);
        if (leagueTierLabel is not null) leagueTierLabel.text = manager.GetCurrentLeagueTierName();
        if (leagueTierProgressLabel is not null) leagueTierProgressLabel.text = manager.GetProgressForNextTierFormattedText();
    }
}
