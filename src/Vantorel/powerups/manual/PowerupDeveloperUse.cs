using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;

namespace Vantorel.Game.Powerups;

/// <summary>
/// A developer aid: uses one power-up once in the first stage that allows it — at the first wait for a touch, or
/// while the balls fly for the undo — from a stock given for the purpose, whatever the player's level. The stage
/// then plays on as usual.
/// </summary>
public sealed class PowerupDeveloperUse : MonoBehaviour
{
    public PowerupTypes powerupType;
    public bool used;

    public static PowerupDeveloperUse Open(PowerupTypes type)
    {
        var go = new GameObject("PowerupDeveloperUse");
        var use = go.AddComponent<PowerupDeveloperUse>();
        use.powerupType = type;
        return use;
    }

    protected override void Update()
    {
        if (used || PowerUpManager.instance?.GetPowerUpData(powerupType) is not { } powerup) return;
        if (StageController.Instance is not { } stage || !stage || !stage.ready) return;
        bool moment = powerupType == PowerupTypes.Undo
            ? stage.isUndoPossible()
            : stage.fingerPlaySequence == StageController.FingerPlaySequenceType.AWAITING_TOUCH && !powerup.currentlyInUse;
        if (!moment) return;
        used = true;
        QRXLogger.Log($"PowerupDeveloperUse - using {powerupType}");
        powerup.DeveloperApply();
    }
}
