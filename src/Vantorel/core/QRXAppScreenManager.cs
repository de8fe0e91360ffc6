/*
 * Two singleton managers poll the engine once per update and turn differences from the last seen
 * state into events. The screen manager takes its starting values in DoFirstUpdate, which
 * announces them unconditionally; after that DoUpdate compares size and orientation and hands a
 * difference to ScreenChanged, which the Android insets callback can also reach. It also steers
 * rotation, by setting the engine's autorotate flags and then requesting orientations. The input
 * manager keeps the previous frame's touch state and derives start, drag and end from it. Neither
 * saves anything between runs.
 */
using System.Numerics;
using Vantorel.Ads;
using Vantorel.Engine;

namespace Vantorel.Core;

/// <summary>The screen size in pixels, as the engine reports it.</summary>
public static class QRXScreen
{
    public static int width => EngineRuntime.Current.Screen.Width;
    public static int height => EngineRuntime.Current.Screen.Height;
}

/// <summary>Simulated safe-area insets in pixels (read only off a device, when enabled: a desktop setting).</summary>
[Serializable]
public sealed class QRXDebugSafeAreaInsets
{
    public enum SafeAreaType { Fullscreen = 0, iPhoneX = 1, iPadPro11 = 2, iPadPro13 = 3, SingleEdge = 4, DoubleEdgeAsymmetrical = 5, Custom = 6 }

    public bool enabled;
    public SafeAreaType safeAreaType;
    public bool inverted;
    /// <summary>
    /// Insets are measured inward from the engine's own safe area, not from the screen edge. The
    /// portrait or landscape set is picked by the current screen shape.
    /// </summary>
    public float portraitLeft, portraitTop, portraitRight, portraitBottom;
    public float landscapeLeft, landscapeTop, landscapeRight, landscapeBottom;
}

/// <summary>
/// Watches the screen: the last seen size, orientation and safe area, events when they change, the phone or tablet
/// test, the orientation lock and the window insets reported by the Android side. On the desktop a window resize is
/// a screen change, and the orientation follows the window's shape.
/// </summary>
public class QRXAppScreenManager : QRXSingletonManagerBehaviour<QRXAppScreenManager>
{
    public enum ScreenOrientationLock { Portrait = 0, Landscape = 1, Auto = 2 }

    public const int MIN_ANDROID_SDK_LEVEL_FOR_IMMERSIVE_MODE = 19;

    public bool debugIsTabletOverride;
    public QRXDebugSafeAreaInsets debugSafeArea = new();
    /// <summary>
    /// No real size is -1, so until the first update isPortrait and isLandscape are both false.
    /// </summary>
    public int lastScreenWidth = -1;
    public int lastScreenHeight = -1;
    public Rect lastSafeArea;
    public ScreenOrientation lastScreenOrientation = ScreenOrientation.Portrait;
    [NonSerialized] public QRXEvent<int, int> onScreenSizeChanged = new();
    [NonSerialized] public QRXEvent<ScreenOrientation> onOrientationChanged = new();
    [NonSerialized] public QRXEvent<bool> onFullscreenChanged = new();
    /// <summary>
    /// Written in Awake and by RememberScreenOrientationAndUnlock; LockScreenOrientation reads it
    /// to choose which of the two portrait or landscape directions to ask for.
    /// </summary>
    public ScreenOrientation rememberedScreenOrientation = ScreenOrientation.Portrait;
    /// <summary>The tablet test's answer of the running world (null until asked).</summary>
    private static readonly RuntimeLocal<bool?> isTabletValue = new();
    public string androidWindowInsets = "";

    /// <summary>Every orientation this manager asked the engine for, in order (the last one is the standing request).</summary>
    public List<ScreenOrientation> requestedOrientations { get; } = new();

    protected override void Awake()
    {
        base.Awake();
        // Fills in an event only if it is null, so listeners already subscribed are kept.
        onScreenSizeChanged ??= new();
        onOrientationChanged ??= new();
        onFullscreenChanged ??= new();
        rememberedScreenOrientation = CurrentEngineOrientation();
    }

    public ScreenOrientation currentOrientation => lastScreenOrientation;
    /// <summary>
    /// Both shape tests are strict: a square screen is neither portrait nor landscape here, whereas
    /// CurrentEngineOrientation treats a square as portrait-shaped.
    /// </summary>
    public bool isPortrait => lastScreenWidth < lastScreenHeight;
    public bool isLandscape => lastScreenHeight < lastScreenWidth;

