using System.Numerics;
using System.Text.Json.Serialization;
using Vantorel.Core;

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

/// <summary>A piece of a stage for the stage tools; nothing in the running game reads it.</summary>
public abstract class VTLStageElementsBaseSO : VTLAsset
{
    public List<BrickGenEntity> layout = new();
    public (int x, int y) layoutDimensions { get; protected set; }
    public bool DoNotModify;
    public bool ModifySymmetrically;

    public virtual void UpdateLayout() { }

    public virtual List<BrickGenEntity> GetLayout() => layout;

    /// <summary>(ceiling of the largest |x| times 2, ceiling of the largest |y| + 1).</summary>
    public virtual void CalculateDimensions()
    {
        float a = 0f, b = 0f;
        foreach (var e in layout)
        {
            a = MathF.Max(a, MathF.Abs(e.position.x));
            b = MathF.Max(b, MathF.Abs(e.position.y) + 1f);
        }
        layoutDimensions = ((int)MathF.Ceiling(a) * 2, (int)MathF.Ceiling(b));
    }
}

public sealed class StageElementFromEditor : VTLStageElementsBaseSO
{
    public Vector2 dimensions;

    /// <summary>The bounds of every element's position from the origin, plus one in each direction.</summary>
    public override void UpdateLayout()
    {
        float minX = 0, minY = 0, maxX = 0, maxY = 0;
        foreach (var e in layout)
        {
            minX = MathF.Min(minX, e.position.x); maxX = MathF.Max(maxX, e.position.x);
            minY = MathF.Min(minY, e.position.y); maxY = MathF.Max(maxY, e.position.y);
        }
        int w = (int)(maxX - minX + 1f), h = (int)(maxY - minY + 1f);
        layoutDimensions = (w, h);
        dimensions = new Vector2(w, h);
    }
}
