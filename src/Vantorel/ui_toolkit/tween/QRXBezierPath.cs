using System.Numerics;

namespace Vantorel.UI;

/// <summary>A chain of Bezier curves walked by distance, so movement along it is even per measured length.</summary>
public sealed class QRXBezierPath
{
    private readonly List<QRXBezierCurve> bezierCurves = new();
    private float totalCurveLength;

    public int totalCurves { get; set; }

    public float totalLength => totalCurveLength;

    public void AddBezierCurve(QRXBezierCurve argBezierCurve)
    {
        bezierCurves.Add(argBezierCurve);
        totalCurves++;
        totalCurveLength += argBezierCurve.GetLengthOfCurve();
    }

    /// <summary>
    /// The point at a fraction of the path's length (clamped to the path). An empty path gives the zero vector;
    /// a path of no length gives its first curve's start point; curves of no length are passed over.
    /// </summary>
    public Vector3 GetPointOnPath(float argNormalizedTime)
    {
        if (bezierCurves.Count == 0) return Vector3.Zero;
        if (!(totalCurveLength > 0f)) return bezierCurves[0].GetStartPoint();
        float target = Math.Clamp(totalCurveLength * argNormalizedTime, 0f, totalCurveLength);
        float sum = 0f;
        foreach (var curve in bezierCurves)
        {
            float length = curve.GetLengthOfCurve();
            sum += length;
            if (sum >= target && length > 0f)
                return curve.GetPointAlongCurve((length - (sum - target)) / length);
        }
        // Rounding left the running sum just under the target: the path's end.
        return bezierCurves[^1].GetEndPoint();
    }
}
