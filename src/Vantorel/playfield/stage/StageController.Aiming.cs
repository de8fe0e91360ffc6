using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Powerups;
using Vantorel.UI;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Playfield;

// Aiming and launching: the touches, the launch direction, the emission of the balls and the launch point (the aim
// step and its aim line are in StageController.AimLine.cs).
public partial class StageController
{
    public ParticleSystem? spinyBallLaunchPointEffect;

    public bool isPerformingValidTouch;
    public bool shouldShowAimline;
    public Vector2 lastValidTouchPosition;
    public Vector3 lastRawTouchInjected;
    public Vector2[]? touchPositionBuffer;

    /// <summary>An aim step has computed the direction of the touch now aiming.</summary>
    internal bool aimComputedForTouch;

    // ----- touches -----

    public bool CanProcessTouches() => !StageServices.IsAnyViewDisplayed() && EngineRuntime.Current.Application.IsFocused;

    /// <summary>
    /// Blocked: outside the safe area, outside the play field's input area, over the header, over another interface
    /// element or over the header's buttons and the banner.
    /// </summary>
    public bool IsScreenPositionBlocked(Vector2 argScreenPosition)
    {
        if (!Screen.SafeArea.Contains(argScreenPosition)) return true;
        if (StageServices.UI is not { } ui) return false;
        return !ui.IsScreenPointWithinPlayfieldInputArea(argScreenPosition)
            || ui.IsScreenPointBlockedByHeader(argScreenPosition)
            || ui.IsScreenPointBlockedByUI(argScreenPosition)
            || ui.IsScreenPointBlockedByButtons(argScreenPosition);
    }

    /// <summary>The ball counter is shown (the launch point holds the next volley).</summary>
    public bool CanShoot()
    {
        if (launchBallsCounter is not null) return launchBallsCounter.gameObject.ActiveInHierarchy;
        return LaunchPointMarker is not null && LaunchPointMarker.ActiveInHierarchy;
    }

    public bool CanceledTouch()
    {
        var input = EngineRuntime.Current.Input;
        return input.TouchCount > 0 && input.GetTouch(0).Phase == TouchPhase.Canceled;
    }

    public void OnTouchStarted(Vector2 argScreenPosition)
    {
        screenPositionWasBlocked = IsScreenPositionBlocked(argScreenPosition);
        if (!CanProcessTouches() || screenPositionWasBlocked) return;
        isPerformingValidTouch = true;
        InjectTouchPosition(argScreenPosition, true);
        if (fingerPlaySequence == FingerPlaySequenceType.AWAITING_TOUCH)
        {
            if (CanShoot()) StartAiming();
        }
        else if (fingerPlaySequence == FingerPlaySequenceType.GAMEPLAY_HAS_TERMINATED) SkipWinSequence();
    }

    public void OnTouchHappening(Vector2 argScreenPosition)
    {
        shouldShowAimline = !IsScreenPositionBlocked(argScreenPosition);
        if (CanProcessTouches() && IsWithinInputArea(argScreenPosition) && !screenPositionWasBlocked)
            InjectTouchPosition(argScreenPosition, false);
    }

    public void OnTouchBecameDrag() { }

    public void OnTouchEnded(Vector2 argScreenPosition)
    {
        if (CanProcessTouches())
        {
            InjectTouchPosition(argScreenPosition, false);
            bool cancelled = CanceledTouch();
            if (!cancelled && isPerformingValidTouch)
            {
                switch (fingerPlaySequence)
                {
                    case FingerPlaySequenceType.EMITTING:
                    case FingerPlaySequenceType.OBSERVING:
                        OnFastForwardButtonPressed();
                        break;
                    case FingerPlaySequenceType.AIMING:
                        if (IsScreenPositionBlocked(argScreenPosition)) CancelShot();
                        else LaunchBalls();
                        break;
                }
            }
            if (fingerPlaySequence == FingerPlaySequenceType.CANCELING) fingerPlaySequence = FingerPlaySequenceType.AWAITING_TOUCH;
        }
        screenPositionWasBlocked = false;
        isPerformingValidTouch = false;
        RemoveAimline();
    }

