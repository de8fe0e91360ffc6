namespace Vantorel.Game.Playfield;

/// <summary>Bricks that can refuse plain ball damage (the door brick).</summary>
public interface IBrickDamageModifier
{
    bool CanTakeDamage();
}
