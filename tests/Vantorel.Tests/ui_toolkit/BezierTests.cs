/*
 * Checks points and lengths of single Bezier curves, and then paths that join several curves and
 * are walked by distance. The expected numbers can be worked out by hand.
 */
using System.Numerics;
using Vantorel.UI;

namespace Vantorel.Tests.ui_toolkit;

public class BezierTests
{
    [Fact]
    public void QuadraticCurve_PointAndTenSegmentLength()
    {
        var curve = new QRXBezierCurve(Vector3.Zero, new Vector3(1f, 2f, 0f), new Vector3(2f, 0f, 0f));
        Assert.Equal(new Vector3(1f, 1f, 0f), curve[0.5f]);
        // Ten straight chords add up to about 2.952, while the true arc is about 2.958, so three
        // decimals pin the number of segments.
        Assert.Equal(2.952f, curve.GetLengthOfCurve(), 3);
    }

    [Fact]
    public void IndexerClamps_GetPointAlongCurveExtrapolates()
    {
        var curve = new QRXBezierCurve(Vector3.Zero, new Vector3(1f, 2f, 0f), new Vector3(2f, 0f, 0f));
        Assert.Equal(Vector3.Zero, curve[-0.5f]);
        Assert.Equal(new Vector3(2f, 0f, 0f), curve[1.5f]);
        // The indexer limits t to 0 to 1, but this method doesn't: x is 2t on this curve, so 1.5
        // gives 3.
        Assert.True(curve.GetPointAlongCurve(1.5f).X > 2f);
    }

    [Fact]
    public void CubicAndLinearCurves()
    {
        var cubic = new QRXBezierCurve(Vector3.Zero, new Vector3(0f, 1f, 0f), new Vector3(1f, 1f, 0f), new Vector3(1f, 0f, 0f));
        // At one half the weights are 1/8, 3/8, 3/8 and 1/8, so x is 3/8 + 1/8 and y is 3/8 + 3/8.
        Assert.Equal(new Vector3(0.5f, 0.75f, 0f), cubic[0.5f]);
        var straight = new QRXBezierCurve(Vector3.Zero, new Vector3(3f, 4f, 0f));
        Assert.Equal(5f, straight.GetLengthOfCurve());
    }

    /// <summary>
    /// The curves are 1 and 3 long, 4 in all. For t = 0.5 the target distance is 2; the first curve
    /// uses up 1, and the remaining 1 is a third of the second, giving x = 1 + 3/3 = 2.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f + 3f / 3f)]   // target 2: second curve at local time 1/3
    [InlineData(0f, 0f)]
    [InlineData(1f, 4f)]
    [InlineData(2f, 4f)]               // clamped to the end
    [InlineData(-1f, 0f)]
    public void PathIsWalkedByDistance(float t, float expectedX)
    {
        var path = new QRXBezierPath();
        path.AddBezierCurve(new QRXBezierCurve(Vector3.Zero, Vector3.UnitX));
        path.AddBezierCurve(new QRXBezierCurve(Vector3.UnitX, new Vector3(4f, 0f, 0f)));
        Assert.Equal(2, path.totalCurves);
        Assert.Equal(expectedX, path.GetPointOnPath(t).X, 5);
    }

    [Fact]
    public void EmptyAndZeroLengthPaths_GiveAPointInsteadOfNaN()
    {
        // With no curves there is nothing to measure, and the result is the origin.
        Assert.Equal(Vector3.Zero, new QRXBezierPath().GetPointOnPath(0.5f));
        var still = new QRXBezierPath();
        var p = new Vector3(2f, 3f, 0f);
        still.AddBezierCurve(new QRXBezierCurve(p, p));
        Assert.Equal(p, still.GetPointOnPath(0.5f));
        var withDot = new QRXBezierPath();
        withDot.AddBezierCurve(new QRXBezierCurve(p, p));
        withDot.AddBezierCurve(new QRXBezierCurve(p, p + Vector3.UnitX));
        // The zero-length curve adds no distance, so half of the total length 1 falls in the
        // middle of the second curve.
        Assert.Equal(p + new Vector3(0.5f, 0f, 0f), withDot.GetPointOnPath(0.5f));
    }
}
