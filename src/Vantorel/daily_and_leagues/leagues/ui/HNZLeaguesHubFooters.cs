using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Vantorel.UI;

namespace Vantorel.DailyAndLeagues;

/// <summary>
/// The next-game footer of a game played one against one: the player's side (its first seat the player's avatar,
/// the other seats empty) against the opponents.
/// </summary>
public sealed class HNZLeaguesHub1v1NextGameView : HNZLeaguesHubNextGameView
{
    public readonly List<HNZLeaguesHubAvatarView> playerTeamAvatars = new();

    public override void UpdateAvatars()
    {
        if (manager is not { } m) return;
        for (int i = 0; i < playerTeamAvatars.Count; i++)
        {
            if (i == 0) playerTeamAvatars[i].SetAvatarSprite(m.GetUsersCurrAvatar(), m.GetUsersCurrentName());
            else playerTeamAvatars[i].Clear();
        }
        base.UpdateAvatars();
    }
}

/// <summary>
/// The footer templates, one per orientation and kind: in portrait a band across the hub's bottom, in landscape a
/// column beside the list; the plain footer shows the opponent, the one-against-one footer the player's side too.
/// </summary>
public static class HNZLeaguesHubFooters
{
    /// <summary>Width of the landscape footer's column.</summary>
    public const float LandscapeWidth = 900f;

    public static GameObject Build(LayoutOrientations orientation, bool oneAgainstOne)
    {
        bool portrait = orientation == LayoutOrientations.Portrait;
        var root = UIObjects.CreateRect(oneAgainstOne ? "NextGame1v1" : "NextGame");
        root.Stretch();
        HNZLeaguesHubNextGameView footer = oneAgainstOne
            ? root.gameObject.AddComponent<HNZLeaguesHub1v1NextGameView>()
            : root.gameObject.AddComponent<HNZLeaguesHubNextGameView>();
        footer._layoutType = new QRXLayout { orientation = orientation };
        var content = UIObjects.CreateRect("Content", root);
        content.Stretch(20, 20, 20, 20);
        footer.content = content;
        HNZLeaguesStyle.Layer(content, "Rim", ThemeTokens.PanelRim);
        HNZLeaguesStyle.Layer(content, "Face", ThemeTokens.PanelInset).rectTransform.Stretch(10, 10, 10, 10);
        footer.leagueGameStatusLabel = HNZLeaguesStyle.Label(content, "Status", 84, ThemeTokens.BodyText);

        // Seats: x of each avatar's centre, the versus mark between the sides; the play button's place and size.
        Vector2 seatAnchor, playAnchor, playPosition, playSize;
        float seatY, seatSize, versusY;
        float[] team, opponents;
        float versus;
        if (portrait)
        {
            footer.leagueGameStatusLabel.rectTransform.Stretch(40, 300, 40, 30);
            seatAnchor = new Vector2(0f, 0f);
            seatY = versusY = 150;
            seatSize = oneAgainstOne ? 180 : 200;
            // Alone, the mark comes first and the opponent after it (read "VS opponent", as the landscape column does).
            (team, versus, opponents) = oneAgainstOne ? (new[] { 170f }, 370f, new[] { 570f }) : (Array.Empty<float>(), 170f, new[] { 390f });
            playAnchor = new Vector2(1f, 0f);
            playSize = oneAgainstOne ? new Vector2(600, 200) : new Vector2(680, 200);
            playPosition = new Vector2(-(playSize.X / 2 + 110), 150);
        }
        else
        {
            var status = footer.leagueGameStatusLabel.rectTransform;
            status.anchorMin = new Vector2(0f, 1f);
            status.anchorMax = new Vector2(1f, 1f);
            status.pivot = new Vector2(0.5f, 1f);
            status.anchoredPosition = new Vector2(0, -40);
            status.sizeDelta = new Vector2(-80, 300);
            seatAnchor = new Vector2(0.5f, 0.5f);
            seatY = 20;
            seatSize = 220;
            // One against one the sides face each other across the mark; alone, the opponent stands under it.
            (team, versus, opponents) = oneAgainstOne ? (new[] { -250f }, 0f, new[] { 250f }) : (Array.Empty<float>(), 0f, new[] { 0f });
            versusY = oneAgainstOne ? seatY : seatY + 200;
            playAnchor = new Vector2(0.5f, 0f);
            playSize = new Vector2(LandscapeWidth - 160, 200);
            playPosition = new Vector2(0, 170);
        }
        if (footer is HNZLeaguesHub1v1NextGameView teams)
            foreach (float x in team)
                teams.playerTeamAvatars.Add(HNZLeaguesHubAvatarView.Build(content, "Team", seatAnchor, new Vector2(x, seatY), seatSize));
        foreach (float x in opponents)
            footer.leagueOpponents.Add(HNZLeaguesHubAvatarView.Build(content, "Opponent", seatAnchor, new Vector2(x, seatY), seatSize));
        var mark = HNZLeaguesStyle.Label(content, "Versus", 90, ThemeTokens.TitleText);
        mark.text = LocKey.HNZ_LEAGUES_VERSUS.Get();
        mark.rectTransform.anchorMin = mark.rectTransform.anchorMax = seatAnchor;
        mark.rectTransform.anchoredPosition = new Vector2(versus, versusY);
        mark.rectTransform.sizeDelta = new Vector2(200, 160);
        footer.buttonPlay = HNZLeaguesStyle.Button(content, "Play", ThemeTokens.PrimaryFace, ThemeTokens.PrimaryShadow, playAnchor, playPosition, playSize, 110);
        return root.gameObject;
    }
}
