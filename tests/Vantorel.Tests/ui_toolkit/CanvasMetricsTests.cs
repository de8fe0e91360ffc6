/*
 * Checks how canvas size, scale, safe-area offsets, drag threshold and layout announcements follow
 * from the screen's pixels and density. A test calls Start once, which sizes the headless host,
 * builds the managers and the root canvas and runs both first updates; until then the fields
 * marked null! are unset. The screen manager is updated before the UI manager, so a resize reaches
 * the UI within the same frame. The current layout and the safe-area offsets are static members of
 * QRXUIManager, so they are read without going through the ui field.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.Tests.ui_toolkit;

public sealed class TestUIManager : CoreUIManager { }

public sealed class CanvasMetricsTests : IDisposable
{
    private readonly HeadlessHost host;
    private QRXAppScreenManager screen = null!;
    private TestUIManager ui = null!;
    private EventSystem events = null!;
    /// <summary>
    /// Filled by the subscription that Start makes before the first updates, so it can already hold
    /// start-up announcements; a test that counts them clears it first.
    /// </summary>
    private readonly List<QRXLayout> announced = new();

    public CanvasMetricsTests() { host = new HeadlessHost(1080, 1920, 326f); }
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Insets have to be on host.Screen before this call, because the first updates at its end turn
    /// them into canvas offsets.
    /// </summary>
    private void Start(int width, int height, float dpi)
    {
        host.Resize(width, height);
        host.Screen.Dpi = dpi;
        var go = new GameObject("Managers");
        screen = go.AddComponent<QRXAppScreenManager>();
        events = go.AddComponent<EventSystem>();
        var canvas = UIObjects.CreateCanvas("Root", new Vector2(100, 100));
        var scaler = canvas.gameObject.GetComponent<CanvasScaler>()!;
        // Destroyed immediately, not at the end of a frame, so the stock scaler is gone before
        // QRXCanvasScaler takes over the same canvas.
        EngineObject.DestroyImmediate(scaler);
        var qrxScaler = canvas.gameObject.AddComponent<QRXCanvasScaler>();
        ui = go.AddComponent<TestUIManager>();
        ui.uiRootCanvas = new QRXCanvasPair(canvas, qrxScaler);
        ui.eventSystem = events;
        ui.onLayoutChanged.Subscribe(l => announced.Add(l));
        screen.DoFirstUpdate();
        ui.DoFirstUpdate();
    }

    private void Frame()
    {
        host.Step();
        screen.DoUpdate(QRXTimeVals.FromFrame(1 / 60f));
        ui.DoUpdate(QRXTimeVals.FromFrame(1 / 60f));
    }

    [Fact]
    public void APortraitPhoneOf1080By1920HasACanvasOf2048By3640()
    {
        Start(1080, 1920, 326f);
        var size = ui.GetCanvasSize();
        Assert.Equal(2048f, size.X, 3);
        // The width is pinned at 2048 units, so one pixel is 2048 / 1080 = 1.8963 units and 1920
        // pixels make 3640.89.
        Assert.Equal(3640.8889f, size.Y, 2);
        var scaler = ui.uiRootCanvas!.item2;
        Assert.Equal(new Vector2(2048, 2732), scaler.referenceResolution);
        Assert.Equal(0f, scaler.matchWidthOrHeight);
        // The engine's canvas agrees with the computed size.
        Assert.Equal(3640.8889f, ui.uiRootCanvas.item1.Size.Y, 1);
        var layout = QRXUIManager.currentLayout!;
        Assert.Equal((LayoutDevices.Phone, LayoutOrientations.Portrait, LayoutAspectRatios.SixteenNine), (layout.device, layout.orientation, layout.aspectRatio));
        Assert.Equal("phonePortrait", ui.GetCurrentDeviceAndOrientationString());
        // No insets: four zero offsets and a safe area equal to the canvas.
        Assert.Equal((0f, 0f, 0f, 0f), (QRXUIManager.safeAreaLeftOffset, QRXUIManager.safeAreaRightOffset, QRXUIManager.safeAreaTopOffset, QRXUIManager.safeAreaBottomOffset));
        var safe = ui.GetSafeAreaInUISpace();
        Assert.Equal(2048f, safe.Width, 2);
        Assert.Equal(3640.8889f, safe.Height, 1);
    }

    [Fact]
    public void ATabletOf2048By2732IsFourThreeAtScaleOne()
    {
        Start(2048, 2732, 264f);
        Assert.Equal(new Vector2(2048, 2732), ui.GetCanvasSize());
        Assert.Equal(Vector2.One, ui.GetCanvasScaleFactor());
        // 2732 / 2048 is 1.33398, slightly above 4/3, so the classification needs some tolerance
        // to call this four-three.
        Assert.Equal(LayoutAspectRatios.FourThree, QRXUIManager.currentLayout!.aspectRatio);
        Assert.Equal(LayoutDevices.Tablet, QRXUIManager.currentLayout!.device);
        Assert.Equal("padPortrait", ui.GetCurrentDeviceAndOrientationString());
    }

    /// <summary>
    /// The cut lies between 1.3338 and 1.335; ratios below 4/3, such as 1.2, also count as
    /// four-three.
    /// </summary>
    [Theory]
    [InlineData(1.3338f, LayoutAspectRatios.FourThree)]
    [InlineData(1.3333334f, LayoutAspectRatios.FourThree)]
    [InlineData(1.2f, LayoutAspectRatios.FourThree)]
    [InlineData(1.335f, LayoutAspectRatios.SixteenNine)]
    [InlineData(2.1667f, LayoutAspectRatios.SixteenNine)]
    public void TheLayoutTableTellsFourThreeFromWider(float ratio, LayoutAspectRatios expected)
        => Assert.Equal(expected, QRXUIManager.AspectRatioForRatio(ratio));

    /// <summary>
    /// The expected values are dpi / 16, rounded to the nearest integer and kept at 1 or more: 160
    /// gives 10 and 400 gives 25.
    /// </summary>
    [Theory]
    [InlineData(160f, 10)]
    [InlineData(100f, 6)]  // 6.25
    [InlineData(8f, 1)]    // 0.5 goes to the even 0, raised to 1
    [InlineData(400f, 25)]
    public void TheUIDragThresholdScalesWithTheDensity(float dpi, int expected)
    {
        Start(1080, 1920, dpi);
        Assert.Equal(expected, events.pixelDragThreshold);
    }

    [Fact]
    public void EveryResizeAnnouncesTheLayoutAtOnceAndAgainOnTheNextFrame()
    {
        Start(1080, 1920, 326f);
        Frame();
        // Drops the announcements from start-up, so the counts below belong to the resize alone.
        announced.Clear();
        host.Resize(1920, 1080);
        host.Step();
        screen.DoUpdate(QRXTimeVals.FromFrame(1 / 60f)); // the resize is seen: announced at once
        Assert.Single(announced);
        Assert.Equal(LayoutOrientations.Landscape, announced[0].orientation);
        ui.DoUpdate(QRXTimeVals.FromFrame(1 / 60f)); // the deferred step of this same frame
        Assert.Equal(2, announced.Count);
        // A further frame without a resize must add nothing, which shows that the deferred
        // announcement runs once.
        Frame();
        Assert.Equal(2, announced.Count);
        Assert.Same(QRXUIManager.currentLayout, announced[1]);
        // Landscape: the canvas is 2048 high, the scaler matches height.
        Assert.Equal(2048f, ui.GetCanvasSize().Y, 3);
        Assert.Equal(1f, ui.uiRootCanvas!.item2.matchWidthOrHeight);
    }

    [Fact]
    public void InsetsBecomeCanvasOffsets_AndAFullScreenRectCoversTheSafeArea()
    {
        // The rect's origin is at the bottom left: 54 pixels are cut off below and 108 above.
        host.Screen.SafeArea = new Rect(0, 54, 1080, 1920 - 54 - 108);
        Start(1080, 1920, 326f);
        float k = 2048f / 1080f;
        Assert.Equal(54 * k, QRXUIManager.safeAreaBottomOffset, 2);
        Assert.Equal(108 * k, QRXUIManager.safeAreaTopOffset, 2);
        var full = UIObjects.CreateRect("full", ui.uiRootCanvas!.item1.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        ui.UpdateFullscreenRectTransformToSafeAreaSize(full);
        Assert.Equal(54 * k, full.offsetMin.Y, 2);
        // Negative because the rect is anchored to the full canvas and its top edge moves down, by
        // 108 * 1.8963 = 204.8 units.
        Assert.Equal(-108 * k, full.offsetMax.Y, 2);
        // The points are in screen pixels: y = 100 lies above the 54-pixel bottom inset, y = 20
        // lies within it.
        Assert.True(ui.IsPointInRectTransform(new Vector2(540, 100), full));
        Assert.False(ui.IsPointInRectTransform(new Vector2(540, 20), full));
    }
}
