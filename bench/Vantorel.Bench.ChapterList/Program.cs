using System.Diagnostics;
using System.Globalization;
using Vantorel.Desktop;
using Vantorel.Engine;
using Vantorel.Game.Shell;

namespace Vantorel.Bench.ChapterList;

/// <summary>
/// The chapter-select list with 500 chapters, scrolled end to end and back in the real game (headless, 540 × 960):
/// the engine's whole frame (updates, the list's recycling, layout, the draw list) is timed for every frame, and the
/// cells alive and made are counted. Usage:
///   dotnet run -c Release --project bench/Vantorel.Bench.ChapterList -- [frames] [chapters]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3000;
        int chapters = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 500;
        string data = Directory.CreateTempSubdirectory("vantorel-bench-chapters-").FullName;
        try
        {
            using var host = new HeadlessHost(540, 960) { DefaultFrameTime = 1.0 / 60 };
            GameLaunch.Start(host.Runtime, ProgramOptions.Parse(new[] { "--data-dir", data, "--no-save" }));
            if (!host.StepUntil(() => VantorelGame.HasStartedUp, 2000)) { Console.Error.WriteLine("The game did not start."); return 1; }
            var logic = VTLGameLogic.instance!;
            logic.isGameInProgress = false;
            // The furthest chapter unlocked is chapters - 10: the list shows it and ten locked ones.
            logic.highestUnlockedLevelIndex = (chapters - 10) * VTLGameLogic.STAGES_PER_CHAPTER;
            logic.SelectChapter(0);
            var screens = logic.screenController!;
            screens.TransitionToChapterSelectScreen(false, null);
            host.StepFrames(30);
            var elements = screens.chapterSelectScreen!.controller!.currentlyDisplayedElement;
            var list = elements.scroller!;
            Console.WriteLine($"cells listed: {list.NumberOfCells}");
            elements.RefreshInfo();
            float end = list.content!.rect.Height - list.viewport!.rect.Height;
            // A fast flick: the whole list in half the frames, then back.
            float speed = 2f * end / frames;
            var times = new double[frames];
            int mostAlive = 0;
            float position = 0f, direction = 1f;
            var watch = new Stopwatch();
            for (int i = 0; i < frames; i++)
            {
                position += direction * speed;
                if (position >= end) { position = end; direction = -1f; }
                if (position <= 0f) { position = 0f; direction = 1f; }
                list.ScrollPosition = position;
                watch.Restart();
                host.Step();
                times[i] = watch.Elapsed.TotalMilliseconds;
                mostAlive = Math.Max(mostAlive, list.ActiveCells.Count);
            }
            Array.Sort(times);
            double Median() => times[frames / 2];
            double P(double q) => times[Math.Min(frames - 1, (int)(frames * q))];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"frames {frames}: median {Median():F2} ms, p99 {P(0.99):F2} ms, max {times[^1]:F2} ms (budget at 60 fps: 16.67 ms)"));
            Console.WriteLine($"cells alive at most: {mostAlive}; cells made: {list.content.ChildCount}; scrolled {end:F0} canvas units each way");
            GameLaunch.Stop(host.Runtime);
            return 0;
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
