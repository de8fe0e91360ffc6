using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Vantorel.Engine;
using Vantorel.Core;
using Vantorel.Game.Playfield;
using Vantorel.Game.Progress;
using Vantorel.Game.Shell;

namespace Vantorel.Tools.Fuzz;

/// <summary>
/// A save folder carrying one bad value: the seed save (a player on level 3 with a stage in progress) with its store
/// edited, and optionally the folder's preference file. Each of the values that once locked or flooded the game is one.
/// </summary>
public sealed record BadSave(string Name, Action<QRXPlayerPrefs> EditStore, Func<string, string?>? LastSaveFile = null)
{
    /// <summary>What is done to the folder once the save is written (files of other kinds planted, the preferences damaged).</summary>
    public Action<string>? Arrange { get; init; }

    /// <summary>The highest level the next start must still know (the folder holds a readable save of it), or null.</summary>
    public int? KeepsLevel { get; init; }

    public override string ToString() => Name;

    /// <summary>The values that locked, hung or flooded the game, each in a save of its own.</summary>
    public static IReadOnlyList<BadSave> Known { get; } = new BadSave[]
    {
        new("stars -1", s => EditProgress(s, r => r["highestStarsEarned"] = -1)),
        new("stars 4", s => EditProgress(s, r => r["highestStarsEarned"] = 4)),
        new("stars 2147483647", s => EditProgress(s, r => r["highestStarsEarned"] = int.MaxValue)),
        new("progress key with a lone surrogate", s => s.SetString(VTLPlayerProgress.PROGRESS_KEY,
            s.GetString(VTLPlayerProgress.PROGRESS_KEY, "{}").Replace("\"0\":", "\"\\ud800\":"))),
        new("HighestLevelIndex 100000", s => s.SetInt(VTLGameLogic.HIGHEST_LEVEL_INDEX_KEY, 100_000)),
        new("HighestLevelIndex 1000000", s => s.SetInt(VTLGameLogic.HIGHEST_LEVEL_INDEX_KEY, 1_000_000)),
        new("HighestLevelIndex 2147483647", s => s.SetInt(VTLGameLogic.HIGHEST_LEVEL_INDEX_KEY, int.MaxValue)),
        new("LevelIndex -1", s => s.SetInt(VTLGameLogic.LEVEL_INDEX_KEY, -1)),
        new("diamonds -1", s => s.SetInt("diamondAmount", -1)),
        new("stage clock NaN", s => s.SetFloat(VTLGameLogic.CURR_GAME_ELAPSED_TIME_KEY, float.NaN)),
        new("stage state with 10000 bricks", s => s.SetString(VTLGameLogic.CURR_STAGE_STATE_KEY, ManyBricks(s.GetString(VTLGameLogic.CURR_STAGE_STATE_KEY, ""), 10_000))),
        new("stage balls 100000", s => EditStage(s, "RuntimeBallCount", 100_000)),
        new("stage balls 2147483647", s => EditStage(s, "RuntimeBallCount", int.MaxValue)),
        new("stage rewarded balls 2147483647", s => EditStage(s, "rvBallsCount", int.MaxValue)),
        new("stage launch point 2147483647", s => EditStage(s, "LastShotXPosition", 2147483647.0)),
        new("stage launch point 1e30", s => EditStage(s, "LastShotXPosition", 1e30)),
        new("stage launch point -7.5", s => EditStage(s, "LastShotXPosition", -7.5)),
        new("last save file /dev/zero", _ => { }, _ => "/dev/zero"),
        new("last save file a pipe", _ => { }, MakeFifo),
        new("last save file /etc/passwd", _ => { }, _ => "/etc/passwd"),
    };

    /// <summary>The saved stage in progress with one member set.</summary>
    public static void EditStage(QRXPlayerPrefs store, string member, JsonNode value) =>
        store.SetString(VTLGameLogic.CURR_STAGE_STATE_KEY, WithMember(store.GetString(VTLGameLogic.CURR_STAGE_STATE_KEY, "{}"), member, value));

