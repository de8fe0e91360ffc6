namespace Vantorel.Engine;

/// <summary>The screen as the game sees it: size in pixels, dots per inch, safe area, orientation.</summary>
public sealed class ScreenState
{
    private Rect? safeArea;

    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    /// <summary>Dots per inch; 0 when unknown (callers substitute their own default).</summary>
    public float Dpi { get; set; } = 160f;
    public bool FullScreen { get; set; }
    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.Portrait;
    public bool AutorotateToPortrait { get; set; } = true;
    public bool AutorotateToPortraitUpsideDown { get; set; }
    public bool AutorotateToLandscapeLeft { get; set; }
    public bool AutorotateToLandscapeRight { get; set; }

    /// <summary>The area free of notches and bars; the whole screen unless set.</summary>
    public Rect SafeArea
    {
        get => safeArea ?? new Rect(0, 0, Width, Height);
        set => safeArea = value;
    }

    public void ClearSafeArea() => safeArea = null;
}
