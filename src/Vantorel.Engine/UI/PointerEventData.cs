/*
 * Carries the state of one pointer to event handlers: where it is, what it pressed, entered or
 * drags, and its click progress. Two raycast results are kept apart, one for the press and one for
 * the current position, and each event camera is derived from its own result.
 */
using System.Numerics;

namespace Vantorel.Engine.UI;

/// <summary>What a pointer event tells its handler.</summary>
public sealed class PointerEventData
{
    public PointerEventData(EventSystem? eventSystem) { this.eventSystem = eventSystem; }

    public EventSystem? eventSystem { get; }
    public int pointerId { get; set; }
    /// <summary>Screen pixels from the bottom-left.</summary>
    public Vector2 position { get; set; }
    /// <summary>Movement since the last event frame.</summary>
    public Vector2 delta { get; set; }
    public Vector2 pressPosition { get; set; }
    public Vector2 scrollDelta { get; set; }
    public GameObject? pointerEnter { get; set; }
    public GameObject? pointerPress { get; set; }
    public GameObject? rawPointerPress { get; set; }
    public GameObject? pointerDrag { get; set; }
    public RaycastResult pointerCurrentRaycast { get; set; }
    public RaycastResult pointerPressRaycast { get; set; }
    public bool eligibleForClick { get; set; }
    public bool dragging { get; set; }
    public bool useDragThreshold { get; set; } = true;
    public int clickCount { get; set; }
    public float clickTime { get; set; }
    public bool used { get; private set; }
    /// <summary>
    /// A UI hit takes the camera from its canvas; a hit from Physics2DRaycaster has a null canvas,
    /// so its worldCamera is used instead.
    /// </summary>
    public Camera? pressEventCamera => pointerPressRaycast.canvas is { } c ? EventCamera(c) : pointerPressRaycast.worldCamera;
    public Camera? enterEventCamera => pointerCurrentRaycast.canvas is { } c ? EventCamera(c) : pointerCurrentRaycast.worldCamera;

    private static Camera? EventCamera(Canvas c) => ((IDrawLayer)c).LayerCamera;

    /// <summary>
    /// Stays set until Reset, which only the engine assembly can call.
    /// </summary>
    public void Use() => used = true;
    internal void Reset() => used = false;

    /// <summary>
    /// Squared length is enough to test for non-zero and saves a square root; there is no
    /// threshold, so any movement counts.
    /// </summary>
    public bool IsPointerMoving() => delta.LengthSquared() > 0f;
}
