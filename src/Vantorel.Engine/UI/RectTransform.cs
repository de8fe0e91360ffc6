using System.Numerics;

namespace Vantorel.Engine.UI;

/// <summary>Told when the rectangle of its object's <see cref="RectTransform"/> changed size.</summary>
public interface IRectTransformListener
{
    void OnRectTransformDimensionsChange();
}

/// <summary>
/// A transform with a rectangle laid out against its parent's rectangle: the anchors (fractions of the parent)
/// give the reference points, the size delta adds to the anchored size, the pivot is the point of the rectangle
/// that sits at <see cref="anchoredPosition"/> from the anchors' reference point.
/// Setting the position directly (a tween, a drag) moves the anchored position with it.
/// </summary>
public sealed class RectTransform : Transform
{
    public enum Axis { Horizontal, Vertical }
    public enum Edge { Left, Right, Top, Bottom }

    private Vector2 anchorMinField = new(0.5f, 0.5f);
    private Vector2 anchorMaxField = new(0.5f, 0.5f);
    private Vector2 pivotField = new(0.5f, 0.5f);
    private Vector2 anchoredPositionField;
    private Vector2 sizeDeltaField = new(100f, 100f);
    private Vector2 lastApplied = new(float.NaN, float.NaN);
    private Vector2 lastSize = new(float.NaN, float.NaN);
    private bool applying;
    /// <summary>False in a fresh copy, whose position must be laid out again against its new parent.</summary>
    [NonSerialized] private bool initialized;

    /// <summary>Raised after the rectangle changed size.</summary>
    [NonSerialized] private Action? sizeChanged;
    public event Action? SizeChanged { add => sizeChanged += value; remove => sizeChanged -= value; }

    public Vector2 anchorMin { get => anchorMinField; set { if (anchorMinField != value) { anchorMinField = value; Relayout(); } } }
    public Vector2 anchorMax { get => anchorMaxField; set { if (anchorMaxField != value) { anchorMaxField = value; Relayout(); } } }
    public Vector2 pivot { get => pivotField; set { if (pivotField != value) { pivotField = value; Relayout(); } } }
    public Vector2 anchoredPosition { get => anchoredPositionField; set { if (anchoredPositionField != value) { anchoredPositionField = value; Relayout(); } } }
    public Vector2 sizeDelta { get => sizeDeltaField; set { if (sizeDeltaField != value) { sizeDeltaField = value; Relayout(); } } }

    public Vector3 anchoredPosition3D
    {
        get => new(anchoredPositionField.X, anchoredPositionField.Y, LocalPosition.Z);
        set { anchoredPositionField = new Vector2(value.X, value.Y); var p = LocalPosition; applying = true; LocalPosition = new Vector3(p.X, p.Y, value.Z); applying = false; Relayout(); }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPositionField - sizeDeltaField * pivotField;
        set
        {
            var offset = value - offsetMin;
            sizeDeltaField -= offset;
            anchoredPositionField += offset * (Vector2.One - pivotField);
            Relayout();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPositionField + sizeDeltaField * (Vector2.One - pivotField);
        set
        {
            var offset = value - offsetMax;
            sizeDeltaField += offset;
            anchoredPositionField += offset * pivotField;
            Relayout();
        }
    }

    /// <summary>The parent's rectangle in its own space (a zero rectangle at the origin without a rect parent).</summary>
    public Rect ParentRect => Parent is RectTransform p ? p.rect : default;

    private Vector2 ComputeSize()
    {
        var pr = ParentRect;
        return new Vector2(pr.Width, pr.Height) * (anchorMaxField - anchorMinField) + sizeDeltaField;
    }

    /// <summary>The rectangle in local space: its lower-left corner is −pivot × size.</summary>
    public Rect rect
    {
        get
        {
            var s = ComputeSize();
            return new Rect(-pivotField.X * s.X, -pivotField.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Where the pivot would sit with a zero anchored position, in the parent's space.</summary>
    private Vector2 AnchorReference()
    {
        var pr = ParentRect;
        var size = new Vector2(pr.Width, pr.Height);
        var anchor = anchorMinField + (anchorMaxField - anchorMinField) * pivotField;
        return pr.Min + size * anchor;
    }

    /// <summary>Recomputes the local position from the anchors and tells children and listeners when the size changed.</summary>
    internal void Relayout()
    {
        initialized = true;
        var target = AnchorReference() + anchoredPositionField;
        var lp = LocalPosition;
        if (lp.X != target.X || lp.Y != target.Y)
        {
            applying = true;
            try { LocalPosition = new Vector3(target.X, target.Y, lp.Z); }
            finally { applying = false; }
        }
        lastApplied = target;
        var size = ComputeSize();
        if (size != lastSize)
        {
            bool first = float.IsNaN(lastSize.X);
            lastSize = size;
            for (int i = 0; i < children.Count; i++) // the list itself: no boxed enumerator
                if (children[i] is RectTransform rt) rt.Relayout();
            if (!first || IsAttached) NotifySizeChanged();
        }
    }

    private void NotifySizeChanged()
    {
        sizeChanged?.Invoke();
        if (!IsAttached || !HasListener(gameObject)) return;
        foreach (var c in gameObject.GetComponents<IRectTransformListener>())
        {
            try { c.OnRectTransformDimensionsChange(); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
    }

    // Most objects have no listener: looked for in place, so that a size change allocates only where one is told.
    private static bool HasListener(GameObject go)
    {
        foreach (var c in go.components)
            if (c is IRectTransformListener && !c.destroyed) return true;
        return false;
    }

    protected override void OnPoseChanged()
    {
        if (applying) return;
        if (!initialized) { Relayout(); return; }
        var lp = LocalPosition;
        if (lp.X == lastApplied.X && lp.Y == lastApplied.Y) return;
        // Someone moved us directly: keep the anchors, move the anchored position.
        anchoredPositionField = new Vector2(lp.X, lp.Y) - AnchorReference();
        lastApplied = new Vector2(lp.X, lp.Y);
    }

    protected override void OnParentChanged(Transform? oldParent)
    {
        Relayout();
        if (oldParent is RectTransform op) LayoutRebuilder.MarkLayoutForRebuild(op);
        if (Parent is RectTransform np) LayoutRebuilder.MarkLayoutForRebuild(np);
    }

    protected override void OnChildrenReordered() => LayoutRebuilder.MarkLayoutForRebuild(this);

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var pr = ParentRect;
        var sd = sizeDeltaField;
        if (axis == Axis.Horizontal) sd.X = size - pr.Width * (anchorMaxField.X - anchorMinField.X);
        else sd.Y = size - pr.Height * (anchorMaxField.Y - anchorMinField.Y);
        sizeDelta = sd;
    }

    /// <summary>Anchors the rectangle to one edge of the parent, <paramref name="inset"/> from it, <paramref name="size"/> wide.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool end = edge is Edge.Top or Edge.Right;
        float anchorValue = end ? 1 : 0;
        var amin = anchorMinField; var amax = anchorMaxField; var sd = sizeDeltaField; var ap = anchoredPositionField;
        if (axis == 0) { amin.X = amax.X = anchorValue; sd.X = size; ap.X = end ? -inset - size * (1 - pivotField.X) : inset + size * pivotField.X; }
        else { amin.Y = amax.Y = anchorValue; sd.Y = size; ap.Y = end ? -inset - size * (1 - pivotField.Y) : inset + size * pivotField.Y; }
        anchorMinField = amin; anchorMaxField = amax; sizeDeltaField = sd; anchoredPositionField = ap;
        Relayout();
    }

    /// <summary>Sets anchors, pivot, position and size together (one layout pass).</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        anchorMinField = anchorMin; anchorMaxField = anchorMax; pivotField = pivot;
        anchoredPositionField = anchoredPosition; sizeDeltaField = sizeDelta;
        Relayout();
    }

    /// <summary>Stretches over the whole parent (with optional insets: left, bottom, right, top).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMinField = Vector2.Zero; anchorMaxField = Vector2.One;
        sizeDeltaField = new Vector2(-(left + right), -(bottom + top));
        anchoredPositionField = new Vector2(left * (1 - pivotField.X) - right * pivotField.X, bottom * (1 - pivotField.Y) - top * pivotField.Y);
        Relayout();
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners is null || corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        GetWorldCorners(corners.AsSpan());
    }

    /// <summary>As the array form, into a span (a <c>stackalloc</c> one allocates nothing).</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = rect;
        var m = LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m);
    }

