/*
 * Checks the geometry of the playfield: where the walls, their bodies and the mask stand for a
 * given grid, how the camera fits that grid between the bars, and how screen shakes combine. The
 * parts meet in the static values of PlayfieldEdgeLimit: markers or the placer publish the limits
 * during a frame, and the camera reads them when it works out its size. Tests therefore place the
 * limits and the camera first, run a frame, and only then read results. The current field is
 * reached through PlayfieldMetrics.Instance, which depends on the runtime that is current.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Playfield;

namespace Vantorel.Tests.Playfield.Live;

public sealed class PlayfieldGeometryTests : IDisposable
{
    /// <summary>
    /// Walls, camera and limits need no bricks, so the world is built without a stage and w.Stage
    /// is null here.
    /// </summary>
    private readonly LivePlayfield w = new(withStage: false);

    public void Dispose() => w.Dispose();

    [Fact]
    public void A9By11Grid_PutsTheWallsAroundTheOrigin_AndTheirBodiesJustOutsideTheField()
    {
        var metrics = EngineObject.Instantiate(Resources.Load<GameObject>(PlayfieldTemplates.FieldPath)!).GetComponent<PlayfieldMetrics>()!;
        Assert.Same(metrics, PlayfieldMetrics.Instance);
        metrics.ConfigureViaVisibleGrid(new VTLVisibleGrid { Across = 9, Down = 11 });

        Assert.Equal(new Vector3(-4.55f, 0, 0), metrics.leftEdge!.LocalPosition);
        Assert.Equal(new Vector3(4.55f, 0, 0), metrics.rightEdge!.LocalPosition);
        Assert.Equal(new Vector3(0, 5.5f, 0), metrics.topEdge!.LocalPosition);
        Assert.Equal(new Vector3(0, -5.5f, 0), metrics.bottomEdge!.LocalPosition);
        Assert.Equal(9.15f, metrics.TopEdgeSprite!.size.X, 4);
        Assert.Equal(10.95f, metrics.LeftEdgeSprite!.size.Y, 4);
        var left = metrics.leftEdge.GetComponent<BoxCollider2D>()!;
        // An offset of -1 with a width of 2 makes the body reach from 2 units outside the wall's
        // position up to that position: x from -6.55 to -4.55. Its inner face is what balls meet,
        // and the thickness lies outside the field.
        Assert.Equal(new Vector2(-1, 0), left.Offset);
        Assert.Equal(new Vector2(2, 10.95f), left.Size);
        Assert.Equal(7, metrics.numRequiredRowsClearedForSupershot);
        // What the field draws (bricks, balls, effects) is clipped at the inner edge of each wall line: a corner
        // turning past a wall goes under it.
        var maskHalf = metrics.OneMaskToRuleThemAll!.transform.LocalScale / 2f;
        // Each wall lies on an axis through the centre, so the length of its position is its
        // distance from the centre, whichever side it is on.
        foreach (var (wall, half) in new[] { (metrics.leftEdge, maskHalf.X), (metrics.rightEdge, maskHalf.X), (metrics.topEdge, maskHalf.Y), (metrics.bottomEdge, maskHalf.Y) })
            Assert.Equal(wall!.LocalPosition.Length() - PlayfieldMetrics.EdgeLineWidth / 2f, half, 4);
        Assert.Same(metrics.bottomEdge.GetComponent<Collider2D>(), metrics.GetBottomCollider());

        // Half of the 11 rows: the walls, built around the origin, move up so that the bottom one
        // lies at y = 0 and the top one at 11.
        metrics.SetVerticalPosition(5.5f);
        var rect = metrics.GetRect();
        Assert.Equal(-4.55f, rect.X, 4);
        Assert.Equal(0f, rect.Y, 4);
        Assert.Equal(9.1f, rect.Width, 4);
        Assert.Equal(11f, rect.Height, 4);
        Assert.NotNull(metrics.FindChild("LeftEdge"));
        Assert.Null(metrics.FindChild("NoSuchChild"));
    }

    [Fact]
    public void TheFieldOfAnEndedWorld_IsNotTheFieldOfTheNextOne_NorIsADestroyedField()
    {
        var narrow = w.Field(9, 15);
        Assert.Same(narrow, PlayfieldMetrics.Instance);

        // A world that ends does not disable its objects: the next world (a new host) must not see its field.
        using (var next = new HeadlessHost())
        {
            next.Runtime.MakeCurrent();
            Assert.Null(PlayfieldMetrics.Instance);
        }

        // The lookup follows the current runtime, so the first world has to be made current again
        // before its field can be found. The field itself was untouched by the other host's life
        // and disposal.
        w.Host.Runtime.MakeCurrent();
        Assert.Same(narrow, PlayfieldMetrics.Instance);
        // Destroyed at once rather than at the end of a frame, so the lookup can be checked
        // without stepping the world.
        EngineObject.DestroyImmediate(narrow.gameObject);
        Assert.Null(PlayfieldMetrics.Instance);
    }

    [Theory]
    [InlineData(10, 7)] // 0.7 × 10
    [InlineData(11, 7)] // 7.7 rounds toward zero
    [InlineData(15, 10)]
    public void RowsASupershotNeedsCleared_AreTheTruncatedShareOfTheVisibleRows(int down, int expected)
    {
        var metrics = w.Field(9, down);
        Assert.Equal(expected, metrics.numRequiredRowsClearedForSupershot);
    }

    /// <summary>
    /// Both expected sizes equal height / (2 × 0.78) + 0.25, where 0.78 is the share of the screen
    /// left by 0.06 and 0.16. At aspect 1 the 11 rows decide: 11 / 1.56 + 0.25 = 7.30128. At aspect
    /// 0.5 (1000 wide, 2000 high) the 9 columns need 9 / 0.5 = 18 units of height: 18 / 1.56 + 0.25
    /// = 11.78846.
    /// </summary>
    [Theory]
    // Limits not published yet: fractions 0.06 and 0.16, aspect 1.
    [InlineData(0f, 0f, 0f, 0f, 7.30128f)]
    // A free area narrower than the grid (aspect 0.5 < 9/11) widens the view.
    [InlineData(-500f, 500f, 1000f, -1000f, 11.78846f)]
    public void TheCameraFitsTheGridBetweenTheBars(float left, float right, float top, float bottom, float expectedSize)
    {
        PlayfieldEdgeLimit.LeftX = left;
        PlayfieldEdgeLimit.RightX = right;
        PlayfieldEdgeLimit.TopY = top;
        PlayfieldEdgeLimit.BottomY = bottom;
        var camera = EngineObject.Instantiate(Resources.Load<GameObject>(PlayfieldTemplates.CameraPath)!).GetComponent<PlayfieldCameraController>()!;
        camera.CachedVisibleGrid = new VTLVisibleGrid { Across = 9, Down = 11 };
        // The grid's centre, from which the expected camera height is measured. The two shares
        // differ by 0.10; half of that times the full view height of 2 × size gives the upward
        // shift of 0.1 × size.
        camera.SetCameraVerticalPosition(5.5f);
        w.Frame();

        Assert.Equal(expectedSize, camera.finalOrthographicSize, 3);
        Assert.Equal(expectedSize, camera.cam!.orthographicSize, 3);
        // The grid's centre moves into the middle of the area between the bars.
        Assert.Equal(5.5f + 0.1f * expectedSize, camera.transform.Position.Y, 3);
        Assert.Equal(-10f, camera.transform.Position.Z);
    }

    [Theory]
    [InlineData(PlayfieldEdgeLimit.Edge.TOP, 1228.8f, 0.1f)]
    [InlineData(PlayfieldEdgeLimit.Edge.BOTTOM, -1228.8f, 0.1f)]
    public void EdgeLimits_PublishTheShareOfTheScreenTheBarsTake(PlayfieldEdgeLimit.Edge edge, float y, float fraction)
    {
        var marker = new GameObject("limit").AddComponent<PlayfieldEdgeLimit>();
        marker.edge = edge;
        marker.transform.Position = new Vector3(0, y, 0);
        w.Frame();
        Assert.Equal(fraction, edge == PlayfieldEdgeLimit.Edge.TOP ? PlayfieldEdgeLimit.TopFraction : PlayfieldEdgeLimit.BottomFraction, 4);
        // With the top and bottom at the same height the free area is empty: aspect 1.
        PlayfieldEdgeLimit.TopY = PlayfieldEdgeLimit.BottomY = 3f;
        // Dividing a width by the zero height would give infinity or NaN, so a result of 1 has to
        // come from treating the empty area as a case of its own.
        PlayfieldEdgeLimit.RightX = 10f;
        Assert.Equal(1f, PlayfieldEdgeLimit.AvailableAspectRatio);
    }

    /// <summary>
    /// From 1:3 to 16:9 the markers placed from the layout keep the whole field (its four walls) on the screen and
    /// between the bars; before they were placed, a window narrower than about 0.5 lost the walls and outer columns.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(400, 1200)]
    [InlineData(360, 960)]
    [InlineData(320, 960)] // 1:3
    [InlineData(1280, 720)] // 16:9
    [InlineData(1080, 1920)]
    public void PlacedEdgeLimits_KeepTheWholeFieldBetweenTheBars_AtAnyWindowShape(int width, int height)
    {
        w.Host.Screen.Width = width;
        w.Host.Screen.Height = height;
        var header = UIObjects.CreateCanvas("bars", new Vector2(1080, 1920), 0f, 5).rectTransform;
        // The bars are anchored as shares of the canvas with no fixed offsets, so they keep their
        // proportion of the height at each window shape.
        var top = UIObjects.CreateRect("top", header, new Vector2(0, 1 - BrickGameplayScreenBuilder.HeaderShare), Vector2.One, Vector2.Zero, Vector2.Zero);
        var bottom = UIObjects.CreateRect("bottom", header, Vector2.Zero, new Vector2(1, BrickGameplayScreenBuilder.FooterShare), Vector2.Zero, Vector2.Zero);
        PlayfieldEdgeLimitPlacer.Create(null, top, bottom);
        var metrics = w.Field(10, 15);
        var camera = EngineObject.Instantiate(Resources.Load<GameObject>(PlayfieldTemplates.CameraPath)!).GetComponent<PlayfieldCameraController>()!;
        camera.CachedVisibleGrid = metrics.visibleGrid;
        // Half of the 15 rows, the same centre that Field gives the walls; the two must agree or
        // the view would be off the field.
        camera.SetCameraVerticalPosition(7.5f);
        w.Frame();
        w.Frame();

        var field = metrics.GetRect();
        // The edges of the bars that face the field: the lower edge of the top bar and the upper
        // edge of the bottom one.
        float topLimit = top.WorldRect.YMin, bottomLimit = bottom.WorldRect.YMax;
        Assert.Equal(height * (1 - BrickGameplayScreenBuilder.HeaderShare), topLimit, 1);
        foreach (var corner in new[] { new Vector2(field.XMin, field.YMin), new Vector2(field.XMax, field.YMax), new Vector2(field.XMin, field.YMax), new Vector2(field.XMax, field.YMin) })
        {
            // Sideways the limit is the window itself; vertically it is the bars, with half a
            // pixel of tolerance for rounding.
            var p = camera.cam!.WorldToScreenPoint(new Vector3(corner, 0f));
            Assert.InRange(p.X, 0f, width);
            Assert.InRange(p.Y, bottomLimit - 0.5f, topLimit + 0.5f);
        }
    }

    /// <summary>Without bars the placer keeps the gameplay screen's shares free; the safe area narrows the free area further.</summary>
    [Fact]
    public void WithoutBars_TheSharesAreKeptFree_AndTheSafeAreaNarrowsTheFreeArea()
    {
        w.Host.Screen.Width = 400;
        w.Host.Screen.Height = 1200;
        var placer = PlayfieldEdgeLimitPlacer.Create(null);
        w.Frame();
        Assert.Equal(PlayfieldEdgeLimitPlacer.DefaultTopShare, PlayfieldEdgeLimit.TopFraction, 4);
        Assert.Equal(PlayfieldEdgeLimitPlacer.DefaultBottomShare, PlayfieldEdgeLimit.BottomFraction, 4);
        Assert.Equal(400f / (1200f * (1 - PlayfieldEdgeLimitPlacer.DefaultTopShare - PlayfieldEdgeLimitPlacer.DefaultBottomShare)), PlayfieldEdgeLimit.AvailableAspectRatio, 3);

        // The safe area ends at 1000 of 1200 pixels, which cuts off more than the top share does,
        // so it sets the top limit. It starts at 0, so at the bottom the default share still
        // decides.
        w.Host.Screen.SafeArea = new Rect(20, 0, 360, 1000);
        w.Frame();
        Assert.Equal(new Rect(20, 1200 * PlayfieldEdgeLimitPlacer.DefaultBottomShare, 360, 1000 - 1200 * PlayfieldEdgeLimitPlacer.DefaultBottomShare), placer.FreeArea());
        Assert.Equal(1f - 1000f / 1200f, PlayfieldEdgeLimit.TopFraction, 4);
    }

    /// <summary>
    /// Runs one frame before returning, so the camera has taken its fitted place before a test
    /// records its home position.
    /// </summary>
    private PlayfieldCameraController ShakeCamera()
    {
        var camera = EngineObject.Instantiate(Resources.Load<GameObject>(PlayfieldTemplates.CameraPath)!).GetComponent<PlayfieldCameraController>()!;
        camera.CachedVisibleGrid = new VTLVisibleGrid { Across = 9, Down = 11 };
        w.Frame();
        return camera;
    }

    [Fact]
    public void AWeakerShake_LengthensTheRunningOne_AndItsCompletionIsNotCalled()
    {
        var camera = ShakeCamera();
        var home = camera.transform.LocalPosition;
        int firstDone = 0, secondDone = 0;
        camera.PerformScreenShake(new ScreenShakeParameters { duration = 0.2f, magnitude = 0.3f }, () => firstDone++);
        w.Frames(8, 0.02f); // about 0.15 s in
        float remaining = camera.currentScreenShakeParameters!.duration - camera.currentScreenShakeElapsedTime;
        camera.PerformScreenShake(new ScreenShakeParameters { duration = 0.2f, magnitude = 0.01f }, () => secondDone++);
        // The running shake is extended so that it ends when the new one would have. With about
        // 0.05 s remaining, the total becomes 0.2 + (0.2 - 0.05) = 0.35 s, of which 0.2 s is still
        // to come.
        Assert.Equal(0.2f + (0.2f - remaining), camera.currentScreenShakeParameters!.duration, 4);
        Assert.Equal(camera.currentScreenShakeParameters.duration, camera.currentScreenShakeTween!.duration, 4);

        w.Frames(20, 0.02f);
        Assert.Equal(1, firstDone);
        // The weaker shake never gets a tween of its own, so its callback is dropped; callers
        // can't rely on it to continue their work.
        Assert.Equal(0, secondDone);
        Assert.Null(camera.currentScreenShakeTween);
        Assert.Equal(home.X, camera.transform.LocalPosition.X, 4);
    }

    [Fact]
    public void AStrongerShake_ReplacesTheRunningOne_WhoseCompletionRunsFirst()
    {
        var camera = ShakeCamera();
        var home = camera.transform.LocalPosition;
        var order = new List<string>();
        camera.PerformScreenShake(new ScreenShakeParameters { duration = 0.5f, magnitude = 0.1f }, () => order.Add("first"));
        w.Frames(3);
        camera.PerformScreenShake(new ScreenShakeParameters { duration = 0.1f, magnitude = 0.5f }, () => order.Add("second"));
        // No frame has run since the second call, so the first completion was called inside
        // PerformScreenShake itself.
        Assert.Equal(new[] { "first" }, order);
        Assert.Equal(0.5f, camera.currentScreenShakeParameters!.magnitude);
        w.Frames(10);
        Assert.Equal(new[] { "first", "second" }, order);
        Assert.Equal(home.X, camera.transform.LocalPosition.X, 4);
    }
}
