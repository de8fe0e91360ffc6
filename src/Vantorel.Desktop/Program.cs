/*
 * Turns a command line into one run of the game and the exit code that run ends with. Options are
 * parsed first, and the modes that only print or register something return before any shared state
 * is touched. A saving run then takes the data folder's lock, or passes its link to the copy that
 * holds it. What remains goes to the headless loop or to a window host, and one finally block
 * undoes the log subscription, local services and lock on every return.
 */
using Vantorel.Engine;

namespace Vantorel.Desktop;

/// <summary>The program: reads the options, prepares a world and runs it in a window or headless.</summary>
public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        ProgramOptions options;
        try { options = ProgramOptions.Parse(args); }
        catch (OptionsException e)
        {
            errors.WriteLine($"Vantorel.Desktop: {e.Message}");
            return ProgramOptions.UsageExitCode;
        }
        if (options.ShowHelp)
        {
            output.Write(ProgramOptions.HelpText);
            return 0;
        }
        // Handled ahead of the lock, so this and the crash report listing also work while another
        // copy holds the data folder.
        if (options.RegisterScheme) return SchemeRegistration.Register(output, errors);
        if (options.ListCrashReports)
        {
            foreach (var line in CrashReportsAtLaunch.Listing(options.DataDirectory)) output.WriteLine(line);
            return 0;
        }

        // Info records are dropped; the rest go to the error writer, which keeps the output writer
        // for results such as the headless summary line.
        void Echo(LogRecord r)
        {
            if (r.Level != LogLevel.Info) errors.WriteLine($"[{r.Level}] {r.Message}");
        }
        // The event is static, so a handler left behind would echo again on the next call of Run
        // in the same process.
        EngineLog.MessageLogged += Echo;
        DataFolderLock? folderLock = null;
        try
        {
            // Parse also sets NoSave for developer runs without --keep-saves, so those start
            // beside a running copy.
            if (!options.NoSave)
            {
                if (!DataFolderLock.TryTake(options.DataDirectory, out folderLock)) return HandOverToRunningCopy(options, output, errors);
            }
            if (options.Headless) return HeadlessRun.Run(options, output, errors);
            // Declared inside the try, the host is disposed before the finally block releases the
            // folder lock.
            using var host = new DesktopHost(options) { FolderLock = folderLock };
            host.Run();
            return host.ExitCode;
        }
        catch (OptionsException e)
        {
            // Reached by option errors that show up only once the run is starting; they end with
            // the same code as a parse error.
            errors.WriteLine($"Vantorel.Desktop: {e.Message}");
            return ProgramOptions.UsageExitCode;
        }
        catch (NoDisplayException e)
        {
            errors.WriteLine($"Vantorel.Desktop: {e.Message}");
            return NoDisplayException.ExitCode;
        }
        catch (Exception e)
        {
            // A failure nothing caught ends the program; it leaves a crash report first.
            if (Vantorel.Platform.LocalCrashReports.Write(e, Vantorel.Platform.LocalCrashReports.UnhandledException) is { } report)
                errors.WriteLine($"Vantorel.Desktop: the game stopped on a failure; a crash report is in \"{report}\".");
            // Rethrown so that the caller still sees the failure, with its stack trace, instead of
            // an exit code.
            throw;
        }
        finally
        {
            EngineLog.MessageLogged -= Echo;
            ServicesLaunch.StopLocal();
            folderLock?.Dispose();
        }
    }

    /// <summary>Exit code of a second start whose running copy did not answer.</summary>
    public const int RunningCopyExitCode = 3;

    /// <summary>Another copy runs on the data folder: it gets this start's link (or comes forward); the saves are not touched.</summary>
    private static int HandOverToRunningCopy(ProgramOptions options, TextWriter output, TextWriter errors)
    {
        if (DataFolderLock.HandOver(options.DataDirectory, options.LaunchLink, TimeSpan.FromSeconds(5)))
        {
            output.WriteLine(options.LaunchLink is null
                ? "Vantorel is already running on this data folder; its window was brought forward."
                : "Vantorel is already running on this data folder; the link was handed to it.");
            return 0;
        }
        errors.WriteLine($"Vantorel.Desktop: another copy of the game is using the data folder \"{options.DataDirectory}\" and did not answer; "
                         + "nothing was started, so that its saves stay as they are. Close it, or choose another folder with --data-dir.");
        return RunningCopyExitCode;
    }
}
