using System.Globalization;
using Vantorel.Engine;
using Vantorel.Services;

namespace Vantorel.Desktop;

/// <summary>
/// The part of a windowed launch that needs no window, started on a thread of its own when the host is made: MonoGame
/// then spends most of the time before the first frame opening the window and its GL device on the main thread. It
/// is the data folder's write check, the English language table, the culture data, the default fonts and the window's
/// key map; the launch takes each where it would have done the work (<see cref="GameLaunch.Start"/>, the table's
/// loader, the font library), and waits for it there if it is not done yet.
/// </summary>
public sealed class LaunchReadAhead
{
    private LaunchReadAhead(Task? dataFolderCheck) { DataFolderCheck = dataFolderCheck; }

    /// <summary>The data folder's write check (<see cref="GameLaunch.CheckDataFolder"/>), or null when the run keeps nothing.</summary>
    public Task? DataFolderCheck { get; }

    public static LaunchReadAhead Begin(ProgramOptions options)
    {
        // The check writes nothing but its own probe; nothing else is written to the folder before the launch has
        // waited for it.
        var check = options.NoSave ? null : new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        string dataDirectory = options.DataDirectory;
        // One thread of its own: the thread pool's start would come out of the main thread's time.
        BackgroundThread.Start("Launch read-ahead", () =>
        {
            // The table first: a launch beside this thread waits for the check, so it finds the table read (or
            // being read) when it loads it. The check is done whatever befalls the table, for the launch waits for it.
            string contentRoot;
            try
            {
                contentRoot = ResourceRegistry.FindDefaultContentRoot();
                LocalizationLanguageAsset.ReadAheadFile(contentRoot, QRXLocalization.English);
            }
            finally
            {
                if (check is not null)
                {
                    try { GameLaunch.CheckDataFolder(dataDirectory); check.SetResult(); }
                    catch (Exception e) { check.SetException(e); }
                }
            }
            // The culture data (read on the first text's language set-up) is loaded once per process.
            _ = CultureInfo.CurrentUICulture.NumberFormat;
            _ = CultureInfo.GetCultureInfo("en-GB").NumberFormat;
            FontLibrary.ReadAhead(contentRoot, FontLibrary.DefaultFontPath, FontLibrary.SymbolsFontPath);
            // The window's key map, read in its first frame, is built from the key enums' names.
            _ = DesktopHost.KeyMap.Pairs;
        });
        return new LaunchReadAhead(check?.Task);
    }
}
