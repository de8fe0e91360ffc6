namespace Vantorel.Game.Playfield;

/// <summary>Reads a copy of a brick's conditions and replaces them.</summary>
public sealed class BrickConditionsConduit(BrickEntity entity)
{
    public BrickConditions Get() => entity.conditions;
    public void Set(BrickConditions value) => entity.conditions = value;
}
