/*
 * Drives a small physics world by hand and checks when trigger colliders report a ball. Each test
 * builds shapes through the kit, calls World.Step a fixed number of times, then compares the
 * entries gathered by ContactLog components with the exact list expected. End positions follow
 * from speed times time, so step counts, speeds and shape sizes are tied together, and changing
 * one shifts the rest. The numbers also rest on the kit's ball having a radius of 0.15. xUnit
 * makes a new instance for each test case, so no world is shared between cases.
 */
using System.Numerics;
using Vantorel.Engine;

namespace Vantorel.Engine.Tests.Physics;

public class TriggerTests : IDisposable
{
    private readonly PhysicsKit kit = new();
    public void Dispose() => kit.Dispose();

    /// <summary>
    /// At speed 20 a step of 0.02 moves the ball 0.4 units. A width of 3 therefore keeps it inside
    /// for several steps, while a width of 0.05 lies between two step positions and is found only
    /// if the path is swept.
    /// </summary>
    [Theory]
    [InlineData(3f, 20f)]     // several steps inside the trigger
    [InlineData(0.05f, 20f)]  // thinner than one step's travel
    public void TriggerFiresOnceOnEntryOnBothSidesAndDoesNotDeflect(float width, float speed)
    {
        var trigger = kit.Box(new Vector2(5, 0), new Vector2(width, 4), trigger: true);
        var triggerLog = PhysicsKit.Log(trigger);
        var ball = kit.Ball(new Vector2(0, 0), new Vector2(speed, 0));
        var log = ball.GetComponent<ContactLog>()!;
        for (int i = 0; i < 50; i++) kit.World.Step(0.02);
        // Comparing whole lists proves the count as well as the partner: a second report while the
        // ball is still inside would fail here.
        Assert.Equal(new Collider2D[] { trigger }, log.Triggers);
        Assert.Equal(new Collider2D[] { ball.Shape! }, triggerLog.Triggers);
        Assert.Empty(log.Contacts);
        // Exact equality, so a trigger may not change the velocity even by rounding.
        Assert.Equal(new Vector2(speed, 0), ball.Velocity);
        // 50 steps of 0.02 make one second, so the distance covered equals the speed.
        Assert.Equal(speed, ball.Position.X, 3);
    }

    [Fact]
    public void CollidersAndBallsThatJoinAfterOthersLeftHearOnlyTheirOwnEntries()
    {
        // The handler lists of what leaves the world are kept for what joins next: they must not carry the old
        // object's handlers along.
        var first = kit.Box(new Vector2(2, 0), new Vector2(1, 4), trigger: true);
        var firstLog = PhysicsKit.Log(first);
        var firstBall = kit.Ball(new Vector2(0, 0), new Vector2(20, 0));
        // Ten steps carry the ball 4 units, from 0 past the trigger's far side at 2.5.
        for (int i = 0; i < 10; i++) kit.World.Step(0.02);
        Assert.Equal(new Collider2D[] { firstBall.Shape! }, firstLog.Triggers);
        var firstBallLog = firstBall.GetComponent<ContactLog>()!;
        EngineObject.DestroyImmediate(first.gameObject);
        EngineObject.DestroyImmediate(firstBall.gameObject);

        var second = kit.Box(new Vector2(2, 0), new Vector2(1, 4), trigger: true);
        second.gameObject.AddComponent<ExtraPart>(); // another make-up than the first
        var secondLog = PhysicsKit.Log(second);
        var secondBall = kit.Ball(new Vector2(0, 0), new Vector2(20, 0));
        for (int i = 0; i < 10; i++) kit.World.Step(0.02);

        Assert.Equal(new Collider2D[] { secondBall.Shape! }, secondLog.Triggers);
        Assert.Equal(new Collider2D[] { second }, secondBall.GetComponent<ContactLog>()!.Triggers);
        // The logs of the destroyed pair must not have grown while the second pair met.
        Assert.Single(firstLog.Triggers);
        Assert.Equal(new Collider2D[] { first }, firstBallLog.Triggers);
    }

