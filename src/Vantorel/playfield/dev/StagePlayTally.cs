namespace Vantorel.Game.Playfield;

/// <summary>
/// Counts, frame by frame, what the live stages do: stages that became ready, volleys launched (the cycle entering
/// emitting) and stages that ended, won or lost. Whoever steps the world calls <see cref="Observe"/> once a frame;
/// unattended runs report these counts.
/// </summary>
public sealed class StagePlayTally
{
    // The stages counted, held weakly: a long run keeps none of the stages it played.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<StageController, object> started = new();
    private StageController? watched;
    private StageController.FingerPlaySequenceType lastSequence = (StageController.FingerPlaySequenceType)(-1);

    private static readonly object Counted = new();

    public int StagesStarted { get; private set; }
    public int Wins { get; private set; }
    public int Losses { get; private set; }
    public int Volleys { get; private set; }

    /// <summary>Raised when a stage becomes ready, a volley is launched, and a stage ends (true: won).</summary>
    public event Action<StageController>? StageStarted;
    public event Action<StageController>? VolleyLaunched;
    public event Action<StageController, bool>? StageEnded;

    /// <summary>The live stage controller now (none when there is none or it was destroyed).</summary>
    public static StageController? Live => StageController.Instance is { } c && c ? c : null;

    public void Observe()
    {
        var controller = Live;
        if (!ReferenceEquals(controller, watched))
        {
            watched = controller;
            lastSequence = (StageController.FingerPlaySequenceType)(-1);
        }
        if (controller is not null && controller.ready && started.TryAdd(controller, Counted))
        {
            StagesStarted++;
            StageStarted?.Invoke(controller);
        }
        if (controller is null || controller.fingerPlaySequence == lastSequence) return;
        lastSequence = controller.fingerPlaySequence;
        if (lastSequence == StageController.FingerPlaySequenceType.EMITTING)
        {
            Volleys++;
            VolleyLaunched?.Invoke(controller);
        }
        else if (lastSequence == StageController.FingerPlaySequenceType.GAMEPLAY_HAS_TERMINATED)
        {
            bool won = VTLGameEngine.HasGameBeenWon();
            if (won) Wins++; else Losses++;
            StageEnded?.Invoke(controller, won);
        }
    }
}
