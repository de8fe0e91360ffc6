namespace Vantorel.UI;

/// <summary>
/// Two easings blended over a range of the factor; held by screen-transition parameters.
/// Nothing evaluates it yet; <see cref="Evaluate"/> is the blend we would use.
/// </summary>
public sealed class QRXBlendedTweenEasingCurve
{
    public TweenEasing firstCurveType = TweenEasing.Linear;
    public TweenEasing secondCurveType = TweenEasing.Linear;
    public System.Numerics.Vector2 blendRange = new(0.45f, 0.5f);

    /// <summary>The first easing below the range, the second above it, a linear cross-fade inside it.</summary>
    public float Evaluate(float argTweenFactor)
    {
        float a = QRXTweenerBase.EaseValue(firstCurveType, argTweenFactor);
        float b = QRXTweenerBase.EaseValue(secondCurveType, argTweenFactor);
        float lo = blendRange.X, hi = blendRange.Y;
        if (argTweenFactor <= lo) return a;
        if (argTweenFactor >= hi || hi <= lo) return b;
        float w = (argTweenFactor - lo) / (hi - lo);
        return a + (b - a) * w;
    }
}
