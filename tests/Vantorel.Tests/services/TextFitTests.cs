using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Xunit.Abstractions;

namespace Vantorel.Tests.Services;

/// <summary>
/// Every text of the first stage, the stage-select map, the settings over it and every popup, in each of the eleven languages, fits its
/// box at the window's size (540×960): no label laid out wider or taller than its rectangle, and none drawn smaller
/// than a player can read.
/// </summary>
public sealed class TextFitTests
{
    private readonly ITestOutputHelper output;
    public TextFitTests(ITestOutputHelper output) => this.output = output;

    /// <summary>The smallest text height, in window pixels at 540×960, a player can read.</summary>
    public const float SmallestReadablePixels = 13f;

    public static IEnumerable<object[]> Screens => LanguageSwitchTests.Screens;

    /// <summary>How many window pixels one unit of the text's own rectangle is (its canvas's scale and every parent's).</summary>
    private static float PixelsPerUnit(Text t)
    {
        var rt = t.rectTransform;
        var canvas = rt.gameObject.GetComponentInParent<Canvas>(true);
        Camera? camera = canvas is null ? null : ((IDrawLayer)canvas).LayerCamera;
        var c = rt.GetWorldCorners();
        var a = RectTransformUtility.WorldToScreenPoint(camera, c[0]);
        var b = RectTransformUtility.WorldToScreenPoint(camera, c[1]);
        float h = rt.rect.Height;
        return h > 0f ? Vector2.Distance(a, b) / h : 0f;
    }

    /// <summary>What is wrong with the texts on screen now, one line each.</summary>
    public static List<string> Faults()
    {
        var faults = new List<string>();
        foreach (var t in GameObject.FindObjectsOfType<Text>())
        {
            if (!t || !t.isActiveAndEnabled || t.IsBeingDestroyed || !t.text.Any(char.IsLetterOrDigit)) continue;
            if (t.color.A == 0 || t.gameObject.GetComponentInParent<CanvasGroup>() is { alpha: <= 0.01f }) continue;
            // A rolling counter's digits grow and shrink as they roll: the drum is read when it stops.
            if (LanguageSwitchTests.PathOf(t.transform).Contains("/Drum/", StringComparison.Ordinal)) continue;
            var layout = t.CurrentLayout();
            if (layout is null) continue;
            var r = t.rectTransform.rect;
            float width = r.Width - t.margin.X - t.margin.Z, height = r.Height - t.margin.Y - t.margin.W;
            float slack = MathF.Max(2f, layout.FontSize * 0.1f);
            string at = $"{LanguageSwitchTests.PathOf(t.transform)} \"{t.text}\"";
            if (layout.Width > width + slack) faults.Add($"{at}: {layout.Width:0} wide in a box of {width:0}");
            if (layout.Height > height + slack && layout.Lines.Count > 1)
                faults.Add($"{at}: {layout.Lines.Count} lines, {layout.Height:0} tall in a box of {height:0}");
            float pixels = layout.FontSize * PixelsPerUnit(t);
            if (pixels > 0f && pixels < SmallestReadablePixels) faults.Add($"{at}: drawn {pixels:0.0} px tall");
        }
        return faults;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void EveryTextFitsItsBoxInEveryLanguage(string screen)
    {
        using var game = new InstalledGameWorld();
        LanguageSwitchTests.OpenScreen(game, screen, "EN");
        var all = new List<string>();
        foreach (var language in QRXLocalization.LanguageCodes)
        {
            QRXLocalization.SetLanguage(language);
            game.Host.StepFrames(3);
            all.AddRange(Faults().Select(f => $"{language}: {f}"));
        }
        foreach (var line in all) output.WriteLine(line);
        Assert.True(all.Count == 0, $"{all.Count} text(s) do not fit:\n" + string.Join("\n", all.Take(60)));
    }
}
