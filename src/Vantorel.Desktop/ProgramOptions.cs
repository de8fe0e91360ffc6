using System.Globalization;
using System.Text;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Game.Screens;
using Vantorel.Services;

namespace Vantorel.Desktop;

/// <summary>A command line the program does not accept; the message says why.</summary>
public sealed class OptionsException : Exception
{
    public OptionsException(string message) : base(message) { }
}

/// <summary>
/// The program's command-line options. Each option is one row of <see cref="Table"/>: its name, the name of its
/// value (null for a switch), its help text and how it is stored. Adding an option is adding a row.
/// Values follow the name as the next argument (<c>--frames 30</c>) or after an equals sign (<c>--frames=30</c>).
/// </summary>
public sealed class ProgramOptions
{
    /// <summary>Exit code of a command line that cannot be used.</summary>
    public const int UsageExitCode = 2;

    /// <summary>Quit after this many frames (null: run until the window is closed or the game quits).</summary>
    public int? Frames { get; private set; }

    /// <summary>Advance the clock by this many seconds a frame instead of real time.</summary>
    public double? FixedDeltaSeconds { get; private set; }

    /// <summary>Save the last frame as a PNG at this path.</summary>
    public string? ScreenshotPath { get; private set; }

    /// <summary>Folder of saves and preferences.</summary>
    public string DataDirectory { get; private set; } = DefaultDataDirectory;

    /// <summary>Play without saving: nothing is written to the data folder, which need not exist or take writes.</summary>
    public bool NoSave { get; private set; }

    /// <summary>Run without a window and without sound.</summary>
    public bool Headless { get; private set; }

    /// <summary>Open this developer scene instead of the boot scene.</summary>
    public string? SceneName { get; private set; }
    /// <summary>The language the game starts in (and saves as the player's), one of the table codes; null keeps the saved one.</summary>
    public string? Language { get; private set; }

    public bool ShowHelp { get; private set; }

    /// <summary>Write the desktop entry of the game's link scheme and exit (<c>--register-scheme</c>).</summary>
    public bool RegisterScheme { get; private set; }

    /// <summary>Every scheduled notification falls due at once (a developer option).</summary>
    public bool NotifyNow { get; private set; }

    /// <summary>List the crash reports of the data folder and exit.</summary>
    public bool ListCrashReports { get; private set; }

    /// <summary>Where the game fails on purpose once started (a developer option); null: it does not.</summary>
    public CrashTestPlace? CrashTest { get; private set; }

    /// <summary>Keep this file rewritten with the controls on screen (a developer option, see <see cref="UiMapWriter"/>).</summary>
    public string? UiMapPath { get; private set; }

    /// <summary>The popup to open after the loading screen: the name of a show operation without "Show".</summary>
    public string? PopupName { get; private set; }

    /// <summary>Open this level (numbered from 0 across chapters) straight into the play field (a developer option).</summary>
    public int? StageIndex { get; private set; }
    public string? DevStageName { get; private set; }

    /// <summary>Boosts (configuration names of content/BoostConfigs) the developer stage starts with, as if chosen before it.</summary>
    public List<string> Boosts { get; } = new();

    /// <summary>The new-brick tutorials are not shown.</summary>
    public bool NoTutorials { get; private set; }

    /// <summary>A --popup run ends once the popup is shown and at rest (--frames stays the bound).</summary>
    public bool UntilShown { get; private set; }

    /// <summary>A built-in player aims and shoots the volleys.</summary>
    public bool Autoplay { get; private set; }

    /// <summary>Seed of the play field's random numbers and of the built-in player.</summary>
    public int Seed { get; private set; }

    /// <summary>How the stand-in of the ad plug-in answers rewarded videos; none means the overlay a player sees.</summary>
    public Vantorel.Platform.DesktopAdsMode? AdsMode { get; private set; }

    /// <summary>An option; a help text naming the values to choose from has "{0}" where they go, listed when the help is shown.</summary>
    private sealed record Option(string Name, string? ValueName, string Help, Action<ProgramOptions, string> Apply, Func<IEnumerable<string>>? Choices = null);

