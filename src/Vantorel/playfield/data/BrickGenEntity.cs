using System.Text.Json.Serialization;

namespace Vantorel.Game.Playfield;

/// <summary>One element of a stage piece used when composing stages.</summary>
public sealed class BrickGenEntity
{
    public VTLVector2 position;
    public float healthScalar;
    public VTLColor color = VTLColor.Magenta;
    public bool replaceable;
    public BrickConditions conditions;
    [JsonIgnore] public VTLColorPaletteBaseSO? colorPalette;
    [JsonIgnore] public BrickVizSO? BrickViz;
}
