using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.Game.Playfield;

/// <summary>
/// The volley in flight on the stage: watching the balls, the first ball back and the next launch point, the extra
/// balls collected, recall (asked or automatic), fast-forward and the paddle.
/// </summary>
public sealed class StageVolley
{
    private readonly StageController stage;

    public StageVolley(StageController stage) => this.stage = stage;

    public void ObservingStep()
    {
        stage.BallsInFlight.RemoveAll(b => !b);
        stage.spinyBallsLaunchedThisTurn = 0;
        stage.DisplayBallsNumber(true);
        CheckAutoRecall();
        ProcessRecallIntentIfAny();
        UpdateFastForward();
        if (stage.BallsInFlight.Count == 0 && stage.entitiesInFlight.Count == 0 && !stage.recallingBalls)
            stage.fingerPlaySequence = StageController.FingerPlaySequenceType.BALLS_GONE;
    }

    /// <summary>A ball went out through the bottom: counted, and the first one back places the next launch point.</summary>
    public void NotifyBallExitedPlayfield(Ball2D ball)
    {
        stage.displayedCollectedBalls++;
        if (stage.LaunchPointMarker is null || stage.LaunchPointMarker.ActiveSelf) return;
        if (StageController.State is not { } state) return;
        float a = state.GetGrid().Across * 0.5f - 0.5f - stage.ballRadius;
        float x = Math.Clamp(ball.transform.Position.X, -a, a);
        state.LastShotXPosition = x;
        stage.SetLaunchPointPosition(x);
        if (stage.launchBallsCounter is not null)
            stage.launchBallsCounter.text = NumberTexts.Of("x", state.RuntimeBallCount);
        stage.SetLaunchPointShown(true);
    }

    public void AddToCollectedBalls(int numExtraBalls)
    {
        stage.collectedExtraBalls += numExtraBalls;
        stage.displayedCollectedBalls += numExtraBalls;
    }

    public int CollectExtraBalls()
    {
        int n = stage.collectedExtraBalls;
        stage.collectedExtraBalls = 0;
        return n;
    }

    public void RegisterNewBall(Ball2D ball) => stage.BallsInFlight.Add(ball);

    public List<Ball2D> GetCopyOfBallsInFlight() => new(stage.BallsInFlight);

    // ----- recall -----

    public void RecallBallsButtonPressed()
    {
        if (StageController.State is { } state) state.manualRecallsUsed++;
        if (stage.recallIntentState == StageController.RecallIntentState.NONE) stage.recallIntentState = StageController.RecallIntentState.REQUESTED;
        stage.recallIntentCameFromUser = true;
    }

    public void RegisterRecallIntent()
    {
        if (stage.recallIntentState == StageController.RecallIntentState.NONE) stage.recallIntentState = StageController.RecallIntentState.REQUESTED;
    }

    public void ClearRecallIntent()
    {
        stage.recallIntentState = StageController.RecallIntentState.NONE;
        stage.recallIntentCameFromUser = false;
    }

    public bool CheckIfRecallIntentSignalled() => stage.recallIntentState == StageController.RecallIntentState.REQUESTED;

    /// <summary>Once every visible brick that keeps the game going is gone, the balls come back by themselves and emission stops.</summary>
    public void CheckAutoRecall()
    {
        if (!VTLGameEngine.AllVisibleBricksDestroyed()) return;
        if (stage.recallIntentState == StageController.RecallIntentState.NONE)
        {
            stage.recallIntentState = StageController.RecallIntentState.REQUESTED;
            stage.recallIntentCameFromUser = false;
        }
        stage.RemainingBallsToLaunch = 0;
    }

    public void ProcessRecallIntentIfAny()
    {
        if (stage.recallIntentState != StageController.RecallIntentState.REQUESTED) return;
        stage.recallIntentState = StageController.RecallIntentState.SERVICED;
        var sounds = StageServices.Sounds;
        StageServices.Play(stage.recallIntentCameFromUser ? sounds?.recallButton : sounds?.recallAuto);
        RecallBallsAction();
    }

