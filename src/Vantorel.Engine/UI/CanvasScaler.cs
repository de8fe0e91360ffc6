using System.Numerics;

namespace Vantorel.Engine.UI;

/// <summary>
/// Sets its canvas's scale factor: with <see cref="ScaleMode.ScaleWithScreenSize"/>, the screen is compared with
/// <see cref="referenceResolution"/> by width (match 0), height (match 1) or a logarithmic blend between them.
/// </summary>
public class CanvasScaler : Behaviour
{
    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(800, 600);
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    public float matchWidthOrHeight;
    public float scaleFactor = 1f;
    public float referencePixelsPerUnit = 100f;

    protected override void OnEnable()
    {
        UISystem.For(EngineRuntime.Current).AddScaler(this);
        Handle();
    }

    protected override void OnDisable() => UISystem.Current?.RemoveScaler(this);

    /// <summary>The scale factor for a screen of the given size.</summary>
    public float ComputeScale(float screenWidth, float screenHeight)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor;
        float rw = MathF.Max(1e-4f, referenceResolution.X), rh = MathF.Max(1e-4f, referenceResolution.Y);
        switch (screenMatchMode)
        {
            case ScreenMatchMode.Expand: return MathF.Min(screenWidth / rw, screenHeight / rh);
            case ScreenMatchMode.Shrink: return MathF.Max(screenWidth / rw, screenHeight / rh);
            default:
                float logW = MathF.Log2(screenWidth / rw), logH = MathF.Log2(screenHeight / rh);
                float m = MathUtil.Clamp01(matchWidthOrHeight);
                return MathF.Pow(2f, logW + (logH - logW) * m);
        }
    }

    /// <summary>Recomputes the canvas scale now.</summary>
    public void Handle()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas is null || !canvas.isRootCanvas) return;
        var screen = EngineRuntime.Current.Screen;
        float w = screen.Width, h = screen.Height;
        if (canvas.renderMode == RenderMode.ScreenSpaceCamera && canvas.worldCamera is { } cam && cam) { w = cam.pixelWidth; h = cam.pixelHeight; }
        canvas.referencePixelsPerUnit = referencePixelsPerUnit;
        canvas.scaleFactor = ComputeScale(w, h);
        canvas.UpdateRootRect();
    }

    /// <summary>Recomputes the canvas scale at once instead of waiting for the next frame.</summary>
    public void ForceUpdate() => Handle();
}
