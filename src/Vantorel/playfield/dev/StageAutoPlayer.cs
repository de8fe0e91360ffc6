using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.UI;

namespace Vantorel.Game.Playfield;

/// <summary>
/// A small built-in player for unattended runs: it shoots every volley of the live stage through the touch input,
/// as a finger would. It thinks a few frames, puts its finger down aimed at the lowest brick (a little beside it,
/// with seeded randomness), holds it and lifts it. A new-brick tutorial shown before a volley it closes with its button;
/// while another popup is over the field it waits. A volley that drags on with the last few balls caught behind the
/// bricks (or in a pocket a ball cannot leave) it ends with the recall button, as a player would.
/// </summary>
public sealed class StageAutoPlayer : MonoBehaviour
{
    /// <summary>Finger id of the built-in player's touches (the desktop's mouse is finger 0).</summary>
    public const int AutoplayFinger = 5;
    /// <summary>Frames the built-in player waits before it puts its finger down, and holds it.</summary>
    public const int ThinkFrames = 20, HoldFrames = 4;
    /// <summary>The built-in player aims up to this far (cells) beside the lowest brick's centre.</summary>
    public const float AimJitter = 0.4f;

    public int seed;
    /// <summary>
    /// Simulated seconds of a volley after which the built-in player presses recall, once no more than
    /// <see cref="recallWhenLeftFraction"/> of the volley's balls are still flying.
    /// </summary>
    public float recallAfterSeconds = 20f, recallWhenLeftFraction = 0.25f;

    [NonSerialized] private Random? random;
    [NonSerialized] private int waitFrames, holdFrames, volleysShot, tutorialWaitFrames;
    [NonSerialized] private Vector2 touchPixel;
    [NonSerialized] private bool touching;
    [NonSerialized] private StageController? touchedController;
    [NonSerialized] private float volleySeconds;
    [NonSerialized] private int volleyBalls;

    /// <summary>Volleys the built-in player has shot.</summary>
    public int VolleysShot => volleysShot;

    /// <summary>A player on its own object in the current scene.</summary>
    public static StageAutoPlayer Open(int seed) => Attach(new GameObject("StageAutoPlayer"), seed);

    /// <summary>A player on <paramref name="owner"/>.</summary>
    public static StageAutoPlayer Attach(GameObject owner, int seed)
    {
        var player = owner.AddComponent<StageAutoPlayer>();
        player.seed = seed;
        return player;
    }

    protected override void Update()
    {
        var controller = StageController.Instance;
        var input = EngineRuntime.Current.Input;
        if (touching)
        {
            // A stage that went away mid-touch gets no more of it.
            if (controller is null || !ReferenceEquals(controller, touchedController))
            {
                ReleaseTouch();
                return;
            }
            input.SetTouch(AutoplayFinger, touchPixel, true);
            if (--holdFrames > 0) return;
            ReleaseTouch();
            volleysShot++;
            return;
        }
        if (controller is not null && ConsiderRecall(controller)) return;
        // A new-brick tutorial before the volley: read it a moment, then close it with its button.
        if (controller is not null && QRXSeam<INewBrickPopupUI>.instance is { } tutorials && tutorialWaitFrames++ >= ThinkFrames)
        {
            tutorialWaitFrames = 0;
            if (tutorials.CloseNewBrickPopup()) return;
        }
        // A popup over the field (the level-start popup of the next level, say) is the popup hand's to answer: a
        // touch now would land on its dimmer and close it unanswered.
        if (controller is null || !controller.ready || controller.fingerPlaySequence != StageController.FingerPlaySequenceType.AWAITING_TOUCH
            || QRXUIManager.instance?.IsViewDisplayed() == true)
        {
            waitFrames = 0;
            return;
        }
        if (++waitFrames < ThinkFrames) return;
        waitFrames = 0;
        if (Aim(controller) is not { } pixel) return;
        touchPixel = pixel;
        touching = true;
        touchedController = controller;
        holdFrames = HoldFrames;
        input.SetTouch(AutoplayFinger, touchPixel, true);
    }

    /// <summary>
    /// Counts the running volley's simulated time and presses recall when the volley has dragged on with only its
    /// last few balls in flight; true when it pressed.
    /// </summary>
    private bool ConsiderRecall(StageController controller)
    {
        if (controller.fingerPlaySequence is not (StageController.FingerPlaySequenceType.EMITTING or StageController.FingerPlaySequenceType.OBSERVING))
        {
            volleySeconds = 0f;
            volleyBalls = 0;
            return false;
        }
        volleySeconds += Time.DeltaTime * controller.currentGameSpeed;
        int flying = controller.BallsInFlight.Count;
        volleyBalls = Math.Max(volleyBalls, flying);
        if (volleySeconds < recallAfterSeconds || controller.recallIntentState != StageController.RecallIntentState.NONE
            || flying == 0 || flying > Math.Max(1, (int)(volleyBalls * recallWhenLeftFraction))) return false;
        controller.RecallBallsButtonPressed();
        return true;
    }

    /// <summary>Lifts the finger when it is down.</summary>
    public void ReleaseTouch()
    {
        if (!touching) return;
        touching = false;
        touchedController = null;
        EngineRuntime.Current.Input.SetTouch(AutoplayFinger, touchPixel, false);
    }

    /// <summary>The screen pixel a finger would touch to aim from the launch point at the lowest brick (a little beside it).</summary>
    private Vector2? Aim(StageController controller)
    {
        var cam = controller.CameraController?.cam;
        if (cam is null || controller.LaunchPointMarker is not { } marker) return null;
        var from = marker.transform.Position.XY();
        var target = controller.GetLowestPositionBrick(true)?.GetPosition() ?? new Vector2(0f, from.Y + 5f);
        random ??= new Random(seed);
        target.X += (float)(random.NextDouble() * 2 - 1) * AimJitter;
        var direction = target - from;
        float minimum = controller.MinimumShotAngle * MathUtil.Deg2Rad;
        float angle = Math.Clamp(MathF.Atan2(direction.Y, direction.X), minimum, MathF.PI - minimum);
        var unit = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var aim = from + unit * AimReach(from, unit, controller.CachedPlayfieldMetricsRectangle);
        var screen = cam.WorldToScreenPoint(new Vector3(aim, 0f));
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>Field units from the launch point to the finger: up to 4, but short of the field's side walls.</summary>
    public const float AimDistance = 4f, AimWallMargin = 0.25f, MinimumAimDistance = 0.5f;

    /// <summary>
    /// How far along <paramref name="unit"/> the finger goes: a flat aim at a low brick near a wall would otherwise put
    /// the finger beyond the screen's edge, where a touch is refused, and the volley would never be shot.
    /// </summary>
    public static float AimReach(Vector2 from, Vector2 unit, Rect field)
    {
        float reach = AimDistance;
        if (field.Width <= 0f) return reach;
        if (unit.X > 1e-4f) reach = Math.Min(reach, (field.XMax - AimWallMargin - from.X) / unit.X);
        else if (unit.X < -1e-4f) reach = Math.Min(reach, (field.XMin + AimWallMargin - from.X) / unit.X);
        return Math.Max(reach, MinimumAimDistance);
    }
}
