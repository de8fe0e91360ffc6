/*
 * Gives an entering ball a LightningBall component; a brick effect that is no LightningEffect is
 * handed on as null, and the ball sends no bolts.
 */
using Vantorel.Game.Playfield;

namespace Vantorel.Game.Powerups;

public sealed class LightningBallProp : SpecialBallProp
{
    public float triggerLightningPercentage = 1f;
    protected override float Chance => triggerLightningPercentage;

    protected override void Convert(Ball2D ball) =>
        ball.gameObject.AddComponent<LightningBall>().Initialize(ballEffectPrefab, brickEffectPrefab as LightningEffect, Chance);

    protected override void PlaySound() => PropSupport.PlayRandom(PropSupport.Sounds?.lightningBallPropHit);
}
