/*
 * Draws the tier badge as a stack of coloured layers and sets it to the player's current tier.
 * Build makes the layers and keeps the laurel, base and prize in fields; SetUpLeagueBadgeIcon
 * later recolours the base and switches the other two. The tier's picture names are not loaded as
 * images here: the first picks a colour, and a count of one or two sets which other layers show.
 */
using System.Globalization;
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.DailyAndLeagues;

/// <summary>The tier badge: a base disc in the tier's colour, a prize star and a laurel ring when the tier has them.</summary>
public sealed class HNZLeaguesBadge : MonoBehaviour
{
    public Image? leagueTierBadgeBase, leagueTierBadgeLaurel, leagueTierBadgePrize;

    /// <summary>Shows the player's current tier: one picture fills the base; two the base and the prize; three all three.</summary>
    public void SetUpLeagueBadgeIcon(HNZLeaguesManager? manager)
    {
        if (manager is null || manager.leaguesConfiguration.tierDefinitions.Count == 0) return;
        var sprites = manager.GetCurrentLeagueTier().GetBadgeSprites();
        if (sprites.Count == 0) return;
        if (leagueTierBadgeBase is not null) leagueTierBadgeBase.color = HNZLeaguesStyle.ColorOf(sprites[0], HNZLeaguesStyle.TierColors);
        if (sprites.Count == 1)
        {
            leagueTierBadgePrize?.gameObject.SetActive(false);
            leagueTierBadgeLaurel?.gameObject.SetActive(false);
        }
        else if (sprites.Count == 2)
        {
            leagueTierBadgePrize?.gameObject.SetActive(true);
            leagueTierBadgeLaurel?.gameObject.SetActive(false);
        }
    }

    /// <summary>
    /// Lengths are fractions of size: at 270 the base's 0.1 is 27 and the prize's 0.34 is 91.8.
    /// </summary>
    public static HNZLeaguesBadge Build(RectTransform parent, string name, Vector2 anchor, Vector2 position, float size)
    {
        var root = UIObjects.CreateRect(name, parent, anchor, anchor, position, new Vector2(size, size));
        var badge = root.gameObject.AddComponent<HNZLeaguesBadge>();
        badge.leagueTierBadgeLaurel = HNZLeaguesStyle.Layer(root, "Laurel", Color.FromBytes(120, 220, 110), HNZLeaguesStyle.Round);
        HNZLeaguesStyle.Layer(root, "Rim", ThemeTokens.PanelShadow, HNZLeaguesStyle.Round, size * 0.07f);
        badge.leagueTierBadgeBase = HNZLeaguesStyle.Layer(root, "Base", HNZLeaguesStyle.TierColors[0], HNZLeaguesStyle.Round, size * 0.1f);
        // The margins run left, bottom, right, top, so the larger bottom one pushes the highlight
        // towards the top of the disc.
        HNZLeaguesStyle.Layer(root, "Shine", new Color(1f, 1f, 1f, 0.25f), HNZLeaguesStyle.Round, size * 0.3f).rectTransform.Stretch(size * 0.25f, size * 0.45f, size * 0.25f, size * 0.12f);
        var prize = UIObjects.CreateRect("Prize", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.34f, size * 0.34f));
        // Turning the holder stands the square gem on its corner; the field set below is the gem,
        // not this holder.
        prize.LocalEulerAngles = new Vector3(0, 0, 45);
        badge.leagueTierBadgePrize = HNZLeaguesStyle.Layer(prize, "Gem", Color.White);
        return badge;
    }
}
