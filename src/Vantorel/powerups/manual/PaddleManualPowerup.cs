using Vantorel.Engine;
using Vantorel.Game.Playfield;

namespace Vantorel.Game.Powerups;

/// <summary>A paddle for the next volley.</summary>
public sealed class PaddleManualPowerup() : BaseManualPowerup(PowerupTypes.Paddle, "PaddlePowerup", "PaddleInuse", 75)
{
    public override void GivePowerup()
    {
        base.GivePowerup();
        currentlyInUse = true;
        Play(Sounds?.addBlockersSound);
        VTLGameEngine.SerializeCurrentStageState();
        // The stage creates the paddle while the balls are emitted; its pre-shot state clears the flag.
    }
}
