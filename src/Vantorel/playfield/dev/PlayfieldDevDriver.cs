/*
 * Runs a playable field by itself, acting as stage, score and game logic for the bricks and balls.
 * Open builds the object, Awake registers the services and makes the field, camera and launch
 * marker, and Deal fills them with a level. From then on FixedUpdate drives a phase machine that
 * aims, emits balls, waits for them and moves the rows, while Update merely records a released
 * touch for the next step. EndVolley closes the cycle by returning to aiming or by calling Deal
 * again. The level's state is shared with the static VTLGameEngine, so Deal must replace both
 * together.
 */
using System.Numerics;
using Vantorel.Engine;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel;

/// <summary>
/// A developer stand-in for the stage: it deals one level straight into the play field and plays volleys with the
/// live bricks and balls — aimed at the touch on release, or, with autoplay, by a small built-in player that aims at
/// the lowest brick with a little seeded randomness. Between volleys the rows move down one cell; a cleared or lost
/// field is dealt again. It runs one play step and one 0.02 s physics step per fixed step.
/// </summary>
public partial class PlayfieldDevDriver : MonoBehaviour, IPlayfieldStage, IPlayfieldScore, IPlayfieldGameLogic
{
    /// <summary>Smallest angle between a shot and the horizontal, in degrees.</summary>
    public const float MinimumShotAngle = 6f;
    public const float PhysicsStep = 0.02f;
    /// <summary>Play steps between two balls of a volley.</summary>
    public const int BallSpacing = 3;
    /// <summary>Value of a destroyed brick before the shot's bonus.</summary>
    public const int BasicBrickValue = 10;

    public int levelIndex;
    public bool autoplay;
    public int seed;

    /// <summary>
    /// Runs in this order: Launch enters Emitting, the last emitted ball enters Observing, an empty
    /// ball list enters Advancing, and EndVolley returns to Aiming. Deal also resets to Aiming.
    /// </summary>
    private enum Phase { Aiming, Emitting, Observing, Advancing }

    [NonSerialized] private Phase phase;
    [NonSerialized] private Random? random;
    [NonSerialized] private StageState? state;
    [NonSerialized] private ChapterConfig? chapter;
    [NonSerialized] private VTLVisibleGrid grid = new();
    [NonSerialized] private List<BrickController> bricks = new();
    [NonSerialized] private readonly List<Ball2D> balls = new();
    [NonSerialized] private PlayfieldMetrics? metrics;
    [NonSerialized] private PlayfieldCameraController? cameraController;
    [NonSerialized] private GameObject? launchPoint;
    [NonSerialized] private Transform? effects, brickParent;
    [NonSerialized] private Vector2 direction;
    /// <summary>
    /// World position of a released touch, handed from Update to the next TryAim; null while no
    /// touch is waiting.
    /// </summary>
    [NonSerialized] private Vector2? pendingAim;
    /// <summary>
    /// cooldown, aimSteps and advanceSteps count play steps, not frames or seconds; toLaunch counts
    /// the balls of the volley still to be emitted.
    /// </summary>
    [NonSerialized] private int toLaunch, cooldown, aimSteps, advanceSteps, bricksThisShot, volleys;
    [NonSerialized] private bool firstBallBack;
    [NonSerialized] private VTLAnimationParameters? anim;
    [NonSerialized] private VTLBallParameters? ballTuning;

    public int Volleys => volleys;
    public IReadOnlyList<Ball2D> BallsInFlight => balls;
    public IReadOnlyList<BrickController> Bricks => bricks;

    /// <summary>Opens level <paramref name="index"/> (numbered from 0 across chapters) in the current scene.</summary>
    public static PlayfieldDevDriver Open(int index, bool autoplay, int seed)
    {
        var go = new GameObject("PlayfieldDev");
        // Kept inactive while the component is added and filled in, because Awake reads the seed
        // and deals levelIndex at once. Activating earlier would deal level 0 with seed 0.
        go.SetActive(false);
        var driver = go.AddComponent<PlayfieldDevDriver>();
        driver.levelIndex = index;
        driver.autoplay = autoplay;
        driver.seed = seed;
        go.SetActive(true);
        return driver;
    }

    // ----- what the bricks and balls ask of the stage -----

