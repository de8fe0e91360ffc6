using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Game.Screens;

/// <summary>
/// What the developer scenes of the standard layer's pieces share: the timer, screen and tween managers and a
/// standard interface manager of the scene's own over a plain backdrop, their first update on the first frame and
/// their update on every frame after it, and the back key (Escape) passed to the top view as the game's application
/// manager passes it. A scene fills its sample data in <see cref="OnFirstUpdate"/> and drives
/// what it shows in <see cref="OnUpdate"/>.
/// </summary>
public abstract class StandardSceneDriver<TUI> : MonoBehaviour where TUI : QRXUIManager, new()
{
    public QRXTimerManager timers = null!;
    public QRXAppScreenManager screen = null!;
    public QRXTweenManager tweens = null!;
    public TUI ui = null!;
    private bool started;

    /// <summary>Makes the scene's managers (named <paramref name="name"/>) and its interface over the backdrop's colour.</summary>
    public static TDriver Build<TDriver>(string name, Color backdrop) where TDriver : StandardSceneDriver<TUI>, new()
    {
        VantorelGame.EnsureContentInstalled(EngineRuntime.Current);
        var managers = new GameObject(name);
        var driver = managers.AddComponent<TDriver>();
        driver.timers = managers.AddComponent<QRXTimerManager>();
        driver.screen = managers.AddComponent<QRXAppScreenManager>();
        driver.tweens = managers.AddComponent<QRXTweenManager>();
        driver.ui = QRXInterfaceRoot.Build<TUI>();
        var rect = UIObjects.CreateRect("Backdrop", driver.ui.uiRoot);
        rect.Stretch();
        rect.SetAsFirstSibling();
        var image = rect.gameObject.AddComponent<Image>();
        image.color = backdrop;
        image.raycastTarget = false;
        return driver;
    }

    /// <summary>After the managers' first update (sample data, the first view).</summary>
    protected virtual void OnFirstUpdate() { }

    /// <summary>After the managers' update of each frame.</summary>
    protected virtual void OnUpdate(QRXTimeVals vals) { }

    protected override void Update()
    {
        if (!started)
        {
            started = true;
            screen.DoFirstUpdate();
            ui.DoFirstUpdate();
            OnFirstUpdate();
        }
        var vals = QRXInterfaceRoot.UpdateSceneManagers(timers, screen, tweens, ui);
        OnUpdate(vals);
    }
}
