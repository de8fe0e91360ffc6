/*
 * Fades a UI graphic from one colour to another. Init stores the colours and timing through the
 * colour base and then the graphic; for each sample the base's PerformTween asks CanWrite,
 * interpolates and calls WriteColor. CleanupTweenForReuse releases the graphic.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>Tweens a UI graphic's colour (clamped).</summary>
public class QRXUIGraphicColorTweener : QRXColorTweener, QRXITargetTweener<Graphic>
{
    private static readonly QRXPool<QRXUIGraphicColorTweener> pool = CreateTweenerPool<QRXUIGraphicColorTweener>();

    protected Graphic? _target;

    public virtual Graphic? target => _target;

    public QRXUIGraphicColorTweener() { }

    public QRXUIGraphicColorTweener(Color argFrom, Color argTo, Graphic? argTarget, float argDuration, float argDelay = 0f,
        TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null, PlayStyle argStyle = PlayStyle.Once,
        AnimationCurve? argCurve = null)
        => Init(argFrom, argTo, argTarget, argDuration, argDelay, argEasing, argOnComplete, argStyle, argCurve);

    public void Init(Color argFrom, Color argTo, Graphic? argTarget, float argDuration, float argDelay = 0f,
        TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null, PlayStyle argStyle = PlayStyle.Once,
        AnimationCurve? argCurve = null)
    {
        // A float in third place selects the colour base's overload; this method expects a graphic
        // there.
        Init(argFrom, argTo, argDuration, argDelay, argEasing, argOnComplete, argStyle, argCurve);
        _target = argTarget;
    }

    /// <summary>
    /// Use this for a pooled graphic tweener: the inherited FetchPooled draws a plain colour
    /// tweener, which has no graphic to write to.
    /// </summary>
    public static QRXUIGraphicColorTweener GetPooledTween(Color argFrom, Color argTo, Graphic? argTarget, float argDuration,
        float argDelay = 0f, TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null,
        PlayStyle argStyle = PlayStyle.Once, AnimationCurve? argCurve = null)
    {
        var t = pool.Fetch();
        t.Init(argFrom, argTo, argTarget, argDuration, argDelay, argEasing, argOnComplete, argStyle, argCurve);
        return t;
    }

    /// <summary>
    /// The conversion to bool is false for a missing or destroyed graphic, which is why WriteColor
    /// can use the target directly.
    /// </summary>
    protected override bool CanWrite() => _target;
    protected override void WriteColor(Color argValue) => _target!.color = argValue;

    public override void CleanupTweenForReuse()
    {
        base.CleanupTweenForReuse();
        // Keeps an idle instance from holding the graphic alive; a sample after this point is
        // skipped by CanWrite.
        _target = null;
    }
}
