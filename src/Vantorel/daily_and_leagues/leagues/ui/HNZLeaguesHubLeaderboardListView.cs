using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.DailyAndLeagues;

/// <summary>
/// The hub's leaderboard: one line per participant in rank order inside a scroll view, placed by computed heights
/// (<see cref="HNZLeaguesLeaderboardLayout"/>) so the lines can stand where they were before the last game and move.
/// </summary>
public sealed class HNZLeaguesHubLeaderboardListView : MonoBehaviour
{
    public float spaceBetweenListItemParticipants = 30f;
    /// <summary>Room below the lowest line for the next-game footer that stands over the list's bottom.</summary>
    public float footerPadding;
    public readonly List<HNZLeaguesHubLeaderboardLineItemView> bots = new();
    public HNZLeaguesHubLeaderboardLineItemView? player;
    public ScrollRect? scrollRect;
    /// <summary>The times a line was cloned from the first bot line and the list grew by it.</summary>
    public int linesCloned;

    private HNZLeaguesManager? manager => HNZLeaguesManager.instance;

    public HNZLeaguesLeaderboardLayout Layout(int n) =>
        new(n, bots.Count > 0 ? bots[0].GetHeight() : 0f, player?.GetHeight() ?? 0f, spaceBetweenListItemParticipants);

    /// <summary>Fills the lines in rank order (cloning bot lines when the tier needs more), then places them.</summary>
    public void Populate(bool positionsBeforeAnimation)
    {
        var m = manager;
        if (m is null || player is null || bots.Count == 0 || scrollRect?.content is not { } content) return;
        int n = m.NUM_PARTICIPANTS_IN_LEAGUE_TIER;
        var tier = m.GetCurrentLeagueTier();
        int botIndex = 0;
        for (int position = 1; position <= n; position++)
        {
            if (m.GetActiveParticipant(position) is not { } participant) continue;
            HNZLeaguesHubLeaderboardLineItemView line;
            if (participant.isHumanPlayer) line = player;
            else
            {
                if (botIndex >= bots.Count)
                {
                    var clone = Instantiate(bots[0].gameObject, content).GetComponent<HNZLeaguesHubLeaderboardLineItemView>()!;
                    clone.rectTransform = (RectTransform)clone.transform;
                    bots.Add(clone);
                    linesCloned++;
                }
                line = bots[botIndex++];
            }
            line.gameObject.SetActive(true);
            line.Populate(tier, participant, m);
            line.transform.SetSiblingIndex(position - 1);
        }
        for (int i = botIndex; i < bots.Count; i++) bots[i].gameObject.SetActive(false);
        content.sizeDelta = new Vector2(content.sizeDelta.X, Layout(n).ContentHeight + footerPadding);
        if (positionsBeforeAnimation) PositionLeaderboardParticipantsBeforeAnimation();
        else PositionLeaderboardParticipants();
    }

    private IEnumerable<HNZLeaguesHubLeaderboardLineItemView> ActiveBots() => bots.Where(b => b.gameObject.ActiveSelf && b.currentParticipant is not null);

    /// <summary>Every line at its final place.</summary>
    public void PositionLeaderboardParticipants()
    {
        if (manager is not { } m || player is null) return;
        var layout = Layout(m.NUM_PARTICIPANTS_IN_LEAGUE_TIER);
        foreach (var bot in ActiveBots()) Place(bot, layout.FinalBotHeight(bot.tierRank, player.tierRank));
        Place(player, layout.PlayerHeight(player.tierRank));
    }

    /// <summary>The lines as before the last game: the player at its previous rank, the bots it passed one place higher.</summary>
    public void PositionLeaderboardParticipantsBeforeAnimation()
    {
        if (manager is not { } m || player is null) return;
        var layout = Layout(m.NUM_PARTICIPANTS_IN_LEAGUE_TIER);
        int r = player.tierRank, q = player.previousTierRank;
        foreach (var bot in ActiveBots()) Place(bot, layout.BotHeightBeforeAnimation(bot.tierRank, r, q));
        Place(player, layout.PlayerHeight(q));
    }

    /// <summary>Puts a line at a height of the layout, above the footer's room.</summary>
    public void Place(HNZLeaguesHubLeaderboardLineItemView line, float height) => line.SetItemViewPosition(footerPadding + height);

    /// <summary>Scrolls so the player's line shows: the bottom or the top near the ends, else centred on it.</summary>
    public void ScrollToPlayer(bool forceScrollBottom)
    {
        if (manager is not { } m || player is null || scrollRect is null) return;
        var target = Layout(m.NUM_PARTICIPANTS_IN_LEAGUE_TIER).ScrollTarget(player.tierRank, player.previousTierRank, forceScrollBottom);
        scrollRect.StopMovement();
        switch (target)
        {
            case LeaderboardScroll.Bottom: scrollRect.verticalNormalizedPosition = 0f; break;
            case LeaderboardScroll.Top: scrollRect.verticalNormalizedPosition = 1f; break;
            default: CentreOn(player); break;
        }
    }

    private void CentreOn(HNZLeaguesHubLeaderboardLineItemView line)
    {
        if (scrollRect?.content is not { } content || scrollRect.viewport is not { } viewport) return;
        float scrollable = content.rect.Height - viewport.rect.Height;
        if (scrollable <= 0f) return;
        float lineCentre = line.rectTransform.anchoredPosition.Y + line.GetHeight() / 2f;
        scrollRect.verticalNormalizedPosition = Math.Clamp((lineCentre - viewport.rect.Height / 2f) / scrollable, 0f, 1f);
    }

    /// <summary>Whether the next-game footer covers the player's line on this layout.</summary>
    public bool IsPlayerCoveredByFooterPopUp()
    {
        if (manager is not { } m || player is null) return false;
        return Layout(m.NUM_PARTICIPANTS_IN_LEAGUE_TIER).IsPlayerCoveredByFooter(QRXUIManager.currentLayout, QRXUtil.IsDeviceTablet(), player.tierRank);
    }

    public void SetAllButtonsInteractable(bool on) => player?.SetAllButtonsInteractable(on);
    public HNZLeaguesHubLeaderboardLineItemView? GetLeaderboardPlayer() => player;
    public List<HNZLeaguesHubLeaderboardLineItemView> GetLeaderboardBots() => bots;

    /// <summary>The scroll view and its first bot line and the player's line.</summary>
    public static HNZLeaguesHubLeaderboardListView Build(RectTransform parent, float botHeight, float playerHeight, float footerPadding)
    {
        var root = UIObjects.CreateRect("Leaderboard", parent);
        root.Stretch();
        var list = root.gameObject.AddComponent<HNZLeaguesHubLeaderboardListView>();
        list.footerPadding = footerPadding;
        var viewport = UIObjects.CreateRect("Viewport", root);
        viewport.Stretch();
        viewport.gameObject.AddComponent<RectMask2D>();
        var hit = viewport.gameObject.AddComponent<Image>();
        hit.color = Color.Clear;
        var content = UIObjects.CreateRect("Content", viewport, new Vector2(0f, 1f), new Vector2(1f, 1f), Vector2.Zero, new Vector2(0f, 2000f), new Vector2(0.5f, 1f));
        var scroll = root.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = viewport;
        scroll.content = content;
        scroll.horizontal = false;
        scroll.vertical = true;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        list.scrollRect = scroll;
        list.bots.Add(HNZLeaguesHubLeaderboardLineItemView.Build(content, "Bot", botHeight, false));
        list.player = HNZLeaguesHubLeaderboardLineItemView.Build(content, "Player", playerHeight, true);
        return list;
    }
}
