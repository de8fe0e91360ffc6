using System.Numerics;

namespace Vantorel.Engine.UI;

/// <summary>
/// Scrolls its <see cref="content"/> inside <see cref="viewport"/> by dragging: clamped at the edges, or elastic
/// (pulled back after a drag past them); the content glides on with <see cref="velocity"/> after a fling.
/// The mouse wheel scrolls it too: a notch moves the content by <see cref="WheelStepShareOfView"/> of the view
/// times <see cref="scrollSensitivity"/>, never past the edges (unless unrestricted).
/// Normalised positions run from 0 (left, bottom) to 1 (right, top).
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>The share of the view's height (or width) one notch of the wheel scrolls.</summary>
    public const float WheelStepShareOfView = 0.125f;

    public enum MovementType { Unrestricted, Elastic, Clamped }

    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    public float elasticity = 0.1f;
    public bool inertia = true;
    public float decelerationRate = 0.135f;
    /// <summary>Multiplies the wheel's step (<see cref="WheelStepShareOfView"/> of the view a notch).</summary>
    public float scrollSensitivity = 1f;

    [NonSerialized] private UIEvent<Vector2>? onValueChangedField;
    [NonSerialized] private Vector2 velocityField;
    [NonSerialized] private bool dragging;
    [NonSerialized] private Vector2 pointerStartLocal, contentStartPosition, prevPosition;
    [NonSerialized] private Rect prevViewBounds, prevContentBounds;
    [NonSerialized] private Rect viewBounds, contentBounds;

    /// <summary>
    /// How near its edge (in the view's units) content counts as at it: its bounds come through world space and back,
    /// which leaves float rounding of about a ten-thousandth of a unit at rest.
    /// </summary>
    private const float EdgeTolerance = 0.01f;
    /// <summary>The elastic spring lands on the edge once this near it (in the view's units) and this slow (units a second).</summary>
    private const float SpringSnapDistance = 0.5f, SpringSnapSpeed = 20f;

    // The world's last frame in which a scroll view's content moved (dragged, turned by the wheel, gliding, springing back).
    private static readonly RuntimeLocal<int> lastMovedFrame = new(() => int.MinValue);

    /// <summary>
    /// Whether a scroll view of the current world moved its content in this frame or the one before: what keeps a
    /// lowered frame rate from showing a list that glides or springs back at a few frames a second.
    /// </summary>
    public static bool AnyMovedRecently => EngineRuntime.CurrentOrNull is { } runtime && lastMovedFrame.Get(runtime) >= runtime.Time.FrameCount - 1;

    public UIEvent<Vector2> onValueChanged => onValueChangedField ??= new UIEvent<Vector2>();
    public Vector2 velocity { get => velocityField; set => velocityField = value; }
    public bool isDragging => dragging;

    private RectTransform ViewRect => viewport is not null && viewport ? viewport : (RectTransform)transform;

    public void StopMovement() => velocityField = Vector2.Zero;

    private void UpdateBounds()
    {
        var view = ViewRect;
        viewBounds = view.rect;
        if (content is null || !content) { contentBounds = default; return; }
        // The content's corners in the viewport's space.
        Span<Vector3> corners = stackalloc Vector3[4];
        content.GetWorldCorners(corners);
        var inv = view.WorldToLocalMatrix;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var c in corners)
        {
            var l = Vector3.Transform(c, inv);
            x0 = MathF.Min(x0, l.X); x1 = MathF.Max(x1, l.X);
            y0 = MathF.Min(y0, l.Y); y1 = MathF.Max(y1, l.Y);
        }
        // Content smaller than the view is treated as the view's size, kept at its pivot side.
        var size = new Vector2(x1 - x0, y1 - y0);
        var center = new Vector2((x0 + x1) / 2, (y0 + y1) / 2);
        var excess = new Vector2(viewBounds.Width, viewBounds.Height) - size;
        var pivot = content.pivot;
        if (excess.X > 0) { center.X -= excess.X * (pivot.X - 0.5f); size.X = viewBounds.Width; }
        if (excess.Y > 0) { center.Y -= excess.Y * (pivot.Y - 0.5f); size.Y = viewBounds.Height; }
        contentBounds = new Rect(center.X - size.X / 2, center.Y - size.Y / 2, size.X, size.Y);
    }

    /// <summary>How far the content must move (in the view's space) to be back within the edges after moving by delta.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted) return offset;
        float minX = contentBounds.X + delta.X, maxX = contentBounds.XMax + delta.X;
        float minY = contentBounds.Y + delta.Y, maxY = contentBounds.YMax + delta.Y;
        if (horizontal)
        {
            if (minX > viewBounds.X) offset.X = viewBounds.X - minX;
            else if (maxX < viewBounds.XMax) offset.X = viewBounds.XMax - maxX;
        }
        if (vertical)
        {
            if (maxY < viewBounds.YMax) offset.Y = viewBounds.YMax - maxY;
            else if (minY > viewBounds.Y) offset.Y = viewBounds.Y - minY;
        }
        return offset;
    }

    private static float RubberDelta(float overStretching, float viewSize)
        => (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (content is null) return;
        if (!horizontal) position.X = content.anchoredPosition.X;
        if (!vertical) position.Y = content.anchoredPosition.Y;
        if (position != content.anchoredPosition)
        {
            content.anchoredPosition = position;
            UpdateBounds();
        }
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => velocityField = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || content is null) return;
        UpdateBounds();
        // From where the finger went down, so the content follows it exactly once the drag starts.
        RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.pressPosition, eventData.pressEventCamera, out pointerStartLocal);
        contentStartPosition = content.anchoredPosition;
        dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || !isActiveAndEnabled || content is null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.position, eventData.pressEventCamera, out var local)) return;
        UpdateBounds();
        var position = contentStartPosition + (local - pointerStartLocal);
        var offset = CalculateOffset(position - content.anchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            if (offset.X != 0) position.X -= RubberDelta(offset.X, viewBounds.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, viewBounds.Height);
        }
        SetContentAnchoredPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    /// <summary>
    /// A turn of the wheel: turned towards the user (or tilted right) it brings in what lies below (or to the right).
    /// A view that scrolls one way only takes the wheel's larger axis.
    /// </summary>
    public void OnScroll(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || content is null || !content || dragging) return;
        UpdateBounds();
        // How far to bring in what lies to the right (x) and below (y), in notches.
        var reveal = new Vector2(eventData.scrollDelta.X, -eventData.scrollDelta.Y);
        if (vertical && !horizontal)
        {
            if (MathF.Abs(reveal.X) > MathF.Abs(reveal.Y)) reveal.Y = reveal.X;
            reveal.X = 0;
        }
        else if (horizontal && !vertical)
        {
            if (MathF.Abs(reveal.Y) > MathF.Abs(reveal.X)) reveal.X = reveal.Y;
            reveal.Y = 0;
        }
        float step = WheelStepShareOfView * scrollSensitivity;
        var move = new Vector2(-reveal.X * viewBounds.Width * step, reveal.Y * viewBounds.Height * step);
        if (move == Vector2.Zero) return;
        var position = content.anchoredPosition + move;
        if (movementType != MovementType.Unrestricted) position += CalculateOffset(position - content.anchoredPosition);
        velocityField = Vector2.Zero;
        SetContentAnchoredPosition(position);
    }

    protected override void LateUpdate()
    {
        if (content is null || !content) return;
        UpdateBounds();
        float dt = EngineRuntime.Current.Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (MathF.Abs(offset.X) < EdgeTolerance) offset.X = 0;
        if (MathF.Abs(offset.Y) < EdgeTolerance) offset.Y = 0;
        if (!dragging && (offset != Vector2.Zero || velocityField != Vector2.Zero) && dt > 0)
        {
            var position = content.anchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? velocityField.X : velocityField.Y;
                float p = axis == 0 ? position.X : position.Y;
                if (movementType == MovementType.Elastic && off != 0)
                {
                    float edge = p + off;
                    p = SmoothDamp(p, edge, ref v, elasticity, dt);
                    // A spring only nears its end: when the rest is a fraction of a pixel and slow, it lands there.
                    if (MathF.Abs(edge - p) < SpringSnapDistance && MathF.Abs(v) < SpringSnapSpeed) { p = edge; v = 0; }
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (inertia)
                {
                    v *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { position.X = p; velocityField.X = v; } else { position.Y = p; velocityField.Y = v; }
            }
            if (movementType == MovementType.Clamped)
            {
                offset = CalculateOffset(position - content.anchoredPosition);
                position += offset;
                if (offset.X != 0) velocityField.X = 0;
                if (offset.Y != 0) velocityField.Y = 0;
            }
            SetContentAnchoredPosition(position);
        }
        if (dragging && inertia && dt > 0)
        {
            var newVelocity = (content.anchoredPosition - prevPosition) / dt;
            velocityField = Vector2.Lerp(velocityField, newVelocity, MathF.Min(1f, dt * 10));
        }
        if (content.anchoredPosition != prevPosition) lastMovedFrame.Value = EngineRuntime.Current.Time.FrameCount;
        if (viewBounds != prevViewBounds || contentBounds != prevContentBounds || content.anchoredPosition != prevPosition)
        {
            onValueChanged.Invoke(normalizedPosition);
            prevViewBounds = viewBounds;
            prevContentBounds = contentBounds;
            prevPosition = content.anchoredPosition;
        }
    }

    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        if (target - current > 0 == output > target) { output = target; velocity = (output - target) / dt; }
        return output;
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }

    public float horizontalNormalizedPosition
    {
        get
        {
            UpdateBounds();
            if (contentBounds.Width <= viewBounds.Width) return viewBounds.X > contentBounds.X ? 1 : 0;
            return (viewBounds.X - contentBounds.X) / (contentBounds.Width - viewBounds.Width);
        }
        set => SetNormalized(value, 0);
    }

    public float verticalNormalizedPosition
    {
        get
        {
            UpdateBounds();
            if (contentBounds.Height <= viewBounds.Height) return viewBounds.Y > contentBounds.Y ? 1 : 0;
            return (viewBounds.Y - contentBounds.Y) / (contentBounds.Height - viewBounds.Height);
        }
        set => SetNormalized(value, 1);
    }

    protected void SetNormalized(float value, int axis)
    {
        if (content is null) return;
        UpdateBounds();
        float hidden = axis == 0 ? contentBounds.Width - viewBounds.Width : contentBounds.Height - viewBounds.Height;
        float contentMin = axis == 0 ? contentBounds.X : contentBounds.Y;
        float viewMin = axis == 0 ? viewBounds.X : viewBounds.Y;
        float newMin = viewMin - value * hidden;
        float delta = newMin - contentMin;
        if (MathF.Abs(delta) < 0.01f) return;
        var ap = content.anchoredPosition;
        if (axis == 0) ap.X += delta; else ap.Y += delta;
        content.anchoredPosition = ap;
        velocityField = axis == 0 ? velocityField with { X = 0 } : velocityField with { Y = 0 };
        UpdateBounds();
    }
}
