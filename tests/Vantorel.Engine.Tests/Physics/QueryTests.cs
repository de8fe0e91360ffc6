/*
 * Checks the static Physics2D casts and overlaps against scenes simple enough to work out by hand.
 * Each test builds colliders through its own PhysicsKit, queries them and compares the collider,
 * point, normal or distance with the exact geometry. Except for one host step with a disabled
 * brick, the tests query without advancing the simulation, so changes to transforms, layers and
 * enabled flags must be visible to the next query.
 */
using System.Numerics;
using Vantorel.Engine;

namespace Vantorel.Engine.Tests.Physics;

public class QueryTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets a fresh host that
    /// Dispose takes down afterwards.
    /// </summary>
    private readonly PhysicsKit kit = new();
    public void Dispose() => kit.Dispose();

    [Fact]
    public void CircleCastFindsTheAnalyticCentroidAndNormal()
    {
        // A circle of radius 0.5 cast from (3, 1.3) to the left meets the corner (1, 1) of a 2×2 box.
        var box = kit.Box(Vector2.Zero, new Vector2(2, 2));
        // The centre travels at y = 1.3, which is 0.3 above the corner, so it touches when it is
        // √(0.5² - 0.3²) = 0.4 to the right of it, at x = 1.4. The normal is (0.4, 0.3) / 0.5 =
        // (0.8, 0.6) and the distance 3 - 1.4 = 1.6.
        var hit = Physics2D.CircleCast(new Vector2(3, 1.3f), 0.5f, new Vector2(-1, 0));
        Assert.Same(box, hit.Collider);
        Assert.Equal(1.4f, hit.Centroid.X, 5);
        Assert.Equal(1.3f, hit.Centroid.Y, 5);
        Assert.Equal(0.8f, hit.Normal.X, 5);
        Assert.Equal(0.6f, hit.Normal.Y, 5);
        Assert.Equal(1.6f, hit.Distance, 5);
        Assert.Equal(new Vector2(1, 1), hit.Point);

        // Face hit, far away: no length limit.
        var far = kit.Box(new Vector2(1000, 0), new Vector2(2, 2));
        // The face is at x = 999, so the centre stops at 999 - 0.25 = 998.75. Only three decimals
        // are compared because floats near 1000 are about 0.00006 apart.
        var faceHit = Physics2D.CircleCast(new Vector2(5, 0), 0.25f, new Vector2(1, 0));
        Assert.Same(far, faceHit.Collider);
        Assert.Equal(998.75f, faceHit.Centroid.X, 3);
        Assert.Equal(new Vector2(-1, 0), faceHit.Normal);
    }

    [Fact]
    public void AimLinePathReflectsFromEachCentroidWithoutSeeingTheLastSurfaceAgain()
    {
        kit.Walls(10, 15);
        var origin = new Vector2(5, 0.5f);
        var dir = Vector2.Normalize(new Vector2(1, 1));
        const float r = 0.15f;
        var points = new List<Vector2>();
        for (int i = 0; i < 4; i++)
        {
            var hit = Physics2D.CircleCast(origin, r, dir);
            Assert.True(hit, $"segment {i}");
            // Each new cast starts touching the wall just hit; meeting that wall again would give
            // a distance near zero.
            Assert.True(hit.Distance > 0.1f, $"segment {i} stopped at its start");
            points.Add(hit.Centroid);
            // Mirrors the direction about the surface: the part along the normal is reversed and
            // the part along the wall is kept.
            dir -= 2 * Vector2.Dot(dir, hit.Normal) * hit.Normal;
            origin = hit.Centroid;
        }
        // 45° in a 10-wide field: right wall at x = 9.85, top at y = 14.85, then the left wall.
        Assert.Equal(9.85f, points[0].X, 4);
        // Both coordinates change by the same amount at 45°: 4.85 to the right wall gives y = 0.5
        // + 4.85 = 5.35. Another 9.5 reaches the top at x = 0.35, and 0.2 more reaches the left
        // wall.
        Assert.Equal(5.35f, points[0].Y, 4);
        Assert.Equal(14.85f, points[1].Y, 4);
        Assert.Equal(0.15f, points[2].X, 4);
    }

    [Fact]
    public void RaycastsTakeLayerMasksAndRaycastAllStopsAtItsLength()
    {
        var near = kit.Box(new Vector2(2, 0), Vector2.One);
        near.gameObject.Layer = 2;
        var mid = kit.Box(new Vector2(4, 0), Vector2.One);
        var far = kit.Box(new Vector2(8, 0), Vector2.One);

        Assert.Same(near, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX).Collider);
        // The ray passes through the box on layer 2 and stops at the next one, whose left face is
        // at 4 - 0.5 = 3.5.
        var masked = Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, float.PositiveInfinity, LayerMask.Everything.Without(2));
        Assert.Same(mid, masked.Collider);
        Assert.Equal(new Vector2(3.5f, 0), masked.Point);
        Assert.Equal(new Vector2(-1, 0), masked.Normal);

        // The third box begins at x = 7.5, beyond the length of 5. The comparison also fixes the
        // order of the hits, nearest first.
        var all = Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX, 5);
        Assert.Equal(new Collider2D[] { near, mid }, all.Select(h => h.Collider!).ToArray());
        Assert.Equal(new[] { 1.5f, 3.5f }, all.Select(h => h.Distance).ToArray());
        Assert.False(Physics2D.Raycast(Vector2.Zero, -Vector2.UnitX));
        Assert.Same(far, Physics2D.Raycast(new Vector2(6, 0), Vector2.UnitX).Collider);
    }

    [Fact]
    public void QueriesHitTriggersSwitchAndStartInColliders()
    {
        var trigger = kit.Box(new Vector2(2, 0), Vector2.One, trigger: true);
        var solid = kit.Box(new Vector2(4, 0), Vector2.One);
        Assert.Same(trigger, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX).Collider);
        Physics2D.QueriesHitTriggers = false;
        Assert.Same(solid, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX).Collider);
        // The circle spans x from 1 to 5 and reaches both boxes, so only the switch keeps the
        // trigger out.
        Assert.Equal(new Collider2D[] { solid }, Physics2D.OverlapCircleAll(new Vector2(3, 0), 2));
        Physics2D.QueriesHitTriggers = true;

        var inside = Physics2D.Raycast(new Vector2(4, 0), Vector2.UnitX);
        Assert.Same(solid, inside.Collider);
        Assert.Equal(0f, inside.Distance);
        Physics2D.QueriesStartInColliders = false;
        // With the switch off the box around the start is ignored, and nothing else lies to the
        // right.
        Assert.False(Physics2D.Raycast(new Vector2(4, 0), Vector2.UnitX));
    }

    [Fact]
    public void OverlapSeesCollidersEnabledOrMovedInTheSameFrame()
    {
        var brick = kit.Box(new Vector2(0, 5), Vector2.One);
        brick.enabled = false;
        kit.Host.Step();
        Assert.Empty(Physics2D.OverlapBoxAll(new Vector2(0, 5), new Vector2(0.75f, 0.75f), 0));

        // From here on there is no host step between a change and its query, so the query itself
        // has to see the new state.
        brick.enabled = true;
        Assert.Equal(new Collider2D[] { brick }, Physics2D.OverlapBoxAll(new Vector2(0, 5), new Vector2(0.75f, 0.75f), 0));
        brick.transform.Position = new Vector3(0, 4, 0);
        Assert.Empty(Physics2D.OverlapBoxAll(new Vector2(0, 5), new Vector2(0.75f, 0.75f), 0));
        // The moved brick ends at y = 4.5 and the circle reaches down to 4.4. The box query above
        // starts at 4.625 and therefore misses it.
        Assert.Equal(new Collider2D[] { brick }, Physics2D.OverlapCircleAll(new Vector2(0, 4.6f), 0.2f));
        brick.gameObject.SetActive(false);
        Assert.Empty(Physics2D.OverlapCircleAll(new Vector2(0, 4.6f), 0.2f));
    }

    [Fact]
    public void SplashBoxTakesTheEightNeighboursButNotBricksThatOnlyTouchItsEdge()
    {
        var bricks = new Dictionary<(int, int), BoxCollider2D>();
        for (int x = 0; x < 5; x++)
            for (int y = 0; y < 5; y++)
                bricks[(x, y)] = kit.Box(new Vector2(x, y), Vector2.One);
        // The box spans 0.5 to 3.5 on both axes. Bricks in column 0 end exactly at 0.5 and those
        // in column 4 begin exactly at 3.5, so they share an edge with it but no area.
        var found = Physics2D.OverlapBoxAll(new Vector2(2, 2), new Vector2(3, 3), 0);
        var expected = bricks.Where(kv => Math.Abs(kv.Key.Item1 - 2) <= 1 && Math.Abs(kv.Key.Item2 - 2) <= 1).Select(kv => (Collider2D)kv.Value);
        Assert.Equal(expected.ToHashSet(), found.ToHashSet());
        // The sets above would hide a brick reported twice; the length does not.
        Assert.Equal(9, found.Length);
    }

    [Fact]
    public void RotatedBoxOverlapFollowsItsAngle()
    {
        // A thin laser beam 0.05 × 100 turned by 90° runs along the y axis.
        var above = kit.Box(new Vector2(0, 6), Vector2.One);
        var beside = kit.Box(new Vector2(3, 0), Vector2.One);
        var spun = kit.Box(new Vector2(0, -6), Vector2.One, angleDegrees: 45);
        // At angle 0 the long side lies along y, meeting the boxes at y = 6 and y = -6 but not the
        // one starting at x = 2.5. At 90° it lies along x and meets only that one.
        var column = Physics2D.OverlapBoxAll(Vector2.Zero, new Vector2(0.05f, 100), 0);
        var row = Physics2D.OverlapBoxAll(Vector2.Zero, new Vector2(0.05f, 100), 90);
        Assert.Equal(new Collider2D[] { above, spun }, column);
        Assert.Equal(new Collider2D[] { beside }, row);
    }

    [Fact]
    public void QueriesSeeBallsAndAColliderReachesItsObjectAndParents()
    {
        var parent = new GameObject("brick");
        var child = new GameObject("rotator");
        // The parent is moved after the child is attached, so the collider must follow it to (3,
        // 3), as the bounds at the end confirm.
        child.transform.SetParent(parent.transform);
        parent.transform.Position = new Vector3(3, 3, 0);
        var box = child.AddComponent<BoxCollider2D>();
        var marker = parent.AddComponent<ContactLog>();
        var ball = kit.Ball(new Vector2(0, 3), Vector2.Zero);

        var hit = Physics2D.Raycast(new Vector2(-5, 3), Vector2.UnitX);
        Assert.Same(ball.Shape, hit.Collider);
        Assert.Same(ball, hit.Rigidbody);
        var overlap = Physics2D.OverlapPoint(new Vector2(3.2f, 3.2f));
        Assert.Same(box, overlap);
        // The log sits on the parent, so it is found by climbing up from the child that holds the
        // collider.
        Assert.Same(marker, overlap!.GetComponentInParent<ContactLog>());
        Assert.Equal(Rect.MinMax(2.5f, 2.5f, 3.5f, 3.5f), box.Bounds);
    }
}
