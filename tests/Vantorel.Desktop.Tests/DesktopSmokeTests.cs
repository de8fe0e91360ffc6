using StbImageSharp;
using Vantorel.Core;
using Vantorel.Services;

namespace Vantorel.Desktop.Tests;

/// <summary>
/// Starts the real program in a window on a virtual X server (xvfb-run), lets it draw frames and save a
/// screenshot, and checks the picture. Where no X server can be had the test reports itself skipped.
/// </summary>
public sealed class DesktopSmokeTests : ScratchFolderTest
{
    public DesktopSmokeTests() : base("smoke") { }

    [SkippableFact]
    public void TheProgramOpensAWindow_DrawsFrames_SavesTheLastOneAsAPng_AndEndsItsWorld()
    {
        string shot = Path.Combine(workDir, "shot.png");
        var run = RunProgram("--frames", "100", "--fixed-dt", "0.0166667", "--screenshot", shot, "--data-dir", Path.Combine(workDir, "data"));
        Assert.True(run.ExitCode == 0, $"The program exited with {run.ExitCode}.\n{run.Output}");
        Assert.True(File.Exists(shot), "No screenshot was written.\n" + run.Output);

        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal(DesktopHost.DefaultWidth, image.Width);
        Assert.Equal(DesktopHost.DefaultHeight, image.Height);

        var data = image.Data;
        var colours = new HashSet<int>();
        int dark = 0;
        for (int i = 0; i < data.Length; i += 4)
        {
            Assert.Equal(255, data[i + 3]);
            colours.Add(data[i] << 16 | data[i + 1] << 8 | data[i + 2]);
            if (data[i] == 0 && data[i + 1] == 0 && data[i + 2] == 0) dark++;
        }
        // A blank frame is all black (nothing was drawn, not even the background).
        Assert.True(dark < data.Length / 4, "The screenshot is all black: nothing was drawn.");
        Assert.NotEmpty(colours);
        // The window's end ended its world: the objects of its scenes were destroyed.
        Assert.Matches(@"The world ended: its [1-9]\d* root objects were destroyed\.", File.ReadAllText(Path.Combine(workDir, "data", "vantorel.log")));
    }

    [SkippableFact]
    public void TheProgramOpensOnTheLoadingScreen()
    {
        string shot = Path.Combine(workDir, "loading.png");
        // Six frames in: the first update has run and the screen waits for the frame times to settle, before its fade.
        var run = RunProgram("--frames", "6", "--fixed-dt", "0.0166667", "--screenshot", shot, "--data-dir", Path.Combine(workDir, "data"));
        Assert.True(run.ExitCode == 0, $"The program exited with {run.ExitCode}.\n{run.Output}");
        Assert.DoesNotContain("[Exception]", run.Output);
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        var data = image.Data;
        int w = image.Width, h = image.Height;
        (int r, int g, int b) At(int x, int y) { int i = (y * w + x) * 4; return (data[i], data[i + 1], data[i + 2]); }
        int title = 0, light = 0, fill = 0;
        for (int i = 0; i < data.Length; i += 4)
        {
            byte r = data[i], g = data[i + 1], b = data[i + 2];
            if (r > 200 && g is > 205 and < 230 && b < 110) title++;
            else if (r > 150 && g > 150 && b > 170) light++;
            if (r > 230 && g is > 160 and < 210 && b < 80) fill++;
        }
        // The loading screen covers the window: its violet backdrop, lighter at the top than at the bottom, the gold
        // title over the emblem, the light loading text and the bar, part filled this early.
        var (tr, tg, tb) = At(4, 4);
        var (br, bg, bb) = At(4, h - 5);
        Assert.True(tb > tr && tr > tg && tb > 100, $"The top of the window is ({tr}, {tg}, {tb}), not the loading screen's violet.");
        Assert.True(br + bg + bb < tr + tg + tb && bb < 80, $"The bottom of the window is ({br}, {bg}, {bb}), not the backdrop's deep end.");
        Assert.True(title > 500, "The title was not drawn.");
        Assert.True(light > 100, "The loading text was not drawn.");
        Assert.True(fill > 50, "The bar shows no progress.");
    }

