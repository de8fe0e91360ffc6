using System.Collections;
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.UI;

namespace Vantorel.Game.Playfield;

// The end of play: the win sequence, the loss and its continue offer, the continue slide, and the boosts and undo.
public partial class StageController
{
    /// <summary>Seconds between a loss and the continue offer.</summary>
    public const float LosingDelaySeconds = 0.5f;

    public Transform? PlayfieldCamera;
    [NonSerialized] public QRXSequenceQueue endGameSequenceQueue = new();
    public QRXGenericTweener? endGameAnimation;
    [NonSerialized] public List<VTLBoostConfigurationBase> pendingBoosts = new();
    public VTLBoostConfigurationBase? animatingBoost;
    public bool UndoIntentSignalled;

    private int pendingContinueSlides;
    private bool winRecorded;
    private bool winCompleted;
    private bool lossRecorded;
    private bool boostAnimating;

    /// <summary>
    /// A won stage plays the win sequence; otherwise a fatal brick over the line starts the loss sequence.
    /// The win is recorded (and saved) as soon as the field is cleared, before the animation: the animation only
    /// shows it, so a program closed or killed during it keeps the win.
    /// </summary>
    public void StartGameEndAnimations()
    {
        // A volley that both wins and pushes a fatal brick over the line is a win: no loss sequence follows it.
        if (VTLGameEngine.HasGameBeenWon()) ShowWinningAnimations(CompleteWin, RecordWin);
        else if (gameOver)
        {
            CancelWarnLine();
            StartCoroutine(LosingDelay(() => StageServices.UI?.ShowLevelContinueScreen()));
        }
    }

