/*
 * Adds ballsToAdd balls to the attempt, holding the in-use flag up during the call.
 */
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Game.Shell;

namespace Vantorel.Game.Powerups;

/// <summary>Twenty more balls for the rest of the attempt.</summary>
public sealed class Plus20ManualPowerup() : BaseManualPowerup(PowerupTypes.Plus20Balls, "Plus20Powerup", "Plus20InUse", 120)
{
    public int ballsToAdd { get; set; } = 20;

    public override void GivePowerup()
    {
        base.GivePowerup();
        currentlyInUse = true;
        Play(Sounds?.plus20BallsSound);
        VTLGameLogic.instance?.AnimateInExtraBalls(ballsToAdd, Color.White, null);
        // Comes before the display refresh and the save so that both see the new balls; the
        // animation gets the same count.
        VTLGameEngine.AddExtraBalls(ballsToAdd);
        Stage?.DisplayBallsNumber(false);
        VTLGameEngine.SerializeCurrentStageState();
        currentlyInUse = false;
    }
}
