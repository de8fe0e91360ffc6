using System.Globalization;
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Services;

/// <summary>
/// What the four consent popups share: shown and hidden by activation, a rich text whose links are found under a
/// click (inside the visible part of the scroll area where the popup has one), and buttons wired by the handler.
/// </summary>
public abstract class HNZUserDataRightsPopupBase : MonoBehaviour, IPointerClickHandler
{
    public const string TEXT_LINK_TOS = "TOS";
    public const string TEXT_LINK_PP = "PP";
    public const string TEXT_LINK_CCPA = "CCPA";

    /// <summary>The visible part of the scroll area; a link touch outside it is ignored (null: no such test).</summary>
    public RectTransform? scrollViewportArea;

    /// <summary>Runs the action of a link id ("TOS", "PP", and "CCPA" on the CCPA notice).</summary>
    [NonSerialized] public Action<string>? onLink;

    /// <summary>The rich text whose links count.</summary>
    protected abstract Text? linkText { get; }

    /// <summary>The scroll area that goes back to its top when the popup shows (none: nothing to scroll).</summary>
    protected virtual ScrollRect? legalScroll => null;

    public bool isShowing => gameObject.ActiveSelf;

    public void ShowPopup()
    {
        gameObject.SetActive(true);
        if (legalScroll is { } scroll && scroll)
        {
            scroll.StopMovement();
            scroll.verticalNormalizedPosition = 1f;
        }
    }

    public void HidePopup() => gameObject.SetActive(false);

    public void OnPointerClick(PointerEventData eventData) => HandleTextLinkTouch(eventData.position, eventData.pressEventCamera);

    /// <summary>The link id under the screen point, or null (outside the viewport where there is one, or no link there).</summary>
    public string? LinkAt(Vector2 position, Camera? camera = null)
    {
        if (scrollViewportArea is not null && (!scrollViewportArea || !RectTransformUtility.RectangleContainsScreenPoint(scrollViewportArea, position, camera)))
            return null;
        if (linkText is not { } text || !text) return null;
        int index = text.FindIntersectingLink(position, camera);
        return index < 0 ? null : text.linkInfo[index].GetLinkID();
    }

    public void HandleTextLinkTouch(Vector2 position, Camera? camera = null)
    {
        if (LinkAt(position, camera) is { } id) onLink?.Invoke(id);
    }

    /// <summary>Wires each button anew: every listener it had is removed first; an action that is not set leaves it without one.</summary>
    protected static void Wire(params (Button? button, Action? action)[] buttons)
    {
        foreach (var (button, action) in buttons)
        {
            if (button is null || !button) continue;
            button.onClick.RemoveAllListeners();
            if (action is not null) button.onClick.AddListener(() => action());
        }
    }

    /// <summary>Sets each text that is there.</summary>
    protected static void SetTexts(params (Text? text, string value)[] texts)
    {
        foreach (var (text, value) in texts)
            if (text is not null && text) text.text = value;
    }

    /// <summary>Shows or hides each part that is there.</summary>
    protected static void SetActive(bool active, params Component?[] parts)
    {
        foreach (var part in parts)
            if (part is not null && part) part.gameObject.SetActive(active);
    }

    /// <summary>A consent text with the application name as its {0}; a text that does not fit is shown unformatted.</summary>
    protected static string WithAppName(string format, string appName)
    {
        try { return string.Format(CultureInfo.InvariantCulture, format, appName); }
        catch (FormatException) { return format; }
    }
}
