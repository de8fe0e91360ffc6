using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Services;
using Vantorel.UI;

namespace Vantorel.Game.Playfield;

// Flight: watching the balls, the first ball back, recall, fast-forward and the paddle.
public partial class StageController
{
    public bool manualFastForward;
    public int currentFastforwardIndex;
    public float flightTimer;
    public int collectedExtraBalls;
    public RecallIntentState recallIntentState;
    public bool recallIntentCameFromUser;

    /// <summary>The fast-forward steps of the gameplay configuration (step 0 is the start of every volley).</summary>
    public FastForward[] fastForwards => Config.fastForwardParams?.fastForwards ?? Array.Empty<FastForward>();

    private void ObservingStep()
    {
        BallsInFlight.RemoveAll(b => !b);
        spinyBallsLaunchedThisTurn = 0;
        DisplayBallsNumber(true);
        CheckAutoRecall();
        ProcessRecallIntentIfAny();
        UpdateFastForward();
        if (BallsInFlight.Count == 0 && entitiesInFlight.Count == 0 && !recallingBalls)
            fingerPlaySequence = FingerPlaySequenceType.BALLS_GONE;
    }

    /// <summary>A ball went out through the bottom: counted, and the first one back places the next launch point.</summary>
    public void NotifyBallExitedPlayfield(Ball2D ball)
    {
        displayedCollectedBalls++;
        if (LaunchPointMarker is null || LaunchPointMarker.ActiveSelf) return;
        if (State is not { } state) return;
        float a = state.GetGrid().Across * 0.5f - 0.5f - ballRadius;
        float x = Math.Clamp(ball.transform.Position.X, -a, a);
        state.LastShotXPosition = x;
        SetLaunchPointPosition(x);
        if (launchBallsCounter is not null)
            launchBallsCounter.text = NumberTexts.Of("x", state.RuntimeBallCount);
        SetLaunchPointShown(true);
    }

    public void AddToCollectedBalls(int numExtraBalls)
    {
        collectedExtraBalls += numExtraBalls;
        displayedCollectedBalls += numExtraBalls;
    }

    public int CollectExtraBalls()
    {
        int n = collectedExtraBalls;
        collectedExtraBalls = 0;
        return n;
    }

    public void RegisterNewBall(Ball2D ball) => BallsInFlight.Add(ball);

    public List<Ball2D> GetCopyOfBallsInFlight() => new(BallsInFlight);

    // ----- recall -----

    public void RecallBallsButtonPressed()
    {
        if (State is { } state) state.manualRecallsUsed++;
        if (recallIntentState == RecallIntentState.NONE) recallIntentState = RecallIntentState.REQUESTED;
        recallIntentCameFromUser = true;
    }

    public void RegisterRecallIntent()
    {
        if (recallIntentState == RecallIntentState.NONE) recallIntentState = RecallIntentState.REQUESTED;
    }

    public void ClearRecallIntent()
    {
        recallIntentState = RecallIntentState.NONE;
        recallIntentCameFromUser = false;
    }

    public bool CheckIfRecallIntentSignalled() => recallIntentState == RecallIntentState.REQUESTED;

    /// <summary>Once every visible brick that keeps the game going is gone, the balls come back by themselves and emission stops.</summary>
    public void CheckAutoRecall()
    {
        if (!VTLGameEngine.AllVisibleBricksDestroyed()) return;
        if (recallIntentState == RecallIntentState.NONE)
        {
            recallIntentState = RecallIntentState.REQUESTED;
            recallIntentCameFromUser = false;
        }
        RemainingBallsToLaunch = 0;
    }

    public void ProcessRecallIntentIfAny()
    {
        if (recallIntentState != RecallIntentState.REQUESTED) return;
        recallIntentState = RecallIntentState.SERVICED;
        var sounds = StageServices.Sounds;
        StageServices.Play(recallIntentCameFromUser ? sounds?.recallButton : sounds?.recallAuto);
        RecallBallsAction();
    }

    /// <summary>Takes every ball in flight out of play and flies it back to the launch point.</summary>
    public void RecallBallsAction()
    {
        recallingBalls = true;
        var target = LaunchPointMarker is not null ? LaunchPointMarker.transform.Position : Vector3.Zero;
        BallsInFlight.RemoveAll(b => !b);
        if (BallsInFlight.Count == 0)
        {
            recallingBalls = false;
            return;
        }
        var anim = AnimParams;
        var recall = RecallGroup.Take(this, BallsInFlight.Count);
        var flights = ListPool<RecallFlight>.Rent();
        foreach (var ball in BallsInFlight)
        {
            ball.DestroyBallPhysics();
            float duration = anim.ballRecallMaxDuration - PlayfieldRandom.Value() * anim.ballRecallVariation;
            flights.Add(RecallFlight.Take(recall, ball, ball.transform.Position, target, anim, duration));
        }
        BallsInFlight.Clear();
        // All set first, then started in the same order, as a sequence of them starts its tweens.
        foreach (var flight in flights) flight.Start();
        ListPool<RecallFlight>.Return(flights);
    }

    /// <summary>One recall: done (the stage no longer recalling) when the last of its balls has arrived.</summary>
    private sealed class RecallGroup
    {
        private static readonly RuntimeLocal<Stack<RecallGroup>?> spare = new();
        private StageController? stage;
        private int flying;

