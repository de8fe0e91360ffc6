/*
 * Ties the colour tween to a material: Init stores it after the colours and timing, and CanWrite
 * stops samples once it is missing. Subclasses supply WriteColor, where the target can be used
 * without another check.
 */
using Vantorel.Engine;

namespace Vantorel.UI;

/// <summary>Base of the colour tweeners that write to a material.</summary>
public abstract class QRXMaterialTweenerBase : QRXColorTweener, QRXITargetTweener<Material>
{
    protected Material? _target;

    public virtual Material? target => _target;

    public void Init(Color argFrom, Color argTo, Material? argMaterial, float argDuration, float argDelay = 0f,
        TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null, PlayStyle argStyle = PlayStyle.Once,
        AnimationCurve? argCurve = null)
    {
        Init(argFrom, argTo, argDuration, argDelay, argEasing, argOnComplete, argStyle, argCurve);
        _target = argMaterial;
    }

    protected override bool CanWrite() => _target;
}
