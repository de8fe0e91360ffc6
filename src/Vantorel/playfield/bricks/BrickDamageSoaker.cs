using Vantorel.Engine;

namespace Vantorel.Game.Playfield;

/// <summary>
/// Owns a brick's hit points (through the conduit onto its stage-state entry) and its death: a brick without one
/// takes no damage. It dies once; hits on a dead brick keep its hit points at 0 and still raise the hit events.
/// </summary>
public partial class BrickDamageSoaker : MonoBehaviour, IBrickDamageTaker
{
    public event Action? onHit;
    public event Action? onDamage;
    public event Action? onDestroy;

    public IntegerConduit? hitPointConduit;
    public bool dead;

    [NonSerialized] private int localHitPoints = 1;

    public int hitPoints
    {
        get => hitPointConduit?.Get() ?? localHitPoints;
        set
        {
            if (hitPointConduit is not null) hitPointConduit.Set(value);
            else localHitPoints = value;
        }
    }

    /// <summary>Binds the hit points to the conduit and writes the current value back through it.</summary>
    public void SetHitPointConduit(IntegerConduit conduit)
    {
        hitPointConduit = conduit;
        conduit.Set(conduit.Get());
    }

    /// <summary>
    /// Takes a hit: the hit points fall (to 0 at least), the brick dies when they run out, then the damage event
    /// and, for ball hits, the hit event.
    /// </summary>
    public virtual void TakeHits(DamageParameters damage)
    {
        int remaining = hitPoints - damage.HitPoints;
        if (remaining <= 0)
        {
            remaining = 0;
            // Written before the death so that the header counted in Die sees the brick gone.
            hitPoints = remaining;
            if (!dead) Die();
        }
        hitPoints = remaining;
        onDamage?.Invoke();
        if (damage.damageType == DamageType.Ball) onHit?.Invoke();
    }

    /// <summary>The brick dies: its collider stops at once, its object goes, the score and header hear of it, then <see cref="onDestroy"/>.</summary>
    public void Die()
    {
        dead = true;
        var colliders = ListPool<Collider2D>.Rent();
        try
        {
            gameObject.GetComponentsInChildren(colliders);
            foreach (var c in colliders)
                if (c.enabled)
                {
                    c.enabled = false;
                    break;
                }
        }
        finally { ListPool<Collider2D>.Return(colliders); }
        Destroy(gameObject);
        PlayfieldServices.Score?.OnBrickDestroyed();
        PlayfieldServices.PlayNextRandom(PlayfieldServices.Sounds?.brickDestroyed);
        PlayfieldServices.Score?.UpdateScoreForBrickDestroyed();
        PlayfieldServices.Header?.UpdateBricksRemainingValue();
        PlayfieldServices.Header?.UpdateLinesRemainingValue();
        onDestroy?.Invoke();
    }

    /// <summary>Writes the current hit points back and raises the hit event (a redraw).</summary>
    public void UpdateThyself()
    {
        hitPoints = hitPoints;
        onHit?.Invoke();
    }
}

/// <summary>On a child part of a brick: passes hits to the damage soaker on the part or its parents.</summary>
public class BrickSoakerForwarder : MonoBehaviour, IBrickDamageTaker
{
    public virtual void TakeHits(DamageParameters damage) => GetComponentInParent<BrickDamageSoaker>(true)?.TakeHits(damage);
}
