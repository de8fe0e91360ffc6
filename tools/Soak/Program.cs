using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Vantorel.Tools.Soak;
using Vantorel.Core;

// The full soak: every stage with several seeds, each run in a process of its own (the game keeps static state, so
// runs cannot share a process side by side), a table per stage at the end. Not run by CI; see docs/testing.md.
//
//   dotnet run --project tools/Soak -c Release -- [--stages 0-79] [--seeds 1,2,3] [--frames 72000]
//       [--fixed-dt 0.0166667] [--screen 540x960 | --screens 540x960,400x1200,360x960] [--jobs N] [--out soak.md] [--json soak.jsonl]
//   Two reports (or --json files) of the same stages and seeds, timings left out: --compare before.md after.md
//   One run, in this process, tracing the volley cycle: --worker --trace --stages 66 --seeds 2
//   One session playing on from level to level, what the world holds at every deal: --marathon --stages 0 --seeds 1 --frames 300000
//   The whole game from the boot scene, the game's own stages one after another: --game [--trace] --seeds 1 --frames 200000
//       [--gcdump-at 5,22,41 --gcdump-dir DIR: a heap snapshot at those stages' start, with dotnet-gcdump from the PATH]
//       [--dump-at 5,124: a whole heap dump there instead, with dotnet-dump (dumpheap -live, gcroot), into the same folder]
//
// Every run repeats itself exactly for its stage, seed and screen; only the timing section of the report differs.
// Exit code: 0 when no run found a fault (errors, exceptions, escaped or stuck balls, balls inside bricks, hidden bricks hit, flat rallies, a stalled volley cycle, crashes), 1 otherwise; a lost
// or unfinished stage is a finding of the table, not a fault. 2: unusable arguments. With --compare: 0 the same, 1 different.

