using Vantorel.Engine;
using Vantorel.Game.Playfield;

namespace Vantorel.Game.Powerups;

/// <summary>Sets the bricks it hits on fire and, when a hit leaves a brick at 1 hit point or less, treats the bricks around it too.</summary>
public sealed class FireBall : SpecialBall
{
    public float applyBurningPercentage = 1f;
    /// <summary>Side of the square searched around a broken brick: 2 reaches the eight bricks around with our one-unit colliders.</summary>
    public float splashDamageRadius = 2f;
    public GameObject? ballFireEffectPrefab;
    public PowerupEffect? brickFireEffectPrefab;

    public void Initialize(GameObject? argBallEffectPrefab, PowerupEffect? argBrickEffectPrefab, float argBurningPercentage)
    {
        ballFireEffectPrefab = argBallEffectPrefab;
        brickFireEffectPrefab = argBrickEffectPrefab;
        applyBurningPercentage = argBurningPercentage;
        HookBallWithVisual("No Ball Found for FireBall", ballFireEffectPrefab);
    }

    protected override void HitBrick(BrickController brick)
    {
        // At every hit of every fire ball: the bricks go to a rented list.
        var treated = ListPool<BrickController>.Rent();
        try
        {
            treated.Add(brick);
            if (brick.GetHitpoints() <= 1)
                PropSupport.AddBricksInSquare(treated, brick.transform.Position.XY(), new System.Numerics.Vector2(splashDamageRadius, splashDamageRadius));
            foreach (var b in treated)
            {
                if (!b) continue;
                int burnt = b.conditionsConduit?.Get().burningTurnCount ?? 0;
                b.RegisterDamage(new DamageParameters(burnt, DamageType.Ball));
                if (!Roll(applyBurningPercentage) || !FireEffect.IsValidTarget(b) || brickFireEffectPrefab is null) continue;
                PropSupport.PlayRandom(PropSupport.Sounds?.fireballDamageHitSounds);
                AttachCopy(brickFireEffectPrefab.gameObject, b.transform);
            }
        }
        finally { ListPool<BrickController>.Return(treated); }
    }
}
