/*
 * Tests the components that adapt UI to the screen's shape: safe-area padding, values interpolated
 * by aspect ratio, scaled sprite variants, orientation anchors and events, and an aspect-ratio
 * scaler. Only the padding theory starts the managers, because it passes
 * QRXUIManager.currentLayout to the component. The other tests call the component directly, change
 * a rect's size, or step the host once and read the result.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.Tests.ui_toolkit;

public sealed class ScreenAdaptationTests : IDisposable
{
    private readonly HeadlessHost host = new(2048, 2732, 264f);
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Runs both first updates by hand, the screen manager's before the UI manager's, so that
    /// currentLayout is available without stepping a frame. Set the host's safe area before calling
    /// this.
    /// </summary>
    private TestUIManager StartUI()
    {
        var go = new GameObject("Managers");
        var screen = go.AddComponent<QRXAppScreenManager>();
        var ui = go.AddComponent<TestUIManager>();
        screen.DoFirstUpdate();
        ui.DoFirstUpdate();
        return ui;
    }

    [Theory]
    [InlineData(0f, 7)]      // no inset: back to the authored padding
    [InlineData(44.5f, 51)]  // 44.5 rounds to the even 44
    [InlineData(45.5f, 53)]  // 45.5 rounds to the even 46
    public void SafeAreaPaddingAddsTheRoundedInset(float bottomInset, int expectedBottom)
    {
        // The height shrinks by the inset so the top edge stays at 2732. The top inset is
        // therefore zero, and the top padding must stay 3 although Top is among the options.
        host.Screen.SafeArea = new Rect(0, bottomInset, 2048, 2732 - bottomInset);
        StartUI();
        var rt = UIObjects.CreateRect("bar");
        var group = rt.gameObject.AddComponent<VerticalLayoutGroup>();
        group.padding = new RectOffset(1, 2, 3, 7);
        var pad = rt.gameObject.AddComponent<QRXSafeAreaPadding>();
        // A clone, because the component writes to the group's padding and needs the authored
        // values kept apart to compute from and to restore.
        pad.initialPadding = group.padding.Clone();
        pad.paddingOptions = QRXSafeAreaPadding.PaddingOptions.Bottom | QRXSafeAreaPadding.PaddingOptions.Top;
        pad.UpdateSafeArea(QRXUIManager.currentLayout!);
        Assert.Equal(expectedBottom, group.padding.bottom);
        Assert.Equal(3, group.padding.top);
        pad.invertPadding = QRXSafeAreaPadding.PaddingOptions.Bottom;
        pad.UpdateSafeArea(QRXUIManager.currentLayout!);
        // Inverting subtracts the inset from the authored 7 instead of from the current padding:
        // with an inset of 44 the bottom goes from 51 to 7 - 44 = -37, so negative padding is
        // allowed.
        Assert.Equal(7 - (expectedBottom - 7), group.padding.bottom);
        pad.enabled = false; // restores the authored padding
        Assert.Equal(7, group.padding.bottom);
    }

    [Fact]
    public void SafeAreaPaddingWithoutALayoutGroupLogsAndDoesNothing()
    {
        var go = new GameObject("lonely");
        go.AddComponent<QRXSafeAreaPadding>();
        Assert.True(host.Logged("No layout group attached to object lonely, unable to adjust padding"));
    }

    /// <summary>
    /// Ratios outside the entries take the nearest end: 1.0 gives 10 and 2.5 gives 20. 1.665 lies
    /// halfway between 1.33 and 2.0 and gives 15.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 10f)]
    [InlineData(1.665f, 15f)]
    [InlineData(2.5f, 20f)]
    [InlineData(2.0f, 20f)]
    public void TheLerpedValueInterpolatesBetweenEntriesInAnyOrder(float ratio, float expected)
    {
        var ordered = new QRXAspectRatioLerpedValue { entries = new[] { new QRXAspectRatioValue(1.33f, 10), new QRXAspectRatioValue(2.0f, 20) } };
        var reversed = new QRXAspectRatioLerpedValue { entries = new[] { new QRXAspectRatioValue(2.0f, 20), new QRXAspectRatioValue(1.33f, 10) } };
        Assert.Equal(expected, ordered.GetValue(ratio), 3);
        Assert.Equal(expected, reversed.GetValue(ratio), 3);
        // Entries may come in any order, but GetValue must not sort the caller's array in place to
        // cope with that.
        Assert.Equal(2.0f, reversed.entries![0].aspectRatio); // the stored array is left as it was
    }

    [Fact]
    public void TheLerpedValueWithoutEntriesLogsAndAnswersZero()
    {
        Assert.Equal(0f, new QRXAspectRatioLerpedValue { entries = Array.Empty<QRXAspectRatioValue>() }.GetValue(1.5f));
        Assert.True(host.Logged("QRXAspectRatioLerpedValue - Attempted to get a value without any entries"));
    }

    [Fact]
    public void SpriteScaleVariantsAreSharedPerHundredth()
    {
        // The cache outlives a single component, so it is cleared to keep variants made elsewhere
        // from answering here.
        QRXUISpriteScale.ClearSpriteCache();
        var sprite = ProceduralTextures.RoundedRect(64, 16);
        // The image gets its sprite before the scale component is added, and setting scaleAmt
        // produces the override at once, without a frame.
        Sprite VariantFor(float scale)
        {
            var rt = UIObjects.CreateRect("img");
            var img = rt.gameObject.AddComponent<Image>();
            img.sprite = sprite;
            var s = rt.gameObject.AddComponent<QRXUISpriteScale>();
            s.scaleAmt = scale;
            return img.overrideSprite!;
        }
        var a = VariantFor(2f);
        // The key is the scale in hundredths, rounded: 2.004 gives 200 and shares the variant made
        // for 2, while 2.006 gives 201 and gets its own.
        Assert.Same(a, VariantFor(2.004f));
        Assert.NotSame(a, VariantFor(2.006f));
        Assert.Equal(200, QRXUISpriteScale.KeyFor(2.004f));
        Assert.Equal(201, QRXUISpriteScale.KeyFor(2.006f));
        Assert.Equal(sprite.pixelsPerUnit * 2f, a.pixelsPerUnit);
    }

    [Fact]
    public void OrientationAnchorsUsePortraitValuesUnlessTheReferenceSaysLandscape()
    {
        var rt = UIObjects.CreateRect("panel");
        var reference = UIObjects.CreateRect("view").gameObject.AddComponent<QRXOrientationChangeEvent>();
        var anchors = rt.gameObject.AddComponent<QRXOrientationAnchors>();
        anchors.orientationReference = reference;
        anchors.portraitXMinimum = 0.1f; anchors.landscapeXMinimum = 0.3f;
        // The reference has had no orientation set yet, and that state must count as portrait.
        anchors.UpdateOrientationAnchors();
        Assert.Equal(0.1f, rt.anchorMin.X); // neither: portrait
        reference.currentScreenOrientation = QRXOrientationChangeEvent.Orientation.Landscape;
        anchors.UpdateOrientationAnchors();
        Assert.Equal(0.3f, rt.anchorMin.X);
    }

    [Fact]
    public void AnOrientationEventFiresOnTheFirstSizeChangeAndOnEveryTurn()
    {
        var rt = UIObjects.CreateRect("view");
        var e = rt.gameObject.AddComponent<QRXOrientationChangeEvent>();
        var seen = new List<string>();
        e.changedToPortrait.AddListener(() => seen.Add("portrait"));
        e.changedToLandscape.AddListener(() => seen.Add("landscape"));
        // The events fire while the size is being assigned. 100x200 reports portrait as the first
        // known orientation, 100x300 is still portrait and adds nothing, and 300x100 reports the
        // turn.
        rt.sizeDelta = new Vector2(100, 200);
        rt.sizeDelta = new Vector2(100, 300);
        rt.sizeDelta = new Vector2(300, 100);
        Assert.Equal(new[] { "portrait", "landscape" }, seen);
    }

    [Fact]
    public void AspectRatioScalerFitsItsRectInsideTheParent()
    {
        var parent = UIObjects.CreateRect("parent", null, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(1000, 400));
        var child = UIObjects.CreateRect("child", parent);
        child.sizeDelta = new Vector2(200, 100); // 2:1 in a 2.5:1 parent: fit the height
        child.gameObject.AddComponent<QRXAspectRatioScaler>();
        host.Step();
        // The scale is the smaller of the two ratios: 1000/200 = 5 and 400/100 = 4, so 4. The
        // larger one would push the child past the parent's height.
        Assert.Equal(4f, child.LocalScale.X, 4);
        // Now 600/200 = 3 is below 400/100 = 4, so the width decides. The step lets the scaler see
        // the parent's new size.
        parent.sizeDelta = new Vector2(600, 400); // 1.5:1 parent: fit the width
        host.Step();
        Assert.Equal(3f, child.LocalScale.X, 4);
    }
}
