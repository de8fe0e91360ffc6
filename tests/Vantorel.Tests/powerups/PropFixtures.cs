using System.Numerics;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Game.Shell;
using Vantorel.Standard;
using Vantorel.Tests.Playfield.Stage;
using Vantorel.Tools.Soak;

namespace Vantorel.Tests.Powerups;

/// <summary>Bricks of the game's prop kinds on a stage world, and finding them again.</summary>
internal static class PropFixtures
{
    public static BrickVizSO Kind(string name) => BrickVizSORepository.Load(name)!;

    public static BrickEntity At(string kind, float x, float y, int hp = 1) => StageWorld.Brick(x, y, hp, Kind(kind));

    /// <summary>A ball of the stage's template under the ball parent at <paramref name="at"/>, flying at <paramref name="velocity"/>.</summary>
    public static Ball2D FlyingBall(StageWorld world, Vector2 at, Vector2 velocity)
    {
        var ball = EngineObject.Instantiate(world.Controller.defaultBallTemplate!, world.Controller.BallParent);
        ball.transform.Position = new Vector3(at, 0f);
        ball.TeleportRigidbodyPosition(at);
        ball.Launch(new Vector3(velocity, 0f));
        world.Controller.RegisterNewBall(ball);
        return ball;
    }

    public static BrickController BrickAt(StageWorld world, float x, float y) =>
        world.Controller.AllBrickControllers.Single(b => b && b.GetPosition() == new Vector2(x, y));

    public static T PropAt<T>(StageWorld world, float x, float y) where T : class => BrickAt(world, x, y).GetComponent<T>()!;

    public static int Hp(StageWorld world, float x, float y) =>
        world.State.Layout.AllBricks.Single(b => b!.Position.x == x && b.Position.y == y)!.Health;

    /// <summary>The brick with its conditions changed by <paramref name="set"/>.</summary>
    public static BrickEntity With(BrickEntity b, Func<BrickConditions, BrickConditions> set)
    {
        b.conditions = set(b.conditions);
        return b;
    }

    /// <summary>The conditions of the brick at (x, y) in the stage's state.</summary>
    public static BrickConditions Conditions(StageWorld world, float x, float y) =>
        world.State.Layout.AllBricks.Single(b => b!.Position.x == x && b.Position.y == y)!.conditions;

    /// <summary>The built-in player plays the developer stage to its end (won or lost) without a fault of the soak's field watch.</summary>
    public static void AssertDevStagePlaysToItsEnd(string name, int seed, int minutes)
    {
        var result = StageSoak.PlayDevStage(name, seed, new SoakLimits { MaxFrames = 60 * 60 * minutes });
        Assert.False(result.HasFaults, $"{result.Outcome} after {result.Volleys} volleys: errors {result.Errors}, escaped {result.EscapedBalls}, stuck {result.StuckBalls}, " +
            $"inside {result.BallsInsideBricks}, stalls {result.Stalls}, crash {result.Crash}; " + string.Join(" | ", result.Messages));
        Assert.NotEqual(SoakOutcome.Running, result.Outcome);
    }
}

/// <summary>The game's sound table in a stage world, with a silent clip for every hook the props play.</summary>
internal sealed class PropSoundTable
{
    public readonly VTLAudioHooks Table = new();

    public PropSoundTable()
    {
        var go = new GameObject("GameAudio");
        go.SetActive(false);
        VTLAudioManager.gameInstance = go.AddComponent<VTLAudioManager>();
        VTLAudioManager.gameInstance.vtlAudioHooks = Table;
        Table.randomizerPropHit = Hook("randomizerPropHit");
        Table.clonerPropDuplicateSound = Hook("clonerPropDuplicateSound");
        Table.wormholePropHitSounds = new[] { Hook("wormholePropHit") };
        Table.switchBrickHit = new[] { Hook("switchBrickHit") };
        Table.laserStart = Hook("laserStart");
        Table.propDisappearSound = Hook("propDisappearSound");
        Table.extraBallCollect = Hook("extraBallCollect");
        Table.bombExplode = Hook("bombExplode");
        Table.lightningHit = new[] { Hook("lightningHit") };
        Table.diamondBrickDestroyed = Hook("diamondBrickDestroyed");
        Table.rocketLaunch = Hook("rocketLaunch");
        Table.rocketHit = new[] { Hook("rocketHit") };
        Table.bugLaunch = new[] { Hook("bugLaunch") };
        Table.bugHit = new[] { Hook("bugHit") };
        Table.paddleActivate = Hook("paddleActivate");
        Table.paddleDespawn = Hook("paddleDespawn");
        Table.paddleBounces = new[] { Hook("paddleBounce") };
    }

    private static HNZAudioHook Hook(string name) => new(AudioClip.CreateSilent(name, 0.05f, 1000), false);
}
