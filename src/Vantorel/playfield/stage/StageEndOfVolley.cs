using System.Collections;
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.UI;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Playfield;

/// <summary>
/// The end of a volley on the stage: the effects resolve once the balls are gone, the supershot test and its grant,
/// the row advance with the death line watched, the death-line warning, and the conclusion (the next volley, the
/// boosts that play again, or the end of play).
/// </summary>
public sealed class StageEndOfVolley
{
    private readonly StageController stage;

    public StageEndOfVolley(StageController stage) => this.stage = stage;

    public bool IsInWarningLineZone(float brickPositionHeight) => brickPositionHeight <= 2f * stage.yDeathZoneHeight;

    public bool WillMoveIntoWarningZone(float brickPositionHeight) => brickPositionHeight <= 3f * stage.yDeathZoneHeight;

    /// <summary>The clear-line power-up destroyed a row: wait for its effects.</summary>
    public void ObserveClear() => stage.fingerPlaySequence = StageController.FingerPlaySequenceType.CLEARLINE_OBSERVE;

    public void BallsGoneStep()
    {
        if (!stage.effectResolveTriggered)
        {
            stage.effectResolveTriggered = true;
            stage.onResolveEffects?.Invoke();
        }
        stage.ResetFastForward();
        if (StageServices.Footer is { } footer)
        {
            footer.ShowRecallOnLayouts(false);
            footer.ShowUndoOnLayouts(false);
        }
        stage.CleanUpTrackedEntities();
        if (stage.entitiesInFlight.Count == 0) stage.fingerPlaySequence = StageController.FingerPlaySequenceType.SUPERSHOTCHECK;
    }

    public void SupershotCheckStep()
    {
        void Conclude()
        {
            stage.StartCoroutine(SlideRowsDown(1, () =>
            {
                stage.onPlayfieldSlideComplete?.Invoke();
                stage.fingerPlaySequence = StageController.FingerPlaySequenceType.CONCLUDED;
            }));
            stage.fingerPlaySequence = StageController.FingerPlaySequenceType.CONCLUDING;
        }

        if (HasTriggeredSupershot())
        {
            StartSuperShot(Conclude);
            // The area may call back at once (no template); the state then already moved on.
            if (stage.fingerPlaySequence == StageController.FingerPlaySequenceType.SUPERSHOTCHECK) stage.fingerPlaySequence = StageController.FingerPlaySequenceType.SUPERSHOTWAIT;
        }
        else Conclude();
    }

    /// <summary>Rows a supershot needs cleared at the bottom of the field.</summary>
    private int SupershotThreshold => PlayfieldMetrics.Instance?.numRequiredRowsClearedForSupershot
        ?? (int)(stage.Config.percentageRequiredVisibleRowsCleared * (StageController.State?.GetGrid().Down ?? 0));

    /// <summary>The lowest rows up to the threshold hold no brick that keeps the game going, and the stage is not won.</summary>
    public bool HasTriggeredSupershot()
    {
        if (VTLGameEngine.HasGameBeenWon()) return false;
        int threshold = SupershotThreshold;
        foreach (var brick in stage.AllBrickControllers)
        {
            if (!brick) continue;
            if (brick.GetPosition().Y < threshold && brick.GetImplication() != PresenceImplication.DOES_NOT_KEEP_GAME_GOING) return false;
        }
        return true;
    }

    /// <summary>Grants the supershot: the next volley has more balls, and the rows advance until the lowest brick is below the threshold.</summary>
    public void StartSuperShot(Action? onComplete)
    {
        var state = StageController.State;
        if (state is not null)
        {
            state.supershotInProgress = true;
            state.supershotsEarned++;
        }
        var colour = StageController.SuperShotColor();
        int threshold = SupershotThreshold;
        int rows = (PlayfieldMetrics.Instance?.numExtraRowsAdvancedForSupershot ?? 1) + stage.Config.numSupershotOverlapRows;
        if (stage.GetLowestPositionBrick(false) is { } lowest) rows += (int)MathF.Floor(lowest.GetPosition().Y - threshold);
        rows = Math.Max(rows, 0);

        void Advance() => stage.StartCoroutine(SlideRowsDown(rows, onComplete));
        var grid = state?.GetGrid() ?? new VTLVisibleGrid();
        var anim = stage.AnimParams;
        ISuperShotArea? area = null;
        if (anim.superShotAreaTemplate is { } template)
            area = EngineObject.Instantiate(template, stage.transform).GetComponent<ISuperShotArea>();
        if (area is not null) area.Init(grid.Across, threshold, anim.superShotAreaDuration, Advance);
        else stage.Invoke(Advance, anim.superShotAreaDuration);

        StageServices.UI?.StartSupershotBanner(colour);
        if (state is not null)
        {
            int extra = (int)(stage.Config.ballMultiplier * state.RuntimeBallCount) - state.RuntimeBallCount;
            StageServices.GameLogic?.AnimateInSupershotBalls(extra, colour);
        }
        StageServices.Play(StageServices.Sounds?.supershotSound);
    }

