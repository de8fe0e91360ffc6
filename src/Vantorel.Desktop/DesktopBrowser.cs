using Vantorel.Engine;
using Vantorel.Platform;

namespace Vantorel.Desktop;

/// <summary>
/// Opens the links the game asks for (terms of service, privacy policy, store pages, support e-mail) with the
/// desktop's opener, through <see cref="DesktopUrlOpener"/> (web and e-mail links only, one argument, no shell), once
/// a link. Every link is recorded with the platform stand-in; a windowed run opens it, a run with
/// <see cref="DisableVariable"/> set (the desktop tests) logs it without opening it.
/// </summary>
public static class DesktopBrowser
{
    /// <summary>Set to any value: links are recorded and logged, never opened.</summary>
    public const string DisableVariable = "VANTOREL_NO_BROWSER";

    public static void Attach(EngineRuntime runtime, bool windowed)
    {
        NativeUtilities.BrowserOpener = null;
        bool open = string.IsNullOrEmpty(Environment.GetEnvironmentVariable(DisableVariable));
        runtime.Application.UrlOpened += url =>
        {
            NativeUtilities.OpenInBrowser(url);
            if (windowed) DesktopUrlOpener.Open(url, launch: open);
        };
    }
}