    /// <summary>Computed once per run with the utilities' tablet test.</summary>
    public bool isTablet
    {
        get
        {
            // The pattern matches a stored false as well as true; only null, meaning not yet
            // asked, runs the device test.
            if (isTabletValue.Value is { } known) return known;
            bool tablet = QRXUtil.IsDeviceTablet();
            isTabletValue.Value = tablet;
            return tablet;
        }
    }

    /// <summary>The engine's orientation; a request to rotate automatically, or one that disagrees with the
    /// screen's shape (a desktop window), is read from the shape.</summary>
    private static ScreenOrientation CurrentEngineOrientation()
    {
        var s = EngineRuntime.Current.Screen;
        var o = s.Orientation;
        bool shapePortrait = s.Height >= s.Width;
        bool isPortraitValue = o is ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown;
        bool isLandscapeValue = o is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight;
        // The shape wins over a contradicting report: a 1920x1080 window reported as Portrait
        // gives LandscapeLeft. The inequality at the end lets a square screen keep a reported
        // landscape orientation. A value derived from the shape is only ever Portrait or
        // LandscapeLeft, while a matching report keeps its upside-down or right-hand variant.
        if (o == ScreenOrientation.AutoRotation || (isPortraitValue && !shapePortrait) || (isLandscapeValue && shapePortrait && s.Height != s.Width))
            return shapePortrait ? ScreenOrientation.Portrait : ScreenOrientation.LandscapeLeft;
        return o;
    }

    /// <summary>The engine's safe area; off a device, the insets of <see cref="debugSafeArea"/> when it is enabled.</summary>
    public Rect GetSafeAreaRect()
    {
        var runtime = EngineRuntime.Current;
        var safe = runtime.Screen.SafeArea;
        var platform = runtime.Application.Platform;
        if (debugSafeArea is not { enabled: true } d || platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer) return safe;
        bool portrait = runtime.Screen.Height >= runtime.Screen.Width;
        float l = portrait ? d.portraitLeft : d.landscapeLeft, t = portrait ? d.portraitTop : d.landscapeTop;
        float r = portrait ? d.portraitRight : d.landscapeRight, b = portrait ? d.portraitBottom : d.landscapeBottom;
        // Y grows upward, so the bottom inset raises the lower edge and the top inset lowers the
        // upper one. With a safe area of 1000x2000 at the origin, top 100 and bottom 50 give Y
        // from 50 to 1900. The Max calls collapse oversized insets to zero width or height instead
        // of a negative one.
        return Rect.MinMax(safe.X + l, safe.Y + b, MathF.Max(safe.X + l, safe.XMax - r), MathF.Max(safe.Y + b, safe.YMax - t));
    }

    public bool DeviceHasSafeArea()
    {
        var r = GetSafeAreaRect();
        var s = EngineRuntime.Current.Screen;
        // True when the safe area differs from the full screen in origin or size; the small
        // tolerance absorbs float rounding. Simulated insets count too, since the rectangle comes
        // from GetSafeAreaRect.
        return MathF.Abs(r.X) >= 0.0001f || MathF.Abs(r.Y) >= 0.0001f
            || MathF.Abs(r.Width - s.Width) >= 0.0001f || MathF.Abs(r.Height - s.Height) >= 0.0001f;
    }

