using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;

namespace Vantorel.Game.Powerups;

/// <summary>The lightning ball boost: a hidden lightning ball prop placed at stage start and revealed with the banner.</summary>
[AssetKind("LightningBall")]
public sealed class LightningBallBoostConfig : VTLBoostConfigurationBase
{
    protected override BoostType KindType => BoostType.LightningBallProp;

    public BrickVizSO? lightningBallPropBrickViz;

    public override void OnGameStart() => BoostProps.PlaceProp(this, lightningBallPropBrickViz, PropSupport.Sounds?.lightningBallPropCreate);
    public override void StartBoostAnimation(Action? onComplete) => BoostProps.RevealProps(this, onComplete);
}
