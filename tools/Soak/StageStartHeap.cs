using Vantorel.Engine;
using Vantorel.Game.Playfield;

namespace Vantorel.Tools.Soak;

/// <summary>
/// The live heap at every stage's start (<see cref="LiveHeap"/>), with the controllers and dealt bricks of the stages
/// started before that are still reachable although destroyed. Whoever steps the world (the headless soak, the
/// window's benchmark) calls <see cref="Sample"/> from its tally's stage start.
/// </summary>
public sealed class StageStartHeap
{
    private readonly List<WeakReference<StageController>> controllers = new();
    // The bricks dealt at each stage's start: never pooled, so one still reachable once destroyed is held by someone.
    private readonly List<WeakReference<GameObject>> bricks = new();
    private readonly List<HeapSample> samples = new();

    public IReadOnlyList<HeapSample> Samples => samples;

    /// <summary>Records the stage just started (its number and frame) and samples the heap after a full collection.</summary>
    public HeapSample Sample(StageController started, int stage, int frame)
    {
        controllers.Add(new WeakReference<StageController>(started));
        foreach (var brick in started.GetComponentsInChildren<BrickController>(true)) bricks.Add(new WeakReference<GameObject>(brick.gameObject));
        long live = LiveHeap.Kilobytes();
        controllers.RemoveAll(w => !w.TryGetTarget(out _));
        bricks.RemoveAll(w => !w.TryGetTarget(out _));
        var sample = new HeapSample(stage, frame, live, controllers.Count(w => w.TryGetTarget(out var old) && !old),
            bricks.Count(w => w.TryGetTarget(out var old) && !old));
        samples.Add(sample);
        return sample;
    }
}
