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
