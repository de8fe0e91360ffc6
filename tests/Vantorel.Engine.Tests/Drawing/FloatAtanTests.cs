/*
 * Checks the float arctangents of FloatAtan bit for bit. A seeded sweep of random directions and
 * lengths compares Atan2 and Atan with the double-precision Math versions rounded to float,
 * allowing one unit in the last place. Axes, infinities, extreme ratios and signed zeros must
 * match exactly, and NaN must come through.
 */
using Vantorel.Engine;

namespace Vantorel.Engine.Tests.Drawing;

public sealed class FloatAtanTests
{
    private static int UlpsApart(float a, double exact)
    {
        // The exact angle is rounded to float first, so a result of 0 means the nearest float was
        // returned. Neighbouring floats of one sign have consecutive bit patterns: 0x3F800000 and
        // 0x3F800001 are 1 apart.
        float e = (float)exact;
        return Math.Abs(BitConverter.SingleToInt32Bits(a) - BitConverter.SingleToInt32Bits(e));
    }

    [Fact]
    public void AnglesOfEveryQuadrantAndScaleAreWithinOneUnitOfTheLastPlace()
    {
        // The fixed seed makes each run test the same pairs, so a failure can be repeated.
        var rng = new Random(7);
        for (int i = 0; i < 200_000; i++)
        {
            // Directions all round, at lengths from tiny to huge, and ratios across every reduction interval.
            float y = (float)(rng.NextDouble() * 2 - 1) * MathF.Pow(2, rng.Next(-40, 40));
            float x = (float)(rng.NextDouble() * 2 - 1) * MathF.Pow(2, rng.Next(-40, 40));
            if (x == 0 && y == 0) continue;
            float got = FloatAtan.Atan2(y, x);
            Assert.True(UlpsApart(got, Math.Atan2(y, x)) <= 1, $"atan2({y:R}, {x:R}) = {got:R}, exactly {Math.Atan2(y, x):R}");
            Assert.True(UlpsApart(FloatAtan.Atan(y), Math.Atan(y)) <= 1, $"atan({y:R})");
        }
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, -1f, MathF.PI)]
    [InlineData(1f, 0f, MathF.PI / 2)]
    [InlineData(-1f, 0f, -MathF.PI / 2)]
    [InlineData(1f, 1f, MathF.PI / 4)]
    [InlineData(float.PositiveInfinity, float.PositiveInfinity, MathF.PI / 4)]
    [InlineData(float.NegativeInfinity, float.NegativeInfinity, -3 * MathF.PI / 4)]
    [InlineData(5f, float.PositiveInfinity, 0f)]
    [InlineData(-5f, float.NegativeInfinity, -MathF.PI)]
    [InlineData(float.PositiveInfinity, 3f, MathF.PI / 2)]
    [InlineData(1e30f, 1e-30f, MathF.PI / 2)]
    [InlineData(1e-30f, -1e30f, MathF.PI)]
    public void EdgesGiveTheStandardAngles(float y, float x, float expected)
    {
        float got = FloatAtan.Atan2(y, x);
        // Comparing bits allows no tolerance and tells 0 from -0, which float equality would not.
        Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits(got));
    }

    [Fact]
    public void ANegativeZeroKeepsItsSide()
    {
        // Apart from the table above: a test analyser takes -0 and 0 for the same case there.
        Assert.Equal(BitConverter.SingleToInt32Bits(-0f), BitConverter.SingleToInt32Bits(FloatAtan.Atan2(-0f, 1f)));
        // With x negative, the sign of a zero y picks the end of the range: -0 gives -π where 0
        // gives π.
        Assert.Equal(BitConverter.SingleToInt32Bits(-MathF.PI), BitConverter.SingleToInt32Bits(FloatAtan.Atan2(-0f, -1f)));
    }

    [Fact]
    public void NotANumberStaysNotANumber()
    {
        Assert.True(float.IsNaN(FloatAtan.Atan2(float.NaN, 1f)));
        Assert.True(float.IsNaN(FloatAtan.Atan2(1f, float.NaN)));
        Assert.True(float.IsNaN(FloatAtan.Atan(float.NaN)));
    }
}
