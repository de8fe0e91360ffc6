
/*
 * Checks that clips pose objects at the right values, whether sampled by hand, played over stepped
 * frames or written through a delegate. SlideAndGrow and Animated supply a clip and an object
 * whose child has the name the clip binds to. The clip must be added to the component before it
 * has a state or can be played. xUnit makes a new instance of the class for each test, so each has
 * a host of its own.
 */
namespace Vantorel.Engine.Tests;

public class AnimationComponentTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// The empty path means the animated object itself, and "child" a child found by name. Over 2
    /// s, x runs from 0 to 10 and the child's y scale from 1 to 3.
    /// </summary>
    private static AnimationClip SlideAndGrow()
    {
        var clip = new AnimationClip("slide");
        clip.SetCurve("", "localPosition.x", AnimationCurve.Linear(0f, 0f, 2f, 10f));
        clip.SetCurve("child", "localScale.y", AnimationCurve.Linear(0f, 1f, 2f, 3f));
        return clip;
    }

    private static (GameObject go, Animation anim) Animated()
    {
        var go = new GameObject("root");
        new GameObject("child").transform.SetParent(go.transform, false);
        var anim = go.AddComponent<Animation>();
        // Keeps stepped frames from starting a clip before the test does.
        anim.playAutomatically = false;
        return (go, anim);
    }

    [Fact]
    public void SampleAtANormalisedTime_PosesTheObjectAndItsBoundChildren()
    {
        var (go, anim) = Animated();
        anim.AddClip(SlideAndGrow(), "slide");
        var state = anim["slide"]!;
        Assert.Equal(2f, state.length);
        // Nothing is played here, so the state is enabled and given full weight by hand before
        // Sample.
        state.enabled = true;
        state.weight = 1f;
        // Half of 2 s is 1 s, which gives x = 5 and a y scale of 1 + 2 × 0.5 = 2.
        state.normalizedTime = 0.5f;
        anim.Sample();
        Assert.Equal(5f, go.transform.LocalPosition.X, 4);
        Assert.Equal(2f, go.transform.Find("child")!.LocalScale.Y, 4);
    }

    [Fact]
    public void PlayRunsOnScaledTime_AndAOnceClipStopsAtItsEnd()
    {
        var (go, anim) = Animated();
        anim.AddClip(SlideAndGrow(), "slide");
        Assert.True(anim.Play("slide"));
        // Ten steps of 0.1 s reach the middle of the clip, x = 5. Twenty more run to 3 s, past the
        // end, and x must stay at 10.
        host.StepFrames(10, 0.1);
        Assert.True(anim.isPlaying);
        Assert.Equal(5f, go.transform.LocalPosition.X, 3);
        host.StepFrames(20, 0.1);
        Assert.False(anim.isPlaying);
        Assert.Equal(10f, go.transform.LocalPosition.X, 3);
    }

    [Fact]
    public void DefaultClipHasNoStateUntilAdded_AndUnknownPropertiesAreRefused()
    {
        var (_, anim) = Animated();
        // Setting the default clip alone creates no state, so Play has nothing to start and
        // returns false.
        anim.clip = SlideAndGrow();
        Assert.Null(anim["slide"]);
        Assert.False(anim.Play());
        Assert.Throws<ArgumentException>(() => new AnimationClip().SetCurve("", "nope", new AnimationCurve()));
    }

    [Fact]
    public void CopiesOfAnAnimatedObjectPlayTheirOwnStates()
    {
        var (go, anim) = Animated();
        anim.AddClip(SlideAndGrow(), "slide");
        var copy = EngineObject.Instantiate(go).GetComponent<Animation>()!;
        copy.playAutomatically = false;
        copy.Play("slide");
        Assert.False(anim.IsPlaying("slide"));
        Assert.True(copy.IsPlaying("slide"));
    }

    [Fact]
    public void ClipWithAWriterOfItsOwn()
    {
        float seen = -1f;
        var clip = new AnimationClip("custom");
        // The delegate receives the value instead of a named property: 0.25 s on a curve from 0 to
        // 4 over 1 s gives 1.
        clip.SetCurve("", (_, v) => seen = v, AnimationCurve.Linear(0f, 0f, 1f, 4f));
        clip.SampleAnimation(new GameObject("x"), 0.25f);
        Assert.Equal(1f, seen, 4);
    }
}
