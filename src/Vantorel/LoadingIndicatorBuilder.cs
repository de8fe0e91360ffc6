using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Screens;
using Vantorel.Standard;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel;

/// <summary>
/// The interface's loading indicator in the game's style: a clear shield over the whole canvas that takes every touch
/// while an operation runs, and (after the operation's delay) a small themed panel with a ring of dots turning in it.
/// It has no cancel button: nothing in this game starts a cancellable operation.
/// </summary>
public static class LoadingIndicatorBuilder
{
    private const int Dots = 8;

    public static QRXLoadingIndicator AddTo(HNZStandardUIManager ui)
    {
        var root = UIObjects.CreateRect("LoadingIndicator", ui.uiRoot);
        root.Stretch();
        var blocker = UIObjects.CreateRect("InputBlocker", root);
        blocker.Stretch();
        var shield = blocker.gameObject.AddComponent<Image>();
        shield.color = Color.Clear;
        shield.raycastTarget = true;

        var visuals = UIObjects.CreateRect("Visuals", root);
        visuals.Stretch();
        var dim = visuals.gameObject.AddComponent<Image>();
        dim.color = new Color(0f, 0f, 0f, 0.35f);
        dim.raycastTarget = false;
        var face = VTLTheme.Panel(visuals, "Panel", new Vector2(360f, 360f), Vector2.Zero);
        var ring = UIObjects.CreateRect("Ring", face, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220f, 220f));
        for (int i = 0; i < Dots; i++)
        {
            float angle = i * MathF.Tau / Dots;
            var dot = UIObjects.CreateRect("Dot", ring, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f),
                new Vector2(MathF.Sin(angle), MathF.Cos(angle)) * 90f, new Vector2(44f, 44f));
            var c = VTLTheme.PrimaryFace;
            VTLTheme.Rounded(dot, new Color(c.R, c.G, c.B, 0.25f + 0.75f * (Dots - i) / Dots));
        }
        ring.gameObject.AddComponent<VTLSpinner>();

        var indicator = root.gameObject.AddComponent<QRXLoadingIndicator>();
        indicator.inputBlocker = blocker.gameObject;
        indicator.visuals = visuals.gameObject;
        indicator.presentationTarget = face;
        // Idle until an operation starts (the component woke before it had its parts).
        indicator.SetVisualsActive(false);
        indicator.SetInputBlockerActive(false);
        ui.loadingIndicator = indicator;
        indicator.setVisibilityDelegate = ui.SetLoadingIndicatorVisibility;
        return indicator;
    }
}
