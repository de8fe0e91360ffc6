// What the game flow (game logic, score, screen controller) uses of neighbours that other parts of the system
// build: each an interface of exactly the operations called here, reached through QRXSeam<T>.instance.
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;

namespace Vantorel.Game.Shell;

/// <summary>
/// The neighbours of the game flow that other parts of the system provide, each reached through
/// <see cref="QRXSeam{T}"/>: analytics, the game's interface manager, the live stage (registered while a stage
/// exists), power-ups, boosts and the application's rating prompt. An absent neighbour is skipped.
/// </summary>
public static class GameShellNeighbours
{
    public static IStageAnalytics? Analytics => QRXSeam<IStageAnalytics>.instance;
    public static IGameUI? UI => QRXSeam<IGameUI>.instance;
    /// <summary>The live stage: the registered one (tests), else the live stage controller.</summary>
    public static IStageControl? Stage
    {
        get
        {
            if (QRXSeam<IStageControl>.instance is { } registered) return registered;
            var controller = StageController.Instance;
            if (controller is null) return null;
            return adapters.Value.GetValue(controller, static c => new StageControlAdapter(c));
        }
    }

    // One adapter a stage controller, held no longer than the controller itself: a finished stage is not kept alive.
    private static readonly RuntimeLocal<System.Runtime.CompilerServices.ConditionalWeakTable<StageController, StageControlAdapter>> adapters = new(() => new());
    public static IPowerupReset? Powerups => QRXSeam<IPowerupReset>.instance;
    public static IBoostSelection? Boosts => QRXSeam<IBoostSelection>.instance;
    /// <summary>The registered rating prompt (tests), else the game's application manager's.</summary>
    public static QRXAppRater? AppRater => QRXSeam<QRXAppRater>.instance ?? (QRXAppManager.instance as OrbalonAppManager)?.appRater;
}
