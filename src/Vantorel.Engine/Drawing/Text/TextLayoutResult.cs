using System.Numerics;
using System.Text;

namespace Vantorel.Engine;

/// <summary>The laid-out text: lines of runs, the overall size and the links.</summary>
public sealed class TextLayoutResult
{
    public List<TextRunInfo> Runs { get; } = new();
    public List<TextLineInfo> Lines { get; } = new();
    public List<TextLinkInfo> Links { get; } = new();
    /// <summary>Width of the widest line.</summary>
    public float Width { get; internal set; }
    public float Height { get; internal set; }
    public int FontSize { get; internal set; }
    /// <summary>Characters no font of the chain has (drawn as the default character).</summary>
    public int MissingGlyphs { get; internal set; }
    /// <summary>Words wider than the line, cut where the line ends instead of wrapped whole.</summary>
    public int BrokenWords { get; internal set; }

    internal void Clear()
    {
        Runs.Clear();
        Lines.Clear();
        Links.Clear();
        Width = Height = 0;
        FontSize = MissingGlyphs = BrokenWords = 0;
    }
}
