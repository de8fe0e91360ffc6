using System.Collections;
using Vantorel.Engine;
using Vantorel.UI;

namespace Vantorel.Game.Playfield;

// The end of play as the stage offers it (the end game is StageEndGame's), the boosts and undo.
public partial class StageController
{
    /// <summary>Seconds between a loss and the continue offer.</summary>
    public const float LosingDelaySeconds = 0.5f;

    public Transform? PlayfieldCamera;
    [NonSerialized] public QRXSequenceQueue endGameSequenceQueue = new();
    [NonSerialized] public List<VTLBoostConfigurationBase> pendingBoosts = new();
    public VTLBoostConfigurationBase? animatingBoost;
    public bool UndoIntentSignalled;

    private bool boostAnimating;

    // ----- the end of play (the end game's) -----

    /// <summary>The win sequence, the loss and the continue slide (<see cref="StageEndGame"/>).</summary>
    [NonSerialized] private StageEndGame? endGame;
    public StageEndGame EndGame => endGame ??= new StageEndGame(this);

    public QRXGenericTweener? endGameAnimation { get => EndGame.endGameAnimation; set => EndGame.endGameAnimation = value; }
    public void StartGameEndAnimations() => EndGame.StartGameEndAnimations();
    public void ShowWinningAnimations(Action? onComplete, Action? onCleared = null) => EndGame.ShowWinningAnimations(onComplete, onCleared);
    public void SkipWinSequence() => EndGame.SkipWinSequence();
    public void CancelWinSequence() => EndGame.CancelWinSequence();
    public IEnumerator LosingDelay(Action? SendResult) => StageEndGame.LosingDelay(SendResult);
    public void GameLost() => EndGame.GameLost();
    public void SlidePlayfieldUpOnContinue() => EndGame.SlidePlayfieldUpOnContinue();
    public void BeginSlidePlayfieldUpOnContinue() => EndGame.BeginSlidePlayfieldUpOnContinue();
    public void ForceWin() => EndGame.ForceWin();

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
