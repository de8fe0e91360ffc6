using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>An element set for one family of layouts.</summary>
public interface QRXIMultiLayoutElement
{
    QRXLayout layoutType { get; }
}
