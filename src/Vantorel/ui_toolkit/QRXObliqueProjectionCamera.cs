/*
 * Keeps a camera's projection set to an orthographic matrix sheared along depth, and maps viewport
 * and screen points back into the world through that same matrix. Start builds it; Update and the
 * mapping methods rebuild it only when the camera's size, pixel width, aspect or clip planes
 * differ from the snapshot in last. The oblique fields are not part of that snapshot, so a direct
 * write to one needs a call to Rebuild, as the two setters make.
 */
using System.Numerics;
using Vantorel.Engine;

namespace Vantorel.UI;

/// <summary>
/// An orthographic camera with a cabinet (oblique) projection: a point at depth D in front of the camera is drawn
/// shifted by scale × (D − centre distance) view units along the receding angle.
/// </summary>
public class QRXObliqueProjectionCamera : MonoBehaviour
{
    public float camObliqueAngle = 45f;
    public float camObliqueScale = 0.4f;
    public float camObliqueCenterDistance;
    public Camera? cam;
    /// <summary>
    /// NaN is unequal to every number, so the first comparison in RebuildIfChanged triggers a
    /// build.
    /// </summary>
    [NonSerialized] private (float size, int width, float aspect, float near, float far) last = (float.NaN, -1, float.NaN, float.NaN, float.NaN);
    /// <summary>The projection (element (row, column) stored at M(row+1)(column+1)).</summary>
    public Matrix4x4 projection { get; private set; } = Matrix4x4.Identity;

    protected override void Start() => Rebuild();
    protected override void Update() => RebuildIfChanged();

    public void SetObliqueRecedingAngle(float degrees) { camObliqueAngle = degrees; Rebuild(); }
    public void SetObliqueScale(float scale) { camObliqueScale = scale; Rebuild(); }

    private void RebuildIfChanged()
    {
        cam ??= GetComponent<Camera>();
        if (cam is null) return;
        if (last != (cam.orthographicSize, cam.pixelWidth, cam.aspect, cam.nearClipPlane, cam.farClipPlane)) Rebuild();
    }

    public void Rebuild()
    {
        cam ??= GetComponent<Camera>();
        if (cam is null) return;
        cam.orthographic = true;
        last = (cam.orthographicSize, cam.pixelWidth, cam.aspect, cam.nearClipPlane, cam.farClipPlane);
        var p = cam.OrthographicProjection();
        float theta = (camObliqueAngle + 180f) * 0.017453292f, k = camObliqueScale, d = camObliqueCenterDistance;
        // View-space z is negative in front of the camera; the 180 degrees in theta cancel that
        // sign. At angle 0, scale 0.4 and centre distance 0, a point 10 deep moves 4 units along
        // +X.
        p.M13 = p.M11 * k * MathF.Cos(theta);
        p.M23 = p.M22 * k * MathF.Sin(theta);
        p.M14 += d * p.M13;
        p.M24 += d * p.M23;
        projection = p;
        cam.projectionMatrix = p;
    }

    /// <summary>(local-to-world × scale (1, 1, −1)) × inverse(projection), as a column-vector matrix.</summary>
    private Matrix4x4 ViewToWorld()
    {
        RebuildIfChanged();
        var localToWorld = Matrix4x4.Transpose(transform.LocalToWorldMatrix);
        var flip = Matrix4x4.CreateScale(1, 1, -1);
        Matrix4x4.Invert(projection, out var inverse);
        return localToWorld * flip * inverse;
    }

    private static Vector3 Apply(in Matrix4x4 m, Vector4 v)
    {
        // Vector4.Transform multiplies a row vector, hence the transpose. W is dropped without a
        // divide because an orthographic matrix with shear leaves it at 1.
        var r = Vector4.Transform(v, Matrix4x4.Transpose(m));
        return new Vector3(r.X, r.Y, r.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 v)
    {
        if (cam is null) cam = GetComponent<Camera>();
        float near = cam?.nearClipPlane ?? 0.3f, far = cam?.farClipPlane ?? 1000f;
        // Z is a distance from the camera: near maps to -1 and far to 1.
        return Apply(ViewToWorld(), new Vector4(2 * (v.X - 0.5f), 2 * (v.Y - 0.5f), 2 * ((v.Z - near) / (far - near) - 0.5f), 1));
    }

    public Ray ScreenPointToRay(Vector2 p)
    {
        cam ??= GetComponent<Camera>();
        float u = 2 * (p.X / (cam?.pixelWidth ?? 1) - 0.5f), w = 2 * (p.Y / (cam?.pixelHeight ?? 1) - 0.5f);
        var m = ViewToWorld();
        // Joining the near and far points of one pixel gives the ray the slant of the shear, which
        // the camera's forward axis would miss.
        var start = Apply(m, new Vector4(u, w, -1, 1));
        var end = Apply(m, new Vector4(u, w, 1, 1));
        return new Ray(start, end - start);
    }
}
