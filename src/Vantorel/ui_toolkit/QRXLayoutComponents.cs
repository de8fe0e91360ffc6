/*
 * Holds independent components that fit interface and world objects to the space or camera they
 * are shown in. The grid runs within layout passes, the bar and the rect-scaled object react to
 * dimension changes, and the scrollbar and particle fader follow state that they check per frame.
 * The screen anchor acts on enable or on request. The oblique camera rebuilds its projection when
 * camera settings change and uses the same matrix to turn screen points back into world points.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>A grid that derives its cell size from the space it has, with a fixed number of columns or rows.</summary>
public class QRXDynamicGridGroupLayout : LayoutGroup
{
    public enum Corner { UpperLeft = 0, UpperRight = 1, LowerLeft = 2, LowerRight = 3 }

    private Corner startCornerField = Corner.UpperLeft;
    private Vector2 spacingField;
    public int rowConstraint;
    /// <summary>
    /// Filling by columns is the default; a value of 0 or less lifts the limit, and rowConstraint
    /// follows the same rule.
    /// </summary>
    public int columnConstraint = 3;

    public Corner startCorner { get => startCornerField; set => SetProperty(ref startCornerField, value); }
    public Vector2 spacing { get => spacingField; set => SetProperty(ref spacingField, value); }
    public bool areRowsConstrained => rowConstraint > 0;
    public bool areColumnsConstrained => columnConstraint > 0;
    /// <summary>
    /// The capacity exists when both directions are limited, for example 4 * 2 = 8; otherwise -1
    /// stands for no fixed capacity.
    /// </summary>
    public int maxNumElements => areRowsConstrained && areColumnsConstrained ? columnConstraint * rowConstraint : -1;

    /// <summary>
    /// The column constraint is tried first and cannot exceed the child count. Without it, 5
    /// children in 2 rows give ceil(5 / 2) = 3 columns.
    /// </summary>
    public int Columns
    {
        get
        {
            int n = rectChildren.Count;
            if (columnConstraint > 0) return Math.Min(columnConstraint, Math.Max(n, 0));
            return rowConstraint > 0 ? (int)Math.Ceiling(n / (double)rowConstraint) : n;
        }
    }

    /// <summary>
    /// The row constraint is tried first; without it, 10 children in 4 columns give ceil(10 / 4) =
    /// 3 rows.
    /// </summary>
    public int Rows
    {
        get
        {
            int n = rectChildren.Count;
            if (rowConstraint > 0) return Math.Min(rowConstraint, Math.Max(n, 0));
            return columnConstraint > 0 ? (int)Math.Ceiling(n / (double)columnConstraint) : n;
        }
    }

    /// <summary>
    /// Depends on the current rectangle and child count, so a resize or an added child changes the
    /// next read.
    /// </summary>
    public Vector2 CellSize
    {
        get
        {
            var r = rectTransform.rect;
            int cols = Math.Max(1, Columns), rows = Math.Max(1, Rows);
            // For a width of 210 with padding 10, spacing 5 and 4 columns, (210 - 10 - 15) / 4 =
            // 46.25 becomes 47.
            return new Vector2(
                MathF.Ceiling((r.Width - padding.horizontal - spacingField.X * (cols - 1)) / cols),
                MathF.Ceiling((r.Height - padding.vertical - spacingField.Y * (rows - 1)) / rows));
        }
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        // Lines of cells along x: the largest sum over a row of the children's sizes plus spacing, and padding.
        ReportAxis(0);
    }

    public override void CalculateLayoutInputVertical() => ReportAxis(1);

    /// <summary>
    /// Axis 0 measures rows and axis 1 measures columns, taking children in row-by-row index order.
    /// The widest or tallest line decides the reported size.
    /// </summary>
    private void ReportAxis(int axis)
    {
        int cols = Math.Max(1, Columns);
        float min = 0, preferred = 0;
        // For axis 0 start is the first child of a row; for axis 1 it is a column number, so it
        // advances by one.
        for (int start = 0; start < rectChildren.Count; start += axis == 0 ? cols : 1)
        {
            float lineMin = 0, linePref = 0;
            int count = 0;
            if (axis == 0)
                for (int i = start; i < Math.Min(start + cols, rectChildren.Count); i++, count++)
                { lineMin += LayoutUtility.GetMinSize(rectChildren[i], 0); linePref += LayoutUtility.GetPreferredSize(rectChildren[i], 0); }
            else
                for (int i = start; i < rectChildren.Count; i += cols, count++)
                { lineMin += LayoutUtility.GetMinSize(rectChildren[i], 1); linePref += LayoutUtility.GetPreferredSize(rectChildren[i], 1); }
            // A line of n children has n - 1 gaps, and the Max keeps an empty line from giving a
            // negative one.
            float gaps = (axis == 0 ? spacingField.X : spacingField.Y) * Math.Max(0, count - 1);
            min = MathF.Max(min, lineMin + gaps);
            preferred = MathF.Max(preferred, linePref + gaps);
            // Ends after the last column: with 4 columns, start runs from 0 to 3.
            if (axis == 1 && start >= cols - 1) break;
        }
        float pad = axis == 0 ? padding.horizontal : padding.vertical;
        SetLayoutInputForAxis(min + pad, MathF.Max(min, preferred) + pad, -1, axis);
    }

    /// <summary>
    /// Sizes the children and leaves their positions to SetLayoutVertical, which recomputes the
    /// same cell size from unchanged inputs.
    /// </summary>
    public override void SetLayoutHorizontal()
    {
        var cell = CellSize;
        foreach (var child in rectChildren)
        {
            child.anchorMin = new Vector2(0, 1);
            child.anchorMax = new Vector2(0, 1);
            child.sizeDelta = cell;
        }
    }

    public override void SetLayoutVertical()
    {
        var cell = CellSize;
        int cols = Math.Max(1, Columns), rows = Math.Max(1, Rows);
        // Passes the whole grid's extent: 3 cells of 50 with spacing 10 make 170.
        float startX = GetStartOffset(0, cell.X * cols + spacingField.X * (cols - 1));
        float startY = GetStartOffset(1, cell.Y * rows + spacingField.Y * (rows - 1));
        bool right = startCornerField is Corner.UpperRight or Corner.LowerRight;
        bool bottom = startCornerField is Corner.LowerLeft or Corner.LowerRight;
        for (int i = 0; i < rectChildren.Count; i++)
        {
            int col, row;
            // With 4 columns, child 6 lands in column 2, row 1. Without a column constraint and
            // with 3 rows, child 7 lands in column 2, row 1.
            if (areColumnsConstrained) { col = i % cols; row = i / cols; }
            else { col = i / rows; row = i % rows; }
            // Flipping the indices moves the first child to the chosen corner while the fill order
            // stays the same.
            if (right) col = cols - 1 - col;
            if (bottom) row = rows - 1 - row;
            SetChildAlongAxis(rectChildren[i], 0, startX + (spacingField.X + cell.X) * col, cell.X);
            SetChildAlongAxis(rectChildren[i], 1, startY + (spacingField.Y + cell.Y) * row, cell.Y);
        }
    }
}

/// <summary>A bar that fills its parent's width from one side by a fraction, never narrower than a minimum.</summary>
public class QRXHorizontalFill : MonoBehaviour, IRectTransformListener
{
    public enum FillDirection { LeftToRight = 0, RightToLeft = 1 }

    public FillDirection fillDirection;
    private float fillAmountField;
    public float minimumWidth;
    public bool displayIfZero;
    public RectOffset padding = new();
    public Image? image;
    public RectTransform? parentRectTransform;
    public RectTransform? rectTransform;
    [NonSerialized] public bool needsUpdate;

    /// <summary>
    /// A new amount is clamped to 0..1 and applied immediately, without waiting for Update; 1.4 is
    /// stored as 1.
    /// </summary>
    public float FillAmount
    {
        get => fillAmountField;
        set
        {
            if (value == fillAmountField) return;
            fillAmountField = MathUtil.Clamp01(value);
            UpdateImage();
        }
    }

    /// <summary>
    /// Fills in missing references and leaves assigned ones alone, so callers can run it repeatedly
    /// and before OnEnable.
    /// </summary>
    private void FindReferences()
    {
        image ??= GetComponent<Image>();
        parentRectTransform ??= transform.Parent as RectTransform;
        rectTransform ??= transform as RectTransform;
    }

    protected override void Awake()
    {
        // Detaches the padding from an instance that may be shared with other holders.
        padding = padding.Clone();
        // The parent is replaced here because FindReferences would not overwrite a non-null one;
        // the resize itself waits for Update.
        transform.ParentChanged += _ => { parentRectTransform = transform.Parent as RectTransform; needsUpdate = true; };
    }

    protected override void OnEnable()
    {
        FindReferences();
        needsUpdate = true;
    }

    public void OnRectTransformDimensionsChange() => needsUpdate = true;

    public void ApplyMaterialToBar(Material material)
    {
        FindReferences();
        if (image is not null) image.material = material;
    }

    protected override void Update()
    {
        if (!needsUpdate) return;
        // Resetting the flag first keeps a dimension change raised by the two calls below from
        // being lost.
        needsUpdate = false;
        SetPositions();
        UpdateImage();
    }

    /// <summary>
    /// Pins pivot and anchors to the starting side so that a change of width grows the bar away
    /// from it. The current width is kept, as UpdateImage sets it afterwards.
    /// </summary>
    private void SetPositions()
    {
        FindReferences();
        if (rectTransform is null) return;
        bool ltr = fillDirection == FillDirection.LeftToRight;
        rectTransform.pivot = ltr ? new Vector2(0, 0) : new Vector2(1, 0);
        rectTransform.anchorMin = ltr ? new Vector2(0, 0) : new Vector2(1, 0);
        rectTransform.anchorMax = ltr ? new Vector2(0, 1) : new Vector2(1, 1);
        // The anchors stretch the full parent height, so top 4 and bottom 6 give -10, a bar 10
        // units shorter than its parent.
        rectTransform.sizeDelta = new Vector2(rectTransform.sizeDelta.X, -(padding.top + padding.bottom));
        rectTransform.anchoredPosition = new Vector2(padding.left, padding.bottom);
    }

    private void UpdateImage()
    {
        FindReferences();
        if (rectTransform is null || parentRectTransform is null) return;
        float w = parentRectTransform.rect.Width;
        // An exact comparison; without padding it matches a fill of 0 or a parent of zero width.
        bool hidden = w * fillAmountField == padding.horizontal && !displayIfZero;
        if (image is not null) image.enabled = !hidden;
        if (hidden) return;
        // With a minimum of 10 and a parent of 110, a fill of 0.25 gives 10 + 100 * 0.25 = 35; a
        // fill of 0 leaves 10.
        rectTransform.sizeDelta = new Vector2(minimumWidth + (w - minimumWidth) * fillAmountField, -(padding.top + padding.bottom));
    }
}

/// <summary>A scrollbar image that shows while its list moves and fades out once it stops.</summary>
public class QRXFadingScrollbar : MonoBehaviour
{
    public enum State { Showing = 0, Hiding = 1 }

    public ScrollRect? targetScrollingArea;
    public Image? targetImage;
    public Color colorVisible = Color.White;
    public bool showOnEnable;
    /// <summary>
    /// Seconds without qualifying movement before the fade-out begins; each accepted scroll event
    /// restarts the count.
    /// </summary>
    public float hideWaitDuration = 0.5f;
    public float fadeInSpeed = 3f;
    public float fadeOutSpeed = 1f;
    public State curState;
    public Color curColor;
    public float timeUntilHide;
    [NonSerialized] private bool hasSubscribed;
    [NonSerialized] private Action<Vector2>? handler;

    /// <summary>
    /// Starts fully transparent and hiding, so a bar disabled halfway through a fade does not
    /// reappear at its old alpha. The flag prevents a second subscription.
    /// </summary>
    protected override void OnEnable()
    {
        curColor = colorVisible.WithAlpha(0);
        if (targetImage is not null) targetImage.color = curColor;
        curState = State.Hiding;
        if (!hasSubscribed && targetScrollingArea is not null)
        {
            handler ??= HandleScrollRectScrolled;
            targetScrollingArea.onValueChanged.AddListener(handler);
            hasSubscribed = true;
        }
        if (showOnEnable) HandleScrollRectScrolled(Vector2.Zero);
    }

    protected override void OnDisable()
    {
        if (hasSubscribed && targetScrollingArea is not null && handler is not null) targetScrollingArea.onValueChanged.RemoveListener(handler);
        // Cleared even without a scroll area, so the next enable can subscribe to whichever area
        // is then assigned.
        hasSubscribed = false;
    }

    public void HandleScrollRectScrolled(Vector2 position)
    {
        // The threshold is on squared length: velocity (1, 1) gives 2 and shows the bar, (0.5,
        // 0.5) gives 0.5 and does not.
        if (targetScrollingArea is null || targetScrollingArea.velocity.LengthSquared() <= 1f) return;
        curState = State.Showing;
        timeUntilHide = hideWaitDuration;
    }

    protected override void Update()
    {
        float dt = EngineRuntime.Current.Time.UnscaledDeltaTime;
        if (timeUntilHide > 0)
        {
            timeUntilHide -= dt;
            if (timeUntilHide <= 0) curState = State.Hiding;
        }
        // At fadeInSpeed 3 and a 0.1 second frame the alpha rises by 0.3; clamping stops it at 0
        // and 1.
        float alpha = MathUtil.Clamp01(curColor.A + dt * (curState == State.Showing ? fadeInSpeed : -fadeOutSpeed));
        if (alpha == curColor.A) return;
        // Takes red, green and blue from colorVisible and replaces its alpha, so the fade runs up
        // to full opacity.
        curColor = colorVisible.WithAlpha(alpha);
        if (targetImage is not null) targetImage.color = curColor;
    }
}

/// <summary>Scales a world-space object with its rectangle (relative to a reference size).</summary>
public class QRXRectScaledWorldSpaceObject : MonoBehaviour, IRectTransformListener
{
    /// <summary>
    /// The rectangle size at which the scale is 1. A zero in either component turns scaling off, as
    /// it would be a divisor.
    /// </summary>
    public Vector2 referenceSize = new(100, 100);
    public bool forceUniformScale;

    /// <summary>
    /// Runs on dimension notifications alone, so changing referenceSize or forceUniformScale takes
    /// effect at the next one.
    /// </summary>
    public void OnRectTransformDimensionsChange()
    {
        if (transform is not RectTransform rt || referenceSize.X == 0 || referenceSize.Y == 0) return;
        var r = rt.rect;
        float sx = r.Width / referenceSize.X, sy = r.Height / referenceSize.Y;
        // The smaller factor keeps the object inside the rectangle: 150x80 against 100x100 gives
        // 1.5 and 0.8, and uniform scaling uses 0.8 for both.
        if (forceUniformScale) sx = sy = MathF.Min(sx, sy);
        var s = transform.LocalScale;
        // Skips the write when X and Y already match closely, which avoids needless transform
        // changes.
        if (MathUtil.Approximately(s.X, sx) && MathUtil.Approximately(s.Y, sy)) return;
        transform.LocalScale = new Vector3(sx, sy, 1);
    }
}

/// <summary>Places a world object at a fraction of the screen (plus a pixel offset) through a camera.</summary>
public class QRXAnchorWorldObjectToScreen : MonoBehaviour
{
    public Camera? cameraReference;
    public float xPosition, yPosition;
    public float xOffset, yOffset;
    public Transform? objectTransform;

    protected override void OnEnable() => PositionElement();

    /// <summary>
    /// Keeps the camera and target once found; assign the fields to use others. Does nothing when
    /// no camera is available.
    /// </summary>
    public void PositionElement()
    {
        cameraReference ??= Camera.main;
        objectTransform ??= transform;
        if (cameraReference is null || objectTransform is null) return;
        var screen = EngineRuntime.Current.Screen;
        // Measured from this component's own transform even when objectTransform is another
        // object, which also receives this Z below.
        float depth = transform.Position.Z - cameraReference.transform.Position.Z;
        var world = cameraReference.ScreenToWorldPoint(new Vector3(xPosition * screen.Width + xOffset, yPosition * screen.Height + yOffset, depth));
        objectTransform.Position = new Vector3(world.X, world.Y, transform.Position.Z);
    }
}

/// <summary>A particle system in a canvas that fades with the canvas group above it.</summary>
public class QRXCanvasParticleSystem : MonoBehaviour
{
    public string colorPropertyName = Material.ColorProperty;
    public CanvasGroup? canvasGroup;
    public ParticleSystemRenderer? particleSystemRenderer;
    public float defaultAlpha = 1f;
    /// <summary>
    /// An initial NaN makes the first comparison in LateUpdate fail, so the starting alpha is
    /// applied too.
    /// </summary>
    [NonSerialized] private float lastGroupAlpha = float.NaN;

    protected override void Awake()
    {
        FindReferences();
        // Both references are looked up afresh, since the new parent may sit under another group,
        // and the fade is applied at once.
        transform.ParentChanged += _ => { canvasGroup = null; particleSystemRenderer = null; FindReferences(); OnCanvasGroupChanged(); };
    }

    /// <summary>
    /// Searches upwards for the group if it is missing. Finding the renderer also records the
    /// material's alpha as the full-strength value, so this must happen before the first fade is
    /// written.
    /// </summary>
    private void FindReferences()
    {
        canvasGroup ??= gameObject.GetComponentInParent<CanvasGroup>(true);
        if (particleSystemRenderer is null)
        {
            particleSystemRenderer = GetComponent<ParticleSystemRenderer>();
            var m = particleSystemRenderer?.sharedMaterial;
            if (m is not null && m.HasProperty(colorPropertyName)) defaultAlpha = m.GetColor(colorPropertyName).A;
        }
    }

    /// <summary>Watches the group's alpha (the engine has no change notice for it).</summary>
    protected override void LateUpdate()
    {
        if (canvasGroup is null || canvasGroup.alpha == lastGroupAlpha) return;
        OnCanvasGroupChanged();
    }

    public void OnCanvasGroupChanged()
    {
        FindReferences();
        if (canvasGroup is null || particleSystemRenderer is null) return;
        // Recorded after the null check, so a missing renderer leaves the change pending and
        // LateUpdate tries again.
        lastGroupAlpha = canvasGroup.alpha;
        var m = particleSystemRenderer.material;
        if (!m.HasProperty(colorPropertyName)) return;
        var c = m.GetColor(colorPropertyName);
        // Keeps the current red, green and blue; a base alpha of 0.6 under a group at 0.5 becomes
        // 0.3.
        m.SetColor(colorPropertyName, c.WithAlpha(defaultAlpha * canvasGroup.alpha));
    }
}

/// <summary>
/// An orthographic camera with a cabinet (oblique) projection: a point at depth D in front of the camera is drawn
/// shifted by scale × (D − centre distance) view units along the receding angle.
/// </summary>
public class QRXObliqueProjectionCamera : MonoBehaviour
{
    /// <summary>
    /// Assigning these three settings directly does not trigger a rebuild, because last tracks
    /// camera values; the two setters rebuild at once.
    /// </summary>
    public float camObliqueAngle = 45f;
    public float camObliqueScale = 0.4f;
    public float camObliqueCenterDistance;
    public Camera? cam;
    /// <summary>
    /// Camera values used for the latest projection. The NaN entries make the first comparison
    /// report a change.
    /// </summary>
    [NonSerialized] private (float size, int width, float aspect, float near, float far) last = (float.NaN, -1, float.NaN, float.NaN, float.NaN);
    /// <summary>The projection (element (row, column) stored at M(row+1)(column+1)).</summary>
    public Matrix4x4 projection { get; private set; } = Matrix4x4.Identity;

    protected override void Start() => Rebuild();
    protected override void Update() => RebuildIfChanged();

    public void SetObliqueRecedingAngle(float degrees) { camObliqueAngle = degrees; Rebuild(); }
    public void SetObliqueScale(float scale) { camObliqueScale = scale; Rebuild(); }

    /// <summary>
    /// Compares the camera's size, pixel width, aspect and clip planes with the stored ones, so an
    /// unchanged frame costs no matrix work.
    /// </summary>
    private void RebuildIfChanged()
    {
        cam ??= GetComponent<Camera>();
        if (cam is null) return;
        if (last != (cam.orthographicSize, cam.pixelWidth, cam.aspect, cam.nearClipPlane, cam.farClipPlane)) Rebuild();
    }

    /// <summary>
    /// Starts from a fresh orthographic matrix, so the shear and offset below do not build up over
    /// repeated calls. Without a camera, projection stays as it was.
    /// </summary>
    public void Rebuild()
    {
        cam ??= GetComponent<Camera>();
        if (cam is null) return;
        cam.orthographic = true;
        last = (cam.orthographicSize, cam.pixelWidth, cam.aspect, cam.nearClipPlane, cam.farClipPlane);
        var p = cam.OrthographicProjection();
        // The factor converts degrees to radians. The added 180 degrees reverses the shear because
        // points in front of the camera have negative view-space Z.
        float theta = (camObliqueAngle + 180f) * 0.017453292f, k = camObliqueScale, d = camObliqueCenterDistance;
        // Shears x by depth, scaled by M11 to stay in view units. With angle 45, scale 0.4 and
        // centre distance 0, a point at depth 10 moves 4 units along the angle, about 2.83 in x
        // and in y.
        p.M13 = p.M11 * k * MathF.Cos(theta);
        p.M23 = p.M22 * k * MathF.Sin(theta);
        // Uses the M13 just set, so it must come after it. It cancels the shear at the centre
        // distance: with d = 10, a point at depth 10 is not shifted.
        p.M14 += d * p.M13;
        p.M24 += d * p.M23;
        projection = p;
        cam.projectionMatrix = p;
    }

    /// <summary>(local-to-world × scale (1, 1, −1)) × inverse(projection), as a column-vector matrix.</summary>
    private Matrix4x4 ViewToWorld()
    {
        // Brings the matrix up to date first, so a conversion made after a camera change but
        // before the next Update does not use old values.
        RebuildIfChanged();
        // System.Numerics matrices are laid out for row vectors; transposing puts this one in the
        // column form that projection uses.
        var localToWorld = Matrix4x4.Transpose(transform.LocalToWorldMatrix);
        var flip = Matrix4x4.CreateScale(1, 1, -1);
        Matrix4x4.Invert(projection, out var inverse);
        // Read from right to left: projection space to view space, then the Z flip, then local to
        // world. Changing the order gives a different transform.
        return localToWorld * flip * inverse;
    }

    private static Vector3 Apply(in Matrix4x4 m, Vector4 v)
    {
        // Vector4.Transform multiplies a row vector, so the column-form matrix is transposed back.
        // W is dropped without a divide, as an orthographic projection leaves it at 1.
        var r = Vector4.Transform(v, Matrix4x4.Transpose(m));
        return new Vector3(r.X, r.Y, r.Z);
    }

    /// <summary>
    /// X and Y run from 0 to 1 across the view, and Z is the distance from the camera.
    /// </summary>
    public Vector3 ViewportToWorldPoint(Vector3 v)
    {
        if (cam is null) cam = GetComponent<Camera>();
        float near = cam?.nearClipPlane ?? 0.3f, far = cam?.farClipPlane ?? 1000f;
        // Maps the inputs to -1..1: x = 0.5 becomes 0, and with near 1 and far 101 a Z of 51 also
        // becomes 0. Z at the near plane gives -1 and at the far plane 1.
        return Apply(ViewToWorld(), new Vector4(2 * (v.X - 0.5f), 2 * (v.Y - 0.5f), 2 * ((v.Z - near) / (far - near) - 0.5f), 1));
    }

    /// <summary>
    /// Unprojects the same pixel at both ends of the depth range and joins the results, so the ray
    /// follows the slanted projection and starts on the near plane.
    /// </summary>
    public Ray ScreenPointToRay(Vector2 p)
    {
        cam ??= GetComponent<Camera>();
        // Pixels become -1..1: x = 600 of 800 gives 2 * (0.75 - 0.5) = 0.5.
        float u = 2 * (p.X / (cam?.pixelWidth ?? 1) - 0.5f), w = 2 * (p.Y / (cam?.pixelHeight ?? 1) - 0.5f);
        var m = ViewToWorld();
        var start = Apply(m, new Vector4(u, w, -1, 1));
        var end = Apply(m, new Vector4(u, w, 1, 1));
        return new Ray(start, end - start);
    }
}
