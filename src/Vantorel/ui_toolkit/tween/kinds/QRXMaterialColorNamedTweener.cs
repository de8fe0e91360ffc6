/*
 * Animates one colour property of a material, chosen by name. Init passes the colours, material
 * and timing to the material base and then stores the name; each sample goes through the inherited
 * PerformTween, which calls WriteColor only while the material exists.
 */
using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.UI;

/// <summary>Tweens a named colour property of a material (the image flasher uses "_ColorAdd").</summary>
public class QRXMaterialColorNamedTweener : QRXMaterialTweenerBase
{
    /// <summary>
    /// FetchPooled draws from this pool and hides the colour tweener's method of that name, so
    /// callers get this kind.
    /// </summary>
    private static readonly QRXPool<QRXMaterialColorNamedTweener> pool = CreateTweenerPool<QRXMaterialColorNamedTweener>();

    /// <summary>
    /// Only the Init that takes a name sets this; the inherited overloads leave it as it was.
    /// </summary>
    public string colorName = Material.ColorProperty;

    public QRXMaterialColorNamedTweener() { }

    public QRXMaterialColorNamedTweener(Color argFrom, Color argTo, Material? argMaterial, string argColorName, float argDuration,
        float argDelay = 0f, TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null,
        PlayStyle argStyle = PlayStyle.Once, AnimationCurve? argCurve = null)
        => Init(argFrom, argTo, argMaterial, argColorName, argDuration, argDelay, argEasing, argOnComplete, argStyle, argCurve);

    /// <summary>A fresh pool-fetched tweener (the kind has no GetPooledTween; initialise it with <c>Init</c>).</summary>
    public static new QRXMaterialColorNamedTweener FetchPooled() => pool.Fetch();

    public void Init(Color argFrom, Color argTo, Material? argMaterial, string argColorName, float argDuration, float argDelay = 0f,
        TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null, PlayStyle argStyle = PlayStyle.Once,
        AnimationCurve? argCurve = null)
    {
        // The float in fourth place selects the material base's overload, not this method.
        Init(argFrom, argTo, argMaterial, argDuration, argDelay, argEasing, argOnComplete, argStyle, argCurve);
        colorName = argColorName;
    }

    protected override void WriteColor(Color argValue) => _target!.SetColor(colorName, argValue);
}