    private static readonly Option[] Table =
    {
        new("--frames", "N", "quit after N frames", (o, v) => o.Frames = PositiveInt("--frames", v)),
        new("--fixed-dt", "S", "advance the clock S seconds a frame instead of real time; such a run (and every --headless one, which steps 1/60 s frames as fast as it can without it) repeats itself exactly for its --seed, its date starting at 2026-06-01 12:00 unless --clock says otherwise", (o, v) => o.FixedDeltaSeconds = PositiveSeconds("--fixed-dt", v)),
        new("--screenshot", "PATH", "save the last frame as a PNG", (o, v) => o.ScreenshotPath = FullPath("--screenshot", v)),
        new("--window", "WxH", "open the window at this size in pixels, e.g. 720x1280 (default " + DesktopHost.DefaultWidth + "x" + DesktopHost.DefaultHeight + "); it can still be resized", (o, v) => o.WindowSize = WindowSizeOf(v)),
        new("--data-dir", "DIR", "where saves and preferences go (default: " + DefaultDataDirectory + ")", (o, v) => o.DataDirectory = FullPath("--data-dir", v)),
        new("--keep-saves", null, "a --stage, --dev-stage, --scene or --popup run saves into the data folder as a player's run does (tests of what such a run keeps)", (o, _) => o.KeepSaves = true),
        new("--no-save", null, "play without saving: what the data folder holds is read, nothing is written to it (every --stage, --dev-stage, --scene and --popup run plays so)", (o, _) => o.NoSave = true),
        new("--headless", null, "no window and no sound; prints one summary line at the end (frames, stages won and lost, volleys, errors, wall time); with --autoplay, 5 minutes of game time without a volley or a stage ending stop the run as stuck (exit code 1)", (o, _) => o.Headless = true),
        new("--language", "CODE", "start in this language and keep it ({0})", (o, v) => o.Language = LanguageCode(v), () => QRXLocalization.LanguageCodes),
        new("--scene", "NAME", "open a developer scene instead of the boot scene: {0}", (o, v) => o.SceneName = v, () => VantorelGame.SceneNames),
        new("--stage", "N", "open level N (from 0) straight into the play field (developer); levels past the last authored one cycle through the chapters after the first, as the game does", (o, v) => o.StageIndex = NonNegativeInt("--stage", v)),
        new("--dev-stage", "NAME", "open the developer stage NAME (content/DevStages) straight into the play field: {0}", (o, v) => o.DevStageName = DevStageNameOf(v), () => StageDevSession.DevStageNames(ResourceRegistry.FindDefaultContentRoot())),
        new("--boost", "NAMES", "the developer stage (--stage or --dev-stage) starts with these boosts of content/BoostConfigs (names joined by commas), in order", (o, v) =>
            o.Boosts.AddRange(v.Split(',', StringSplitOptions.TrimEntries).Select(n => AssetName("--boost", n)))),
        new("--autoplay", null, "a built-in player aims and shoots at the lowest brick (the developer field of --stage, or the game's own stages)", (o, _) => o.Autoplay = true),
        new("--seed", "K", "seed of the play field's randomness and of the built-in player (default 0)", (o, v) => o.Seed = WholeNumber("--seed", v)),
        new("--use-powerup", "TYPE", "use the power-up TYPE ({0}) once in the first stage that allows it, from a stock given for it (developer)", (o, v) => o.UsePowerup = PowerupTypeOf(v), () => PowerupDeveloperTypes),
        new("--ads", "MODE", "rewarded videos: none (no fill), fill (rewarded at once) or skip (skipped at once); default: a 5-second sponsored-video overlay", (o, v) => o.AdsMode = AdsModeOf(v)),
        new("--ui-map", "PATH", "keep PATH rewritten (at most once a second) with a JSON list of the controls on screen (developer)", (o, v) => o.UiMapPath = FullPath("--ui-map", v)),
        new("--no-tutorials", null, "the new-brick tutorials are not shown: stages start without their popups (developer; unattended runs and screenshots)", (o, _) => o.NoTutorials = true),
        new("--popup", "NAME", "after the loading screen, open the popup of the show operation Show<NAME> with the current player state (developer): {0}", (o, v) => o.PopupName = PopupNameOf(v), () => VTLUIManager.ShowOperationsByName.Keys),
        new("--until-shown", null, "with --popup: the run ends with the first frame on which a popup is up and the controls a pointer can reach are where they were on the frame before (at rest after its entrance); --frames stays the bound (developer; the desktop tests)", (o, _) => o.UntilShown = true),
        new("--popup-level", "N", "the level (from 0) whose level-start popup --popup LevelSelectPopup opens, instead of the highest unlocked one (developer)", (o, v) => o.PopupLevel = NonNegativeInt("--popup-level", v)),
        new("--clock", "TIME", "the game's clock starts at this local date and time (e.g. 2027-01-02T10:00) and runs on from there, instead of the device's clock (developer: a new day, the daily bonus)", (o, v) => o.ClockStart = ClockOf(v)),
        new("--link", "URL", "start as if the game had been opened from this launch link (vantorel://launch?… or vantorel://parameters?…): restore links, A/B test links; when a copy already runs on the data folder, the link goes to it", (o, v) => o.LaunchLink = LaunchLinkOf(v)),
        new("--register-scheme", null, "write the desktop entry that makes links of the game's scheme (vantorel://) open this program, and exit (Linux)", (o, _) => o.RegisterScheme = true),
        new("--services", "URL", "connect to the maker's web services at URL (http or https; identity values from services.json in the data folder or VANTOREL_SERVICES_* variables), or start our own services server on 127.0.0.1 inside the game with \"local\"; without it the game sends nothing over the network", (o, v) => o.Services = ServicesOf(v)),
        new("--notify-now", null, "every notification the game schedules is shown at once, through the desktop's notification service where there is one, else in the log (developer: to see one)", (o, _) => o.NotifyNow = true),
        new("--country", "CODE", "the device's country is CODE (two letters, e.g. DE or US) instead of the system's: an EU country asks for GDPR consent before the game starts, any other shows the CCPA notice (developer; with --popup, --scene, --stage or --dev-stage the consent popups show too, which they otherwise do not)", (o, v) => o.Country = CountryOf(v)),
        new("--crash-reports", null, "list the crash reports kept in the data folder (newest last) and exit", (o, _) => o.ListCrashReports = true),
        new("--crash-test", "WHERE", "make the game fail on purpose once it has started: worker (an exception on a worker thread) or main (on the main thread), to try the crash reports (developer)", (o, v) => o.CrashTest = CrashTestOf(v)),
        new("--help", null, "show this help", (o, _) => o.ShowHelp = true),
    };

