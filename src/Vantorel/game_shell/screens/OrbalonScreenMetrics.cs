using Vantorel.Engine;
using Vantorel.UI;

namespace Vantorel.Game.Shell;

/// <summary>What a layout reads of the screen and the interface canvas.</summary>
public readonly record struct OrbalonScreenMetrics(float screenWidth, float screenHeight, float canvasHeight, float safeAreaTop, float safeAreaBottom)
{
    /// <summary>The longer screen side over the shorter (1 for an empty screen).</summary>
    public float screenFactor
    {
        get
        {
            float longer = MathF.Max(screenWidth, screenHeight), shorter = MathF.Min(screenWidth, screenHeight);
            return shorter <= 0 ? 1f : longer / shorter;
        }
    }

    /// <summary>Width over height of the screen (1 for an empty screen).</summary>
    public float screenAspect => screenHeight <= 0 ? 1f : screenWidth / screenHeight;

    /// <summary>The screen and the interface manager's canvas and safe areas now (the screen in pixels when there is no interface manager).</summary>
    public static OrbalonScreenMetrics Current()
    {
        var screen = EngineRuntime.Current.Screen;
        var ui = QRXUIManager.instance;
        float canvasHeight = ui is not null ? ui.GetCanvasSize().Y : screen.Height;
        return ui is not null
            ? new OrbalonScreenMetrics(screen.Width, screen.Height, canvasHeight, QRXUIManager.safeAreaTopOffset, QRXUIManager.safeAreaBottomOffset)
            : new OrbalonScreenMetrics(screen.Width, screen.Height, canvasHeight, 0f, 0f);
    }
}
