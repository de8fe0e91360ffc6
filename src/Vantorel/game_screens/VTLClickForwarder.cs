using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Game.Screens;

/// <summary>Hands a click on a panel to the element set that looks it up (the message box's links in its main text).</summary>
public class VTLClickForwarder : MonoBehaviour, IPointerClickHandler
{
    public Component? target;

    public void OnPointerClick(PointerEventData eventData) => (target as IPointerClickHandler)?.OnPointerClick(eventData);
}
