/*
 * Parses the command line, runs one mode of the fuzz tool and turns the outcome into an exit code.
 * In the default mode RunTargets starts this same assembly again for each target through
 * RunWorker. The child takes the --worker branch of Main, runs a Runner and prints a TargetResult
 * as one line of JSON, which the parent reads back from standard output. Table then formats the
 * collected results as Markdown. Options holds the defaults and throws ArgumentException for bad
 * input, which Main turns into the usage text and code 2.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Vantorel.Services;

namespace Vantorel.Tools.Fuzz;

/// <summary>
/// The fuzz tool. Without --worker it runs every chosen target in a process of its own, --jobs at a time, and
/// writes a Markdown table; with --saves N it starts the real program on N mutated save folders instead.
/// Exit code: 0 clean, 1 something found, 2 unusable arguments.
/// </summary>
public static class Program
{
    public const string Usage = """
        Usage: dotnet run --project tools/Fuzz -c Release -- [options]
          --targets all|A,B      targets to run (default all; --list names them)
          --seconds S            seconds of mutated inputs a target (default 180)
          --jobs N               processes at a time (default 4)
          --seed K               seed of the mutations (default 1)
          --out FILE             write the Markdown table there too
          --findings DIR         keep each finding's input there (default fuzz-findings)
          --saves N              instead: start the real program on N mutated save folders
          --frames F             frames each program run plays (with --saves; default 900)
          --list                 list the targets
          --worker TARGET        run one target in this process (what the runner starts)
          --dump-save DIR        print the deciphered store text of a save folder
          --write-known DIR      write a save folder for each known bad value under DIR (to start the program on)
        """;

    public static int Main(string[] args)
    {
        try
        {
            // The modes are tried in the order below and the first one set wins, so --list beats
            // --worker.
            var o = Options.Parse(args);
            if (o.List)
            {
                foreach (var t in Targets.All) Console.WriteLine($"{t.Name,-30} {t.Reads}");
                return 0;
            }
            if (o.DumpSave is { } dump)
            {
                Console.Write(FuzzWorld.StoreTextOf(dump) ?? throw new ArgumentException($"no readable save in {dump}"));
                return 0;
            }
            if (o.WriteKnown is { } into)
            {
                foreach (var (save, i) in BadSave.Known.Select((s, i) => (s, i)))
                {
                    // The index keeps folders apart when different names become the same text once
                    // other characters turn into dashes; case 3 gets the prefix 03-.
                    string folder = Path.Combine(into, $"{i:D2}-" + string.Concat(save.Name.Select(c => char.IsLetterOrDigit(c) ? c : '-')));
                    save.WriteTo(folder, FuzzWorld.SampleStoreText);
                    Console.WriteLine(folder);
                }
                return 0;
            }
            if (o.Worker is { } name)
            {
                var target = Targets.Find(name) ?? throw new ArgumentException($"no target named {name}");
                var result = new Runner(target, o.Seed, o.Findings).Run(o.Seconds);
                // RunWorker looks for this output, so it must stay on one line and start with a
                // brace. The parent recomputes Clean from the counts rather than from the exit
                // code.
                Console.Out.WriteLine(JsonSerializer.Serialize(result));
                return result.Clean ? 0 : 1;
            }
            if (o.Saves is int saves) return SaveFolderRun.Run(saves, o);
            return RunTargets(o);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("Fuzz: " + e.Message);
            Console.Error.Write(Usage);
            return 2;
        }
    }

    private static int RunTargets(Options o)
    {
        var names = o.Targets ?? Targets.All.Select(t => t.Name).ToList();
        // Names are checked before a process starts. Thrown inside Parallel.For, the exception
        // would arrive wrapped in an AggregateException and miss the catch in Main.
        foreach (var n in names) if (Targets.Find(n) is null) throw new ArgumentException($"no target named {n}");
        var results = new TargetResult[names.Count];
        var clock = Stopwatch.StartNew();
        Parallel.For(0, names.Count, new ParallelOptions { MaxDegreeOfParallelism = o.Jobs }, i =>
        {
            // Each iteration writes its own slot, so the array needs no lock for it and the table
            // keeps the order of names, whichever worker ends first.
            results[i] = RunWorker(names[i], o);
            lock (results) Console.Error.WriteLine($"{names[i]}: {(results[i].Clean ? "clean" : "FOUND")} ({results[i].Inputs} inputs)");
        });
        string table = Table(results, o, clock.Elapsed);
        Console.Write(table);
        if (o.Out is { } file) File.WriteAllText(file, table);
        return results.All(r => r.Clean) ? 0 : 1;
    }

    private static TargetResult RunWorker(string name, Options o)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Numbers are written in the invariant culture because the child parses them that way; 1.5
        // written as 1,5 would be refused.
        foreach (var a in new[] { typeof(Program).Assembly.Location, "--worker", name, "--seconds", o.Seconds.ToString(CultureInfo.InvariantCulture),
                     "--seed", o.Seed.ToString(CultureInfo.InvariantCulture), "--findings", o.Findings })
            start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // Both pipes are drained while the child runs; a full pipe would block its writes and it
        // could not end.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // A 180 s run gets 480 s. Runner's own watchdog starts after its seeds are measured, so a
        // seed that hangs during that step is stopped by this limit.
        if (!p.WaitForExit(TimeSpan.FromSeconds(o.Seconds + 300)))
        {
            p.Kill(entireProcessTree: true);
            return new TargetResult { Target = name, Hung = true, Findings = { "the worker did not end" } };
        }
        // Other output may come first, so the last line that opens with a brace counts. Without
        // one, the empty string fails to parse and the worker is reported as crashed.
        string last = stdout.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault(l => l.StartsWith('{')) ?? "";
        try { return JsonSerializer.Deserialize<TargetResult>(last) ?? throw new JsonException("empty"); }
        catch (JsonException)
        {
            var tail = stderr.Result.Length > 600 ? stderr.Result[^600..] : stderr.Result;
            return new TargetResult { Target = name, Crashed = true, Findings = { $"the worker ended with code {p.ExitCode} and no result: {tail.Replace('\n', ' ')}" } };
        }
    }

    private static string Table(IEnumerable<TargetResult> results, Options o, TimeSpan took)
    {
        var sb = new StringBuilder();
        sb.AppendLine(CultureInfo.InvariantCulture, $"Fuzz run: {o.Seconds:0} s a target, seed {o.Seed}, {o.Jobs} processes at a time, {took.TotalMinutes:0.0} min in all.");
        sb.AppendLine();
        sb.AppendLine("| target | inputs | escapes | over limit | over 100× | slowest ms (input bytes) | limit ms | fixed KiB | worst bytes/byte | peak MB | |");
        sb.AppendLine("|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|---|");
        // The verdict tests Clean first, then Hung before Crashed, so FOUND means the run ended
        // normally but had escapes, slow or heavy inputs.
        foreach (var r in results)
            sb.AppendLine(CultureInfo.InvariantCulture,
                $"| {r.Target} | {r.Inputs} | {r.Escapes} | {r.Slow} | {r.Heavy} | {Runner.Format(r.SlowestMs)} ({r.SlowestInputBytes}) | {Runner.Format(r.TimeLimitMs)} | {r.FixedAllowanceKb} | {Runner.Format(Math.Max(0, r.WorstAllocationRatio))} | {r.PeakWorkingSetMb} | {(r.Clean ? "clean" : r.Hung ? "HANG" : r.Crashed ? "CRASH" : "FOUND")} |");
        var findings = results.SelectMany(r => r.Findings.Select(f => $"- {r.Target}: {f}")).ToList();
        if (findings.Count > 0)
        {
            sb.AppendLine();
            sb.AppendLine("Findings (inputs kept under " + o.Findings + "):");
            foreach (var f in findings) sb.AppendLine(f);
        }
        return sb.ToString();
    }
}

/// <summary>The command line.</summary>
public sealed class Options
{
    /// <summary>
    /// Null stands for all targets.
    /// </summary>
    public List<string>? Targets;
    public double Seconds = 180;
    public int Jobs = 4;
    public int Seed = 1;
    public string? Out;
    public string Findings = "fuzz-findings";
    public int? Saves;
    public int Frames = 900;
    public bool List;
    public string? Worker;
    public string? DumpSave;
    public string? WriteKnown;

    public static Options Parse(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            // Value moves i onto the argument it returns, so the loop continues after it and Int
            // finds the option's name at i - 1. When nothing follows, i has not moved and args[i]
            // still names the option.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            // NumberStyles.None accepts digits alone, so a sign, a space or a number too large for
            // int is refused like any other bad text.
            int Int(int min) => int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= min ? n : throw new ArgumentException($"{args[i - 1]} needs a whole number of at least {min}");
            switch (args[i])
            {
                case "--targets": { var v = Value(); o.Targets = v == "all" ? null : v.Split(',', StringSplitOptions.RemoveEmptyEntries).ToList(); break; }
                case "--seconds": o.Seconds = double.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0 ? s : throw new ArgumentException("--seconds needs a number above 0"); break;
                // Values above 4 are lowered without an error: 16 becomes 4, while 0 is refused.
                case "--jobs": o.Jobs = Math.Min(Int(1), 4); break;
                case "--seed": o.Seed = Int(0); break;
                case "--out": o.Out = Value(); break;
                case "--findings": o.Findings = Path.GetFullPath(Value()); break;
                case "--saves": o.Saves = Int(1); break;
                case "--frames": o.Frames = Int(1); break;
                case "--list": o.List = true; break;
                case "--worker": o.Worker = Value(); break;
                case "--dump-save": o.DumpSave = Value(); break;
                case "--write-known": o.WriteKnown = Path.GetFullPath(Value()); break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        // Covers the default folder too, so workers and the table get an absolute path; a path
        // already made full stays as it is.
        o.Findings = Path.GetFullPath(o.Findings);
        return o;
    }
}
