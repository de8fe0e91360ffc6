using Vantorel.Core;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Playfield;

[AssetKind("Static")]
public sealed class VTLColorPaletteStaticSO : VTLColorPaletteBaseSO
{
    public EngineColor color = EngineColor.White;
    /// <summary>A live brick keeps its core colour and a record its own colour.</summary>
    public bool dontUpdateColor;

    public override VTLColor GetColor(IPaletteBrick brick) => dontUpdateColor ? brick.GetCoreColor() : color;
    public override VTLColor GetColor(BrickEntity brick) => dontUpdateColor ? brick.color : color;
    public override VTLColor GetRandomColor() => color;
}
