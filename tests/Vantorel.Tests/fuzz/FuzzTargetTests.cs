using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Tools.Fuzz;

namespace Vantorel.Tests.Fuzz;

/// <summary>
/// Every reader of outside input, fed mutated inputs for a few seconds as the long fuzz run does (tools/Fuzz), and
/// every kept bad input (fuzz/fixtures/TARGET/…) fed once: nothing escapes, no input takes over 1 s, none allocates
/// over 100 times its size beyond what the reader needs for any input.
/// </summary>
public sealed class FuzzTargetTests : IDisposable
{
    private const double SecondsPerTarget = 1.5;

    public void Dispose() => FuzzWorld.Current.Dispose();

    public static TheoryData<string> TargetNames() => new(Targets.All.Select(t => t.Name));

    [Theory]
    [MemberData(nameof(TargetNames))]
    public void AFewSecondsOfMutatedInputs_FindNothing(string name)
    {
        // At least a few mutated inputs however slow the machine is: a loaded one may take the whole time on one.
        var result = new Runner(Targets.Find(name)!, seed: 7, findingsFolder: null).Run(SecondsPerTarget, minInputs: 4);
        Assert.True(result.Inputs > 1, $"{name} ran {result.Inputs} inputs");
        Assert.True(result.Clean, $"{name}: " + string.Join("\n", result.Findings));
    }

    public static string FixtureRoot => Path.Combine(AppContext.BaseDirectory, "fuzz", "fixtures");

    public static TheoryData<string, string> Fixtures()
    {
        var data = new TheoryData<string, string>();
        foreach (var folder in Directory.GetDirectories(FixtureRoot).Order(StringComparer.Ordinal))
            foreach (var file in Directory.GetFiles(folder).Order(StringComparer.Ordinal))
                data.Add(Path.GetFileName(folder), Path.GetFileName(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void EveryKeptBadInput_IsReadSafely(string target, string fixture)
    {
        var fuzzTarget = Targets.Find(target);
        Assert.True(fuzzTarget is not null, $"the fixture folder {target} names no target");
        var result = new Runner(fuzzTarget, seed: 1, findingsFolder: null).RunInputs(new[] { File.ReadAllBytes(Path.Combine(FixtureRoot, target, fixture)) });
        Assert.True(result.Clean, $"{target}/{fixture}: " + string.Join("\n", result.Findings));
    }

    [Fact]
    public void GeneratedBadInputs_TooLargeToKeepAsFiles_AreReadSafely()
    {
        var stage = BadSave.ManyBricks(FuzzWorld.SampleStageState, 10_000);
        var link = "vantorel://launch" + string.Concat(Enumerable.Repeat("?abtest=", 8000)) + "#";
        // Values that once flooded or broke a stage, built and played: counts, a launch point, a brick far above.
        var played = new (string member, System.Text.Json.Nodes.JsonNode value)[]
        {
            ("RuntimeBallCount", int.MaxValue), ("RuntimeBallCount", 100_000), ("rvBallsCount", int.MaxValue),
            ("LastShotXPosition", 2147483647.0), ("LastShotXPosition", 1e30), ("LastShotXPosition", -7.5), ("supershotInProgress", true),
        }.Select(m => ("stage-played", BadSave.WithMember(FuzzWorld.SampleStageState, m.member, m.value)))
            .Append(("stage-played", FuzzWorld.SampleStageState.Replace("\"y\":", "\"y\":65536")));
        // (The largest saved stage, 2,000 entities, played is the program's case: BadSaveTests; it takes over a second here.)
        foreach (var (target, input) in new[] { ("stage-state", stage), ("launch-link", link) }.Concat(played))
        {
            var result = new Runner(Targets.Find(target)!, seed: 1, findingsFolder: null).RunInputs(new[] { Targets.Bytes(input) });
            Assert.True(result.Clean, $"{target}: " + string.Join("\n", result.Findings));
        }
    }
}