    /// <summary>The window's size when it opens (<c>--window</c>); null: the default portrait size.</summary>
    public (int Width, int Height)? WindowSize { get; private set; }

    private static (int, int) WindowSizeOf(string value)
    {
        var parts = value.Split('x');
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= MinWindowSide and <= MaxWindowSide && h is >= MinWindowSide and <= MaxWindowSide)
            return (w, h);
        throw new OptionsException($"--window takes a width and height in pixels from {MinWindowSide} to {MaxWindowSide} such as 720x1280, not \"{value}\".");
    }

    private const int MinWindowSide = 64, MaxWindowSide = 8192;

    /// <summary>The level the level-start popup of <c>--popup LevelSelectPopup</c> shows.</summary>
    public int? PopupLevel { get; private set; }

    /// <summary>Where the game's clock starts (<c>--clock</c>); null keeps the device's clock.</summary>
    public DateTime? ClockStart { get; private set; }

    private static DateTime ClockOf(string value) =>
        DateTime.TryParseExact(value, new[] { "yyyy-MM-dd'T'HH:mm", "yyyy-MM-dd'T'HH:mm:ss", "yyyy-MM-dd" }, System.Globalization.CultureInfo.InvariantCulture,
            System.Globalization.DateTimeStyles.None, out var start)
            ? start
            : throw new OptionsException($"--clock takes a local date and time such as 2027-01-02T10:00, not \"{value}\".");

    /// <summary>Where the maker's services are (<c>--services</c>): "local" or an absolute http(s) URL; null: offline.</summary>
    public string? Services { get; private set; }

    /// <summary>The value "local" for a services server inside the game.</summary>
    public const string LocalServices = "local";

    private static string ServicesOf(string value)
    {
        if (value == LocalServices) return value;
        if (Uri.TryCreate(value, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && uri.Query.Length == 0 && uri.Fragment.Length == 0 && uri.UserInfo.Length == 0)
            return value;
        throw new OptionsException($"--services takes \"local\" or a server's http or https URL without query or user name, such as http://127.0.0.1:5081, not \"{value}\".");
    }

    /// <summary>The launch link the game starts with (<c>--link</c>), as a tapped link would hand it over.</summary>
    public string? LaunchLink { get; private set; }

    private static string LaunchLinkOf(string value)
    {
        if (value.Length > QRXUtil.MAX_LINK_LENGTH)
            throw new OptionsException($"The option --link takes a link of at most {QRXUtil.MAX_LINK_LENGTH} characters.");
        if (!QRXAppManager.IsValidLaunchUrl(value))
            throw new OptionsException($"The option --link needs a launch link of the game (vantorel://launch?… or vantorel://parameters?…), not {QRXLogger.Excerpt(value)}.");
        return value;
    }

    /// <summary>The power-up used once by <c>--use-powerup</c>.</summary>
    public PowerupTypes? UsePowerup { get; private set; }

    private static string[] PowerupDeveloperTypes => Enum.GetNames<PowerupTypes>()
        .Where(n => n is not (nameof(PowerupTypes.INVALID) or nameof(PowerupTypes.MAXIMUM))).ToArray();

    private static PowerupTypes PowerupTypeOf(string value) =>
        PowerupDeveloperTypes.Contains(value, StringComparer.Ordinal) ? Enum.Parse<PowerupTypes>(value)
        : throw new OptionsException($"--use-powerup takes one of {string.Join(", ", PowerupDeveloperTypes)}, not \"{value}\".");

    private static string DevStageNameOf(string value)
    {
        var names = StageDevSession.DevStageNames(ResourceRegistry.FindDefaultContentRoot());
        return names.Contains(AssetName("--dev-stage", value), StringComparer.Ordinal)
            ? value
            : throw new OptionsException($"There is no developer stage named \"{value}\". Developer stages: {string.Join(", ", names)}.");
    }

    /// <summary>
    /// Whether the run opens something straight away for a developer (<c>--stage</c>, <c>--dev-stage</c>, <c>--scene</c>,
    /// <c>--popup</c>): such a run plays without saving, so that it cannot overwrite the player's game in the folder.
    /// </summary>
    /// <summary>A developer run saves as a player's run does (<c>--keep-saves</c>).</summary>
    public bool KeepSaves { get; private set; }

    public bool IsDeveloperRun => StageIndex is not null || DevStageName is not null || SceneName is not null || PopupName is not null;

    private static string PopupNameOf(string value) => VTLUIManager.ShowOperationsByName.ContainsKey(value)
        ? value
        : throw new OptionsException($"There is no popup named \"{value}\". Popups: {string.Join(", ", VTLUIManager.ShowOperationsByName.Keys)}.");

    private static CrashTestPlace CrashTestOf(string value) => value switch
    {
        "worker" => CrashTestPlace.Worker,
        "main" => CrashTestPlace.Main,
        _ => throw new OptionsException($"--crash-test takes worker or main, not \"{value}\"."),
    };

    private static Vantorel.Platform.DesktopAdsMode AdsModeOf(string value) => value switch
    {
        "none" => Vantorel.Platform.DesktopAdsMode.None,
        "fill" => Vantorel.Platform.DesktopAdsMode.Fill,
        "skip" => Vantorel.Platform.DesktopAdsMode.Skip,
        _ => throw new OptionsException($"--ads takes none, fill or skip, not \"{value}\"."),
    };

    /// <summary>The platform's per-user application data folder for the game (~/.local/share/Vantorel on Linux).</summary>
    public static string DefaultDataDirectory
    {
        get
        {
            var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            if (string.IsNullOrEmpty(root))
                root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(root, "Vantorel");
        }
    }

    public static ProgramOptions Parse(IReadOnlyList<string> args)
    {
        var options = new ProgramOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inlineValue = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inlineValue = arg[(eq + 1)..];
            }
            var option = Array.Find(Table, o => o.Name == name)
                ?? throw new OptionsException($"Unknown option \"{arg}\". Run with --help to see the options.");
            if (!seen.Add(option.Name)) throw new OptionsException($"The option {option.Name} is given more than once.");

            string value;
            if (option.ValueName is null)
            {
                if (inlineValue is not null) throw new OptionsException($"The option {option.Name} takes no value.");
                value = "";
            }
            else if (inlineValue is not null) value = inlineValue;
            else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
            else throw new OptionsException($"The option {option.Name} needs a value: {option.Name} {option.ValueName}.");
            if (option.ValueName is not null && value.Length == 0)
                throw new OptionsException($"The option {option.Name} needs a value: {option.Name} {option.ValueName}.");
            option.Apply(options, value);
        }
        if (options.StageIndex is null && options.DevStageName is null && !options.Autoplay && seen.Contains("--seed"))
            throw new OptionsException("--seed seeds the field opened with --stage N or the built-in player of --autoplay.");
        if (options.Headless && options.ScreenshotPath is not null)
            throw new OptionsException("--screenshot needs a window; it cannot be used with --headless.");
        if (options.Headless && options.WindowSize is not null)
            throw new OptionsException("--window sizes the window; it cannot be used with --headless.");
        if (options.UntilShown && options.PopupName is null)
            throw new OptionsException("--until-shown ends a --popup run; it needs --popup NAME.");
        if (options.KeepSaves && options.NoSave)
            throw new OptionsException("--keep-saves and --no-save cannot be used together.");
        if (options.IsDeveloperRun && !options.KeepSaves) options.NoSave = true;
        return options;
    }

    public static string HelpText
    {
        get
        {
            var text = new StringBuilder();
            text.AppendLine("Vantorel: a brick-breaking game.");
            text.AppendLine();
            text.AppendLine("Usage: Vantorel.Desktop [options]");
            text.AppendLine();
            text.AppendLine("Options:");
            foreach (var o in Table)
            {
                string left = o.ValueName is null ? o.Name : $"{o.Name} {o.ValueName}";
                string help = o.Choices is null ? o.Help : string.Format(CultureInfo.InvariantCulture, o.Help, string.Join(", ", o.Choices()));
                text.AppendLine($"  {left,-20} {help}");
            }
            return text.ToString();
        }
    }

    /// <summary>The country the run plays in (<c>--country</c>): two letters, upper case; null: the system's.</summary>
    public string? Country { get; private set; }

    private static string CountryOf(string value)
    {
        var code = value.Trim();
        if (code.Length == 2 && char.IsAsciiLetter(code[0]) && char.IsAsciiLetter(code[1])) return code.ToUpperInvariant();
        throw new OptionsException($"--country takes a two-letter country code such as DE or US, not \"{value}\".");
    }

    private static string LanguageCode(string value)
    {
        var code = QRXLocalization.LanguageCodes.FirstOrDefault(c => string.Equals(c, value.Trim(), StringComparison.OrdinalIgnoreCase));
        return code ?? throw new OptionsException($"The option --language needs one of {string.Join(", ", QRXLocalization.LanguageCodes)}, not \"{value}\".");
    }

    private static int PositiveInt(string name, string value)
    {
        if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0) return n;
        throw new OptionsException($"The option {name} needs a whole number above 0, not \"{value}\".");
    }

    private static string AssetName(string name, string value)
    {
        if (PlayfieldContent.IsValidAssetName(value)) return value;
        throw new OptionsException($"The option {name} needs a content name (letters, digits, '_', '-' and '.'), not \"{value}\".");
    }

    private static int NonNegativeInt(string name, string value)
    {
        if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n)) return n;
        throw new OptionsException($"The option {name} needs a whole number of 0 or more, not \"{value}\".");
    }

    private static int WholeNumber(string name, string value)
    {
        if (int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)) return n;
        throw new OptionsException($"The option {name} needs a whole number, not \"{value}\".");
    }

    private static double PositiveSeconds(string name, string value)
    {
        if (double.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double s) && s > 0 && s <= 10)
            return s;
        throw new OptionsException($"The option {name} needs a number of seconds above 0 and at most 10, not \"{value}\".");
    }

    private static string FullPath(string name, string value)
    {
        try { return Path.GetFullPath(value); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new OptionsException($"The option {name} needs a usable path, not \"{value}\": {e.Message}");
        }
    }
}
