using Vantorel.Engine;

namespace Vantorel.Game.Playfield;

/// <summary>
/// An effect of a power-up, boost or prop on the play field. While it animates it is in the stage's
/// <see cref="StageController.entitiesInFlight"/>, and the volley waits for it. Every effect on bricks carries the
/// brick that released it, the brick it aims at, and the particles made at the releasing brick; effects that last
/// over several volleys resolve once per volley.
/// </summary>
public class PowerupEffect : MonoBehaviour
{
    public BrickController? spawner;
    public BrickController? target;
    public ParticleSystem? launchEffect;

    /// <summary>Plays the effect, from <paramref name="source"/> when a brick set it off.</summary>
    public virtual void PlayEffect(BrickController? source) { }

    /// <summary>The once-per-volley step of a lasting effect (nothing for the others).</summary>
    public virtual void OnResolveEffect() { }

    /// <summary>Enters the live stage's effects in flight (the volley waits for it).</summary>
    protected void EnterFlight()
    {
        if (StageController.Instance is { } stage && !stage.entitiesInFlight.Contains(this)) stage.entitiesInFlight.Add(this);
    }

    /// <summary>Leaves the live stage's effects in flight.</summary>
    protected void LeaveFlight() => StageController.Instance?.entitiesInFlight.Remove(this);
}
