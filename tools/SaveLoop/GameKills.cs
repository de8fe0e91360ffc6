// The kill test through the whole game: the real program started from its boot scene with the built-in player
// (`Vantorel.Desktop.dll --headless --autoplay`), killed at a random moment, started again over the same data folder,
// hundreds of times.
//
//   dotnet SaveLoop.dll --game <Vantorel.Desktop.dll> <data folder> [kills] [seed]
//
// While the program runs, the save file named as written last is read whenever it changes (a file is always a whole
// save: it is replaced by a rename; a save is complete once the preferences name its file). After each kill the folder
// is loaded as the next start loads it, and the progress it gives (shots, bricks broken, stages dealt, highest level,
// experience: values that only grow in play) must not be below any completed save seen before the kill. A kill is SIGKILL, or one in five times SIGTERM (a log-out: the program
// quits and saves). Prints one line per kill and a summary; the exit code is 1 when progress ever went back, a save
// was unreadable or a temporary file outlived the next start.
using System.Diagnostics;
using System.Globalization;
using Vantorel.Engine;
using Vantorel.Core;
using Vantorel.Game.Progress;
using Vantorel.Game.Shell;
using Vantorel.Services;

static class GameKills
{
    private static readonly string[] Measures =
    {
        VTLGameLogic.TOTAL_SHOTS_TAKEN_KEY, VTLGameLogic.TOTAL_BRICKS_BROKEN_KEY, VTLPlayerProgress.NUM_STAGES_DEALT_KEY,
        VTLGameLogic.HIGHEST_LEVEL_INDEX_KEY, VTLProgressionManager.CURRENT_EXP_KEY,
    };

