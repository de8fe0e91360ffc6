using StbImageSharp;
using Vantorel.Core;
using Vantorel.Game.Screens;
using Vantorel.Services;

namespace Vantorel.Desktop.Tests;

/// <summary>
/// Every popup built so far, opened by the real program with --popup after the loading screen: the picture differs
/// from the plain start, and no text on screen is a raw text key. The popups are shared out over a few classes that
/// run side by side, each program on a display of its own.
/// </summary>
public abstract class PopupSmokeTests : ScratchFolderTest
{
    public const int Parts = 4;

    private readonly PlainStart plainStart;

    protected PopupSmokeTests(PlainStart plainStart) : base("popups") => this.plainStart = plainStart;

    /// <summary>The popups of one part: every <see cref="Parts"/>-th of the built list, from <paramref name="part"/>.</summary>
    public static IEnumerable<object[]> Popups(int part)
        => VTLPopupRegistry.BuiltPopups.Where((_, i) => i % Parts == part).Select(p => new object[] { p });

    private static (ImageResult image, List<UiMapFile.Control> controls) Run(string workDir, string name, params string[] extra)
    {
        string shot = Path.Combine(workDir, name + ".png"), map = Path.Combine(workDir, name + ".json");
        // Without the first stage's new-brick tutorial, so the popup is compared with the bare stage. A popup's run ends
        // once it is up and at rest (--until-shown); 240 frames is the bound, and the plain start's length.
        var args = new[] { "--frames", "240", "--fixed-dt", "0.0166667", "--screenshot", shot, "--ui-map", map, "--data-dir", Path.Combine(workDir, name), "--no-tutorials" }.Concat(extra).ToArray();
        var run = DesktopWindow.Run(workDir, args);
        Assert.True(run.ExitCode == 0, $"The program exited with {run.ExitCode}.\n{run.Output}");
        Assert.DoesNotContain("[Exception]", run.Output);
        return (ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha), UiMapFile.Read(map));
    }

    /// <summary>
    /// The plain start every popup is compared with, the same for all of them: run once for the class, when the first
    /// case asks (a case that cannot have it, skipped or failed, leaves it to the next).
    /// </summary>
    public sealed class PlainStart : ScratchFolderTest
    {
        private ImageResult? image;

        public PlainStart() : base("popups-plain") { }

        public ImageResult Image => image ??= Run(workDir, "plain").image;
    }

    protected void CheckThePopup(string popup)
    {
        var plain = plainStart.Image;
        var (image, controls) = Run(workDir, popup, "--popup", popup, "--until-shown");

        int differing = 0;
        for (int i = 0; i < image.Data.Length; i += 4)
            if (Math.Abs(image.Data[i] - plain.Data[i]) + Math.Abs(image.Data[i + 1] - plain.Data[i + 1]) + Math.Abs(image.Data[i + 2] - plain.Data[i + 2]) > 30)
                differing++;
        Assert.True(differing > image.Data.Length / 4 / 5, $"Only {differing} pixels differ from the plain start: the popup was not drawn.");

        var keys = Enum.GetNames<LocKey>().ToHashSet(StringComparer.Ordinal);
        var texts = controls.Select(c => c.Text).Where(t => !string.IsNullOrEmpty(t)).ToList();
        Assert.NotEmpty(texts);
        Assert.DoesNotContain(texts, t => t.Contains("$$$_") || keys.Contains(t.Trim()));
    }
}

[Collection("Window: popups 1")]
public sealed class PopupSmokeTests1(PopupSmokeTests.PlainStart plain) : PopupSmokeTests(plain), IClassFixture<PopupSmokeTests.PlainStart>
{
    [SkippableTheory]
    [MemberData(nameof(Popups), 0, MemberType = typeof(PopupSmokeTests))]
    public void ThePopup_IsDrawnOverTheStage_WithNoRawTextKey(string popup) => CheckThePopup(popup);
}

[Collection("Window: popups 2")]
public sealed class PopupSmokeTests2(PopupSmokeTests.PlainStart plain) : PopupSmokeTests(plain), IClassFixture<PopupSmokeTests.PlainStart>
{
    [SkippableTheory]
    [MemberData(nameof(Popups), 1, MemberType = typeof(PopupSmokeTests))]
    public void ThePopup_IsDrawnOverTheStage_WithNoRawTextKey(string popup) => CheckThePopup(popup);
}

[Collection("Window: popups 3")]
public sealed class PopupSmokeTests3(PopupSmokeTests.PlainStart plain) : PopupSmokeTests(plain), IClassFixture<PopupSmokeTests.PlainStart>
{
    [SkippableTheory]
    [MemberData(nameof(Popups), 2, MemberType = typeof(PopupSmokeTests))]
    public void ThePopup_IsDrawnOverTheStage_WithNoRawTextKey(string popup) => CheckThePopup(popup);
}

[Collection("Window: popups 4")]
public sealed class PopupSmokeTests4(PopupSmokeTests.PlainStart plain) : PopupSmokeTests(plain), IClassFixture<PopupSmokeTests.PlainStart>
{
    [SkippableTheory]
    [MemberData(nameof(Popups), 3, MemberType = typeof(PopupSmokeTests))]
    public void ThePopup_IsDrawnOverTheStage_WithNoRawTextKey(string popup) => CheckThePopup(popup);
}
