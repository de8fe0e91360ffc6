using System.Diagnostics;
using Vantorel.Engine;

namespace Vantorel.Core;

/// <summary>
/// What a start builds after its first interactive frame: steps a scene's build leaves for later (templates that are
/// also made on their first use, so that a step that has not run yet costs nothing but that use's time). Once the
/// loading screen has faded out (or at once when there is none) it runs steps each frame until
/// <see cref="secondsAFrame"/> are spent, at least one, so that play keeps the display's rate while they run.
/// </summary>
public sealed class DeferredBuild : MonoBehaviour
{
    /// <summary>The seconds of a frame the steps may take: once a step has brought the frame's share past them, the rest wait for the next frame.</summary>
    public float secondsAFrame = 0.004f;

    private IEnumerator<bool>? steps;
    private readonly Stopwatch clock = new();

    /// <summary>True once every step has run (or there were none).</summary>
    public bool IsDone => steps is null;

    /// <summary>The longest time the steps took in one frame, in seconds.</summary>
    public double LongestFrameSeconds { get; private set; }

    /// <summary>How many frames have run steps.</summary>
    public int FramesUsed { get; private set; }

    /// <summary>Places a deferred build on <paramref name="host"/>: a step runs at each <c>MoveNext</c> (the values are not used).</summary>
    public static DeferredBuild AddTo(GameObject host, IEnumerable<bool> steps)
    {
        var build = host.AddComponent<DeferredBuild>();
        build.steps = steps.GetEnumerator();
        return build;
    }

    /// <summary>Runs every step left at once (a world that must not depend on frames, or a caller that needs all of it now).</summary>
    public void Finish()
    {
        while (steps is not null) Step();
    }

    protected override void Update()
    {
        if (steps is null || HNZLoadingScreenController.isLoadingScreenUp) return;
        clock.Restart();
        do Step();
        while (steps is not null && clock.Elapsed.TotalSeconds < secondsAFrame);
        FramesUsed++;
        LongestFrameSeconds = Math.Max(LongestFrameSeconds, clock.Elapsed.TotalSeconds);
    }

    private void Step()
    {
        var running = steps!;
        bool more;
        try { more = running.MoveNext(); }
        catch (Exception e)
        {
            // What a step would have built is made on its first use instead; the steps after it are left to that too.
            QRXLogger.LogError("DeferredBuild - a step failed; what is left is built when first used: " + e.Message);
            more = false;
        }
        if (more) return;
        steps = null;
        running.Dispose();
    }

    protected override void OnDestroy()
    {
        steps?.Dispose();
        steps = null;
    }
}
