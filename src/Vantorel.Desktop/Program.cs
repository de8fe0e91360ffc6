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
        if (options.ListCrashReports)
        {
            foreach (var line in CrashReportsAtLaunch.Listing(options.DataDirectory)) output.WriteLine(line);
            return 0;
        }

        void Echo(LogRecord r)
        {
            if (r.Level != LogLevel.Info) errors.WriteLine($"[{r.Level}] {r.Message}");
        }
        EngineLog.MessageLogged += Echo;
        try
        {
            if (options.Headless) return HeadlessRun.Run(options, output, errors);
            using var host = new DesktopHost(options);
            host.Run();
            return host.ExitCode;
        }
        catch (OptionsException e)
        {
            errors.WriteLine($"Vantorel.Desktop: {e.Message}");
            return ProgramOptions.UsageExitCode;
        }
        catch (Exception e)
        {
            // A failure nothing caught ends the program; it leaves a crash report first.
            if (Vantorel.Platform.LocalCrashReports.Write(e, Vantorel.Platform.LocalCrashReports.UnhandledException) is { } report)
                errors.WriteLine($"Vantorel.Desktop: the game stopped on a failure; a crash report is in \"{report}\".");
            throw;
        }
        finally
        {
            EngineLog.MessageLogged -= Echo;
            ServicesLaunch.StopLocal();
        }
    }
}
