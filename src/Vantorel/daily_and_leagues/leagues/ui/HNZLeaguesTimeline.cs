using Vantorel.Engine;

namespace Vantorel.DailyAndLeagues;

/// <summary>
/// The leagues screens' timed steps on game time: actions at a time from now, and tweens that call back with their
/// factor (0 to 1, eased) from a start time over a duration, with actions when they begin and complete. Ended all at
/// once by <see cref="Cancel"/> (every tween jumps to its end without its callbacks, unless asked to run them).
/// </summary>
public sealed class HNZLeaguesTimeline : MonoBehaviour
{
    public sealed class Step
    {
        public float start, duration;
        public Func<float, float>? easing;
        public Action<float>? onUpdate;
        public Action? onBegin, onComplete;
        internal bool begun, done;
    }

    private readonly List<Step> steps = new();
    private readonly List<Step> due = new();

    /// <summary>Game seconds since the timeline was last cleared.</summary>
    public float now { get; private set; }

    /// <summary>Whether any step is still to run.</summary>
    public bool isRunning => steps.Count > 0;

    /// <summary>An action <paramref name="delay"/> seconds from now.</summary>
    public Step After(float delay, Action action) => Tween(delay, 0f, null, onBegin: action);

    /// <summary>A tween starting <paramref name="delay"/> seconds from now.</summary>
    public Step Tween(float delay, float duration, Action<float>? onUpdate, Func<float, float>? easing = null, Action? onBegin = null, Action? onComplete = null)
    {
        var step = new Step { start = now + Math.Max(0f, delay), duration = Math.Max(0f, duration), easing = easing, onUpdate = onUpdate, onBegin = onBegin, onComplete = onComplete };
        steps.Add(step);
        return step;
    }

    /// <summary>Ends every step: tweens at their end value; with <paramref name="runCallbacks"/> their begin and completion actions too.</summary>
    public void Cancel(bool runCallbacks = false)
    {
        var pending = steps.ToArray();
        steps.Clear();
        foreach (var step in pending)
        {
            if (runCallbacks && !step.begun) step.onBegin?.Invoke();
            step.onUpdate?.Invoke(1f);
            if (runCallbacks) step.onComplete?.Invoke();
        }
        now = 0f;
    }

    protected override void Update() => Advance(Time.DeltaTime);

    /// <summary>Moves the timeline on by <paramref name="seconds"/> of game time.</summary>
    public void Advance(float seconds)
    {
        if (steps.Count == 0)
        {
            now = 0f;
            return;
        }
        now += seconds;
        due.Clear();
        due.AddRange(steps);
        foreach (var step in due)
        {
            if (step.done || now < step.start) continue;
            if (!step.begun)
            {
                step.begun = true;
                step.onBegin?.Invoke();
            }
            float f = step.duration <= 0f ? 1f : Math.Clamp((now - step.start) / step.duration, 0f, 1f);
            step.onUpdate?.Invoke(step.easing is null ? f : step.easing(f));
            if (f < 1f) continue;
            step.done = true;
            steps.Remove(step);
            step.onComplete?.Invoke();
        }
    }

    public static float CubeOut(float t)
    {
        float u = 1f - t;
        return 1f - u * u * u;
    }

    /// <summary>The smooth ease in and out of a rank climb.</summary>
    public static float EaseInOut(float t) => t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f;

    /// <summary>Up and back down once: 0 → 1 over the first half, 1 → 0 over the second.</summary>
    public static float PingPong(float t) => t < 0.5f ? t * 2f : 2f - t * 2f;
}