    public VTLBallParameters ballParams => ballTuning ??= PlayfieldTuning.CreateBallParameters();
    public VTLAnimationParameters animParams => anim ??= PlayfieldTuning.CreateAnimationParameters();
    public Transform? EffectsParent => effects;
    public GameObject? LaunchPointMarker => launchPoint;
    public ParticleSystem? overrideDestroyParticles => null;
    public int NumBouncesBeforeMinDeflectionEnforced => Ball2D.DefaultBouncesBeforeDeflection;

    public void NotifyBallExitedPlayfield(Ball2D ball)
    {
        // The first ball of a volley to leave sets the launch point and the remembered shot
        // position; later ones are just taken off the list. The clamp keeps a ball half a cell
        // plus its radius from the grid's side: with 7 cells across and a radius of 0.2, half is
        // 2.8, so an exit at 3.1 becomes 2.8. Math.Clamp throws if half is negative, so the grid
        // must be at least one cell plus a ball's diameter wide.
        balls.Remove(ball);
        if (firstBallBack || state is null || launchPoint is null) return;
        firstBallBack = true;
        float half = grid.Across * 0.5f - 0.5f - BallRadius;
        float x = Math.Clamp(ball.transform.Position.X, -half, half);
        state.LastShotXPosition = x;
        SetLaunchPointPosition(x);
    }

    public Transform BricksParent => brickParent!;
    public List<BrickController> GetAllBrickControllersCopy() => bricks.GetAllBrickControllersCopy();
    public void AddBrickController(BrickController brick) => bricks.AddBrickController(brick);

    public void EmitShockwave(Vector3 shockwaveCenter, ShockwaveParameters? shockwave = null) =>
        VTLBrickQueries.EmitShockwave(shockwaveCenter, shockwave, animParams.defaultShockwaveParameters);

    // ----- a stand-in score -----

    public void OnBrickDestroyed() => bricksThisShot++;
    public void UpdateScoreForBrickDestroyed() { }
    /// <summary>
    /// Grows with the bricks counted since Launch reset the counter: a count of 1 gives 10, 2 gives
    /// 15, and from 9 on the value stays at 50.
    /// </summary>
    public int GetPointValueForDestroyedBrick() => Math.Min(BasicBrickValue + 5 * bricksThisShot - 5, 50);

    // ----- what palettes read of the game logic -----

    public VTLColorPaletteBaseSO? GetCurrentChapterColorPalette() => chapter?.colorPalette;
    public GameplayConfig? currentGamePlayConfig => GameplayConfig.LoadDefault();

    // ----- set-up -----

    protected override void Awake()
    {
        // Two generators start from the same seed, so the autoplayer's aiming draws do not advance
        // the sequence that the play field reads from PlayfieldRandom.
        random = new Random(seed);
        PlayfieldRandom.Source = new Random(seed);
        PlayfieldServices.Stage = this;
        QRXSeam<IPlayfieldScore>.instance = this;
        QRXSeam<IPlayfieldGameLogic>.instance = this;
        // Sounds already registered are kept; the score and game logic above are replaced by this
        // driver.
        QRXSeam<IPlayfieldSounds>.instance ??= PlayfieldTuning.CreateSounds();
        effects = new GameObject("EffectsParent").transform;
        effects.SetParent(transform, false);
        brickParent = new GameObject("Bricks").transform;
        brickParent.SetParent(transform, false);

        metrics = Instantiate(Resources.Load<GameObject>(PlayfieldTemplates.FieldPath)!).GetComponent<PlayfieldMetrics>();
        cameraController = Instantiate(Resources.Load<GameObject>(PlayfieldTemplates.CameraPath)!).GetComponent<PlayfieldCameraController>();
        launchPoint = new GameObject("LaunchPoint");
        launchPoint.transform.SetParent(transform, false);
        var shown = Instantiate(Resources.Load<GameObject>(PlayfieldTemplates.BallPath)!, launchPoint.transform).GetComponent<Ball2D>()!;
        // This ball just marks the launch point. Its physics is removed so that it takes no part
        // in the volley, and it is scaled like the emitted balls so that both look the same size.
        shown.DestroyBallPhysics();
        shown.transform.LocalScale = new Vector3(shown.GetRadiusMultiplier(), shown.GetRadiusMultiplier(), 1f);
        Deal();
    }

    protected override void OnDisable() => PlayfieldServices.Unregister(this);

    private float BallRadius => PlayfieldTemplates.BallColliderRadius * ballParams.BallSmall;

