/*
 * Animates one chosen size of a layout element. Init passes the range, target and timing to
 * InitFloat and records which size to write. At each sample the base's PerformTween checks that
 * the target is alive, computes the clamped value and calls Write, which picks the matching
 * property.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>Which size of a layout element a <see cref="QRXLayoutElementTweener"/> writes.</summary>
public enum LayoutElementProperty
{
    /// <summary>
    /// Also the default value of the enum, so a tweener whose property was never set writes the
    /// minimum width.
    /// </summary>
    MinWidth = 0,
    MinHeight = 1,
    PreferredWidth = 2,
    PreferredHeight = 3,
}

/// <summary>Tweens one size of a layout element (clamped); an unknown property writes nothing.</summary>
public class QRXLayoutElementTweener : QRXTargetFloatTweenerBase<LayoutElement>, QRXITargetTweener<LayoutElement>
{
    private static readonly QRXPool<QRXLayoutElementTweener> pool = CreateTweenerPool<QRXLayoutElementTweener>();

    /// <summary>
    /// Read at each write, not fixed at the start: changing it mid-run sends later samples to
    /// another size and leaves the earlier one at its last value.
    /// </summary>
    public LayoutElementProperty propertyToTween;

    public void Init(float argFrom, float argTo, LayoutElement? argTarget, LayoutElementProperty argProperty, float argDuration,
        float argDelay = 0f, TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null,
        PlayStyle argStyle = PlayStyle.Once, AnimationCurve? argCurve = null)
    {
        InitFloat(argFrom, argTo, argTarget, argDuration, argDelay, argEasing, argOnComplete, argStyle, argCurve);
        propertyToTween = argProperty;
    }

    public static QRXLayoutElementTweener GetPooledTween(float argFrom, float argTo, LayoutElement? argTarget, LayoutElementProperty argProperty,
        float argDuration, float argDelay = 0f, TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null,
        PlayStyle argStyle = PlayStyle.Once, AnimationCurve? argCurve = null)
    {
        var t = pool.Fetch();
        // Sets the property anew along with the range and target, so nothing chosen for an earlier
        // run carries over.
        t.Init(argFrom, argTo, argTarget, argProperty, argDuration, argDelay, argEasing, argOnComplete, argStyle, argCurve);
        return t;
    }

    protected override void Write(LayoutElement argTarget, float argValue)
    {
        // From 100 to 200, a factor of 1.25 arrives here as 200, because the base clamps before
        // calling.
        switch (propertyToTween)
        {
            case LayoutElementProperty.MinWidth: argTarget.minWidth = argValue; break;
            case LayoutElementProperty.MinHeight: argTarget.minHeight = argValue; break;
            case LayoutElementProperty.PreferredWidth: argTarget.preferredWidth = argValue; break;
            case LayoutElementProperty.PreferredHeight: argTarget.preferredHeight = argValue; break;
        }
    }
}
