using Vantorel.UI;

namespace Vantorel.DailyAndLeagues;

/// <summary>Where the leaderboard scrolls to show the player.</summary>
public enum LeaderboardScroll { Bottom, Top, CentreOnPlayer }

/// <summary>
/// The leaderboard's placement rules: the lines stand at computed heights (anchored y, growing upwards from the
/// list's bottom) so the hub can show them where they stood before the last game and then move them; where the list
/// scrolls to show the player; and when the next-game footer covers the player's line.
/// </summary>
public readonly struct HNZLeaguesLeaderboardLayout
{
    /// <summary>Ranks counted from the top and from the bottom for the scroll rules.</summary>
    public const int PLAYER_INDEX_AUTO_SCROLL_CUTOFF = 5;

    /// <summary>Lines in the tier.</summary>
    public readonly int n;
    /// <summary>Height of a bot line, of the player's line, and the space between lines (also below the lowest).</summary>
    public readonly float h, hp, s;

    public HNZLeaguesLeaderboardLayout(int argN, float argBotHeight, float argPlayerHeight, float argSpacing)
    {
        n = argN;
        h = argBotHeight;
        hp = argPlayerHeight;
        s = argSpacing;
    }

    /// <summary>The content's height: every line and a space below each.</summary>
    public float ContentHeight => s + (n - 1) * (h + s) + hp + s;

    /// <summary>The player's line at rank k.</summary>
    public float PlayerHeight(int k) => s + (n - k) * (h + s);

    /// <summary>A bot line at rank b with the player at rank p; raised by the player's extra height when above the player or when flagged.</summary>
    public float BotHeight(int b, int p, bool playerBelow) => s + (n - b) * (h + s) + (b < p || playerBelow ? hp - h : 0f);

    /// <summary>A bot line's height at its final place.</summary>
    public float FinalBotHeight(int b, int playerRank) => BotHeight(b, playerRank, false);

    /// <summary>
    /// A bot line's height as before the last game, the player now at r and before at q: the bots the player passed
    /// (ranks r to q) sit one place higher, flagged as above the player.
    /// </summary>
    public float BotHeightBeforeAnimation(int b, int r, int q) => b <= q && b >= r ? BotHeight(b - 1, q, true) : BotHeight(b, q, false);

    /// <summary>
    /// Where to scroll for the player now at r (before at q): the bottom when near the bottom or when the player
    /// was last, the top when near the top, else centred on the player's line.
    /// </summary>
    public LeaderboardScroll ScrollTarget(int r, int q, bool forceScrollBottom = false)
    {
        if (forceScrollBottom || r > n - PLAYER_INDEX_AUTO_SCROLL_CUTOFF || q == n) return LeaderboardScroll.Bottom;
        return r <= PLAYER_INDEX_AUTO_SCROLL_CUTOFF ? LeaderboardScroll.Top : LeaderboardScroll.CentreOnPlayer;
    }

    /// <summary>Never on a landscape phone; otherwise when the player ranks N − 3 or lower.</summary>
    public bool IsPlayerCoveredByFooter(QRXLayout? layout, bool isTablet, int r)
    {
        bool landscape = layout is not null && (int)layout.orientation != -1 && layout.orientation == LayoutOrientations.Landscape;
        if (landscape && !isTablet) return false;
        return r >= n - 3;
    }
}
