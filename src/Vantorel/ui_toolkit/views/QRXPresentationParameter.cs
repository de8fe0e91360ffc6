using Vantorel.Engine;

namespace Vantorel.UI;

/// <summary>How one show or dismiss tween runs: a slide between two anchors, or an animation clip.</summary>
public struct QRXPresentationParameter
{
    public enum EasingStyle
    {
        /// <summary>The easing alone.</summary>
        QRX = 0,
        /// <summary>The easing, then <see cref="tweenCurve"/>.</summary>
        EngineCurve = 1,
    }

    public enum AnimationType
    {
        Position = 0,
        AnimationClip = 1,
    }

    public const float DEFAULT_DURATION = 0.2f;
    public const QRXAnchor DEFAULT_FROM_DIRECTION = QRXAnchor.Bottom;
    public const QRXAnchor DEFAULT_TO_DIRECTION = QRXAnchor.Center;

    public EasingStyle easingStyle;
    public AnimationCurve? tweenCurve;
    public TweenEasing tweenEasing;
    public AnimationType animationType;
    /// <summary>Seconds; slides only (a clip takes its own length).</summary>
    public float tweenDuration;
    public QRXAnchor fromDirection;
    public QRXAnchor toDirection;
    public AnimationClip? animClip;

    public QRXPresentationParameter(EasingStyle argEasingStyle, AnimationCurve? argCurve, TweenEasing argEasing, AnimationType argAnimationType,
        float argDuration, QRXAnchor argFrom, QRXAnchor argTo, AnimationClip? argClip)
    {
        easingStyle = argEasingStyle;
        tweenCurve = argCurve;
        tweenEasing = argEasing;
        animationType = argAnimationType;
        tweenDuration = argDuration;
        fromDirection = argFrom;
        toDirection = argTo;
        animClip = argClip;
    }

    public QRXPresentationParameter(float argDuration, TweenEasing argEasing, QRXAnchor argFrom, QRXAnchor argTo)
        : this(EasingStyle.QRX, null, argEasing, AnimationType.Position, argDuration, argFrom, argTo, null) { }
}
