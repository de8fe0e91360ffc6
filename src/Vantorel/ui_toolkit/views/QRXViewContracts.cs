using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Services;

namespace Vantorel.UI;

/// <summary>
/// A view on the interface manager's stack: told at four fixed moments where it stands, asked about the back key, and
/// asked how it is animated in and out. Every view on the stack also implements <see cref="QRXIUpdatable"/>.
/// </summary>
public interface QRXIPresentableUIView
{
    void ViewWillBeShown();
    void ViewWasShown();
    void ViewWillBeDismissed();
    void ViewWasDismissed();

    /// <summary>True when the key press was consumed.</summary>
    bool HandleBackButtonPressed();

    /// <summary>The show and dismiss tweens; null for none.</summary>
    QRXPresentationParams? GetPresentationParams();

    /// <summary>What the tweens move; null for the view's own transform.</summary>
    Transform? GetPresentationTarget();
}

/// <summary>A view that darkens what lies below it.</summary>
public interface QRXIDimmableView : QRXIPresentableUIView
{
    /// <summary>Dim only on tablets.</summary>
    bool onlyDimTablet { get; }

    bool clickingDimmerDismissesView { get; }

    void ViewDismissedByClickingDimmer();

    /// <summary>Use the opaque safe-area dimmer instead of the shared dimmer.</summary>
    bool ShouldDoSafeAreaDim();
}

/// <summary>A view that, while covering, hides every view below it and the persistent bars.</summary>
public interface QRXIFullScreenCover
{
    bool IsCovering();
}

/// <summary>Marks the persistent bars (header, toolbar, play-field buttons) that live outside the stack.</summary>
public interface QRXIPersistentUI { }

/// <summary>Marks popups; other parts ask <c>IsShowingUI&lt;QRXIPopup&gt;()</c>.</summary>
public interface QRXIPopup : QRXIPresentableUIView { }

/// <summary>Sides of the canvas a view slides from or to.</summary>
[Flags]
public enum QRXAnchor
{
    Center = 1,
    Top = 2,
    Right = 4,
    Bottom = 8,
    Left = 16,
}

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

/// <summary>The show and dismiss tweens of a view (a configuration asset); a new one slides in from the bottom and out to it.</summary>
public class QRXPresentationParams
{
    private readonly QRXPresentationParameter _presentParameters;
    private readonly QRXPresentationParameter _dismissParameters;

    public QRXPresentationParams()
        : this(new QRXPresentationParameter(QRXPresentationParameter.DEFAULT_DURATION, TweenEasing.Linear, QRXPresentationParameter.DEFAULT_FROM_DIRECTION, QRXPresentationParameter.DEFAULT_TO_DIRECTION),
            new QRXPresentationParameter(QRXPresentationParameter.DEFAULT_DURATION, TweenEasing.Linear, QRXPresentationParameter.DEFAULT_TO_DIRECTION, QRXPresentationParameter.DEFAULT_FROM_DIRECTION))
    {
    }

    public QRXPresentationParams(QRXPresentationParameter argPresent, QRXPresentationParameter argDismiss)
    {
        _presentParameters = argPresent;
        _dismissParameters = argDismiss;
    }

    public QRXPresentationParameter presentParameters => _presentParameters;
    public QRXPresentationParameter dismissParameters => _dismissParameters;
}

/// <summary>What a message box shows: title, body, icon, up to two buttons and what cancelling does (texts follow a change of language).</summary>
public class QRXMessageBoxConfig
{
    public LocText headerText;
    public LocText bodyText;
    public string? iconResourceName;
    public Texture? iconTexture;
    public LocText button1Text;
    public Color button1Color;
    public Action? button1Action;
    public LocText button2Text;
    public Color button2Color;
    public Action? button2Action;
    public bool canBeCanceled = true;
    public Action? cancelAction;
    public Action? dismissAction;
    public Action? dismissCompleteAction;
}