    /// <summary>Advances the rows <paramref name="numRows"/> times, one after another, then runs <paramref name="onComplete"/>.</summary>
    public IEnumerator SlideRowsDown(int numRows, Action? onComplete)
    {
        for (int i = 0; i < numRows; i++) yield return SlidePlayfieldDown();
        onComplete?.Invoke();
    }

    /// <summary>Which bricks can move down, asked once each in a row advance (kept between advances, emptied).</summary>
    [NonSerialized] private Dictionary<BrickController, bool>? moveDownAnswers;

    /// <summary>One row advance on frame time: the speed rises from the start to the end speed, fatal and collectable bricks are watched at the death line.</summary>
    public IEnumerator SlidePlayfieldDown()
    {
        while (stage.recallingBalls) yield return null;

        float remaining = 1f;
        stage.AllBrickControllers.RemoveAll(b => !b);
        // Every volley ends here: the lists are rented, not made.
        var bricks = ListPool<BrickController>.RentCopyOf(stage.AllBrickControllers);
        foreach (var brick in bricks)
        {
            if (!brick || brick.GetComponent<IPreMoveLineDownward>() is not { } hook) continue;
            float y = brick.GetPosition().Y;
            hook.AboutToMoveDown();
            if (y <= 2f * stage.yDeathZoneHeight) hook.PlayDestroyEffects();
            if (y <= 3f * stage.yDeathZoneHeight) hook.WillBeDestroyedNextMove();
        }
        ListPool<BrickController>.Return(bricks);
        yield return null;

        stage.AllBrickControllers.RemoveAll(b => !b);
        stage.AllBrickControllers.Sort((a, b) => a.GetPosition().Y.CompareTo(b.GetPosition().Y));
        var moving = ListPool<(BrickController brick, Vector2 start)>.Rent();
        foreach (var brick in stage.AllBrickControllers) brick.ToggleColliders(true);
        var answers = moveDownAnswers ??= new Dictionary<BrickController, bool>(ReferenceEqualityComparer.Instance);
        foreach (var brick in stage.AllBrickControllers)
            if (brick.CanMoveDown(answers)) moving.Add((brick, brick.GetPosition()));
        answers.Clear();
        foreach (var brick in stage.AllBrickControllers) brick.ToggleColliders(brick.IsVisible());

        var anim = stage.AnimParams;
        float elapsed = 0f, duration = anim.brickSlideDownDuration;
        float s0 = anim.brickSlideDownSpeedStart, s1 = anim.brickSlideDownSpeedEnd;
        while (remaining > float.Epsilon)
        {
            float dt = Time.DeltaTime;
            elapsed += dt;
            float speed = s0 + (s1 - s0) * MathUtil.Clamp01(duration > 0f ? elapsed / duration : 1f);
            float step = MathF.Min(remaining, dt * speed);
            remaining -= step;
            // Heights are taken from where each brick started, so a finished advance is exactly one row.
            float travelled = 1f - remaining;
            foreach (var (brick, start) in moving)
            {
                if (!brick) continue;
                float y = start.Y - travelled;
                brick.SetPosition(start.X, y);
                if (brick.GetComponent<BrickFatalOnBottomLine>() is not null)
                {
                    if (y < stage.yDeathZoneHeight)
                    {
                        stage.gameOver = true;
                        CancelWarnLine();
                    }
                    else if (y <= 2f * stage.yDeathZoneHeight) WarnLineFromDeath();
                }
                else if (brick.GetBrickType() == BrickType.Collectable && y < stage.yDeathZoneHeight && brick.GetComponent<ICollectable>() is { } collectable)
                {
                    collectable.Collect(new CollectParameters());
                    brick.DestroyThyself();
                }
            }
            yield return null;
        }
        ListPool<(BrickController, Vector2)>.Return(moving);

        PlayfieldServices.Header?.UpdateBricksRemainingValue();
        PlayfieldServices.Header?.UpdateLinesRemainingValue();
    }

    // ----- the death-line warning -----

