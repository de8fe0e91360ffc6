/*
 * Builds the world its test classes run in and advances its time. The order in the constructor
 * matters: the game is installed on the host's runtime before objects are made, and the managers
 * exist before the interface, whose first update follows the screen manager's. Seconds then drives
 * the managers and the host together, and Dispose ends the host.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.Tests.StandardScreens;

/// <summary>A headless world with the timer, screen and tween managers and a standard interface manager after its first update, stepped in 0.05 s frames.</summary>
public abstract class StandardUIManagerTest<TManager> : IDisposable where TManager : HNZStandardUIManager, new()
{
    protected readonly HeadlessHost host = new(540, 960, 160f);
    protected readonly QRXTimerManager timers;
    protected readonly QRXAppScreenManager screen;
    protected readonly QRXTweenManager tweens;
    protected readonly TManager ui;

    protected StandardUIManagerTest()
    {
        VantorelGame.Install(host.Runtime);
        var managers = new GameObject("managers");
        timers = managers.AddComponent<QRXTimerManager>();
        screen = managers.AddComponent<QRXAppScreenManager>();
        tweens = managers.AddComponent<QRXTweenManager>();
        ui = QRXInterfaceRoot.Build<TManager>();
        screen.DoFirstUpdate();
        ui.DoFirstUpdate();
    }

    public void Dispose() => host.Dispose();

    protected void Seconds(float s)
    {
        // The small slack absorbs float error in the running sum, so one second gives 20 frames,
        // not 21.
        for (float t = 0; t < s - 1e-4f; t += 0.05f)
        {
            var vals = new QRXTimeVals(0.05f, 0.05f);
            timers.DoUpdate(vals);
            screen.DoUpdate(vals);
            tweens.DoUpdate(vals);
            ui.DoUpdate(vals);
            host.Step(0.05f);
        }
    }
}
