// What the game flow (game logic, score, screen controller) uses of neighbours that other parts of the system
// build: each an interface of exactly the operations called here, reached through QRXSeam<T>.instance.
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;

namespace Vantorel.Game.Shell;

/// <summary>The live stage as the game flow drives it (the stage controller).</summary>
public interface IStageControl : ISeam
{
    void RegisterOnReadyListener(Action onReady);
    /// <summary>Appends the boost to the pending boosts and records it in the stage state.</summary>
    void AddBoost(VTLBoostConfigurationBase boost);
    void AwardBoosts();
    void StartBoostSequence();
    void CancelWarnLine();
    void CancelWinSequence();
    void OnBrickDestroyedForEncouragement();
    void SetLaunchBallsCounterVisible(bool visible);
    /// <summary>The launch point in the ball parent's space.</summary>
    Vector3 LaunchPointLocalPosition { get; }
    /// <summary>A copy of the ball in play under the ball parent, without physics, coloured and scaled by its radius multiplier; none when there is no ball.</summary>
    Transform? CreateFlightBallCopy(Color color);
    VTLBallFlightTuning FlightTuning { get; }
}
