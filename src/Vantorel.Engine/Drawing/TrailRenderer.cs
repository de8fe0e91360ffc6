using System.Numerics;

namespace Vantorel.Engine;

/// <summary>
/// A trail left by its object as it moves: while <see cref="emitting"/>, the object's world position is recorded each
/// frame it has moved at least <see cref="minVertexDistance"/>; a recorded point lasts <see cref="time"/> seconds of
/// game time, and the trail is the strip of <see cref="widthMultiplier"/> through the points and the object's present
/// position. With <see cref="actsAsMask"/> it draws nothing itself and is instead a shape mask of its camera:
/// renderers with <see cref="Renderer.maskInteraction"/> show only inside (or only outside) the strip.
/// </summary>
public sealed class TrailRenderer : Renderer, IShapeMask
{
    /// <summary>Seconds a recorded point lasts.</summary>
    public float time = 5f;
    public float widthMultiplier = 0.1f;
    public float minVertexDistance = 0.01f;
    public bool emitting = true;
    public Color startColor = Color.White;
    public Color endColor = Color.White;
    // Run-time state, not copied with a template (a copy starts with its own).
    [NonSerialized] private List<(Vector3 position, float born)>? pointList;
    [NonSerialized] private MeshBuilder? stripMesh;
    private List<(Vector3 position, float born)> points => pointList ??= new();
    private MeshBuilder strip => stripMesh ??= new();
    private bool actsAsMaskField;

    /// <summary>Whether the trail marks a mask instead of drawing (see the class).</summary>
    public bool actsAsMask
    {
        get => actsAsMaskField;
        set
        {
            if (actsAsMaskField == value) return;
            actsAsMaskField = value;
            if (!isActiveAndEnabled) return;
            if (value) DrawingSystem.For(EngineRuntime.Current).AddShapeMask(this);
            else DrawingSystem.Current?.RemoveShapeMask(this);
        }
    }

    /// <summary>The recorded points (the present position not included).</summary>
    public int positionCount => points.Count;

    public Vector3 GetPosition(int index) => points[index].position;

    /// <summary>Forgets every recorded point.</summary>
    public void Clear() => points.Clear();

    protected override void OnEnable()
    {
        base.OnEnable();
        if (actsAsMaskField) DrawingSystem.For(EngineRuntime.Current).AddShapeMask(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        DrawingSystem.Current?.RemoveShapeMask(this);
    }

    protected override void LateUpdate()
    {
        float now = Time.TimeSinceStart;
        int old = 0;
        while (old < points.Count && now - points[old].born >= time) old++;
        if (old > 0) points.RemoveRange(0, old);
        if (!emitting) return;
        var p = transform.Position;
        if (points.Count == 0 || Vector3.Distance(points[^1].position, p) >= minVertexDistance) points.Add((p, now));
    }

    /// <summary>The strip in world space: two vertices a point (oldest first, then the present position).</summary>
    public MeshBuilder BuildStrip()
    {
        int n = points.Count;
        var head = transform.Position;
        bool withHead = emitting && (n == 0 || Vector3.Distance(points[^1].position, head) > 0f);
        var at = positions ??= new List<Vector3>();
        at.Clear();
        foreach (var p in points) at.Add(p.position);
        if (withHead) at.Add(head);
        StripMesh.Build(strip, at, widthMultiplier, startColor, endColor);
        return strip;
    }

    [NonSerialized] private List<Vector3>? positions;

    internal override void Draw(DrawContext context)
    {
        if (actsAsMaskField) return;
        context.Mesh(null, context.WorldToTarget, BuildStrip(), MaterialTint);
    }

    void IShapeMask.DrawMask(DrawContext context) => context.Mesh(null, context.WorldToTarget, BuildStrip(), Color.White);

    int IShapeMask.Layer => gameObject.Layer;
}

/// <summary>A shape that marks a camera's mask (drawn into the stencil before the camera's renderers).</summary>
internal interface IShapeMask
{
    void DrawMask(DrawContext context);
    int Layer { get; }
}