    /// <summary>A stage state's text with one member set.</summary>
    public static string WithMember(string stage, string member, JsonNode value)
    {
        var state = JsonNode.Parse(stage)!.AsObject();
        state[member] = value;
        return state.ToJsonString();
    }

    private static void EditProgress(QRXPlayerPrefs store, Action<JsonObject> edit)
    {
        var progress = JsonNode.Parse(store.GetString(VTLPlayerProgress.PROGRESS_KEY, "{}"))!.AsObject();
        foreach (var (_, record) in progress) edit(record!.AsObject());
        store.SetString(VTLPlayerProgress.PROGRESS_KEY, progress.ToJsonString());
    }

    public static string ManyBricks(string stage, int count)
    {
        var state = JsonNode.Parse(stage)!.AsObject();
        var bricks = state["Layout"]!["AllBricks"]!.AsArray();
        var first = bricks[0]!.ToJsonString();
        // Spread over the columns and on up above the field as high as a stage may reach, then over again (two to a cell).
        for (int i = bricks.Count; i < count; i++)
        {
            var brick = JsonNode.Parse(first)!;
            brick["Position"] = new JsonObject { ["x"] = -4.5 + i % 10, ["y"] = 15.5 + i / 10 % StageStateJson.MaxRows };
            bricks.Add(brick);
        }
        return state.ToJsonString();
    }

    private static string? MakeFifo(string folder) => MakeFifoAt(Path.Combine(folder, "pipe"));

    /// <summary>Makes a FIFO at the path; the path.</summary>
    public static string MakeFifoAt(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", path) { UseShellExecute = false });
        p?.WaitForExit();
        return path;
    }

    /// <summary>Writes the save: the edited store as "QRXPlayerPrefsA.txt", and a preference file naming it (or the bad path) as the last save.</summary>
    public void WriteTo(string folder, string seedStoreText)
    {
        Directory.CreateDirectory(folder);
        var store = new QRXPlayerPrefsReader(seedStoreText);
        EditStore(store);
        File.WriteAllText(Path.Combine(folder, QRXFileSaveLoad.FILE_NAME_A), FuzzWorld.EnvelopeOf(store.Serialize()));
        string last = LastSaveFile?.Invoke(folder) ?? Path.Combine(folder, QRXFileSaveLoad.FILE_NAME_A);
        var prefs = new JsonObject
        {
            [QRXFileSaveLoad.LAST_SAVE_FILE_KEY] = new JsonObject { ["string"] = last },
            [QRXPlayerPrefsSaveLoad.LAST_SAVE_METHOD_KEY] = new JsonObject { ["string"] = QRXFileSaveLoad.FILE_SAVE },
        };
        File.WriteAllText(Path.Combine(folder, FilePreferenceStore.DefaultFileName), prefs.ToJsonString());
        Arrange?.Invoke(folder);
    }

    public static int ShotsIn(string storeText) =>
        new QRXPlayerPrefsReader(storeText).GetInt(VTLGameLogic.TOTAL_SHOTS_TAKEN_KEY, 0);
}

