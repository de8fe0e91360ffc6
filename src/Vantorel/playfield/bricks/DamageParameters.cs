namespace Vantorel.Game.Playfield;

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
