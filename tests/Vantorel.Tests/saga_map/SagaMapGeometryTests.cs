/*
 * Tests the touch handling and colours of the world button, the dash and mesh arithmetic of the
 * dashed path, the spline through control points and the masked fill of a path segment. xUnit
 * makes a new instance for each test, so each gets its own world, which Dispose tears down. The
 * button tests start from MakeButton, whose listeners write into one list that is compared in
 * order; the dashed path test combines Straight with MakeGenerator. The path fill test moves time
 * by hand, stepping the host and the tween manager together, and looks at the segment once midway
 * and once after the end.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.SagaMap;
using Vantorel.UI;

namespace Vantorel.Tests.SagaMap;

/// <summary>The world button through real pointer events, the dashed path, the spline and the path fill.</summary>
public sealed class SagaMapGeometryTests : IDisposable
{
    /// <summary>
    /// The tween manager is registered for the path fill test, which fetches it from the world and
    /// updates it itself.
    /// </summary>
    private readonly TestWorld world = TestWorld.Create().WithManager<QRXTweenManager>().Build();
    public void Dispose() => world.Dispose();

    private HeadlessHost Host => world.Host;

    /// <summary>A button of one unit at the origin, under a camera showing 10 units (96 pixels a unit).</summary>
    private (HNZWorldSpaceButton2D button, List<string> events) MakeButton()
    {
        // The scale follows from the camera: an orthographic size of 5 shows 10 units of height,
        // and 960 pixels over 10 units make 96 pixels a unit. The button therefore covers 48
        // pixels to each side of the screen's centre. The drag threshold is fixed at 10 pixels so
        // that a test can tell which moves count as drags.
        var camera = new GameObject("map camera");
        camera.AddComponent<Camera>().orthographicSize = 5f;
        camera.transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Physics2DRaycaster>();
        UIObjects.EnsureEventSystem().pixelDragThreshold = 10;
        var go = new GameObject("node");
        go.AddComponent<BoxCollider2D>().Size = Vector2.One;
        var button = go.AddComponent<HNZWorldSpaceButton2D>();
        var events = new List<string>();
        button.AddOnPointerDownListener(_ => events.Add("down"));
        button.AddOnPointerUpListener(_ => events.Add("up"));
        button.AddOnClickListener(_ => events.Add("click"));
        button.AddOnDragStartedListener(_ => events.Add("dragstart"));
        button.AddDragListener(_ => events.Add("drag"));
        button.AddOnDragEndedListener(_ => events.Add("dragend"));
        button.AddOnPointerDownWhileNotInteractableListener(_ => events.Add("down!"));
        button.AddOnPointerUpWhileNotInteractableListener(_ => events.Add("up!"));
        button.AddOnClickWhileNotInteractableListener(() => events.Add("click!"));
        Host.Step();
        return (button, events);
    }

    /// <summary>
    /// Half of a 540 by 960 screen. The camera looks at x = 0, y = 0, so this pixel lies over the
    /// middle of the button.
    /// </summary>
    private static readonly Vector2 Centre = new(270, 480);

    /// <summary>
    /// A frame follows each touch, so the listeners have written their entries by the time the
    /// caller compares the list. Press and Release are separate, unlike Tap, to let a test act
    /// while the finger is down.
    /// </summary>
    private void Press() { Host.TouchDown(Centre); Host.Step(); }
    private void Release() { Host.TouchUp(Centre); Host.Step(); }

    [Fact]
    public void TheWorldButton_CancelledClicks_NotInteractableEvents_AndTheSafeArea()
    {
        var (button, events) = MakeButton();

        // A press whose click is cancelled (the map started to drag): down and up, no click; the next press clicks.
        Press();
        // Has to come between press and release. It holds for the press under way only: the tap
        // further down clicks again without any reset.
        button.CancelButtonClick();
        Release();
        Assert.Equal(new[] { "down", "up" }, events);
        events.Clear();
        Host.Tap(Centre);
        Assert.Equal(new[] { "down", "up", "click" }, events);

        // Not interactable: only the while-not-interactable events.
        events.Clear();
        // Starts as null so that a listener that is not called fails the check too: Assert.False
        // accepts false but not null.
        bool? state = null;
        button.AddOnInteractiveStateChanged(s => state = s);
        button.SetInteractable(false);
        Assert.False(state);
        Host.Tap(Centre);
        Assert.Equal(new[] { "down!", "up!", "click!" }, events);
        button.SetInteractable(true);

        // A touch outside the safe area: no down, up or click, but drags arrive.
        events.Clear();
        // The safe area spans y from 500 to 960, so the touch at 480 begins 20 pixels outside it.
        // The move of 30 pixels to 450 stays outside and exceeds the threshold of 10, which makes
        // it a drag.
        Host.Screen.SafeArea = new Rect(0, 500, 540, 460);
        Host.TouchDown(Centre); Host.Step();
        Host.TouchMove(Centre + new Vector2(0, -30)); Host.Step();
        Host.TouchUp(Centre + new Vector2(0, -30)); Host.Step();
        Assert.Equal(new[] { "dragstart", "drag", "dragend" }, events);
    }

    [Fact]
    public void TheWorldButtonsColours_FollowItsState_AndAnIndexOutOfRangeChangesNothing()
    {
        var (button, _) = MakeButton();
        var sprite = button.gameObject.AddComponent<SpriteRenderer>();
        var text = new GameObject("label").AddComponent<WorldText>();
        var block = ColorBlock.defaultColorBlock;
        // Grey 0.5 with alpha 1, times the multiplier 2, gives the (1, 1, 1, 2) expected below:
        // the multiplier reaches alpha as well, and the result is not clamped to 1.
        block.disabledColor = new Color(0.5f, 0.5f, 0.5f, 1f);
        block.colorMultiplier = 2f;
        button.targetSprites = new[] { new HNZWorldSpaceButton2D.TargetSprite { spriteRenderer = sprite, colorBlock = block } };
        // No colour block is given here, so the label is expected to take the disabled colour of
        // the default block and not the sprite's.
        button.targetTexts = new[] { new HNZWorldSpaceButton2D.TargetText { text = text } };
        button.SetButtonState(HNZWorldSpaceButton2D.ButtonState.Disabled);
        Assert.Equal(new Color(1, 1, 1, 2), sprite.color);
        Assert.Equal(ColorBlock.defaultColorBlock.disabledColor, text.color);
        button.SetButtonState(HNZWorldSpaceButton2D.ButtonState.Pressed); // ignored
        Assert.Equal(HNZWorldSpaceButton2D.ButtonState.Disabled, button.currentButtonState);
        var before = button.targetTexts[0].colorBlock;
        // There is one target text, so index 1 is just past the end. The call must neither throw
        // nor touch entry 0.
        button.SetColorBlockForText(1, block);
        Assert.Equal(before, button.targetTexts[0].colorBlock);
        // The collider is one unit wide around the origin and reaches 0.5 to each side: 0.4 lies
        // inside, 0.6 outside.
        Assert.True(button.ContainsWorldPoint(new Vector3(0.4f, -0.4f, 0)));
        Assert.False(button.ContainsWorldPoint(new Vector3(0.6f, 0, 0)));
    }

    /// <summary>
    /// One curve along X from the origin, so a point's X is its distance along the path and its
    /// sample value is X divided by the length. The expected numbers of the dash test rest on this.
    /// </summary>
    private static QRXBezierPath Straight(float length)
    {
        var path = new QRXBezierPath();
        path.AddBezierCurve(new QRXBezierCurve(Vector3.Zero, new Vector3(length, 0, 0)));
        return path;
    }

    private static HNZWeeklyEventsPathGenerator MakeGenerator(int pips, int pointsPerPip, float gap = 0.5f)
    {
        var canvas = UIObjects.CreateCanvas("Canvas", new Vector2(540, 960));
        var g = UIObjects.CreateRect("path", canvas.transform).gameObject.AddComponent<HNZWeeklyEventsPathGenerator>();
        g.numberOfPips = pips;
        g.numberOfPointsPerPip = pointsPerPip;
        g.pipGapLengthScale = gap;
        g.pipWidthScale = 0.25f;
        g.color = new Color(0.5f, 1f, 0f, 1f);
        return g;
    }

    [Fact]
    public void TheDashedPath_SpacesItsDashes_KeepsItsPointsOnBadSettings_AndDrawsTheVisibleRangeOnly()
    {
        var g = MakeGenerator(10, 3);
        // A path 14.5 long: a dash is one unit long and the gaps half a unit.
        g.SetPathPoints(Straight(14.5f), 2f);
        // The width scale 0.25 times the 2 passed to SetPathPoints. The outline checked below lies
        // this far from the line on each side.
        Assert.Equal(0.5f, g.ScaleAdjustedPipWidth);
        // Kept until the end of the test, where the same object must still be there after a
        // refused change.
        var pips = g.PathPoints!;
        for (int k = 0; k < 10; k++)
        {
            // Ten dashes of length L and nine gaps of L/2 fill 14.5 L, so L is 1 on this path and
            // a dash starts every 1.5 units. Dash 9 starts at 13.5 and ends at 14.5, which is
            // sample value 1: no gap follows the last dash.
            Assert.Equal(k * 1.5f / 14.5f, pips[k][0].samplePointValue, 5);
            Assert.Equal(k * 1.5f, pips[k][0].pathPoint.X, 3);
        }
        Assert.Equal(1f, pips[9][2].samplePointValue, 5);
        Assert.Equal(14.5f, pips[9][2].pathPoint.X, 3);
        // The outline of a point on a path going right: below it, then above it.
        Assert.Equal((new Vector2(1.5f, -0.5f), new Vector2(1.5f, 0.5f)), Round(g.GetVertexCoordinatesForPoint(1, 0)));
        // Dashes run from 0 to 9, so 10 is out of range and answers with two zero vectors instead
        // of an exception.
        Assert.Equal((Vector2.Zero, Vector2.Zero), g.GetVertexCoordinatesForPoint(10, 0));

        // The whole path: two quads a dash; the colour in 8 bits, halves to even (127.5 → 128).
        g.ForceMeshRedraw(0f, 1f, false);
        var mesh = g.CurrentMesh;
        // Three points in a dash bound two quads of four vertices each, which makes 80 for ten
        // dashes.
        Assert.Equal(10 * 2 * 4, mesh.VertexCount);
        Assert.Equal(new Color32(128, 255, 0, 255), mesh.Colors[0]);
        Assert.Equal(new Vector2(0, 0.5f), mesh.Uvs[1]);
        // The first half: the quads whose first point lies in [0, 0.5].
        g.ForceMeshRedraw(0f, 0.5f, true);
        // Take(2) leaves out the third point of a dash, as no quad starts there. Dash 4 has its
        // first points at 6 and 6.5, or 0.414 and 0.448 of the path; dash 5 starts at 7.5, or
        // 0.517, and is left out.
        int expectedQuads = pips.Sum(p => p.Take(2).Count(q => q.samplePointValue <= 0.5f));
        Assert.Equal(expectedQuads * 4, g.CurrentMesh.VertexCount);
        Assert.Equal(5 * 2, expectedQuads); // dashes 0 to 4, both quads of each

        // One point in a dash leaves no interval to divide its length by. With no dashes the sum
        // of dashes and gaps is 0 - 0.5, so the length would come out negative. Both are refused
        // with an error, and a generator that had no points keeps null.
        foreach (var (points, pipsCount, message) in new[]
                 {
                     (1, 10, "divide by zero or a negative pip length"),
                     (3, 0, "divide by zero or a negative pip length"),
                 })
        {
            var bad = MakeGenerator(pipsCount, points);
            bad.SetPathPoints(Straight(1), 1f);
            Assert.Null(bad.PathPoints);
            Assert.Contains(world.Errors, e => e.Contains(message));
        }
        // On a generator that already has points, the refused call leaves the earlier ones in
        // place.
        g.numberOfPointsPerPip = 1;
        g.SetPathPoints(Straight(3f), 1f);
        Assert.Same(pips, g.PathPoints);
    }

    /// <summary>
    /// Rounds to four decimals, because the tuples are compared exactly and would otherwise differ
    /// by float error.
    /// </summary>
    private static (Vector2, Vector2) Round((Vector2 a, Vector2 b) v)
        => (new Vector2(MathF.Round(v.a.X, 4), MathF.Round(v.a.Y, 4)), new Vector2(MathF.Round(v.b.X, 4), MathF.Round(v.b.Y, 4)));

    [Fact]
    public void TheSpline_IsStraightThroughTwoPoints_AndPassesThroughTheMiddleOfThreeEvenOnes()
    {
        // A single point spans no curve, so the result is null and callers have to check for it.
        Assert.Null(HNZSplinePath.SplineThrough(new[] { Vector3.One }, 0.5f));
        var two = HNZSplinePath.SplineThrough(new[] { Vector3.Zero, new Vector3(4, 2, 0) }, 0.5f)!;
        Assert.Equal(new Vector3(2, 1, 0), two.GetPointOnPath(0.5f));

        var spline = new GameObject("spline").AddComponent<HNZSplinePath>();
        foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(1, 2, 0), new Vector3(2, 4, 0) })
        {
            var t = new GameObject("point").transform;
            t.Position = p;
            spline.points.Add(t);
        }
        var three = spline.GetBezierSplinePath()!;
        var middle = three.GetPointOnPath(0.5f);
        Assert.Equal(1f, middle.X, 4);
        Assert.Equal(2f, middle.Y, 4);
        // Half the step (1, 2, 0) from the first point to the second.
        Assert.Equal(new Vector3(0.5f, 1f, 0), spline.CalculateHermiteTangents()[0]);
    }

    [Fact]
    public void ThePathFill_MasksTheLooksWhileItRuns_AndEndsUnmaskedWithAnInactiveTrail()
    {
        var camera = new GameObject("map camera");
        camera.AddComponent<Camera>().orthographicSize = 5f;
        camera.transform.Position = new Vector3(0, 0, -10);
        var segment = new GameObject("segment").AddComponent<HNZSagaMapPathSegment>();
        segment.splinePath = segment.gameObject.AddComponent<HNZSplinePath>();
        // The path runs straight up from y = 0 to y = 2, so the trail's Y alone shows how far the
        // fill has come.
        foreach (var p in new[] { Vector3.Zero, new Vector3(0, 2, 0) })
        {
            var t = new GameObject("point").transform;
            t.Position = p;
            segment.splinePath.points.Add(t);
        }
        var trailObject = new GameObject("trail");
        segment.trailRenderer = trailObject.AddComponent<TrailRenderer>();
        segment.trailRenderer.actsAsMask = true;
        trailObject.SetActive(false);
        segment.lockedPathSprite = new GameObject("locked").AddComponent<LineRenderer>();
        segment.unlockedPathSprite = new GameObject("filled").AddComponent<LineRenderer>();
        // Called once the spline and the renderers are assigned. It shows the locked line and
        // hides the filled one, the state the fill starts from.
        segment.Init();
        Assert.Equal((true, false), (segment.lockedPathSprite.enabled, segment.unlockedPathSprite.enabled));

        int completed = 0;
        var tween = segment.GetPathFillTween(0.5f, 0f, TweenEasing.CubeIn, () => completed++);
        var tweens = world.Manager<QRXTweenManager>();
        tween.Start();
        // Gives the host and the tween manager the same 0.05 s. Three frames make 0.15 s, with the
        // fill still under way; the twelve further down bring the total to 0.75 s, when it is
        // over.
        void Frame() { Host.Step(0.05f); tweens.DoUpdate(new QRXTimeVals(0.05f, 0.05f)); }
        Frame(); Frame(); Frame();
        Assert.True(trailObject.ActiveSelf);
        Assert.True(segment.trailRenderer.emitting);
        // Both lines are drawn at once and share the mask written by the trail: the filled one
        // shows inside it, the locked one outside, so one replaces the other as the trail
        // advances.
        Assert.Equal((SpriteMaskInteraction.VisibleOutsideMask, SpriteMaskInteraction.VisibleInsideMask),
            (segment.lockedPathSprite.maskInteraction, segment.unlockedPathSprite.maskInteraction));
        Assert.Equal((true, true), (segment.lockedPathSprite.enabled, segment.unlockedPathSprite.enabled));
        Assert.InRange(trailObject.transform.Position.Y, 0.01f, 1.99f);
        Assert.Contains(DrawingSystem.Current!.Frame.Commands.ToArray(), c => c.Stencil == DrawStencil.WriteMask);

        for (int i = 0; i < 12; i++) Frame();
        // Frames go on after the fill has ended, so this also shows that the callback is not
        // repeated.
        Assert.Equal(1, completed);
        Assert.False(trailObject.ActiveSelf);
        Assert.False(segment.trailRenderer.emitting);
        Assert.Equal(0, segment.trailRenderer.positionCount);
        Assert.Equal((false, true), (segment.lockedPathSprite.enabled, segment.unlockedPathSprite.enabled));
        Assert.Equal((SpriteMaskInteraction.None, SpriteMaskInteraction.None),
            (segment.lockedPathSprite.maskInteraction, segment.unlockedPathSprite.maskInteraction));
    }
}
