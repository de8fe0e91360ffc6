using Vantorel.Core;

namespace Vantorel.Game.Playfield;

/// <summary>The power-ups as the stage uses them.</summary>
public interface IStagePowerUps : ISeam
{
    /// <summary>The paddle power-up's in-use flag.</summary>
    bool paddleInUse { get; set; }
    /// <summary>The paddle effect's template.</summary>
    PowerupEffect? paddleEffectTemplate { get; }
    /// <summary>The undo power-up's button handler.</summary>
    Action? undoButtonHandler { get; }
    /// <summary>Clears the in-use flags of the per-shot power-ups.</summary>
    void ResetShotPowerups();
    /// <summary>Clears the in-use flag of every manual power-up.</summary>
    void ResetPowerupAfterStage();
    /// <summary>Starts or stops the shared burn sound for the bricks on fire.</summary>
    void HandleBurnAudioLoop();
}
