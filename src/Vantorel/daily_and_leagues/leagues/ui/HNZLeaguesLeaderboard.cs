/*
 * Shows a league tier's standings as lines in a scroll view. The list's Populate walks the ranks,
 * fills the player's own line or a reused bot line from the manager, sizes the content and then
 * places the lines at heights computed by the layout struct. Each line keeps the rank and previous
 * rank from its last fill, and placing, scrolling and the movement mark read those copies, so
 * Populate must run before them. Lines can first stand where they were before the last game and be
 * moved to their final places afterwards. Bot lines are cloned on demand and hidden, not
 * destroyed, when a fill needs fewer.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.DailyAndLeagues;

/// <summary>One line of the leaderboard: rank, avatar, name, cumulative points, the movement mark and the last game's points badge.</summary>
public sealed class HNZLeaguesHubLeaderboardLineItemView : MonoBehaviour
{
    public const float POINTS_BADGE_BASE_ALPHA = 1f, POINTS_RECEIVED_LABEL_BASE_ALPHA = 1f, MOVEMENT_ICON_BASE_ALPHA = 0.6f;

    public RectTransform rectTransform = null!;
    public Text? rankNumberLabel, avatarName, pointsNumberLabel, pointsReceivedLabel, movementIcon;
    public HNZLeaguesHubAvatarView? avatarView;
    public Button? editButton;
    public GameObject? editContainer;
    public Image? pointsReceivedBadgeImage;
    /// <summary>
    /// Sits on the badge's outer rect, while pointsReceivedBadgeImage is a child of it; fading goes
    /// through this group, showing and hiding through the image's object.
    /// </summary>
    public CanvasGroup? pointsBadgeGroup;

    public HNZLeaguesParticipantData? currentParticipant;
    /// <summary>
    /// Copies taken in Populate. Rank 1 is the top line, so a smaller number is a better rank.
    /// </summary>
    public int tierRank, previousTierRank;
    private bool movingUp;

    public RectTransform? pointsReceivedLabelRect => pointsReceivedLabel?.rectTransform;

    /// <summary>Fills the line with a participant of that tier.</summary>
    public void Populate(HNZLeaguesTierDefinition tier, HNZLeaguesParticipantData participant, HNZLeaguesManager manager)
    {
        currentParticipant = participant;
        tierRank = participant.currentRankInTier;
        previousTierRank = participant.previousRankInTier;
        // Lines are reused, so a badge left on by the previous fill is hidden here;
        // UpdatePointsReceivedLabel turns it on again when there is something to show.
        SetPointsBadgeActive(false);
        // Must come before SetMovementMark, which keeps the icon's current alpha: a mark faded out
        // by an earlier animation would otherwise stay faded.
        ResetAlphas();
        if (participant.isHumanPlayer)
        {
            editContainer?.SetActive(true);
            // From rank 7 to 4 gives up, from 4 to 7 gives down; an unchanged rank gives neither,
            // and the mark is hidden.
            bool up = previousTierRank > tierRank, down = previousTierRank < tierRank;
            SetMovementMark(up, up || down);
            // The player's picture is asked from the manager, not read from the participant record
            // as it is for bots.
            avatarView?.SetAvatarSprite(manager.GetUsersCurrAvatar(), participant.name);
        }
        else
        {
            editContainer?.SetActive(false);
            SetMovementMark(false, false);
            avatarView?.SetAvatarSprite(participant.avatar, participant.name);
        }
        UpdatePlayerPointsNumberLabel(participant.currentPoints);
        SetNickname(participant.name);
        if (rankNumberLabel is not null) rankNumberLabel.text = HNZLeaguesStyle.Rank(tierRank);
        if (editButton is not null)
        {
            // Populate runs again on the same line, so without clearing, one click would open the
            // selector once per earlier fill.
            editButton.onClick.RemoveAllListeners();
            editButton.onClick.AddListener(() => manager.ShowAvatarSelectorView());
        }
        if (pointsReceivedBadgeImage is not null) pointsReceivedBadgeImage.color = HNZLeaguesStyle.ColorOf(tier.GetPointsBadgeSprite(), HNZLeaguesStyle.TierColors);
    }

    private void SetMovementMark(bool up, bool shown)
    {
        // Stored before the null check, so isMovingUp is right even on a line without an icon.
        movingUp = up;
        if (movementIcon is null) return;
        movementIcon.text = up ? "▲" : "▼";
        // Only the colour changes; the alpha stays as SetMovementIconAlpha last left it, so a
        // running fade is not reset.
        movementIcon.color = WithAlpha(up ? HNZLeaguesStyle.UpColor : HNZLeaguesStyle.DownColor, movementIcon.color.A);
        movementIcon.gameObject.SetActive(shown);
    }

    /// <summary>A promoting record shows the up mark; else a better rank the up mark, a worse one the down mark, the same none.</summary>
    public void UpdateMovementIcon()
    {
        if (currentParticipant is null) return;
        // Promotion is tested first because it overrides the ranks: a promoting player who stays
        // at rank 1 still gets the up mark. Unlike Populate, this also gives bot lines a mark when
        // their rank changed.
        if (currentParticipant.isPromoting) SetMovementMark(true, true);
        else SetMovementMark(tierRank < previousTierRank, tierRank != previousTierRank);
    }

    /// <summary>Shows the last game's points on the badge when there are any, and always on the player's line.</summary>
    public void UpdatePointsReceivedLabel()
    {
        // Returning early leaves the badge as it is; it stays hidden for a bot with 0 points only
        // because Populate hid it.
        if (currentParticipant is null || (currentParticipant.pointsReceivedInLastGame == 0 && !currentParticipant.isHumanPlayer)) return;
        SetPointsBadgeActive(true);
        if (pointsReceivedLabel is not null) pointsReceivedLabel.text = HNZLeaguesStyle.Signed(currentParticipant.pointsReceivedInLastGame);
    }

    public void UpdatePlayerPointsNumberLabel(int points)
    {
        if (pointsNumberLabel is not null) pointsNumberLabel.text = HNZLeaguesStyle.Points(points);
    }

    public void SetNickname(string name)
    {
        if (avatarName is not null) avatarName.text = name;
    }

    public bool isPointsBadgeActive => pointsReceivedBadgeImage is not null && pointsReceivedBadgeImage.gameObject.ActiveSelf;
    public bool isMovementIconActive => movementIcon is not null && movementIcon.gameObject.ActiveSelf;
    public bool isMovingUp => movingUp;

    public void SetPointsBadgeActive(bool on) => pointsReceivedBadgeImage?.gameObject.SetActive(on);
    public void SetMovementIconActive(bool on) => movementIcon?.gameObject.SetActive(on);
    /// <summary>
    /// The factor is a share of the base alpha, not the alpha itself: 0.5 gives 0.3 here, and 1
    /// gives 0.6.
    /// </summary>
    public void SetMovementIconAlpha(float f) { if (movementIcon is not null) movementIcon.color = WithAlpha(movementIcon.color, MOVEMENT_ICON_BASE_ALPHA * f); }
    public void SetPointsBadgeAlpha(float f) { if (pointsBadgeGroup is not null) pointsBadgeGroup.alpha = POINTS_BADGE_BASE_ALPHA * f; }
    public void SetPointsReceivedLabelAlpha(float f) { if (pointsReceivedLabel is not null) pointsReceivedLabel.color = WithAlpha(pointsReceivedLabel.color, POINTS_RECEIVED_LABEL_BASE_ALPHA * f); }

    public void ResetAlphas()
    {
        SetPointsBadgeAlpha(1f);
        SetPointsReceivedLabelAlpha(1f);
        SetMovementIconAlpha(1f);
    }

    private static Color WithAlpha(Color c, float a) => new(c.R, c.G, c.B, a);

    /// <summary>
    /// Moves the line vertically only. Build anchors it to the content's bottom with its pivot on
    /// its lower edge, so y is the distance from the content's bottom to the line's bottom.
    /// </summary>
    public void SetItemViewPosition(float y) => rectTransform.anchoredPosition = new Vector2(rectTransform.anchoredPosition.X, y);
    public float GetHeight() => rectTransform.rect.Height;
    public int GetRank() => tierRank;
    public int GetPreviousRank() => previousTierRank;
    public bool HasPromoted() => currentParticipant is { isPromoting: true };
    public void SetAllButtonsInteractable(bool on) { if (editButton is not null) editButton.interactable = on; }

    /// <summary>The challenger passed this line: its rank before ≥ this line's rank ≥ its rank now.</summary>
    public bool ParticipantOutRanked(HNZLeaguesHubLeaderboardLineItemView challenger) =>
        challenger.previousTierRank >= tierRank && tierRank >= challenger.tierRank;

    /// <summary>A line: rank, avatar, name, points; the player's line is taller, lighter, with an edit button.</summary>
    public static HNZLeaguesHubLeaderboardLineItemView Build(RectTransform parent, string name, float height, bool player)
    {
        var root = UIObjects.CreateRect(name, parent, new Vector2(0f, 0f), new Vector2(1f, 0f), Vector2.Zero, new Vector2(-60f, height), new Vector2(0.5f, 0f));
        var line = root.gameObject.AddComponent<HNZLeaguesHubLeaderboardLineItemView>();
        line.rectTransform = root;
        HNZLeaguesStyle.Layer(root, "Back", player ? HNZLeaguesStyle.PlayerLine : ThemeTokens.PanelInset);
        if (player) HNZLeaguesStyle.Layer(root, "Rim", ThemeTokens.PanelRim).rectTransform.Stretch(0, 0, 0, height - 8);
        line.rankNumberLabel = HNZLeaguesStyle.Label(root, "Rank", 80, ThemeTokens.NumberText, TextAnchor.MiddleRight);
        line.rankNumberLabel.rectTransform.Stretch(0, 0, 0, 0);
        SetBox(line.rankNumberLabel.rectTransform, 20, 150);
        line.avatarView = HNZLeaguesHubAvatarView.Build(root, "Avatar", new Vector2(0f, 0.5f), new Vector2(270, 0), height * 0.72f);
        line.avatarName = HNZLeaguesStyle.Label(root, "Name", 76, ThemeTokens.BodyText, TextAnchor.MiddleLeft);
        SetBox(line.avatarName.rectTransform, 380, 700);
        var marks = UIObjects.CreateRect("Movement", root, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-760, 0), new Vector2(90, 90));
        line.movementIcon = HNZLeaguesStyle.Label(marks, "Mark", 72, HNZLeaguesStyle.UpColor);
        var badge = UIObjects.CreateRect("PointsBadge", root, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-590, 0), new Vector2(220, height * 0.66f));
        line.pointsBadgeGroup = badge.gameObject.AddComponent<CanvasGroup>();
        // The first tier's colour only holds until Populate tints the badge for the tier being
        // shown.
        line.pointsReceivedBadgeImage = HNZLeaguesStyle.Layer(badge, "Badge", HNZLeaguesStyle.TierColors[0]);
        line.pointsReceivedLabel = HNZLeaguesStyle.Label(line.pointsReceivedBadgeImage.rectTransform, "Received", 70, Color.White);
        line.pointsNumberLabel = HNZLeaguesStyle.Label(root, "Points", 84, ThemeTokens.NumberText, TextAnchor.MiddleRight);
        line.pointsNumberLabel.rectTransform.anchorMin = new Vector2(1f, 0f);
        line.pointsNumberLabel.rectTransform.anchorMax = new Vector2(1f, 1f);
        line.pointsNumberLabel.rectTransform.offsetMin = new Vector2(-460, 0);
        // The player's points end 190 from the right edge, not 40, which leaves room for the edit
        // button; their column is 270 wide against 420 on a bot line.
        line.pointsNumberLabel.rectTransform.offsetMax = new Vector2(player ? -190 : -40, 0);
        if (player)
        {
            var edit = HNZLeaguesStyle.Button(root, "Edit", ThemeTokens.SecondaryFace, ThemeTokens.SecondaryShadow, new Vector2(1f, 0.5f), new Vector2(-95, 8), new Vector2(120, 120), 64);
            edit.label!.text = "...";
            line.editButton = edit;
            line.editContainer = edit.gameObject;
        }
        return line;
    }

    /// <summary>
    /// Makes a full-height column measured from the parent's left edge: left 380 and width 700
    /// cover x from 380 to 1080, whatever the parent's width.
    /// </summary>
    private static void SetBox(RectTransform rect, float left, float width)
    {
        rect.anchorMin = new Vector2(0f, 0f);
        rect.anchorMax = new Vector2(0f, 1f);
        rect.offsetMin = new Vector2(left, 0);
        rect.offsetMax = new Vector2(left + width, 0);
    }
}

/// <summary>
/// The hub's leaderboard: one line per participant in rank order inside a scroll view, placed by computed heights
/// (<see cref="HNZLeaguesLeaderboardLayout"/>) so the lines can stand where they were before the last game and move.
/// </summary>
public sealed class HNZLeaguesHubLeaderboardListView : MonoBehaviour
{
    public float spaceBetweenListItemParticipants = 30f;
    /// <summary>Room below the lowest line for the next-game footer that stands over the list's bottom.</summary>
    public float footerPadding;
    /// <summary>
    /// The first entry is both the source for clones and the height that Layout takes for each bot
    /// line, so it must exist before Populate. The list only grows; surplus lines are deactivated.
    /// </summary>
    public readonly List<HNZLeaguesHubLeaderboardLineItemView> bots = new();
    public HNZLeaguesHubLeaderboardLineItemView? player;
    public ScrollRect? scrollRect;
    /// <summary>The times a line was cloned from the first bot line and the list grew by it.</summary>
    public int linesCloned;

    private HNZLeaguesManager? manager => HNZLeaguesManager.instance;

    /// <summary>
    /// Built anew on each call from the lines' current heights, so a changed height or spacing
    /// takes effect at the next placement. The n passed in counts the player's line too.
    /// </summary>
    public HNZLeaguesLeaderboardLayout Layout(int n) =>
        new(n, bots.Count > 0 ? bots[0].GetHeight() : 0f, player?.GetHeight() ?? 0f, spaceBetweenListItemParticipants);

    /// <summary>Fills the lines in rank order (cloning bot lines when the tier needs more), then places them.</summary>
    public void Populate(bool positionsBeforeAnimation)
    {
        var m = manager;
        // Without a manager, a player line, a first bot line or the scroll content, nothing is
        // touched and the earlier fill stays on screen.
        if (m is null || player is null || bots.Count == 0 || scrollRect?.content is not { } content) return;
        int n = m.NUM_PARTICIPANTS_IN_LEAGUE_TIER;
        var tier = m.GetCurrentLeagueTier();
        int botIndex = 0;
        for (int position = 1; position <= n; position++)
        {
            // A rank without a participant gets no line, but the content height below is still
            // computed for n lines.
            if (m.GetActiveParticipant(position) is not { } participant) continue;
            HNZLeaguesHubLeaderboardLineItemView line;
            if (participant.isHumanPlayer) line = player;
            else
            {
                // With one bot line built and a tier of ten including the player, the first fill
                // adds eight clones; later fills of that size add none.
                if (botIndex >= bots.Count)
                {
                    var clone = Instantiate(bots[0].gameObject, content).GetComponent<HNZLeaguesHubLeaderboardLineItemView>()!;
                    // Placement and height both go through this field, so it has to be the clone's
                    // own transform and not the one of the line it was copied from.
                    clone.rectTransform = (RectTransform)clone.transform;
                    bots.Add(clone);
                    linesCloned++;
                }
                line = bots[botIndex++];
            }
            // Brings back a line that an earlier, smaller fill had hidden.
            line.gameObject.SetActive(true);
            line.Populate(tier, participant, m);
            line.transform.SetSiblingIndex(position - 1);
        }
        // Hiding the unused lines also takes them out of ActiveBots; they still hold ranks from an
        // older fill and would otherwise be placed among the current ones.
        for (int i = botIndex; i < bots.Count; i++) bots[i].gameObject.SetActive(false);
        // Place lifts each line by footerPadding, so the content must grow by the same amount or
        // the top line would be cut off.
        content.sizeDelta = new Vector2(content.sizeDelta.X, Layout(n).ContentHeight + footerPadding);
        if (positionsBeforeAnimation) PositionLeaderboardParticipantsBeforeAnimation();
        else PositionLeaderboardParticipants();
    }

    /// <summary>
    /// The lines that count for placement: shown and filled at least once.
    /// </summary>
    private IEnumerable<HNZLeaguesHubLeaderboardLineItemView> ActiveBots() => bots.Where(b => b.gameObject.ActiveSelf && b.currentParticipant is not null);

    /// <summary>Every line at its final place.</summary>
    public void PositionLeaderboardParticipants()
    {
        if (manager is not { } m || player is null) return;
        var layout = Layout(m.NUM_PARTICIPANTS_IN_LEAGUE_TIER);
        // Bots above the player are raised by the player's extra height. With ten lines, bots 100
        // high, the player 150 at rank 4 and spacing 30, the player stands at 810 and ends at 960,
        // and bot 3 stands at 990, leaving the usual 30 between them.
        foreach (var bot in ActiveBots()) Place(bot, layout.FinalBotHeight(bot.tierRank, player.tierRank));
        Place(player, layout.PlayerHeight(player.tierRank));
    }

    /// <summary>The lines as before the last game: the player at its previous rank, the bots it passed one place higher.</summary>
    public void PositionLeaderboardParticipantsBeforeAnimation()
    {
        if (manager is not { } m || player is null) return;
        var layout = Layout(m.NUM_PARTICIPANTS_IN_LEAGUE_TIER);
        // With the player now at 4 and before at 6, bots 5 and 6 are drawn at places 4 and 5 and
        // the player at 6; moving each line to its final height then shows the climb.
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
        // Ends any scrolling still under way, which could carry the list on from the position set
        // below.
        scrollRect.StopMovement();
        switch (target)
        {
            case LeaderboardScroll.Bottom: scrollRect.verticalNormalizedPosition = 0f; break;
            case LeaderboardScroll.Top: scrollRect.verticalNormalizedPosition = 1f; break;
            default: CentreOn(player); break;
        }
    }

    /// <summary>
    /// Turns the line's centre into a scroll position from 0 at the bottom to 1 at the top. With
    /// content 3000 high, a viewport of 1000 and the centre at 1500, (1500 - 500) / 2000 gives 0.5;
    /// a centre at 300 gives -0.1 and is clamped to 0.
    /// </summary>
    private void CentreOn(HNZLeaguesHubLeaderboardLineItemView line)
    {
        if (scrollRect?.content is not { } content || scrollRect.viewport is not { } viewport) return;
        float scrollable = content.rect.Height - viewport.rect.Height;
        // When the content fits the viewport there is nothing to scroll, and the division below
        // would have a zero or negative divisor.
        if (scrollable <= 0f) return;
        float lineCentre = line.rectTransform.anchoredPosition.Y + line.GetHeight() / 2f;
        scrollRect.verticalNormalizedPosition = Math.Clamp((lineCentre - viewport.rect.Height / 2f) / scrollable, 0f, 1f);
    }

    /// <summary>Whether the next-game footer covers the player's line on this layout.</summary>
    public bool IsPlayerCoveredByFooterPopUp()
    {
        // A missing manager or player line counts as not covered.
        if (manager is not { } m || player is null) return false;
        return Layout(m.NUM_PARTICIPANTS_IN_LEAGUE_TIER).IsPlayerCoveredByFooter(QRXUIManager.currentLayout, QRXUtil.IsDeviceTablet(), player.tierRank);
    }

    /// <summary>
    /// Bot lines are built without an edit button, so the player's line is the one to switch.
    /// </summary>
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
        // A fully transparent image gives the viewport a surface to receive drags that start in
        // the gaps between lines.
        var hit = viewport.gameObject.AddComponent<Image>();
        hit.color = Color.Clear;
        // Hangs from the viewport's top edge; the height of 2000 is provisional until Populate
        // computes the real one.
        var content = UIObjects.CreateRect("Content", viewport, new Vector2(0f, 1f), new Vector2(1f, 1f), Vector2.Zero, new Vector2(0f, 2000f), new Vector2(0.5f, 1f));
        var scroll = root.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = viewport;
        scroll.content = content;
        scroll.horizontal = false;
        scroll.vertical = true;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        list.scrollRect = scroll;
        // One bot line is enough here, since Populate clones it until the tier is filled.
        list.bots.Add(HNZLeaguesHubLeaderboardLineItemView.Build(content, "Bot", botHeight, false));
        list.player = HNZLeaguesHubLeaderboardLineItemView.Build(content, "Player", playerHeight, true);
        return list;
    }
}
