/*
 * Checks the local event log from two sides: directly, through a QRXLocalEventLogProvider that
 * writes into a temporary folder, and through a played first stage whose rows are read back from
 * the data folder. The direct tests log a few events, call Flush with a timeout, and only then
 * look at the files or at hasFailed, because a logged event need not be on disk before the flush.
 * The failure tests expect a bad path to show up in hasFailed and not as an exception in the
 * caller. The played stage follows the same order: step the game, flush, then read the warehouse
 * rows in the order they were logged.
 */
using System.Text.Json;
using Vantorel.Analytics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Tests.GameShell;

namespace Vantorel.Tests.Analytics;

/// <summary>The desktop's event log: one JSON line per service delivery, rotated, never in the game's way.</summary>
public sealed class LocalEventLogTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets its own folder and
    /// host, and file names can repeat between tests.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("vantorel-analytics-").FullName;
    private readonly HeadlessHost host = new(540, 960);

    public void Dispose()
    {
        host.Dispose();
        // Only IOException is swallowed, so a folder still in use does not fail a test that has
        // otherwise passed.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Parse throws on a line that is not complete JSON, so reading the file also checks its
    /// format. Clone detaches the element from its JsonDocument, so that it stays usable on its
    /// own.
    /// </summary>
    private static List<JsonElement> Lines(string path) =>
        File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    [Fact]
    public void EachDelivery_IsOneLine_WithServiceNameAndOrderedTypedParameters()
    {
        string path = Path.Combine(folder, "analytics.jsonl");
        using (var log = new QRXLocalEventLogProvider(path))
        {
            // The value is above int.MaxValue (2,147,483,647), so it comes back intact only if the
            // log keeps it as a long.
            log.LogEventIfSupported(new VTLAnalyticEvents.ComebackNotification(4000000000L));
            log.LogEventIfSupported(new VTLAnalyticEvents.AppsFlyerAdClicked("RWD", "LEVEL_START"));
            Assert.True(log.Flush(TimeSpan.FromSeconds(5)));
        }
        var lines = Lines(path);
        // Two calls give three lines, because the comeback event is delivered to both the usage
        // and the warehouse service, in that order.
        Assert.Equal(new[] { "Usage/Comeback_Notification", "Warehouse/Comeback_Notification", "Attribution/af_ad_click" },
            lines.Select(l => l.GetProperty("service").GetString() + "/" + l.GetProperty("name").GetString()));
        var cb = lines[1].GetProperty("parameters").EnumerateArray().Single();
        Assert.Equal(("parameter_CBNotification", "long", 4000000000L), (cb.GetProperty("key").GetString(), cb.GetProperty("type").GetString(), cb.GetProperty("value").GetInt64()));
        Assert.Equal(new[] { "af_adrev_ad_type", "placement_id" }, lines[2].GetProperty("parameters").EnumerateArray().Select(p => p.GetProperty("key").GetString()));
        Assert.True(DateTime.TryParse(lines[0].GetProperty("time").GetString(), out _));
    }

    [Fact]
    public void TheLog_IsRotatedAtItsSize_AndKeepsThreeFiles()
    {
        string path = Path.Combine(folder, "analytics.jsonl");
        using (var log = new QRXLocalEventLogProvider(path, maxFileBytes: 1000))
        {
            // Three files of at most 1,400 bytes hold 4,200 bytes, or 21 for each of the 200
            // events. That is less than the JSON property names of one line need, so the oldest
            // lines have to be dropped.
            for (int i = 0; i < 200; i++) log.LogEventIfSupported(new VTLAnalyticEvents.LaunchSource("link" + i));
            Assert.True(log.Flush(TimeSpan.FromSeconds(10)));
            Assert.Equal(Path.Combine(folder, "analytics.2.jsonl"), log.RotatedPath(2));
        }
        Assert.Equal(new[] { "analytics.1.jsonl", "analytics.2.jsonl", "analytics.jsonl" }, Directory.GetFiles(folder).Select(Path.GetFileName).Order());
        // A file may pass the 1,000-byte limit by up to 400 bytes, and a rotation must not leave
        // an empty file behind.
        Assert.All(Directory.GetFiles(folder), file => Assert.InRange(new FileInfo(file).Length, 1, 1000 + 400));
        // They hold the device id and the play history: the user's only, rotated copies included.
        if (!OperatingSystem.IsWindows())
            foreach (var file in Directory.GetFiles(folder)) Assert.Equal(DurableFile.PrivateFileMode, File.GetUnixFileMode(file));
        // The newest line is in the current file, the older ones were moved along.
        Assert.Contains("link199", File.ReadAllText(path));
        // The closing quote ties the search to the whole value. The highest number is the oldest
        // file kept, so the first event must be gone from it.
        Assert.DoesNotContain("link0\"", File.ReadAllText(Path.Combine(folder, "analytics.2.jsonl")));
    }

    [Fact]
    public void ALinkUnderTheLogsName_IsNeverWrittenThrough()
    {
        if (OperatingSystem.IsWindows()) return;
        string outside = Path.Combine(folder, "outside.txt"), path = Path.Combine(folder, "analytics.jsonl");
        File.WriteAllText(outside, "someone else's");
        // The link has to exist before the provider is created, so that the log finds it in place
        // of its own file.
        File.CreateSymbolicLink(path, outside);
        using (var log = new QRXLocalEventLogProvider(path))
        {
            log.LogEventIfSupported(new VTLAnalyticEvents.NewUserInstall());
            // Flush returns true although nothing could be written: it reports that the waiting
            // events were dealt with, and hasFailed reports the failure.
            Assert.True(log.Flush(TimeSpan.FromSeconds(5)));
            Assert.True(log.hasFailed);
        }
        Assert.Equal("someone else's", File.ReadAllText(outside));
    }

    [Fact]
    public void AnUnwritableLog_GivesOneWarning_AndTheGameGoesOn()
    {
        // A plain file stands where the log's folder should be, so the path below it can be
        // neither created nor opened.
        string blocker = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(blocker, "");
        using var log = new QRXLocalEventLogProvider(Path.Combine(blocker, "analytics.jsonl"));
        log.LogEventIfSupported(new VTLAnalyticEvents.NewUserInstall());
        // Flushing here makes the first failure happen before the loop, so the five later events
        // and updates run against a log that has already failed.
        Assert.True(log.Flush(TimeSpan.FromSeconds(5)));
        for (int i = 0; i < 5; i++)
        {
            log.LogEventIfSupported(new VTLAnalyticEvents.NewUserInstall());
            log.DoUpdate(new QRXTimeVals(0.02f, 0.02f));
        }
        Assert.True(log.hasFailed);
        // Assert.Single demands exactly one match, so six failed events must still produce one
        // warning.
        var warning = Assert.Single(host.LogOf(LogLevel.Warning), r => r.Message.Contains("analytics event log"));
        Assert.Contains("cannot be written", warning.Message);
    }
}

