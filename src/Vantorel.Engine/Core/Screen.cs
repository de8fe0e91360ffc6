/*
 * Forwards static screen reads, and writes of the orientation, to the current runtime's screen
 * state.
 */
namespace Vantorel.Engine;

public enum ScreenOrientation { Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight, AutoRotation }

public static class Screen
{
    /// <summary>
    /// Looked up at each access, so values follow a change of current runtime.
    /// </summary>
    private static ScreenState S => EngineRuntime.Current.Screen;
    public static int Width => S.Width;
    public static int Height => S.Height;
    public static float Dpi => S.Dpi;
    public static Rect SafeArea => S.SafeArea;
    public static ScreenOrientation Orientation { get => S.Orientation; set => S.Orientation = value; }
}
