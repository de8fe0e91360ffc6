using Vantorel.Core;

namespace Vantorel.Desktop.Tests;

/// <summary>
/// A new player's first start in an EU country, in the real window: the GDPR popup comes before the first stage, a
/// decline explains and holds the game, and an accept lets it start and is kept.
/// </summary>
[Collection("Window: consent")]
public sealed class ConsentDesktopTests : IDisposable
{
    private readonly string workDir = Directory.CreateTempSubdirectory("vantorel-consent-").FullName;
    private string DataDir => Path.Combine(workDir, "data");

    public void Dispose()
    {
        try { Directory.Delete(workDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [SkippableFact]
    public void ANewPlayerInGermany_DeclinesAndIsHeld_ThenAcceptsAndMeetsTheFirstStage()
    {
        Directory.CreateDirectory(DataDir);
        using var window = RealWindow.Start(workDir, DataDir, extraArgs: new[] { "--country", "DE" }, askConsent: true);
        window.Click(window.WaitForControl("Decline"));
        window.WaitForControl("Go back");
        Thread.Sleep(3000); // the boot would have handed over long before this
        Assert.DoesNotContain(window.Controls(), c => c.Text.StartsWith("Got it", StringComparison.Ordinal));

        window.Click(window.WaitForControl("Go back"));
        Assert.True(RealWindow.WaitUntil(() => !window.Controls().Any(c => c.Text.StartsWith("Go back", StringComparison.Ordinal)), TimeSpan.FromSeconds(10)));
        window.Click(window.WaitForControl("Accept"));
        window.WaitForControl("Got it"); // the first stage's new brick
        Assert.Contains("\"UserDataRightsConsentAccepted\":{\"int\":1}", File.ReadAllText(Path.Combine(DataDir, "preferences.json")));
        Assert.True(window.Quit(TimeSpan.FromSeconds(30)), window.Output);
    }
}
