using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.DailyAndLeagues;

/// <summary>A pointer area that reports each drag event's movement and the end of the drag.</summary>
public class HNZDragArea : MonoBehaviour, IDragHandler, IEndDragHandler, IBeginDragHandler
{
    public Action<Vector2>? onDrag;
    public Action? onDragEnd;
    public void OnBeginDrag(PointerEventData eventData) { }
    public void OnDrag(PointerEventData eventData) => onDrag?.Invoke(eventData.delta);
    public void OnEndDrag(PointerEventData eventData) => onDragEnd?.Invoke();
}
