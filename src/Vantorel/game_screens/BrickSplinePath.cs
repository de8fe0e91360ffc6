using System.Numerics;
using Vantorel.Engine;
using Vantorel.UI;

namespace Vantorel.Game.Screens;

/// <summary>A smooth path through its child points: cubic Bezier segments with tangents scaled by <see cref="curvature"/>.</summary>
public class BrickSplinePath : MonoBehaviour
{
    public float curvature = 0.5f;

    public IReadOnlyList<Vector3> points => Enumerable.Range(0, transform.ChildCount).Select(i => transform.GetChild(i).Position).ToList();

    public QRXBezierPath? GetBezierSplinePath() => BuildPath(points, curvature);

    /// <summary>None under two points; one straight curve for two; otherwise one cubic segment per pair of points.</summary>
    public static QRXBezierPath? BuildPath(IReadOnlyList<Vector3> p, float curvature)
    {
        if (p.Count < 2) return null;
        var path = new QRXBezierPath();
        if (p.Count == 2)
        {
            path.AddBezierCurve(new QRXBezierCurve(p[0], p[1]));
            return path;
        }
        var tangents = Tangents(p, curvature);
        for (int i = 0; i < p.Count - 1; i++)
            path.AddBezierCurve(new QRXBezierCurve(p[i], p[i] + tangents[i] / 3f, p[i + 1] - tangents[i + 1] / 3f, p[i + 1]));
        return path;
    }

    public static Vector3[] Tangents(IReadOnlyList<Vector3> p, float c)
    {
        int n = p.Count;
        var t = new Vector3[n];
        t[0] = c * (p[1] - p[0]);
        t[n - 1] = c * (p[n - 1] - p[n - 2]);
        for (int i = 1; i < n - 1; i++) t[i] = c * (p[i + 1] - p[i - 1]);
        return t;
    }
}
