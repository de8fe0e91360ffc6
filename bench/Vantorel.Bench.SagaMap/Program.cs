using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.SagaMap;
using Vantorel.UI;

namespace Vantorel.Bench.SagaMap;

/// <summary>
/// The saga map's scroller over a map of 2,000 levels (the developer scene's world, headless 540 × 960): a second of
/// scrolling (60 frames of the map coasting, elements recycled as they leave the view, the direction turning at the
/// map's ends), and jumps to levels spread over the whole map (the element of a node index found and the elements
/// placed around it). A short run:
///   dotnet run -c Release --project bench/Vantorel.Bench.SagaMap -- --filter '*' --job short --inProcess
/// </summary>
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}

[MemoryDiagnoser]
public class ScrollBenchmarks
{
    private const float Frame = 1f / 60f;
    private HeadlessHost host = null!;
    private HNZSagaMapWorldSpaceController controller = null!;
    private HNZSagaMapProceduralVerticalScroller scroller = null!;
    private QRXTweenManager tweens = null!;
    private float speed = -0.35f;
    private int jump;

    [Params(2000)] public int Levels;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(540, 960);
        tweens = new GameObject("Tweens").AddComponent<QRXTweenManager>();
        var world = SagaMapScene.BuildMapWorld();
        controller = world.controller;
        scroller = world.scroller;
        controller.Configure(Levels / 2, new HNZSagaMapConfigData(Levels, new List<int>(), world.definitions), null);
        host.Step(Frame);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    private void Step()
    {
        var vals = new QRXTimeVals(Frame, Frame);
        tweens.DoUpdate(vals);
        controller.DoUpdate(vals);
        host.Step(Frame);
    }

    [Benchmark(Description = "a second of scrolling (60 frames)")]
    public void ScrollOneSecond()
    {
        for (int i = 0; i < 60; i++)
        {
            int current = scroller.currentElementIndex;
            if (current <= scroller.startingElementIndex + 1) speed = -Math.Abs(speed);
            else if (scroller.HasReachedLimitNode()) speed = Math.Abs(speed);
            scroller.dragOffset = speed;
            scroller.currentScrollSpeed = speed;
            Step();
        }
    }

    [Benchmark(Description = "a jump to a level anywhere on the map, elements placed")]
    public void JumpToALevel()
    {
        jump = (jump + 677) % Levels;
        controller.SetSagaMapToLevel(jump + 1, true, true);
        Step();
    }
}
