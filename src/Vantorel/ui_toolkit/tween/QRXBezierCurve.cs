using System.Numerics;

namespace Vantorel.UI;

/// <summary>One Bezier curve of some degree.</summary>
public interface IBezierCurve
{
    Vector3 GetStartPoint();
    Vector3 GetEndPoint();
    /// <summary>The point at a time; times outside 0..1 extrapolate the polynomial.</summary>
    Vector3 GetPointAlongCurve(float argNormalizedTime);
    float GetLengthOfCurve(int argNumSteps);
}

public sealed class LinearBezierCurve : IBezierCurve
{
    private readonly Vector3 startPoint, endPoint;

    public LinearBezierCurve(Vector3 start, Vector3 end) { startPoint = start; endPoint = end; }

    public Vector3 GetStartPoint() => startPoint;
    public Vector3 GetEndPoint() => endPoint;
    public Vector3 GetPointAlongCurve(float t) => (1f - t) * startPoint + t * endPoint;

    /// <summary>The straight distance; the step count is not used.</summary>
    public float GetLengthOfCurve(int argNumSteps) => Vector3.Distance(startPoint, endPoint);
}

public sealed class QuadraticBezierCurve : IBezierCurve
{
    private readonly Vector3 startPoint, controlPoint, endPoint;

    public QuadraticBezierCurve(Vector3 start, Vector3 control, Vector3 end) { startPoint = start; controlPoint = control; endPoint = end; }

    public Vector3 GetStartPoint() => startPoint;
    public Vector3 GetEndPoint() => endPoint;

    public Vector3 GetPointAlongCurve(float t)
    {
        float u = 1f - t;
        return u * u * startPoint + 2f * u * t * controlPoint + t * t * endPoint;
    }

    public float GetLengthOfCurve(int argNumSteps) => QRXBezierCurve.PolylineLength(this, argNumSteps);
}

public sealed class CubicBezierCurve : IBezierCurve
{
    private readonly Vector3 startPoint, controlPointOne, controlPointTwo, endPoint;

    public CubicBezierCurve(Vector3 start, Vector3 controlA, Vector3 controlB, Vector3 end)
    {
        startPoint = start;
        controlPointOne = controlA;
        controlPointTwo = controlB;
        endPoint = end;
    }

    public Vector3 GetStartPoint() => startPoint;
    public Vector3 GetEndPoint() => endPoint;

    public Vector3 GetPointAlongCurve(float t)
    {
        float u = 1f - t;
        return u * u * u * startPoint + 3f * u * u * t * controlPointOne + 3f * u * t * t * controlPointTwo + t * t * t * endPoint;
    }

    public float GetLengthOfCurve(int argNumSteps) => QRXBezierCurve.PolylineLength(this, argNumSteps);
}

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
