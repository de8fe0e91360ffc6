using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Game.Powerups;
using Vantorel.Game.Progress;
using Vantorel.Game.Shell;
using Vantorel.Tests.Playfield.Stage;

namespace Vantorel.Tests.Powerups.Manual;

/// <summary>The purchase confirmation, recording what it was asked to show.</summary>
internal sealed class RecordingPurchasePrompt : IPowerupPurchasePrompt
{
    public readonly List<PowerupPurchaseOffer> Offers = new();
    public void ShowPowerupPurchaseConfirmation(PowerupPurchaseOffer offer) => Offers.Add(offer);
}

/// <summary>
/// A live stage with the game logic (its wallet), the progression manager (the authored level-up rewards), the
/// power-up manager with the authored configurations, and a recording purchase confirmation.
/// </summary>
internal sealed class PowerupWorld : IDisposable
{
    public readonly StageWorld Stage;
    public readonly PowerUpManager Manager;
    public readonly VTLGameLogic Logic;
    public readonly VTLProgressionManager Progression;
    public readonly RecordingPurchasePrompt Prompt = new();

    public PowerupWorld(Func<StageState> state, int seed = 1)
    {
        Stage = new StageWorld(state, seed);
        var go = new GameObject("GameLogic");
        Progression = go.AddComponent<VTLProgressionManager>();
        Progression.levelUpRewardsConfig = LevelUpRewardsConfig.LoadDefault();
        Logic = go.AddComponent<VTLGameLogic>();
        Manager = PowerUpManager.AddTo(new GameObject("PowerUps"));
        QRXSeam<IPowerupPurchasePrompt>.instance = Prompt;
        Stage.Ready();
    }

    public int Diamonds
    {
        get => Logic.diamondWallet.DiamondAmount;
        set => Logic.diamondWallet.diamondAmount = value;
    }

    public StageState State => Stage.State;

    public void Dispose() => Stage.Dispose();

    /// <summary>A state on a visible grid of <paramref name="across"/> × 13 cells.</summary>
    public static StageState Grid(int across, int balls, params BrickEntity[] bricks)
    {
        StageWorld.RegisterGrid("W" + across, across, 13, 1);
        var s = StageWorld.NewState(balls, bricks);
        s.visibleGridName = "W" + across;
        return s;
    }
}
