/*
 * Pins down how command-line text becomes the program's settings and what the caller sees when it
 * cannot. Most tests hand an argument array to ProgramOptions.Parse and compare the returned
 * properties, or expect an OptionsException whose message holds a given fragment. The last two go
 * through Program.Run instead, which takes writers for normal and error output and returns the
 * exit code, so wording and code are checked without starting a process. The tests share no state
 * and can run in any order.
 */
using Vantorel.Core;
using Vantorel.Desktop;

namespace Vantorel.Desktop.Tests;

public class ProgramOptionsTests
{
    [Fact]
    public void NoArguments_OpenTheBootSceneInAWindow_WithSavesInTheUsersDataFolder()
    {
        var o = ProgramOptions.Parse(Array.Empty<string>());
        // Null means "not given" for these options, which keeps an absent option distinct from one
        // set to some value.
        Assert.Null(o.Frames);
        Assert.Null(o.FixedDeltaSeconds);
        Assert.Null(o.ScreenshotPath);
        Assert.Null(o.SceneName);
        Assert.False(o.Headless);
        Assert.False(o.ShowHelp);
        Assert.Equal(ProgramOptions.DefaultDataDirectory, o.DataDirectory);
        // The leading separator makes the last folder's whole name match; a path ending in
        // "MyVantorel" would fail.
        Assert.EndsWith(Path.DirectorySeparatorChar + "Vantorel", o.DataDirectory);
        // The exact path holds only on Linux with XDG_DATA_HOME unset or empty, since that
        // variable moves the user's data folder. Elsewhere only the ending is checked.
        if (OperatingSystem.IsLinux() && Environment.GetEnvironmentVariable("XDG_DATA_HOME") is null or "")
            Assert.Equal(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "Vantorel"), o.DataDirectory);
    }

    [Fact]
    public void EveryOption_IsRead_InEitherSpelling()
    {
        // Mixes the two spellings on one line: the value as the next argument ("--frames", "30")
        // and joined by an equals sign ("--fixed-dt=0.02").
        var o = ProgramOptions.Parse(new[] { "--frames", "30", "--fixed-dt=0.02", "--screenshot", "out/shot.png", "--data-dir", "saves", "--scene", "Playground" });
        Assert.Equal(30, o.Frames);
        Assert.Equal(0.02, o.FixedDeltaSeconds);
        // Relative paths come back absolute, resolved against the current directory, so
        // "out/shot.png" run from /work gives /work/out/shot.png.
        Assert.Equal(Path.GetFullPath("out/shot.png"), o.ScreenshotPath);
        Assert.Equal(Path.GetFullPath("saves"), o.DataDirectory);
        Assert.Equal("Playground", o.SceneName);
        Assert.Null(o.UiMapPath);
        Assert.Equal(Path.GetFullPath("tools/map.json"), ProgramOptions.Parse(new[] { "--ui-map=tools/map.json" }).UiMapPath);

        // A seed may be negative, but it is accepted only beside --stage or --autoplay; alone it
        // is refused, as a row of the theory below shows.
        var p = ProgramOptions.Parse(new[] { "--stage", "12", "--autoplay", "--seed=-4" });
        Assert.Equal(12, p.StageIndex);
        Assert.True(p.Autoplay);
        Assert.Equal(-4, p.Seed);
        Assert.Null(o.StageIndex);
        Assert.False(o.Autoplay);

        Assert.Equal((1280, 720), ProgramOptions.Parse(new[] { "--window", "1280x720" }).WindowSize);
        Assert.Null(o.WindowSize);
        // Codes match in any letter case and are returned in upper case, so later comparisons need
        // only one form.
        Assert.Equal("ZH-HANT", ProgramOptions.Parse(new[] { "--language", "zh-hant" }).Language);
        Assert.Equal("PT-BR", ProgramOptions.Parse(new[] { "--language=Pt-Br" }).Language);
        Assert.Null(o.Language);
        Assert.Null(o.LaunchLink);
        // The link contains "=" and "&" itself and must come back character for character.
        const string link = "vantorel://launch?bert=50&berth=0123456789abcdef0123456789abcdef";
        Assert.Equal(link, ProgramOptions.Parse(new[] { "--link", link }).LaunchLink);
        Assert.Null(o.Services);
        Assert.Equal("local", ProgramOptions.Parse(new[] { "--services", "local" }).Services);
        // The URL is kept as typed: no trailing slash is added, as a round trip through Uri would
        // do.
        Assert.Equal("http://127.0.0.1:5081", ProgramOptions.Parse(new[] { "--services=http://127.0.0.1:5081" }).Services);

        // --help only sets a flag; the other options on the line are still read.
        var h = ProgramOptions.Parse(new[] { "--headless", "--frames=5", "--help" });
        Assert.True(h.Headless);
        Assert.True(h.ShowHelp);
        Assert.Equal(5, h.Frames);
    }

    /// <summary>
    /// In each row the first string is the expected message fragment and the rest are the
    /// arguments. "--frames --headless" lacks a value because a following option is not taken as
    /// one, while "-3" is taken and then fails the range check. NaN needs its own row because it
    /// parses as a double and "NaN &lt;= 0" is false. "10x10" is well formed yet still refused.
    /// </summary>
    [Theory]
    [InlineData("Unknown option \"--fast\"", "--fast")]
    [InlineData("Unknown option \"frames\"", "frames", "3")]
    [InlineData("needs a value", "--frames")]
    [InlineData("needs a value", "--frames", "--headless")]
    [InlineData("needs a value", "--scene=")]
    [InlineData("whole number above 0", "--frames", "0")]
    [InlineData("whole number above 0", "--frames", "-3")]
    [InlineData("whole number above 0", "--frames", "2.5")]
    [InlineData("seconds above 0", "--fixed-dt", "0")]
    [InlineData("seconds above 0", "--fixed-dt", "abc")]
    [InlineData("seconds above 0", "--fixed-dt", "NaN")]
    [InlineData("takes no value", "--headless=yes")]
    [InlineData("needs one of EN, DE, ES, FR, IT, PT-BR, RU, KO, JA, ZH-HANS, ZH-HANT, not \"NL\"", "--language", "NL")]
    [InlineData("needs one of EN", "--language", "SYSTEM")]
    [InlineData("more than once", "--frames", "3", "--frames", "4")]
    [InlineData("needs a launch link", "--link", "https://example.org/?bert=5")]
    [InlineData("needs a launch link", "--link", "launch")]
    [InlineData("--services takes \"local\" or a server's http or https URL", "--services", "ftp://127.0.0.1/")]
    [InlineData("--services takes \"local\" or a server's http or https URL", "--services", "127.0.0.1:5081")]
    [InlineData("--services takes \"local\" or a server's http or https URL", "--services", "http://user:pw@127.0.0.1:5081")]
    [InlineData("--services takes \"local\" or a server's http or https URL", "--services", "http://127.0.0.1:5081/?key=1")]
    [InlineData("cannot be used with --headless", "--headless", "--screenshot", "a.png")]
    [InlineData("--window takes a width and height", "--window", "720")]
    [InlineData("--window takes a width and height", "--window", "720x-5")]
    [InlineData("--window takes a width and height", "--window", "10x10")]
    [InlineData("--window takes a width and height", "--window", "720x1280x3")]
    [InlineData("cannot be used with --headless", "--headless", "--window", "720x1280")]
    [InlineData("--country takes a two-letter country code", "--country", "DEU")]
    [InlineData("--country takes a two-letter country code", "--country", "../")]
    [InlineData("--country takes a two-letter country code", "--country", "D1")]
    [InlineData("whole number of 0 or more", "--stage", "-1")]
    [InlineData("whole number, not", "--stage", "0", "--seed", "x")]
    [InlineData("with --stage N or the built-in player of --autoplay", "--seed", "3")]
    [InlineData("There is no popup named \"Results\". Popups: LevelSelectPopup, BoostersInfoPopup,", "--popup", "Results")]
    [InlineData("cannot be used together", "--keep-saves", "--no-save")]
    [InlineData("it needs --popup NAME", "--until-shown", "--scene", "Gallery")]
    [InlineData("There is no developer stage named \"Dev_Nothing\". Developer stages: Dev_BallProps, Dev_BugRocketPaddle,", "--dev-stage", "Dev_Nothing")]
    public void UnusableCommandLines_AreRefusedWithAReason(string reason, params string[] args)
    {
        // Assert.Throws wants exactly OptionsException; a derived type or a stray FormatException
        // fails the row.
        var e = Assert.Throws<OptionsException>(() => ProgramOptions.Parse(args));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Help_ListsEveryOption_AndExitsZero()
    {
        var output = new StringWriter();
        Assert.Equal(0, Program.Run(new[] { "--help" }, output, TextWriter.Null));
        // The fragments include the value placeholders, so renaming "N" or "PATH" in the help
        // breaks this too. A new option is checked here only once it is added to the array.
        foreach (var name in new[] { "--frames N", "--fixed-dt S", "--screenshot PATH", "--data-dir DIR", "--headless", "--scene NAME", "--help" })
            Assert.Contains(name, output.ToString());
        // --stage 99999 opens a cycled stage, as the game does past its last authored level: the help says so.
        Assert.Contains("levels past the last authored one cycle through the chapters", output.ToString());
        // The names --scene and --dev-stage take.
        Assert.Contains(string.Join(", ", VantorelGame.SceneNames), output.ToString());
        // The two names must stand side by side in this order, so reordering the developer stages
        // can fail this line.
        Assert.Contains("Dev_Lasers, Dev_PowerupBricks", output.ToString());
    }

    [Fact]
    public void AnUnknownOption_ExitsWithCode2_AndSaysWhich()
    {
        var errors = new StringWriter();
        // Run has to turn the refusal into a return code, as an escaping exception would fail the
        // test. The message must reach the error writer, since normal output is discarded here.
        Assert.Equal(2, Program.Run(new[] { "--turbo" }, TextWriter.Null, errors));
        Assert.Contains("Unknown option \"--turbo\"", errors.ToString());
    }
}