    [SkippableFact]
    public void TheFirstFrameShowsTheLoadingScreen_AndTheNextOneTheSamePicture()
    {
        // The first frame's texts come from a small glyph atlas, the next frame's (in a run of fixed frame times) from the
        // full-size one.
        var shots = new[] { 1, 2 }.Select(frames =>
        {
            string shot = Path.Combine(workDir, $"frame{frames}.png");
            var run = RunProgram("--frames", frames.ToString(), "--fixed-dt", "0.0166667", "--screenshot", shot, "--data-dir", Path.Combine(workDir, "data" + frames));
            Assert.True(run.ExitCode == 0, $"The program exited with {run.ExitCode}.\n{run.Output}");
            return ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha).Data;
        }).ToArray();
        var first = shots[0];
        int title = 0;
        for (int i = 0; i < first.Length; i += 4)
            if (first[i] > 200 && first[i + 1] is > 205 and < 230 && first[i + 2] < 110) title++;
        Assert.True(title > 500, "The first frame has no title.");
        // Only the bar may differ: the boot begins in the second frame, and the bar follows it.
        const int rowBytes = 540 * 4, barTop = 580, barBottom = 630;
        Assert.True(first.AsSpan(0, barTop * rowBytes).SequenceEqual(shots[1].AsSpan(0, barTop * rowBytes))
            && first.AsSpan(barBottom * rowBytes).SequenceEqual(shots[1].AsSpan(barBottom * rowBytes)), "The second frame does not look like the first.");
    }

    [SkippableFact]
    public void TheGalleryDrawsWidgetsAndTextInEveryLanguage()
    {
        string shot = Path.Combine(workDir, "gallery.png");
        var run = RunProgram("--scene", "Gallery", "--frames", "30", "--fixed-dt", "0.0166667", "--screenshot", shot, "--data-dir", Path.Combine(workDir, "data"));
        Assert.True(run.ExitCode == 0, $"The program exited with {run.ExitCode}.\n{run.Output}");
        Assert.DoesNotContain("[Exception]", run.Output);
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        var data = image.Data;
        int w = image.Width, h = image.Height;
        int Count(Func<byte, byte, byte, bool> match, int y0 = 0, int y1 = int.MaxValue)
        {
            int n = 0;
            for (int y = y0; y < Math.Min(y1, h); y++)
                for (int x = 0; x < w; x++)
                {
                    int i = (y * w + x) * 4;
                    if (match(data[i], data[i + 1], data[i + 2])) n++;
                }
            return n;
        }
        // The theme's accent orange (fills, the slider) and button blue are on screen.
        Assert.True(Count((r, g, b) => r > 230 && g is > 150 and < 200 && b < 90) > 2000, "No accent colour: the widgets were not drawn.");
        Assert.True(Count((r, g, b) => r < 90 && g is > 150 and < 190 && b > 230) > 2000, "No button colour: the buttons were not drawn.");
        // Nothing of the slate grey the gallery once had (44, 48, 70 and 24, 26, 38): its backdrop and panels are the theme's purples.
        Assert.True(Count((r, g, b) => Math.Abs(r - g) < 12 && b - r is > 10 and < 40 && r is > 15 and < 60) < 500, "Slate grey is on screen.");
        // The language list in the lower half holds light text pixels on its dark panel.
        Assert.True(Count((r, g, b) => r > 200 && g > 200 && b > 200, h / 2, h) > 1500, "The language lines were not drawn.");
    }

    /// <summary>The gallery started in a language (--language): its texts come from that table with no fault logged.</summary>
    [SkippableTheory]
    [InlineData("JA")]
    [InlineData("RU")]
    public void TheGalleryStartsInTheAskedLanguage(string code)
    {
        Skip.IfNot(File.Exists(Path.Combine(Vantorel.Engine.ResourceRegistry.FindDefaultContentRoot(), "Localization", code + ".json")), $"There is no {code} table yet.");
        string shot = Path.Combine(workDir, "gallery-" + code + ".png");
        var run = RunProgram("--scene", "Gallery", "--language", code.ToLowerInvariant(), "--keep-saves", "--frames", "30", "--fixed-dt", "0.0166667", "--screenshot", shot, "--data-dir", Path.Combine(workDir, "data"));
        Assert.True(run.ExitCode == 0, $"The program exited with {run.ExitCode}.\n{run.Output}");
        Assert.DoesNotContain("[Error]", run.Output);
        Assert.DoesNotContain("[Exception]", run.Output);
        Assert.True(File.Exists(shot), "No screenshot was written.\n" + run.Output);
        Assert.Equal(code, GameLaunch.OpenPreferences(Path.Combine(workDir, "data")).GetString(QRXLocalization.LanguagePrefKey));
    }

    [SkippableFact]
    public void TheGalleryPopupSitsOverTheDimmedGallery()
    {
        string shot = Path.Combine(workDir, "gallery-popup.png");
        var run = RunProgram("--scene", "GalleryPopup", "--frames", "60", "--fixed-dt", "0.0166667", "--screenshot", shot, "--data-dir", Path.Combine(workDir, "data"));
        Assert.True(run.ExitCode == 0, $"The program exited with {run.ExitCode}.\n{run.Output}");
        Assert.DoesNotContain("[Exception]", run.Output);
        Assert.DoesNotContain("[Error]", run.Output); // one interface manager: no second singleton refused
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        var data = image.Data;
        int Count(Func<byte, byte, byte, bool> match, int rows = int.MaxValue)
        {
            int n = 0;
            for (int i = 0; i < Math.Min(data.Length, (long)rows * image.Width * 4); i += 4) if (match(data[i], data[i + 1], data[i + 2])) n++;
            return n;
        }
        // The popup's panel face (the theme's purple, undimmed) is on screen; the gallery's bright accent orange and
        // button blue are dimmed away (the buttons in the top quarter, above the popup, whose own button is that blue).
        Assert.True(Count((r, g, b) => r is > 48 and < 68 && g is > 34 and < 54 && b is > 130 and < 150) > 20000, "No popup panel was drawn.");
        Assert.True(Count((r, g, b) => r > 230 && g is > 150 and < 200 && b < 90) < 200, "The gallery's accent colour is not dimmed.");
        Assert.True(Count((r, g, b) => r < 90 && g is > 150 and < 190 && b > 230, image.Height / 4) < 200, "The gallery's buttons are not dimmed.");
        // Dimmed, not blacked out: the gallery's dark panels remain as darker shades.
        Assert.True(Count((r, g, b) => r is > 5 and < 20 && g is > 5 and < 20 && b is > 10 and < 30) > 20000, "The gallery is not visible under the dimmer.");
        // Nothing of the gallery is drawn over the dimmer: outside the popup's panel (its face's box and a few pixels
        // of border) no pixel is brighter than a quarter, the dimmer's share. The language list's lines below the panel
        // (clipped to the scroll view, in fallback fonts, after the gallery's other text) are the ones drawn last.
        int faceLeft = image.Width, faceRight = -1, faceTop = image.Height, faceBottom = -1;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                int i = (y * image.Width + x) * 4;
                if (data[i] is > 48 and < 68 && data[i + 1] is > 34 and < 54 && data[i + 2] is > 130 and < 150)
                    (faceLeft, faceRight, faceTop, faceBottom) = (Math.Min(faceLeft, x), Math.Max(faceRight, x), Math.Min(faceTop, y), Math.Max(faceBottom, y));
            }
        const int Border = 6;
        var bright = new List<string>();
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                if (x >= faceLeft - Border && x <= faceRight + Border && y >= faceTop - Border && y <= faceBottom + Border) continue;
                int i = (y * image.Width + x) * 4;
                if (Math.Max(data[i], Math.Max(data[i + 1], data[i + 2])) > 80 && bright.Count < 5) bright.Add($"({x},{y}) = {data[i]},{data[i + 1]},{data[i + 2]}");
            }
        Assert.True(bright.Count == 0, "Pixels outside the popup are not dimmed: " + string.Join("; ", bright));
    }

    [SkippableFact]
    public void ARewardedVideo_ShowsTheSponsoredVideoOverlay_MidCountdown()
    {
        string shot = Path.Combine(workDir, "sponsored-video.png");
        // Two seconds in: the parameters arrived, the video was asked for, the countdown is running.
        var run = RunProgram("--scene", "SponsoredVideo", "--frames", "120", "--fixed-dt", "0.0166667", "--screenshot", shot, "--data-dir", Path.Combine(workDir, "data"));
        Assert.True(run.ExitCode == 0, $"The program exited with {run.ExitCode}.\n{run.Output}");
        Assert.DoesNotContain("[Exception]", run.Output);
        Assert.DoesNotContain("[Error]", run.Output);
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        var data = image.Data;
        int Count(Func<byte, byte, byte, bool> match)
        {
            int n = 0;
            for (int i = 0; i < data.Length; i += 4) if (match(data[i], data[i + 1], data[i + 2])) n++;
            return n;
        }
        // The theme's violet panel face, the yellow countdown ring and number, and the bright blue skip button are drawn.
        Assert.True(Count((r, g, b) => r is > 45 and < 72 && g is > 32 and < 58 && b is > 120 and < 160) > 40000, "No sponsored-video panel was drawn.");
        Assert.True(Count((r, g, b) => r > 230 && g is > 170 and < 220 && b < 80) > 3000, "No countdown was drawn.");
        Assert.True(Count((r, g, b) => r is > 45 and < 75 && g is > 155 and < 185 && b > 235) > 10000, "No skip button was drawn.");
    }

    /// <summary>
    /// The built-in player shoots through the touch input like a finger: in the developer field opened straight into
    /// level 0, and through the boot as a player meets it (loading screen, first update, a new player's first level
    /// on the gameplay screen). Either way bricks cover the field and balls are up in it.
    /// </summary>
    [SkippableTheory]
    [InlineData("--stage 0", 170, 20, 60)]
    [InlineData("", 160, 40, 30)]
    public void TheBuiltInPlayerHasBallsInFlightAmongTheBricks(string stageOption, int frames, int brickShareDivisor, int minimumBallPixels)
    {
        string shot = Path.Combine(workDir, "play.png");
        var args = stageOption.Split(' ', StringSplitOptions.RemoveEmptyEntries).Concat(new[] { "--autoplay", "--seed", "3",
            "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--fixed-dt", "0.0166667",
            "--screenshot", shot, "--data-dir", Path.Combine(workDir, "data") });
        var run = RunProgram(args.ToArray());
        Assert.True(run.ExitCode == 0, $"The program exited with {run.ExitCode}.\n{run.Output}");
        Assert.DoesNotContain("[Error]", run.Output);
        Assert.DoesNotContain("[Exception]", run.Output);

        var (bricks, balls, w, h) = BricksAndBallsIn(shot);
        Assert.True(bricks > w * h / brickShareDivisor, $"only {bricks} brick pixels: no stage is showing");
        Assert.True(balls > minimumBallPixels, $"only {balls} ball pixels in flight");
    }

    /// <summary>
    /// The ball counter beside the launch point ("x5" on level 0) is drawn large enough to read at arm's length:
    /// its digits stand at least 20 pixels high on the 960-pixel window (they were about 10).
    /// </summary>
    [SkippableFact]
    public void TheBallCounterBesideTheLaunchPoint_IsLarge()
    {
        string shot = Path.Combine(workDir, "counter.png");
        var run = RunProgram("--stage", "0", "--frames", "150", "--fixed-dt", "0.0166667", "--screenshot", shot, "--data-dir", Path.Combine(workDir, "data"));
        Assert.True(run.ExitCode == 0, $"The program exited with {run.ExitCode}.\n{run.Output}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        int w = image.Width, h = image.Height;
        bool White(int x, int y)
        {
            int i = (y * w + x) * 4;
            return image.Data[i] > 200 && image.Data[i + 1] > 200 && image.Data[i + 2] > 200;
        }
        // Columns holding white in the band above the field's bottom: the ball first, then the counter to its right.
        int top = h * 3 / 4, bottom = h * 97 / 100;
        var columns = Enumerable.Range(0, w).Where(x => Enumerable.Range(top, bottom - top).Any(y => White(x, y))).ToList();
        Assert.NotEmpty(columns);
        int ballEnd = columns[0];
        while (columns.Contains(ballEnd + 1)) ballEnd++;
        var counter = columns.Where(x => x > ballEnd + 2).ToList();
        Assert.NotEmpty(counter);
        var rows = Enumerable.Range(top, bottom - top).Where(y => counter.Any(x => White(x, y))).ToList();
        int height = rows.Max() - rows.Min() + 1;
        Assert.True(height >= 20, $"the ball counter is {height} px high");
    }

    /// <summary>
    /// Saturated brick pixels in the field, and pixels of small white discs on the dark field above the launch
    /// point (the balls in flight).
    /// </summary>
    private static (int bricks, int balls, int width, int height) BricksAndBallsIn(string screenshot)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(screenshot), ColorComponents.RedGreenBlueAlpha);
        int w = image.Width, h = image.Height;
        (int max, int min) Pixel(int x, int y)
        {
            int i = (Math.Clamp(y, 0, h - 1) * w + Math.Clamp(x, 0, w - 1)) * 4;
            int r = image.Data[i], g = image.Data[i + 1], b = image.Data[i + 2];
            return (Math.Max(r, Math.Max(g, b)), Math.Min(r, Math.Min(g, b)));
        }
        bool Dark(int x, int y) => Pixel(x, y).max < 130;
        int bricks = 0, balls = 0;
        for (int y = h / 6; y < h * 9 / 10; y++)
            for (int x = 0; x < w; x++)
            {
                var (max, min) = Pixel(x, y);
                if (max > 150 && max - min > 80) bricks++; // brick colours are saturated
                // Balls are small white discs on the dark field (the hit-point counts are white on bricks, the launch point sits lower).
                if (min > 235 && y < h * 4 / 5 && Dark(x - 12, y) && Dark(x + 12, y) && Dark(x, y - 12) && Dark(x, y + 12)) balls++;
            }
        return (bricks, balls, w, h);
    }

    /// <summary>
    /// Without a display the graphics library draws off screen: a window no one sees. A player's start (its launch on
    /// a thread beside the window's making) and a developer run both stop with the message instead, which says what
    /// was found, the player's launch ended as a quit ends it.
    /// </summary>
    [Theory]
    [InlineData(true, "--frames", "30")]
    [InlineData(false, "--scene", "Gallery", "--no-save", "--frames", "30")]
    public void WithNoDisplay_TheProgramSaysSoAndStops_InsteadOfPlayingUnseen(bool keepsData, params string[] options)
    {
        string data = Path.Combine(workDir, "data");
        var run = DesktopWindow.RunWithoutDisplay(workDir, keepsData ? options.Concat(new[] { "--data-dir", data }).ToArray() : options);
        Assert.True(run.ExitCode == NoDisplayException.ExitCode, $"The program exited with {run.ExitCode}.\n{run.Output}");
        Assert.Contains("Vantorel.Desktop: no display could be opened (DISPLAY is \":", run.Output);
        // ... and why: the graphics library's word when asked for its x11 driver, and the display's socket, which no server has.
        Assert.Contains("What was found: asked for the x11 driver, the graphics library said", run.Output);
        Assert.Contains("abstract socket @/tmp/.X11-unix/X", run.Output);
        Assert.Contains("no server listens there", run.Output);
        Assert.DoesNotContain("[Exception]", run.Output);
        if (keepsData) Assert.Matches(@"The world ended: its [1-9]\d* root objects were destroyed\.", File.ReadAllText(Path.Combine(data, "vantorel.log")));
    }

    [Theory]
    [InlineData("x11", null, null)]
    [InlineData("wayland", null, null)]
    [InlineData("offscreen", null, "no display could be opened (DISPLAY is \":7\")")]
    [InlineData("OFFSCREEN", "x11", "no display could be opened (DISPLAY is \":7\")")]
    [InlineData("dummy", null, "no display could be opened (DISPLAY is \":7\")")]
    [InlineData("offscreen", "offscreen", null)] // asked for by name
    [InlineData("dummy", " Dummy ", null)]
    public void OnlyAWindowlessVideoDriverNobodyAskedFor_StopsTheStart(string driver, string? asked, string? messageStart)
    {
        string? message = NoDisplayException.Describe(driver, asked, ":7");
        if (messageStart is null) Assert.Null(message);
        else Assert.StartsWith(messageStart, message);
    }

    private ProgramRun RunProgram(params string[] args) => DesktopWindow.Run(workDir, args);
}
