using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>A graphic recoloured by a toggle's on state and interactable state ("active" means interactable).</summary>
[Serializable]
public class QRXToggleColorTarget
{
    public enum ColorState
    {
        ActiveOn = 0,
        ActiveOff = 1,
        InactiveOn = 2,
        InactiveOff = 3,
    }

    public Graphic? graphic;
    public Color activeOnColor = Color.White;
    public Color activeOffColor = Color.White;
    public Color inactiveOnColor = Color.White;
    public Color inactiveOffColor = Color.White;

    public Graphic? GetGraphic() => graphic;

    public void SetColorForState(bool isInteractable, bool isOn)
    {
        if (graphic) graphic!.color = GetColorForState(isInteractable, isOn);
    }

    public Color GetColorForState(bool isInteractable, bool isOn)
        => isInteractable ? (isOn ? activeOnColor : activeOffColor) : (isOn ? inactiveOnColor : inactiveOffColor);

    /// <summary>Stores the colour of one state; an unknown state is logged and answers false.</summary>
    public bool UpdateColors(ColorState stateToChange, Color newColor)
    {
        switch (stateToChange)
        {
            case ColorState.ActiveOn: activeOnColor = newColor; return true;
            case ColorState.ActiveOff: activeOffColor = newColor; return true;
            case ColorState.InactiveOn: inactiveOnColor = newColor; return true;
            case ColorState.InactiveOff: inactiveOffColor = newColor; return true;
            default:
                QRXLogger.LogErrorFormat("Unable to update colors for graphic. State {0} is unknown.", stateToChange);
                return false;
        }
    }

    /// <summary>The colour of one state; an unknown state is logged and gives the active-on colour.</summary>
    public Color GetColor(ColorState state)
    {
        switch (state)
        {
            case ColorState.ActiveOn: return activeOnColor;
            case ColorState.ActiveOff: return activeOffColor;
            case ColorState.InactiveOn: return inactiveOnColor;
            case ColorState.InactiveOff: return inactiveOffColor;
            default:
                QRXLogger.LogErrorFormat("Unable to get the correct color for graphic. State {0} is unknown.", state);
                return activeOnColor;
        }
    }
}
