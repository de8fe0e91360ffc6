using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Game.Shell;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Powerups;

/// <summary>The extra balls won by a rewarded video before the stage: added at start and flown in.</summary>
[AssetKind("RVExtraBalls")]
public sealed class RVExtraBalls : VTLBoostConfigurationBase
{
    public int LowBallCountMax = 30, MediumBallCountMax = 70;
    public int[] LowBallCountExtraAmounts = Array.Empty<int>(), MediumBallCountExtraAmounts = Array.Empty<int>(), HighBallCountExtraAmounts = Array.Empty<int>();

    protected override BoostType KindType => BoostType.RVExtraBalls;

    /// <summary>The extra-ball amounts on offer for a stage that starts with <paramref name="startBallCount"/> balls.</summary>
    public int[] ExtraAmountsFor(int startBallCount) =>
        startBallCount < LowBallCountMax ? LowBallCountExtraAmounts
        : startBallCount < MediumBallCountMax ? MediumBallCountExtraAmounts
        : HighBallCountExtraAmounts;

    public override void OnGameStart()
    {
        if (VTLGameEngine.CurrentStageState is { } state) state.RuntimeBallCount += state.rvBallsCount;
        VTLGameEngine.SerializeCurrentStageState();
    }

    /// <summary>The balls fly in; the flight calls back once per ball, the boost completes on the first only.</summary>
    public override void StartBoostAnimation(Action? onComplete)
    {
        var done = BoostProps.Once(onComplete);
        int count = VTLGameEngine.CurrentStageState?.rvBallsCount ?? 0;
        if (VTLGameLogic.instance is { } logic) logic.AnimateInExtraBalls(count, EngineColor.White, done);
        else done();
    }
}
