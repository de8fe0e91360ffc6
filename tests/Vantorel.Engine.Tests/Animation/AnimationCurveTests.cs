/*
 * Checks how a curve turns a time into a value: the empty and one-key cases, Hermite interpolation
 * between neighbouring keys, infinite tangents, wrapping outside the key range, and key order.
 * Each test builds its own curve, so no state is shared. Expected values are worked out by hand
 * from the Hermite formula, and those that pass through interpolation or wrapping are compared to
 * five decimals.
 */
namespace Vantorel.Engine.Tests;

public class AnimationCurveTests
{
    [Fact]
    public void EmptyAndOneKeyCurves()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.5f));
        Assert.Equal(3f, new AnimationCurve(new Keyframe(1f, 3f)).Evaluate(-10f));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(1f, 2f)]
    [InlineData(-1f, 0f)]   // clamped before
    [InlineData(3f, 2f)]    // clamped after
    public void LinearCurveIsStraight(float time, float expected)
        => Assert.Equal(expected, AnimationCurve.Linear(0f, 0f, 1f, 2f).Evaluate(time), 5);

    [Fact]
    public void HermiteSegmentFollowsTheTangents()
    {
        // Flat tangents: the smoothstep 3t² − 2t³.
        var ease = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        // 3·0.0625 − 2·0.015625 = 0.1875 − 0.03125 = 0.15625.
        Assert.Equal(0.15625f, ease.Evaluate(0.25f), 5);
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 5);
        // Slopes are per time unit: a segment of length 2 with slope 1 at both ends is a straight line.
        var line = new AnimationCurve(new Keyframe(0f, 0f, 1f, 1f), new Keyframe(2f, 2f, 1f, 1f));
        Assert.Equal(1.5f, line.Evaluate(1.5f), 5);
        // An overshooting key shape.
        var bump = new AnimationCurve(new Keyframe(0f, 0f, 0f, 4f), new Keyframe(1f, 1f, 0f, 0f));
        // At the midpoint the end value contributes 0.5·1 and the outgoing slope 0.125·4 = 0.5, so
        // the curve is already near 1 halfway.
        Assert.True(bump.Evaluate(0.5f) > 0.9f);
    }

    [Fact]
    public void InfiniteTangentMakesAStep()
    {
        var step = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        // An infinite outgoing tangent holds the left key's value right up to the next key, whose
        // own value applies exactly at its time.
        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(5f, step.Evaluate(1f));
    }

    [Theory]
    [InlineData(CurveWrapMode.Loop, 2.25f, 0.25f)]
    [InlineData(CurveWrapMode.PingPong, 1.25f, 0.75f)]
    [InlineData(CurveWrapMode.Clamp, 1.25f, 1f)]
    [InlineData(CurveWrapMode.Loop, -0.25f, 0.75f)]
    public void WrapModes(CurveWrapMode mode, float time, float expected)
    {
        var curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        // Both sides get the mode because the cases fall before the first key as well as after the
        // last: looping takes −0.25 to 0.75, and ping-pong reflects 1.25 to 2 − 1.25 = 0.75.
        curve.PreWrapMode = mode;
        curve.PostWrapMode = mode;
        Assert.Equal(expected, curve.Evaluate(time), 5);
    }

    [Fact]
    public void KeysStaySortedAndDuplicateTimesAreRefused()
    {
        var curve = new AnimationCurve(new Keyframe(1f, 1f), new Keyframe(0f, 0f));
        Assert.Equal(0f, curve[0].Time);
        // The result is the index the key landed on, between the keys at 0 and 1; a time already
        // taken gives −1 and leaves the length at 3.
        Assert.Equal(1, curve.AddKey(0.5f, 9f));
        Assert.Equal(-1, curve.AddKey(0.5f, 3f));
        Assert.Equal(3, curve.Length);
        curve.RemoveKey(1);
        Assert.Equal(2, curve.Length);
    }
}
