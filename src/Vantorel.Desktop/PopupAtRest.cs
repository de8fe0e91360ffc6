using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Screens;

namespace Vantorel.Desktop;

/// <summary>
/// The end of a <c>--popup … --until-shown</c> run: once the game has started, a view of the interface manager is up
/// and the controls a pointer can reach (the --ui-map list: paths, texts, rectangles) are the same on two frames in a
/// row, so the popup has come to rest after its entrance. A popup that is no view (a flight of diamonds) never ends the
/// run this way; --frames does.
/// </summary>
public sealed class PopupAtRest
{
    private string? last;

    /// <summary>After a frame: whether the popup is up and at rest.</summary>
    public bool AfterFrame(EngineRuntime runtime)
    {
        if (!VantorelGame.HasStartedUp || VTLUIManager.gameInstance?.GetTopDisplayedView() is null)
        {
            last = null;
            return false;
        }
        string now = UiMapWriter.ToJson(UIControlMap.OnScreen(runtime), runtime.Screen.Height);
        bool still = now == last;
        last = now;
        return still;
    }
}
