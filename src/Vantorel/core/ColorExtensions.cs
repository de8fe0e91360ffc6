/*
 * Builds a color from another's red, green and blue with a given alpha.
 */
using System.Numerics;
using System.Text;
using Vantorel.Engine;

namespace Vantorel.Core;

public static class ColorExtensions
{
    public static Color SetAlpha(this Color color, float alpha) => new(color.R, color.G, color.B, alpha);
}
