/*
 * Checks what the concrete tweeners write to their targets or pass to their callbacks, how they
 * are pooled and how they are looked up by target; a second class does the same for animation
 * clips and audio volume. A tweener is moved by frames through a TweenTestWorld after Start, by
 * SampleTween at a chosen point, or by EndTween, and the last two need no update of the manager.
 * Easings that leave the range from 0 to 1 tell the kinds that follow them from the kinds that
 * clamp. In the tests run by frames, the joining frame adds no time.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.UI;

namespace Vantorel.Tests.ui_toolkit;

/// <summary>What each kind writes to its target, clamped or free, and how it treats a missing target.</summary>
public class TweenerKindTests : IDisposable
{
    private readonly TweenTestWorld world = new();
    public void Dispose() => world.Dispose();

    private static Transform NewTransform() => new GameObject("target").transform;

    [Fact]
    public void BackOutPositionOvershoots_WhileAClampedKindStopsAtItsEnd()
    {
        var target = NewTransform();
        var position = new QRXPositionTweener(Vector3.Zero, Vector3.UnitX, target, false, 1f, 0f, TweenEasing.BackOut);
        float maxX = world.RunAndTrackMax(position, () => target.LocalPosition.X);
        // BackOut runs past 1 before it settles, so x has to exceed its end on the way, yet the
        // last sample lands on 1.
        Assert.True(maxX > 1.05f, $"max x {maxX}");
        Assert.Equal(1f, target.LocalPosition.X, 5);

        var colour = QRXColorTweener.FetchPooled();
        colour.Init(Color.Clear, Color.White, 1f, 0f, TweenEasing.BackOut);
        float maxAlpha = world.RunAndTrackMax(colour, () => colour.value.A);
        // With the same easing the alpha peaks at exactly 1, because the colour kind clamps the
        // eased factor.
        Assert.Equal(1f, maxAlpha);
    }

    [Fact]
    public void PositionWritesWorldOrLocal()
    {
        var parent = NewTransform();
        parent.LocalPosition = new Vector3(10f, 0f, 0f);
        var child = NewTransform();
        child.SetParent(parent, false);
        var world_ = new QRXPositionTweener(Vector3.Zero, new Vector3(4f, 0f, 0f), child, true, 1f);
        world_.Start();
        world_.EndTween(true, false);
        // The parent stands at x = 10, so a world position of 4 means a local one of -6. Writing
        // the value as local would put the child at 14.
        Assert.Equal(4f, child.Position.X, 4);
        var local = new QRXPositionTweener(Vector3.Zero, new Vector3(4f, 0f, 0f), child, false, 1f);
        // This tweener was never started: EndTween writes the end value by itself.
        local.EndTween(true, false);
        Assert.Equal(4f, child.LocalPosition.X, 4);
    }

    [Fact]
    public void RotationFromZeroTo360_TurnsOnceAroundZ()
    {
        var target = NewTransform();
        var t = new QRXRotationTweener(Vector3.Zero, new Vector3(0f, 0f, 360f), target, false, 1f);
        t.SampleTween(0.5f, false);
        // The angles are interpolated as numbers, so halfway is 180. Blending the two rotations
        // would not turn at all, since 0 and 360 degrees are the same orientation. The absolute
        // value accepts -180 as well.
        Assert.Equal(180f, MathF.Abs(target.LocalEulerAngles.Z), 2);
        t.SampleTween(0.25f, false);
        Assert.Equal(90f, target.LocalEulerAngles.Z, 2);
        t.SampleTween(1f, false);
        // A quaternion and its negative describe the same rotation, and a full turn may end on
        // either, so a dot product near 1 or near -1 passes.
        Assert.True(Quaternion.Dot(Quaternion.Identity, target.LocalRotation) is > 0.9999f or < -0.9999f);
    }

    [Fact]
    public void ScaleIgnoresTheWorldSpaceFlag()
    {
        var parent = NewTransform();
        parent.LocalScale = new Vector3(2f, 2f, 2f);
        var child = NewTransform();
        child.SetParent(parent, false);
        var t = new QRXScaleTweener(Vector3.One, new Vector3(3f, 3f, 3f), child, true, 1f);
        t.EndTween(true, false);
        // If the world-space flag were followed, the parent's scale of 2 would call for a local
        // scale of 1.5.
        Assert.Equal(new Vector3(3f, 3f, 3f), child.LocalScale);
    }

    [Fact]
    public void BezierWithElasticEasing_StaysBetweenTheCurvesEnds()
    {
        var target = NewTransform();
        var t = new QRXBezierCurvePositionTweener(Vector3.Zero, new Vector3(1f, 2f, 0f), new Vector3(2f, 0f, 0f), target, false, 1f, 0f, TweenEasing.ElasticOut);
        Assert.Equal(Vector3.Zero, t.from);
        Assert.Equal(new Vector3(2f, 0f, 0f), t.to);
        float maxX = world.RunAndTrackMax(t, () => target.LocalPosition.X);
        // ElasticOut swings beyond 1. On a quadratic curve with x values 0, 1 and 2, x is twice
        // the factor, so an unclamped 1.1 would give 2.2.
        Assert.True(maxX <= 2f);
        Assert.Equal(new Vector3(2f, 0f, 0f), target.LocalPosition);
    }

    [Fact]
    public void DestroyedTargetSkipsTheSample_AndTheTweenerStillCompletes()
    {
        var target = NewTransform();
        var t = new QRXPositionTweener(Vector3.Zero, Vector3.One, target, false, 0.2f);
        t.Start();
        world.Frame(0.1f);
        // The target goes away in mid-run. Samples are skipped from here on but time still counts,
        // so code waiting for the completion is not left hanging.
        EngineObject.DestroyImmediate(target.gameObject);
        world.Frames(5, 0.1f);
        Assert.True(t.tweenCompleted);
    }

    [Fact]
    public void Vector3AndFloatValueTweenersCallBackUnclamped()
    {
        var seen = new List<Vector3>();
        var v = QRXVector3Tweener.GetPooledTween(Vector3.Zero, new Vector3(2f, 4f, 6f), seen.Add, 1f);
        v.SampleTween(0.5f, false);
        Assert.Equal(new Vector3(1f, 2f, 3f), seen[^1]);
        Assert.Equal(new Vector3(1f, 2f, 3f), v.value);

        float last = 0f;
        var f = new QRXFloatValueTweener(10f, 20f, x => last = x, 1f, 0f, TweenEasing.BackOut);
        f.SampleTween(0.5f, false);
        // The end value is 20, so this holds only if BackOut is already past 1 at half time and
        // the tweener passes that on unclamped.
        Assert.True(last > 20f);
    }

    [Fact]
    public void WaitTweener_CompletesWhenItsDelayRunsOut_OrAtItsFirstUpdateWithoutOne()
    {
        int done = 0;
        var wait = new QRXGenericTweener(0.5f, () => done++);
        Assert.True(wait.blockFrameRateLimiter);
        wait.Start();
        world.Frames(3, 0.2f);
        // One joining frame and two of 0.2 s make 0.4 s, short of the delay of 0.5; the fourth
        // frame crosses it.
        Assert.Equal(0, done);
        world.Frame(0.2f);
        Assert.Equal(1, done);

        var now = new QRXGenericTweener(0f, () => done++);
        now.Start();
        // Without a delay the joining update itself completes the tweener, although it gives no
        // time.
        world.Frame(0.2f);
        Assert.Equal(2, done);
    }

    [Fact]
    public void GenericTweenerPassesTheFinishedFlag()
    {
        var calls = new List<(float, bool)>();
        var t = new QRXGenericTweener((f, fin) => calls.Add((f, fin)), 0.2f, 0f, TweenEasing.QuadIn);
        t.Start();
        world.Frames(4, 0.15f);
        // The first call comes from Start, which samples the beginning before any frame has run.
        Assert.Equal((0f, false), calls[0]);
        Assert.Equal((1f, true), calls[^1]);
        // The duration is used up in the third frame, so the fourth must not bring a second
        // finished call.
        Assert.Single(calls, c => c.Item2);
    }

    [Fact]
    public void PoolFetchedTweenerIsEmptiedWhenDropped_AConstructedOneIsNot()
    {
        var target = NewTransform();
        int pooledCleanups = 0;
        var pooled = QRXPositionTweener.GetPooledTween(Vector3.Zero, Vector3.One, target, false, 0f);
        pooled.onTweenCleanup += _ => pooledCleanups++;
        pooled.onTweenCompleted += () => { };
        var built = new QRXPositionTweener(Vector3.Zero, Vector3.One, target, false, 0f);
        int builtCompletions = 0;
        built.onTweenCompleted += () => builtCompletions++;
        pooled.Start();
        built.Start();
        // The first frame joins and completes both zero-length tweeners and the second drops them.
        // The pooled one is emptied only at that drop.
        world.Frames(2, 0.1f);
        Assert.True(pooled.wasFetchedFromPool);
        Assert.Equal(1, pooledCleanups);
        Assert.Null(pooled.target);
        // Emptying clears the completed state too, so whoever keeps a pooled tweener past its drop
        // can no longer read from it that it finished.
        Assert.False(pooled.tweenCompleted);
        Assert.Same(target, built.target);
        // The constructed tweener kept its target and its handler, so Reset and Start are enough
        // for a second run with the same callback.
        built.Reset();
        built.Start();
        world.Frames(2, 0.1f);
        Assert.Equal(2, builtCompletions);

        // The rotation kind's pool does not mark its tweeners single-use.
        Assert.False(QRXRotationTweener.GetPooledTween(Vector3.Zero, Vector3.One, target, false, 1f).wasFetchedFromPool);
    }

    [Fact]
    public void TargetQueriesFindTheTweenersOfATarget()
    {
        var a = NewTransform();
        var b = NewTransform();
        var ta = new QRXPositionTweener(Vector3.Zero, Vector3.One, a, false, 1f);
        var tb = new QRXScaleTweener(Vector3.Zero, Vector3.One, b, false, 1f);
        ta.Start();
        world.Frame(0.1f);
        tb.Start();
        Assert.True(world.Tweens.HasTweenersForTarget(a));
        // tb has not joined yet, so the query has to look through the waiting tweeners as well as
        // the managed ones.
        Assert.Equal(new QRXTweenerBase[] { tb }, world.Tweens.GetTweenersForTarget(b));
        world.Tweens.RemoveTweenersForTarget(a, true, false);
        Assert.True(ta.tweenCompleted);
        // The end value is written inside the call, before any further frame.
        Assert.Equal(Vector3.One, a.LocalPosition);
        Assert.False(tb.tweenCompleted);
    }
}

/// <summary>Scrubbing an animation clip and fading audio volume.</summary>
public class AnimationAndAudioTweenerTests : IDisposable
{
    private readonly TweenTestWorld world = new();
    public void Dispose() => world.Dispose();

    private static AnimationClip Slide(string name = "slide")
    {
        var clip = new AnimationClip(name);
        // x rises from 0 to 3 over 1.5 s, so it is twice the clip time, which lets the tests read
        // the time from the position.
        clip.SetCurve("", "localPosition.x", AnimationCurve.Linear(0f, 0f, 1.5f, 3f));
        return clip;
    }

    [Fact]
    public void AnimationTweenerScrubsTheClip_WithoutPlayingIt()
    {
        var go = new GameObject("animated");
        var anim = go.AddComponent<Animation>();
        var t = new QRXEngineAnimationTweener(anim, Slide(), 0f, TweenEasing.Linear);
        Assert.Equal(1.5f, t.duration);
        // Left on, the component could play the clip by itself and move the object alongside the
        // tweener.
        Assert.False(anim.playAutomatically);
        t.Start();
        world.Frame(0.1f);
        world.Frames(3, 0.25f);
        // The 0.1 s frame only joins; three of 0.25 s then give 0.75 s, and twice that is 1.5.
        Assert.Equal(1.5f, go.transform.LocalPosition.X, 4); // half of the clip
        Assert.False(anim.isPlaying);
        world.Frames(10, 0.25f);
        Assert.True(t.tweenCompleted);
        Assert.Equal(3f, go.transform.LocalPosition.X, 4);
        Assert.Same(anim, t.target);
    }

    [Fact]
    public void AnimationTweenerWithoutTheClipsState_LogsEverySample_AndStillCompletes()
    {
        var anim = new GameObject("animated").AddComponent<Animation>();
        anim.clip = Slide("unadded");
        // With no clip passed in, the tweener falls back on the component's default one, which has
        // a name but no state to scrub. The 0.2 s given replace the clip's own length.
        var t = new QRXEngineAnimationTweener(anim, null, 0.2f, 0f);
        t.Start();
        world.Frames(4, 0.1f);
        Assert.True(t.tweenCompleted);
        // Start takes one sample and the two moving frames up to 0.2 s take the others, hence at
        // least three errors.
        Assert.True(world.Host.LogOf(LogLevel.Error).Count(r => r.Message.Contains("Failed to get state for: unadded")) >= 3);
    }

    [Fact]
    public void AnimationTweenerWithoutAnyClip_IsRefused()
    {
        var anim = new GameObject("animated").AddComponent<Animation>();
        // The pool refuses with null, so callers have to check the result before using it.
        Assert.Null(QRXEngineAnimationTweener.GetPooledTween(anim, null));
        Assert.True(world.Logged("Failed to create animation tweener. No clip and no default clip on animation"));
        var t = new QRXEngineAnimationTweener(anim, null, -1f, 0f);
        Assert.True(world.Logged("QRXEngineAnimationTweener - The clip is missing!"));
        // A constructor cannot return null, so it logs the error and leaves a tweener of zero
        // length; the -1 passed in is not kept.
        Assert.Equal(0f, t.duration);
    }

    [Fact]
    public void VolumeTweenerFadesClamped_AndDoesNotHoldTheFrameRateLimiter()
    {
        var source = new GameObject("music").AddComponent<AudioSource>();
        var t = QRXAudioSourceVolumeTweener.GetPooledTween(1f, 0f, source, 0.4f, 0f, TweenEasing.BackIn);
        Assert.False(t.blockFrameRateLimiter);
        t.Start();
        Assert.False(world.Tweens.AreBlockFrameRateTweenersActive());
        world.Frames(3, 0.1f);
        // The fade is at 0.2 of 0.4 s, where BackIn is still below 0. Going from 1 to 0, an
        // unclamped factor would ask for a volume above 1.
        Assert.InRange(source.volume, 0f, 1f);
        world.Frames(3, 0.1f);
        Assert.True(t.tweenCompleted);
        Assert.Equal(0f, source.volume);
    }
}
