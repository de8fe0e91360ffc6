/*
 * Evaluates a three-point Bezier curve whose points are fixed at construction, and leaves length
 * measurement to a shared polyline helper.
 */
using System.Numerics;

namespace Vantorel.UI;

public sealed class QuadraticBezierCurve : IBezierCurve
{
    private readonly Vector3 startPoint, controlPoint, endPoint;

    public QuadraticBezierCurve(Vector3 start, Vector3 control, Vector3 end) { startPoint = start; controlPoint = control; endPoint = end; }

    public Vector3 GetStartPoint() => startPoint;
    public Vector3 GetEndPoint() => endPoint;

    public Vector3 GetPointAlongCurve(float t)
    {
        float u = 1f - t;
        // The three weights sum to 1; t = 0.5 gives 0.25, 0.5 and 0.25.
        return u * u * startPoint + 2f * u * t * controlPoint + t * t * endPoint;
    }

    public float GetLengthOfCurve(int argNumSteps) => QRXBezierCurve.PolylineLength(this, argNumSteps);
}