    /// <summary>
    /// Clears the field and plays the win animation; <paramref name="onCleared"/> runs once the field is cleared
    /// (what its bricks gave is collected) and before the animation, <paramref name="onComplete"/> when the animation
    /// ends (at once without its templates).
    /// </summary>
    public void ShowWinningAnimations(Action? onComplete, Action? onCleared = null)
    {
        CancelWarnLine();
        if (launchBallsCounter is not null) launchBallsCounter.text = "";
        if (launchPointBall) launchPointBall!.gameObject.SetActive(false);
        if (spinyBallLaunchPointEffect is not null) spinyBallLaunchPointEffect.gameObject.SetActive(false);
        foreach (var brick in AllBrickControllers.ToArray())
        {
            if (!brick) continue;
            brick.GetComponent<ICollectable>()?.Collect(new CollectParameters());
            brick.GetComponent<IWinClearEffects>()?.PlayDestroyEffects();
            brick.DestroyThyself();
        }
        onCleared?.Invoke();

        var anim = AnimParams;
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
            var at = (PlayfieldCamera is not null ? PlayfieldCamera.Position : Vector3.Zero) + new Vector3(0f, 0f, 1f);
            won = Instantiate(wonTemplate, at, Quaternion.Identity);
            fireworks = Instantiate(fireworksTemplate, at, Quaternion.Identity);
            StageServices.Play(StageServices.Sounds?.levelShowWinTextSound);
        };
        tween.onTweenCleanup += _ =>
        {
            if (won) Destroy(won);
            if (fireworks) Destroy(fireworks);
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
        Destroy(gameObject);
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

    public IEnumerator LosingDelay(Action? SendResult)
    {
        yield return new WaitForSeconds(LosingDelaySeconds);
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
        Destroy(gameObject);
    }

    /// <summary>A paid continue: the next play step begins the slide up.</summary>
    public void SlidePlayfieldUpOnContinue()
    {
        StageServices.LogEvent("StageContinued");
        if (State is { } state) state.continuesUsed++;
        fingerPlaySequence = FingerPlaySequenceType.CONTINUE_BEGIN;
    }

    /// <summary>Every brick moves up one row at a time; play resumes at the pre-shot step after the last move.</summary>
    public void BeginSlidePlayfieldUpOnContinue()
    {
        CancelWarnLine();
        gameOver = false;
        pendingContinueSlides = 0;
        var anim = AnimParams;
        int lines = Config.NumLinesToMoveUpOnContinue;
        foreach (var brick in AllBrickControllers.ToArray())
        {
            if (!brick) continue;
            brick.GetComponent<IOnContinue>()?.OnContinue();
            for (int i = 0; i < lines; i++)
            {
                pendingContinueSlides++;
                var b = brick;
                new QRXGenericTweener((PerformTweenFunction?)null, 0f, anim.slideUpDelay + i * anim.slideUpLineByLineDelay, TweenEasing.Linear, () =>
                {
                    if (!this) return;
                    if (b)
                    {
                        var p = b.GetPosition();
                        b.SetPosition(p.X, p.Y + 1f);
                        StageServices.Play(StageServices.Sounds?.bricksMoveUpReplaySound);
                    }
                    // A step whose brick is gone still counts, so that play resumes.
                    if (--pendingContinueSlides == 0) fingerPlaySequence = FingerPlaySequenceType.PRE_SHOT;
                }, PlayStyle.Once).Start();
            }
        }
        if (pendingContinueSlides == 0) fingerPlaySequence = FingerPlaySequenceType.PRE_SHOT;
    }

    /// <summary>Destroys every brick and concludes the volley.</summary>
    public void ForceWin()
    {
        foreach (var brick in AllBrickControllers.ToArray())
            if (brick) brick.DestroyThyself();
        fingerPlaySequence = FingerPlaySequenceType.CONCLUDED;
    }

    // ----- boosts -----

    /// <summary>Queues a chosen boost and records it in the stage state.</summary>
    public void AddBoost(VTLBoostConfigurationBase boostConfig)
    {
        pendingBoosts.Add(boostConfig);
        State?.boostsUsed.Add(boostConfig.boostType);
    }

    public void AwardBoosts() => fingerPlaySequence = FingerPlaySequenceType.AWARDING_BOOSTS;

    public void StartBoostSequence() => TryAnimateNextBoost();

    /// <summary>Starts the first pending boost's animation (nothing while one runs or none is pending).</summary>
    public void TryAnimateNextBoost()
    {
        if (pendingBoosts.Count == 0 || boostAnimating) return;
        fingerPlaySequence = FingerPlaySequenceType.AWARDING_BOOSTS;
        animatingBoost = pendingBoosts[0];
        boostAnimating = true;
        animatingBoost.StartBoostAnimation(OnBoostAnimationComplete);
    }

    public void OnBoostAnimationComplete()
    {
        if (animatingBoost is not null) pendingBoosts.Remove(animatingBoost);
        animatingBoost = null;
        boostAnimating = false;
        TryAnimateNextBoost();
    }

    /// <summary>The live bricks a boost placed, in list order.</summary>
    public List<BrickController> GetBricksAddedByBoost(VTLBoostConfigurationBase boost)
    {
        AllBrickControllers.RemoveAll(b => !b);
        return AllBrickControllers.Where(b => ReferenceEquals(b.GetComponent<AddedByBoost>()?.boostAddedBy, boost)).ToList();
    }

    // ----- undo -----

    public void SignalUndo() => UndoIntentSignalled = true;

    public bool isUndoPossible() => fingerPlaySequence is FingerPlaySequenceType.EMITTING or FingerPlaySequenceType.OBSERVING;

    private readonly List<Action> undoDroppedListeners = new();

    /// <summary>Runs <paramref name="onDropped"/> once if the undo request now raised is dropped instead of honoured.</summary>
    public void OnUndoIntentDropped(Action onDropped) => undoDroppedListeners.Add(onDropped);

    /// <summary>Consumes the undo request: true only when one was raised while balls are emitted or watched. A
    /// request raised at another moment is dropped, and whoever paid for it is told.</summary>
    public bool CheckAndClearUndoIntent()
    {
        bool signalled = UndoIntentSignalled;
        UndoIntentSignalled = false;
        bool honoured = isUndoPossible() && signalled;
        if (signalled && !honoured) DropUndoIntent();
        else if (honoured) undoDroppedListeners.Clear();
        return honoured;
    }

    /// <summary>Drops a raised undo request: the listeners that paid for it are told.</summary>
    public void DropUndoIntent()
    {
        UndoIntentSignalled = false;
        var listeners = undoDroppedListeners.ToArray();
        undoDroppedListeners.Clear();
        foreach (var listener in listeners) listener();
    }

    /// <summary>No more play steps: the stage is about to be rebuilt.</summary>
    public void InhibitInAnticipationOfDestruction() => ready = false;
}
