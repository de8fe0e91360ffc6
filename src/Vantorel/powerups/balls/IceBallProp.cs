/*
 * Turns an entering ball into an ice ball; a brick effect that is no IceEffect is handed on as
 * null, and nothing freezes.
 */
using Vantorel.Game.Playfield;

namespace Vantorel.Game.Powerups;

public sealed class IceBallProp : SpecialBallProp
{
    public float applyFrozenPercentage = 1f;
    protected override float Chance => applyFrozenPercentage;

    protected override void Convert(Ball2D ball) =>
        ball.gameObject.AddComponent<IceBall>().Initialize(ballEffectPrefab, brickEffectPrefab as IceEffect, Chance);

    protected override void PlaySound() => PropSupport.Play(PropSupport.Sounds?.randomizerPropHit);
}
