using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Shell;
using Vantorel.Tools.Fuzz;

namespace Vantorel.Desktop.Tests;

/// <summary>
/// The real program started on a save carrying each value that once locked, hung or flooded the game: it starts,
/// plays (the built-in player shoots volleys of the resumed stage) and saves, within the bounds of the long run.
/// </summary>
public sealed class BadSaveTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("vantorel-badsave-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    public static TheoryData<string> Known() => new(BadSave.Known.Select(b => b.Name));

    [Theory]
    [MemberData(nameof(Known))]
    public void TheProgramStartsPlaysAndSaves(string name)
    {
        string folder = Path.Combine(root, "save");
        BadSave.Known.Single(b => b.Name == name).WriteTo(folder, FuzzWorld.SampleStoreText);
        var run = Vantorel.Tools.Fuzz.ProgramRun.Start(folder, frames: 600);
        Assert.True(run.Fault is null, $"{name}: {run.Fault}: {run.FirstProblem}");
        Assert.True(run.Played, $"{name}: {run.ShotsBefore} shots before, {run.ShotsAfter} after");
    }

    [Fact]
    public void AQuitInTheFirstFramesAfterResuming_KeepsTheStageInProgress()
    {
        string folder = Path.Combine(root, "early");
        new BadSave("as saved", _ => { }).WriteTo(folder, FuzzWorld.SampleStoreText);
        string saved = new QRXPlayerPrefsView(FuzzWorld.StoreTextOf(folder)!).GetString(VTLGameLogic.CURR_STAGE_STATE_KEY, "");

        using (var host = new HeadlessHost(540, 960) { DefaultFrameTime = 1 / 60.0 })
        {
            host.Runtime.Application.PersistentDataPath = folder;
            host.Runtime.Preferences = GameLaunch.OpenPreferences(folder);
            VantorelGame.Install(host.Runtime);
            host.LoadScene(VantorelGame.MainScene);
            host.StepFrames(3); // the first update has resumed the stage; the stage has not taken a snapshot of its own yet
            Assert.True(VTLGameLogic.instance!.isGameInProgress);
            host.Runtime.SendApplicationQuit();
        }

        var after = new QRXPlayerPrefsView(FuzzWorld.StoreTextOf(folder)!);
        Assert.True(after.GetBool(VTLGameLogic.GAME_IN_PROGRESS_KEY, false));
        Assert.Equal(saved, after.GetString(VTLGameLogic.CURR_STAGE_STATE_KEY, ""));
    }

    private sealed class QRXPlayerPrefsView : QRXPlayerPrefs
    {
        public QRXPlayerPrefsView(string text) : base(Path.GetTempPath()) => Deserialize(text);
    }
}
