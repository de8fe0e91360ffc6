/*
 * Drives the started program with real clicks and key presses, and judges each step by the list of
 * controls the window reports. Each step waits for a control of the next view before the following
 * one starts, so the calls have to keep the order of the menus. The last check leaves the window
 * and reads the conversation file from the data folder, which lies inside a temporary folder that
 * Dispose deletes.
 */
namespace Vantorel.Desktop.Tests;

/// <summary>
/// The help and the support conversation in the real window, as a player reaches them: the pause menu's Help, a
/// section, a page, "Contact us", two messages typed and sent; the messages are in the data folder afterwards.
/// </summary>
[Collection("Window: support")]
public sealed class SupportDesktopTests : IDisposable
{
    private readonly string workDir = Directory.CreateTempSubdirectory("vantorel-support-").FullName;
    private string DataDir => Path.Combine(workDir, "data");

    public void Dispose()
    {
        // A folder that is still in use or denied is left behind; the clean-up does not fail the
        // test.
        try { Directory.Delete(workDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// The keys go to whatever has the focus, so the message field must be clicked first. The pause
    /// gives the game time to take in the last keys before Send is clicked.
    /// </summary>
    private static void Type(RealWindow window, string words)
    {
        window.Xdotool("type", "--delay", "60", words);
        Thread.Sleep(600);
    }

    [SkippableFact]
    public void HelpLeadsToAPage_AndTheConversationKeepsWhatIsTyped()
    {
        RealWindow.SkipUnlessDrivable(needScreenshots: true);
        Directory.CreateDirectory(DataDir);
        using var window = RealWindow.Start(workDir, DataDir, needScreenshots: true, extraArgs: new[] { "--no-tutorials" });
        // Being listed is not enough: Help must also be interactable before it counts as shown.
        bool HelpShown() => window.Controls().Any(c => c.Text == "Help" && c.Interactable);
        Assert.True(window.PressEscapeUntil(HelpShown, TimeSpan.FromSeconds(90)), "The pause menu did not open.\n" + window.Output);

        window.ClickUntil(() => window.FindControl("Help"), () => window.Controls().Any(c => c.Text == "Boosts and power-ups"), TimeSpan.FromSeconds(60),
            reopen: () => window.PressEscapeUntil(HelpShown, TimeSpan.FromSeconds(30)));
        window.ClickUntil(() => window.FindControl("Boosts and power-ups"), () => window.Controls().Any(c => c.Text == "What are power-ups?"), TimeSpan.FromSeconds(40));
        window.ClickUntil(() => window.FindControl("What are power-ups?"),
            () => window.Controls().Any(c => c.Text == "OK" && c.Interactable), TimeSpan.FromSeconds(40));
        window.Screenshot("support-page");

        // The last match in the list is taken when several controls carry this text.
        window.ClickUntil(() => window.Controls().LastOrDefault(c => c.Text == "Contact us" && c.Interactable),
            () => window.Controls().Any(c => c.Path.EndsWith("/MessageInput", StringComparison.Ordinal)), TimeSpan.FromSeconds(40));
        window.Click(window.WaitForControlAt("/MessageInput"));
        Thread.Sleep(400);
        Type(window, "The fireball boost did not start.");
        window.Click(window.WaitForControl("Send"));
        Type(window, "It happened twice.");
        window.Click(window.WaitForControl("Send"));

        string file = Path.Combine(DataDir, "support-conversation.json");
        // Another process writes the file, so it is polled. The second message was sent last; once
        // it is there, the first is checked without waiting.
        Assert.True(RealWindow.WaitUntil(() => File.Exists(file) && File.ReadAllText(file).Contains("It happened twice."), TimeSpan.FromSeconds(20)),
            "The conversation was not kept.\n" + window.Output);
        Assert.Contains("The fireball boost did not start.", File.ReadAllText(file));
        window.Screenshot("support-conversation");
    }
}
