using System.Collections;
using System.Numerics;
using Vantorel.Engine;
using Vantorel.UI;

namespace Vantorel.Game.Playfield;

/// <summary>
/// The end of play of a stage: the win sequence (the win recorded as soon as the field is cleared, the results once
/// its animation ends), the loss and its continue offer, the continue slide, and the forced win of the developer tools.
/// </summary>
public sealed class StageEndGame
{
    private readonly StageController stage;

    public StageEndGame(StageController stage) => this.stage = stage;

    public QRXGenericTweener? endGameAnimation;
    private int pendingContinueSlides;
    private bool winRecorded;
    private bool winCompleted;
    private bool lossRecorded;

    /// <summary>
    /// A won stage plays the win sequence; otherwise a fatal brick over the line starts the loss sequence.
    /// The win is recorded (and saved) as soon as the field is cleared, before the animation: the animation only
    /// shows it, so a program closed or killed during it keeps the win.
    /// </summary>
    public void StartGameEndAnimations()
    {
        // A volley that both wins and pushes a fatal brick over the line is a win: no loss sequence follows it.
        if (VTLGameEngine.HasGameBeenWon()) ShowWinningAnimations(CompleteWin, RecordWin);
        else if (stage.gameOver)
        {
            stage.CancelWarnLine();
            stage.StartCoroutine(LosingDelay(() => StageServices.UI?.ShowLevelContinueScreen()));
        }
    }

    /// <summary>
    /// Clears the field and plays the win animation; <paramref name="onCleared"/> runs once the field is cleared
    /// (what its bricks gave is collected) and before the animation, <paramref name="onComplete"/> when the animation
    /// ends (at once without its templates).
    /// </summary>
    public void ShowWinningAnimations(Action? onComplete, Action? onCleared = null)
    {
        stage.CancelWarnLine();
        if (stage.launchBallsCounter is not null) stage.launchBallsCounter.text = "";
        if (stage.launchPointBall) stage.launchPointBall!.gameObject.SetActive(false);
        if (stage.spinyBallLaunchPointEffect is not null) stage.spinyBallLaunchPointEffect.gameObject.SetActive(false);
        foreach (var brick in stage.AllBrickControllers.ToArray())
        {
            if (!brick) continue;
            brick.GetComponent<ICollectable>()?.Collect(new CollectParameters());
            brick.GetComponent<IWinClearEffects>()?.PlayDestroyEffects();
            brick.DestroyThyself();
        }
        onCleared?.Invoke();

        var anim = stage.AnimParams;
        if (anim.youWonAnimation is not { } wonTemplate || anim.endGameFireworksAnimation is not { } fireworksTemplate)
        {
            // Without its templates there is nothing to watch: the win completes now instead of never.
            onComplete?.Invoke();
            return;
        }

        GameObject? won = null, fireworks = null;
        var tween = new QRXGenericTweener((PerformTweenFunction?)null, anim.youWonAndFireworksAnimationDuration, anim.youWonTextDelay,
            TweenEasing.Linear, () => onComplete?.Invoke(), PlayStyle.Once);
        tween.blockFrameRateLimiter = true;
        tween.onTweenBegan += () =>
        {
            var at = (stage.PlayfieldCamera is not null ? stage.PlayfieldCamera.Position : Vector3.Zero) + new Vector3(0f, 0f, 1f);
            won = EngineObject.Instantiate(wonTemplate, at, Quaternion.Identity);
            fireworks = EngineObject.Instantiate(fireworksTemplate, at, Quaternion.Identity);
            StageServices.Play(StageServices.Sounds?.levelShowWinTextSound);
        };
        tween.onTweenCleanup += _ =>
        {
            if (won) EngineObject.Destroy(won);
            if (fireworks) EngineObject.Destroy(fireworks);
        };
        endGameAnimation = tween;
        tween.Start();
    }

