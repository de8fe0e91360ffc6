namespace Vantorel.Game.Playfield;

/// <summary>
/// Counts, frame by frame, what the live stages do: stages that became ready, volleys launched (the cycle entering
/// emitting) and stages that ended, won or lost. Whoever steps the world calls <see cref="Observe"/> once a frame;
/// unattended runs report these counts.
/// </summary>
public sealed class StagePlayTally
{
    private readonly HashSet<StageController> started = new(ReferenceEqualityComparer.Instance);
    private StageController? watched;
    private StageController.FingerPlaySequenceType lastSequence = (StageController.FingerPlaySequenceType)(-1);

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
        if (controller is not null && controller.ready && started.Add(controller))
        {
            StagesStarted++;
            StageStarted?.Invoke(controller);
        }
        if (!ReferenceEquals(controller, watched))
        {
            watched = controller;
            lastSequence = (StageController.FingerPlaySequenceType)(-1);
        }
        // Only the destroyed controllers are forgotten, so a long run does not keep every stage it played.
        if (started.Count > 64) started.RemoveWhere(c => !c);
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