    private static bool ApiBelowImmersive()
    {
        var text = QRXUtil.GetAndroidSDKVersion();
        // A version text that is not a whole number counts as below the immersive level.
        return !int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var level)
            || level < MIN_ANDROID_SDK_LEVEL_FOR_IMMERSIVE_MODE;
    }

    public void SetApplicationFullscreen(bool argNewFullscreen)
    {
        var screen = EngineRuntime.Current.Screen;
        if (ApiBelowImmersive() && QRXUtil.IsAndroidSoftNavigationBar()) screen.FullScreen = false;
        screen.FullScreen = argNewFullscreen;
    }

    public bool ShouldShowAndroidFullscreenSetting() => !ApiBelowImmersive() && QRXUtil.IsAndroidSoftNavigationBar();

    /// <summary>The longer screen side over the shorter.</summary>
    public static float GetTargetScreenSizeFactor()
    {
        var s = EngineRuntime.Current.Screen;
        float longer = Math.Max(s.Width, s.Height), shorter = Math.Min(s.Width, s.Height);
        // A 1080x2400 screen gives about 2.22 in either orientation. A side of zero gives 1 rather
        // than a division by zero.
        return shorter <= 0 ? 1f : longer / shorter;
    }

    public static Vector2 GetScreenDimensionsInInches()
    {
        var s = EngineRuntime.Current.Screen;
        float dpi = QRXUtil.GetScreenDPI();
        return new Vector2(s.Width / dpi, s.Height / dpi);
    }

    public override void DoFirstUpdate()
    {
        var screen = EngineRuntime.Current.Screen;
        if (ApiBelowImmersive() && QRXUtil.IsAndroidSoftNavigationBar()) screen.FullScreen = false;
        // The fields are filled before the events fire, so a listener that reads them sees the
        // same values it is passed.
        lastScreenWidth = screen.Width;
        lastScreenHeight = screen.Height;
        lastScreenOrientation = CurrentEngineOrientation();
        lastSafeArea = GetSafeAreaRect();
        onScreenSizeChanged.Trigger(lastScreenWidth, lastScreenHeight);
        onOrientationChanged.Trigger(lastScreenOrientation);
    }

    public override void DoUpdate(QRXTimeVals argTimeVals)
    {
        var screen = EngineRuntime.Current.Screen;
        // The safe area is not compared here; a change in it alone is picked up through
        // AndroidWindowInsetsChanged.
        if (CurrentEngineOrientation() != lastScreenOrientation || screen.Width != lastScreenWidth || screen.Height != lastScreenHeight)
            ScreenChanged();
    }

    private void ScreenChanged()
    {
        var screen = EngineRuntime.Current.Screen;
        lastScreenWidth = screen.Width;
        lastScreenHeight = screen.Height;
        var previous = lastScreenOrientation;
        lastScreenOrientation = CurrentEngineOrientation();
        lastSafeArea = GetSafeAreaRect();
        // The size event fires on every call, even if only the orientation or safe area changed,
        // so listeners can use it to lay out again. Turning from Portrait to PortraitUpsideDown
        // sends the same width and height, followed by the orientation event.
        onScreenSizeChanged.Trigger(lastScreenWidth, lastScreenHeight);
        if (lastScreenOrientation != previous) onOrientationChanged.Trigger(lastScreenOrientation);
    }

    /// <summary>Called by the Android side with a text describing the window insets.</summary>
    public void AndroidWindowInsetsChanged(string argWindowInsets)
    {
        // Reports during an ad are dropped before the text is stored, so the same text arriving
        // after the ad is still handled as new.
        if (QRXAdParamsProvider.instance.isShowingAd) return;
        argWindowInsets ??= "";
        if (argWindowInsets == androidWindowInsets) return;
        androidWindowInsets = argWindowInsets;
        // The text only signals that something changed and is never parsed; the rectangle itself
        // is read again and compared.
        if (GetSafeAreaRect() != lastSafeArea) ScreenChanged();
    }

    private void Request(ScreenOrientation o)
    {
        requestedOrientations.Add(o);
        EngineRuntime.Current.Screen.Orientation = o;
    }

    public void LockScreenOrientation(ScreenOrientationLock argLockOption)
    {
        var screen = EngineRuntime.Current.Screen;
        var current = CurrentEngineOrientation();
        switch (argLockOption)
        {
            case ScreenOrientationLock.Landscape:
                // The allowed directions are set before any request, because the closing
                // AutoRotation request rotates only among them.
                screen.AutorotateToLandscapeLeft = screen.AutorotateToLandscapeRight = true;
                screen.AutorotateToPortrait = screen.AutorotateToPortraitUpsideDown = false;
                // Turns the screen at once instead of waiting for the device to move. From
                // portrait with LandscapeRight remembered, the requests are LandscapeRight and
                // then AutoRotation.
                if (current != ScreenOrientation.LandscapeLeft)
                    Request(rememberedScreenOrientation is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight
                        ? rememberedScreenOrientation : ScreenOrientation.LandscapeLeft);
                break;
            case ScreenOrientationLock.Portrait:
                screen.AutorotateToPortrait = screen.AutorotateToPortraitUpsideDown = true;
                screen.AutorotateToLandscapeLeft = screen.AutorotateToLandscapeRight = false;
                if (current != ScreenOrientation.Portrait)
                    Request(rememberedScreenOrientation == ScreenOrientation.PortraitUpsideDown ? ScreenOrientation.PortraitUpsideDown : ScreenOrientation.Portrait);
                break;
            default:
                screen.AutorotateToPortrait = screen.AutorotateToPortraitUpsideDown = true;
                screen.AutorotateToLandscapeLeft = screen.AutorotateToLandscapeRight = true;
                break;
        }
        // Reached from each case, so the standing request is always AutoRotation and the lock
        // itself lies in the flags.
        Request(ScreenOrientation.AutoRotation);
    }

    public void RememberScreenOrientationAndUnlock()
    {
        // Must come before the unlock: once the engine reports AutoRotation, the orientation is
        // read from the shape and the upside-down and right-hand variants are lost.
        rememberedScreenOrientation = CurrentEngineOrientation();
        LockScreenOrientation(ScreenOrientationLock.Auto);
    }

    public override void LoadMyData(QRXIStorageReader argReader) { }
    public override void SaveMyData(QRXIStorageWriter argWriter) { }
}