/// <summary>The real game writes its events to the log in the data folder.</summary>
public sealed class GameEventLogTests : IDisposable
{
    private readonly InstalledGameWorld world = new();

    /// <summary>
    /// The fixed seed is set before the test starts the program, which makes the playfield's random
    /// draws repeatable.
    /// </summary>
    public GameEventLogTests() => PlayfieldRandom.Source = new Random(5);

    public void Dispose() => world.Dispose();

    [Fact]
    public void PlayingTheFirstStage_LogsStageStartedToStageCompleted_WithTheStageParameters()
    {
        var (logic, player) = FirstStageEndToEndTests.StartProgram(world);
        Assert.True(world.Host.StepUntil(() => logic.mostRecentStageResults is not null, 60 * 60 * 5, 0.02), $"volleys {player.volleys}");
        world.Host.Step();
        UsageEventLog.Flush(world.Host);
        var rows = UsageEventLog.Rows(world.DataFolder, "Warehouse");
        var names = rows.Select(r => r.GetProperty("name").GetString()!).ToList();
        // IndexOf gives -1 for a missing name, so the assertion below covers both a missing event
        // and a wrong order.
        int started = names.IndexOf("StageStarted"), completed = names.IndexOf("StageCompleted");
        Assert.True(started >= 0 && completed > started, string.Join(", ", names));
        // The new-brick tutorial shown before the first volley reports its PopupShown in between.
        Assert.Equal(new[] { "StageFirstMove", "StageWon" }, names.Skip(started + 1).Take(completed - started - 1).Where(n => n is not ("Start" or "PopupShown")));
        Assert.Equal("StageComplete1", names[completed + 1]);

        // ToDictionary throws on a repeated key, so a parameter written twice in one row fails the
        // test as well.
        Dictionary<string, JsonElement> Params(JsonElement row) =>
            row.GetProperty("parameters").EnumerateArray().ToDictionary(p => p.GetProperty("key").GetString()!, p => p.GetProperty("value"));
        var start = Params(rows[started]);
        Assert.Equal(0, start["parameter_current_level_index"].GetInt32());
        Assert.Equal(0, start["parameter_shots_taken_stage"].GetInt32());
        Assert.Equal("StageSelect", start["parameter_new_stage_entry_point"].GetString());
        var end = Params(rows[completed]);
        Assert.Equal(logic.mostRecentStageResults!.score, end["parameter_score"].GetInt32());
        Assert.True(end["parameter_shots_taken_stage"].GetInt32() >= 1);
        // The shared attempt id shows that both rows belong to the same try at the stage.
        Assert.Equal(start["parameter_attempt_id"].GetString(), end["parameter_attempt_id"].GetString());
        Assert.Empty(world.Problems);
    }
}
