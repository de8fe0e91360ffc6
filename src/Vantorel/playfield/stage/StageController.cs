using System.Collections;
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Powerups;
using Vantorel.UI;

namespace Vantorel.Game.Playfield;

/// <summary>
/// The live stage: realises the current stage state into bricks, owns the balls in flight, reads the player's
/// touches and runs the volley cycle as a state machine. The cycle advances only in the fixed-step callback, where
/// each repetition runs one play step and then one 0.02 s physics step, as many times as the current speed says.
/// </summary>
public partial class StageController : MonoBehaviour, IPlayfieldStage
{
    public enum FingerPlaySequenceType
    {
        OFF = 0,
        AWARDING_BOOSTS = 1,
        PRE_SHOT = 2,
        CONTINUE_BEGIN = 3,
        CONTINUE_WAIT = 4,
        CLEARLINE_OBSERVE = 5,
        AWAITING_TOUCH = 6,
        AIMING = 7,
        CANCELING = 8,
        EMITTING = 9,
        OBSERVING = 10,
        BALLS_GONE = 11,
        CONCLUDING = 12,
        CONCLUDED = 13,
        SUPERSHOTCHECK = 14,
        SUPERSHOTWAIT = 15,
        GAMEPLAY_HAS_TERMINATED = 16,
    }

    public enum RecallIntentState
    {
        NONE = 0,
        REQUESTED = 1,
        SERVICED = 2,
    }

    /// <summary>Length of the physics step run after every play step, whatever the engine's fixed step.</summary>
    public const float PhysicsStepSeconds = 0.02f;

    private static readonly RuntimeLocal<StageController?> instance = new();

    /// <summary>The live controller of the running world, or none (also once it was destroyed or disabled).</summary>
    public static StageController? Instance
    {
        get => instance.Value is { } c && c ? c : null;
        private set => instance.Value = value;
    }

    public const int CurrentTouchFramesToDelay = 2;
    public const int CurrentPossibleShots = 300;

    // ----- editor values and the scene -----

    public float MinimumShotAngle = 6f;
    public GameObject? LaunchPointMarker;
    public WorldText? launchBallsCounter;
    public PlayfieldCameraController? CameraController;
    public GameplayConfig? gameplayConfig;
    public VTLBallParameters? ballParams;
    public VTLAnimationParameters? animParams;
    public bool recallingBalls;
    public VTLBoostConfigCollection? boostConfigs;
    public ParticleSystem? overrideDestroyParticles;
    public float ballRadius;
    public Transform? BallParent;
    public Transform? EffectsParent;
    public IStageEncouragement? encouragementManager;
    public GameObject? TouchDebuggingCrosshairs;
    /// <summary>The ball spawned when the game logic names no ball in play.</summary>
    public Ball2D? defaultBallTemplate;

    // ----- run-time state -----

    public List<BrickController> AllBrickControllers = new();
    public bool ready;
    public Action? onReady;
    public float timeSinceLastShot;
    public Vector3 computedLaunchPoint;
    public float yDeathZoneHeight = 1f;
    public bool gameOver;
    [NonSerialized] public List<PowerupEffect> entitiesInFlight = new();
    public Action? onResolveEffects;
    public Action? onPlayfieldSlideComplete;
    public bool effectResolveTriggered;
    public bool isPaused;
    public FingerPlaySequenceType fingerPlaySequence;
    [NonSerialized] public List<Ball2D> BallsInFlight = new();
    public int RemainingBallsToLaunch;
    public Vector2 RecordedLaunchPosition;
    public Vector2 RecordedLaunchDirection;
    public int spinyBallsLaunchedThisTurn;
    public PowerupEffect? paddleEffect;
    private int _currentGameSpeed;
    public Rect CachedPlayfieldMetricsRectangle;
    public bool screenPositionWasBlocked;
    public int ballEmitCooldown;
    public int displayedCollectedBalls;
    public Ball2D? launchPointBall;

    /// <summary>Play steps per physics callback; 0 or less reads as 1 (and is stored as 1 when read).</summary>
    public int currentGameSpeed
    {
        get
        {
            if (_currentGameSpeed <= 0) _currentGameSpeed = 1;
            return _currentGameSpeed;
        }
        set => _currentGameSpeed = value;
    }

    /// <summary>The speed as stored (0 between volleys), without the read rule.</summary>
    public int storedGameSpeed => _currentGameSpeed;

