/*
 * Drives the screen and input managers through a headless host and checks which events they raise,
 * in which order. The first class records each event as a short string in one list; a simulated
 * frame steps the host, then updates the screen manager, then the input manager, and the tests
 * compare the list with what is expected. The constructor already runs both first updates, so
 * tests clear the list before the part they measure. The second class reads the safe area
 * rectangle directly, without events.
 */
using System.Numerics;
using Vantorel.Ads;
using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.Tests.core;

public sealed class ScreenAndInputTests : IDisposable
{
    /// <summary>
    /// The third argument is the pixel density that drag distances are worked out from: 29 / 326 =
    /// 0.089 inch and 31 / 326 = 0.095 inch. Changing it moves the drag threshold in pixels.
    /// </summary>
    private readonly HeadlessHost host = new(1080, 1920, 326f);
    private readonly QRXAppScreenManager screen;
    private readonly QRXInputManager input;
    private readonly List<string> events = new();

    public ScreenAndInputTests()
    {
        // The provider is reached through a static instance, so an isShowingAd left set by one
        // test would otherwise carry over into the next.
        QRXAdParamsProvider.ResetInstance();
        var go = new GameObject("Managers");
        screen = go.AddComponent<QRXAppScreenManager>();
        input = go.AddComponent<QRXInputManager>();
        screen.onScreenSizeChanged.Subscribe((w, h) => events.Add($"size {w}x{h}"));
        screen.onOrientationChanged.Subscribe(o => events.Add($"orientation {o}"));
        input.onTouchStarted.Subscribe(p => events.Add($"started {p.X}"));
        input.onTouchHappening.Subscribe(p => events.Add($"happening {p.X}"));
        input.onTouchBecameDrag.Subscribe(() => events.Add("drag"));
        input.onTouchEnded.Subscribe(p => events.Add($"ended {p.X}"));
        // Must come after the subscriptions: the initial size and orientation events are raised
        // here, and the turning test expects them as the first two entries.
        screen.DoFirstUpdate();
        input.DoFirstUpdate();
    }

    public void Dispose() => host.Dispose();

    private void Frame()
    {
        host.Step();
        screen.DoUpdate(QRXTimeVals.FromFrame(1 / 60f));
        input.DoUpdate(QRXTimeVals.FromFrame(1 / 60f));
    }

    [Theory]
    [InlineData(29, false)] // 0.089 inch
    [InlineData(31, true)]  // 0.095 inch
    public void ATouchBecomesADragAfterTheThresholdDistance_OncePerTouch(float pixels, bool drags)
    {
        events.Clear();
        var start = new Vector2(100, 100);
        host.TouchDown(start); Frame();
        host.TouchMove(start + new Vector2(pixels, 0)); Frame();
        Assert.Equal(drags, input.IsCurrentTouchADrag());
        Assert.Equal(drags ? 1 : 0, events.Count(e => e == "drag"));
        // In the 29 pixel case this move starts the drag; in the 31 pixel case the drag was
        // already raised, so the count has to stay at 1.
        host.TouchMove(start + new Vector2(200, 0)); Frame();
        host.TouchMove(start + new Vector2(400, 0)); Frame();
        Assert.Equal(1, events.Count(e => e == "drag")); // once for the touch, however far it goes
        host.TouchUp(start + new Vector2(500, 0)); Frame();
        Assert.Equal("ended 600", events[^1]); // the position of the frame it was first seen up
    }

    [Fact]
    public void ATouchHeldForOneFrameRaisesStartedThenHappening_AndTheDragFlagLastsUntilTheNextTouch()
    {
        events.Clear();
        host.TouchDown(new Vector2(10, 10)); Frame();
        Assert.Equal(new[] { "started 10", "happening 10" }, events);
        host.TouchMove(new Vector2(200, 10)); Frame();
        // The flag is read after the release and is still true; only the next touch down clears
        // it.
        host.TouchUp(new Vector2(200, 10)); Frame();
        Assert.True(input.IsCurrentTouchADrag());
        host.TouchDown(new Vector2(300, 10)); Frame();
        Assert.False(input.IsCurrentTouchADrag());
    }

