using System.Numerics;

namespace Vantorel.Engine;

/// <summary>A half-line from an origin along a direction.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        this.direction = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }

    public Vector3 origin { get; }
    public Vector3 direction { get; }
    public Vector3 GetPoint(float distance) => origin + direction * distance;

    /// <summary>Where the ray meets the plane z = <paramref name="z"/>, or null when it runs parallel to it or away from it.</summary>
    public Vector3? IntersectPlaneZ(float z = 0f)
    {
        if (MathF.Abs(direction.Z) < 1e-7f) return null;
        float d = (z - origin.Z) / direction.Z;
        return d < 0 ? null : GetPoint(d);
    }

    public override string ToString() => $"Origin: {origin}, Dir: {direction}";
}

public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

/// <summary>
/// An orthographic camera looking along its forward axis (+z): it shows <see cref="orthographicSize"/> world units
/// above and below its position, and aspect × that to each side. Screen points are pixels from the bottom-left.
/// </summary>
public sealed class Camera : Behaviour
{
    public bool orthographic = true;
    public float orthographicSize = 5f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public float depth;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 0f);
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    /// <summary>Layers drawn (bit per layer).</summary>
    public int cullingMask = -1;
    /// <summary>The part of the target drawn into, normalised (0..1).</summary>
    public Rect rect = new(0, 0, 1, 1);
    public RenderTexture? targetTexture;
    private Matrix4x4? customProjection;

    public static Camera? main
    {
        get
        {
            Camera? first = null;
            foreach (var c in All)
            {
                if (c.gameObject.CompareTag("MainCamera")) return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>The enabled cameras of the current world, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> All => DrawingSystem.Current?.Cameras ?? Array.Empty<Camera>();

    public static Camera[] allCameras => All.ToArray();

    protected override void OnEnable() => DrawingSystem.For(EngineRuntime.Current).AddCamera(this);
    protected override void OnDisable() => DrawingSystem.Current?.RemoveCamera(this);

    private int TargetWidth => targetTexture?.Width ?? EngineRuntime.Current.Screen.Width;
    private int TargetHeight => targetTexture?.Height ?? EngineRuntime.Current.Screen.Height;

    /// <summary>The drawn area in target pixels from the bottom-left.</summary>
    public Rect pixelRect => new(rect.X * TargetWidth, rect.Y * TargetHeight, rect.Width * TargetWidth, rect.Height * TargetHeight);

    public int pixelWidth => Math.Max(1, (int)MathF.Round(rect.Width * TargetWidth));
    public int pixelHeight => Math.Max(1, (int)MathF.Round(rect.Height * TargetHeight));
    public float aspect => (float)pixelWidth / pixelHeight;

    /// <summary>A projection set by code (for special views); null while the orthographic one is used.</summary>
    public Matrix4x4 projectionMatrix
    {
        get => customProjection ?? OrthographicProjection();
        set => customProjection = value;
    }

    public void ResetProjectionMatrix() => customProjection = null;

    /// <summary>The standard orthographic projection (column vectors, as graphics texts write it).</summary>
    public Matrix4x4 OrthographicProjection()
    {
        float h = orthographicSize, w = h * aspect, n = nearClipPlane, f = farClipPlane;
        // Row-major storage of the column-vector matrix.
        return new Matrix4x4(
            1f / w, 0, 0, 0,
            0, 1f / h, 0, 0,
            0, 0, -2f / (f - n), -(f + n) / (f - n),
            0, 0, 0, 1);
    }

    private Quaternion Rotation => transform.Rotation;
    private Vector3 Position => transform.Position;

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float h = orthographicSize, w = h * aspect;
        var local = new Vector3((viewport.X - 0.5f) * 2f * w, (viewport.Y - 0.5f) * 2f * h, viewport.Z);
        return Position + Vector3.Transform(local, Rotation);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        float h = orthographicSize, w = h * aspect;
        var local = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        return new Vector3(local.X / (2f * w) + 0.5f, local.Y / (2f * h) + 0.5f, local.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var pr = pixelRect;
        return new Vector3((screen.X - pr.X) / pr.Width, (screen.Y - pr.Y) / pr.Height, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var pr = pixelRect;
        return new Vector3(viewport.X * pr.Width + pr.X, viewport.Y * pr.Height + pr.Y, viewport.Z);
    }

    /// <summary>The world point under a screen pixel, <paramref name="screen"/>.Z units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>The ray from the near plane through a screen pixel, along the camera's forward axis.</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        var start = ScreenToWorldPoint(new Vector3(screen.X, screen.Y, nearClipPlane));
        return new Ray(start, transform.Forward);
    }

    public Ray ViewportPointToRay(Vector3 viewport) => ScreenPointToRay(ViewportToScreenPoint(viewport));

    /// <summary>The visible world rectangle (for an unrotated camera).</summary>
    public Rect WorldRect
    {
        get
        {
            float h = orthographicSize, w = h * aspect;
            var p = Position;
            return new Rect(p.X - w, p.Y - h, 2 * w, 2 * h);
        }
    }

    /// <summary>World (x, y) to target pixels, y down from the top-left of the target.</summary>
    internal Matrix3x2 WorldToTargetMatrix(int targetHeight)
    {
        float h = orthographicSize, w = h * aspect;
        var pr = pixelRect;
        var p = Position;
        float angle = MathUtil.ZDegrees(Rotation) * MathUtil.Deg2Rad;
        // world → camera-local (undo position and roll) → viewport → target pixels (y flipped).
        var toLocal = Matrix3x2.CreateTranslation(-p.X, -p.Y) * Matrix3x2.CreateRotation(-angle);
        var toTarget = new Matrix3x2(
            pr.Width / (2f * w), 0,
            0, -pr.Height / (2f * h),
            pr.X + pr.Width / 2f, targetHeight - (pr.Y + pr.Height / 2f));
        return toLocal * toTarget;
    }
}