    /// <summary>Takes every ball in flight out of play and flies it back to the launch point.</summary>
    public void RecallBallsAction()
    {
        stage.recallingBalls = true;
        var target = stage.LaunchPointMarker is not null ? stage.LaunchPointMarker.transform.Position : Vector3.Zero;
        stage.BallsInFlight.RemoveAll(b => !b);
        if (stage.BallsInFlight.Count == 0)
        {
            stage.recallingBalls = false;
            return;
        }
        var anim = stage.AnimParams;
        var recall = StageController.RecallGroup.Take(stage, stage.BallsInFlight.Count);
        var flights = ListPool<StageController.RecallFlight>.Rent();
        foreach (var ball in stage.BallsInFlight)
        {
            ball.DestroyBallPhysics();
            float duration = anim.ballRecallMaxDuration - PlayfieldRandom.Value() * anim.ballRecallVariation;
            flights.Add(StageController.RecallFlight.Take(recall, ball, ball.transform.Position, target, anim, duration));
        }
        stage.BallsInFlight.Clear();
        // All set first, then started in the same order, as a sequence of them starts its tweens.
        foreach (var flight in flights) flight.Start();
        ListPool<StageController.RecallFlight>.Return(flights);
    }

    // ----- fast-forward -----

    /// <summary>Raises the speed by itself as the volley drags on, unless the player changed it stage volley.</summary>
    public void UpdateFastForward()
    {
        if (stage.manualFastForward) return;
        var steps = stage.fastForwards;
        if (steps.Length == 0) return;
        stage.flightTimer += Time.FixedDeltaTime;
        var s = steps[Math.Clamp(stage.currentFastforwardIndex, 0, steps.Length - 1)];
        float ballCount = StageController.State?.RuntimeBallCount ?? 0;
        if (s.percentBallsRemainingThreshold >= 100f * stage.BallsInFlight.Count / ballCount && stage.flightTimer > s.elapsedTimeThreshold)
        {
            stage.flightTimer = 0f;
            IncrementFastForward(false);
        }
    }

    public void IncrementFastForward(bool rollover)
    {
        var steps = stage.fastForwards;
        if (steps.Length == 0) return;
        int last = steps.Length - 1;
        if (!rollover && stage.currentFastforwardIndex >= last)
        {
            stage.currentFastforwardIndex = last;
            return;
        }
        stage.currentFastforwardIndex++;
        if (stage.currentFastforwardIndex > last) stage.currentFastforwardIndex = 0;
        SetFastForwardScale(steps[stage.currentFastforwardIndex].speedMultiplier);
    }

    public void SetFastForwardScale(int scaleMultiplier)
    {
        stage.currentGameSpeed = scaleMultiplier;
        if (scaleMultiplier >= 2) StageServices.Footer?.SetFastForwardDisplay(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}x", scaleMultiplier));
    }

    /// <summary>The fast-forward button (and a tap released during the volley): the next speed, wrapping round.</summary>
    public void OnFastForwardButtonPressed()
    {
        if (stage.fingerPlaySequence is not (StageController.FingerPlaySequenceType.EMITTING or StageController.FingerPlaySequenceType.OBSERVING)) return;
        StageServices.Play(StageServices.Sounds?.fastForwardButton);
        stage.manualFastForward = true;
        IncrementFastForward(true);
    }

    public void ResetFastForward()
    {
        stage.currentFastforwardIndex = 0;
        stage.flightTimer = 0f;
        SetFastForwardScale(0);
        stage.manualFastForward = false;
    }

    // ----- paddle -----

    public void SetPaddle()
    {
        if (stage.paddleEffect || StageServices.PowerUps is not { paddleInUse: true } powerUps) return;
        if ((powerUps.paddleEffectTemplate ?? stage.Config.paddleEffect) is not { } template || stage.EffectsParent is null) return;
        stage.paddleEffect = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity, stage.EffectsParent);
        stage.paddleEffect.PlayEffect(null);
    }

    /// <summary>Left of the cached field, right of it, or above its top.</summary>
    public bool IsOutOfBounds(Vector3 position)
    {
        var r = stage.CachedPlayfieldMetricsRectangle;
        return position.X < r.XMin || position.X > r.XMax || position.Y > r.YMax;
    }
}
