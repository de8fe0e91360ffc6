using Vantorel.Core;

namespace Vantorel.Game.Playfield;

// A developer stage whose name holds "Paddle" plays the paddle in every volley, through the game's power-ups or,
// while they are not there, a stand-in of the session.
public sealed partial class StageDevSession
{
    /// <summary>Developer stages whose name holds this word have the paddle in every volley.</summary>
    public const string PaddleStageWord = "Paddle";

    [NonSerialized] private DevPowerUps? powerUps;

    private sealed class DevPowerUps : IStagePowerUps
    {
        public bool paddleInUse { get; set; }
        public PowerupEffect? paddleEffectTemplate => null;
        public Action? undoButtonHandler => null;
        public void ResetShotPowerups() { }
        public void ResetPowerupAfterStage() => paddleInUse = false;
        public void HandleBurnAudioLoop() { }
    }

    private bool PaddleEveryVolley => stageName?.Contains(PaddleStageWord, StringComparison.Ordinal) == true;

    private void AttachPowerUps()
    {
        if (!PaddleEveryVolley || QRXSeam<IStagePowerUps>.instance is not null) return;
        QRXSeam<IStagePowerUps>.instance = powerUps = new DevPowerUps();
    }

    /// <summary>Before every volley of a paddle stage: the paddle is in use.</summary>
    private void ArmPowerUps(StageController controller)
    {
        if (PaddleEveryVolley && controller.fingerPlaySequence == StageController.FingerPlaySequenceType.AWAITING_TOUCH && StageServices.PowerUps is { } p)
            p.paddleInUse = true;
    }

    protected override void OnDestroy()
    {
        if (powerUps is not null && ReferenceEquals(QRXSeam<IStagePowerUps>.instance, powerUps)) QRXSeam<IStagePowerUps>.instance = null;
    }
}
