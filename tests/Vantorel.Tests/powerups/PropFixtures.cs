using System.Numerics;
using Vantorel.Tests.Playfield.Stage;

namespace Vantorel.Tests.Powerups;

/// <summary>Bricks of the game's prop kinds on a stage world, and finding them again.</summary>
internal static class PropFixtures
{
    public static BrickVizSO Kind(string name) => BrickVizSORepository.Load(name)!;

    public static BrickEntity At(string kind, float x, float y, int hp = 1) => StageWorld.Brick(x, y, hp, Kind(kind));

    public static BrickController BrickAt(StageWorld world, float x, float y) =>
        world.Controller.AllBrickControllers.Single(b => b && b.GetPosition() == new Vector2(x, y));

    public static T PropAt<T>(StageWorld world, float x, float y) where T : class => BrickAt(world, x, y).GetComponent<T>()!;

    public static int Hp(StageWorld world, float x, float y) =>
        world.State.Layout.AllBricks.Single(b => b!.Position.x == x && b.Position.y == y)!.Health;
}