        public static RecallGroup Take(StageController stage, int balls)
        {
            var group = spare.Value is { Count: > 0 } kept ? kept.Pop() : new RecallGroup();
            group.stage = stage;
            group.flying = balls;
            return group;
        }

        public void Arrived()
        {
            if (--flying > 0) return;
            var done = stage;
            stage = null;
            (spare.Value ??= new Stack<RecallGroup>()).Push(this);
            if (done is not null) done.recallingBalls = false;
        }
    }

    /// <summary>
    /// A recalled ball's flight to the launch point along the recall curves, ending with the ball going back to its
    /// pool. Kept and used again once the tween manager has let go of its tween (as many as balls ever fly home at once).
    /// </summary>
    private sealed class RecallFlight
    {
        private static readonly RuntimeLocal<Stack<RecallFlight>?> spare = new();
        private readonly QRXGenericTweener tween = new();
        private readonly PerformTweenFunction step;
        private readonly OnTweenCompletedCallback arrived;
        private RecallGroup? group;
        private Ball2D? ball;
        private Vector3 start, target;
        private VTLAnimationParameters? anim;

        private RecallFlight()
        {
            step = (t, _) =>
            {
                if (!ball || anim is null) return;
                float mx = MathUtil.Clamp01(anim.ballRecallEasingMiddleCurve?.Evaluate(t) ?? t);
                float my = MathUtil.Clamp01(anim.ballRecallEasingDownCurve?.Evaluate(t) ?? t);
                ball!.transform.Position = new Vector3(start.X + (target.X - start.X) * mx, start.Y + (target.Y - start.Y) * my, 0f);
            };
            arrived = () =>
            {
                var b = ball;
                var g = group;
                ball = null;
                group = null;
                anim = null;
                if (b) ObjectPool.Release(b!.gameObject);
                g?.Arrived();
            };
            tween.onTweenCleanup += _ => (spare.Value ??= new Stack<RecallFlight>()).Push(this);
            tween.SetOnTweenCompleted(arrived); // its callback list is made now, not at its first flight
        }

        public static RecallFlight Take(RecallGroup group, Ball2D ball, Vector3 start, Vector3 target, VTLAnimationParameters anim, float duration)
        {
            var flight = spare.Value is { Count: > 0 } kept ? kept.Pop() : new RecallFlight();
            flight.group = group;
            flight.ball = ball;
            flight.start = start;
            flight.target = target;
            flight.anim = anim;
            flight.tween.Init(flight.step, duration, 0f, TweenEasing.Linear, flight.arrived, PlayStyle.Once);
            return flight;
        }

        public void Start() => tween.Start();
    }

    // ----- fast-forward -----

    /// <summary>Raises the speed by itself as the volley drags on, unless the player changed it this volley.</summary>
    public void UpdateFastForward()
    {
        if (manualFastForward) return;
        var steps = fastForwards;
        if (steps.Length == 0) return;
        flightTimer += Time.FixedDeltaTime;
        var s = steps[Math.Clamp(currentFastforwardIndex, 0, steps.Length - 1)];
        float ballCount = State?.RuntimeBallCount ?? 0;
        if (s.percentBallsRemainingThreshold >= 100f * BallsInFlight.Count / ballCount && flightTimer > s.elapsedTimeThreshold)
        {
            flightTimer = 0f;
            IncrementFastForward(false);
        }
    }

    public void IncrementFastForward(bool rollover)
    {
        var steps = fastForwards;
        if (steps.Length == 0) return;
        int last = steps.Length - 1;
        if (!rollover && currentFastforwardIndex >= last)
        {
            currentFastforwardIndex = last;
            return;
        }
        currentFastforwardIndex++;
        if (currentFastforwardIndex > last) currentFastforwardIndex = 0;
        SetFastForwardScale(steps[currentFastforwardIndex].speedMultiplier);
    }

    public void SetFastForwardScale(int scaleMultiplier)
    {
        currentGameSpeed = scaleMultiplier;
        if (scaleMultiplier >= 2) StageServices.Footer?.SetFastForwardDisplay(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}x", scaleMultiplier));
    }

    /// <summary>The fast-forward button (and a tap released during the volley): the next speed, wrapping round.</summary>
    public void OnFastForwardButtonPressed()
    {
        if (fingerPlaySequence is not (FingerPlaySequenceType.EMITTING or FingerPlaySequenceType.OBSERVING)) return;
        StageServices.Play(StageServices.Sounds?.fastForwardButton);
        manualFastForward = true;
        IncrementFastForward(true);
    }

    public void ResetFastForward()
    {
        currentFastforwardIndex = 0;
        flightTimer = 0f;
        SetFastForwardScale(0);
        manualFastForward = false;
    }

    // ----- paddle -----

    public void SetPaddle()
    {
        if (paddleEffect || StageServices.PowerUps is not { paddleInUse: true } powerUps) return;
        if ((powerUps.paddleEffectTemplate ?? Config.paddleEffect) is not { } template || EffectsParent is null) return;
        paddleEffect = Instantiate(template, Vector3.Zero, Quaternion.Identity, EffectsParent);
        paddleEffect.PlayEffect(null);
    }

    /// <summary>Left of the cached field, right of it, or above its top.</summary>
    public bool IsOutOfBounds(Vector3 position)
    {
        var r = CachedPlayfieldMetricsRectangle;
        return position.X < r.XMin || position.X > r.XMax || position.Y > r.YMax;
    }
}
