using System.Numerics;

namespace Vantorel.Engine;

/// <summary>A polyline of quads, its width and colour running along its length (start and end, or a gradient).</summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] positions = Array.Empty<Vector3>();
    public float startWidth = 0.1f;
    public float endWidth = 0.1f;
    public Color startColor = Color.White;
    public Color endColor = Color.White;
    /// <summary>When set, colours come from it instead of the start and end colours.</summary>
    public Gradient? colorGradient;
    public bool loop;
    public bool useWorldSpace = true;
    /// <summary>Pieces each segment is cut into so that the colour changes smoothly along it.</summary>
    public int colorSteps = 8;
    public Texture? texture;
    /// <summary>
    /// Draws the line as one strip joined at every point (no gaps at the bends), in world space, its colour running
    /// from the start colour to the end one; off (the default), as quads a segment.
    /// </summary>
    public bool joinedStrip;
    [NonSerialized] private MeshBuilder? strip;
    [NonSerialized] private List<Vector3>? stripPoints;

    public int positionCount
    {
        get => positions.Length;
        set { if (value < 0) value = 0; if (value != positions.Length) Array.Resize(ref positions, value); }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= positions.Length) throw new ArgumentOutOfRangeException(nameof(index));
        positions[index] = position;
    }

    public Vector3 GetPosition(int index) => positions[index];

    public void SetPositions(Vector3[] points) => positions = (Vector3[])points.Clone();

    public int GetPositions(Vector3[] into)
    {
        int n = Math.Min(into.Length, positions.Length);
        Array.Copy(positions, into, n);
        return n;
    }

    /// <summary>Colour at a fraction of the length.</summary>
    public Color ColorAt(float t) => colorGradient?.Evaluate(t) ?? Color.Lerp(startColor, endColor, t);

    internal override void Draw(DrawContext context)
    {
        int n = positions.Length;
        if (n < 2) return;
        if (joinedStrip)
        {
            DrawJoined(context);
            return;
        }
        var toWorld = useWorldSpace ? Matrix3x2.Identity : DrawContext.To2D(transform.LocalToWorldMatrix);
        int segments = loop ? n : n - 1;
        Span<float> cumulative = n <= 256 ? stackalloc float[n + 1] : new float[n + 1];
        cumulative[0] = 0;
        for (int i = 0; i < segments; i++)
        {
            var a = Vector2.Transform(positions[i].XY(), toWorld);
            var b = Vector2.Transform(positions[(i + 1) % n].XY(), toWorld);
            cumulative[i + 1] = cumulative[i] + Vector2.Distance(a, b);
        }
        float total = cumulative[segments];
        if (total <= 0) return;
        var tint = MaterialTint;
        int steps = Math.Max(1, colorGradient is null && startColor == endColor ? 1 : colorSteps);
        for (int i = 0; i < segments; i++)
        {
            var a = Vector2.Transform(positions[i].XY(), toWorld);
            var b = Vector2.Transform(positions[(i + 1) % n].XY(), toWorld);
            float len = Vector2.Distance(a, b);
            if (len <= 0) continue;
            float angle = MathF.Atan2(b.Y - a.Y, b.X - a.X);
            for (int s = 0; s < steps; s++)
            {
                float f0 = s / (float)steps, f1 = (s + 1) / (float)steps;
                float t = (cumulative[i] + len * (f0 + f1) * 0.5f) / total;
                float width = startWidth + (endWidth - startWidth) * t;
                var start = Vector2.Lerp(a, b, f0);
                // A quad from the piece's start along the segment, centred on the line.
                var m = Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(start) * context.WorldToTarget;
                var local = new Rect(0, -width / 2, len * (f1 - f0) + (s == steps - 1 ? 0 : len * 0.002f), width);
                context.Quad(texture, texture is null ? default : new Rect(0, 0, texture.Width, texture.Height), m, local, ColorAt(t) * tint, MaterialAdd);
            }
        }
    }

    private void DrawJoined(DrawContext context)
    {
        var toWorld = useWorldSpace ? Matrix4x4.Identity : transform.LocalToWorldMatrix;
        var at = stripPoints ??= new List<Vector3>();
        at.Clear();
        foreach (var p in positions) at.Add(Vector3.Transform(p, toWorld));
        if (loop) at.Add(at[0]);
        var mesh = strip ??= new MeshBuilder();
        StripMesh.Build(mesh, at, (startWidth + endWidth) / 2f, startColor, endColor);
        context.Mesh(texture, context.WorldToTarget, mesh, MaterialTint);
    }
}
