/*
 * Animates a RectTransform's anchoredPosition by widening 2D endpoints to Vector3 and reusing the
 * inherited transform tweening. Init stores the target twice, in the base and in a typed field,
 * and WriteValue narrows each computed value back to 2D. Instances come from a constructor or the
 * static pool, and either way the caller still has to call Start.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>Moves a rect transform's anchored position (x and y; z stays 0, the world-space flag is always off).</summary>
public class QRXAnchoredPositionTweener : QRXTransformTweenerBase
{
    private static readonly QRXPool<QRXAnchoredPositionTweener> pool = CreateTweenerPool<QRXAnchoredPositionTweener>();

    /// <summary>
    /// Typed copy of the target, which WriteValue uses to reach anchoredPosition.
    /// </summary>
    public RectTransform? rectTransform;

    public QRXAnchoredPositionTweener() { }

    public QRXAnchoredPositionTweener(Vector2 argFrom, Vector2 argTo, RectTransform? argTarget, float argDuration, float argDelay = 0f,
        TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null, PlayStyle argStyle = PlayStyle.Once,
        AnimationCurve? argCurve = null)
        => Init(argFrom, argTo, argTarget, argDuration, argDelay, argEasing, argOnComplete, argStyle, argCurve);

    public void Init(Vector2 argFrom, Vector2 argTo, RectTransform? argTarget, float argDuration, float argDelay = 0f,
        TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null, PlayStyle argStyle = PlayStyle.Once,
        AnimationCurve? argCurve = null)
    {
        Init(new Vector3(argFrom, 0f), new Vector3(argTo, 0f), argTarget, false, argDuration, argDelay, argEasing, argOnComplete, argStyle, argCurve);
        rectTransform = argTarget;
    }

    public static QRXAnchoredPositionTweener GetPooledTween(Vector2 argFrom, Vector2 argTo, RectTransform? argTarget, float argDuration,
        float argDelay = 0f, TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null,
        PlayStyle argStyle = PlayStyle.Once, AnimationCurve? argCurve = null)
    {
        var t = pool.Fetch();
        t.Init(argFrom, argTo, argTarget, argDuration, argDelay, argEasing, argOnComplete, argStyle, argCurve);
        return t;
    }

    protected override void WriteValue(Vector3 argValue)
    {
        // When the reference tests false only the write is skipped; time still advances and
        // completion callbacks still run.
        if (rectTransform) rectTransform!.anchoredPosition = new Vector2(argValue.X, argValue.Y);
    }

    public override void CleanupTweenForReuse()
    {
        // The base goes first because it runs the clean-up callbacks, which receive this tweener
        // and can still read rectTransform.
        base.CleanupTweenForReuse();
        rectTransform = null;
    }
}