    private sealed class ExtraPart : MonoBehaviour { }

    [Fact]
    public void LeavingAndComingBackFiresAgain()
    {
        var trigger = kit.Box(new Vector2(5, 0), new Vector2(1, 4), trigger: true);
        kit.Box(new Vector2(9, 0), new Vector2(2, 4)); // a wall behind it sends the ball back
        var ball = kit.Ball(new Vector2(0, 0), new Vector2(20, 0));
        // The ball meets the wall at x = 7.85 after about 0.39 of the 1.2 seconds, which leaves
        // time to cross the trigger again on the way back.
        for (int i = 0; i < 60; i++) kit.World.Step(0.02);
        var log = ball.GetComponent<ContactLog>()!;
        Assert.Equal(new Collider2D[] { trigger, trigger }, log.Triggers);
        Assert.Single(log.Contacts);
    }

    [Fact]
    public void TriggerEnabledAroundABallFiresAtTheNextStep()
    {
        var trigger = kit.Circle(new Vector2(0, 0), 2, trigger: true);
        trigger.enabled = false;
        var ball = kit.Ball(new Vector2(0.5f, 0), Vector2.Zero);
        kit.World.Step(0.02);
        var log = ball.GetComponent<ContactLog>()!;
        Assert.Empty(log.Triggers);
        trigger.enabled = true;
        // The ball rests wholly inside the circle, so the entry has to come from the overlap and
        // not from movement. The second step shows that staying inside adds no further entry.
        kit.World.Step(0.02);
        kit.World.Step(0.02);
        Assert.Equal(new Collider2D[] { trigger }, log.Triggers);
    }

    [Fact]
    public void BodyRemovedInATriggerCallbackStopsAtOnce()
    {
        // The exit pattern: the trigger handler switches the ball's collider off and destroys its body.
        var exit = kit.Box(new Vector2(0, -1), new Vector2(10, 2), trigger: true);
        var floor = kit.Box(new Vector2(0, -1.5f), new Vector2(10, 0.2f));
        var ball = kit.Ball(new Vector2(0, 0.5f), new Vector2(0, -20));
        var log = ball.GetComponent<ContactLog>()!;
        log.OnTrigger = other =>
        {
            ball.Shape!.enabled = false;
            EngineObject.Destroy(ball);
        };
        kit.World.Step(0.2); // long enough to reach the floor inside the trigger
        Assert.Equal(new Collider2D[] { exit }, log.Triggers);
        Assert.Empty(log.Contacts);
        // The trigger's top is at y = 0, so the ball touches it with its centre at 0.15. The rest
        // of the step's 4 units of travel must be dropped, though the floor is within reach.
        Assert.Equal(0.15f, ball.transform.Position.Y, 4);
        kit.World.Step(0.2);
        Assert.Equal(0.15f, ball.transform.Position.Y, 4);
        Assert.Empty(PhysicsKit.Log(floor).Contacts);
        // The world steps above ran without a host frame; the destroyed body is checked as gone
        // after one.
        kit.Host.Step();
        Assert.False(ball);
        Assert.Equal(0, kit.World.BodyCount);
    }

    [Fact]
    public void TeleportInATriggerCallbackGoesOnFromTheNewPlace()
    {
        var wormhole = kit.Circle(new Vector2(2, 0), 0.2f, trigger: true);
        var ball = kit.Ball(new Vector2(0, 0), new Vector2(10, 0));
        var log = ball.GetComponent<ContactLog>()!;
        log.OnTrigger = other => ball.Position = new Vector2(0, 5);
        for (int i = 0; i < 10; i++) kit.World.Step(0.02); // 2 units: entry after 1.65, then 0.35 more
        Assert.Equal(new Collider2D[] { wormhole }, log.Triggers);
        // The 0.35 units left after entry are travelled from the new x of 0, at the new height of
        // 5.
        Assert.Equal(0.35f, ball.Position.X, 4);
        Assert.Equal(5f, ball.Position.Y, 4);
        Assert.Equal(ball.Position, ball.transform.Position.XY());
    }
}
