using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Game.Screens;

/// <summary>
/// Gives its rectangle the anchors, position and size of the game interface manager's game-area container (the
/// area between the gameplay header and footer); at start, and whenever a popup's layout changes.
/// </summary>
public class ConstrainToGameArea : MonoBehaviour
{
    public RectTransform? rectTransform;

    protected override void Awake() => rectTransform = transform as RectTransform;

    protected override void Start() => Constrain();

    public void Constrain()
    {
        if (rectTransform is null || !rectTransform) return;
        if (VTLUIManager.gameInstance?.gameAreaContainer is not { } area || !area) return;
        rectTransform.anchorMin = area.anchorMin;
        rectTransform.anchorMax = area.anchorMax;
        rectTransform.anchoredPosition = area.anchoredPosition;
        rectTransform.sizeDelta = area.sizeDelta;
    }
}
