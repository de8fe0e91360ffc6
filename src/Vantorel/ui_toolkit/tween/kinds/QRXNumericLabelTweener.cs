using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>The text a numeric label shows for a value.</summary>
public delegate string ValueFormatter(float value);

/// <summary>Counts a label's number between two values (clamped), showing each through its formatter.</summary>
public class QRXNumericLabelTweener : QRXTargetFloatTweenerBase<Text>
{
    private static readonly QRXPool<QRXNumericLabelTweener> pool = CreateTweenerPool<QRXNumericLabelTweener>();

    public ValueFormatter? valueFormatter;

    public void Init(float argFrom, float argTo, Text? argLabel, ValueFormatter? argFormatter, float argDuration, float argDelay = 0f,
        TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null, PlayStyle argStyle = PlayStyle.Once,
        AnimationCurve? argCurve = null)
    {
        InitFloat(argFrom, argTo, argLabel, argDuration, argDelay, argEasing, argOnComplete, argStyle, argCurve);
        valueFormatter = argFormatter;
    }

    public static QRXNumericLabelTweener GetPooledTween(float argFrom, float argTo, Text? argLabel, ValueFormatter? argFormatter,
        float argDuration, float argDelay = 0f, TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null,
        PlayStyle argStyle = PlayStyle.Once, AnimationCurve? argCurve = null)
    {
        var t = pool.Fetch();
        t.Init(argFrom, argTo, argLabel, argFormatter, argDuration, argDelay, argEasing, argOnComplete, argStyle, argCurve);
        return t;
    }

    /// <summary>Without a formatter the label is left alone (callers always give one).</summary>
    protected override void Write(Text argTarget, float argValue)
    {
        if (valueFormatter is not null) argTarget.text = valueFormatter(argValue);
    }
}