    /// <summary>Deals the level afresh: a new state, its bricks, the walls and camera for its grid.</summary>
    private void Deal()
    {
        // The truth tests skip objects that are already destroyed. The old brick list is not
        // cleared here because the realizer's list replaces it below.
        foreach (var b in bricks) if (b) Destroy(b.gameObject);
        foreach (var b in balls) if (b) Destroy(b.gameObject);
        balls.Clear();
        var config = GameplayConfig.LoadDefault();
        // Division picks the chapter and the remainder the stage within it. If a chapter held 10
        // stages, level 23 would be chapter 2, stage 3, both counted from 0. When either is
        // missing, an empty state is dealt.
        chapter = config?.GetChapter(levelIndex / ChapterConfig.StagesPerChapter);
        var asset = chapter?.GetStage(levelIndex % ChapterConfig.StagesPerChapter);
        state = asset is not null ? new StageState(asset) : new StageState();
        // The state becomes current before the bricks are built, because the realizer is given
        // VTLGameEngine.IsVisible as its visibility test.
        VTLGameEngine.InitWithStageState(state);
        grid = state.GetGrid();

        var output = VTLGameRealizer.Realize(new VTLGameRealizer.RealizerInput
        {
            State = state,
            Parent = brickParent,
            chapter = chapter,
            VisibilityTester = VTLGameEngine.IsVisible,
            SetLaunchPointXPosition = SetLaunchPointPosition,
        });
        bricks = output.AllBrickControllers;
        foreach (var p in output.palettes) p?.ConfigureForGameplay();
        foreach (var b in bricks) b.UpdateVisualOnMove();

        metrics?.ConfigureViaVisibleGrid(grid);
        // Grid y runs up from the bottom, so half the row count is the middle of the field: 12
        // rows give 6. Walls and camera take the same height to stay aligned.
        metrics?.SetVerticalPosition(grid.Down * 0.5f);
        if (cameraController is not null)
        {
            cameraController.CachedVisibleGrid = grid;
            cameraController.SetCameraVerticalPosition(grid.Down * 0.5f);
            if (cameraController.cam is not null && PlayfieldServices.GetCurrentChapterColorPalette() is { } palette)
                cameraController.cam.backgroundColor = palette.backgroundColor;
        }
        phase = Phase.Aiming;
        aimSteps = 0;
        EngineLog.Info($"Developer field: level {levelIndex}, {bricks.Count} bricks, {state.RuntimeBallCount} balls.");
    }

    private void SetLaunchPointPosition(float x)
    {
        // Raised by one radius, so that the ball's lower edge rests on the grid's bottom line at y
        // = 0.
        if (launchPoint is not null) launchPoint.transform.Position = new Vector3(x, BallRadius, 0f);
    }

    // ----- the volley -----

    protected override void FixedUpdate()
    {
        // Play comes before physics, so a ball emitted in this step already exists when the
        // physics step runs.
        PlayStep();
        Physics2D.Step(PhysicsStep);
    }

    private void PlayStep()
    {
        if (state is null) return;
        // Counted down before the phase is handled: a ball emitted at step 0 sets cooldown to 3,
        // which reaches 0 at step 3, when the next ball goes out.
        if (cooldown > 0) cooldown--;
        switch (phase)
        {
            case Phase.Aiming:
                if (TryAim(out var dir)) Launch(dir);
                break;
            case Phase.Emitting:
                if (cooldown == 0) EmitBall();
                break;
            case Phase.Observing:
                // Drops balls that were destroyed or stopped flying as well as those already
                // removed by NotifyBallExitedPlayfield; otherwise the volley could not end.
                balls.RemoveAll(b => !b || !b.IsInFlight);
                if (balls.Count == 0) phase = Phase.Advancing;
                break;
            case Phase.Advancing:
                // The old value is compared before the increment, so the first ten steps pass and
                // the eleventh ends the volley, a pause of about 0.2 s.
                if (advanceSteps++ >= 10) EndVolley();
                break;
        }
    }

    /// <summary>The autoplayer's direction after a short pause, or the direction to a released touch.</summary>
    private bool TryAim(out Vector2 dir)
    {
        dir = default;
        var from = launchPoint?.transform.Position.XY() ?? Vector2.Zero;
        if (autoplay)
        {
            // The shot comes on the 25th aiming step; EndVolley and Deal set the count back to
            // zero.
            if (++aimSteps < 25) return false;
            var target = bricks.GetLowestPositionBrick(true);
            var aimAt = target is not null ? target.GetPosition() : new Vector2(0f, grid.Down * 0.5f);
            // NextDouble lies in [0, 1), so the aim shifts sideways by -0.4 up to just under 0.4
            // cells. With no brick to aim at, the shot goes towards the middle of the field.
            aimAt += new Vector2((float)(random!.NextDouble() - 0.5) * 0.8f, 0f);
            dir = ClampAngle(aimAt - from);
            return true;
        }
        if (pendingAim is not { } touch) return false;
        // Cleared on use, so one touch launches one volley.
        pendingAim = null;
        dir = ClampAngle(touch - from);
        return true;
    }