    private static bool IsWithinInputArea(Vector2 p) => StageServices.UI?.IsScreenPointWithinPlayfieldInputArea(p) ?? true;

    private void InjectTouchPosition(Vector2 p, bool fill)
    {
        lastRawTouchInjected = new Vector3(p, 0f);
        int length = CurrentTouchFramesToDelay;
        if (length <= 0)
        {
            lastValidTouchPosition = p;
            return;
        }
        if (touchPositionBuffer is null || touchPositionBuffer.Length != length) touchPositionBuffer = new Vector2[length];
        var buffer = touchPositionBuffer;
        if (fill) Array.Fill(buffer, p);
        lastValidTouchPosition = buffer[0];
        for (int i = 0; i < buffer.Length - 1; i++) buffer[i] = buffer[i + 1];
        buffer[^1] = p;
    }

    // ----- state changes -----

    private void LogStateInvalid(string operation) =>
        QRXLogger.LogError(GetType().FullName + " ." + operation + "() State Invalid: " + fingerPlaySequence);

    public void StartAiming()
    {
        if (fingerPlaySequence != FingerPlaySequenceType.AWAITING_TOUCH)
        {
            LogStateInvalid("StartAiming");
            return;
        }
        aimComputedForTouch = false;
        fingerPlaySequence = FingerPlaySequenceType.AIMING;
    }

    public void CancelShot()
    {
        if (fingerPlaySequence != FingerPlaySequenceType.AIMING)
        {
            LogStateInvalid("CancelShot");
            return;
        }
        fingerPlaySequence = FingerPlaySequenceType.CANCELING;
    }

    public void FinishCanceling()
    {
        if (fingerPlaySequence == FingerPlaySequenceType.CANCELING) fingerPlaySequence = FingerPlaySequenceType.AWAITING_TOUCH;
    }

    public void LaunchBalls()
    {
        if (fingerPlaySequence != FingerPlaySequenceType.AIMING)
        {
            LogStateInvalid("LaunchBalls");
            return;
        }
        // A release before any aim step has run (a tap shorter than a fixed step) aims where the finger was.
        if (!aimComputedForTouch) RecordAim(GetAimDirection());
        SetLaunchPointShown(false);
        BallsInFlight.Clear(); // kept: it grows to the most balls of a volley once
        ReopenBallPools();
        SetUpBallQuantity();
        PrepareBallCopies();
        StageServices.PowerUps?.ResetShotPowerups();
        fingerPlaySequence = FingerPlaySequenceType.EMITTING;
        if (State is { } state)
        {
            state.shotsTaken++;
            StageServices.GameLogic?.OnShotTaken();
            if (state.shotsTaken == 1) StageServices.LogEvent("StageFirstMove");
        }
        StageServices.Score?.ResetBricksDestroyedByShot();
    }

    public void SetUpBallQuantity()
    {
        if (State is not { } state) return;
        if (state.supershotInProgress)
        {
            RemainingBallsToLaunch = (int)(Config.ballMultiplier * state.RuntimeBallCount);
            state.supershotInProgress = false;
            state.supershotsTaken++;
        }
        else RemainingBallsToLaunch = state.RuntimeBallCount;
    }

    // ----- direction -----

    /// <summary>The delayed touch position on the play-field plane (the zero vector when the ray misses it).</summary>
    public Vector3 GetFingerPosition()
    {
        if (CameraController is null) return Vector3.Zero;
        var ray = CameraController.ScreenPointToRay(new Vector3(lastValidTouchPosition, 0f));
        return ray.IntersectPlaneZ(0f) ?? Vector3.Zero;
    }

    /// <summary>The unit launch direction towards the finger, never flatter than the minimum angle, snapped; also stores <see cref="computedLaunchPoint"/>.</summary>
    public Vector2 GetAimDirection()
    {
        computedLaunchPoint = LaunchPointMarker is not null ? LaunchPointMarker.transform.Position : Vector3.Zero;
        var finger = GetFingerPosition();
        var d = new Vector2(finger.X - computedLaunchPoint.X, finger.Y - computedLaunchPoint.Y);
        return LimitAndSnap(d, MinimumShotAngle, CurrentPossibleShots);
    }

