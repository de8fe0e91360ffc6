/*
 * Checks when the tween manager takes a tweener in, advances it and lets it go, using Probe, a
 * tweener that counts its samples and can run a hook in each. Start samples the starting pose at
 * once and puts the tweener on a waiting list; the next update takes it in without giving it time,
 * and later updates move it. Dropping is deferred too: a completed or removed tweener stays
 * managed until the following update, which also runs its cleanup callback.
 */
using Vantorel.UI;

namespace Vantorel.Tests.ui_toolkit;

/// <summary>Joining, dropping, removing and failure isolation in the tween manager.</summary>
public class TweenManagerTests : IDisposable
{
    private readonly TweenTestWorld world = new();
    public void Dispose() => world.Dispose();

    private sealed class Probe : QRXTweenerBase
    {
        public int Samples;
        public Action? OnSample;
        /// <summary>
        /// Linear easing and a single pass make tweenFactor the share of the duration that has
        /// passed: 0.2 s of a 1 s probe gives 0.2.
        /// </summary>
        public Probe(float duration, float delay = 0f) => Init(duration, delay, TweenEasing.Linear, null, PlayStyle.Once, null, NO_RUNTIME_LIMIT);
        public override void PerformTween(float argTweenFactor, bool isFinished) { Samples++; OnSample?.Invoke(); }
    }

    [Fact]
    public void StartedTweenerJoinsAtTheNextUpdate_AndACompletedOneIsDroppedAtTheFollowingOne()
    {
        var t = new Probe(0.2f);
        t.Start();
        Assert.True(world.Tweens.IsTweenerWaitingToStart(t));
        Assert.False(world.Tweens.IsManaged(t));
        // This frame is as long as the whole duration, but the joining update gives no time, so
        // completion takes the next frame.
        world.Frame(0.2f);
        Assert.True(world.Tweens.IsManaged(t));
        Assert.False(world.Tweens.IsTweenerWaitingToStart(t));
        world.Frame(0.3f);
        Assert.True(t.tweenCompleted);
        Assert.True(world.Tweens.IsManaged(t)); // never dropped while the list is walked
        world.Frame(0.2f);
        Assert.False(world.Tweens.IsManaged(t));
    }

    [Fact]
    public void TweenerStartedFromACallbackDuringTheWalk_JoinsAtTheNextUpdate()
    {
        var later = new Probe(1f);
        var first = new Probe(0f);
        // A duration of zero completes in the first update, so this handler calls Start while the
        // manager is walking its list. The new tweener has to wait, because adding it there would
        // change the list under the walk.
        first.onTweenCompleted += () => later.Start();
        first.Start();
        world.Frame(0.1f);
        Assert.True(first.tweenCompleted);
        Assert.False(world.Tweens.IsManaged(later));
        Assert.True(world.Tweens.IsTweenerWaitingToStart(later));
        world.Frame(0.1f);
        Assert.True(world.Tweens.IsManaged(later));
        Assert.False(world.Tweens.IsManaged(first));
    }

    [Fact]
    public void StartingTwiceBeforeTheNextUpdate_AddsOnce_AndSamplesTheStartPoseOnce()
    {
        var t = new Probe(1f);
        t.Start();
        t.Start();
        // The second Start finds the tweener already waiting and must not sample again.
        Assert.Equal(1, t.Samples);
        world.Frame(0.1f);
        Assert.Equal(1, world.Tweens.managedCount);
    }

    [Fact]
    public void RemovingAWaitingTweener_EndsItWithCallbacks_ButItNeverJoinsOrCleansUp()
    {
        int completed = 0, cleaned = 0;
        var t = new Probe(1f);
        t.onTweenCompleted += () => completed++;
        t.onTweenCleanup += _ => cleaned++;
        t.Start();
        t.Remove(true, true);
        // The first call completed the waiting tweener on the spot; this one finds it completed
        // and must not raise the callback again.
        t.Remove(true, true);
        Assert.True(t.tweenCompleted);
        Assert.Equal(1, completed);
        world.Frames(3, 0.1f);
        Assert.False(world.Tweens.IsManaged(t));
        // Cleanup runs when the manager drops a tweener from its list, and this one was never on
        // it.
        Assert.Equal(0, cleaned);
    }

