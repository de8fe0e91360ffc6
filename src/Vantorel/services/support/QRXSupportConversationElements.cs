using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.Services;

/// <summary>The conversation view's element set for one family of layouts.</summary>
public class QRXSupportConversationElements : QRXMultiLayoutElementBase
{
    public VTLPopupMotion? motion;
    public ScrollRect? scroll;
    public RectTransform? messagesContent;
    /// <summary>The rows copied for the player's messages and for support's (inactive templates).</summary>
    public QRXSupportMessageRow? playerRowTemplate, supportRowTemplate;
    public Text? emptyText, noticeText;
    public InputField? messageField;
    public Button? sendButton, closeButton;

    [NonSerialized] private List<QRXSupportMessageRow>? shownRows;

    /// <summary>The rows shown, oldest first (made on first use: a copied set starts without them).</summary>
    public List<QRXSupportMessageRow> rows => shownRows ??= new List<QRXSupportMessageRow>();
}