    /// <summary>
    /// Raises a direction to at least <paramref name="minimumAngle"/> above the horizontal (never downwards), snaps it
    /// to one of <paramref name="possibleShots"/> + 1 directions and normalises it (the zero vector when it is about zero).
    /// </summary>
    public static Vector2 LimitAndSnap(Vector2 d, float minimumAngle, int possibleShots)
    {
        float m = MathF.Abs(d.X) * MathF.Tan(minimumAngle * MathUtil.Deg2Rad);
        if (d.Y < m) d.Y = m;
        PossiblyQuantizeShotAngle(ref d, minimumAngle, possibleShots);
        float length = d.Length();
        return length <= 1e-5f ? Vector2.Zero : d / length;
    }

    public void PossiblyQuantizeShotAngle(ref Vector2 direction) => PossiblyQuantizeShotAngle(ref direction, MinimumShotAngle, CurrentPossibleShots);

    /// <summary>
    /// Snaps a direction to one of <paramref name="possibleShots"/> + 1 angles evenly spread between
    /// a − 90° and 90° − a (0° straight up, positive to the right), halves of a step going to the even step.
    /// </summary>
    public static void PossiblyQuantizeShotAngle(ref Vector2 direction, float minimumAngle, int possibleShots)
    {
        if (possibleShots <= 0) return;
        double a = minimumAngle;
        double theta = Math.Atan2(direction.X, direction.Y) * (180.0 / Math.PI);
        double t = (theta - (a - 90.0)) / (180.0 - 2.0 * a) * possibleShots;
        double step = Math.Round(t, MidpointRounding.ToEven);
        double u = Math.Clamp(step / possibleShots, 0.0, 1.0);
        double phi = ((a - 90.0) + (180.0 - 2.0 * a) * u) * (Math.PI / 180.0);
        direction = new Vector2((float)Math.Sin(phi), (float)Math.Cos(phi));
    }

    // ----- waiting and emitting -----

    private void AwaitingTouchStep()
    {
        SetAimlineTutorialVisibility(true);
        CleanUpTrackedEntities();
        SetLaunchPointShown(true);
        var main = BallParams.mainBallColor;
        if (launchBallsCounter is not null) launchBallsCounter.color = main;
        if (launchPointBall) launchPointBall!.SetColor(main);
        DisplayBallsNumber(false);
        ClearRecallIntent();
    }

    private void EmitStep()
    {
        SetAimlineTutorialVisibility(false);
        RemoveAimline();
        DisplayBallsNumber(true);
        CancelWarnLine();
        CheckAutoRecall();
        SetPaddle();
        if (StageServices.Footer is { } footer)
        {
            footer.SetShotInProgress(true);
            footer.ShowRecallOnLayouts(true);
            footer.ShowUndoOnLayouts(true);
        }
        if (ballEmitCooldown > 0) ballEmitCooldown--;
        if (recallIntentState == RecallIntentState.REQUESTED)
        {
            RemainingBallsToLaunch = 0;
            fingerPlaySequence = FingerPlaySequenceType.OBSERVING;
            return;
        }
        if (RemainingBallsToLaunch <= 0)
        {
            fingerPlaySequence = FingerPlaySequenceType.OBSERVING;
            return;
        }
        if (ballEmitCooldown > 0) return;
        EmitBall();
    }

    private void EmitBall()
    {
        var p = BallParams;
        RemainingBallsToLaunch--;
        Ball2D? template;
        if (spinyBallsLaunchedThisTurn < GetNumSpinyBallsToLaunch())
        {
            template = p.SpinyBallTemplate;
            spinyBallsLaunchedThisTurn++;
            ballEmitCooldown += p.spinyBallSpacingInFrames;
        }
        else template = BallInPlay;

        if (template is not null && BallParent is not null)
        {
            var ball = BallPool(template).Take(new Vector3(RecordedLaunchPosition, 0f), Quaternion.Identity, BallParent).GetComponent<Ball2D>()!;
            float multiplier = BallInPlayRadiusMultiplier();
            ball.transform.LocalScale = new Vector3(multiplier, multiplier, multiplier);
            int normalCount = State?.RuntimeBallCount ?? 0;
            // The balls beyond the normal count wear the supershot colour: counted after the decrement, the normal
            // count itself is still one of them, so the first 2N of 3N balls are coloured and the last N are not.
            ball.SetColor(RemainingBallsToLaunch >= normalCount ? SuperShotColor() : p.mainBallColor);
            ball.Launch(new Vector3(RecordedLaunchDirection * p.ballSpeed, 0f));
            BallsInFlight.Add(ball);
        }
        else QRXLogger.LogError("StageController: there is no ball template to launch.");

        ballEmitCooldown += p.ballSpacingInFrames;
        if (PlayfieldRandom.Value() < p.extraFrameSpacingPercentage) ballEmitCooldown++;
    }

