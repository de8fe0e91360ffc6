/*
 * Checks how each palette turns a brick's hit points, position, core colour or elapsed time into a
 * colour. Most rules are rows of one table, run by a single theory against palettes held in static
 * fields. Palettes that depend on the running stage read it through VTLColorPaletteRepo.Gameplay,
 * which the stage tests set before they ask for a colour. The fixture gives each test its own
 * runtime and the registered assets that the stage and repository tests look up by name.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;

namespace Vantorel.Tests.Playfield;

public sealed class PaletteTests : IDisposable
{
    private readonly PlayfieldFixture f = new();
    public void Dispose() => f.Dispose();

    /// <summary>
    /// The default core colour is magenta, which no case expects, so a palette that merely hands
    /// back the core colour is noticed.
    /// </summary>
    private sealed record Brick(int Hp, float X = 0.5f, float Y = 0.5f, Color? Core = null, bool Clear = false) : IPaletteBrick
    {
        public int GetHitpoints() => Hp;
        public VTLVector2 GetGridPosition() => new(X, Y);
        public Color GetCoreColor() => Core ?? new Color(1, 0, 1, 1);
        public bool CarriesLineClear => Clear;
    }

    /// <summary>
    /// On a black-to-white gradient the grey level equals the position, so Grey03 means 0.3 of the
    /// way along.
    /// </summary>
    private static readonly Color Grey03 = new(0.3f, 0.3f, 0.3f), Grey04 = new(0.4f, 0.4f, 0.4f), Grey05 = new(0.5f, 0.5f, 0.5f);
    private static readonly Color Cyan = new(0, 1, 1), Orange = new(1, 0.5f, 0);
    private static Gradient BlackToWhite() => Gradient.Between(Color.Black, Color.White);
    /// <summary>
    /// A stored brick record, as opposed to a live brick: GetColor accepts both. Its orange colour
    /// shows whether a palette keeps what is already there.
    /// </summary>
    private static BrickEntity Record(int health, float x = 0.5f, float y = 0.5f) => new(new VTLVector2(x, y), health, null) { color = new VTLColor(Orange) };

    /// <summary>
    /// Hit points wrap around the three colours: 4 leaves 1 and gives green, 3 leaves 0 and gives
    /// red, and -1 wraps back to the last, blue.
    /// </summary>
    private static readonly VTLColorPaletteBumpSO Bump = new() { colors = { Color.Red, Color.Green, Color.Blue } };
    /// <summary>
    /// The two lists differ in length, so 5 hit points tell them apart: 5 mod 2 is 1, cyan, for a
    /// brick that carries a line clear, and 5 mod 3 is 2, blue, for an ordinary one.
    /// </summary>
    private static readonly VTLClearCutPaletteBumpSO ClearCut = new() { colors = { Color.Red, Color.Green, Color.Blue }, clearCutColors = { Color.White, Cyan } };
    /// <summary>
    /// Listed from high to low. The tightest threshold that covers the health wins: 5 is within
    /// both 100 and 10 and gets yellow, and 1 is covered by the threshold of 1 itself.
    /// </summary>
    private static readonly VTLColorPaletteThresholdsSO Thresholds = new()
    {
        thresholds = { new() { health = 100, color = Color.Red }, new() { health = 10, color = Color.Yellow }, new() { health = 1, color = Color.Green } },
    };
    /// <summary>
    /// Two rules in one palette. Stepped, the hit points wrap over the two gradient keys, so 3
    /// gives white and 4 black. On a move, half the ball count is taken off first: (5 - 4 / 2) / 10
    /// = 0.3.
    /// </summary>
    private static readonly VTLColorPaletteBumpMoveHybrid Hybrid = new() { gradient = BlackToWhite(), maxHealth = 10, ballCount = 4 };
    private static readonly VTLColorPaletteGradientSO GradientPalette = new() { gradient = BlackToWhite(), maxHealth = 10 };
    private static readonly VTLColorPaletteDangerSO Danger = new() { gradient = BlackToWhite() };
    /// <summary>
    /// Cells with the same x minus y share a colour and a band covers two such differences: 0 and 1
    /// are blue, 2 is red. One row up therefore undoes one column to the right.
    /// </summary>
    private static readonly VTLColorPaletteDiagonalStripesSO Stripes = new() { colors = { Color.Red, Color.Green, Color.Blue } };
    /// <summary>
    /// The twinkle gradient is cyan at both ends, so the expected colour does not depend on the
    /// moment or on chance.
    /// </summary>
    private static readonly VTLColorPaletteLightningBugSO Bug = new() { altitudeColors = BlackToWhite(), twinkleGradient = Gradient.Between(Cyan, Cyan) };
    private static readonly VTLColorPaletteBumpFadeSO Fade = new() { colors = { Color.Red } };

    /// <summary>
    /// Each row holds a function, so the colour is worked out inside the running test, after the
    /// fixture has built its runtime, and not while the rows are listed.
    /// </summary>
    public static TheoryData<string, Func<VTLColor>, Color> Cases => new()
    {
        { "static", () => new VTLColorPaletteStaticSO().GetColor(new Brick(3, Core: Orange)), Color.White },
        { "static keeps the core colour", () => new VTLColorPaletteStaticSO { dontUpdateColor = true }.GetColor(new Brick(3, Core: Orange)), Orange },
        { "static keeps a record's colour", () => new VTLColorPaletteStaticSO { dontUpdateColor = true }.GetColor(Record(3)), Orange },
        { "bump 4 hit points", () => Bump.GetColor(new Brick(4)), Color.Green },
        { "bump 3 hit points", () => Bump.GetColor(new Brick(3)), Color.Red },
        { "bump record 5", () => Bump.GetColor(Record(5)), Color.Blue },
        { "bump below 0 hit points", () => Bump.GetColor(new Brick(-1)), Color.Blue },
        { "bump without colours", () => new VTLColorPaletteBumpSO().GetColor(new Brick(4)), Color.Clear },
        { "clear-cut brick 5", () => ClearCut.GetColor(new Brick(5, Clear: true)), Cyan },
        { "clear-cut ordinary brick 5", () => ClearCut.GetColor(new Brick(5)), Color.Blue },
        { "bump fade halves toward its minimum", () => Fade.GetColorOverTime(new Brick(1, Core: Color.White), 0.5f), Grey05 },
        { "bump fade stops at its minimum", () => Fade.GetColorOverTime(new Brick(1, Core: Color.White), 5f), Grey05 },
        { "hybrid stepped 3 of 2 keys", () => Hybrid.GetColor(new Brick(3)), Color.White },
        { "hybrid stepped 4 of 2 keys", () => Hybrid.GetColor(new Brick(4)), Color.Black },
        { "hybrid on move outside a stage", () => Hybrid.GetColorOnMove(new Brick(5)), Grey03 },
        { "thresholds 50", () => Thresholds.GetColor(new Brick(50)), Color.Red },
        { "thresholds 5", () => Thresholds.GetColor(new Brick(5)), Color.Yellow },
        { "thresholds 1", () => Thresholds.GetColor(new Brick(1)), Color.Green },
        { "thresholds 150: none covers it, the last applies", () => Thresholds.GetColor(new Brick(150)), Color.Green },
        { "gradient 5 of 10", () => GradientPalette.GetColor(new Brick(5)), Grey05 },
        { "gradient past the maximum", () => GradientPalette.GetColor(Record(20)), Color.White },
        { "danger by height", () => Danger.GetColor(new Brick(1, Y: 4f)), Grey04 },
        { "danger random is the start colour", () => Danger.GetRandomColor(), Color.Black },
        { "stripes (0.5, 0.5)", () => Stripes.GetColor(new Brick(1, 0.5f, 0.5f)), Color.Blue },
        { "stripes (1.5, 0.5) same band", () => Stripes.GetColor(new Brick(1, 1.5f, 0.5f)), Color.Blue },
        { "stripes (2.5, 0.5) next band", () => Stripes.GetColor(Record(1, 2.5f, 0.5f)), Color.Red },
        { "stripes (2.5, 1.5) back one band", () => Stripes.GetColorOnMove(new Brick(1, 2.5f, 1.5f)), Color.Blue },
        { "lightning bug low record twinkles", () => Bug.GetColor(Record(1, y: 2.5f)), Cyan },
        { "lightning bug high record by altitude", () => Bug.GetColor(Record(1, y: 10.5f)), Grey04 },
        { "lightning bug high brick keeps its colour over time", () => Bug.GetColorOverTime(new Brick(1, Y: 10.5f, Core: Orange), 0.1f), Orange },
        { "lightning bug low brick shimmers", () => Bug.GetColorOverTime(new Brick(1, Y: 2.5f, Core: Orange), 0.1f), Cyan },
    };

    /// <summary>
    /// The first argument only names the row in the test results.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Palettes_ColourBricksByTheirRule(string _, Func<VTLColor> colour, Color expected)
    {
        // Compared to four decimals because gradients interpolate in floats. Alpha counts too,
        // which keeps clear apart from opaque black.
        var c = colour().Color;
        Assert.Equal(expected.R, c.R, 4);
        Assert.Equal(expected.G, c.G, 4);
        Assert.Equal(expected.B, c.B, 4);
        Assert.Equal(expected.A, c.A, 4);
    }

    /// <summary>
    /// Fixed answers about the stage. Null means that the stage has no such value and the palette
    /// must fall back on its own.
    /// </summary>
    private sealed class Gameplay(int? highest, int? down) : IPaletteGameplay
    {
        public bool StageControllerExists => true;
        public int? HighestHitPoints => highest;
        public int? MetricsGridDown => down;
    }

    [Fact]
    public void Hybrid_InAStage_SpansTheStrongestBrickAboveHalfTheBalls()
    {
        // A palette of its own, because ConfigureForGameplay writes the stage's values into it and
        // the static one is shared with the table.
        var palette = new VTLColorPaletteBumpMoveHybrid { gradient = BlackToWhite(), maxHealth = 10 };
        var state = f.State("G10");
        state.RuntimeBallCount = 8;
        // The ball count of 8 reaches the palette through the engine's current state, so this must
        // come before ConfigureForGameplay.
        VTLGameEngine.InitWithStageState(state);
        VTLColorPaletteRepo.Gameplay = new Gameplay(highest: 24, down: null);
        palette.ConfigureForGameplay();

        Assert.Equal(24, palette.stageMaxHealth);
        Assert.Equal(8, palette.ballCount);
        Assert.Equal(0.5f, palette.GetColorOnMove(new Brick(16)).Color.R, 4); // (16 - 4) / 24
        Assert.Equal(0f, palette.GetColorOnMove(new Brick(3)).Color.R, 4);    // at most half the balls: the start colour

        VTLColorPaletteRepo.Gameplay = new Gameplay(highest: null, down: null);
        // Configuring again replaces the earlier 24: without a strongest brick the span returns to
        // maxHealth.
        palette.ConfigureForGameplay();
        Assert.Equal(10, palette.stageMaxHealth);
    }

    [Fact]
    public void LightningBug_UsesTheMetricsGridHeight()
    {
        // The same height gives 0.4 in the table, where this test's 12 rows are not set, so the
        // 0.5 here comes from the grid height.
        VTLColorPaletteRepo.Gameplay = new Gameplay(null, down: 12);
        Assert.Equal(0.5f, Bug.GetColor(Record(1, y: 10.5f)).Color.R, 4); // (10.5 - 4.5) / 12
    }

    [Fact]
    public void RandomColours_ComeFromThePalette()
    {
        for (int i = 0; i < 20; i++)
        {
            Assert.Contains(Bump.GetRandomColor().Color, Bump.colors);
            Assert.Contains(Thresholds.GetRandomColor().Color, Thresholds.thresholds.Select(t => t.color));
            var g = GradientPalette.GetRandomColor().Color; // a whole number below 10 over a span of 10: start or end
            Assert.True(g == Color.Black || g == Color.White);
        }
    }

    [Fact]
    public void ColorProvider_ReportsWhetherAPaletteWasAlreadySet()
    {
        var provider = new GameObject("brick").AddComponent<BrickColorProvider>();
        // The result tells whether a palette was there before the call, not whether the call
        // worked: the first call returns false and still sets Bump.
        Assert.False(provider.SetPalette(Bump));
        Assert.True(provider.SetPalette(Thresholds));
        Assert.Same(Thresholds, provider.palette);
    }

    [Fact]
    public void Repo_LoadsTheDefaultPaletteForAnEmptyName()
    {
        var byEmpty = VTLColorPaletteRepo.Load("");
        Assert.NotNull(byEmpty);
        Assert.Same(byEmpty, VTLColorPaletteRepo.Load(null));
        Assert.Equal("DEFAULT", byEmpty!.name);
        Assert.Same(f.Palette, VTLColorPaletteRepo.Load("TestPalette"));
        // An unknown name gives null and does not fall back to the default, unlike a null name, so
        // callers have to handle it.
        Assert.Null(VTLColorPaletteRepo.Load("NoSuchPalette"));
    }
}
