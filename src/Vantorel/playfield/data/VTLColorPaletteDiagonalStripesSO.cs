/*
 * Paints diagonal bands by grid position, so a brick's colour changes as it moves. Live bricks and
 * records go through the same ColorAt.
 */
using Vantorel.Core;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Playfield;

[AssetKind("DiagonalStripes")]
public sealed class VTLColorPaletteDiagonalStripesSO : VTLColorPaletteBaseSO, IUpdateColorOnMove
{
    public List<EngineColor> colors = new();
    public int stripeWidth = 2;

    public override VTLColor GetColor(IPaletteBrick brick) => ColorAt(brick.GetGridPosition());
    public override VTLColor GetColor(BrickEntity brick) => ColorAt(brick.Position);
    public override VTLColor GetRandomColor() => RandomFromList(colors);
    public VTLColor GetColorOnMove(IPaletteBrick brick) => GetColor(brick);

    /// <summary>Bands of <see cref="stripeWidth"/> cells run diagonally; the colours repeat every count bands.</summary>
    public VTLColor ColorAt(VTLVector2 p)
    {
        // The 1000 keeps the difference positive for columns left of centre; integer division
        // truncates toward zero, which would widen the band around zero.
        int cellX = (int)p.x + 1000, cellY = (int)p.y;
        int c = cellX - cellY;
        // At x 3, y 1 and width 2, 1002 / 2 is band 501, which is index 0 of 3 colours.
        return FromList(colors, c / Math.Max(1, stripeWidth));
    }

    public override IEnumerable<(string, string)> Validate()
    {
        foreach (var p in RequireColors(nameof(colors), colors)) yield return p;
        if (stripeWidth < 1) yield return (nameof(stripeWidth), "must be at least 1");
    }
}
