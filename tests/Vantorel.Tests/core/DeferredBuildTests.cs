using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.Tests.Core;

/// <summary>
/// The build left for after the first interactive frame: its steps run a share of each frame (at least one), all of
/// them at once when asked, and a step that fails ends it with a logged error instead of breaking the frame.
/// </summary>
public sealed class DeferredBuildTests : CoreTestBase
{
    /// <summary>The frame each of <paramref name="count"/> steps ran in (a step that throws when it is <paramref name="failing"/>).</summary>
    private (DeferredBuild build, List<int> ranIn) Place(int count, int failing = -1)
    {
        var ranIn = new List<int>();
        IEnumerable<bool> Steps()
        {
            for (int i = 0; i < count; i++)
            {
                if (i == failing) throw new InvalidOperationException("the step broke");
                ranIn.Add(Time.FrameCount);
                yield return true;
            }
        }
        return (DeferredBuild.AddTo(new GameObject("Later"), Steps()), ranIn);
    }

    [Theory]
    [InlineData(0f, 5, 6)] // nothing fits a frame's share: one step a frame (and a frame to find there is no more)
    [InlineData(60f, 1, 1)] // every step fits: all in the first frame
    public void StepsRunAShareOfEachFrame_AtLeastOne(float secondsAFrame, int frames, int framesUsed)
    {
        var (build, ranIn) = Place(5);
        build.secondsAFrame = secondsAFrame;
        host.StepFrames(8);

        Assert.Equal(5, ranIn.Count);
        Assert.Equal(frames, ranIn.Distinct().Count());
        Assert.True(build.IsDone);
        Assert.Equal(framesUsed, build.FramesUsed);
    }

    [Fact]
    public void Finish_RunsWhatIsLeftAtOnce()
    {
        var (build, ranIn) = Place(6);
        build.secondsAFrame = 0f;
        host.StepFrames(2);
        int frame = Time.FrameCount;
        build.Finish();

        Assert.Equal(6, ranIn.Count);
        Assert.Equal(2, ranIn.Take(2).Distinct().Count());
        Assert.All(ranIn.Skip(2), f => Assert.Equal(frame, f));
        Assert.True(build.IsDone);
    }

    [Fact]
    public void AFailingStep_EndsTheBuild_WithALoggedError_AndTheFramesGoOn()
    {
        var (build, ranIn) = Place(5, failing: 2);
        build.secondsAFrame = 0f;
        host.StepFrames(6);

        Assert.Equal(2, ranIn.Count);
        Assert.True(build.IsDone);
        Assert.True(Logged("DeferredBuild - a step failed"));
    }
}