    /// <summary>
    /// The kept copies of a ball template (the world's, so a stage played again finds them): balls that left the field
    /// and launch-point balls replaced come back for later volleys instead of being copied again.
    /// </summary>
    private ObjectPool BallPool(Ball2D template)
    {
        var pool = ObjectPool.Of(template.gameObject);
        usedBallPools ??= new List<ObjectPool>();
        if (!usedBallPools.Contains(pool)) usedBallPools.Add(pool);
        return pool;
    }

    /// <summary>Balls released before this volley may be taken again: nothing of this stage holds them any more.</summary>
    private void ReopenBallPools()
    {
        if (usedBallPools is null) return;
        foreach (var pool in usedBallPools) pool.Reopen();
    }

    [NonSerialized] private List<ObjectPool>? usedBallPools;

    /// <summary>
    /// Makes, before the first ball leaves, the copies this volley will need beyond those kept: a volley with more
    /// balls than any before copies them all in its first frame instead of one at every launch.
    /// </summary>
    private void PrepareBallCopies()
    {
        var p = BallParams;
        int spiny = Math.Min(GetNumSpinyBallsToLaunch(), RemainingBallsToLaunch);
        if (p.SpinyBallTemplate is { } spinyTemplate && spiny > 0) BallPool(spinyTemplate).Prepare(spiny);
        if (BallInPlay is { } normal) BallPool(normal).Prepare(RemainingBallsToLaunch - spiny + 1); // and the next launch-point ball
        // The counter shows every number up to the balls of this volley as they come home: their texts are made now
        // too (once ever), not one in each frame a ball arrives.
        NumberTexts.Prepare(BallCounterPrefix, RemainingBallsToLaunch);
        Ball2D.PrepareHomeSlides(RemainingBallsToLaunch);
        PrepareEffectCopies();
        // Effects that start in a volley (a wall's spark, a power-up's particles) take generators made now.
        ParticleSystem.ReserveUnseeded(ParticleGeneratorsAVolley);
        ReserveVolleyRoom(RemainingBallsToLaunch);
    }

    /// <summary>
    /// What breaking and collecting can show at once in this volley, made before it (once ever, as the field asks for
    /// more) rather than in its middle: a floating score and a shockwave push for every brick that can break, a rising
    /// diamond for every diamond on the field, a flight home for every extra-ball collectable, a trail
    /// for every ball when the field holds a brick that hands balls one.
    /// </summary>
    private void PrepareEffectCopies()
    {
        var (scores, score, diamonds, diamond, extraBalls, extra) = CountFieldEffects();
        BrickVizTemplate.PreparePushes(scores);
        BrickBursts.Of(EffectsParent)?.Prepare(AllBrickControllers);
        BallTrails.Prepare(EffectsParent, AllBrickControllers, RemainingBallsToLaunch);
        if (extra is not null) CollectableExtraBalls.PrepareFlights(extra, extraBalls, this);
        if (score is not null) FloatingScore.Prepare(score, scores);
        if (diamond is not null) DiamondEntity.Prepare(diamond, diamonds);
        QRXTweenManager.instance?.Reserve(VolleyTweens(scores, diamonds, RemainingBallsToLaunch));
    }