var json = new JsonSerializerOptions { Converters = { new JsonStringEnumConverter() } };
try
{
    var options = SoakOptions.Parse(args);
    if (options.Compare is { } pair) return SoakCompare.Run(pair.A, pair.B, Console.Out);
    if (options.Game)
    {
        int faults = 0;
        foreach (int seed in options.Seeds)
        {
            var result = GameSoak.Play(seed, options.Limits, options.Trace ? Console.Error.WriteLine : null,
                options.SnapshotStages.Count > 0 || options.DumpStages.Count > 0
                    ? new HeapSnapshots(options.SnapshotStages, options.DumpStages, options.SnapshotFolder) : null);
            Console.WriteLine(JsonSerializer.Serialize(result, json));
            Console.Error.WriteLine(GameSoak.HeapLine(result));
            Console.Error.WriteLine(GameSoak.VolleyLine(result));
            if (result.HasFaults) faults++;
        }
        return faults > 0 ? 1 : 0;
    }
    if (options.Marathon)
    {
        var result = MarathonSoak.Play(options.Stages[0], options.Seeds[0], options.Limits, options.Trace ? Console.Error.WriteLine : null);
        Console.WriteLine(JsonSerializer.Serialize(result, json));
        Console.Error.WriteLine($"levels {result.FirstLevel}..{result.LastLevel} in {result.Deals} deals; growth from the first half to the second: " +
            $"objects {result.GrowthOf(s => s.GameObjects)}, bodies {result.GrowthOf(s => s.Bodies)}, colliders {result.GrowthOf(s => s.Colliders)}, routines {result.GrowthOf(s => s.Routines)}");
        return result.Errors + result.Exceptions > 0 || result.Crash is not null ? 1 : 0;
    }
    if (options.Worker)
    {
        foreach (int stage in options.Stages)
            foreach (int seed in options.Seeds)
                Console.WriteLine(JsonSerializer.Serialize(StageSoak.Play(stage, seed, options.Limits, options.Trace ? Console.Error.WriteLine : null), json));
        return 0;
    }
    return Soak.RunAll(options, json);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine("Soak: " + e.Message);
    return 2;
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
{
    Console.Error.WriteLine("Soak: " + e.Message);
    return 2;
}

/// <summary>The soak's command line.</summary>
internal sealed record SoakOptions
{
    public IReadOnlyList<int> Stages { get; init; } = Enumerable.Range(0, 80).ToList();
    public IReadOnlyList<int> Seeds { get; init; } = new[] { 1, 2, 3 };
    public SoakLimits Limits { get; init; } = new();
    /// <summary>Screens every stage and seed is played on (--screens); none: the one of <see cref="Limits"/>.</summary>
    public IReadOnlyList<(int Width, int Height)> Screens { get; init; } = Array.Empty<(int, int)>();
    public IReadOnlyList<(int Width, int Height)> ScreensToPlay => Screens.Count > 0 ? Screens : new[] { (Limits.ScreenWidth, Limits.ScreenHeight) };
    public int Jobs { get; init; } = Math.Max(1, Environment.ProcessorCount - 1);
    public string? MarkdownPath { get; init; }
    public string? JsonPath { get; init; }
    public bool Worker { get; init; }
    /// <summary>Two reports (--out) or two result files (--json) to compare, timings left out.</summary>
    public (string A, string B)? Compare { get; init; }
    /// <summary>One session from the first of --stages on through the levels, counting what the world holds at every deal.</summary>
    public bool Marathon { get; init; }
    /// <summary>Play the whole game from the boot scene instead of single stages (one run a seed, in this process).</summary>
    public bool Game { get; init; }
    /// <summary>With --worker or --game: every change of the volley cycle on the error output.</summary>
    public bool Trace { get; init; }
    /// <summary>With --game: the stages at whose start a heap snapshot is written (dotnet-gcdump on this process).</summary>
    public IReadOnlyList<int> SnapshotStages { get; init; } = Array.Empty<int>();
    /// <summary>With --game: the stages at whose start a whole heap dump is written (dotnet-dump on this process).</summary>
    public IReadOnlyList<int> DumpStages { get; init; } = Array.Empty<int>();
    /// <summary>The folder the snapshots go to (--gcdump-dir; the working folder when not given).</summary>
    public string SnapshotFolder { get; init; } = ".";

    public static SoakOptions Parse(string[] args)
    {
        var o = new SoakOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
            o = args[i] switch
            {
                "--stages" => o with { Stages = ParseList(Value()) },
                "--seeds" => o with { Seeds = ParseList(Value()) },
                "--frames" => o with { Limits = o.Limits with { MaxFrames = Positive(Value()) } },
                "--fixed-dt" => o with { Limits = o.Limits with { FrameSeconds = Seconds(Value()) } },
                "--stuck-seconds" => o with { Limits = o.Limits with { StuckBallSeconds = Positive(Value()) } },
                "--stall-seconds" => o with { Limits = o.Limits with { StallSeconds = Positive(Value()) } },
                "--jobs" => o with { Jobs = Positive(Value()) },
                "--screen" => o with { Limits = ParseScreen(o.Limits, Value()) },
                "--screens" => o with { Screens = Value().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(t => ParseScreen(o.Limits, t)).Select(l => (l.ScreenWidth, l.ScreenHeight)).ToList() },
                "--out" => o with { MarkdownPath = Value() },
                "--json" => o with { JsonPath = Value() },
                "--worker" => o with { Worker = true },
                "--compare" => o with { Compare = (Value(), Value()) },
                "--trace" => o with { Trace = true },
                "--gcdump-at" => o with { SnapshotStages = ParseList(Value()) },
                "--dump-at" => o with { DumpStages = ParseList(Value()) },
                "--gcdump-dir" => o with { SnapshotFolder = Value() },
                "--game" => o with { Game = true },
                "--marathon" => o with { Marathon = true },
                _ => throw new ArgumentException($"unknown option \"{args[i]}\"."),
            };
        }
        return o;
    }

    /// <summary>"WIDTHxHEIGHT" in pixels.</summary>
    private static SoakLimits ParseScreen(SoakLimits limits, string text)
    {
        var parts = text.Split('x');
        if (parts.Length != 2) throw new ArgumentException($"\"{text}\" is not a screen size WIDTHxHEIGHT.");
        return limits with { ScreenWidth = Positive(parts[0]), ScreenHeight = Positive(parts[1]) };
    }

    /// <summary>"3", "0-9", "1,4,7-9".</summary>
    public static IReadOnlyList<int> ParseList(string text)
    {
        var list = new List<int>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int dash = part.IndexOf('-', 1);
            if (dash < 0) list.Add(Whole(part));
            else
            {
                int a = Whole(part[..dash]), b = Whole(part[(dash + 1)..]);
                if (b < a) throw new ArgumentException($"\"{part}\" runs backwards.");
                list.AddRange(Enumerable.Range(a, b - a + 1));
            }
        }
        return list.Count > 0 ? list : throw new ArgumentException($"\"{text}\" names nothing.");
    }

    /// <summary>The worker's command line for one stage and seed.</summary>
    public string WorkerArguments(int stage, int seed, (int Width, int Height) screen) => string.Join(' ',
        "--worker", "--stages", stage.ToString(CultureInfo.InvariantCulture), "--seeds", seed.ToString(CultureInfo.InvariantCulture),
        "--frames", Limits.MaxFrames.ToString(CultureInfo.InvariantCulture),
        "--fixed-dt", Limits.FrameSeconds.ToString("R", CultureInfo.InvariantCulture),
        "--stuck-seconds", ((int)Limits.StuckBallSeconds).ToString(CultureInfo.InvariantCulture),
        "--stall-seconds", ((int)Limits.StallSeconds).ToString(CultureInfo.InvariantCulture),
        "--screen", $"{screen.Width}x{screen.Height}");

    private static int Whole(string s) => int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)
        ? n : throw new ArgumentException($"\"{s}\" is not a whole number.");

    private static int Positive(string s) => Whole(s) is > 0 and var n ? n : throw new ArgumentException($"\"{s}\" must be above 0.");

    private static double Seconds(string s) => double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && d > 0 && d <= 1
        ? d : throw new ArgumentException($"\"{s}\" is not a frame time in seconds (above 0, at most 1).");
}

