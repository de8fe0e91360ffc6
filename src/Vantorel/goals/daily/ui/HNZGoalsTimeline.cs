namespace Vantorel.Goals;

/// <summary>
/// The timed animations of the goals' screens on game time: each track waits its delay, then runs a step from 0 to
/// 1 over its duration and ends (its end action runs once). A track can be ended at once, with or without its end
/// action, so a skipped step always leaves the final look in place.
/// </summary>
public sealed class HNZGoalsTimeline
{
    public sealed class Track
    {
        internal float delay, duration, elapsed;
        internal Action<float>? step;
        internal Action? onStart, onEnd;
        internal bool started, ended;
        public bool isRunning => !ended;
    }

    private readonly List<Track> tracks = new();

    public int runningCount => tracks.Count;

    public Track Add(float delay, float duration, Action<float>? step, Action? onEnd = null, Action? onStart = null)
    {
        var track = new Track { delay = delay, duration = duration, step = step, onEnd = onEnd, onStart = onStart };
        tracks.Add(track);
        return track;
    }

    /// <summary>A pause: nothing but the end action after so many seconds.</summary>
    public Track Wait(float seconds, Action onEnd) => Add(seconds, 0f, null, onEnd);

    public void Update(float deltaGameTime)
    {
        foreach (var track in tracks.ToArray())
        {
            if (track.ended) continue;
            track.elapsed += deltaGameTime;
            if (track.elapsed < track.delay) continue;
            Begin(track);
            float p = track.duration <= 0f ? 1f : Math.Min(1f, (track.elapsed - track.delay) / track.duration);
            track.step?.Invoke(p);
            if (p >= 1f) End(track, true);
        }
    }

    /// <summary>Ends the track at its final value; its end action only when asked.</summary>
    public void Finish(Track? track, bool runEnd)
    {
        if (track is null || track.ended) return;
        Begin(track);
        track.step?.Invoke(1f);
        End(track, runEnd);
    }

    /// <summary>Stops the track where it is; its end action only when asked.</summary>
    public void Stop(Track? track, bool runEnd)
    {
        if (track is null || track.ended) return;
        End(track, runEnd);
    }

    public void FinishAll(bool runEnds)
    {
        foreach (var track in tracks.ToArray()) Finish(track, runEnds);
    }

    private static void Begin(Track track)
    {
        if (track.started) return;
        track.started = true;
        track.onStart?.Invoke();
    }

    private void End(Track track, bool runEnd)
    {
        track.ended = true;
        tracks.Remove(track);
        if (runEnd) track.onEnd?.Invoke();
    }

    public static float Linear(float a, float b, float p) => a + (b - a) * p;

    /// <summary>The ease in-out of the toolkit's curves: slow at both ends.</summary>
    public static float EaseInOut(float a, float b, float p) => a + (b - a) * (p < 0.5f ? 4f * p * p * p : 1f - MathF.Pow(-2f * p + 2f, 3f) / 2f);
}
