using System.Numerics;
using System.Text;
using Vantorel.Engine;

namespace Vantorel.Core;

public static class RectExtensions
{
    /// <summary>True when <paramref name="rectB"/> lies wholly inside <paramref name="rectA"/>, edges included.</summary>
    public static bool Contains(this Rect rectA, Rect rectB)
        => rectA.XMin <= rectB.XMin && rectA.XMax >= rectB.XMax && rectA.YMin <= rectB.YMin && rectA.YMax >= rectB.YMax;

    public static float SmallerDimension(this Rect rect) => Math.Min(rect.Width, rect.Height);
    public static float LargerDimension(this Rect rect) => Math.Max(rect.Width, rect.Height);

    /// <summary>Larger dimension over smaller; 0 when the smaller is 0.</summary>
    public static float AspectRatio(this Rect rect)
    {
        float smaller = rect.SmallerDimension();
        return smaller == 0 ? 0 : rect.LargerDimension() / smaller;
    }
}
