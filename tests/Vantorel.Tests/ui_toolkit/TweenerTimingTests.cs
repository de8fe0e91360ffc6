/*
 * Checks tween timing by letting a recording tweener run under a manager that is driven one frame
 * at a time. Most tests build a Probe, start it, advance the world by chosen frame lengths, then
 * read the recorded samples or the tweener's own state. The arithmetic rests on the first update
 * adding no time to the tween or its delay, so n frames of 0.2 s play (n - 1) × 0.2 s. Where
 * easing, curves or end poses matter rather than elapsed time, samples and endings are requested
 * directly.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.UI;

namespace Vantorel.Tests.ui_toolkit;

/// <summary>Timing of one tweener through the manager: first update, delay, play styles, ending, reset and speed.</summary>
public class TweenerTimingTests : IDisposable
{
    private readonly TweenTestWorld world = new();
    public void Dispose() => world.Dispose();

    /// <summary>
    /// Has no target: PerformTween only stores each factor with its finished flag, so a test can
    /// compare the exact sequence of samples. With linear easing and a duration of one second, the
    /// factor equals the seconds played.
    /// </summary>
    private sealed class Probe : QRXTweenerBase
    {
        public readonly List<(float value, bool finished)> Samples = new();
        public Probe(float duration, float delay = 0f, PlayStyle style = PlayStyle.Once, TweenEasing easing = TweenEasing.Linear, float runtimeLimit = NO_RUNTIME_LIMIT)
            => Init(duration, delay, easing, null, style, null, runtimeLimit);
        public override void PerformTween(float argTweenFactor, bool isFinished) => Samples.Add((argTweenFactor, isFinished));
        /// <summary>
        /// Throws while Samples is empty, so a test with a delay has to check for emptiness before
        /// reading it.
        /// </summary>
        public float Last => Samples[^1].value;
    }

    [Fact]
    public void StartShowsTheStartPose_AndTheFirstUpdateNeverAdvances()
    {
        var t = new Probe(1f);
        t.Start();
        Assert.Equal(new[] { (0f, false) }, t.Samples);
        Assert.True(t.tweenRunning);
        // This update marks the tween as started but leaves the factor at 0, however long the
        // frame was; the next one moves it by the full 0.2.
        world.Frame(0.2f);
        Assert.True(t.tweenStarted);
        Assert.Equal(0f, t.tweenFactor);
        world.Frame(0.2f);
        Assert.Equal(0.2f, t.tweenFactor, 5);
    }

    /// <summary>
    /// The first update adds nothing, so the delay sees 0.2, 0.4 and then 0.6 s at the fourth. The
    /// 0.1 s beyond the delay is played at once instead of being lost, which gives the factor 0.1.
    /// The began event waits for the delay too.
    /// </summary>
    [Fact]
    public void HalfSecondDelayWithFifthSecondFrames_StartsMovingOnTheFourthUpdate()
    {
        int began = 0;
        var t = new Probe(1f, delay: 0.5f);
        t.onTweenBegan += () => began++;
        t.Start();
        Assert.Empty(t.Samples); // a delayed tweener leaves its target alone
        world.Frames(3, 0.2f);
        Assert.Empty(t.Samples);
        Assert.Equal(0, began);
        world.Frame(0.2f);
        Assert.Single(t.Samples);
        Assert.Equal(0.1f, t.Last, 5);
        Assert.Equal(1, began);
    }

    [Fact]
    public void ZeroDurationTweener_ShowsEndAtFirstUpdate_CompletesThere_AndIsDroppedAtTheNext()
    {
        int completed = 0;
        var t = new Probe(0f);
        t.onTweenCompleted += () => completed++;
        t.Start();
        world.Frame(0.016f);
        Assert.Equal((1f, true), t.Samples[^1]);
        Assert.True(t.tweenCompleted);
        Assert.Equal(1, completed);
        // Completion does not take the tweener out of the manager in the same update; removal
        // happens during the following one.
        Assert.True(world.Tweens.IsManaged(t));
        world.Frame(0.016f);
        Assert.False(world.Tweens.IsManaged(t));
    }

    [Fact]
    public void ZeroDurationTweenerWithDelay_CompletesAtItsEndPoseWhenTheDelayRunsOut()
    {
        var t = new Probe(0f, delay: 0.3f);
        t.Start();
        world.Frames(2, 0.2f);
        Assert.False(t.tweenCompleted);
        world.Frame(0.2f);
        Assert.True(t.tweenCompleted);
        Assert.Equal((1f, true), t.Samples[^1]);
        // A duration of zero must not reach a plain division, since 0 / 0 would leave NaN in the
        // factor.
        Assert.False(float.IsNaN(t.tweenFactor));
    }

    [Fact]
    public void PingPongOnce_RunsThereAndBack_AndEndsAtItsStartPose()
    {
        var t = new Probe(1f, style: PlayStyle.PingPongOnce);
        t.Start();
        world.Frame(0.1f);            // first update: no time
        world.Frames(5, 0.2f);        // 1.0 s: at the far end
        Assert.Equal(1f, t.Last, 4);
        world.Frames(2, 0.2f);
        Assert.Equal(0.6f, t.Last, 4);  // on the way back
        Assert.False(t.tweenCompleted);
        // Four more frames bring the total to 2.2 s, past the 2 s of both legs; the last sample is
        // exactly 0, not an overshoot.
        world.Frames(4, 0.2f);
        Assert.True(t.tweenCompleted);
        Assert.Equal((0f, true), t.Samples[^1]);
    }

    /// <summary>
    /// The tween is cut at 0.4 s, so the final sample can only come from the ending itself. Styles
    /// that come back finish at factor 0, the others at 1.
    /// </summary>
    [Theory]
    [InlineData(PlayStyle.PingPong, 0f)]
    [InlineData(PlayStyle.PingPongOnce, 0f)]
    [InlineData(PlayStyle.Once, 1f)]
    [InlineData(PlayStyle.Loop, 1f)]
    public void EndingAtTheEndValue_ShowsTheStylesEndPose(PlayStyle style, float endFactor)
    {
        var t = new Probe(1f, style: style, easing: TweenEasing.QuadIn);
        t.Start();
        world.Frames(3, 0.2f);
        t.EndTween(true, false);
        Assert.Equal((endFactor, true), t.Samples[^1]);
    }

    /// <summary>
    /// The limit is looked at when a pass ends, not in the middle of one. The wraps near 1 s and 2
    /// s are under 2.5 and continue; the one near 3 s is over it, so the tween stops at 1 instead
    /// of jumping back to 0.
    /// </summary>
    [Fact]
    public void LoopWithRuntimeLimit_EndsOnItsThirdWrapAtItsEndPose()
    {
        int wraps = 0;
        float previous = 0f;
        var t = new Probe(1f, style: PlayStyle.Loop, runtimeLimit: 2.5f);
        t.Start();
        // The cap of 40 frames keeps a loop that fails to end from hanging the test run.
        for (int frame = 0; frame < 40 && !t.tweenCompleted; frame++)
        {
            world.Frame(0.2f);
            if (!t.tweenCompleted && t.tweenFactor < previous) wraps++;
            previous = t.tweenFactor;
        }
        Assert.True(t.tweenCompleted);
        Assert.Equal(2, wraps); // the third wrap ends it instead of wrapping
        Assert.Equal((1f, true), t.Samples[^1]);
        Assert.True(t.runtimeElapsed >= 2.5f);
    }

    [Fact]
    public void PingPongRunsUntilRemoved()
    {
        var t = new Probe(0.5f, style: PlayStyle.PingPong);
        t.Start();
        world.Frames(50, 0.2f);
        Assert.False(t.tweenCompleted);
        Assert.InRange(t.tweenFactor, 0f, 1f);
        t.Remove(true, true);
        Assert.True(t.tweenCompleted);
        Assert.Equal((0f, true), t.Samples[^1]);
    }

    /// <summary>
    /// The first frame of 0.1 s counts towards the runtime although it does not move the factor.
    /// With speed 2 the next 0.2 s adds 0.4 to both, giving a runtime of 0.5; with speed 0 both
    /// stand still.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.4f)]
    [InlineData(0f, 0f)]
    public void SpeedMultiplierScalesTimeAndRuntime(float speed, float expectedFactor)
    {
        var t = new Probe(1f);
        t.Start();
        world.Frame(0.1f);
        t.SetSpeedMultiplier(speed);
        world.Frame(0.2f);
        Assert.Equal(expectedFactor, t.tweenFactor, 5);
        Assert.Equal(0.1f + 0.2f * speed, t.runtimeElapsed, 5);
    }

    [Fact]
    public void DurationChangedWhileRunning_TakesEffectAtOnce()
    {
        var t = new Probe(1f);
        t.Start();
        world.Frames(2, 0.2f);
        t.duration = 0.5f;
        world.Frame(0.2f);
        // The 0.2 already reached is kept and only the new frame uses the new duration: 0.2 / 0.5
        // = 0.4. Recomputing from total time would give 0.8 instead.
        Assert.Equal(0.2f + 0.4f, t.tweenFactor, 5);
    }

    [Fact]
    public void ResetGoesBackToTheStart_AndTheTweenerRunsAgain()
    {
        int completed = 0;
        var t = new Probe(0.4f);
        t.onTweenCompleted += () => completed++;
        t.Start();
        world.Frames(5, 0.2f);
        Assert.Equal(1, completed);
        world.Frame(0.2f); // dropped
        t.Reset();
        Assert.Equal((0f, false), t.Samples[^1]);
        Assert.False(t.tweenCompleted);
        // Reset alone does not run the tween again; it needs a new Start. The completion handler
        // survives the reset, so the count reaches 2.
        t.Start();
        world.Frames(5, 0.2f);
        Assert.Equal(2, completed);
    }

    [Fact]
    public void CustomEaseReplacesTheEasing_AndTheCurveIsAppliedAfterIt()
    {
        var t = new Probe(1f, easing: TweenEasing.QuadIn);
        t.customEaseMethod = f => f * 0.5f;
        t.animationCurve = AnimationCurve.Linear(0f, 10f, 1f, 20f);
        t.SampleTween(1f, false);
        // The custom ease turns 1 into 0.5, and the curve from 10 to 20 turns 0.5 into 15. The
        // opposite order would give 10. The curve's output is passed on without being limited to
        // 0..1.
        Assert.Equal(15f, t.Last, 4);
    }

    [Fact]
    public void InitKeepsTheOldCurveWhenGivenAnEmptyOne()
    {
        var t = new Probe(1f);
        var curve = AnimationCurve.Linear(0f, 0f, 1f, 2f);
        t.Init(1f, 0f, TweenEasing.Linear, null, PlayStyle.Once, curve, QRXTweenerBase.NO_RUNTIME_LIMIT);
        t.Init(1f, 0f, TweenEasing.Linear, null, PlayStyle.Once, new AnimationCurve(), QRXTweenerBase.NO_RUNTIME_LIMIT);
        Assert.Same(curve, t.animationCurve);
    }

    [Theory]
    [InlineData(TweenEasing.ExpoOut, PlayStyle.Once, 1f)]
    [InlineData(TweenEasing.ExpoInOut, PlayStyle.Once, 1f)]
    [InlineData(TweenEasing.ExpoIn, PlayStyle.PingPongOnce, 0f)]
    public void ExpoTweenersEndExactlyAtTheirEndPose(TweenEasing easing, PlayStyle style, float expected)
    {
        var target = new GameObject("t").transform;
        var t = new QRXPositionTweener(Vector3.Zero, new Vector3(100f, 0f, 0f), target, false, 1f, 0f, easing, null, style);
        t.Start();
        world.Frames(3, 0.2f);
        t.EndTween(true, false);
        // Compared without a tolerance: ending on the raw formula would leave the object at about
        // 99.9 instead of 100.
        Assert.Equal(100f * expected, target.LocalPosition.X);
        // Mid-way samples still follow the formula, which stops 2^-10 short of its end.
        Assert.Equal(1f - 1f / 1024f, QRXTweenerBase.ExpoOut(1f), 6);
    }
}
