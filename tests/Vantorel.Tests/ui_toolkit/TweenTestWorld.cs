using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.UI;

namespace Vantorel.Tests.ui_toolkit;

/// <summary>A fresh world with the tween and timer managers, driven frame by frame with chosen game times.</summary>
public sealed class TweenTestWorld : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly QRXTweenManager Tweens;
    public readonly QRXTimerManager Timers;

    public TweenTestWorld()
    {
        var managers = new GameObject("managers");
        Timers = managers.AddComponent<QRXTimerManager>();
        Tweens = managers.AddComponent<QRXTweenManager>();
    }

    /// <summary>One application frame: the timer manager first, then the tween manager, as the application manager orders them.</summary>
    public void Frame(float gameSeconds)
    {
        var vals = new QRXTimeVals(gameSeconds, gameSeconds);
        Timers.DoUpdate(vals);
        Tweens.DoUpdate(vals);
    }

    public void Frames(int count, float gameSeconds)
    {
        for (int i = 0; i < count; i++) Frame(gameSeconds);
    }

    /// <summary>Starts a tweener and runs 0.05 s frames until it completes; gives the largest value the probe saw.</summary>
    public float RunAndTrackMax(QRXTweenerBase tweener, Func<float> probe)
    {
        float max = float.MinValue;
        tweener.Start();
        for (int i = 0; i < 100 && !tweener.tweenCompleted; i++)
        {
            Frame(0.05f);
            max = MathF.Max(max, probe());
        }
        Assert.True(tweener.tweenCompleted);
        return max;
    }

    public bool Logged(string fragment) => Host.Logged(fragment);

    public void Dispose() => Host.Dispose();
}
