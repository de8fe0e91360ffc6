using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Game.Screens;

/// <summary>
/// Fits its rectangle to the safe area of the screen (the engine's, or the framework's screen manager's) as anchors
/// of its canvas; in engine mode it follows changes of the orientation and of the safe area every frame.
/// </summary>
public class SafeAreaSetter : MonoBehaviour
{
    public enum Mode { Engine = 0, QRX = 1 }

    public Mode mode;
    public Canvas? canvas;
    public RectTransform? panelSafeArea;
    public Rect currentSafeArea;
    public ScreenOrientation currentOrientation;

    protected override void Start()
    {
        canvas ??= gameObject.GetComponentInParent<Canvas>(true);
        panelSafeArea ??= transform as RectTransform;
        var screen = EngineRuntime.Current.Screen;
        currentOrientation = screen.Orientation;
        currentSafeArea = screen.SafeArea;
        if (mode == Mode.QRX) QRXAppScreenManager.instance?.onScreenSizeChanged.Subscribe(ApplySafeArea);
        ApplySafeArea(screen.Width, screen.Height);
    }

    protected override void Update()
    {
        if (mode != Mode.Engine) return;
        var screen = EngineRuntime.Current.Screen;
        if (screen.Orientation != currentOrientation || screen.SafeArea != currentSafeArea) ApplySafeArea(screen.Width, screen.Height);
    }

    /// <summary>The area's corners over the canvas's size in pixels become the anchors (nothing without a rectangle or a canvas of no size).</summary>
    public void ApplySafeArea(int width, int height)
    {
        if (panelSafeArea is null || !panelSafeArea) return;
        var screen = EngineRuntime.Current.Screen;
        var area = mode switch
        {
            Mode.QRX => QRXAppScreenManager.instance?.GetSafeAreaRect() ?? default,
            Mode.Engine => screen.SafeArea,
            _ => default,
        };
        var pixels = CanvasPixelSize(screen);
        if (pixels.X > 0f && pixels.Y > 0f)
        {
            panelSafeArea.anchorMin = new Vector2(area.X / pixels.X, area.Y / pixels.Y);
            panelSafeArea.anchorMax = new Vector2((area.X + area.Width) / pixels.X, (area.Y + area.Height) / pixels.Y);
        }
        currentOrientation = screen.Orientation;
        currentSafeArea = screen.SafeArea;
    }

    private Vector2 CanvasPixelSize(ScreenState screen)
    {
        if (canvas is null || !canvas) return new Vector2(screen.Width, screen.Height);
        var root = canvas.rootCanvas;
        var rect = root.rectTransform.rect;
        return new Vector2(rect.Width, rect.Height) * root.scaleFactor;
    }
}