internal static class Soak
{
    public static int RunAll(SoakOptions options, JsonSerializerOptions json)
    {
        var work = options.Stages.SelectMany(s => options.Seeds.SelectMany(k => options.ScreensToPlay.Select(w => (stage: s, seed: k, screen: w)))).ToList();
        var results = new List<SoakResult>();
        var clock = Stopwatch.StartNew();
        Parallel.ForEach(work, new ParallelOptions { MaxDegreeOfParallelism = options.Jobs }, item =>
        {
            var result = RunWorker(options, item.stage, item.seed, item.screen, json);
            lock (results)
            {
                results.Add(result);
                Console.Error.WriteLine($"[{results.Count}/{work.Count}] stage {item.stage} seed {item.seed} screen {item.screen.Width}x{item.screen.Height}: {result.Outcome} after {result.Volleys} volleys"
                    + (result.HasFaults ? "  FAULTS" : ""));
            }
        });
        int ScreenOrder(SoakResult r) => options.ScreensToPlay.ToList().FindIndex(w => r.Screen == $"{w.Width}x{w.Height}");
        results.Sort((a, b) => a.Stage != b.Stage ? a.Stage.CompareTo(b.Stage) : ScreenOrder(a) != ScreenOrder(b) ? ScreenOrder(a).CompareTo(ScreenOrder(b)) : a.Seed.CompareTo(b.Seed));

        string report = SoakReport.Markdown(results, options, clock.Elapsed);
        Console.WriteLine(report);
        if (options.MarkdownPath is { } md) File.WriteAllText(md, report);
        if (options.JsonPath is { } jl) File.WriteAllLines(jl, results.Select(r => JsonSerializer.Serialize(r, json)));
        return results.Any(r => r.HasFaults) ? 1 : 0;
    }

