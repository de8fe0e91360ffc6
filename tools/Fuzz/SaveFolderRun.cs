/*
 * Builds a list of damaged save folders, starts the program on each and reports what went wrong.
 * Run takes the known cases first and fills up with Mutated, which draws a kind of damage and
 * returns a name with a BadSave whose delegates do the damage. The cases then run in parallel,
 * each in a numbered folder under one temporary root, and each stores its ProgramRun at the index
 * of its case. Table relies on that shared index and on the wording of the names to group results.
 * The exit code is 0 when no run has a fault.
 */
using System.Globalization;
using System.Text;
using Vantorel.Engine;
using Vantorel.Core;
using Vantorel.Game.Shell;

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
        // Known cases take the first indexes, in the order of BadSave.Known, because Table pairs
        // its rows with them by index. A count below the number of known cases runs just the first
        // ones, with no mutated folder.
        foreach (var known in BadSave.Known) if (cases.Count < count) cases.Add((known.Name, known));
        while (cases.Count < count) cases.Add(Mutated(random, seed, cases.Count));

        var runs = new ProgramRun[cases.Count];
        int done = 0;
        Parallel.For(0, cases.Count, new ParallelOptions { MaxDegreeOfParallelism = o.Jobs }, i =>
        {
            string folder = Path.Combine(root, i.ToString("D5", CultureInfo.InvariantCulture));
            cases[i].save.WriteTo(folder, seed);
            runs[i] = ProgramRun.Start(folder, o.Frames, cases[i].save.KeepsLevel);
            // The increment returns a number no other thread gets, so each hundredth is seen by
            // one thread. If that run has a fault, its fault line is printed instead of the
            // progress line.
            int n = Interlocked.Increment(ref done);
            if (runs[i].Fault is { } fault) lock (runs) Console.Error.WriteLine($"{cases[i].name}: {fault}: {runs[i].FirstProblem}");
            else if (n % 100 == 0) lock (runs) Console.Error.WriteLine($"{n} of {cases.Count} runs");
            // Passing folders go at once, so that disk use does not grow with the number of cases.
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

    /// <summary>
    /// Each entry must fit an int, since int.Parse reads it back; 2147483648 from the mutator's
    /// list would overflow.
    /// </summary>
    private static readonly string[] BoundaryInts = { "0", "-1", "1", "4", "10", "100000", "1000000", "2147483647", "-2147483648" };
    private static readonly float[] BoundaryFloats = { float.NaN, float.PositiveInfinity, float.NegativeInfinity, -1f, 0f, 1e38f, -1e38f };
    private static readonly string[] BadPaths = { "/dev/zero", "/dev/random", "/etc/passwd", "/proc/self/mem", "../../QRXPlayerPrefsA.txt", "QRXPlayerPrefsA.txt", "", new string('a', 100_000) };

    /// <summary>The seed save with one to three bad values, or with its save or preference file mutated.</summary>
    public static (string, BadSave) Mutated(Random random, string seedStoreText, int index)
    {
        // Each case starts with the same two draws, one to seed its own mutator and one for the
        // kind, whether or not the mutator is used.
        var mutator = new Mutator(new Random(random.Next()));
        // Of the 20 values, 0 damages the save file, 1 gives a bad path, 2 and 3 plant a file of
        // another kind, 4 pairs an older with a newer save, and the other 15, three cases in four,
        // change stored values.
        int kind = random.Next(20);
        if (kind is 2 or 3) return DataFolderLayout(random, index);
        if (kind == 4) return OlderSaveWithoutRecord(random, index);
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
            // The list is a snapshot, so the store can be changed while entries are drawn from it.
            // A key drawn twice is changed from its first value both times: a bool ends up
            // negated, not restored. The store must hold at least one entry.
            var entries = store.Entries.ToList();
            int n = 1 + random.Next(3);
            for (int e = 0; e < n; e++)
            {
                var (key, value) = entries[random.Next(entries.Count)];
                // The type of the stored value chooses the setter, so an entry keeps its type and
                // just the value turns bad.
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

    /// <summary>
    /// These texts serve as draw, as switch label and as part of the case name. One without a
    /// matching label below would leave the name merely deleted.
    /// </summary>
    private static readonly string[] PlantedKinds = { "a pipe", "a folder", "a link to /dev/zero", "a link outside", "a dangling link", "a huge file", "an empty file" };

    /// <summary>The seed save in both files, then one name of the data folder (a save file, the preferences, a temporary file, …) planted as a file of another kind: the progress must stay.</summary>
    private static (string, BadSave) DataFolderLayout(Random random, int index)
    {
        string name = DataFolderTarget.Names[random.Next(DataFolderTarget.Names.Length)];
        string kind = PlantedKinds[random.Next(PlantedKinds.Length)];
        int level = new QRXPlayerPrefsReader(FuzzWorld.SampleStoreText).GetInt(VTLGameLogic.HIGHEST_LEVEL_INDEX_KEY, 0);
        var save = new BadSave($"{name} as {kind}", _ => { })
        {
            KeepsLevel = level,
            Arrange = folder =>
            {
                // Both files must hold the save before one name is replaced, so that planting over
                // one of them leaves the progress in the other.
                File.Copy(Path.Combine(folder, QRXFileSaveLoad.FILE_NAME_A), Path.Combine(folder, QRXFileSaveLoad.FILE_NAME_B), overwrite: true);
                string path = Path.Combine(folder, name);
                if (File.Exists(path)) File.Delete(path);
                switch (kind)
                {
                    case "a pipe": BadSave.MakeFifoAt(path); break;
                    // The inner folder keeps this one from being empty, so a plain delete without
                    // recursion fails on it.
                    case "a folder": Directory.CreateDirectory(Path.Combine(path, "inside")); break;
                    case "a link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
                    case "a link outside": File.CreateSymbolicLink(path, "/etc/hostname"); break;
                    case "a dangling link": File.CreateSymbolicLink(path, path + ".nowhere"); break;
                    // SetLength gives the file 4,294,967,296 bytes without writing them one by
                    // one. The L matters: 1 << 32 in int arithmetic is 1.
                    case "a huge file": using (var f = File.Create(path)) f.SetLength(1L << 32); break;
                    case "an empty file": File.WriteAllBytes(path, Array.Empty<byte>()); break;
                }
            },
        };
        return ($"#{index} {save.Name}", save);
    }

    /// <summary>
    /// The first entry has no label in the switch below: the file is deleted and nothing takes its
    /// place.
    /// </summary>
    private static readonly string[] PreferenceDamage = { "missing", "empty", "cut", "not JSON", "a folder" };

    /// <summary>An older save in one file, the newer in the other, and preferences that do not say which (missing, empty, cut, unreadable): the newer must load.</summary>
    private static (string, BadSave) OlderSaveWithoutRecord(Random random, int index)
    {
        string damage = PreferenceDamage[random.Next(PreferenceDamage.Length)];
        bool newerIsA = random.Next(2) == 0;
        var seed = new QRXPlayerPrefsReader(FuzzWorld.SampleStoreText);
        // The newer save is five levels ahead, so that a stage won in the run cannot hide that the older one loaded.
        int older = seed.GetInt(VTLGameLogic.HIGHEST_LEVEL_INDEX_KEY, 0), level = older + 5;
        var save = new BadSave($"preferences {damage}, the newer save in {(newerIsA ? "A" : "B")}", s => s.SetInt(VTLGameLogic.HIGHEST_LEVEL_INDEX_KEY, level))
        {
            KeepsLevel = level,
            Arrange = folder =>
            {
                string a = Path.Combine(folder, QRXFileSaveLoad.FILE_NAME_A), b = Path.Combine(folder, QRXFileSaveLoad.FILE_NAME_B);
                string newerPath = newerIsA ? a : b, olderPath = newerIsA ? b : a;
                // The newer save is taken from A and must be set aside before the older one is
                // written, as that may go to A. With the newer in B, A is copied to B's .seed
                // file, A is overwritten, then the .seed file is moved to B.
                File.Copy(a, newerPath + ".seed", overwrite: true);
                File.WriteAllText(olderPath, FuzzWorld.EnvelopeOf(FuzzWorld.SampleStoreText));
                File.Move(newerPath + ".seed", newerPath, overwrite: true);
                // Both files were written moments ago, so their times are set by hand, 59 minutes
                // apart, and after the writes, which would reset them.
                File.SetLastWriteTimeUtc(olderPath, DateTime.UtcNow.AddHours(-1));
                File.SetLastWriteTimeUtc(newerPath, DateTime.UtcNow.AddMinutes(-1));
                string prefs = Path.Combine(folder, FilePreferenceStore.DefaultFileName);
                // The text is read before the delete because the cut case writes back its first
                // half: 50 of 101 characters.
                string text = File.ReadAllText(prefs);
                File.Delete(prefs);
                switch (damage)
                {
                    case "empty": File.WriteAllText(prefs, ""); break;
                    case "cut": File.WriteAllText(prefs, text[..(text.Length / 2)]); break;
                    case "not JSON": File.WriteAllText(prefs, "\u0001\u0002 not json"); break;
                    case "a folder": Directory.CreateDirectory(prefs); break;
                }
            },
        };
        return ($"#{index} {save.Name}", save);
    }

    private static string Table(List<string> names, ProgramRun[] runs, Options o)
    {
        var sb = new StringBuilder();
        sb.AppendLine(CultureInfo.InvariantCulture, $"Save-folder run: {runs.Length} folders, {o.Frames} frames of 1/60 s each, {o.Jobs} programs at a time, seed {o.Seed}.");
        sb.AppendLine();
        sb.AppendLine("| folders | faults | hangs | exit ≠ 0 | first update failed | exceptions | over 300 MB | not saved | log floods | progress lost | played | slowest s | peak MB |");
        sb.AppendLine("|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        // The columns overlap, since one run can count in several; the exit column leaves out runs
        // that timed out. Max needs at least one run, which the lower bound of 1 on --saves
        // ensures.
        sb.AppendLine(CultureInfo.InvariantCulture,
            $"| {runs.Length} | {runs.Count(r => r.Fault is not null)} | {runs.Count(r => r.TimedOut)} | {runs.Count(r => !r.TimedOut && r.ExitCode != 0)} | {runs.Count(r => r.FirstUpdateFailures > 0)} | {runs.Count(r => r.Exceptions > 0)} | {runs.Count(r => r.PeakMb > ProgramRun.MemoryLimitMb)} | {runs.Count(r => !r.Saved)} | {runs.Count(r => r.Flooded)} | {runs.Count(r => r.LostProgress)} | {runs.Count(r => r.Played)} | {runs.Max(r => r.Seconds):0.0} | {runs.Max(r => r.PeakMb)} |");
        sb.AppendLine();
        // Groups are recognised by their case names, so the words built into those names above are
        // part of the logic: a name such as #7 preferences cut, the newer save in B lands in the
        // second group.
        var layouts = runs.Where((r, i) => names[i].Contains(" as ", StringComparison.Ordinal)).ToList();
        var older = runs.Where((r, i) => names[i].Contains(" preferences ", StringComparison.Ordinal)).ToList();
        sb.AppendLine(CultureInfo.InvariantCulture, $"Data-folder layouts (one name planted as a pipe, a folder, a link, a huge or an empty file): {layouts.Count} folders, {layouts.Count(r => r.Fault is not null)} with a fault. "
            + $"Preferences missing or damaged over an older and a newer save: {older.Count} folders, {older.Count(r => r.Fault is not null)} with a fault, {older.Count(r => r.LostProgress)} that loaded the older save.");
        sb.AppendLine();
        sb.AppendLine("| known bad value | result | played | s | MB | error lines | first error |");
        sb.AppendLine("|---|---|---|---:|---:|---:|---|");
        for (int i = 0; i < Math.Min(BadSave.Known.Count, runs.Length); i++)
        {
            var r = runs[i];
            sb.AppendLine(CultureInfo.InvariantCulture, $"| {names[i]} | {r.Fault ?? "ok"} | {(r.Played ? "yes" : "no")} | {r.Seconds:0.0} | {r.PeakMb} | {r.Errors} | {Cell(r.FirstProblem)} |");
        }
        // Known cases have rows of their own, so this list starts after them and stops at 20.
        var faults = runs.Select((r, i) => (r, i)).Where(x => x.r.Fault is not null && x.i >= BadSave.Known.Count).Take(20).ToList();
        if (faults.Count > 0)
        {
            sb.AppendLine();
            sb.AppendLine("Faults of mutated folders:");
            foreach (var (r, i) in faults) sb.AppendLine($"- {names[i]}: {r.Fault}: {r.FirstProblem}");
        }
        return sb.ToString();
    }

    /// <summary>
    /// A pipe or a newline in the text would break the table row.
    /// </summary>
    private static string Cell(string text) => text.Replace("|", "\\|").Replace('\n', ' ');
}