    [Fact]
    public void RemovingAManagedTweener_DropsItAtTheNextUpdate_AndRunsItsCleanupThere()
    {
        int cleaned = 0;
        var t = new Probe(1f);
        t.onTweenCleanup += _ => cleaned++;
        t.Start();
        world.Frame(0.1f);
        t.Remove(false, false);
        // Remove only marks a managed tweener, even outside a walk. Whatever a cleanup handler
        // releases therefore stays in use until the next update.
        Assert.Equal(0, cleaned);
        world.Frame(0.1f);
        Assert.False(world.Tweens.IsManaged(t));
        Assert.Equal(1, cleaned);
    }

    [Fact]
    public void ResetCancelsAPendingDrop()
    {
        var t = new Probe(1f);
        t.Start();
        world.Frame(0.1f);
        t.Remove(false, false);
        // Reset takes back both the mark for dropping and the completed state, so the tweener
        // stays in the list without another Start.
        world.Tweens.ResetTweener(t);
        world.Frame(0.1f);
        Assert.True(world.Tweens.IsManaged(t));
        Assert.False(t.tweenCompleted);
    }

    [Fact]
    public void AnExceptionInOneTweener_IsLogged_AndTheOthersKeepRunning()
    {
        var before = new Probe(1f);
        var bad = new Probe(0.2f);
        var after = new Probe(1f);
        before.Start(); bad.Start(); after.Start();
        world.Frame(0.1f);
        // The hook is set after the joining frame, so the exception arises inside the manager's
        // walk and not in the sample that Start takes.
        bad.OnSample = () => throw new InvalidOperationException("boom");
        world.Frame(0.1f);
        world.Frame(0.1f);
        Assert.True(world.Logged("QRXTweenManager"));
        Assert.True(world.Logged("Exception during tween's DoUpdate function"));
        // Of the three frames the first only joins, and the other two add 0.1 s each. The probes
        // started before and after the failing one both reach 0.2, so neither lost an update.
        Assert.Equal(0.2f, before.tweenFactor, 5);
        Assert.Equal(0.2f, after.tweenFactor, 5);
        Assert.True(world.Tweens.IsManaged(after));
    }

    [Fact]
    public void NullTweenersAreRefusedWithAnError()
    {
        world.Tweens.StartTween(null);
        world.Tweens.RemoveTweener(null, true, true);
        world.Tweens.ResetTweener(null);
        Assert.False(world.Tweens.IsTweenerWaitingToStart(null));
        Assert.True(world.Logged("Attempting to add a null tweener"));
        Assert.True(world.Logged("Attempting to remove a null tweener"));
        Assert.True(world.Logged("Attempting to reset a null tweener"));
        Assert.True(world.Logged("Attempting to check if a null tweener has started"));
    }

    [Fact]
    public void BlockFlag_FollowsTheTweenersOfTheLastUpdate()
    {
        var holds = new Probe(0.3f);
        var free = new Probe(1f) { blockFrameRateLimiter = false };
        free.Start();
        world.Frame(0.1f);
        Assert.False(world.Tweens.AreBlockFrameRateTweenersActive());
        holds.Start();
        Assert.True(world.Tweens.AreBlockFrameRateTweenersActive()); // a start without delay sets it at once
        // The first frame takes holds in, the second brings it to 0.2 of 0.3 s and the third
        // completes it. The flag is worked out from the tweeners of that update, so it clears one
        // frame later.
        world.Frames(3, 0.2f);
        Assert.True(holds.tweenCompleted);
        Assert.True(world.Tweens.AreBlockFrameRateTweenersActive()); // completed ones still count in their last update
        world.Frame(0.1f);
        Assert.False(world.Tweens.AreBlockFrameRateTweenersActive());
    }

    [Fact]
    public void CallbacksRunOverASnapshot()
    {
        var t = new Probe(0f);
        var calls = new List<string>();
        OnTweenCompletedCallback late = () => calls.Add("late");
        OnTweenCompletedCallback second = () => calls.Add("second");
        // Both changes are made while the event is being raised and must not affect that round:
        // second is still called although it was just removed, and late is not.
        t.onTweenCompleted += () => { calls.Add("first"); t.onTweenCompleted += late; t.onTweenCompleted -= second; };
        t.onTweenCompleted += second;
        t.onTweenCompleted += null;
        t.Start();
        world.Frame(0.1f);
        Assert.Equal(new[] { "first", "second" }, calls);
    }

    [Fact]
    public void StartWithoutAManager_IsLoggedNotThrown()
    {
        // The newer host has no managers. Start has to look there, although the manager of the
        // world field still exists, and the error lands in the newer host's log.
        using var bare = new Vantorel.Engine.HeadlessHost();
        new Probe(1f).Start();
        Assert.True(bare.Logged("No tween manager"));
    }
}