    /// <summary>Runs one stage and seed in a process of its own; a worker that dies is reported as a crash.</summary>
    private static SoakResult RunWorker(SoakOptions options, int stage, int seed, (int Width, int Height) screen, JsonSerializerOptions json)
    {
        string self = typeof(StageSoak).Assembly.Location;
        var start = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        bool viaDotnet = Path.GetFileNameWithoutExtension(start.FileName).Equals("dotnet", StringComparison.OrdinalIgnoreCase);
        start.Arguments = (viaDotnet ? "\"" + self + "\" " : "") + options.WorkerArguments(stage, seed, screen);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the worker did not start");
        var errors = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var line = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault(l => l.StartsWith('{'));
        if (process.ExitCode == 0 && line is not null && JsonSerializer.Deserialize<SoakResult>(line, json) is { } result) return result;
        string tail = errors.Result.Length > 400 ? errors.Result[^400..] : errors.Result;
        return new SoakResult { Stage = stage, Seed = seed, Screen = $"{screen.Width}x{screen.Height}", Outcome = SoakOutcome.Running, Crash = $"worker exit {process.ExitCode}: {tail.Trim()}" };
    }
}

internal static class SoakReport
{
    public static string Markdown(IReadOnlyList<SoakResult> results, SoakOptions options, TimeSpan took)
    {
        var inv = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.AppendLine(inv, $"# Soak: {options.Stages.Count} stages × seeds {string.Join(",", options.Seeds)}, at most {options.Limits.MaxFrames} frames of {options.Limits.FrameSeconds:0.#####} s");
        text.AppendLine();
        int won = results.Count(r => r.Outcome == SoakOutcome.Won), lost = results.Count(r => r.Outcome == SoakOutcome.Lost);
        int running = results.Count(r => r.Outcome == SoakOutcome.Running);
        text.AppendLine(inv, $"Runs: {results.Count}; won {won}, lost {lost}, still running {running}. Runs with faults: {results.Count(r => r.HasFaults)} " +
            $"(errors {results.Sum(r => r.Errors)}, exceptions {results.Sum(r => r.Exceptions)}, escaped balls {results.Sum(r => r.EscapedBalls)}, stuck balls {results.Sum(r => r.StuckBalls)}, balls inside bricks {results.Sum(r => r.BallsInsideBricks)}, hidden bricks hit {results.Sum(r => r.HiddenBricksHit)}, flat rallies {results.Sum(r => r.FlatBalls)}, stalls {results.Sum(r => r.Stalls)}, crashes {results.Count(r => r.Crash is not null)}).");
        text.AppendLine(inv, $"Longest near-flat stretch of one ball (within {options.Limits.FlatFlightDegrees}° of the horizontal): {(results.Count > 0 ? results.Max(r => r.LongestFlatSeconds) : 0):0.00} s.");
        text.AppendLine();
        ChapterTable(text, results);
        text.AppendLine();
        text.AppendLine("| level | screen | stage | type | balls | pressure | outcome by seed | volleys | hits/ball | HP left | frames | errors/exc/warn | escaped | stuck | inside | hidden hit | flat | stalls | longest ball s | longest flat s | longest volley s |");
        text.AppendLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var g in results.GroupBy(r => (r.Stage, r.Screen)))
        {
            var runs = g.ToList();
            var first = runs[0];
            string outcomes = string.Join(" ", runs.Select(r => r.Crash is not null ? "C" : r.Outcome.ToString()[..1]));
            string volleys = string.Join(" ", runs.Select(r => r.Volleys));
            string left = string.Join(" ", runs.Select(r => r.Outcome == SoakOutcome.Won ? "-" : $"{r.EndHitPoints}/{r.StartHitPoints}"));
            text.AppendLine(inv, $"| {g.Key.Stage} | {g.Key.Screen} | {first.Name} | {first.StageType} | {first.StartBalls} | {first.Pressure:0.00} | {outcomes} | {volleys} | {string.Join(" ", runs.Select(r => r.HitsPerBall.ToString("0.0", inv)))} | {left} | {string.Join(" ", runs.Select(r => r.Frames))} | " +
                $"{runs.Sum(r => r.Errors)}/{runs.Sum(r => r.Exceptions)}/{runs.Sum(r => r.Warnings)} | {runs.Sum(r => r.EscapedBalls)} | {runs.Sum(r => r.StuckBalls)} | {runs.Sum(r => r.BallsInsideBricks)} | {runs.Sum(r => r.HiddenBricksHit)} | {runs.Sum(r => r.FlatBalls)} | {runs.Sum(r => r.Stalls)} | " +
                $"{runs.Max(r => r.LongestBallSeconds):0} | {runs.Max(r => r.LongestFlatSeconds):0.0} | {runs.Max(r => r.LongestVolleySeconds):0} |");
        }
        var messages = results.SelectMany(r => r.Messages.Select(m => (m, r.Stage))).Concat(results.Where(r => r.Crash is not null).Select(r => ("[Crash] " + r.Crash, r.Stage)))
            .GroupBy(x => x.Item1).ToList();
        if (messages.Count > 0)
        {
            text.AppendLine();
            text.AppendLine("## Logged problems (distinct; levels where seen)");
            text.AppendLine();
            foreach (var m in messages)
                text.AppendLine(inv, $"- {m.Key.Replace('\n', ' ')} — levels {string.Join(",", m.Select(x => x.Stage).Distinct().Take(20))}");
        }

