using System.Numerics;
using System.Text;

namespace Vantorel.Engine;

/// <summary>A link of rich text (&lt;link="id"&gt;…&lt;/link&gt;) with the boxes it covers (x right, y down from the text's top-left).</summary>
public sealed class TextLinkInfo
{
    public TextLinkInfo(string id) { Id = id; }
    public string Id { get; }
    public List<Rect> Boxes { get; } = new();
    public string GetLinkID() => Id;
}
