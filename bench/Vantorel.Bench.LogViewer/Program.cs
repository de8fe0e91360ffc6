using System.Diagnostics;
using System.Globalization;
using System.Text;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Screens;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.Bench.LogViewer;

/// <summary>
/// The log viewer over a large log: writes a log file of the given size (in the game's line format) to the
/// temporary folder, indexes it, then opens the viewer on it in a headless world and pages through it. Prints the
/// indexing time, and the time to open and to turn each page against one frame's budget (1/60 s), and the time of
/// a search over the whole log. Usage:
///   dotnet run -c Release --project bench/Vantorel.Bench.LogViewer -- [megabytes] [pages to turn]
/// </summary>
public static class Program
{
    private const double FrameBudgetMs = 1000.0 / 60.0;

    public static int Main(string[] args)
    {
        double megabytes = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 10;
        int turns = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 50;
        string path = Path.Combine(Path.GetTempPath(), $"vantorel-bench-log-{Environment.ProcessId}.log");
        try
        {
            WriteLog(path, (long)(megabytes * 1024 * 1024));
            var watch = Stopwatch.StartNew();
            var source = HNZLogSource.Open(path)!;
            double indexMs = watch.Elapsed.TotalMilliseconds;
            Console.WriteLine($"log {new FileInfo(path).Length / 1048576.0:0.0} MB, {source.lineCount} lines, {source.pageCount} pages; indexed in {indexMs:0.0} ms");

            using var host = new HeadlessHost(540, 960);
            VantorelGame.Install(host.Runtime);
            var managers = new GameObject("managers");
            var timers = managers.AddComponent<QRXTimerManager>();
            var screen = managers.AddComponent<QRXAppScreenManager>();
            var tweens = managers.AddComponent<QRXTweenManager>();
            var ui = QRXInterfaceRoot.Build<CelebrationsUIManager>();
            screen.DoFirstUpdate();
            ui.DoFirstUpdate();
            var template = Resources.Load<GameObject>(CelebrationsTemplates.LogViewerPath)!.GetComponent<CelebrationsLogViewController>()!;
            // A first viewer, opened, paged and closed untimed: the code of the rows, the text layout and the
            // tweens is compiled before the measured one opens.
            var warmUp = ui.InstantiateMultiLayoutUI(template);
            warmUp.openSource = () => source;
            ui.ShowView(warmUp);
            host.Step(1.0 / 60.0);
            for (int i = 1; i < 4 && i < source.pageCount; i++) { warmUp.ShowLogPage(i); host.Step(1.0 / 60.0); }
            ui.DismissViewImmediately(warmUp);
            host.Step(1.0 / 60.0);

            var viewer = ui.InstantiateMultiLayoutUI(template);
            viewer.openSource = () => source;
            watch.Restart();
            ui.ShowView(viewer);
            double openMs = watch.Elapsed.TotalMilliseconds;
            host.Step(1.0 / 60.0);
            var pageTimes = new List<double>();
            for (int i = 1; i <= turns && i < source.pageCount; i++)
            {
                int page = i * (source.pageCount - 1) / Math.Max(1, turns);
                watch.Restart();
                viewer.ShowLogPage(page);
                pageTimes.Add(watch.Elapsed.TotalMilliseconds);
                host.Step(1.0 / 60.0);
            }
            watch.Restart();
            source.SetSearch("error");
            double searchMs = watch.Elapsed.TotalMilliseconds;
            pageTimes.Sort();
            double At(double q) => pageTimes.Count > 0 ? pageTimes[Math.Min(pageTimes.Count - 1, (int)(q * pageTimes.Count))] : 0;
            double median = At(0.5), p90 = At(0.9), worst = At(1);
            Console.WriteLine($"open {openMs:0.00} ms (first showing, rows made); page turn median {median:0.00} ms, 90th percentile {p90:0.00} ms, worst {worst:0.00} ms over {pageTimes.Count}; frame budget {FrameBudgetMs:0.00} ms");
            Console.WriteLine($"search of the whole log {searchMs:0.0} ms ({source.lineCount} matches)");
            // The goal: opening and nine turns in ten within a frame (a lone slow turn is the machine's, a collection or another process).
            bool withinBudget = openMs < FrameBudgetMs && p90 < FrameBudgetMs;
            Console.WriteLine(withinBudget ? "opening and page turns within one frame" : "opening or page turns took longer than one frame");
            return withinBudget ? 0 : 1;
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>Lines like the game's log ("seconds [Level] text"), a few long, some warnings and errors.</summary>
    private static void WriteLog(string path, long bytes)
    {
        var random = new Random(7);
        using var writer = new StreamWriter(path, false, new UTF8Encoding(false));
        long written = 0;
        double time = 0;
        for (int i = 0; written < bytes; i++)
        {
            time += random.NextDouble() * 0.05;
            string level = i % 97 == 0 ? "Error" : i % 13 == 0 ? "Warning" : "Info";
            string text = i % 50 == 0
                ? "Treasure Data event stage_end " + new string('x', 300) + " (td_session_event)"
                : $"Stage {i % 120} shot {i % 40}: {random.Next(1, 200)} bricks left, combo {random.Next(0, 30)}";
            string line = string.Create(CultureInfo.InvariantCulture, $"{time,9:0.000} [{level}] {text}");
            writer.WriteLine(line);
            written += line.Length + 1;
        }
    }
}
