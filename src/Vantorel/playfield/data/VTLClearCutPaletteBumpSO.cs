/*
 * Picks a brick's colour from one of two lists, with the hit points wrapped by the list length as
 * index. A live brick gets the second list when it carries a line clear, a record when its
 * BrickViz is in clearCutBricks.
 */
using Vantorel.Core;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Playfield;

[AssetKind("ClearCutBump")]
public sealed class VTLClearCutPaletteBumpSO : VTLColorPaletteBaseSO
{
    public List<EngineColor> colors = new();
    public List<EngineColor> clearCutColors = new();
    public List<BrickVizSO> clearCutBricks = new();

    public override VTLColor GetColor(IPaletteBrick brick) =>
        FromList(brick.CarriesLineClear ? clearCutColors : colors, brick.GetHitpoints());

    public override VTLColor GetColor(BrickEntity brick) =>
        FromList(brick.BrickViz is not null && clearCutBricks.Contains(brick.BrickViz) ? clearCutColors : colors, brick.Health);

    /// <summary>
    /// Draws from the ordinary list only, so a random colour is not taken from clearCutColors.
    /// </summary>
    public override VTLColor GetRandomColor() => RandomFromList(colors);

    public override IEnumerable<(string, string)> Validate() =>
        RequireColors(nameof(colors), colors).Concat(RequireColors(nameof(clearCutColors), clearCutColors));
}
