/*
 * Checks how a stage state becomes live brick controllers, and how those controllers stay tied to
 * their entities. State wraps the given bricks in a new state, Realize hands that state to the
 * engine and then to the realizer, and the tests read the controllers and palettes that come back.
 * One LivePlayfield supplies the entities, the parent transform, the square kind and the log.
 * xUnit makes a new instance of the class for each test, so nothing placed in one playfield
 * reaches another test.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;

namespace Vantorel.Tests.Playfield.Live;

public sealed class RealizerTests : IDisposable
{
    private readonly LivePlayfield w = new();

    public void Dispose() => w.Dispose();

    private VTLGameRealizer.RealizerOutput Realize(StageState state, ChapterConfig? chapter = null, Action<float>? launch = null)
    {
        // The engine gets the state before the realizer runs, because the visibility tester passed
        // below is the engine's own method.
        VTLGameEngine.InitWithStageState(state);
        return VTLGameRealizer.Realize(new VTLGameRealizer.RealizerInput
        {
            State = state,
            Parent = w.Stage!.transform,
            chapter = chapter,
            VisibilityTester = VTLGameEngine.IsVisible,
            SetLaunchPointXPosition = launch,
        });
    }

    private StageState State(params BrickEntity?[] bricks)
    {
        // ALiveBrick_IsBoundToItsEntity expects this 1.5 to arrive at the launch callback, so the
        // two numbers must change together. Null bricks go into the layout as they are.
        var state = new StageState { LastShotXPosition = 1.5f };
        state.Layout.AllBricks.AddRange(bricks);
        return state;
    }

    [Fact]
    public void AMissingKind_BecomesTheSquare_AndGetsALiveBrickTheNextTime()
    {
        var odd = w.Entity(1f, 3.5f, 4);
        odd.BrickViz = null;
        var state = State(w.Entity(0f, 2.5f, 2), odd, null);

        var first = Realize(state);
        // Of the three entries only the first yields a controller: the one without a kind is
        // merely given the square in this pass, and the null is skipped. The logged count of 3
        // still includes both.
        Assert.True(first.Succeeded);
        Assert.Single(first.AllBrickControllers);
        Assert.Same(w.Square, odd.BrickViz);
        Assert.True(w.Host.Logged("brickEntity at 1 has a null BrickViz, replacing with square"));
        Assert.True(w.Host.Logged("null brick in state. skipping to next"));
        Assert.True(w.Host.Logged("Brick count: 3"));

        // The same state again: the repaired entity now has a kind and comes second, while the
        // null still adds nothing.
        var second = Realize(state);
        Assert.Equal(2, second.AllBrickControllers.Count);
        Assert.Equal(new Vector2(1f, 3.5f), second.AllBrickControllers[1].GetPosition());
        Assert.Equal(4, second.AllBrickControllers[1].GetHitpoints());
    }

    [Fact]
    public void ALiveBrick_IsBoundToItsEntity()
    {
        // NaN equals no launch position, so the check against 1.5 fails if the callback is never
        // called.
        float launchX = float.NaN;
        var entity = w.Entity(-2f, 4.5f, 7);
        entity.conditions.isSpinning = true;
        var brick = Realize(State(entity), launch: x => launchX = x).AllBrickControllers[0];

        Assert.Equal(1.5f, launchX);
        Assert.Equal(new Vector3(-2f, 4.5f, 0f), brick.transform.Position);
        Assert.True(brick.shouldSpin);
        Assert.Equal("7", brick.brickVizTemplate!.countText!.text);
        brick.SetPosition(-2f, 3.5f);
        // The entity must follow at once, while the transform is only checked after a frame has
        // run.
        Assert.Equal(3.5f, entity.Position.y);
        w.Frame();
        Assert.Equal(3.5f, brick.transform.Position.Y);
        brick.RegisterDamage(new DamageParameters(2));
        // 7 health less 2 damage leaves 5, in the entity and in the label alike.
        Assert.Equal(5, entity.Health);
        Assert.Equal("5", brick.brickVizTemplate.countText.text);
        brick.IncrementTurnCount();
        Assert.Equal(1, entity.conditions.turnCount);
    }

    [Fact]
    public void ThePalettes_AreTheStagesWhenItHasOne_ThenTheChapters()
    {
        var chapter = new ChapterConfig { colorPalette = VTLColorPaletteRepo.Load("Chapter02") };
        var own = VTLColorPaletteRepo.Load("Chapter05")!;
        var plain = w.Entity(0f, 2.5f, 3);
        var special = w.Entity(1f, 2.5f, 3);
        special.colorPalette = own;

        var withDefault = Realize(State(plain, special), chapter);
        // A brick's own palette wins for that brick but does not join the output's list, which
        // holds just the chapter's here.
        Assert.Equal(new[] { chapter.colorPalette }, withDefault.palettes);
        Assert.Same(chapter.colorPalette, withDefault.AllBrickControllers[0].brickColorProvider!.palette);
        Assert.Same(own, withDefault.AllBrickControllers[1].brickColorProvider!.palette);

        var staged = State(w.Entity(0f, 2.5f, 3));
        staged.colorPaletteName = "Chapter07";
        var withStage = Realize(staged, chapter);
        // The stage's palette comes before the chapter's, and a brick without its own takes the
        // first. Assert.Same needs the repository to return one instance for repeated loads of a
        // name.
        Assert.Equal(new[] { VTLColorPaletteRepo.Load("Chapter07"), chapter.colorPalette }, withStage.palettes);
        Assert.Same(VTLColorPaletteRepo.Load("Chapter07"), withStage.AllBrickControllers[0].brickColorProvider!.palette);

        var alone = Realize(State(w.Entity(0f, 2.5f, 3)));
        Assert.Same(VTLColorPaletteRepo.Load(null), alone.AllBrickControllers[0].brickColorProvider!.palette);
    }

    [Fact]
    public void BricksGetTheConditionEffectsOfTheirConditions()
    {
        // Burning and frozen at once does not last (the fire melts the ice as it ignites), so the two are apart.
        var cold = w.Entity(0f, 2.5f, 3);
        cold.conditions.isInfected = true;
        cold.conditions.isFreezing = true;
        var hot = w.Entity(2f, 2.5f, 3);
        hot.conditions.isBurning = true;
        var bricks = Realize(State(cold, hot)).AllBrickControllers;
        var anim = PlayfieldTuning.CreateAnimationParameters();
        // Effects are looked up by name among the brick's direct children, so renaming a template
        // or nesting an effect deeper changes what is found here.
        var coldNames = bricks[0].transform.Children.Select(c => c.gameObject.Name).ToList();
        var hotNames = bricks[1].transform.Children.Select(c => c.gameObject.Name).ToList();
        Assert.Contains(anim.virusEffectTemplate!.Name, coldNames);
        Assert.Contains(anim.IceEffectTemplate!.Name, coldNames);
        Assert.DoesNotContain(anim.fireEffectTemplate!.Name, coldNames);
        Assert.Contains(anim.fireEffectTemplate.Name, hotNames);
    }

    [Fact]
    public void AStateIsRequired()
    {
        Assert.Throws<MissingFieldException>(() => VTLGameRealizer.Realize(new VTLGameRealizer.RealizerInput()));
        Assert.Throws<ArgumentNullException>(() => VTLGameRealizer.Realize(null));
        // The log is read after both calls, so these checks do not tell which call wrote which
        // message.
        Assert.True(w.Host.Logged("Input was null"));
        Assert.True(w.Host.Logged("Parent was null"));
    }
}
