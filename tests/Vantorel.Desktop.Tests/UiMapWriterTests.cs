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
    private TimeSpan now;
    private readonly Text label;

    public UiMapWriterTests()
    {
        host.Runtime.MakeCurrent();
        var canvas = UIObjects.CreateCanvas("Canvas", new Vector2(540, 960));
        UIObjects.EnsureEventSystem();
        // 200 × 100 pixels, its top-left corner 40 pixels from the left and 60 from the top of the window.
        var rt = UIObjects.CreateRect("Play", canvas.transform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(40, -60), new Vector2(200, 100), new Vector2(0, 1));
        rt.gameObject.AddComponent<Image>();
        rt.gameObject.AddComponent<Button>();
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
        string path = Path.Combine(folder, "nested", "map.json");
        var writer = new UiMapWriter(path, () => now);
        writer.AfterFrame(host.Runtime);
        var first = UiMapFile.Read(path).Single();
        Assert.Equal(("Canvas/Play", "Button", "Play", true), (first.Path, first.Type, first.Text, first.Interactable));
        Assert.Equal((40, 60, 200, 100), (first.X, first.Y, first.Width, first.Height));

        label.text = "Go";
        now = TimeSpan.FromSeconds(0.9);
        writer.AfterFrame(host.Runtime);
        Assert.Equal("Play", UiMapFile.Read(path).Single().Text);
        now = TimeSpan.FromSeconds(1.0);
        writer.AfterFrame(host.Runtime);
        Assert.Equal("Go", UiMapFile.Read(path).Single().Text);

        label.text = "Last";
        now = TimeSpan.FromSeconds(1.2);
        writer.AfterFrame(host.Runtime);
        Assert.Equal("Go", UiMapFile.Read(path).Single().Text);
        writer.Flush(host.Runtime);
        Assert.Equal("Last", UiMapFile.Read(path).Single().Text);
        Assert.Equal(new[] { "map.json" }, Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }

    [Fact]
    public void AFileThatCannotBeWritten_IsReportedOnce_AndTheGameGoesOn()
    {
        string path = Path.Combine(folder, "taken");
        Directory.CreateDirectory(path); // a folder where the file should go
        var writer = new UiMapWriter(path, () => now);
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