    [Fact]
    public void TurningTheScreenRaisesSizeThenOrientation_AndASizeChangeAloneRaisesOnlySize()
    {
        Assert.Equal(new[] { "size 1080x1920", "orientation Portrait" }, events);
        events.Clear();
        host.Resize(1920, 1080); Frame();
        Assert.Equal(new[] { "size 1920x1080", "orientation LandscapeLeft" }, events);
        Assert.True(screen.isLandscape);
        events.Clear();
        host.Resize(1600, 1080); Frame(); // a window made narrower, still landscape
        Assert.Equal(new[] { "size 1600x1080" }, events);
        events.Clear();
        Frame();
        Assert.Empty(events);
    }

    [Fact]
    public void WindowInsetsAreIgnoredDuringAnAd_AndTheSameTextTwiceChangesNothing()
    {
        events.Clear();
        // 1920 - 80 - 80 = 1760, so the rectangle agrees with the inset text passed below.
        host.Screen.SafeArea = new Rect(0, 80, 1080, 1760);
        QRXAdParamsProvider.instance.isShowingAd = true;
        // Text refused during an ad must not be remembered as seen, because the identical text has
        // to raise the size event once the ad is over.
        screen.AndroidWindowInsetsChanged("top=80;bottom=80");
        Assert.Empty(events);
        QRXAdParamsProvider.instance.isShowingAd = false;
        screen.AndroidWindowInsetsChanged("top=80;bottom=80");
        Assert.Equal(new[] { "size 1080x1920" }, events);
        Assert.True(screen.DeviceHasSafeArea());
        screen.AndroidWindowInsetsChanged("top=80;bottom=80");
        Assert.Single(events);
    }

    /// <summary>
    /// A remembered portrait side is used as it is; a remembered landscape side cannot satisfy the
    /// lock, so Portrait is taken instead.
    /// </summary>
    [Theory]
    [InlineData(ScreenOrientation.PortraitUpsideDown, ScreenOrientation.PortraitUpsideDown)]
    [InlineData(ScreenOrientation.LandscapeRight, ScreenOrientation.Portrait)]
    public void LockingToPortraitFromLandscapeTurnsToTheRememberedPortrait(ScreenOrientation remembered, ScreenOrientation expected)
    {
        host.Resize(1920, 1080);
        host.Screen.Orientation = ScreenOrientation.LandscapeLeft;
        Frame();
        screen.rememberedScreenOrientation = remembered;
        screen.LockScreenOrientation(QRXAppScreenManager.ScreenOrientationLock.Portrait);
        // Two requests in this order: the concrete side, then AutoRotation, which the autorotate
        // flags checked below keep away from landscape.
        Assert.Equal(new[] { expected, ScreenOrientation.AutoRotation }, screen.requestedOrientations);
        Assert.True(host.Screen.AutorotateToPortraitUpsideDown);
        Assert.False(host.Screen.AutorotateToLandscapeLeft);
    }
}

public sealed class DesktopSafeAreaTests : IDisposable
{
    private readonly HeadlessHost host = new(1080, 1920);
    public void Dispose() => host.Dispose();

    [Fact]
    public void OffADeviceTheInsetSettingShrinksTheSafeArea_OnADeviceItIsIgnored()
    {
        var screen = new GameObject("m").AddComponent<QRXAppScreenManager>();
        Assert.Equal(new Rect(0, 0, 1080, 1920), screen.GetSafeAreaRect());
        Assert.False(screen.DeviceHasSafeArea());
        screen.debugSafeArea = new QRXDebugSafeAreaInsets { enabled = true, portraitTop = 90, portraitBottom = 40 };
        // The rectangle's origin is at the bottom: y is the bottom inset of 40 and the height is
        // 1920 - 90 - 40 = 1790.
        Assert.Equal(new Rect(0, 40, 1080, 1790), screen.GetSafeAreaRect());
        Assert.True(screen.DeviceHasSafeArea());
        // The inset setting stays enabled, so the full rectangle below comes from the platform
        // alone.
        host.Runtime.Application.Platform = RuntimePlatform.Android;
        Assert.Equal(new Rect(0, 0, 1080, 1920), screen.GetSafeAreaRect());
    }
}
