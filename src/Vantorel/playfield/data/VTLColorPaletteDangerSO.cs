/*
 * Colours a brick by its height alone, so the colour has to be asked for again when the brick
 * moves. Live bricks and records share ColorAt.
 */
using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.Game.Playfield;

[AssetKind("Danger")]
public sealed class VTLColorPaletteDangerSO : VTLColorPaletteBaseSO, IUpdateColorOnMove
{
    public Gradient gradient = new();
    public float visibleBricksHeight = 10f;

    public override VTLColor GetColor(IPaletteBrick brick) => ColorAt(brick.GetGridPosition().y);
    public override VTLColor GetColor(BrickEntity brick) => ColorAt(brick.Position.y);
    /// <summary>
    /// Nothing is drawn here: the answer is the colour at the gradient's start.
    /// </summary>
    public override VTLColor GetRandomColor() => gradient.Evaluate(0f);
    public VTLColor GetColorOnMove(IPaletteBrick brick) => GetColor(brick);

    /// <summary>
    /// At a visible height of 10, y 5 is looked up at 0.5; the height is a divisor, hence the check
    /// in Validate.
    /// </summary>
    private VTLColor ColorAt(float y) => gradient.Evaluate(y / visibleBricksHeight);

    public override IEnumerable<(string, string)> Validate()
    {
        if (visibleBricksHeight <= 0) yield return (nameof(visibleBricksHeight), "must be above 0");
    }
}
