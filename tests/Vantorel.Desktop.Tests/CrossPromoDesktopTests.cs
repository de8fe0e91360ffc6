using System.Text.RegularExpressions;
using StbImageSharp;

namespace Vantorel.Desktop.Tests;

/// <summary>
/// The trays of the maker's other apps in the real window with our services server inside the game (--services
/// local): a stage won with a real shot shows the results tray with the sample apps' pictures, and a click on one opens
/// its store page through the platform stand-in (logged, not opened); the apps tray of the developer scene scrolls
/// under a real drag.
/// </summary>
public sealed class CrossPromoDesktopTests : ScratchFolderTest
{
    public CrossPromoDesktopTests() : base("xpromo") { }

    private string DataDir => Path.Combine(workDir, "data");

    /// <summary>The store pages the game opened, in order (its log names each address; the log is written a moment later).</summary>
    private string[] OpenedStorePages()
    {
        string path = Path.Combine(DataDir, "vantorel.log");
        string log;
        try { log = File.Exists(path) ? File.ReadAllText(path) : ""; }
        catch (IOException) { return []; }
        return Regex.Matches(log, @"Opening http://127\.0\.0\.1:\d+/xpromo/v1/apps/([a-z0-9-]+)").Select(m => m.Groups[1].Value).ToArray();
    }

    /// <summary>The centre of the bricks' colour in the field (the one brick left), or null while none shows.</summary>
    private static (int x, int y)? BrickCentre(ImageResult image)
    {
        long sx = 0, sy = 0, n = 0;
        for (int y = 160; y < 690; y++)
            for (int x = 40; x < image.Width - 40; x++)
            {
                int i = (y * image.Width + x) * 4;
                byte r = image.Data[i], g = image.Data[i + 1], b = image.Data[i + 2];
                // The stage's red (the loading screen's pink block is bluer)
                if (r > 200 && g is > 95 and < 140 && b is > 95 and < 140 && Math.Abs(g - b) < 20) { sx += x; sy += y; n++; }
            }
        return n < 200 ? null : ((int)(sx / n), (int)(sy / n));
    }

    /// <summary>The share of a card's picture (the upper part of its rectangle) in strong colours: a promoted app's picture, not a blank card.</summary>
    private static double ColouredShare(ImageResult image, UiMapFile.Control card)
    {
        int n = 0, coloured = 0;
        for (int y = card.Y + card.Height / 10; y < card.Y + card.Height * 6 / 10; y++)
            for (int x = card.X + card.Width / 5; x < card.X + card.Width * 4 / 5; x++)
            {
                if (x < 0 || x >= image.Width || y < 0 || y >= image.Height) continue;
                int i = (y * image.Width + x) * 4;
                int max = Math.Max(image.Data[i], Math.Max(image.Data[i + 1], image.Data[i + 2]));
                int min = Math.Min(image.Data[i], Math.Min(image.Data[i + 1], image.Data[i + 2]));
                n++;
                if (max - min > 90) coloured++;
            }
        return n == 0 ? 0 : coloured / (double)n;
    }

    /// <summary>The share of pixels that differ between two pictures of the window in the rows from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    private static double ChangedShare(ImageResult a, ImageResult b, int top, int bottom)
    {
        int n = 0, changed = 0;
        for (int y = top; y < bottom; y++)
            for (int x = 0; x < a.Width; x++)
            {
                int i = (y * a.Width + x) * 4;
                n++;
                if (Math.Abs(a.Data[i] - b.Data[i]) + Math.Abs(a.Data[i + 1] - b.Data[i + 1]) + Math.Abs(a.Data[i + 2] - b.Data[i + 2]) > 30) changed++;
            }
        return changed / (double)n;
    }

    private static bool IsResultsCard(UiMapFile.Control c) => c.Path.Contains("/ResultsScreenCrossPromoTray/", StringComparison.Ordinal) && c.Type == "Button";