    /// <summary>The bricks on the field that can show a floating score (and a push), hold a diamond, or hold extra
    /// balls, each with the first one's template.</summary>
    private (int Scores, WorldText? Score, int Diamonds, DiamondEntity? Diamond, int ExtraBalls, CollectableExtraBalls? Extra) CountFieldEffects()
    {
        int scores = 0, diamonds = 0, extraBalls = 0;
        WorldText? score = null;
        DiamondEntity? diamond = null;
        CollectableExtraBalls? extra = null;
        foreach (var brick in AllBrickControllers)
        {
            if (brick is null || !brick) continue;
            if (brick.brickVizTemplate is { brickScoreText: { } text })
            {
                scores++;
                score ??= text;
            }
            if (brick.GetComponent<DiamondProp>() is { diamondEntityPrefab: { } found })
            {
                diamonds++;
                diamond ??= found;
            }
            if (brick.GetComponent<CollectableExtraBalls>() is { } collectable)
            {
                extraBalls++;
                extra ??= collectable;
            }
        }
        return (scores, score, diamonds, diamond, extraBalls, extra);
    }

    /// <summary>
    /// Lists that grow with what the field holds get their room before the volley rather than in its middle: the
    /// balls in flight and their parent, the effects' parent (a burst and a score for every brick that can break), the
    /// draw list (what the field draws now and every ball, twice over for the bursts and texts a volley adds), and the
    /// physics queries' lists (a laser's ray may cross every collider and ball). The stage's first volley fits the
    /// draw list and the queries' lists to that (<see cref="DrawList.Fit"/>, <see cref="PhysicsWorld2D.FitQueries"/>):
    /// what an earlier, larger stage grew is let go once this one's needs are known, before its balls leave.
    /// </summary>
    private void ReserveVolleyRoom(int balls)
    {
        bool fit = fitRoomAtNextVolley;
        fitRoomAtNextVolley = false;
        BallsInFlight.EnsureCapacity(balls);
        BallParent?.ReserveChildren(BallParent.ChildCount + balls);
        var runtime = EngineRuntime.Current;
        var drawing = DrawingSystem.For(runtime);
        var frame = drawing.Frame;
        if (fit) frame.Fit(2 * (frame.Count + balls));
        else frame.Reserve(2 * (frame.Count + balls));
        drawing.ReserveRenderers(2 * (drawing.Renderers.Count + balls));
        var physics = PhysicsWorld2D.Of(runtime);
        if (BallInPlay is { } ball) physics.ReserveContactCaches(balls, ball.gameObject);
        int colliders = physics.ColliderCount + physics.BodyCount + balls;
        EffectsParent?.ReserveChildren(EffectsParent.ChildCount + 2 * physics.ColliderCount);
        if (fit) physics.FitQueries(colliders);
        physics.ReserveQueries(colliders);
        ObjectPool.ReserveReleases(2 * (balls + physics.ColliderCount));
        EdgeCollisionEffect.ReserveSparks(balls);
        ActivateableLaser.ReserveParticles(balls);
        ListPool<RaycastHit2D>.Reserve(colliders);
        ListPool<Collider2D>.Reserve(colliders, 2);
    }

    private const string BallCounterPrefix = "x";

    /// <summary>Particle generators made ready before every volley (a volley seldom starts more systems than that).</summary>
    private const int ParticleGeneratorsAVolley = 32;

    /// <summary>Spiny-ball uses in this attempt: the spiny balls that lead every volley.</summary>
    public int GetNumSpinyBallsToLaunch()
    {
        // Asked at every ball launched: counted by hand (a LINQ count boxes the list's enumerator).
        if (State is not { } state) return 0;
        int n = 0;
        foreach (var p in state.powerupsUsed) if (p == PowerupTypes.SpinyBall) n++;
        return n;
    }

    internal static EngineColor SuperShotColor() => PlayfieldServices.GetCurrentChapterColorPalette()?.superShotColor ?? new EngineColor(1f, 0f, 1f, 1f);

    // ----- the launch point -----

    /// <summary>The ball skin in play: the game logic's, else this stage's default.</summary>
    public Ball2D? BallInPlay => StageServices.GameLogic?.currentBallTemplate ?? defaultBallTemplate;

    internal float BallInPlayRadiusMultiplier() => BallInPlay?.GetRadiusMultiplier() ?? 1f;

    internal void SetLaunchPointShown(bool shown)
    {
        if (LaunchPointMarker is not null && LaunchPointMarker.ActiveSelf != shown) LaunchPointMarker.SetActive(shown);
    }

