using System.Numerics;
using Vantorel.Engine;

namespace Vantorel;

/// <summary>
/// A developer session on one level: it deals level N (numbered from 0 across chapters) straight into a stage scene
/// and deals again when the stage ends (the next level after a win, the same one after a loss). With autoplay a
/// small built-in player shoots every volley through the touch input, as a finger would: it aims at the lowest brick
/// with a little seeded randomness. Unattended runs, smoke tests and soak tests play real volleys with it.
/// </summary>
public sealed partial class StageDevSession : MonoBehaviour
{
    /// <summary>Finger id of the built-in player's touches (the desktop's mouse is finger 0).</summary>
    public const int AutoplayFinger = 5;
    /// <summary>Frames the built-in player waits before it puts its finger down, and holds it.</summary>
    public const int ThinkFrames = 20, HoldFrames = 4;
    /// <summary>Seconds a lost stage waits for a continue that no one offers before it is given up.</summary>
    public const float LossWaitSeconds = 2f;
    /// <summary>The built-in player aims up to this far (cells) beside the lowest brick's centre.</summary>
    public const float AimJitter = 0.4f;

    public int levelIndex;
    public bool autoplay;
    public int seed;

    [NonSerialized] private Random? random;
    [NonSerialized] private StageScene? scene;
    [NonSerialized] private int waitFrames, holdFrames;
    [NonSerialized] private Vector2 touchPixel;
    [NonSerialized] private bool touching;
    [NonSerialized] private float terminatedSeconds;
    [NonSerialized] private int deals, volleysShot;
    [NonSerialized] private DevScore? score;

    /// <summary>
    /// A stand-in for the running score while the game's own is not there: a destroyed brick is worth
    /// min(10 + 5 × bricks already destroyed by the shot − 5, 50).
    /// </summary>
    private sealed class DevScore : IPlayfieldScore
    {
        public const int BasicBrickValue = 10;
        public int bricksDestroyedByShot;
        public void OnBrickDestroyed() => bricksDestroyedByShot++;
        public void UpdateScoreForBrickDestroyed() { }
        public int GetPointValueForDestroyedBrick() => Math.Min(BasicBrickValue + 5 * bricksDestroyedByShot - 5, 50);
    }

    /// <summary>The live stage of the session.</summary>
    public StageController? Controller => scene?.Controller is { } c && c ? c : null;
    public int Deals => deals;
    /// <summary>Volleys the built-in player has shot.</summary>
    public int VolleysShot => volleysShot;

    /// <summary>Opens level <paramref name="index"/> in the current scene.</summary>
    public static StageDevSession Open(int index, bool autoplay, int seed)
    {
        var go = new GameObject("StageDevSession");
        go.SetActive(false);
        var session = go.AddComponent<StageDevSession>();
        session.levelIndex = index;
        session.autoplay = autoplay;
        session.seed = seed;
        go.SetActive(true);
        return session;
    }

    protected override void Awake()
    {
        random = new Random(seed);
        PlayfieldRandom.Source = new Random(seed);
        QRXSeam<IPlayfieldSounds>.instance ??= PlayfieldTuning.CreateSounds();
        if (QRXSeam<IPlayfieldScore>.instance is null) QRXSeam<IPlayfieldScore>.instance = score = new DevScore();
        Deal();
    }

    /// <summary>A fresh state of the level, made current, and a new stage scene over it.</summary>
    private void Deal()
    {
        if (scene is not null)
        {
            if (scene.Controller) Destroy(scene.Controller.gameObject);
            Destroy(scene.CameraController.gameObject);
            Destroy(scene.Metrics.gameObject);
        }
        var config = PlayfieldServices.CurrentGameplayConfig();
        var chapter = config.GetChapter(levelIndex / ChapterConfig.StagesPerChapter);
        var asset = chapter?.GetStage(levelIndex % ChapterConfig.StagesPerChapter);
        if (asset is null) EngineLog.Warning($"There is no level {levelIndex}; an empty field is dealt.");
        VTLGameEngine.InitWithStageState(asset is not null ? new StageState(asset) : new StageState());
        scene = StageSceneBuilder.Build();
        deals++;
        terminatedSeconds = 0f;
        waitFrames = 0;
        EngineLog.Info($"Developer stage: level {levelIndex} dealt.");
    }

    protected override void Update()
    {
        var controller = Controller;
        if (controller is null)
        {
            // The stage ended: a win completes by removing the stage, and so does a loss given up.
            if (VTLGameEngine.HasGameBeenWon()) levelIndex++;
            ReleaseTouch();
            Deal();
            return;
        }
        if (controller.fingerPlaySequence == StageController.FingerPlaySequenceType.GAMEPLAY_HAS_TERMINATED && controller.gameOver)
        {
            terminatedSeconds += Time.DeltaTime;
            if (terminatedSeconds >= LossWaitSeconds) controller.GameLost();
            return;
        }
        if (score is not null && controller.fingerPlaySequence == StageController.FingerPlaySequenceType.AWAITING_TOUCH) score.bricksDestroyedByShot = 0;
        if (autoplay) Play(controller);
    }

    /// <summary>The built-in player: think, put the finger down towards the target, hold it, lift it.</summary>
    private void Play(StageController controller)
    {
        var input = EngineRuntime.Current.Input;
        if (touching)
        {
            input.SetTouch(AutoplayFinger, touchPixel, true);
            if (--holdFrames > 0) return;
            ReleaseTouch();
            volleysShot++;
            return;
        }
        if (!controller.ready || controller.fingerPlaySequence != StageController.FingerPlaySequenceType.AWAITING_TOUCH)
        {
            waitFrames = 0;
            return;
        }
        if (++waitFrames < ThinkFrames) return;
        waitFrames = 0;
        if (Aim(controller) is not { } pixel) return;
        touchPixel = pixel;
        touching = true;
        holdFrames = HoldFrames;
        input.SetTouch(AutoplayFinger, touchPixel, true);
    }

    private void ReleaseTouch()
    {
        if (!touching) return;
        touching = false;
        EngineRuntime.Current.Input.SetTouch(AutoplayFinger, touchPixel, false);
    }

    /// <summary>The screen pixel a finger would touch to aim from the launch point at the lowest brick (a little beside it).</summary>
    private Vector2? Aim(StageController controller)
    {
        var cam = controller.CameraController?.cam;
        if (cam is null || controller.LaunchPointMarker is not { } marker) return null;
        var from = marker.transform.Position.XY();
        var target = controller.GetLowestPositionBrick(true)?.GetPosition() ?? new Vector2(0f, from.Y + 5f);
        target.X += (float)(random!.NextDouble() * 2 - 1) * AimJitter;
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
