using System.Numerics;

namespace Vantorel.Engine.UI;

/// <summary>A graphic that draws nothing but catches pointer events over its rectangle.</summary>
public class EmptyGraphic : Graphic
{
    internal override void Draw(DrawContext context, in Matrix3x2 m, float groupAlpha) { }
}
