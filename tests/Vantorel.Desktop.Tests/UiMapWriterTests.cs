/*
 * Checks when and what UiMapWriter writes, by calling AfterFrame by hand and reading the file back
 * with UiMapFile. The constructor builds one button with a label on a headless host, and the tests
 * change that label or move the button. Time comes from a field the tests set, so the one-second
 * interval and the settle limit pass without waiting. An outcome depends on both the clock and the
 * number of AfterFrame calls.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Desktop.Tests;

/// <summary>The --ui-map file's rhythm and form: at most once a second, whole, in window pixels, and a clear error when it cannot be written.</summary>
public sealed class UiMapWriterTests : IDisposable
{
    private readonly HeadlessHost host = new(540, 960);
    private readonly string folder = Directory.CreateTempSubdirectory("vantorel-uimap-").FullName;
    /// <summary>
    /// The writers read this through a lambda, so a new value counts from the next AfterFrame. It
    /// starts at zero for each test.
    /// </summary>
    private TimeSpan now;
    private readonly Text label;
    private readonly RectTransform play;

    public UiMapWriterTests()
    {
        host.Runtime.MakeCurrent();
        var canvas = UIObjects.CreateCanvas("Canvas", new Vector2(540, 960));
        UIObjects.EnsureEventSystem();
        // 200 × 100 pixels, its top-left corner 40 pixels from the left and 60 from the top of the window.
        var rt = play = UIObjects.CreateRect("Play", canvas.transform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(40, -60), new Vector2(200, 100), new Vector2(0, 1));
        rt.gameObject.AddComponent<Image>();
        rt.gameObject.AddComponent<Button>();
        // The label is a child of the button; its text is what the button's single entry in the
        // file carries.
        label = UIObjects.CreateRect("Label", rt).gameObject.AddComponent<Text>();
        label.text = "Play";
        host.Step();
    }

    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Fact]
    public void TheFileIsRewrittenAtMostOnceASecond_WhenTheListChanged_AndOnceMoreAtTheEnd()
    {
        // The folder "nested" does not exist yet, so the writer has to create it.
        string path = Path.Combine(folder, "nested", "map.json");
        var writer = new UiMapWriter(path, () => now);
        writer.AfterFrame(host.Runtime);
        var first = UiMapFile.Read(path).Single();
        Assert.Equal(("Canvas/Play", "Button", "Play", true), (first.Path, first.Type, first.Text, first.Interactable));
        // The anchored position (40, -60) comes out as (40, 60), because the file counts Y
        // downwards from the top of the window.
        Assert.Equal((40, 60, 200, 100), (first.X, first.Y, first.Width, first.Height));

        label.text = "Go";
        // Only 0.9 s after the first write, so the old text must still be there.
        now = TimeSpan.FromSeconds(0.9);
        writer.AfterFrame(host.Runtime);
        Assert.Equal("Play", UiMapFile.Read(path).Single().Text);
        now = TimeSpan.FromSeconds(1.0);
        writer.AfterFrame(host.Runtime);
        Assert.Equal("Play", UiMapFile.Read(path).Single().Text); // seen on one frame: written when the next agrees
        now = TimeSpan.FromSeconds(1.02);
        writer.AfterFrame(host.Runtime);
        Assert.Equal("Go", UiMapFile.Read(path).Single().Text);

        label.text = "Last";
        // Only 0.18 s after the write at 1.02 s, so AfterFrame holds the change back. Flush then
        // writes it without waiting for the interval or a second frame that agrees.
        now = TimeSpan.FromSeconds(1.2);
        writer.AfterFrame(host.Runtime);
        Assert.Equal("Go", UiMapFile.Read(path).Single().Text);
        writer.Flush(host.Runtime);
        Assert.Equal("Last", UiMapFile.Read(path).Single().Text);
        // No temporary file may be left beside the map.
        Assert.Equal(new[] { "map.json" }, Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }

    [Fact]
    public void AControlComingIn_IsListedWhereItComesToRest_AndOneThatNeverRests_AfterTheSettleLimit()
    {
        string path = Path.Combine(folder, "map.json");
        var writer = new UiMapWriter(path, () => now);
        writer.AfterFrame(host.Runtime);

        // Slides in over five frames, then rests: no frame of the slide is ever written.
        now = TimeSpan.FromSeconds(1);
        // X goes 60, 80, 100, 120, 140 and then stays. Frame 6 is the first to repeat its
        // predecessor, so the file goes from 40 straight to 140.
        for (int frame = 1; frame <= 8; frame++, now += TimeSpan.FromSeconds(1.0 / 60))
        {
            play.anchoredPosition = new Vector2(40 + 20 * Math.Min(frame, 5), -60);
            host.Step();
            writer.AfterFrame(host.Runtime);
            Assert.Contains(UiMapFile.Read(path).Single().X, new[] { 40, 140 });
        }
        Assert.Equal(140, UiMapFile.Read(path).Single().X);

        // Always moving: the latest frame's list once the settle limit has passed.
        now = TimeSpan.FromSeconds(3);
        // X grows by one each frame, so no two frames agree. The extra 0.05 s gives the writer
        // about three frames beyond the limit.
        for (int frame = 1; now < TimeSpan.FromSeconds(3) + UiMapWriter.SettleLimit + TimeSpan.FromSeconds(0.05); frame++, now += TimeSpan.FromSeconds(1.0 / 60))
        {
            play.anchoredPosition = new Vector2(140 + frame, -60);
            host.Step();
            writer.AfterFrame(host.Runtime);
        }
        // Above 170 means a list from frame 31 or later, at least half a second into the movement,
        // and not one from its start.
        Assert.True(UiMapFile.Read(path).Single().X > 140 + 30);
    }

    [Fact]
    public void AFileThatCannotBeWritten_IsReportedOnce_AndTheGameGoesOn()
    {
        string path = Path.Combine(folder, "taken");
        Directory.CreateDirectory(path); // a folder where the file should go
        var writer = new UiMapWriter(path, () => now);
        // Each pass has a new text and comes 2 s later, so neither an unchanged list nor the
        // one-second interval explains the single error.
        for (int i = 0; i < 3; i++)
        {
            label.text = "Try " + i;
            now += TimeSpan.FromSeconds(2);
            writer.AfterFrame(host.Runtime);
        }
        Assert.Single(host.LogOf(LogLevel.Error), r => r.Message.Contains("The ui map could not be written", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(folder, "*", SearchOption.AllDirectories));
    }
}
