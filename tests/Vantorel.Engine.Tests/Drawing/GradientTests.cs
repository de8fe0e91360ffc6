/*
 * Checks how a gradient is evaluated and how colours convert to and from hue, saturation and
 * value. The gradient tests share one static three-colour gradient, so none of them may change it.
 * Expected values are worked out by hand from its keys.
 */
using Vantorel.Engine;

namespace Vantorel.Engine.Tests.Drawing;

public class GradientTests
{
    /// <summary>
    /// Colour has three keys and alpha only two, so one time falls differently in each: 0.25 is
    /// halfway from red to green but a quarter of the way from alpha 1 to 0, giving 0.75.
    /// </summary>
    private static readonly Gradient ThreeKeys = new(
        new[] { new GradientColorKey(Color.Red, 0f), new GradientColorKey(Color.Green, 0.5f), new GradientColorKey(Color.Blue, 1f) },
        new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f) });

    [Theory]
    [InlineData(-1f, 1f, 0f, 0f, 1f)]
    [InlineData(0f, 1f, 0f, 0f, 1f)]
    [InlineData(0.25f, 0.5f, 0.5f, 0f, 0.75f)]
    [InlineData(0.5f, 0f, 1f, 0f, 0.5f)]
    [InlineData(0.75f, 0f, 0.5f, 0.5f, 0.25f)]
    [InlineData(2f, 0f, 0f, 1f, 0f)]
    public void Blend_InterpolatesColourAndAlphaSeparately(float t, float r, float g, float b, float a)
    {
        var c = ThreeKeys.Evaluate(t);
        Assert.Equal(new[] { r, g, b, a }, new[] { c.R, c.G, c.B, c.A });
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.1f, 1)]
    [InlineData(0.5f, 1)]
    [InlineData(0.51f, 2)]
    [InlineData(1f, 2)]
    public void Fixed_GivesTheNextKeyAtOrAfterTheTime(float t, int key)
    {
        var expected = new[] { Color.Red, Color.Green, Color.Blue }[key];
        var c = ThreeKeys.Evaluate(t, GradientMode.Fixed);
        Assert.Equal((expected.R, expected.G, expected.B), (c.R, c.G, c.B));
        // The mode passed to Evaluate holds for that call only; the gradient's own mode stays
        // Blend.
        Assert.Equal(GradientMode.Blend, ThreeKeys.mode);
    }

    [Fact]
    public void AGradientWithoutKeys_IsOpaqueWhite()
    {
        Assert.Equal(Color.White, new Gradient().Evaluate(0.3f));
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 1f)]
    [InlineData(0f, 1f, 0f, 1f / 3f, 1f, 1f)]
    [InlineData(0f, 0f, 1f, 2f / 3f, 1f, 1f)]
    [InlineData(1f, 0f, 1f, 5f / 6f, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0f, 0f, 0.5f)]
    [InlineData(0.2f, 0.4f, 0.8f, 0.6111111f, 0.75f, 0.8f)]
    public void Hsv_RoundTrips(float r, float g, float b, float h, float s, float v)
    {
        // For (0.2, 0.4, 0.8), v is the largest channel 0.8, s is (0.8 - 0.2) / 0.8 = 0.75 and h
        // is (4 + (0.2 - 0.4) / 0.6) / 6 = 0.6111. Grey has no hue and gives 0.
        var (hh, ss, vv) = ColorHsv.ToHsv(new Color(r, g, b));
        Assert.Equal(h, hh, 5);
        Assert.Equal(s, ss, 5);
        Assert.Equal(v, vv, 5);
        var back = ColorHsv.FromHsv(hh, ss, vv);
        Assert.Equal(r, back.R, 5);
        Assert.Equal(g, back.G, 5);
        Assert.Equal(b, back.B, 5);
    }

    [Fact]
    public void Hsv_WithoutClampingGoesAboveOne()
    {
        Assert.Equal(1.2f, ColorHsv.FromHsv(0f, 0f, 1.2f).R, 5);
        Assert.Equal(1f, ColorHsv.FromHsv(0f, 0f, 1.2f, clamp: true).R, 5);
    }
}
