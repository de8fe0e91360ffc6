/*
 * Makes a fire ball of the ball the base class passes to Convert, handing on both effect templates
 * and the burning chance.
 */
using Vantorel.Game.Playfield;

namespace Vantorel.Game.Powerups;

public sealed class FireBallProp : SpecialBallProp
{
    public float applyBurningPercentage = 1f;
    protected override float Chance => applyBurningPercentage;

    protected override void Convert(Ball2D ball) =>
        ball.gameObject.AddComponent<FireBall>().Initialize(ballEffectPrefab, brickEffectPrefab, Chance);

    protected override void PlaySound() => PropSupport.PlayRandom(PropSupport.Sounds?.fireballPropHit);
}
