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
        finally
        {
            EngineLog.MessageLogged -= Echo;
            ServicesLaunch.StopLocal();
        }
    }
}
