// What the game flow (game logic, score, screen controller) uses of neighbours that other parts of the system
// build: each an interface of exactly the operations called here, reached through QRXSeam<T>.instance.
using Vantorel.Engine;

namespace Vantorel.Game.Shell;

/// <summary>The tuning of balls flying in (from the stage's animation parameters).</summary>
public readonly record struct VTLBallFlightTuning(float TimeForBallToTravelBottom, float TimeForBallToTravelSideways,
    float MidPointFallVariation, float MidPointSidewaysVariation, float superShotBallsInDuration);
