/*
 * Fills the overlay that announces the experience of a won game and holds the clips that animate
 * it, while playback is left to the caller. A caller sets the header and its font range, then the
 * bonus lines, then the clip type, and asks for the matching clip to run on victoryAnimation. The
 * bonus lines come from the result's applied bonuses, which static helpers filter, sort and turn
 * into localized text.
 */
using System.Globalization;
using System.Text;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;

namespace Vantorel.Goals;

/// <summary>
/// The experience-earned overlay of a won game: a header ("+N XP", drawn three times for its depth), the bonus
/// lines and the clip that plays it; experience particles start from <see cref="particleSpawnPos"/>.
/// </summary>
public class HNZExperienceAnimation : MonoBehaviour
{
    public enum ClipType { Standard = 0, BonusLong = 1 }

    public Animation? victoryAnimation;
    public AnimationClip? standardAnimationClip, bonusAnimationClip;
    public bool shouldOverrideFontSize = true;
    public Text? headerLabel, headerShadowLabel, headerBackLabel;
    public GameObject? xpBonusLabelParent;
    public List<Text> xpBonusLabels = new();
    public RectTransform? canvasSquare;
    public Transform? particleSpawnPos;
    public ClipType clipType { get; private set; }

    public void SetClipType(ClipType type) => clipType = type;
    /// <summary>
    /// Any type but BonusLong gives the standard clip. The result is null when that field is not
    /// set, so callers must handle a missing clip.
    /// </summary>
    public AnimationClip? GetClipForType(ClipType type) => type == ClipType.BonusLong ? bonusAnimationClip : standardAnimationClip;

    public void SetExperienceText(string text, int maxFontSize, int minFontSize)
    {
        // With the override off, both size arguments are ignored and the labels keep their own
        // sizes.
        if (shouldOverrideFontSize) SetExperienceFont(maxFontSize, minFontSize);
        foreach (var label in Headers()) label.text = text;
    }

    public void SetExperienceFont(int max, int min)
    {
        foreach (var label in Headers())
        {
            label.fontSizeMax = max;
            label.fontSizeMin = min;
            label.fontSize = max;
        }
    }

    private IEnumerable<Text> Headers()
    {
        foreach (var l in new[] { headerLabel, headerShadowLabel, headerBackLabel }) if (l) yield return l!;
    }

    /// <summary>The bonus area shows only for a result with a priority bonus.</summary>
    public void SetExperienceBonusText(HNZGameWonExpResult? result)
    {
        // A null result counts as having no bonus: the area is hidden and the labels keep their
        // former text, unseen.
        bool show = result is not null && result.HasExtraBonus();
        xpBonusLabelParent?.SetActive(show);
        if (!show) return;
        string lines = GetBonusXPString(result!);
        foreach (var label in xpBonusLabels) if (label) label.text = lines;
    }

    /// <summary>One line per priority bonus, highest type first, each ending with a line break.</summary>
    public static string GetBonusXPString(HNZGameWonExpResult result)
    {
        var sb = new StringBuilder();
        // A null list is treated as empty and gives an empty string. The sort is stable, so
        // bonuses of equal type keep their order in the list.
        foreach (var bonus in (result.bonusesApplied ?? new List<HNZGameWonExpResult.Bonus>()).OrderByDescending(b => b.type))
        {
            if (!HNZGameWonExpResult.IsPriorityBonus(bonus.type)) continue;
            var key = GetHeaderBonusText(bonus.type);
            if (key != LocKey.INVALID_KEY) sb.Append(key.Get()).Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>
    /// Types not listed map to INVALID_KEY, for which GetBonusXPString writes no line. A new
    /// priority bonus therefore needs an entry here to show up.
    /// </summary>
    public static LocKey GetHeaderBonusText(HNZGameWonExpResult.BonusType type) => type switch
    {
        HNZGameWonExpResult.BonusType.XpEvent => LocKey.HNZ_BONUS_EXP_EARNED_XP_EVENT,
        HNZGameWonExpResult.BonusType.PerfectGame => LocKey.HNZ_BONUS_EXP_EARNED_PERFECT_GAME,
        HNZGameWonExpResult.BonusType.FirstWinOfTheDay => LocKey.HNZ_BONUS_EXP_EARNED_FIRST_WIN_OF_THE_DAY,
        HNZGameWonExpResult.BonusType.FifthWinOfTheDay => LocKey.HNZ_BONUS_EXP_EARNED_FIFTH_WIN_OF_THE_DAY,
        HNZGameWonExpResult.BonusType.TenthWinOfTheDay => LocKey.HNZ_BONUS_EXP_EARNED_TENTH_WIN_OF_THE_DAY,
        _ => LocKey.INVALID_KEY,
    };
}
