/*
 * Checks that each kind of interface tweener writes the right value to its widget or material and
 * leaves neighbouring values alone. Most tests call SampleTween with a chosen factor, which writes
 * at once without Start or a frame, so the expected value is a plain interpolation between the two
 * ends. The world is advanced only where a whole run matters, as with overshoot or a widget
 * destroyed midway.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.Tests.ui_toolkit;

/// <summary>The kinds that write to interface widgets and materials.</summary>
public class UITweenerKindTests : IDisposable
{
    private readonly TweenTestWorld world = new();
    public void Dispose() => world.Dispose();

    /// <summary>
    /// Names the object after the component type and gives it a RectTransform before the component
    /// is added.
    /// </summary>
    private static T Widget<T>() where T : Component, new()
        => GameObject.Create<RectTransform>(typeof(T).Name).AddComponent<T>();

    [Fact]
    public void CanvasGroupAlphaWithBackOut_StopsAtOne()
    {
        var group = Widget<CanvasGroup>();
        // Starting at 0 means the highest alpha seen during the run has to come from the tween.
        group.alpha = 0f;
        var t = QRXCanvasGroupAlphaTweener.GetPooledTween(0f, 1f, group, 1f, 0f, TweenEasing.BackOut);
        Assert.Equal(1f, world.RunAndTrackMax(t, () => group.alpha));
        Assert.Equal(1f, group.alpha);
    }

    [Fact]
    public void AnchoredPositionWritesOnlyXAndY()
    {
        var rect = GameObject.Create<RectTransform>("panel").transform as RectTransform;
        // The depth of 5 is a marker: the tween's end value has Z = 0, so writing all three axes
        // would flatten it.
        rect!.LocalPosition = new Vector3(0f, 0f, 5f);
        var t = new QRXAnchoredPositionTweener(Vector2.Zero, new Vector2(100f, -50f), rect, 1f);
        Assert.Equal(0f, t.to.Z);
        Assert.False(t.tweenInWorldSpace);
        t.SampleTween(0.5f, false);
        Assert.Equal(new Vector2(50f, -25f), rect.anchoredPosition);
        Assert.Equal(5f, rect.LocalPosition.Z);
        Assert.Same(rect, t.target);
    }

    [Fact]
    public void GraphicAndMaterialColoursAreClamped()
    {
        var image = Widget<Image>();
        var g = QRXUIGraphicColorTweener.GetPooledTween(Color.Black, Color.White, image, 1f, 0f, TweenEasing.BackOut);
        g.SampleTween(0.5f, false);
        Assert.Equal(Color.White, image.color); // BackOut passes 1 at the middle: clamped
        var material = Material.CreateUIAdditive();
        var m = new QRXMaterialColorNamedTweener(Color.Clear, new Color(1f, 0.5f, 0f, 1f), material, Material.AdditiveColorProperty, 1f);
        m.SampleTween(0.5f, false);
        // Half way from clear to the target, with alpha interpolated like the other channels.
        Assert.Equal(new Color(0.5f, 0.25f, 0f, 0.5f), material.GetColor(Material.AdditiveColorProperty));
        Assert.Same(material, m.target);
    }

    [Theory]
    [InlineData(LayoutElementProperty.MinWidth)]
    [InlineData(LayoutElementProperty.MinHeight)]
    [InlineData(LayoutElementProperty.PreferredWidth)]
    [InlineData(LayoutElementProperty.PreferredHeight)]
    public void LayoutElementTweenerWritesTheChosenSizeOnly(LayoutElementProperty property)
    {
        var element = Widget<LayoutElement>();
        var t = QRXLayoutElementTweener.GetPooledTween(0f, 200f, element, property, 1f);
        t.SampleTween(0.25f, false);
        // The order must match the numeric values of LayoutElementProperty, because the loop
        // compares the index with the cast property. At a quarter of 200 the chosen size is 50,
        // while the others keep -1, their untouched value.
        float[] sizes = { element.minWidth, element.minHeight, element.preferredWidth, element.preferredHeight };
        for (int i = 0; i < 4; i++) Assert.Equal(i == (int)property ? 50f : -1f, sizes[i]);
    }

    [Fact]
    public void SliderAndNumericLabel()
    {
        var slider = Widget<Slider>();
        var s = new QRXSliderValueTweener(0f, 1f, slider, 1f);
        s.SampleTween(0.75f, false);
        Assert.Equal(0.75f, slider.value, 5);

        var label = Widget<Text>();
        // The cast truncates, so the label reads 200 only if the ending delivers the full end
        // value; 199.99 would show as 199. The invariant culture keeps the text independent of the
        // machine's settings.
        var n = QRXNumericLabelTweener.GetPooledTween(0f, 200f, label, v => ((int)v).ToString(System.Globalization.CultureInfo.InvariantCulture), 1f);
        n.Start();
        Assert.Equal("0", label.text);
        n.EndTween(true, false);
        Assert.Equal("200", label.text);
        Assert.False(n is QRXITargetTweener<Text>);
    }

    [Fact]
    public void DestroyedWidgetSkipsTheSample()
    {
        var group = Widget<CanvasGroup>();
        var t = new QRXCanvasGroupAlphaTweener(0f, 1f, group, 0.2f);
        t.Start();
        EngineObject.DestroyImmediate(group.gameObject);
        // The first frame adds no time and two more cover the 0.2 s, so six leave a margin. The
        // tween still has to complete on time without its widget, rather than fail or stay
        // unfinished.
        world.Frames(6, 0.1f);
        Assert.True(t.tweenCompleted);
    }
}
