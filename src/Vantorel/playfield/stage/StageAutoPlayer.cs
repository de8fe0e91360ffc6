using System.Numerics;
using Vantorel.Engine;

namespace Vantorel;

/// <summary>
/// A built-in player: whenever the live stage waits for a touch, it thinks a few frames, picks a direction (the lowest
/// visible brick, turned by a little seeded randomness) and plays it as a finger would — down on the play field,
/// held, lifted — as the input manager's touch events (the stage's own handlers when there is no input manager),
/// so the shot takes the path of a real touch whatever device the host reads.
/// </summary>
public sealed class StageAutoPlayer : MonoBehaviour
{
    public int seed;
    /// <summary>Frames of waiting before each shot.</summary>
    public int thinkFrames = 12;
    /// <summary>Frames the finger stays down.</summary>
    public int holdFrames = 6;
    /// <summary>The aim is turned by up to this many degrees either way.</summary>
    public float jitterDegrees = 10f;
    /// <summary>Chooses the direction of the next shot (the lowest visible brick when unset).</summary>
    public Func<StageController, Random, Vector2>? chooseDirection;

    [NonSerialized] private Random? random;
    [NonSerialized] private int waited, held;
    [NonSerialized] private bool fingerDown;
    [NonSerialized] private Vector2 pixel;

    /// <summary>Shots released so far.</summary>
    public int Shots { get; private set; }

    protected override void Awake() => random = new Random(seed);

    protected override void Update()
    {
        if (fingerDown)
        {
            if (++held < holdFrames)
            {
                TouchHappening(pixel);
                return;
            }
            TouchEnded(pixel);
            fingerDown = false;
            Shots++;
            return;
        }

        var stage = StageController.Instance;
        if (stage is null || !stage.ready || stage.fingerPlaySequence != StageController.FingerPlaySequenceType.AWAITING_TOUCH
            || !stage.CanShoot() || !stage.CanProcessTouches() || stage.LaunchPointMarker is null)
        {
            waited = 0;
            return;
        }
        if (++waited < thinkFrames) return;
        waited = 0;

        random ??= new Random(seed);
        var direction = (chooseDirection ?? AimAtLowestBrick)(stage, random);
        if (direction.LengthSquared() < 1e-6f) direction = Vector2.UnitY;
        var launch = stage.LaunchPointMarker.transform.Position;
        var target = new Vector2(launch.X, launch.Y) + Vector2.Normalize(direction) * 4f;
        var camera = stage.CameraController?.cam;
        if (camera is null) return;
        var p = camera.WorldToScreenPoint(new Vector3(target, 0f));
        var screen = EngineRuntime.Current.Screen;
        pixel = new Vector2(Math.Clamp(p.X, 1f, screen.Width - 2f), Math.Clamp(p.Y, 1f, screen.Height - 2f));
        fingerDown = true;
        held = 0;
        TouchStarted(pixel);
        TouchHappening(pixel);
    }

    private static void TouchStarted(Vector2 p)
    {
        if (QRXInputManager.instance is { } input) input.onTouchStarted.Trigger(p);
        else StageController.Instance?.OnTouchStarted(p);
    }

    private static void TouchHappening(Vector2 p)
    {
        if (QRXInputManager.instance is { } input) input.onTouchHappening.Trigger(p);
        else StageController.Instance?.OnTouchHappening(p);
    }

    private static void TouchEnded(Vector2 p)
    {
        if (QRXInputManager.instance is { } input) input.onTouchEnded.Trigger(p);
        else StageController.Instance?.OnTouchEnded(p);
    }

    /// <summary>Towards the lowest visible brick (straight up without one), turned by up to <see cref="jitterDegrees"/>.</summary>
    public Vector2 AimAtLowestBrick(StageController stage, Random rng)
    {
        var launch = stage.LaunchPointMarker!.transform.Position;
        var aim = stage.GetLowestPositionBrick(true) is { } brick
            ? brick.GetPosition() - new Vector2(launch.X, launch.Y)
            : Vector2.UnitY;
        float turn = (float)((rng.NextDouble() * 2.0 - 1.0) * jitterDegrees) * MathUtil.Deg2Rad;
        return Vector2.Transform(aim, Matrix3x2.CreateRotation(turn));
    }
}
