using System.Numerics;
using Vantorel.Engine;
using Vantorel.UI;

namespace Vantorel.SagaMap;

/// <summary>
/// A smooth curve through editor-placed points (their world positions when asked): a Hermite spline with tangents
/// of <see cref="curvature"/> times the neighbours' difference (Catmull-Rom at 0.5), as cubic Bezier curves.
/// </summary>
public class HNZSplinePath : MonoBehaviour
{
    public List<Transform> points = new();
    public float curvature = 0.5f;

    /// <summary>The path through the points, made anew on every call; null with fewer than two points.</summary>
    public QRXBezierPath? GetBezierSplinePath()
    {
        if (points is null || points.Count < 2) return null;
        var p = new Vector3[points.Count];
        for (int i = 0; i < p.Length; i++) p[i] = points[i].Position;
        return SplineThrough(p, curvature);
    }

    /// <summary>The spline through world positions (see the class); null with fewer than two.</summary>
    public static QRXBezierPath? SplineThrough(IReadOnlyList<Vector3> p, float curvature)
    {
        if (p is null || p.Count < 2) return null;
        var path = new QRXBezierPath();
        if (p.Count == 2)
        {
            path.AddBezierCurve(new QRXBezierCurve(p[0], p[1]));
            return path;
        }
        var m = CalculateHermiteTangents(p, curvature);
        for (int i = 0; i < p.Count - 1; i++)
            path.AddBezierCurve(HermiteSplineToCubicBezierCurve(p[i], m[i], m[i + 1], p[i + 1]));
        return path;
    }

    public Vector3[] CalculateHermiteTangents()
    {
        var p = new Vector3[points.Count];
        for (int i = 0; i < p.Length; i++) p[i] = points[i].Position;
        return CalculateHermiteTangents(p, curvature);
    }

    private static Vector3[] CalculateHermiteTangents(IReadOnlyList<Vector3> p, float c)
    {
        int n = p.Count;
        var m = new Vector3[n];
        if (n < 2) return m;
        m[0] = c * (p[1] - p[0]);
        m[n - 1] = c * (p[n - 1] - p[n - 2]);
        for (int i = 1; i < n - 1; i++) m[i] = c * (p[i + 1] - p[i - 1]);
        return m;
    }

    public static QRXBezierCurve HermiteSplineToCubicBezierCurve(Vector3 startPoint, Vector3 startTangent, Vector3 endTangent, Vector3 endPoint)
        => new(startPoint, startPoint + startTangent / 3f, endPoint - endTangent / 3f, endPoint);
}
