namespace Vantorel.Game.Playfield;

// What the stage asks of a boost: its start-of-stage animation, and the earthquake's damage list.
public abstract partial class VTLBoostConfigurationBase
{
    /// <summary>Plays the boost's effect and calls <paramref name="onComplete"/> when it is done (at once unless a boost kind animates).</summary>
    public virtual void StartBoostAnimation(Action? onComplete) => onComplete?.Invoke();

    /// <summary>The start-of-game hook: the stage animates the next pending boost.</summary>
    public virtual void OnGameStart() => StageController.Instance?.TryAnimateNextBoost();
}

public sealed partial class EarthquakeBoostConfig
{
    /// <summary>One entry per strike (entry 0 at stage start); the earthquake is queued again after a volley while entries remain.</summary>
    public List<EarthquakeDamage> earthquakeDamageByTurn = new();
}
