/*
 * Plays the game headless in this process and checks the JSON-lines files each analytics service
 * leaves in workDir. One run supplies the data for the whole test: Rows turns a file into JSON
 * rows, and Params turns a row's key/value array into a dictionary. The warehouse rows are checked
 * first, because their counts of started and completed stages are then the measure for the usage
 * file.
 */
using System.Text.Json;
using Vantorel.Platform;

namespace Vantorel.Desktop.Tests;

/// <summary>Ten minutes of the built-in player, headless: what each analytics service would receive, in its file.</summary>
public sealed class AnalyticsProgramTests : ScratchFolderTest
{
    public AnalyticsProgramTests() : base("analytics-files") { }

    /// <summary>
    /// A missing file gives an empty list, so an expected event fails in the assertion that looks
    /// for it. Clone detaches each row from its JsonDocument, which is not kept.
    /// </summary>
    private List<JsonElement> Rows(string file)
    {
        string path = Path.Combine(workDir, file);
        return File.Exists(path) ? File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList() : new();
    }

    /// <summary>
    /// ToDictionary throws on a repeated key, so an event that sends a parameter twice fails here.
    /// </summary>
    private static Dictionary<string, JsonElement> Params(JsonElement row) =>
        row.GetProperty("parameters").EnumerateArray().ToDictionary(p => p.GetProperty("key").GetString()!, p => p.GetProperty("value"));

    [Fact]
    public void AnAutoplayRun_LeavesEachServiceItsEvents_InFilesOfBoundedSize()
    {
        var errors = new StringWriter();
        // 36000 frames of 0.02 s make 720 s of game time; the fixed seed and step keep the run
        // from following the machine's speed.
        int code = Program.Run(new[] { "--headless", "--autoplay", "--seed", "3", "--frames", "36000", "--fixed-dt", "0.02", "--data-dir", workDir }, TextWriter.Null, errors);
        Assert.True(code == 0, errors.ToString());

        var warehouse = Rows(AnalyticsStandInFiles.WarehouseFile);
        var started = warehouse.Where(r => r.GetProperty("name").GetString() == "StageStarted").Select(Params).ToList();
        var completed = warehouse.Where(r => r.GetProperty("name").GetString() == "StageCompleted").Select(Params).ToList();
        // The lower bounds also keep the Assert.All checks below from passing on empty lists.
        Assert.True(started.Count >= 5 && completed.Count >= 5, $"{started.Count} started, {completed.Count} completed");
        // Levels must be completed in order from 0 without a gap or repeat: five completions give
        // 0, 1, 2, 3, 4.
        Assert.Equal(Enumerable.Range(0, completed.Count), completed.Select(c => c["parameter_current_level_index"].GetInt32()));
        Assert.All(completed, c => Assert.True(c["parameter_shots_taken_stage"].GetInt32() >= 1));
        // The first start waits for the attribution client (7 s) and is filled when delivered, with the shots by then;
        // the later ones go at once.
        Assert.All(started.Skip(1), s => Assert.Equal(0, s["parameter_shots_taken_stage"].GetInt32()));
        Assert.All(warehouse.Select(Params), r =>
        {
            Assert.Equal(new[] { "td_session_event", "idfa", "device_id", "qf_global_id" }, r.Keys.Take(4));
            Assert.True(r.ContainsKey("eventsequence"));
            Assert.Equal(MachineMemory.TotalMegabytes().ToString(System.Globalization.CultureInfo.InvariantCulture), r["device_ram"].GetString());
            Assert.True(r.ContainsKey("limit_ad_tracking"));
        });
        // Every row takes its own sequence numbers, in order.
        var sequence = warehouse.Select(r => Params(r)["eventsequence"].GetInt32()).ToList();
        Assert.Equal(sequence.Order(), sequence);
        // Sorting alone would let a tie through: 1, 2, 2 is in order but has only two distinct
        // values. Gaps are allowed.
        Assert.Equal(sequence.Count, sequence.Distinct().Count());

        var usage = Rows(AnalyticsStandInFiles.UsageFile);
        var usageCompleted = usage.Where(r => r.GetProperty("name").GetString() == "StageCompleted").Select(Params).ToList();
        Assert.Equal(completed.Count, usageCompleted.Count);
        Assert.All(usage.Select(Params), p => Assert.InRange(p.Count, 0, 10));
        Assert.Equal(started.Count, usage.Count(r => r.GetProperty("name").GetString() == "StageStarted"));

        // Attribution: the one-time id event once the client started; app analytics: nothing this early in an install.
        Assert.Equal(new[] { "QFID_Set" }, Rows(AnalyticsStandInFiles.AttributionFile).Select(r => r.GetProperty("name").GetString()));
        Assert.Empty(Rows(AnalyticsStandInFiles.AppAnalyticsFile));

        // All the services' files count together: at least one byte, at most 8 MiB.
        long total = Directory.GetFiles(workDir, "analytics-*.jsonl").Sum(f => new FileInfo(f).Length);
        Assert.InRange(total, 1, 8L * 1024 * 1024);
    }
}
