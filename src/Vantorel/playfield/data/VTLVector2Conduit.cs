namespace Vantorel.Game.Playfield;

/// <summary>Reads and writes a brick's position.</summary>
public sealed class VTLVector2Conduit(BrickEntity entity)
{
    public VTLVector2 Get() => entity.Position;
    public void Set(VTLVector2 value) => entity.Position = value;
}