    /// <summary>A released touch (the mouse on the desktop) becomes the aim of the next play step.</summary>
    protected override void Update()
    {
        var input = EngineRuntime.Current.Input;
        // Touches released outside the aiming phase are ignored rather than kept for the next
        // volley.
        if (autoplay || phase != Phase.Aiming || cameraController is null || !input.GetMouseButtonUp(0)) return;
        var world = cameraController.ScreenPointToRay(new Vector3(input.MousePosition, 0f)).IntersectPlaneZ(0f);
        if (world is not null) pendingAim = world.Value.XY();
    }

    private static Vector2 ClampAngle(Vector2 d)
    {
        float angle = MathF.Atan2(d.Y, d.X) * MathUtil.Rad2Deg;
        // Downward aims are settled by side before clamping. For (-3, -1) Atan2 gives about -162
        // degrees, which the clamp alone would turn into 6, a shot to the right; this line makes
        // it 174. A zero vector has angle 0 and becomes 6.
        if (d.Y < 0f) angle = d.X < 0f ? 180f - MinimumShotAngle : MinimumShotAngle;
        angle = Math.Clamp(angle, MinimumShotAngle, 180f - MinimumShotAngle);
        float r = angle * MathUtil.Deg2Rad;
        return new Vector2(MathF.Cos(r), MathF.Sin(r));
    }

    private void Launch(Vector2 dir)
    {
        direction = dir;
        // At least one ball is needed, because EmitBall leaves the phase when the count reaches
        // exactly 0; starting from 0 it would go to -1 and keep emitting.
        toLaunch = Math.Max(1, state!.RuntimeBallCount);
        bricksThisShot = 0;
        firstBallBack = false;
        phase = Phase.Emitting;
        cooldown = 0;
    }

    private void EmitBall()
    {
        var template = Resources.Load<GameObject>(PlayfieldTemplates.BallPath)!;
        var start = launchPoint!.transform.Position;
        var go = Instantiate(template, start, Quaternion.Identity, transform);
        var ball = go.GetComponent<Ball2D>()!;
        float k = ball.GetRadiusMultiplier();
        go.transform.LocalScale = new Vector3(k, k, 1f);
        ball.SetColor(ballParams.mainBallColor);
        // ClampAngle returns a unit vector, so ballSpeed alone sets the length of the launch
        // velocity.
        ball.Launch(new Vector3(direction * ballParams.ballSpeed, 0f));
        balls.Add(ball);
        cooldown = BallSpacing;
        if (--toLaunch == 0) phase = Phase.Observing;
    }

    /// <summary>Rows down one cell (the lowest bricks first), then the next volley, or a fresh deal when the field is cleared or lost.</summary>
    private void EndVolley()
    {
        volleys++;
        advanceSteps = 0;
        // Destroyed bricks leave the list first, so the moves and the loss check below deal with
        // live ones.
        bricks.RemoveAll(b => !b || b.isDestroyed);
        VTLGameEngine.UpdateStageState();
        foreach (var b in bricks.OrderBy(b => b.GetPosition().Y).ToList())
            if (b.CanMoveDown())
            {
                var p = b.GetPosition();
                b.SetPosition(p.X, p.Y - 1f);
            }
        // Checked after the move: a fatal brick that went from y = 1 to y = 0 loses the field,
        // while the small tolerance keeps one at 0.9995 in play as rounding error.
        bool lost = bricks.Any(b => b.GetComponent<BrickFatalOnBottomLine>() is not null && b.GetPosition().Y < 1f - 1e-3f);
        if (VTLGameEngine.HasGameBeenWon() || lost)
        {
            EngineLog.Info(lost ? "Developer field: the bricks reached the bottom; dealing again." : "Developer field: cleared; dealing again.");
            // Deal sets the phase and aimSteps itself, hence the return; volleys keeps counting
            // across deals.
            Deal();
            return;
        }
        phase = Phase.Aiming;
        aimSteps = 0;
    }
}
