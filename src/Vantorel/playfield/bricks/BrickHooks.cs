using Vantorel.Engine;

namespace Vantorel.Game.Playfield;

/// <summary>What kind of thing dealt a hit.</summary>
public enum DamageType
{
    Ball = 0,
    Prop = 1,
    PowerUpBrick = 2,
    Boost = 3,
}

public static class BrickTypeExtensions
{
    /// <summary>Every type but props and collectables is solid (boosts look for free places among the others).</summary>
    public static bool IsSolid(this BrickType type) => type is not (BrickType.Prop or BrickType.Collectable);
}

/// <summary>One hit on a brick (a value: a ball's hits inside the physics step allocate nothing).</summary>
public struct DamageParameters
{
    public int HitPoints;
    public DamageType damageType;

    public DamageParameters() { }

    public DamageParameters(int hitPoints, DamageType type = DamageType.Ball)
    {
        HitPoints = hitPoints;
        damageType = type;
    }
}

/// <summary>What an activated prop is told (nothing yet; a value, made at every ball passing through a prop).</summary>
public struct ActivationParameters { }

/// <summary>What a collected brick is told (nothing yet; a value).</summary>
public struct CollectParameters { }

/// <summary>What a hit's visual effect is told (nothing yet; a value, made at every ball hit).</summary>
public struct EffectParameters { }

/// <summary>Props that react to the row advance.</summary>
public interface IPreMoveLineDownward
{
    void AboutToMoveDown();
    bool WillBeDestroyedNextMove();
    void PlayDestroyEffects();
}

/// <summary>Bricks a ball collects by passing through them.</summary>
public interface ICollectable
{
    void Collect(CollectParameters parameters);
}

/// <summary>Bricks a ball activates by passing through them.</summary>
public interface IActivateable
{
    void Activate(ActivationParameters parameters);
}

/// <summary>Props that act on a ball entering their trigger (the ball props, the special-ball props).</summary>
public interface IBallTriggerProp
{
    void OnBallEntered(Ball2D ball);
}

/// <summary>Props that react to a continue.</summary>
public interface IOnContinue
{
    void OnContinue();
}

/// <summary>Props with a reveal animation; they call <paramref name="onComplete"/> when it ends.</summary>
public interface IUnveilDramatically
{
    void OnUnveil(Action? onComplete);
}

/// <summary>Bricks that can refuse plain ball damage (the door brick).</summary>
public interface IBrickDamageModifier
{
    bool CanTakeDamage();
}

/// <summary>The visual reaction of a brick to a ball hit.</summary>
public interface IBrickViz
{
    void DoEffect(EffectParameters effectInfo);
}

/// <summary>Marker: this part of a brick takes damage.</summary>
public interface IBrickDamageTaker { }

/// <summary>Marker on bricks that carry the line-clear component (the clear-cut palette colours them apart).</summary>
public interface IBrickLineClear { }

/// <summary>Marker: damage of type <see cref="DamageType.Boost"/> is ignored.</summary>
public sealed class IgnoreBoostDamage : MonoBehaviour { }

/// <summary>Marker on a brick that a boost placed.</summary>
public sealed class AddedByBoost : MonoBehaviour
{
    public VTLBoostConfigurationBase? boostAddedBy;
}

/// <summary>Marker put on a ball and its clone by the ball cloner, which never clones a marked ball.</summary>
public sealed class ClonedMarker : MonoBehaviour { }

/// <summary>No behaviour.</summary>
public sealed class HackRemoveSceneObject : MonoBehaviour { }

/// <summary>An author's note on an object; no behaviour.</summary>
public sealed class Comment : MonoBehaviour
{
    public string Comments = "";
}
