using System.Globalization;
using System.Text;
using Vantorel.Engine;
using Vantorel.Core;

namespace Vantorel.Tools.Fuzz;

/// <summary>
/// The end-to-end run: the real program started on save folders, each carrying bad values: first every known bad
/// value (<see cref="BadSave.Known"/>), then mutated folders (one to three values of the seed save replaced by
/// boundary values or mutated text, or the save file or the preference file itself mutated).
/// </summary>
public static class SaveFolderRun
{
    public static int Run(int count, Options o)
    {
        string seed = FuzzWorld.SampleStoreText;
        var root = Directory.CreateTempSubdirectory("vantorel-saves-").FullName;
        var random = new Random(o.Seed);
        var cases = new List<(string name, BadSave save)>();
        foreach (var known in BadSave.Known) if (cases.Count < count) cases.Add((known.Name, known));
        while (cases.Count < count) cases.Add(Mutated(random, seed, cases.Count));

        var runs = new ProgramRun[cases.Count];
        int done = 0;
        Parallel.For(0, cases.Count, new ParallelOptions { MaxDegreeOfParallelism = o.Jobs }, i =>
        {
            string folder = Path.Combine(root, i.ToString("D5", CultureInfo.InvariantCulture));
            cases[i].save.WriteTo(folder, seed);
            runs[i] = ProgramRun.Start(folder, o.Frames);
            int n = Interlocked.Increment(ref done);
            if (runs[i].Fault is { } fault) lock (runs) Console.Error.WriteLine($"{cases[i].name}: {fault}: {runs[i].FirstProblem}");
            else if (n % 100 == 0) lock (runs) Console.Error.WriteLine($"{n} of {cases.Count} runs");
            if (runs[i].Fault is null) TryDelete(folder);
        });

        string table = Table(cases.Select(c => c.name).ToList(), runs, o);
        Console.Write(table);
        if (o.Out is { } file) File.WriteAllText(file, table);
        bool clean = runs.All(r => r.Fault is null);
        if (clean) TryDelete(root);
        else Console.Error.WriteLine($"The folders of the runs with a fault are kept under {root}.");
        return clean ? 0 : 1;
    }

    private static void TryDelete(string folder)
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static readonly string[] BoundaryInts = { "0", "-1", "1", "4", "10", "100000", "1000000", "2147483647", "-2147483648" };
    private static readonly float[] BoundaryFloats = { float.NaN, float.PositiveInfinity, float.NegativeInfinity, -1f, 0f, 1e38f, -1e38f };
    private static readonly string[] BadPaths = { "/dev/zero", "/dev/random", "/etc/passwd", "/proc/self/mem", "../../QRXPlayerPrefsA.txt", "QRXPlayerPrefsA.txt", "", new string('a', 100_000) };

    /// <summary>The seed save with one to three bad values, or with its save or preference file mutated.</summary>
    public static (string, BadSave) Mutated(Random random, string seedStoreText, int index)
    {
        var mutator = new Mutator(new Random(random.Next()));
        int kind = random.Next(20);
        if (kind == 0)
        {
            // The save file itself damaged: the game starts as a new player (the preferences' copy, if any, is tried first).
            return ($"#{index} save file mutated", new BadSave("mutated save file", _ => { }, folder =>
            {
                string a = Path.Combine(folder, QRXFileSaveLoad.FILE_NAME_A);
                File.WriteAllBytes(a, mutator.Mutate(File.ReadAllBytes(a)));
                return null;
            }));
        }
        if (kind == 1)
        {
            string path = BadPaths[random.Next(BadPaths.Length)];
            return ($"#{index} last save file \"{(path.Length > 40 ? path[..40] + "…" : path)}\"", new BadSave("bad last save path", _ => { }, _ => path));
        }
        var edits = new List<string>();
        var save = new BadSave("mutated values", store =>
        {
            var entries = store.Entries.ToList();
            int n = 1 + random.Next(3);
            for (int e = 0; e < n; e++)
            {
                var (key, value) = entries[random.Next(entries.Count)];
                switch (value)
                {
                    case int:
                        string v = BoundaryInts[random.Next(BoundaryInts.Length)];
                        store.SetInt(key, int.Parse(v, CultureInfo.InvariantCulture));
                        edits.Add($"{key}={v}");
                        break;
                    case float:
                        float f = BoundaryFloats[random.Next(BoundaryFloats.Length)];
                        store.SetFloat(key, f);
                        edits.Add($"{key}={f.ToString(CultureInfo.InvariantCulture)}");
                        break;
                    case bool b:
                        store.SetBool(key, !b);
                        edits.Add($"{key}={!b}");
                        break;
                    case long:
                        long l = random.Next(3) switch { 0 => long.MaxValue, 1 => long.MinValue, _ => -1 };
                        store.SetLong(key, l);
                        edits.Add($"{key}={l}");
                        break;
                    case string s:
                        var mutated = Targets.Text(mutator.Mutate(Targets.Bytes(s)));
                        store.SetString(key, mutated);
                        edits.Add($"{key} mutated ({mutated.Length} chars)");
                        break;
                }
            }
        });
        return ($"#{index} values", save with { Name = $"#{index}" });
    }

    private static string Table(List<string> names, ProgramRun[] runs, Options o)
    {
        var sb = new StringBuilder();
        sb.AppendLine(CultureInfo.InvariantCulture, $"Save-folder run: {runs.Length} folders, {o.Frames} frames of 1/60 s each, {o.Jobs} programs at a time, seed {o.Seed}.");
        sb.AppendLine();
        sb.AppendLine("| folders | faults | hangs | exit ≠ 0 | first update failed | exceptions | over 300 MB | not saved | played | slowest s | peak MB |");
        sb.AppendLine("|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        sb.AppendLine(CultureInfo.InvariantCulture,
            $"| {runs.Length} | {runs.Count(r => r.Fault is not null)} | {runs.Count(r => r.TimedOut)} | {runs.Count(r => !r.TimedOut && r.ExitCode != 0)} | {runs.Count(r => r.FirstUpdateFailures > 0)} | {runs.Count(r => r.Exceptions > 0)} | {runs.Count(r => r.PeakMb > ProgramRun.MemoryLimitMb)} | {runs.Count(r => !r.Saved)} | {runs.Count(r => r.Played)} | {runs.Max(r => r.Seconds):0.0} | {runs.Max(r => r.PeakMb)} |");
        sb.AppendLine();
        sb.AppendLine("| known bad value | result | played | s | MB | error lines | first error |");
        sb.AppendLine("|---|---|---|---:|---:|---:|---|");
        for (int i = 0; i < Math.Min(BadSave.Known.Count, runs.Length); i++)
        {
            var r = runs[i];
            sb.AppendLine(CultureInfo.InvariantCulture, $"| {names[i]} | {r.Fault ?? "ok"} | {(r.Played ? "yes" : "no")} | {r.Seconds:0.0} | {r.PeakMb} | {r.Errors} | {Cell(r.FirstProblem)} |");
        }
        var faults = runs.Select((r, i) => (r, i)).Where(x => x.r.Fault is not null && x.i >= BadSave.Known.Count).Take(20).ToList();
        if (faults.Count > 0)
        {
            sb.AppendLine();
            sb.AppendLine("Faults of mutated folders:");
            foreach (var (r, i) in faults) sb.AppendLine($"- {names[i]}: {r.Fault}: {r.FirstProblem}");
        }
        return sb.ToString();
    }

    private static string Cell(string text) => text.Replace("|", "\\|").Replace('\n', ' ');
}
