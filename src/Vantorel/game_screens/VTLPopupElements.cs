using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.Game.Screens;

/// <summary>The parts every element set of the game-shell popups built in code carries: the panel's motion and its canvas group.</summary>
public class VTLPopupElements : QRXMultiLayoutElementBase
{
    public VTLPopupMotion? motion;
    public CanvasGroup? canvasGroup;
    /// <summary>The panel's face, where the content lies.</summary>
    public RectTransform? face;
}
