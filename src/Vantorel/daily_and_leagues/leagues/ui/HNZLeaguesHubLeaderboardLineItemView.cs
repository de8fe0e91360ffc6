/*
 * Holds the texts, images and ranks of one leaderboard row and builds the row's UI tree. Build
 * creates the objects and stores references to them, then Populate copies a participant's ranks
 * and texts into them and puts the badge and alphas back to a starting state. The update methods
 * later reveal the badge and movement mark from the stored participant, so they do nothing until
 * Populate has run. The list view reads the row's height and ranks to compute its place and sets
 * it through SetItemViewPosition.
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
    /// <summary>
    /// The alpha setters multiply their factor by these, so a factor of 1 means the resting look
    /// rather than full opacity: the movement icon rests at 0.6, and a factor of 0.5 gives it 0.3.
    /// </summary>
    public const float POINTS_BADGE_BASE_ALPHA = 1f, POINTS_RECEIVED_LABEL_BASE_ALPHA = 1f, MOVEMENT_ICON_BASE_ALPHA = 0.6f;

    /// <summary>
    /// Assigned by Build; the list assigns it again on each row it clones, before the row is
    /// placed.
    /// </summary>
    public RectTransform rectTransform = null!;
    public Text? rankNumberLabel, avatarName, pointsNumberLabel, pointsReceivedLabel, movementIcon;
    /// <summary>
    /// The parts below may be null, and each use checks for that; a bot row, for instance, has no
    /// edit button or container.
    /// </summary>
    public HNZLeaguesHubAvatarView? avatarView;
    public Button? editButton;
    public GameObject? editContainer;
    public Image? pointsReceivedBadgeImage;
    public CanvasGroup? pointsBadgeGroup;

    public HNZLeaguesParticipantData? currentParticipant;
    /// <summary>
    /// Copies taken in Populate. A rank changed on the participant afterwards does not reach the
    /// row, or the list's placement, until the next Populate, whereas points and promotion are read
    /// live from the participant.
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
        SetPointsBadgeActive(false);
        // Runs before the movement mark is set, because SetMovementMark keeps whatever alpha the
        // icon has; a row reused halfway through a fade would otherwise stay faint.
        ResetAlphas();
        if (participant.isHumanPlayer)
        {
            editContainer?.SetActive(true);
            // Rank 1 is the top, so a smaller number is better: from 5 to 3 gives up, from 3 to 5
            // gives down, and equal ranks give neither, which hides the mark.
            bool up = previousTierRank > tierRank, down = previousTierRank < tierRank;
            SetMovementMark(up, up || down);
            avatarView?.SetAvatarSprite(manager.GetUsersCurrAvatar(), participant.name);
        }
        else
        {
            editContainer?.SetActive(false);
            // A bot's mark stays hidden here even when its rank changed; UpdateMovementIcon shows
            // it later.
            SetMovementMark(false, false);
            avatarView?.SetAvatarSprite(participant.avatar, participant.name);
        }
        UpdatePlayerPointsNumberLabel(participant.currentPoints);
        SetNickname(participant.name);
        if (rankNumberLabel is not null) rankNumberLabel.text = HNZLeaguesStyle.Rank(tierRank);
        if (editButton is not null)
        {
            // Rows are populated repeatedly, so the old listener goes first; without this, one
            // click would call the avatar selector once per past Populate.
            editButton.onClick.RemoveAllListeners();
            editButton.onClick.AddListener(() => manager.ShowAvatarSelectorView());
        }
        if (pointsReceivedBadgeImage is not null) pointsReceivedBadgeImage.color = HNZLeaguesStyle.ColorOf(tier.GetPointsBadgeSprite(), HNZLeaguesStyle.TierColors);
    }

    private void SetMovementMark(bool up, bool shown)
    {
        // Stored before the null check, so isMovingUp answers even on a row without an icon.
        movingUp = up;
        if (movementIcon is null) return;
        movementIcon.text = up ? "▲" : "▼";
        // Swaps the colour but carries over the current alpha, so a change of direction does not
        // disturb a running fade.
        movementIcon.color = WithAlpha(up ? HNZLeaguesStyle.UpColor : HNZLeaguesStyle.DownColor, movementIcon.color.A);
        movementIcon.gameObject.SetActive(shown);
    }

    /// <summary>A promoting record shows the up mark; else a better rank the up mark, a worse one the down mark, the same none.</summary>
    public void UpdateMovementIcon()
    {
        if (currentParticipant is null) return;
        // Promotion is tested first, since it must show the up mark whatever the two ranks say,
        // even when they are equal.
        if (currentParticipant.isPromoting) SetMovementMark(true, true);
        else SetMovementMark(tierRank < previousTierRank, tierRank != previousTierRank);
    }

    /// <summary>Shows the last game's points on the badge when there are any, and always on the player's line.</summary>
    public void UpdatePointsReceivedLabel()
    {
        // Returning early leaves the badge as it was, which after Populate is hidden. A bot with 0
        // points gets no badge, while the player with 0 does.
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
    /// Computed from the base value, not the present alpha, so calling it every frame does not
    /// compound the fade.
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
    /// The row is anchored and pivoted at the bottom, so y is the distance from the content's lower
    /// edge to the row's lower edge; x is kept.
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
        // Stretched across the parent with a width delta of -60, which leaves 30 units free on
        // each side.
        var root = UIObjects.CreateRect(name, parent, new Vector2(0f, 0f), new Vector2(1f, 0f), Vector2.Zero, new Vector2(-60f, height), new Vector2(0.5f, 0f));
        var line = root.gameObject.AddComponent<HNZLeaguesHubLeaderboardLineItemView>();
        line.rectTransform = root;
        HNZLeaguesStyle.Layer(root, "Back", player ? HNZLeaguesStyle.PlayerLine : ThemeTokens.PanelInset);
        // The top inset of height - 8 leaves a strip 8 units high along the row's lower edge.
        if (player) HNZLeaguesStyle.Layer(root, "Rim", ThemeTokens.PanelRim).rectTransform.Stretch(0, 0, 0, height - 8);
        line.rankNumberLabel = HNZLeaguesStyle.Label(root, "Rank", 80, ThemeTokens.NumberText, TextAnchor.MiddleRight);
        line.rankNumberLabel.rectTransform.Stretch(0, 0, 0, 0);
        SetBox(line.rankNumberLabel.rectTransform, 20, 150);
        // Centred at 270, between the rank box ending at 170 and the name starting at 380. The
        // size grows with the row: a height of 200 gives 144, and above about 277 the avatar would
        // reach into the rank box.
        line.avatarView = HNZLeaguesHubAvatarView.Build(root, "Avatar", new Vector2(0f, 0.5f), new Vector2(270, 0), height * 0.72f);
        line.avatarName = HNZLeaguesStyle.Label(root, "Name", 76, ThemeTokens.BodyText, TextAnchor.MiddleLeft);
        SetBox(line.avatarName.rectTransform, 380, 700);
        var marks = UIObjects.CreateRect("Movement", root, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-760, 0), new Vector2(90, 90));
        line.movementIcon = HNZLeaguesStyle.Label(marks, "Mark", 72, HNZLeaguesStyle.UpColor);
        var badge = UIObjects.CreateRect("PointsBadge", root, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-590, 0), new Vector2(220, height * 0.66f));
        line.pointsBadgeGroup = badge.gameObject.AddComponent<CanvasGroup>();
        // A starting tint, replaced by the tier's colour in Populate. The received label is a
        // child of this image, so switching the image's object off hides the number too.
        line.pointsReceivedBadgeImage = HNZLeaguesStyle.Layer(badge, "Badge", HNZLeaguesStyle.TierColors[0]);
        line.pointsReceivedLabel = HNZLeaguesStyle.Label(line.pointsReceivedBadgeImage.rectTransform, "Received", 70, Color.White);
        line.pointsNumberLabel = HNZLeaguesStyle.Label(root, "Points", 84, ThemeTokens.NumberText, TextAnchor.MiddleRight);
        line.pointsNumberLabel.rectTransform.anchorMin = new Vector2(1f, 0f);
        line.pointsNumberLabel.rectTransform.anchorMax = new Vector2(1f, 1f);
        line.pointsNumberLabel.rectTransform.offsetMin = new Vector2(-460, 0);
        // The player's number ends further left to clear the edit button, which is 120 wide and
        // centred at -95, so it spans -155 to -35. That leaves the number 270 units, against 420
        // on a bot row.
        line.pointsNumberLabel.rectTransform.offsetMax = new Vector2(player ? -190 : -40, 0);
        if (player)
        {
            var edit = HNZLeaguesStyle.Button(root, "Edit", ThemeTokens.SecondaryFace, ThemeTokens.SecondaryShadow, new Vector2(1f, 0.5f), new Vector2(-95, 8), new Vector2(120, 120), 110);
            edit.label!.text = "...";
            line.editButton = edit;
            line.editContainer = edit.gameObject;
        }
        return line;
    }

    /// <summary>
    /// Pins a rect to the parent's left edge at full height. Both offsets count from that edge, so
    /// left 380 and width 700 cover 380 to 1080 however wide the row is.
    /// </summary>
    private static void SetBox(RectTransform rect, float left, float width)
    {
        rect.anchorMin = new Vector2(0f, 0f);
        rect.anchorMax = new Vector2(0f, 1f);
        rect.offsetMin = new Vector2(left, 0);
        rect.offsetMax = new Vector2(left + width, 0);
    }
}
