using System.Globalization;
using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Game.Powerups;
using Vantorel.Game.Screens;
using Vantorel.Game.Shell;
using Vantorel.Services;

namespace Vantorel.Desktop;

/// <summary>What both hosts do to start the game in a fresh world: data folder, preferences, game, first scene.</summary>
public static class GameLaunch
{
    /// <summary>
    /// Prepares <paramref name="runtime"/> for <paramref name="options"/> and opens the first scene. A data folder
    /// check already started (<see cref="LaunchReadAhead"/>) is waited for instead of checking again.
    /// </summary>
    /// <exception cref="OptionsException">The store key setting is refused, the data folder cannot be made or does not take a write (unless the run keeps nothing), or the scene is unknown.</exception>
    public static void Start(EngineRuntime runtime, ProgramOptions options, Task? dataFolderCheck = null)
    {
        runtime.MakeCurrent();
        try { StoreKeySetting.Validate(); }
        catch (StoreKeySettingException e) { throw new OptionsException(e.Message); }
        if (!options.NoSave)
        {
            if (dataFolderCheck is null) CheckDataFolder(options.DataDirectory);
            else dataFolderCheck.GetAwaiter().GetResult(); // its OptionsException, if it failed
        }
        runtime.Application.PersistentDataPath = options.DataDirectory;
        runtime.Application.SavesDisabled = options.NoSave;
        log?.Dispose();
        log = options.NoSave ? null : LogFile.Open(options.DataDirectory);
        runtime.Application.LogFilePath = log?.Path;
        runtime.Preferences = OpenPreferences(options.DataDirectory, readOnly: options.NoSave);
        // The machine's memory, as the analytics columns and the memory thresholds read it.
        if (Vantorel.Platform.MachineMemory.TotalMegabytes() is > 0 and var megabytes) runtime.Application.SystemMemorySizeMb = (int)Math.Min(int.MaxValue, megabytes);
        CrashReportsAtLaunch.Start(runtime, options);

        ListenForStopSignals(runtime);
        Vantorel.Services.QRXServicesConnection.Current = ServicesLaunch.Connect(options);

        Vantorel.Platform.DesktopAds.Mode = options.AdsMode ?? Vantorel.Platform.DesktopAdsMode.Overlay;
        // Frames of a set length (headless, --fixed-dt) give a run that repeats itself for its seed: no wall clock,
        // no thread timing and no time-seeded pick may change it.
        if (options.Headless || options.FixedDeltaSeconds is not null) RepeatableRun.Begin(runtime, options.Seed, options.ClockStart);
        else RepeatableRun.End();
        if (options.ClockStart is { } clockStart && !RepeatableRun.Active)
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            QRXDateTime.SetClock(() => clockStart + clock.Elapsed);
        }
        DesktopNotifications.Start(runtime, options);
        VTLUIManager.developerPopupLevel = options.PopupLevel;
        // A new player meets the consent popups first; a developer or windowless run passes them unless it names the country.
        Vantorel.Platform.NativeUtilities.CountryCodeOverride = options.Country;
        HNZUserDataRightsConsentHandler.askedAtBoot = AsksConsentAtBoot(options, windowed: !options.Headless && !runtime.IsHeadless);
        HNZUserDataRightsConsentHandler.autoplayAcceptsConsent = options.Autoplay;
        DesktopBrowser.Attach(runtime, windowed: !options.Headless && !runtime.IsHeadless);
        // The launch link the native side would report: the application manager reads it before its first frame.
        Vantorel.Platform.NativeUtilities.LaunchUrl = options.LaunchLink ?? "";
        // A player's start on a screen shows the loading screen first; the templates and their content are installed
        // behind it, when the main scene is built. Headless runs and the developer options install everything now.
        if (ShowsLoadingScreenFirst(runtime, options)) VantorelGame.InstallForLoadingScreen(runtime);
        else VantorelGame.Install(runtime);
        // The developer scenes show the toolkit over a stage; its new-brick tutorials would cover them.
        NewBrickPopupManager.startDisabled = options.NoTutorials || options.SceneName is not null;
        if (options.Language is { } language) QRXLocalization.SetLanguage(language);
        string scene = options.SceneName ?? VantorelGame.BootScene;
        if (!runtime.Scenes.IsRegistered(scene))
        {
            var known = string.Join(", ", runtime.Scenes.RegisteredNames.OrderBy(n => n, StringComparer.Ordinal));
            throw new OptionsException($"There is no scene named \"{scene}\". Scenes: {known}.");
        }
        runtime.Scenes.LoadScene(scene);
        if (options.UsePowerup is { } powerup) PowerupDeveloperUse.Open(powerup);
        if (options.PopupName is { } popup) VTLPopupOpener.Open(popup);
        if (options.StageIndex is int level) StageDevSession.Open(level, options.Autoplay, options.Seed, options.Boosts);
        else if (options.DevStageName is { } name) StageDevSession.Open(name, options.Autoplay, options.Seed, options.Boosts);
        else if (options.Autoplay)
        {
            PlayfieldRandom.Source = new Random(options.Seed);
            StageAutoPlayer.Open(options.Seed);
            VTLAutoStagePicker.Open();
            VTLAutoPopupHand.Open();
        }
    }

    /// <summary>Whether the loading screen holds the run at the consent popups (until the player accepts): a player's windowed run, or any run naming a country.</summary>
    public static bool AsksConsentAtBoot(ProgramOptions options, bool windowed) => options.Country is not null || (windowed && !options.IsDeveloperRun);

    /// <summary>Whether the run starts as a player's does, in a window: the boot scene and no developer option that opens something at once.</summary>
    private static bool ShowsLoadingScreenFirst(EngineRuntime runtime, ProgramOptions options)
        => !runtime.IsHeadless && StartsOnLoadingScreen(options);

    /// <summary>Whether a windowed run of these options starts as a player's does: the boot scene and no developer option that opens something at once.</summary>
    public static bool StartsOnLoadingScreen(ProgramOptions options)
        => !options.Headless && options.SceneName is null && options.UsePowerup is null && options.PopupName is null
           && options.StageIndex is null && options.DevStageName is null && !options.Autoplay;

    /// <summary>
    /// Makes a world with <paramref name="makeWorld"/> and runs <see cref="Start"/> in it, then <paramref name="afterStart"/>
    /// if given (a window's first frame), on a thread of its own (a window's launch, beside the making of the window).
    /// Nothing else may use a world until <see cref="Started.Wait"/> has returned.
    /// </summary>
    public static Started StartOnThread(Func<EngineRuntime> makeWorld, ProgramOptions options, Task? dataFolderCheck, Action<EngineRuntime>? afterStart = null)
        => new(makeWorld, options, dataFolderCheck, afterStart);

    /// <summary>A launch running on a thread of its own.</summary>
    public sealed class Started
    {
        private readonly Thread thread;
        private EngineRuntime? world;
        private ExceptionDispatchInfo? failure;
        private CultureInfo? culture, uiCulture;

        internal Started(Func<EngineRuntime> makeWorld, ProgramOptions options, Task? dataFolderCheck, Action<EngineRuntime>? afterStart)
        {
            thread = new Thread(() =>
            {
                try
                {
                    world = makeWorld();
                    Start(world, options, dataFolderCheck);
                    afterStart?.Invoke(world);
                }
                catch (Exception e) { failure = ExceptionDispatchInfo.Capture(e); }
                culture = CultureInfo.CurrentCulture;
                uiCulture = CultureInfo.CurrentUICulture;
            }) { IsBackground = true, Name = "Launch" };
            thread.Start();
        }

        /// <summary>
        /// Waits for the launch, gives the calling thread the cultures the launch left on its own (the language
        /// set-up makes them invariant) and returns its world; rethrows what the launch threw (its <see cref="OptionsException"/>).
        /// </summary>
        public EngineRuntime Wait()
        {
            thread.Join();
            CultureInfo.CurrentCulture = culture!;
            CultureInfo.CurrentUICulture = uiCulture!;
            failure?.Throw();
            return world!;
        }
    }

    /// <summary>Name of the file written and removed at start-up to learn whether the data folder takes writes.</summary>
    public const string WriteCheckFileName = ".vantorel-write-check";

    /// <summary>
    /// Makes the data folder and checks that it takes a write the way saves are written (a temporary file forced to
    /// the disk and renamed into place), so that a player is never left playing a game that keeps nothing.
    /// </summary>
    /// <exception cref="OptionsException">The folder cannot be made or does not take the write; the one-line message names it.</exception>
    public static void CheckDataFolder(string dataDirectory)
    {
        try
        {
            // A new data folder is the user's only; one that exists keeps the mode its owner gave it.
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(dataDirectory);
            else Directory.CreateDirectory(dataDirectory, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            throw new OptionsException($"The data folder \"{dataDirectory}\" cannot be made: {OneLine(e.Message)}");
        }
        string probe = WriteCheckPath(dataDirectory);
        try
        {
            DurableFile.WriteAllBytes(probe, "write check\n"u8);
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new OptionsException($"The data folder \"{dataDirectory}\" cannot be written to, so nothing would be saved ({OneLine(e.Message)}); "
                                       + "choose another with --data-dir, or play without saving with --no-save.");
        }
    }

    /// <summary>
    /// The check file's path: <see cref="WriteCheckFileName"/>, or, when a folder (or anything else but a plain file)
    /// is in the way under that name or its temporary name, the same name with the process number added (logged), so
    /// that what someone left in the folder does not lock the game out with a wrong message.
    /// </summary>
    public static string WriteCheckPath(string dataDirectory)
    {
        string probe = Path.Combine(dataDirectory, WriteCheckFileName);
        bool InTheWay(string path) => PlainFile.KindOf(path) is not (EntryKind.Missing or EntryKind.Regular);
        if (!InTheWay(probe) && !InTheWay(DurableFile.TempPathFor(probe))) return probe;
        string other = probe + "-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        EngineLog.Warning($"Something other than a file is in the way of \"{probe}\" (or its temporary file); the data folder is checked with \"{other}\" instead.");
        return other;
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ").Trim();

    /// <summary>The preference store kept in the data folder (read but never written when <paramref name="readOnly"/>).</summary>
    public static IPreferenceStore OpenPreferences(string dataDirectory, bool readOnly = false) => FilePreferenceStore.InFolder(dataDirectory, readOnly);

    private static readonly List<PosixSignalRegistration> stopSignals = new();

    /// <summary>
    /// A request to stop from outside (SIGTERM at a log-out or shut-down, SIGHUP, SIGINT) quits the game as closing its
    /// window does, so that it saves first. A second signal, while the first is still being honoured, stops at once.
    /// </summary>
    private static void ListenForStopSignals(EngineRuntime runtime)
    {
        lock (stopSignals)
        {
            StopListeningForStopSignals();
            foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGINT })
            {
                try
                {
                    stopSignals.Add(PosixSignalRegistration.Create(signal, context =>
                    {
                        if (runtime.Application.QuitRequested) return;
                        context.Cancel = true;
                        runtime.Application.Quit();
                    }));
                }
                catch (Exception e) when (e is PlatformNotSupportedException or IOException) { /* not on this platform */ }
            }
        }
    }

    private static void StopListeningForStopSignals()
    {
        lock (stopSignals)
        {
            foreach (var registration in stopSignals) registration.Dispose();
            stopSignals.Clear();
        }
    }

    /// <summary>Sends the quit notice once, writes the preferences out, ends the world, closes the log file and ends a repeatable run.</summary>
    public static void Stop(EngineRuntime runtime)
    {
        StopListeningForStopSignals();
        runtime.MakeCurrent();
        if (!runtime.Application.IsQuitting) runtime.SendApplicationQuit();
        try { runtime.Preferences.Save(); }
        catch (IOException e) { EngineLog.Error($"The preferences could not be saved at the quit: {e.Message}"); }
        catch (Exception e) { EngineLog.Exception(e); }
        // The world ends as the process does: its objects are destroyed (their OnDestroy runs) while the log still
        // takes what they report.
        int roots = runtime.DestroyWorld();
        if (roots > 0) EngineLog.Info($"The world ended: its {roots} root objects were destroyed.");
        DesktopNotifications.Stop();
        log?.Dispose();
        log = null;
        RepeatableRun.End();
    }

    /// <summary>The log file of the run started last (one game runs in a process at a time).</summary>
    private static LogFile? log;
}
