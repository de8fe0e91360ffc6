namespace Vantorel.Game.Playfield;

/// <summary>Reads and writes a brick's hit points.</summary>
public sealed class IntegerConduit(BrickEntity entity)
{
    public int Get() => entity.Health;
    public void Set(int value) => entity.Health = value;
}
