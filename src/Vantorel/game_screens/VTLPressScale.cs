using System.Collections;
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Game.Screens;

/// <summary>Shrinks its target a little while its button is held (the cells' pressed state).</summary>
public class VTLPressScale : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public Transform? target;
    public const float PressedScale = 0.94f;

    public void OnPointerDown(PointerEventData eventData) => Set(PressedScale);
    public void OnPointerUp(PointerEventData eventData) => Set(1f);
    public void OnPointerExit(PointerEventData eventData) => Set(1f);

    private void Set(float s)
    {
        if (target is not null) target.LocalScale = new Vector3(s, s, 1f);
    }
}