    /// <summary>The win is recorded in the game logic, which saves it at once (once).</summary>
    private void RecordWin()
    {
        if (winRecorded) return;
        winRecorded = true;
        StageServices.GameLogic?.RecordGame(true);
    }

    /// <summary>The end of the win animation: the stage goes and the results show (once). The win was recorded before the animation.</summary>
    private void CompleteWin()
    {
        if (winCompleted) return;
        winCompleted = true;
        RecordWin();
        var logic = StageServices.GameLogic;
        EngineObject.Destroy(stage.gameObject);
        StageServices.UI?.ShowResultsScreen();
        logic?.EndTryBallDemo();
    }

    /// <summary>Ends the win animation at its end, with its completion (the win completes at once).</summary>
    public void SkipWinSequence()
    {
        if (endGameAnimation is { tweenCompleted: false } tween) tween.Remove(true, true);
    }

    /// <summary>Stops a running win animation without its completion (a stage abandoned or replayed).</summary>
    public void CancelWinSequence()
    {
        if (endGameAnimation is { tweenCompleted: false } tween) tween.Remove(false, false);
    }

    public static IEnumerator LosingDelay(Action? SendResult)
    {
        yield return new WaitForSeconds(StageController.LosingDelaySeconds);
        SendResult?.Invoke();
    }

    /// <summary>A declined or timed-out continue: the loss is recorded (once) and the stage ends.</summary>
    public void GameLost()
    {
        if (lossRecorded) return;
        lossRecorded = true;
        var logic = StageServices.GameLogic;
        logic?.RecordGame(false);
        StageServices.UI?.ShowLevelFailedScreen();
        StageServices.PowerUps?.ResetPowerupAfterStage();
        logic?.EndTryBallDemo();
        EngineObject.Destroy(stage.gameObject);
    }

    /// <summary>A paid continue: the next play step begins the slide up.</summary>
    public void SlidePlayfieldUpOnContinue()
    {
        StageServices.LogEvent("StageContinued");
        if (StageController.State is { } state) state.continuesUsed++;
        stage.fingerPlaySequence = StageController.FingerPlaySequenceType.CONTINUE_BEGIN;
    }

    /// <summary>Every brick moves up one row at a time; play resumes at the pre-shot step after the last move.</summary>
    public void BeginSlidePlayfieldUpOnContinue()
    {
        stage.CancelWarnLine();
        stage.gameOver = false;
        pendingContinueSlides = 0;
        var anim = stage.AnimParams;
        int lines = stage.Config.NumLinesToMoveUpOnContinue;
        foreach (var brick in stage.AllBrickControllers.ToArray())
        {
            if (!brick) continue;
            brick.GetComponent<IOnContinue>()?.OnContinue();
            for (int i = 0; i < lines; i++)
            {
                pendingContinueSlides++;
                var b = brick;
                new QRXGenericTweener((PerformTweenFunction?)null, 0f, anim.slideUpDelay + i * anim.slideUpLineByLineDelay, TweenEasing.Linear, () =>
                {
                    if (!stage) return;
                    if (b)
                    {
                        var p = b.GetPosition();
                        b.SetPosition(p.X, p.Y + 1f);
                        StageServices.Play(StageServices.Sounds?.bricksMoveUpReplaySound);
                    }
                    // A step whose brick is gone still counts, so that play resumes.
                    if (--pendingContinueSlides == 0) stage.fingerPlaySequence = StageController.FingerPlaySequenceType.PRE_SHOT;
                }, PlayStyle.Once).Start();
            }
        }
        if (pendingContinueSlides == 0) stage.fingerPlaySequence = StageController.FingerPlaySequenceType.PRE_SHOT;
    }

    /// <summary>Destroys every brick and concludes the volley.</summary>
    public void ForceWin()
    {
        foreach (var brick in stage.AllBrickControllers.ToArray())
            if (brick) brick.DestroyThyself();
        stage.fingerPlaySequence = StageController.FingerPlaySequenceType.CONCLUDED;
    }
}