    /// <summary>The controller's own transform: the parent of every brick.</summary>
    public Transform BricksParent => transform;

    /// <summary>The stage state being played.</summary>
    public static StageState? State => VTLGameEngine.CurrentStageState;

    internal GameplayConfig Config => gameplayConfig ??= PlayfieldServices.CurrentGameplayConfig();
    private VTLBallParameters BallParams => ballParams ??= PlayfieldTuning.CreateBallParameters();
    internal VTLAnimationParameters AnimParams => animParams ??= PlayfieldTuning.CreateAnimationParameters();

    VTLBallParameters IPlayfieldStage.ballParams => BallParams;
    VTLAnimationParameters IPlayfieldStage.animParams => AnimParams;
    Transform? IPlayfieldStage.EffectsParent => EffectsParent;
    GameObject? IPlayfieldStage.LaunchPointMarker => LaunchPointMarker;
    ParticleSystem? IPlayfieldStage.overrideDestroyParticles => overrideDestroyParticles;

    private VTLGameRealizer.RealizerOutput? realizerOutput;
    private bool startUpFinished;
    private bool touchesSubscribed;

    // ----- lifecycle -----

    protected override void Awake()
    {
        // Lists are made here, so that a controller copied from a template owns its own.
        AllBrickControllers = new List<BrickController>();
        entitiesInFlight = new List<PowerupEffect>();
        BallsInFlight = new List<Ball2D>();
        glowingBricks = new List<BrickController>();
        pendingBoosts = new List<VTLBoostConfigurationBase>();
        aimLines = new List<LineRenderer>();
        hitSprites = new List<SpriteRenderer>();
        endGameSequenceQueue = new QRXSequenceQueue();
        timerTween = new QRXTweenSequencer();
        defaultAimLayers = alternateAimLayers = new LayerMask(~(1 << 2));
        Instance = this;
        PlayfieldServices.Stage = this;
    }

    protected override void Start() => StartCoroutine(StartUp());

    protected override void OnEnable()
    {
        // A controller disabled after its start-up comes back whole when enabled again.
        if (!startUpFinished) return;
        Instance = this;
        PlayfieldServices.Stage = this;
        SubscribeToTouches();
    }

    protected override void OnDisable()
    {
        currentGameSpeed = 0;
        UnsubscribeFromTouches();
        if (ReferenceEquals(instance.Value, this)) Instance = null;
        PlayfieldServices.Unregister(this);
    }

    protected override void OnDestroy()
    {
        CancelWarnLine();
        if (ReferenceEquals(instance.Value, this)) Instance = null;
        PlayfieldServices.Unregister(this);
    }

    /// <summary>
    /// Reads the sounds a volley plays once in a while (the recall's, the floating cheer's) now and keeps them: played
    /// as they were, each read its file again in the middle of a volley (a quarter of a megabyte and more).
    /// </summary>
    private static void PreloadVolleySounds()
    {
        PlayfieldServices.PreloadSound(StageServices.Sounds?.recallAuto);
        PlayfieldServices.PreloadSound(StageServices.Sounds?.recallButton);
        PlayfieldServices.PreloadSound(QRXSeam<IEncouragementSounds>.instance?.goalsConfettiBurstSmall);
    }

