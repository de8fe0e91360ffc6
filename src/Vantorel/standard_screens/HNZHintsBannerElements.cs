using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.Standard;

/// <summary>One layout of the hints banner: its background and label.</summary>
public class HNZHintsBannerElements : MonoBehaviour, QRXIMultiLayoutElement
{
    public QRXLayout _layoutType = new();
    public Image? hintBanner;
    public Text? hintLabel;

    public QRXLayout layoutType => _layoutType;
}