    [SkippableFact]
    public void AStageWonWithARealShot_ShowsTheResultsTrayWithTheAppsPictures_AndAClickOpensTheAppsPage()
    {
        RealWindow.SkipUnlessDrivable(needScreenshots: true);
        PlayerSaves.NearlyWonStage(DataDir);
        using var window = RealWindow.Start(workDir, DataDir, needScreenshots: true, extraArgs: new[] { "--services", "local", "--no-tutorials" });

        // The one brick left, once the stage is up (found twice in one place), is aimed at and shot as a player
        // does: press, hold a moment on it, lift.
        (int x, int y)? brick = null, before = null;
        Assert.True(RealWindow.WaitUntil(() =>
        {
            (before, brick) = (brick, BrickCentre(window.Screenshot("stage")));
            return brick is not null && before == brick;
        }, TimeSpan.FromSeconds(90)), "The stage with its last brick did not show.\n" + window.Output);
        Thread.Sleep(1500); // the stage's intro
        window.MoveTo(brick!.Value.x, brick.Value.y + 40);
        window.Press();
        Thread.Sleep(300);
        window.MoveTo(brick.Value.x, brick.Value.y);
        Thread.Sleep(500);
        window.Release();

        window.WaitForControl("Next", timeout: TimeSpan.FromSeconds(60));
        List<UiMapFile.Control> cards = new();
        Assert.True(RealWindow.WaitUntil(() => (cards = window.Controls().Where(c => IsResultsCard(c) && c.Interactable).ToList()).Count >= 2, TimeSpan.FromSeconds(30)),
            "The results tray showed no apps. The map lists: " + string.Join(" | ", window.Controls().Select(c => c.Path)) + "\n" + window.Output);
        Thread.Sleep(3000); // the tray's opening and its cards' bounce
        cards = window.Controls().Where(c => IsResultsCard(c) && c.Interactable && c.X >= 0 && c.X + c.Width <= RealWindow.Width).ToList();
        var shot = window.Screenshot("results-tray");
        Assert.NotEmpty(cards);
        foreach (var card in cards)
        {
            Assert.False(string.IsNullOrWhiteSpace(card.Text), "A card has no app name: " + card.Path);
            double share = ColouredShare(shot, card);
            Assert.True(share > 0.25, $"The card of {card.Text} shows no picture ({share:P0} of its picture in colour).");
        }
        // The game's other tray of apps never shows.
        Assert.DoesNotContain(window.Controls(), c => c.Path.Contains("/CrossPromoTray/", StringComparison.Ordinal));

        window.Click(cards[0]);
        Assert.True(RealWindow.WaitUntil(() => OpenedStorePages().Length > 0, TimeSpan.FromSeconds(20)),
            $"Clicking {cards[0].Text} opened nothing.\n" + window.Output);
        Thread.Sleep(1500);
        Assert.Single(OpenedStorePages());
        Assert.Contains("(links are not opened in this run)", File.ReadAllText(Path.Combine(DataDir, "vantorel.log")));
        Assert.False(window.HasExited, window.Output);
    }

    /// <summary>
    /// In the developer scene the tray lies over the stage: a drag along its row scrolls it, and the stage behind
    /// it neither aims nor shoots (its bricks stay as they were).
    /// </summary>
    [SkippableFact]
    public void InTheTrayScene_ADragAlongTheRow_ScrollsIt_AndTheStageBehindDoesNotShoot()
    {
        RealWindow.SkipUnlessDrivable(needScreenshots: true);
        Directory.CreateDirectory(DataDir);
        using var window = RealWindow.Start(workDir, DataDir, needScreenshots: true, extraArgs: new[] { "--scene", "CrossPromoTray", "--services", "local" });
        window.WaitForControlAt("/Promo tray-4", TimeSpan.FromSeconds(90));
        Thread.Sleep(2500); // the opening and the row's slide back to its start
        var first = window.WaitForControlAt("/Promo tray-1");
        var grip = window.WaitForControlAt("/Promo tray-4");
        int fieldBottom = grip.Y - 80; // above the hint under the bricks
        var before = window.Screenshot("tray-before");

        window.MoveTo(grip.CentreX, grip.CentreY);
        window.Press();
        Thread.Sleep(300);
        for (int step = 1; step <= 6; step++)
        {
            window.MoveTo(grip.CentreX - 45 * step, grip.CentreY);
            Thread.Sleep(60);
        }
        Thread.Sleep(300);
        window.Release();

        Assert.True(RealWindow.WaitUntil(() => window.Controls().FirstOrDefault(c => c.Path.EndsWith("/Promo tray-1", StringComparison.Ordinal)) is not { } c || c.X < first.X - 100,
            TimeSpan.FromSeconds(10)), $"The row stayed where it was (its first card at x {first.X}).\n{window.Output}");
        // The row coasts on after the release; it comes to rest with its last card in view.
        Assert.True(RealWindow.WaitUntil(() => window.Controls().Any(c => c.Path.EndsWith("/Promo tray-6", StringComparison.Ordinal) && c.X + c.Width <= RealWindow.Width),
            TimeSpan.FromSeconds(10)), "The row's last card did not come into view: " + string.Join(" | ", window.Controls().Where(c => c.Path.Contains("Promo tray", StringComparison.Ordinal)).Select(c => $"{c.Path} x {c.X} w {c.Width}")));
        Thread.Sleep(2000); // balls shot by the release would be among the bricks by now
        double changed = ChangedShare(before, window.Screenshot("tray-after"), 160, fieldBottom);
        Assert.True(changed < 0.005, $"The stage behind the tray changed ({changed:P1} of the field): the drag shot.");
        Assert.False(window.HasExited, window.Output);
    }
}