    /// <summary>The start-up routine: realise the state, set up the field, the aim line and the touches, then wait for the screen to be clear.</summary>
    private IEnumerator StartUp()
    {
        if (TouchDebuggingCrosshairs is not null) TouchDebuggingCrosshairs.SetActive(false);
        UpdateBallSize();
        // Our physics moves only when stepped; there is no automatic simulation to switch off.

        BallParent = CreateChild("BallParent");
        EffectsParent = CreateChild("EffectsParent");
        PlayfieldServices.PreloadSounds();
        PropSupport.PreloadSounds();
        PreloadVolleySounds();

        if (VTLGameEngine.IsUndoPending()) VTLGameEngine.ApplyAndConsumeUndo();
        var state = VTLGameEngine.CurrentStageState;
        Instance = this;
        yield return null;

        if (state is null)
        {
            QRXLogger.LogError("StageController.Start(): no stage in progress.");
            yield break;
        }

        var output = Realize(state);
        while (output is null)
        {
            yield return null;
            yield return null;
            output = Realize(state);
        }
        if (!output.Succeeded)
        {
            StageServices.GameLogic?.OnGameLost(false);
            throw new InvalidOperationException("StageController.Start(): error realizing level.");
        }
        realizerOutput = output;

        AllBrickControllers = new List<BrickController>(output.AllBrickControllers);
        var grid = state.GetGrid();
        float centre = grid.Down * 0.5f;
        if (CameraController is not null) CameraController.SetCameraVerticalPosition(centre);
        var metrics = PlayfieldMetrics.Instance;
        while (metrics is null)
        {
            yield return null;
            metrics = PlayfieldMetrics.Instance;
        }

        metrics.ConfigureViaVisibleGrid(grid);
        metrics.SetVerticalPosition(centre);
        CachedPlayfieldMetricsRectangle = metrics.GetRect();
        encouragementManager?.SetUpSpawnArea(CachedPlayfieldMetricsRectangle);

        StageStartGameOverCheck();

        StageServices.Footer?.BindActions(RecallBallsButtonPressed, StageServices.PowerUps?.undoButtonHandler, OnFastForwardButtonPressed);

        PlayfieldServices.Header?.UpdateBricksRemainingValue();
        PlayfieldServices.Header?.UpdateLinesRemainingValue();
        StageServices.UI?.UpdateScoreMeter();

        if (StageServices.Tutorials is { } tutorials)
            foreach (var entity in state.Layout.AllBricks)
                if (entity is not null) tutorials.RegisterBrick(entity);

        originalGradient = aimLineTemplate?.colorGradient;
        PrepareAimLineSegments();
        RefreshBall();
        StageServices.Tutorials?.ShowNewBrickPopupIfDue();

        SubscribeToTouches();
        MakeRoomForTheLargestStage();
        GiveBackEarlierStagesRoom();

        ready = true;
        startUpFinished = true;
        Instance = this;

        do yield return null;
        while (StageServices.IsAnyViewDisplayed() || StageServices.IsShowingAd());

        var listeners = onReady;
        onReady = null;
        listeners?.Invoke();
        foreach (var palette in output.palettes) palette?.ConfigureForGameplay();
        foreach (var brick in AllBrickControllers)
            if (brick) brick.UpdateVisualOnMove();
    }

    private VTLGameRealizer.RealizerOutput? Realize(StageState state) => VTLGameRealizer.Realize(new VTLGameRealizer.RealizerInput
    {
        State = state,
        Parent = transform,
        chapter = StageServices.GameLogic?.currentChapter,
        VisibilityTester = VTLGameEngine.IsVisible,
        SetLaunchPointXPosition = SetLaunchPointPosition,
    });

    internal Transform CreateChild(string childName)
    {
        var child = new GameObject(childName);
        child.transform.SetParent(transform, false);
        return child.transform;
    }

    /// <summary>Adds a listener called once, when the stage is ready and no popup or advertisement is showing.</summary>
    public void RegisterOnReadyListener(Action argOnReady) => onReady += argOnReady;

    /// <summary>Suspends or resumes the play steps of the live controller (nothing without one).</summary>
    public static void SetPaused(bool paused)
    {
        if (Instance is { } controller) controller.isPaused = paused;
    }

    private void SubscribeToTouches()
    {
        if (touchesSubscribed || QRXInputManager.instance is not { } input) return;
        input.onTouchStarted += OnTouchStarted;
        input.onTouchHappening += OnTouchHappening;
        input.onTouchBecameDrag += OnTouchBecameDrag;
        input.onTouchEnded += OnTouchEnded;
        touchesSubscribed = true;
    }

    private void UnsubscribeFromTouches()
    {
        if (!touchesSubscribed) return;
        touchesSubscribed = false;
        if (QRXInputManager.instance is not { } input) return;
        input.onTouchStarted -= OnTouchStarted;
        input.onTouchHappening -= OnTouchHappening;
        input.onTouchBecameDrag -= OnTouchBecameDrag;
        input.onTouchEnded -= OnTouchEnded;
    }

    // ----- drivers -----

    /// <summary>The physics callback: play step, then one physics step, as many times as the speed says.</summary>
    protected override void FixedUpdate()
    {
        if (!ready || isPaused) return;
        for (int i = 0; i < currentGameSpeed; i++)
        {
            ActualPlayStep();
            if (IsBeingDestroyed || !ready) return;
            Physics2D.Step(PhysicsStepSeconds);
        }
    }

    protected override void Update()
    {
        if (ready && fingerPlaySequence is FingerPlaySequenceType.AWAITING_TOUCH or FingerPlaySequenceType.AIMING)
            timeSinceLastShot += Time.DeltaTime;
    }