        text.AppendLine();
        text.AppendLine(SoakCompare.TimingHeading);
        text.AppendLine();
        text.AppendLine(inv, $"Took {took.TotalMinutes:0.0} min with {options.Jobs} jobs.");
        var costs = results.Where(r => r.Frames > 0).ToList();
        if (costs.Count > 0)
            text.AppendLine(inv, $"Frame cost: mean {costs.Average(r => r.MeanFrameMs):0.000} ms, worst p99 {costs.Max(r => r.P99FrameMs):0.000} ms, worst frame after warm-up {costs.Max(r => r.MaxFrameMs):0.0} ms.");
        text.AppendLine();
        text.AppendLine("| level | screen | frame ms mean/p99/max |");
        text.AppendLine("|---|---|---|");
        foreach (var g in results.GroupBy(r => (r.Stage, r.Screen)))
        {
            var runs = g.ToList();
            text.AppendLine(inv, $"| {g.Key.Stage} | {g.Key.Screen} | {runs.Average(r => r.MeanFrameMs):0.00}/{runs.Max(r => r.P99FrameMs):0.00}/{runs.Max(r => r.MaxFrameMs):0} |");
        }
        return text.ToString();
    }

    /// <summary>One row a chapter and screen: runs won, mean volleys to win, mean pressure, hits per ball, faults, the longest near-flat stretch.</summary>
    private static void ChapterTable(StringBuilder text, IReadOnlyList<SoakResult> results)
    {
        var inv = CultureInfo.InvariantCulture;
        text.AppendLine("| chapter | screen | runs won | mean volleys to win | mean pressure | hits per ball | runs with faults | longest flat s |");
        text.AppendLine("|---|---|---|---|---|---|---|---|");
        foreach (var g in results.GroupBy(r => (Chapter: r.Stage / 10 + 1, r.Screen)))
        {
            var runs = g.ToList();
            var wins = runs.Where(r => r.Outcome == SoakOutcome.Won).ToList();
            text.AppendLine(inv, $"| {g.Key.Chapter} | {g.Key.Screen} | {wins.Count}/{runs.Count} | {(wins.Count > 0 ? wins.Average(r => r.Volleys) : 0):0.0} | " +
                $"{runs.Average(r => r.Pressure):0.00} | {runs.Average(r => r.HitsPerBall):0.00} | {runs.Count(r => r.HasFaults)} | {runs.Max(r => r.LongestFlatSeconds):0.0} |");
        }
    }
}
