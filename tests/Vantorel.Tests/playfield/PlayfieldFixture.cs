/*
 * Builds a seeded headless runtime and fills it with the brick kinds, lasers, palette and grids
 * that playfield tests refer to. Assets go through Register, which files them under the path where
 * the game looks them up by name, so they must be registered before a stage or palette asks for
 * them. The helpers then make bricks and states on top, and disposing the fixture disposes the
 * world.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;

namespace Vantorel.Tests.Playfield;

/// <summary>A fresh runtime with brick kinds, grids and a palette built in code (they take precedence over content files).</summary>
public sealed class PlayfieldFixture : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when the
    /// first asset is registered.
    /// </summary>
    private readonly TestWorld world = TestWorld.Create().WithSeed(7).Build();
    public HeadlessHost Host => world.Host;
    public readonly BrickVizSO Square;
    public readonly BrickVizSO ExtraBall;
    public readonly BrickVizSO Prop;
    public readonly BrickVizSO LaserH;
    public readonly BrickVizSO LaserV;
    public readonly BrickVizSO LaserX;
    public readonly VTLColorPaletteBumpSO Palette;

    public PlayfieldFixture()
    {
        Square = Register(Kind("Brick_Square", BrickType.Standard, PresenceImplication.KEEP_GAME_GOING));
        ExtraBall = Register(Kind("Brick_ExtraBall1", BrickType.Collectable, PresenceImplication.DOES_NOT_KEEP_GAME_GOING));
        Prop = Register(Kind("Prop_Test", BrickType.Prop, PresenceImplication.DOES_NOT_KEEP_GAME_GOING));
        LaserH = Register(Kind("LaserH", BrickType.Prop, PresenceImplication.DOES_NOT_KEEP_GAME_GOING));
        LaserV = Register(Kind("LaserV", BrickType.Prop, PresenceImplication.DOES_NOT_KEEP_GAME_GOING));
        LaserX = Register(Kind("LaserX", BrickType.Prop, PresenceImplication.DOES_NOT_KEEP_GAME_GOING));
        // A static property, so each new fixture replaces the laser kinds with its own.
        StageState.Lasers = new LaserKinds(LaserH, LaserV, LaserX);
        Palette = Register(new VTLColorPaletteBumpSO { name = "TestPalette", colors = { Color.Red, Color.Green, Color.Blue } });
        Register(Grid("G10", 10, 15, 1));
        Register(Grid("G9", 9, 15, 1));
    }

    /// <summary>
    /// Only builds the kind; it can be found by name once it has been passed to Register.
    /// </summary>
    public static BrickVizSO Kind(string name, BrickType type, PresenceImplication? implication, int width = 1) => new()
    {
        name = name,
        templateData = new BrickVizTemplateData { brickType = type, implication = implication, width = width },
    };

    public static VTLVisibleGridSO Grid(string name, int across, int down, int topGap) =>
        new() { name = name, VisibleGrid = new VTLVisibleGrid { Across = across, Down = down, TopGap = topGap } };

    public T Register<T>(T asset) where T : VTLAsset
    {
        // The folder follows the asset's runtime type, not T, so an asset held in a base-typed
        // variable still lands in the right place. Its name must be set beforehand, as it forms
        // the rest of the path.
        var folder = PlayfieldContent.FolderOf(asset.GetType());
        Host.Runtime.Resources.Register(folder + "/" + asset.name, asset);
        return asset;
    }

    public BrickEntity Brick(float x, float y, int health, BrickVizSO? kind = null) => new(new VTLVector2(x, y), health, kind ?? Square);

    /// <summary>
    /// The state holds just the grid's name, so a grid such as G10 must be registered. The state is
    /// not made current here; a test does that with InitWithStageState.
    /// </summary>
    public StageState State(string? grid, params BrickEntity[] bricks)
    {
        var s = new StageState { visibleGridName = grid };
        s.Layout.AllBricks.AddRange(bricks);
        return s;
    }

    /// <summary>
    /// Evaluated each time it is enumerated, so errors logged later are included.
    /// </summary>
    public IEnumerable<string> Errors => Host.Runtime.Log.Where(r => r.Level == LogLevel.Error).Select(r => r.Message);

    public void Dispose() => world.Dispose();
}