    public float GetTimeSinceLastShot() => timeSinceLastShot;
    public void UpdateShotTimers(float seconds) => timeSinceLastShot += seconds;
    public void ResetShotTimers() => timeSinceLastShot = 0f;

    /// <summary>Called each frame by the game's application manager: advances the end-of-game sequence while one plays.</summary>
    public void DoUpdate(QRXTimeVals timeVals)
    {
        if (endGameSequenceQueue.IsSequencePlaying()) endGameSequenceQueue.DoUpdate(timeVals);
    }

    /// <summary>One step of the volley cycle.</summary>
    public void ActualPlayStep()
    {
        if (ballEmitCooldown > 0) ballEmitCooldown--;
        switch (fingerPlaySequence)
        {
            case FingerPlaySequenceType.OFF:
                fingerPlaySequence = FingerPlaySequenceType.AWARDING_BOOSTS;
                break;
            case FingerPlaySequenceType.AWARDING_BOOSTS:
                if (pendingBoosts.Count > 0) break;
                if (entitiesInFlight.Count > 0)
                {
                    CleanUpTrackedEntities();
                    break;
                }
                VTLGameEngine.CurrentStageState?.PrepareToBeSaved();
                fingerPlaySequence = FingerPlaySequenceType.PRE_SHOT;
                break;
            case FingerPlaySequenceType.PRE_SHOT:
                PreShotStep();
                break;
            case FingerPlaySequenceType.CONTINUE_BEGIN:
                StageServices.GameLogic?.OnGameContinued();
                CleanUpTrackedEntities();
                BeginSlidePlayfieldUpOnContinue();
                if (fingerPlaySequence == FingerPlaySequenceType.CONTINUE_BEGIN) fingerPlaySequence = FingerPlaySequenceType.CONTINUE_WAIT;
                break;
            case FingerPlaySequenceType.CLEARLINE_OBSERVE:
                ClearLineObserveStep();
                break;
            case FingerPlaySequenceType.AWAITING_TOUCH:
                AwaitingTouchStep();
                break;
            case FingerPlaySequenceType.AIMING:
                AimStep();
                break;
            case FingerPlaySequenceType.EMITTING:
                EmitStep();
                break;
            case FingerPlaySequenceType.OBSERVING:
                ObservingStep();
                break;
            case FingerPlaySequenceType.BALLS_GONE:
                BallsGoneStep();
                break;
            case FingerPlaySequenceType.SUPERSHOTCHECK:
                SupershotCheckStep();
                break;
            case FingerPlaySequenceType.CONCLUDED:
                ConcludedStep();
                break;
        }
    }

    private void PreShotStep()
    {
        if (StageServices.PowerUps is { } powerUps) powerUps.paddleInUse = false;
        VTLGameEngine.SerializeCurrentStageState();
        QRXAppManager.instance?.SaveApplicationState(false, false, true);
        StageServices.PowerUps?.HandleBurnAudioLoop();
        effectResolveTriggered = false;
        timeSinceLastShot = 0f;
        encouragementManager?.ResetDestroyedBrickCount();
        fingerPlaySequence = AnyVisibleBrickDamageable() ? FingerPlaySequenceType.AWAITING_TOUCH : FingerPlaySequenceType.BALLS_GONE;
    }

    private void ClearLineObserveStep()
    {
        if (VTLGameEngine.AllVisibleBricksDestroyed())
        {
            fingerPlaySequence = FingerPlaySequenceType.BALLS_GONE;
            return;
        }
        CancelWarnLine();
        if (entitiesInFlight.Count > 0) return;
        VTLGameEngine.UpdateAndSaveState();
        fingerPlaySequence = FingerPlaySequenceType.AWAITING_TOUCH;
    }

    /// <summary>Drops effects and bricks that no longer exist, then brings the stage state up to date.</summary>
    public void CleanUpTrackedEntities()
    {
        entitiesInFlight.RemoveAll(e => !e);
        AllBrickControllers.RemoveAll(b => !b);
        VTLGameEngine.UpdateStageState();
    }

    /// <summary>Palettes the realiser asked to configure for gameplay.</summary>
    public IReadOnlyList<VTLColorPaletteBaseSO?> RealizedPalettes => realizerOutput?.palettes ?? (IReadOnlyList<VTLColorPaletteBaseSO?>)Array.Empty<VTLColorPaletteBaseSO?>();
}
