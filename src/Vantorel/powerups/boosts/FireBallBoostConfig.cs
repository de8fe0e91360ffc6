using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;

namespace Vantorel.Game.Powerups;

/// <summary>The fire ball boost: a hidden fire ball prop placed at stage start and revealed with the banner.</summary>
[AssetKind("FireBall")]
public sealed class FireBallBoostConfig : VTLBoostConfigurationBase
{
    protected override BoostType KindType => BoostType.FireBallProp;

    public BrickVizSO? fireBallPropBrickViz;

    public override void OnGameStart() => BoostProps.PlaceProp(this, fireBallPropBrickViz, PropSupport.Sounds?.fireballPropCreate);
    public override void StartBoostAnimation(Action? onComplete) => BoostProps.RevealProps(this, onComplete);
}
