/*
 * Gives a page's optional label, button text and canvas group one null-tolerant access: reading an
 * absent widget yields empty text and writing to it does nothing.
 */
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.Standard;

/// <summary>One authored page of a paginated popup; the cross-fade drives its canvas group.</summary>
public class HNZPaginatedPopupPage : MonoBehaviour
{
    public CanvasGroup? group;
    public Text? pageTextLabel;
    public RawImage? pageImage;
    public QRXTextButton? pageButton;

    public string pageText
    {
        get => pageTextLabel ? pageTextLabel!.text : "";
        set { if (pageTextLabel) pageTextLabel!.text = value; }
    }

    public string pageButtonLabelText
    {
        get => pageButton?.label is { } l ? l.text : "";
        set { if (pageButton?.label is { } l) l.text = value; }
    }

    public void SetAlpha(float alpha)
    {
        // Without a group the value is dropped, and only the object's active state hides the page.
        if (group) group!.alpha = alpha;
    }
}