/// <summary>One start of the real program on a save folder, and what it did.</summary>
public sealed record ProgramRun(string Folder, int ExitCode, bool TimedOut, double Seconds, long PeakMb, bool Saved, int ShotsBefore, int ShotsAfter,
    int FirstUpdateFailures, int Exceptions, int Errors, string FirstProblem)
{
    /// <summary>A log of more lines than this (or one that filled up) is a flood.</summary>
    public const int MaxLogLines = 5000;

    /// <summary>The log had more than <see cref="MaxLogLines"/> lines or filled up.</summary>
    public bool Flooded { get; init; }

    /// <summary>The highest level the save knew after the run, and the one it had to keep (null when any is fine).</summary>
    public int LevelAfter { get; init; }
    public int? LevelKept { get; init; }

    public bool LostProgress => LevelKept is int kept && LevelAfter < kept;

    public const double TimeLimitSeconds = 60;
    public const long MemoryLimitMb = 300;

    /// <summary>It started, played (shot at least one volley more than the save held) and saved, within the bounds.</summary>
    public bool Played => ShotsAfter > Math.Max(0, ShotsBefore);

    public string? Fault =>
        TimedOut ? "hang" : ExitCode != 0 ? $"exit code {ExitCode}" : FirstUpdateFailures > 0 ? "the first update failed" : Exceptions > 0 ? "an exception escaped"
        : PeakMb > MemoryLimitMb ? $"{PeakMb} MB" : !Saved ? "no save was written" : Flooded ? "log flood"
        : LostProgress ? $"progress lost (level {LevelAfter} of {LevelKept})" : null;

    /// <summary>Runs the program headless with the built-in player for <paramref name="frames"/> fixed frames over the folder.</summary>
    public static ProgramRun Start(string folder, int frames, int? keepsLevel = null)
    {
        string program = Path.Combine(AppContext.BaseDirectory, "Vantorel.Desktop.dll");
        string? before = FuzzWorld.StoreTextOf(folder);
        int shotsBefore = before is null ? 0 : BadSave.ShotsIn(before);
        var started = DateTime.UtcNow;
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { program, "--headless", "--autoplay", "--seed", "1", "--fixed-dt", "0.0166667",
                     "--frames", frames.ToString(CultureInfo.InvariantCulture), "--data-dir", folder })
            start.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        long peak = 0;
        bool timedOut = false;
        while (!p.WaitForExit(50))
        {
            peak = Math.Max(peak, PeakKb(p.Id));
            if (clock.Elapsed.TotalSeconds > TimeLimitSeconds)
            {
                timedOut = true;
                p.Kill(entireProcessTree: true);
                p.WaitForExit();
                break;
            }
        }
        double seconds = clock.Elapsed.TotalSeconds;
        string log = File.Exists(Path.Combine(folder, LogFile.FileName)) ? File.ReadAllText(Path.Combine(folder, LogFile.FileName)) : errors.Result;
        var lines = log.Split('\n');
        bool saved = new[] { QRXFileSaveLoad.FILE_NAME_A, QRXFileSaveLoad.FILE_NAME_B }
            .Select(n => Path.Combine(folder, n)).Any(f => File.Exists(f) && File.GetLastWriteTimeUtc(f) >= started);
        string? after = saved ? FuzzWorld.StoreTextOf(folder) : null;
        int failures = lines.Count(l => l.Contains(QRXAppManager.FIRST_UPDATE_FAILED, StringComparison.Ordinal));
        int exceptions = lines.Count(l => l.Contains(" [Exception] ", StringComparison.Ordinal));
        int errorLines = lines.Count(l => l.Contains(" [Error] ", StringComparison.Ordinal));
        string first = lines.FirstOrDefault(l => l.Contains(" [Exception] ", StringComparison.Ordinal) || l.Contains(QRXAppManager.FIRST_UPDATE_FAILED, StringComparison.Ordinal))
                       ?? lines.FirstOrDefault(l => l.Contains(" [Error] ", StringComparison.Ordinal)) ?? "";
        return new ProgramRun(folder, timedOut ? -1 : p.ExitCode, timedOut, seconds, peak / 1024, saved && after is not null, shotsBefore,
            after is null ? 0 : BadSave.ShotsIn(after), failures, exceptions, errorLines, first.Length > 200 ? first[..200] : first.Trim())
        {
            Flooded = lines.Length > MaxLogLines || log.Contains("[the log is full", StringComparison.Ordinal),
            LevelAfter = after is null ? 0 : new QRXPlayerPrefsReader(after).GetInt(VTLGameLogic.HIGHEST_LEVEL_INDEX_KEY, 0),
            LevelKept = keepsLevel,
        };
    }

    private static long PeakKb(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
        }
        catch (Exception) { /* the process has just ended */ }
        return 0;
    }
}
