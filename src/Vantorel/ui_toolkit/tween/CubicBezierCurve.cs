/*
 * Evaluates a cubic Bezier by its closed formula, while its length is an estimate from
 * QRXBezierCurve.PolylineLength, which samples this same curve.
 */
using System.Numerics;

namespace Vantorel.UI;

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
        // The four weights sum to 1; at t = 0.5 they are 1/8, 3/8, 3/8 and 1/8.
        return u * u * u * startPoint + 3f * u * u * t * controlPointOne + 3f * u * t * t * controlPointTwo + t * t * t * endPoint;
    }

    public float GetLengthOfCurve(int argNumSteps) => QRXBezierCurve.PolylineLength(this, argNumSteps);
}
