/*
 * Colours bricks by comparing their hit points with a list of upper limits. Both kinds of brick go
 * through ColorFor, where the order of the list decides which limit wins.
 */
using Vantorel.Core;

namespace Vantorel.Game.Playfield;

[AssetKind("Thresholds")]
public sealed class VTLColorPaletteThresholdsSO : VTLColorPaletteBaseSO
{
    public List<VTLColorThreshold> thresholds = new();

    public override VTLColor GetColor(IPaletteBrick brick) => ColorFor(brick.GetHitpoints());
    public override VTLColor GetColor(BrickEntity brick) => ColorFor(brick.Health);

    public override VTLColor GetRandomColor() =>
        thresholds.Count == 0 ? VTLColor.Clear : thresholds[PlayfieldRandom.Range(0, thresholds.Count)].color;

    /// <summary>The last threshold in list order that covers the hit points, or the last threshold when none does.</summary>
    public VTLColor ColorFor(int hitPoints)
    {
        if (thresholds.Count == 0) return VTLColor.Clear;
        var chosen = thresholds[^1].color;
        // The loop doesn't stop at a match, so later entries override earlier ones. Limits 30, 20,
        // 10 give 15 hit points the colour of 20; in ascending order the same brick would get the
        // colour of 30.
        foreach (var t in thresholds)
            if (t.health >= hitPoints) chosen = t.color;
        return chosen;
    }

    public override IEnumerable<(string, string)> Validate()
    {
        if (thresholds.Count == 0) yield return (nameof(thresholds), "needs at least one threshold");
    }
}
