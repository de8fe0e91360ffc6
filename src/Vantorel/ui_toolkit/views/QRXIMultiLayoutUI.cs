using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>A screen or popup controller, initialised once right after it is made.</summary>
public interface QRXIMultiLayoutUI
{
    void Init(QRXLayout currentLayout, QRXLayout supportedLayouts);
}