    /// <summary>Lights the edge glows, lays a pulsing sign over every column at the death line and loops the warning sound.</summary>
    public void WarnLineFromDeath()
    {
        if (stage.warningLineShowing) return;
        stage.warningLineShowing = true;
        var anim = stage.AnimParams;
        var warningColor = anim.warningColor;

        foreach (var gradient in stage.warningGradients)
        {
            if (gradient is null) continue;
            var sprite = gradient;
            stage.timerTween.AddTweener(new QRXGenericTweener((t, _) =>
            {
                if (!sprite) return;
                sprite.color = new EngineColor(warningColor.R, warningColor.G, warningColor.B, warningColor.A * MathUtil.Clamp01(t));
            }, 2f * anim.warningAnimDuration, 0f, TweenEasing.Linear, null, PlayStyle.PingPong));
        }

        if (anim.warningSprite is { } signTemplate && StageController.State is { } state)
        {
            float left = PlayfieldMetrics.Instance?.FindChild("LeftEdge") is { } leftEdge ? leftEdge.transform.Position.X : -state.GetGrid().Across * 0.5f;
            int across = state.GetGrid().Across;
            float w = -2f * left / across;
            for (int i = 0; i < across; i++)
            {
                var sign = EngineObject.Instantiate(signTemplate, stage.transform);
                sign.transform.Rotation = Quaternion.Identity;
                sign.transform.Position = new Vector3(left + w / 2f + w * i, 0f, 0f);
                if (sign.GetComponent<WarningEffectSprite>() is null) sign.gameObject.AddComponent<WarningEffectSprite>();
                var endScale = sign.transform.LocalScale * w;
                var startScale = endScale * anim.warningImageAnimScale;
                sign.color = new EngineColor(0f, 0f, 0f, 0f);
                var s = sign;
                stage.timerTween.AddTweener(new QRXGenericTweener((t, _) =>
                {
                    if (!s) return;
                    s.color = new EngineColor(warningColor.R * t, warningColor.G * t, warningColor.B * t, warningColor.A * t);
                    s.transform.LocalScale = startScale + (endScale - startScale) * t;
                }, anim.warningAnimDuration, 0f, TweenEasing.Linear, null, PlayStyle.PingPong));
            }
        }

        stage.warnLineSoundLoop = StageServices.Play(StageServices.Sounds?.warnAboutToDieSound, QRXAudioRequest.INFINITE_LOOP);
        stage.timerTween.StartSequence();
    }

    public void CancelWarnLine()
    {
        stage.timerTween.CancelSequence(false, false);
        if (stage.warnLineSoundLoop is not null)
        {
            QRXAudioManager.instance?.StopRequest(stage.warnLineSoundLoop, true);
            stage.warnLineSoundLoop = null;
        }
        // Called at every step of a volley: the markers are gathered into a rented list.
        var markers = ListPool<WarningEffectSprite>.Rent();
        try
        {
            stage.gameObject.GetComponentsInChildren(markers, true);
            foreach (var marker in markers)
                if (marker) EngineObject.Destroy(marker.gameObject);
        }
        finally { ListPool<WarningEffectSprite>.Return(markers); }
        foreach (var gradient in stage.warningGradients)
            if (gradient is not null) gradient.color = new EngineColor(0f, 0f, 0f, 0f);
        stage.warningLineShowing = false;
    }

    // ----- the conclusion -----

    public void ConcludedStep()
    {
        StageServices.Footer?.SetShotInProgress(false);
        StageServices.Score?.UpdateScoreForShotComplete();
        VTLGameEngine.AddExtraBalls(stage.CollectExtraBalls());
        stage.CleanUpTrackedEntities();
        var limiter = QRXAppManager.instance?.frameRateLimiter;

        if (VTLGameEngine.HasGameBeenWon() || stage.gameOver)
        {
            stage.fingerPlaySequence = StageController.FingerPlaySequenceType.GAMEPLAY_HAS_TERMINATED;
            stage.StartGameEndAnimations();
            limiter?.Resume();
            return;
        }

        var state = StageController.State;
        if (stage.warningLineShowing && state is not null) state.nearDeathsSeen++;
        if (VTLGameEngine.StageContainsBoost(BoostType.Earthquake) && stage.boostConfigs?.earthquakeBoostConfig is { } earthquake
            && state is not null && earthquake.PlaysAgainAfterVolley(state.shotsTaken))
        {
            stage.pendingBoosts.Add(earthquake);
            stage.fingerPlaySequence = StageController.FingerPlaySequenceType.AWARDING_BOOSTS;
            stage.TryAnimateNextBoost();
            // The limiter is resumed on this path too; it would otherwise stay paused until a later volley concludes.
            limiter?.Resume();
            return;
        }
        stage.fingerPlaySequence = StageController.FingerPlaySequenceType.PRE_SHOT;
        limiter?.Resume();
    }

    /// <summary>The load-time check: a fatal brick below the death line loses at the first conclusion, one near it warns; both inconsistencies are logged.</summary>
    public void StageStartGameOverCheck()
    {
        foreach (var brick in stage.AllBrickControllers)
        {
            if (!brick || brick.GetComponent<BrickFatalOnBottomLine>() is null) continue;
            float y = brick.GetPosition().Y;
            if (y < stage.yDeathZoneHeight) stage.gameOver = true;
            else if (y <= 2f * stage.yDeathZoneHeight) WarnLineFromDeath();
        }
        if (stage.gameOver) QRXLogger.LogError("A fatal brick was found on stage load. This usually means bad save data or an illegal Stage.");
        if (VTLGameEngine.HasGameBeenWon()) QRXLogger.LogError("The game was won on stage load. This usually means bad save data or an illegal Stage.");
    }
}
