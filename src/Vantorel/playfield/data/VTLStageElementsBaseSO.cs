using Vantorel.Core;

namespace Vantorel.Game.Playfield;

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
