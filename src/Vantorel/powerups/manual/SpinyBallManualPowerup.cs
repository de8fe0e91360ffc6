using System.Numerics;
using Vantorel.Engine;
using Vantorel.Game.Playfield;

namespace Vantorel.Game.Powerups;

/// <summary>Extra spiny balls: each use makes one more of the first balls of every later volley of the attempt spiny.</summary>
public sealed class SpinyBallManualPowerup() : BaseManualPowerup(PowerupTypes.SpinyBall, "SpinyBallPowerup", "SpinyBallInUse", 75)
{
    /// <summary>The base rule, and fewer spiny-ball uses in the attempt than it has balls.</summary>
    public override bool UseAllowed() =>
        base.UseAllowed() && State is { } s && s.powerupsUsed.Count(p => p == PowerupTypes.SpinyBall) < s.RuntimeBallCount;

    public override void GivePowerup()
    {
        base.GivePowerup();
        Play(Sounds?.spinyBallEnableSound);
        Stage?.DisplayBallsNumber(false);
        if (Stage is not { } stage || PlayfieldServices.AnimParams.spinyBallEnabledEffect is not { } template) return;
        var at = stage.LaunchPointMarker?.transform.Position ?? stage.computedLaunchPoint;
        var effect = EngineObject.Instantiate(template, at, Quaternion.Identity, stage.BricksParent);
        effect.gameObject.SetActive(true);
        effect.Play();
        EngineObject.Destroy(effect.gameObject, 1f);
    }
}
