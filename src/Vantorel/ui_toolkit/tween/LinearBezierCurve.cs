/*
 * Moves between two points at constant speed, so its length is exact and needs no sampling.
 */
using System.Numerics;

namespace Vantorel.UI;

public sealed class LinearBezierCurve : IBezierCurve
{
    private readonly Vector3 startPoint, endPoint;

    public LinearBezierCurve(Vector3 start, Vector3 end) { startPoint = start; endPoint = end; }

    public Vector3 GetStartPoint() => startPoint;
    public Vector3 GetEndPoint() => endPoint;
    /// <summary>
    /// Weighting both ends, rather than adding a scaled difference, returns endPoint itself at t =
    /// 1.
    /// </summary>
    public Vector3 GetPointAlongCurve(float t) => (1f - t) * startPoint + t * endPoint;

    /// <summary>The straight distance; the step count is not used.</summary>
    public float GetLengthOfCurve(int argNumSteps) => Vector3.Distance(startPoint, endPoint);
}
