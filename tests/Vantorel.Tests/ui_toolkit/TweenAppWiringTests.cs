using System.Numerics;
using Vantorel.Engine;
using Vantorel.Tests.Core;
using Vantorel.UI;

namespace Vantorel.Tests.ui_toolkit;

/// <summary>Tweeners and timers on the application's own frames: driven by the application manager on capped game time.</summary>
public sealed class TweenAppWiringTests : CoreTestBase
{
    private readonly string folder = Directory.CreateTempSubdirectory("vantorel-tweens-").FullName;

    public TweenAppWiringTests()
    {
        host.Runtime.Application.PersistentDataPath = folder;
        VantorelGame.Install(host.Runtime);
        host.LoadScene(VantorelGame.BootScene);
        host.StepFrames(3);
    }

    public override void Dispose()
    {
        base.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void LongFramesAdvanceTweenersAndTimersByAtMostAFifthOfASecond()
    {
        var target = new GameObject("mover").transform;
        var tween = new QRXPositionTweener(Vector3.Zero, new Vector3(10f, 0f, 0f), target, false, 1f);
        int timerDone = 0;
        QRXTimerManager.instance!.StartCountdownTimer(0.7f, _ => timerDone++);
        tween.Start();
        host.StepFrames(3, 0.5); // joins (no time), then two frames of 0.2 s of game time
        Assert.Equal(4f, target.LocalPosition.X, 3);
        Assert.Equal(0, timerDone); // 1.5 s of real time, but only 0.6 s of game time over its three ticks
        host.StepFrames(4, 0.5);
        Assert.True(tween.tweenCompleted);
        Assert.Equal(10f, target.LocalPosition.X);
        Assert.Equal(1, timerDone);
    }
}