    public static int Run(string[] args)
    {
        if (args.Length < 2)
        {
            Console.Error.WriteLine("usage: SaveLoop --game <Vantorel.Desktop.dll> <data folder> [kills] [seed]");
            return 2;
        }
        string program = Path.GetFullPath(args[0]);
        string folder = Path.GetFullPath(args[1]);
        int kills = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 300;
        int seed = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 1;
        Directory.CreateDirectory(folder);
        var random = new Random(seed);

        var best = new int[Measures.Length];
        int wentBack = 0, unreadable = 0, betweenFileAndRecord = 0, tempsLeft = 0, tempsOutlived = 0, terms = 0, programErrors = 0, savesSeen = 0, starts = 0;
        var firstErrors = new List<string>();
        var clock = Stopwatch.StartNew();
        var pendingTemps = new List<(string path, DateTime written)>();
        var seen = new Dictionary<string, DateTime>();

        for (int kill = 1; kill <= kills; kill++)
        {
            bool fast = random.Next(2) == 0;
            double seconds = 0.3 + random.NextDouble() * (fast ? 4 : 8);
            bool term = random.Next(5) == 0;

            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { program, "--headless", "--autoplay", "--seed", (seed * 1000 + kill).ToString(CultureInfo.InvariantCulture), "--data-dir", folder })
                start.ArgumentList.Add(a);
            // A headless run steps its frames as fast as it can: 1/60 s frames play far faster than a player would,
            // 1 ms frames at about the speed of a real game (saves then come at most once a second, as in play).
            start.ArgumentList.Add("--fixed-dt");
            start.ArgumentList.Add(fast ? "0.0166667" : "0.001");
            using var process = Process.Start(start)!;
            starts++;
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();

            var deadline = DateTime.UtcNow.AddSeconds(seconds);
            bool tempsChecked = pendingTemps.Count == 0;
            while (DateTime.UtcNow < deadline && !process.HasExited)
            {
                int newSaves = ReadNewSaves(folder, seen, best, ref unreadable);
                savesSeen += newSaves;
                // A temporary file a previous kill left must be gone once this start has loaded and saved
                // (the same file, unchanged: a save in flight now has a temporary file of its own).
                if (!tempsChecked && newSaves > 0)
                {
                    tempsOutlived += pendingTemps.Count(t => File.Exists(t.path) && File.GetLastWriteTimeUtc(t.path) == t.written);
                    tempsChecked = true;
                }
                Thread.Sleep(3);
            }
            pendingTemps.Clear();
            if (!process.HasExited)
            {
                if (term) { terms++; Signal(process.Id, "TERM"); if (!process.WaitForExit(20000)) process.Kill(true); }
                else process.Kill(true);
            }
            process.WaitForExit();
            string output = stdout.Result + stderr.Result;
            foreach (var line in output.Split('\n'))
                if (line.StartsWith("[Error]", StringComparison.Ordinal) || line.StartsWith("[Exception]", StringComparison.Ordinal))
                {
                    programErrors++;
                    if (firstErrors.Count < 10) firstErrors.Add(line.Trim());
                }
            savesSeen += ReadNewSaves(folder, seen, best, ref unreadable);
            if (UnnamedNewerFile(folder)) betweenFileAndRecord++;

            foreach (var temp in Directory.GetFiles(folder, "*" + DurableFile.TempSuffix))
            {
                tempsLeft++;
                pendingTemps.Add((temp, File.GetLastWriteTimeUtc(temp)));
            }

            // What the next start loads.
            var loaded = LoadAsNextStart(folder, out var failures);
            var values = Measures.Select(m => loaded.GetInt(m, 0)).ToArray();
            bool back = values.Where((v, i) => v < best[i]).Any();
            if (back) wentBack++;
            if (failures.Count > 0) unreadable += failures.Count;
            for (int i = 0; i < best.Length; i++) best[i] = Math.Max(best[i], values[i]);

            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "kill {0,4} {1} after {2,4:0.0} s{3}: loads shots {4} bricks {5} dealt {6} level {7} xp {8}{9}{10}",
                kill, term ? "TERM" : "KILL", seconds, fast ? " (fast)" : "", values[0], values[1], values[2], values[3], values[4],
                back ? "  WENT BACK below " + string.Join("/", best) : "", failures.Count > 0 ? "  FAILURES " + string.Join(",", failures) : ""));
        }

        Console.WriteLine();
        Console.WriteLine($"kills {kills} ({terms} by SIGTERM) in {clock.Elapsed.TotalMinutes:0.0} min; program starts {starts}; completed saves seen {savesSeen}");
        Console.WriteLine($"furthest: shots {best[0]}, bricks {best[1]}, stages dealt {best[2]}, highest level {best[3]}, xp {best[4]}");
        Console.WriteLine($"progress went back: {wentBack}; unreadable saves or load failures: {unreadable}; kills that left a temporary file: {tempsLeft}; temporary files that outlived the next start: {tempsOutlived}");
        Console.WriteLine($"kills between a save file's completion and its record (that save is not complete; the next start loads the one before): {betweenFileAndRecord}");
        Console.WriteLine($"error lines printed by the program: {programErrors}");
        foreach (var e in firstErrors) Console.WriteLine("  " + e);
        return wentBack > 0 || unreadable > 0 || tempsOutlived > 0 ? 1 : 0;
    }

    /// <summary>
    /// Reads the save file the preferences name as written last ("QRX_LastSaveFile"), when it changed since it was last
    /// read, and raises the best values with it; returns 1 when it read one. A save is complete once it is named there:
    /// a file that is finished but not yet named belongs to a save cut short, and the next start rightly loads the one
    /// named. Kills that leave such a file are counted.
    /// </summary>
    private static int ReadNewSaves(string folder, Dictionary<string, DateTime> seen, int[] best, ref int unreadable)
    {
        string? path = NamedSaveFile(folder);
        if (path is null) return 0;
        string text;
        DateTime written;
        try
        {
            if (!File.Exists(path)) return 0;
            written = File.GetLastWriteTimeUtc(path);
            if (seen.TryGetValue(path, out var last) && last == written) return 0;
            text = File.ReadAllText(path);
            if (File.GetLastWriteTimeUtc(path) != written) return 0; // replaced while being read: read again next time
        }
        catch (IOException) { return 0; }
        seen[path] = written;
        using var host = new HeadlessHost(preferences: new MemoryPreferenceStore());
        host.Runtime.Application.SavesDisabled = true;
        var store = new QRXPlayerPrefs(folder);
        if (!store.DecryptAndDeserialize(text))
        {
            unreadable++;
            Console.WriteLine($"  UNREADABLE {path}");
            return 0;
        }
        for (int i = 0; i < best.Length; i++) best[i] = Math.Max(best[i], store.GetInt(Measures[i], 0));
        return 1;
    }

    /// <summary>The save file the engine preferences name as written last, or none.</summary>
    private static string? NamedSaveFile(string folder)
    {
        try
        {
            var prefs = FilePreferenceStore.InFolder(folder, readOnly: true);
            string named = prefs.GetString(QRXFileSaveLoad.LAST_SAVE_FILE_KEY, "");
            return named.Length > 0 ? named : null;
        }
        catch (IOException) { return null; }
    }

    /// <summary>True when the save file not named last is newer than the named one: a kill fell between a file's completion and its record.</summary>
    private static bool UnnamedNewerFile(string folder)
    {
        string? named = NamedSaveFile(folder);
        if (named is null || !File.Exists(named)) return false;
        string other = QRXFileSaveLoad.GetAlternateFilePath(named);
        return File.Exists(other) && File.GetLastWriteTimeUtc(other) > File.GetLastWriteTimeUtc(named);
    }

    private static QRXPlayerPrefs LoadAsNextStart(string folder, out List<string> failures)
    {
        var found = new List<string>();
        void OnFailure(string type, string _) => found.Add(type);
        using var host = new HeadlessHost(preferences: FilePreferenceStore.InFolder(folder, readOnly: true));
        host.Runtime.Application.PersistentDataPath = folder;
        host.Runtime.Application.SavesDisabled = true;
        QRXPlayerPrefs.onSaveLoadFailure += OnFailure;
        try
        {
            var store = new QRXPlayerPrefs(folder);
            store.LoadPrefs();
            failures = found;
            return store;
        }
        finally { QRXPlayerPrefs.onSaveLoadFailure -= OnFailure; }
    }

    private static void Signal(int pid, string signal)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill", $"-{signal} {pid}") { UseShellExecute = false })!;
        kill.WaitForExit();
    }
}
