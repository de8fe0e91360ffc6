using System.Diagnostics;
using StbImageSharp;
using Vantorel.Core;

namespace Vantorel.Desktop.Tests;

/// <summary>
/// The real program opened at five window shapes: the built-in player wins stage 0, and the header and footer bars
/// stand at the top and bottom of the window. (A window resized while the program runs is tried by the select
/// screens' desktop tests.)
/// </summary>
[Collection("Window: gameplay bars")]
public sealed class GameplayBarsDesktopTests : IDisposable
{
    private readonly string workDir = Directory.CreateTempSubdirectory("vantorel-bars-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(workDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>The bars' face colour (BrickGameplayScreenBuilder.BarColor).</summary>
    private static bool IsBar(byte r, byte g, byte b) => Math.Abs(r - 44) < 6 && Math.Abs(g - 32) < 6 && Math.Abs(b - 112) < 6;

    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(720, 1280)]
    [InlineData(1080, 1920)]
    [InlineData(600, 800)]
    [InlineData(1280, 720)]
    public void TheBuiltInPlayerWinsStage0_WithTheHeaderAndFooterOnScreen(int width, int height)
    {
        Skip.If(RealWindow.FindOnPath("xvfb-run") is null, "Skipped: xvfb-run is needed for a virtual display.");
        string program = Path.Combine(AppContext.BaseDirectory, "Vantorel.Desktop.dll");
        string data = Path.Combine(workDir, $"data{width}x{height}"), shot = Path.Combine(workDir, $"bars{width}x{height}.png");
        Directory.CreateDirectory(data);
        string script = $"dotnet '{program}' --data-dir '{data}' --window {width}x{height} --autoplay --frames 900 --fixed-dt 0.033 --screenshot '{shot}'";
        var start = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = workDir };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1920x1920x24", "bash", "-c", script }) start.ArgumentList.Add(a);
        NullSound.Use(start);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(180)), "The program did not finish.");
        process.WaitForExit();
        string log = output.Result + errors.Result;
        Skip.If(log.Contains("Xvfb failed to start", StringComparison.Ordinal), "Skipped: the virtual X server could not be started.");
        Assert.True(process.ExitCode == 0, $"The program exited with {process.ExitCode}.\n{log}");
        Assert.DoesNotContain("[Exception]", log);

        string events = File.ReadAllText(Path.Combine(data, Vantorel.Platform.AnalyticsStandInFiles.WarehouseFile));
        Assert.Contains("\"StageWon\"", events);

        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((width, height), (image.Width, image.Height));
        double Share(int y0, int y1)
        {
            int n = 0, all = 0;
            for (int y = y0; y < y1; y++)
                for (int x = 0; x < image.Width; x++, all++)
                {
                    int i = (y * image.Width + x) * 4;
                    if (IsBar(image.Data[i], image.Data[i + 1], image.Data[i + 2])) n++;
                }
            return all == 0 ? 0 : (double)n / all;
        }
        // The header's top rows and the footer's bottom rows are the bars' face, most of the width.
        Assert.True(Share(0, height / 100 + 1) > 0.5, "The header bar is not at the top of the window.");
        Assert.True(Share(height - height / 100 - 1, height) > 0.5, "The footer bar is not at the bottom of the window.");
        // Between them lies the field, not the bars.
        Assert.True(Share(height / 2 - 2, height / 2 + 2) < 0.2, "The bars cover the middle of the window.");
    }
}