    /// <summary>Moves the launch point to <paramref name="xPosition"/>, one ball radius above the floor.</summary>
    public void SetLaunchPointPosition(float xPosition)
    {
        if (LaunchPointMarker is null) return;
        var marker = LaunchPointMarker.transform;
        float z = marker.Position.Z;
        ChangeLaunchPointBall();
        if (launchBallsCounter is not null)
        {
            var local = launchBallsCounter.transform.LocalPosition;
            float side = MathF.Abs(local.X);
            local.X = xPosition > BallParams.ballCounterAlignmentTextThreshold ? -side : side;
            launchBallsCounter.transform.LocalPosition = local;
        }
        marker.Position = new Vector3(xPosition, BallInPlay?.GetFinalRadius() ?? ballRadius, z);
    }

    /// <summary>Re-skins the launch point after the ball in play changed.</summary>
    public void RefreshBall()
    {
        ChangeLaunchPointBall();
        UpdateBallSize();
        UpdateDeathParticles();
    }

    public void ChangeLaunchPointBall()
    {
        if (launchPointBall) ObjectPool.Release(launchPointBall!.gameObject);
        launchPointBall = null;
        if (BallInPlay is not { } template || LaunchPointMarker is null) return;
        var copy = BallPool(template).Take(LaunchPointMarker.transform).GetComponent<Ball2D>()!;
        float radius = template.GetFinalRadius();
        copy.transform.LocalScale = new Vector3(radius, radius, radius);
        copy.DestroyBallPhysics();
        launchPointBall = copy;
        UpdateBallSize();
    }

    public void UpdateBallSize()
    {
        ballRadius = BallInPlay?.GetFinalRadius() ?? ballRadius;
        if (!launchPointBall) return;
        float multiplier = BallInPlayRadiusMultiplier();
        launchPointBall!.transform.LocalScale = new Vector3(multiplier, multiplier, multiplier);
        if (LaunchPointMarker is not null)
        {
            var p = LaunchPointMarker.transform.Position;
            LaunchPointMarker.transform.Position = new Vector3(p.X, ballRadius, p.Z);
        }
        if (aimArrow is not null)
        {
            float s = multiplier / BallParams.MagicAimArrowScalar;
            aimArrow.LocalScale = new Vector3(s, s, s);
        }
    }

    public void UpdateDeathParticles() =>
        overrideDestroyParticles = BallInPlay?.GetComponent<ReplaceBrickDestroyParticlesBall2D>()?.overrideParticles;

    /// <summary>Refreshes the "x" counter: the next volley's balls, or the balls back so far while the volley runs.</summary>
    public void DisplayBallsNumber(bool isPhysicsRunning)
    {
        int count;
        if (!isPhysicsRunning)
        {
            displayedCollectedBalls = 0;
            var state = State;
            count = state?.RuntimeBallCount ?? 0;
            if (state is { supershotInProgress: true })
            {
                var colour = SuperShotColor();
                if (launchPointBall) launchPointBall!.SetColor(colour);
                if (launchBallsCounter is not null) launchBallsCounter.color = colour;
                count = (int)(Config.ballMultiplier * count);
            }
            if (spinyBallLaunchPointEffect is not null)
            {
                bool show = GetNumSpinyBallsToLaunch() > 0;
                if (show)
                {
                    float m = BallInPlayRadiusMultiplier();
                    spinyBallLaunchPointEffect.transform.LocalScale = new Vector3(m, m, m);
                }
                if (spinyBallLaunchPointEffect.gameObject.ActiveSelf != show) spinyBallLaunchPointEffect.gameObject.SetActive(show);
            }
        }
        else count = displayedCollectedBalls;
        // Called every physics step: the text is made again only when the count (or someone else's text) changed.
        if (launchBallsCounter is not null && (count != shownBallCount || !ReferenceEquals(launchBallsCounter.text, shownBallText)))
        {
            shownBallCount = count;
            shownBallText = NumberTexts.Of(BallCounterPrefix, count);
            launchBallsCounter.text = shownBallText;
        }
    }

    [NonSerialized] private int shownBallCount = -1;
    [NonSerialized] private string? shownBallText;
}
