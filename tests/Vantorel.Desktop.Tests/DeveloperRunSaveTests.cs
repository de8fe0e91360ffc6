using Vantorel.Core;
using Vantorel.Desktop;
using Vantorel.Services;

namespace Vantorel.Desktop.Tests;

/// <summary>
/// A developer run (a level, a developer stage, a developer scene or a popup opened at once) on the data folder of a
/// player with progress leaves the folder as it was: the next start is that player's game, not a new one.
/// </summary>
public sealed class DeveloperRunSaveTests : ScratchFolderTest
{
    public DeveloperRunSaveTests() : base("devrun") { }

    private static Dictionary<string, string> Files(string folder) => Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
        .ToDictionary(f => Path.GetRelativePath(folder, f), f => Convert.ToBase64String(File.ReadAllBytes(f)));

    [Theory]
    [InlineData("--dev-stage", "Dev_Lasers", "--autoplay")]
    [InlineData("--stage", "30", "--autoplay")]
    [InlineData("--scene", "Gallery")]
    [InlineData("--popup", "DailyBonusPopup")]
    public void ADeveloperRun_KeepsThePlayersSavesAsTheyWere(params string[] developerOptions)
    {
        string data = Path.Combine(workDir, "data");
        PlayerSaves.Progress(data, highest: 8);
        var before = Files(data);

        var errors = new StringWriter();
        int code = Program.Run(new[] { "--headless", "--frames", "2000", "--fixed-dt", "0.02", "--data-dir", data }.Concat(developerOptions).ToArray(), TextWriter.Null, errors);
        Assert.True(code == 0, errors.ToString());

        Assert.Equal(before, Files(data));
        Assert.Equal(8, PlayerSaves.Inspect(data, logic => logic.highestUnlockedLevelIndex));
    }

    /// <summary>Asked to (--keep-saves), a developer run saves as a player's does: the language it started in is kept.</summary>
    [Fact]
    public void ADeveloperRunAskedToKeepSaves_SavesItsGame()
    {
        string data = Path.Combine(workDir, "data");
        PlayerSaves.Progress(data, highest: 8);
        var before = Files(data);
        var errors = new StringWriter();
        int code = Program.Run(new[] { "--headless", "--frames", "600", "--fixed-dt", "0.02", "--data-dir", data, "--keep-saves", "--language", "DE", "--scene", "Gallery" }, TextWriter.Null, errors);
        Assert.True(code == 0, errors.ToString());
        Assert.NotEqual(before, Files(data));
        Assert.Equal("DE", GameLaunch.OpenPreferences(data).GetString(QRXLocalization.LanguagePrefKey));
    }

    [Fact]
    public void AnUnknownDeveloperStage_ExitsWithCode2_AndNamesTheStagesThereAre()
    {
        var errors = new StringWriter();
        Assert.Equal(2, Program.Run(new[] { "--headless", "--frames", "1", "--dev-stage", "Dev_Nothing", "--data-dir", workDir }, TextWriter.Null, errors));
        Assert.Contains("Dev_Lasers", errors.ToString());
    }
}
