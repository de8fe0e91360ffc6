/*
 * Colours a brick by its hit points as a share of maxHealth, so 25 of 100 reads the gradient at
 * 0.25. The float cast prevents integer division, and Validate demands a maxHealth above 0 because
 * it is the divisor.
 */
using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.Game.Playfield;

[AssetKind("Gradient")]
public sealed class VTLColorPaletteGradientSO : VTLColorPaletteBaseSO
{
    public Gradient gradient = new();
    public int maxHealth;

    public override VTLColor GetColor(IPaletteBrick brick) => gradient.Evaluate(brick.GetHitpoints() / (float)maxHealth);
    public override VTLColor GetColor(BrickEntity brick) => gradient.Evaluate(brick.Health / (float)maxHealth);
    public override VTLColor GetRandomColor() => gradient.Evaluate(RandomWholeBelow(maxHealth));

    public override IEnumerable<(string, string)> Validate()
    {
        if (maxHealth <= 0) yield return (nameof(maxHealth), "must be above 0");
    }
}
