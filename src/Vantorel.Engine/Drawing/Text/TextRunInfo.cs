using System.Numerics;
using System.Text;

namespace Vantorel.Engine;

/// <summary>One line's piece of text in one style and one font of the chain, drawn with one text command.</summary>
public struct TextRunInfo
{
    public string Text;
    public int FontSize;
    public Color Color;
    /// <summary>True when a colour tag chose <see cref="Color"/> (else it is the base colour).</summary>
    public bool ColorSet;
    public bool Underline;
    /// <summary>Index into <see cref="TextLayoutResult.Links"/>, or -1.</summary>
    public int Link;
    public int Line;
    /// <summary>Left edge, from the left of the text box.</summary>
    public float X;
    public float Width;
    /// <summary>Top of the run's line box (where its font's ascent starts), down from the top of the text.</summary>
    public float Top;
    /// <summary>The baseline, down from the top of the text.</summary>
    public float Baseline;
}