    public Vector3[] GetWorldCorners()
    {
        var c = new Vector3[4];
        GetWorldCorners(c);
        return c;
    }

    public void GetLocalCorners(Vector3[] corners)
    {
        var r = rect;
        corners[0] = new Vector3(r.X, r.Y, 0);
        corners[1] = new Vector3(r.X, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.Y, 0);
    }

    /// <summary>The world-space box of the rectangle (x, y).</summary>
    public Rect WorldRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return Rect.MinMax(x0, y0, x1, y1);
        }
    }

    /// <summary>Whether the screen point lies inside the rectangle as seen through <paramref name="camera"/> (null: a screen overlay).</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint, Camera? camera = null)
        => RectTransformUtility.RectangleContainsScreenPoint(this, screenPoint, camera);

    /// <summary>Forces the layout of this rectangle from the current anchors (after changing the parent's size by hand).</summary>
    public void ForceUpdateRectTransforms() => Relayout();
}

/// <summary>Conversions between screen points and rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>The camera a rectangle is seen through: none for screen overlays.</summary>
    private static Camera? ViewCamera(RectTransform rt, Camera? camera)
    {
        var canvas = rt.gameObject.GetComponentInParent<Canvas>(true);
        if (canvas is not null && canvas.rootCanvas.renderMode == RenderMode.ScreenSpaceOverlay) return null;
        return camera;
    }

    public static bool ScreenPointToWorldPointInRectangle(RectTransform rt, Vector2 screenPoint, Camera? camera, out Vector3 world)
    {
        camera = ViewCamera(rt, camera);
        if (camera is null)
        {
            world = new Vector3(screenPoint, rt.Position.Z);
            return true;
        }
        var ray = camera.ScreenPointToRay(new Vector3(screenPoint, 0));
        var normal = rt.Forward;
        float denom = Vector3.Dot(normal, ray.direction);
        if (MathF.Abs(denom) < 1e-7f) { world = default; return false; }
        float d = Vector3.Dot(rt.Position - ray.origin, normal) / denom;
        world = ray.GetPoint(d);
        return true;
    }

    public static bool ScreenPointToLocalPointInRectangle(RectTransform rt, Vector2 screenPoint, Camera? camera, out Vector2 local)
    {
        if (!ScreenPointToWorldPointInRectangle(rt, screenPoint, camera, out var world)) { local = default; return false; }
        var l = rt.InverseTransformPoint(world);
        local = new Vector2(l.X, l.Y);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rt, Vector2 screenPoint, Camera? camera = null)
    {
        if (!ScreenPointToLocalPointInRectangle(rt, screenPoint, camera, out var local)) return false;
        var r = rt.rect;
        return local.X >= r.X && local.X <= r.XMax && local.Y >= r.Y && local.Y <= r.YMax;
    }

    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 world)
        => camera is null ? new Vector2(world.X, world.Y) : camera.WorldToScreenPoint(world).XY();
}
