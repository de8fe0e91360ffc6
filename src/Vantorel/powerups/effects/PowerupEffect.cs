using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.Game.Playfield;

// What every effect on bricks carries: the brick that released it, the brick it aims at, and the particles made at
// the releasing brick. Effects that last over several volleys resolve once per volley.
public partial class PowerupEffect
{
    public BrickController? spawner;
    public BrickController? target;
    public ParticleSystem? launchEffect;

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
