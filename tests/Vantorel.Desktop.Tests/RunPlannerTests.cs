using Vantorel.Desktop.Rendering;

namespace Vantorel.Desktop.Tests;

/// <summary>The quad batch's runs: merged only where no pixel can tell, so every pixel still gets its quads in order.</summary>
public sealed class RunPlannerTests
{
    private static readonly object[] Textures = { new(), new(), new() };

    /// <summary>Where each quad is drawn: runs in order, each run's quads in the order they came.</summary>
    private static int[] DrawingPositions(RunPlanner planner, int[] runOf)
    {
        var first = new int[planner.Runs];
        for (int r = 1; r < planner.Runs; r++) first[r] = first[r - 1] + planner.RunQuads(r - 1);
        return runOf.Select(r => first[r]++).ToArray();
    }

    [Theory]
    [InlineData(1, 40f)]   // large quads, much overlap
    [InlineData(2, 12f)]   // small ones, some
    [InlineData(3, 300f)]  // quads larger than the target
    public void QuadsThatMayShareAPixelKeepTheirOrder_AndEachRunHasOneTexture(int seed, float size)
    {
        var rng = new Random(seed);
        var planner = new RunPlanner();
        planner.Begin(540, 960);
        const int n = 3000;
        var boxes = new (float x0, float y0, float x1, float y1)[n];
        var texture = new object[n];
        var runOf = new int[n];
        for (int i = 0; i < n; i++)
        {
            float x = (float)(rng.NextDouble() * 640 - 50), y = (float)(rng.NextDouble() * 1060 - 50);
            boxes[i] = (x, y, x + (float)rng.NextDouble() * size, y + (float)rng.NextDouble() * size);
            texture[i] = Textures[rng.Next(Textures.Length)];
            runOf[i] = planner.Place(texture[i], boxes[i].x0, boxes[i].y0, boxes[i].x1, boxes[i].y1);
            Assert.Same(texture[i], planner.RunTexture(runOf[i]));
        }
        var at = DrawingPositions(planner, runOf);
        // Boxes that touch, or come within a pixel (what rounding could make one), are drawn in the order they came.
        for (int i = 0; i < n; i++)
            for (int j = i + 1; j < n; j++)
                if (boxes[i].x0 <= boxes[j].x1 + 1 && boxes[j].x0 <= boxes[i].x1 + 1 && boxes[i].y0 <= boxes[j].y1 + 1 && boxes[j].y0 <= boxes[i].y1 + 1)
                    Assert.True(at[i] < at[j], $"quads {i} and {j} overlap but are drawn the other way round");
        int changes = 1 + Enumerable.Range(1, n - 1).Count(i => texture[i] != texture[i - 1]);
        Assert.True(planner.Runs < changes, $"{planner.Runs} runs for {changes} changes of texture");
    }

    [Fact]
    public void AlternatingTexturesApartAreTwoRuns_TogetherOrUnmergedOneARun()
    {
        var planner = new RunPlanner();
        planner.Begin(540, 960);
        for (int i = 0; i < 8; i++) planner.Place(Textures[i % 2], i * 64 + 4, 4, i * 64 + 24, 24); // side by side, 40 px apart
        Assert.Equal(2, planner.Runs);
        Assert.True(planner.Reordered);
        planner.Clear();
        planner.Begin(540, 960);
        for (int i = 0; i < 20; i++) planner.Place(Textures[i % 2], i * 10, 10, i * 10 + 20, 30); // each on the last
        Assert.Equal(20, planner.Runs);
        Assert.False(planner.Reordered);
        planner.Clear();
        planner.Merges = false;
        planner.Begin(540, 960);
        for (int i = 0; i < 8; i++) planner.Place(Textures[i % 2], i * 64 + 4, 4, i * 64 + 24, 24);
        Assert.Equal(8, planner.Runs);
        // A box that is not a number touches everything: it never moves before a later run.
        planner.Clear();
        planner.Merges = true;
        planner.Begin(540, 960);
        planner.Place(Textures[0], 0, 0, 10, 10);
        planner.Place(Textures[1], 500, 900, 510, 910);
        Assert.Equal(2, planner.Place(Textures[0], float.NaN, 0, 10, 10));
    }
}
