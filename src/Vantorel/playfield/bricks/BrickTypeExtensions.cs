namespace Vantorel.Game.Playfield;

public static class BrickTypeExtensions
{
    /// <summary>Every type but props and collectables is solid (boosts look for free places among the others).</summary>
    public static bool IsSolid(this BrickType type) => type is not (BrickType.Prop or BrickType.Collectable);
}
