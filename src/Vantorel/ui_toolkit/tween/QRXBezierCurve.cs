using System.Numerics;

namespace Vantorel.UI;

/// <summary>A linear, quadratic or cubic Bezier curve in three dimensions, fixed once built.</summary>
public sealed class QRXBezierCurve
{
    /// <summary>The number of straight segments a curve is measured with.</summary>
    public const int LENGTH_CALCULATION_STEPS = 10;

    private readonly IBezierCurve bezierCurve;

    public QRXBezierCurve(Vector3 start, Vector3 end) => bezierCurve = new LinearBezierCurve(start, end);
    public QRXBezierCurve(Vector3 start, Vector3 control, Vector3 end) => bezierCurve = new QuadraticBezierCurve(start, control, end);
    public QRXBezierCurve(Vector3 start, Vector3 controlA, Vector3 controlB, Vector3 end) => bezierCurve = new CubicBezierCurve(start, controlA, controlB, end);

    /// <summary>The point at the time clamped to 0..1.</summary>
    public Vector3 this[float argNormalizedTime] => bezierCurve.GetPointAlongCurve(Math.Clamp(argNormalizedTime, 0f, 1f));

    /// <summary>The point at the unclamped time.</summary>
    public Vector3 GetPointAlongCurve(float argNormalizedTime) => bezierCurve.GetPointAlongCurve(argNormalizedTime);

    public Vector3 GetStartPoint() => bezierCurve.GetStartPoint();
    public Vector3 GetEndPoint() => bezierCurve.GetEndPoint();

    public float GetLengthOfCurve() => bezierCurve.GetLengthOfCurve(LENGTH_CALCULATION_STEPS);

    /// <summary>Sum of the distances between the points at (i − 1)/N and i/N, i = 1..N.</summary>
    internal static float PolylineLength(IBezierCurve curve, int steps)
    {
        if (steps <= 0) return 0f;
        float length = 0f;
        var previous = curve.GetPointAlongCurve(0f);
        for (int i = 1; i <= steps; i++)
        {
            var point = curve.GetPointAlongCurve(i / (float)steps);
            length += Vector3.Distance(previous, point);
            previous = point;
        }
        return length;
    }
}