/// <summary>
/// Turns the first touch (or, without touches, the first mouse button) into four events: touch started, touch
/// happening (every frame while down), touch became a drag (once per touch, after the finger moved
/// <see cref="dragTapDistanceThreshold"/> inches) and touch ended (with the position of the frame it was first seen up).
/// </summary>
public class QRXInputManager : QRXSingletonManagerBehaviour<QRXInputManager>
{
    public bool logTouchInput;
    /// <summary>15/163 of an inch.</summary>
    public float dragTapDistanceThreshold = 0.09202454f;
    /// <summary>
    /// Stays set after the finger lifts and is cleared only when the next touch starts, so an
    /// onTouchEnded listener can still tell a drag from a tap.
    /// </summary>
    public bool isCurrTouchADrag;
    public Vector2 currTouchStartPos;
    public bool wasTouchDownLastFrame;
    [NonSerialized] public QRXEvent<Vector2> onTouchStarted = new();
    [NonSerialized] public QRXEvent<Vector2> onTouchHappening = new();
    [NonSerialized] public QRXEvent onTouchBecameDrag = new();
    [NonSerialized] public QRXEvent<Vector2> onTouchEnded = new();

    protected override void Awake()
    {
        base.Awake();
        onTouchStarted ??= new();
        onTouchHappening ??= new();
        onTouchBecameDrag ??= new();
        onTouchEnded ??= new();
    }

    public bool IsCurrentTouchADrag() => isCurrTouchADrag;

    public override void DoFirstUpdate() { }

    public override void DoUpdate(QRXTimeVals argTimeVals)
    {
        var (down, position) = Vantorel.Engine.UI.PrimaryPointer.Read(EngineRuntime.Current.Input);

        // A touch already down at the first update counts as started, since the previous-frame
        // flag begins as false.
        if (down && !wasTouchDownLastFrame)
        {
            currTouchStartPos = position;
            isCurrTouchADrag = false;
            onTouchStarted.Trigger(position);
        }
        else if (!down && wasTouchDownLastFrame)
        {
            onTouchEnded.Trigger(position);
        }

        if (down)
        {
            var moved = position - currTouchStartPos;
            // Measures the straight line from the start point, not the path travelled, so a finger
            // that circles close to its start remains a tap. At 326 pixels per inch the default
            // threshold is about 30 pixels.
            if (!isCurrTouchADrag && QRXUtil.GetScreenVectorLengthInches(moved.X, moved.Y) > dragTapDistanceThreshold)
            {
                // Set before the event so that listeners asking IsCurrentTouchADrag get true; it
                // also keeps the event to once per touch.
                isCurrTouchADrag = true;
                onTouchBecameDrag.Trigger();
            }
            // Comes after the start and drag events of the same frame, so a new touch sends
            // started and then happening at once.
            onTouchHappening.Trigger(position);
        }
        // Updated last, because the start and end tests above need the previous frame's value.
        wasTouchDownLastFrame = down;
    }

    public override void LoadMyData(QRXIStorageReader argReader) { }
    public override void SaveMyData(QRXIStorageWriter argWriter) { }
}
