using System.Text.Json;
using Vantorel.Core;

namespace Vantorel.Desktop.Tests;

/// <summary>
/// The end of a stage in the real program, unattended (--headless --autoplay --ads fill): a loss opens the continue
/// popup, the built-in player continues by video (the bricks move back up and play goes on), gives up at the next
/// loss, the level-failed popup follows and its replay deals the level again; a win opens the results, whose Next
/// deals the next level. Read from the program's own event log.
/// </summary>
public sealed class EndOfStageProgramTests : ScratchFolderTest
{
    public EndOfStageProgramTests() : base("endstage", create: false) { }

    private string data => workDir;

    /// <summary>The warehouse rows of the event log: name and, for the named events, one telling parameter.</summary>
    private List<string> Events()
    {
        var rows = new List<string>();
        foreach (var line in File.ReadAllLines(Path.Combine(data, Vantorel.Platform.AnalyticsStandInFiles.WarehouseFile)))
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            if (root.GetProperty("service").GetString() != "Warehouse") continue;
            string name = root.GetProperty("name").GetString() ?? "";
            string Param(string key)
            {
                if (!root.TryGetProperty("parameters", out var ps) || ps.ValueKind != JsonValueKind.Array) return "";
                foreach (var p in ps.EnumerateArray())
                    if (p.GetProperty("key").GetString() == key) return p.GetProperty("value").ToString();
                return "";
            }
            rows.Add(name switch
            {
                "PopupShown" => name + " " + Param("parameter_popup_name"),
                "PopupClicked" => name + " " + Param("parameter_popup_name") + "/" + Param("parameter_popup_option"),
                "RVRewarded" => name + " " + Param("parameter_Entry_Point"),
                _ => name,
            });
        }
        return rows;
    }

    [Fact]
    public void ALoss_OffersTheContinue_AndAVideoContinuesTheStage()
    {
        PlayerSaves.NearlyLostStage(data);
        var run = SaveKeepingTests.RunProgram("--headless", "--autoplay", "--seed", "3", "--ads", "fill", "--fixed-dt", "0.02", "--frames", "4000", "--data-dir", data);
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains(" 0 errors", run.Output);
        var events = Events();
        string flow = string.Join(", ", events);
        int offer = events.IndexOf("StageContinuePrompt");
        Assert.True(offer >= 0, flow);
        Assert.Equal("StageContinuePromptClickedContinue", events[offer + 1]);
        int rewarded = events.IndexOf("RVRewarded LEVEL_CONTINUE", offer);
        int continued = events.IndexOf("StageContinued", offer);
        Assert.True(rewarded > offer && continued > offer, flow);
        Assert.DoesNotContain("StageFailed", events.Take(continued));
        // Play went on: the continued stage ends later (won, or lost at a later offer), never right at the continue.
        Assert.True(events.FindIndex(continued, e => e is "StageWon" or "StageContinuePrompt") > continued, flow);
    }

    [Fact]
    public void ALossAfterAContinue_IsDeclined_LevelFailedFollows_AndReplayDealsTheLevelAgain()
    {
        PlayerSaves.NearlyLostStage(data, continuesUsed: 1);
        var run = SaveKeepingTests.RunProgram("--headless", "--autoplay", "--seed", "3", "--ads", "fill", "--fixed-dt", "0.02", "--frames", "2500", "--data-dir", data);
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains(" 0 errors", run.Output);
        var events = Events();
        string flow = string.Join(", ", events);
        int offer = events.IndexOf("StageContinuePrompt");
        Assert.True(offer >= 0, flow);
        Assert.Equal("StageContinuePromptClickedClose", events[offer + 1]);
        int failed = events.IndexOf("PopupShown LevelFailed", offer);
        Assert.True(failed > offer, flow);
        Assert.Contains("StageFailed", events.Skip(offer).Take(failed - offer));
        int replay = events.IndexOf("PopupClicked Level Failed/Replay", failed);
        Assert.True(replay > failed, flow);
        Assert.Contains("StageStarted", events.Skip(failed));
        Assert.Equal(1, PlayerSaves.Inspect(data, logic => logic.playerProgress.GetProgressData(0)?.numLosses ?? 0));
    }

    [Fact]
    public void AWin_ShowsTheResults_AndNextDealsTheNextLevelUnderItsLevelStartPopup_WhichThePlayerPlays()
    {
        var run = SaveKeepingTests.RunProgram("--headless", "--autoplay", "--seed", "3", "--ads", "fill", "--fixed-dt", "0.02", "--frames", "4000", "--data-dir", data);
        Assert.True(run.ExitCode == 0, run.Output);
        var events = Events();
        string flow = string.Join(", ", events);
        int won = events.IndexOf("StageWon");
        Assert.True(won >= 0, flow);
        int results = events.IndexOf("PopupShown Results", won);
        int next = events.IndexOf("PopupClicked Results/Next", won);
        Assert.True(results > won && next > results, flow);
        Assert.Contains("StageStarted", events.Skip(next));
        // Next opens the next level's level-start popup over it, which is answered with Play (not closed by a touch on the field).
        int levelStart = events.IndexOf("PopupShown LevelStart", results);
        Assert.True(levelStart > results, flow);
        Assert.Equal("PopupClicked Level Start/Play", events.Skip(levelStart).FirstOrDefault(e => e.StartsWith("PopupClicked Level Start", StringComparison.Ordinal)));
        Assert.Equal(1, PlayerSaves.Inspect(data, logic => logic.playerProgress.GetProgressData(0)?.numWins ?? 0));
    }
}
