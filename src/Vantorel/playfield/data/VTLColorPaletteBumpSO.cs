/*
 * Steps through one colour list by hit points, wrapping at its end: with 3 colours, 4 hit points
 * pick index 1. An empty list yields the clear colour, though Validate reports it.
 */
using Vantorel.Core;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Playfield;

[AssetKind("Bump")]
public class VTLColorPaletteBumpSO : VTLColorPaletteBaseSO
{
    public List<EngineColor> colors = new();

    public override VTLColor GetColor(IPaletteBrick brick) => FromList(colors, brick.GetHitpoints());
    public override VTLColor GetColor(BrickEntity brick) => FromList(colors, brick.Health);
    public override VTLColor GetRandomColor() => RandomFromList(colors);
    public override IEnumerable<(string, string)> Validate() => RequireColors(nameof(colors), colors);
}
