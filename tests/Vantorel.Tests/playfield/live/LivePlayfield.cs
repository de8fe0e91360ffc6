using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.UI;

namespace Vantorel.Tests.Playfield.Live;

/// <summary>
/// A fresh world with the game installed (the real brick kinds and templates), the tween and timer managers, and
/// stand-ins for the stage, the score and the header. Frames and physics steps are driven by the test.
/// </summary>
public sealed class LivePlayfield : IDisposable
{
    private readonly TestWorld world;
    public HeadlessHost Host => world.Host;
    public readonly QRXTweenManager Tweens;
    public readonly QRXTimerManager Timers;
    public readonly TestStage? Stage;
    public readonly CountingScore Score = new();
    public readonly CountingHeader Header = new();

    public LivePlayfield(bool withStage = true)
    {
        world = TestWorld.Create().WithSeed(7).Installed()
            .WithSeam<IPlayfieldScore>(Score).WithSeam<IPlayfieldHeader>(Header)
            .WithManager<QRXTimerManager>().WithManager<QRXTweenManager>().Build();
        Timers = world.Manager<QRXTimerManager>();
        Tweens = world.Manager<QRXTweenManager>();
        if (withStage)
        {
            Stage = new GameObject("Stage").AddComponent<TestStage>();
            PlayfieldServices.Stage = Stage;
        }
    }

    public BrickVizSO Square => BrickVizSORepository.PickSquare()!;

    /// <summary>One frame of <paramref name="seconds"/>, then the timer and tween managers as the application manager drives them.</summary>
    public void Frame(float seconds = 0.02f)
    {
        Host.Step(seconds);
        var vals = new QRXTimeVals(seconds, seconds);
        Timers.DoUpdate(vals);
        Tweens.DoUpdate(vals);
    }

    public void Frames(int count, float seconds = 0.02f)
    {
        for (int i = 0; i < count; i++) Frame(seconds);
    }

    public static void PhysicsStep() => Physics2D.Step(0.02f);

    public BrickEntity Entity(float x, float y, int health, BrickVizSO? kind = null) => new(new VTLVector2(x, y), health, kind ?? Square);

    /// <summary>Makes a state of these bricks current (default grid: 10 × 15) and realises it under the stage.</summary>
    public List<BrickController> Realize(params BrickEntity[] bricks)
    {
        var state = new StageState();
        state.Layout.AllBricks.AddRange(bricks);
        VTLGameEngine.InitWithStageState(state);
        var output = VTLGameRealizer.Realize(new VTLGameRealizer.RealizerInput
        {
            State = state,
            Parent = Stage?.transform,
            VisibilityTester = VTLGameEngine.IsVisible,
        });
        Stage?.Live.AddRange(output.AllBrickControllers);
        return output.AllBrickControllers;
    }

    /// <summary>A ball of the game's template (or the spiny one) at <paramref name="position"/>, launched with <paramref name="velocity"/>.</summary>
    public Ball2D Ball(Vector2 position, Vector2 velocity, bool spiny = false)
    {
        var template = Resources.Load<GameObject>(spiny ? PlayfieldTemplates.SpinyBallPath : PlayfieldTemplates.BallPath)!;
        var go = EngineObject.Instantiate(template, new Vector3(position, 0f), Quaternion.Identity);
        var ball = go.GetComponent<Ball2D>()!;
        ball.Launch(new Vector3(velocity, 0f));
        return ball;
    }

    /// <summary>The four walls of a grid, placed so that the field spans y from 0 to Down.</summary>
    public PlayfieldMetrics Field(int across, int down)
    {
        var metrics = EngineObject.Instantiate(Resources.Load<GameObject>(PlayfieldTemplates.FieldPath)!).GetComponent<PlayfieldMetrics>()!;
        metrics.ConfigureViaVisibleGrid(new VTLVisibleGrid { Across = across, Down = down });
        metrics.SetVerticalPosition(down * 0.5f);
        return metrics;
    }

    public void Dispose() => world.Dispose();
}

/// <summary>The live stage as bricks and balls see it, recording what they tell it.</summary>
public sealed class TestStage : MonoBehaviour, IPlayfieldStage
{
    public VTLBallParameters Balls = new();
    public VTLAnimationParameters Anim = PlayfieldTuning.CreateAnimationParameters();
    public readonly List<Ball2D> Exited = new();
    public readonly List<Vector3> Shockwaves = new();
    public GameObject Launch = null!;
    public Transform Effects = null!;

    protected override void Awake()
    {
        Effects = new GameObject("EffectsParent").transform;
        Effects.SetParent(transform, false);
        Launch = new GameObject("LaunchPoint");
        Launch.transform.Position = new Vector3(1.5f, 0.15f, 0f);
    }

    public VTLBallParameters ballParams => Balls;
    public VTLAnimationParameters animParams => Anim;
    public Transform? EffectsParent => Effects;
    public GameObject? LaunchPointMarker => Launch;
    public ParticleSystem? overrideDestroyParticles => null;
    public int NumBouncesBeforeMinDeflectionEnforced => 4;
    public void NotifyBallExitedPlayfield(Ball2D ball) => Exited.Add(ball);

    public readonly List<BrickController> Live = new();
    public Transform BricksParent => transform;
    public List<BrickController> GetAllBrickControllersCopy() => Live.GetAllBrickControllersCopy();
    public void AddBrickController(BrickController brick) => Live.AddBrickController(brick);

    public void EmitShockwave(Vector3 shockwaveCenter, ShockwaveParameters? shockwave = null)
    {
        Shockwaves.Add(shockwaveCenter);
        VTLBrickQueries.EmitShockwave(shockwaveCenter, shockwave, Anim.defaultShockwaveParameters);
    }
}

public sealed class CountingScore : IPlayfieldScore
{
    public int Destroyed, Updated;
    public void OnBrickDestroyed() => Destroyed++;
    public void UpdateScoreForBrickDestroyed() => Updated++;
    public int GetPointValueForDestroyedBrick() => 10;
}

public sealed class CountingHeader : IPlayfieldHeader
{
    public readonly List<int> BricksShown = new();
    public int Lines;
    public void UpdateBricksRemainingValue() => BricksShown.Add(VTLGameEngine.GetRemainingBrickCount());
    public void UpdateLinesRemainingValue() => Lines++;
}
