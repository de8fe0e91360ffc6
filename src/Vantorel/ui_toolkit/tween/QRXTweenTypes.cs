namespace Vantorel.UI;

/// <summary>What a tweener does when its factor leaves 0..1.</summary>
public enum PlayStyle
{
    Once = 0,
    Loop = 1,
    PingPong = 2,
    PingPongOnce = 3,
}

/// <summary>The shaping functions of a tweener's factor (the numbers are stored in configuration assets).</summary>
public enum TweenEasing
{
    Linear = 0,
    BackIn = 1,
    BackOut = 2,
    BackInOut = 3,
    CubeIn = 4,
    CubeOut = 5,
    CubeInOut = 6,
    ElasticIn = 7,
    ElasticOut = 8,
    ElasticInOut = 9,
    ExpoIn = 10,
    ExpoOut = 11,
    ExpoInOut = 12,
    QuadIn = 13,
    QuadOut = 14,
    QuadInOut = 15,
    SineIn = 16,
    SineOut = 17,
    SineInOut = 18,
    IOSEaseIn = 19,
    IOSEaseOut = 20,
    IOSEaseInOut = 21,
    QuarticIn = 22,
    QuarticOut = 23,
    QuarticInOut = 24,
    BounceIn = 25,
    BounceOut = 26,
    BounceInOut = 27,
}

public delegate void OnTweenCompletedCallback();

public delegate void OnTweenBeganCallback();

public delegate void OnTweenCleanupCallback(QRXTweenerBase tween);

/// <summary>Replaces the easing style of a tweener: raw factor in, shaped value out.</summary>
public delegate float DoCustomEaseDelType(float argTweenFactor);

/// <summary>A tweener that exposes the object it animates.</summary>
public interface QRXITargetTweener<TweenTargetType>
{
    TweenTargetType? target { get; }
}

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
