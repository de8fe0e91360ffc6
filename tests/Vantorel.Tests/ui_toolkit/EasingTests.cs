/*
 * Checks the easing curves of QRXTweenerBase by sampling them at four factors and comparing with a
 * table of expected values. The table feeds the theory one style per row, and a second test
 * compares the table's keys with the enum, so a style added without a row fails there. The last
 * test covers the optional second argument of ElasticOut, which the table cannot reach.
 */
using Vantorel.UI;

namespace Vantorel.Tests.ui_toolkit;

public class EasingTests
{
    // Expected values worked out from the easing formulas, at t = 0, 0.25, 0.5 and 1.
    public static TheoryData<TweenEasing, float[]> Table => new()
    {
        { TweenEasing.Linear, new[] { 0f, 0.25f, 0.5f, 1f } },
        { TweenEasing.BackIn, new[] { 0f, -0.06413656f, -0.0876975f, 1f } },
        { TweenEasing.BackOut, new[] { 0f, 0.8174097f, 1.087697f, 1f } },
        { TweenEasing.BackInOut, new[] { 0f, -0.04384875f, 0.5f, 1f } },
        { TweenEasing.CubeIn, new[] { 0f, 0.015625f, 0.125f, 1f } },
        { TweenEasing.CubeOut, new[] { 0f, 0.578125f, 0.875f, 1f } },
        { TweenEasing.CubeInOut, new[] { 0f, 0.0625f, 0.5f, 1f } },
        { TweenEasing.ElasticIn, new[] { 0f, -0.005524272f, -0.01562499f, 1f } },
        { TweenEasing.ElasticOut, new[] { 0f, 0.9116116f, 1.015625f, 1f } },
        { TweenEasing.ElasticInOut, new[] { 0f, 0.01196944f, 0.5f, 1f } },
        { TweenEasing.ExpoIn, new[] { 0.0009765625f, 0.005524272f, 0.03125f, 1f } },
        { TweenEasing.ExpoOut, new[] { 0f, 0.8232233f, 0.96875f, 0.9990234f } },
        { TweenEasing.ExpoInOut, new[] { 0.0004882812f, 0.015625f, 0.5f, 0.9995117f } },
        { TweenEasing.QuadIn, new[] { 0f, 0.0625f, 0.25f, 1f } },
        { TweenEasing.QuadOut, new[] { 0f, 0.4375f, 0.75f, 1f } },
        { TweenEasing.QuadInOut, new[] { 0f, 0.125f, 0.5f, 1f } },
        { TweenEasing.SineIn, new[] { 0f, 0.07612047f, 0.2928932f, 1f } },
        { TweenEasing.SineOut, new[] { 0f, 0.3826834f, 0.7071068f, 1f } },
        { TweenEasing.SineInOut, new[] { 0f, 0.1464466f, 0.5f, 1f } },
        { TweenEasing.IOSEaseIn, new[] { 0f, 0.07612047f, 0.2928932f, 1f } },
        { TweenEasing.IOSEaseOut, new[] { 0f, 0.3826834f, 0.7071068f, 1f } },
        { TweenEasing.IOSEaseInOut, new[] { 0f, 0.1464466f, 0.5f, 1f } },
        { TweenEasing.QuarticIn, new[] { 0f, 0.00390625f, 0.0625f, 1f } },
        { TweenEasing.QuarticOut, new[] { 0f, 0.6835938f, 0.9375f, 1f } },
        { TweenEasing.QuarticInOut, new[] { 0f, 0.03125f, 0.5f, 1f } },
        { TweenEasing.BounceIn, new[] { 0f, 0.02734375f, 0.234375f, 1f } },
        { TweenEasing.BounceOut, new[] { 0f, 0.4726562f, 0.765625f, 1f } },
        { TweenEasing.BounceInOut, new[] { 0f, 0.1171875f, 0.5f, 1f } },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void EveryEasingFollowsItsFormula(TweenEasing easing, float[] expected)
    {
        // Index i pairs a factor with its expected value, so a table row needs four values in this
        // order; a shorter row would throw.
        float[] ts = { 0f, 0.25f, 0.5f, 1f };
        // The tolerance is absolute because the curves are computed in float; a NaN result fails
        // too, since comparing it gives false. The expo curves stop short of their ends:
        // ExpoOut(1) is 1 - 2^-10 = 0.9990234, not 1.
        for (int i = 0; i < ts.Length; i++)
            Assert.True(MathF.Abs(QRXTweenerBase.EaseValue(easing, ts[i]) - expected[i]) < 2e-6f,
                $"{easing}({ts[i]}) = {QRXTweenerBase.EaseValue(easing, ts[i])}, expected {expected[i]}");
    }

    [Fact]
    public void TableCoversEveryStyle_AndUnknownStylesPassTheFactorThrough()
    {
        // Sets make row order irrelevant, so only a missing style can break the equality.
        var covered = Table.Select(row => (TweenEasing)row[0]).ToHashSet();
        Assert.Equal(Enum.GetValues<TweenEasing>().ToHashSet(), covered);
        Assert.Equal(0.3f, QRXTweenerBase.EaseValue((TweenEasing)99, 0.3f));
    }

    [Fact]
    public void ElasticTakesAnElasticity()
    {
        // A factor past the end must give exactly 1, even with an elasticity other than the
        // default of 1.
        Assert.Equal(1f, QRXTweenerBase.ElasticOut(2f, 2f));
        Assert.Equal(QRXTweenerBase.ElasticOut(0.5f), QRXTweenerBase.ElasticOut(0.5f, 1f));
        Assert.NotEqual(QRXTweenerBase.ElasticOut(0.5f), QRXTweenerBase.ElasticOut(0.5f, 2f));
    }
}
