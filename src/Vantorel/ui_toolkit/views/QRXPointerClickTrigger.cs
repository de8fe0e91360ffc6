using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>Runs its listener when the pointer clicks its object (the dimmer's tap catcher).</summary>
public sealed class QRXPointerClickTrigger : MonoBehaviour, IPointerClickHandler
{
    [NonSerialized] public Action? onPointerClick;

    public void OnPointerClick(PointerEventData eventData) => onPointerClick?.Invoke();
}
