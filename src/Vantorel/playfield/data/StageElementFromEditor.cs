using System.Numerics;

namespace Vantorel.Game.Playfield;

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
