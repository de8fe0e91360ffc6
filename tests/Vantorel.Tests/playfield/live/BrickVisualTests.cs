using System.Numerics;
using Vantorel.Engine;
using Vantorel.Game.Playfield;

namespace Vantorel.Tests.Playfield.Live;

public sealed class BrickVisualTests : IDisposable
{
    private readonly LivePlayfield w = new();

    public void Dispose() => w.Dispose();

    private BrickVizTemplate Viz() => w.Realize(w.Entity(0f, 3.5f, 5))[0].brickVizTemplate!;

    [Fact]
    public void ColouredSprites_TakeTheBrickColourLessTheirAuthoredDarkening()
    {
        var viz = Viz();
        viz.SetCoreColor(new Color(0.9f, 0.5f, 0.3f));
        // The core and the fill were authored in pure red, the edge with red 0.8.
        var byName = viz.coloredSprites.ToDictionary(s => s.gameObject.Name, s => s.color);
        Assert.Equal(new Color(0.9f, 0.5f, 0.3f, 1f), byName["CoreSprite"]);
        Assert.Equal(new Color(0.9f, 0.5f, 0.3f, 1f), byName["brick_square_fill"]);
        var edge = byName["brick_square_edge"];
        Assert.Equal(0.7f, edge.R, 4);
        Assert.Equal(0.3f, edge.G, 4);
        Assert.Equal(0.1f, edge.B, 4);

        viz.glowing = true;
        viz.UpdateColor();
        var (_, s, v) = ColorHsv.ToHsv(viz.coreSprite!.color);
        Assert.Equal(0.25f, s, 3);
        Assert.Equal(1.0f, v, 3);
    }

    /// <summary>
    /// A triangle's count stands at its centroid (it sat on the slanted edge at the cell centre) and shrinks to stay
    /// inside it; every count has a dark outline and is drawn above the hit flash, a 1.35× copy of the brick that hid it.
    /// </summary>
    [Theory]
    [InlineData("Brick_TriangularLL", -1f / 6f, -1f / 6f)]
    [InlineData("Brick_TriangularUR", 1f / 6f, 1f / 6f)]
    [InlineData("Brick_Square", 0f, 0f)]
    public void Counts_StandAtTheCentroid_FitTheBrick_AndAreOutlinedAboveTheHitFlash(string kindName, float cx, float cy)
    {
        var kind = BrickVizSORepository.Load(kindName)!;
        var viz = w.Realize(w.Entity(0f, 3.5f, 5, kind))[0].brickVizTemplate!;
        var count = viz.countText!;
        Assert.Equal(cx, count.transform.LocalPosition.X, 3);
        Assert.Equal(cy - 0.02f, count.transform.LocalPosition.Y, 3);
        Assert.True(count.outlineWidth > 0f && count.outlineColor.A > 0.5f && count.outlineColor.R < 0.2f);

        viz.SetCount(1234);
        Assert.True(count.PreferredSize.X <= viz.countMaxWidth + 1e-3f, $"{count.PreferredSize.X} wider than {viz.countMaxWidth}");
        viz.SetCount(7);
        Assert.Equal(viz.countSize, count.fontSize);

        var flash = viz.hitParticle!.GetComponent<ParticleSystemRenderer>()!;
        Assert.True(SortingLayer.GetLayerValueFromName(flash.sortingLayerName) < SortingLayer.GetLayerValueFromName(count.sortingLayerName),
            "the hit flash is drawn over the count");
    }

    /// <summary>A square brick's count is in bold digits whose height is about half the brick's (they were a third as high, in the regular face).</summary>
    [Fact]
    public void ASquareBricksCount_IsBold_AndAboutHalfTheBricksHeight()
    {
        var viz = w.Realize(w.Entity(0f, 3.5f, 5, BrickVizSORepository.Load("Brick_Square")!))[0].brickVizTemplate!;
        var count = viz.countText!;
        viz.SetCount(7);
        Assert.NotNull(count.font);
        Assert.Equal("VantorelDigits-Bold", count.font!.Name);
        var (_, y0, _, y1) = FontLibrary.ChainFor(count.font).GlyphBox('7', WorldText.RasterSize);
        float digitHeight = (y1 - y0) * count.fontSize / WorldText.RasterSize;
        float brickHeight = viz.coreSprite!.sprite!.boundsSize.Y * viz.coreSprite.transform.LossyScale.Y;
        Assert.InRange(digitHeight / brickHeight, 0.42f, 0.6f);
    }

    [Fact]
    public void AShakeOfNoShakes_DoesNothing_AndAShockwaveDuringAShakeIsIgnored()
    {
        var viz = Viz();
        viz.Shake(0, 0.1f, 0.06f);
        Assert.False(viz.IsShaking);
        viz.Shake(4, 0.1f, 0.06f);
        Assert.True(viz.IsShaking);
        viz.Shockwave(new Vector3(3f, 3.5f, 0f), null);
        Assert.Null(viz.CurrentShockwave);
        w.Frames(20);
        Assert.False(viz.IsShaking);
        Assert.Equal(viz.CoreHomePosition, viz.coreSprite!.transform.LocalPosition);
    }

    [Theory]
    [InlineData(0.1f, 0.2f)] // shorter: ignored
    [InlineData(0.3f, 0.2f)] // longer: played but not remembered
    public void AShockwaveDuringAShockwave_PlaysOnlyWhenLonger(float second, float remembered)
    {
        var viz = Viz();
        viz.Shockwave(new Vector3(2f, 3.5f, 0f), new ShockwaveParameters { duration = 0.2f });
        int before = w.Tweens.managedCount;
        w.Frame();
        int running = w.Tweens.managedCount;
        viz.Shockwave(new Vector3(2f, 3.5f, 0f), new ShockwaveParameters { duration = second });
        w.Frame();
        Assert.Equal(remembered, viz.CurrentShockwave!.duration);
        Assert.Equal(second > 0.2f ? running + 1 : running, w.Tweens.managedCount);
        Assert.True(running > before);
    }

    [Fact]
    public void AColourPulse_JumpsToThePulseColour_AndReturns()
    {
        var viz = Viz();
        viz.SetCoreColor(new Color(0.2f, 0.4f, 0.6f));
        viz.PulseColor(Color.Black, 0.2f);
        w.Frame(0.02f);
        Assert.True(viz.IsPulsingColor);
        Assert.True(viz.coreSprite!.color.B < 0.1f);
        w.Frames(15, 0.02f);
        Assert.False(viz.IsPulsingColor);
        Assert.Equal(0.6f, viz.coreSprite.color.B, 3);
    }

    [Fact]
    public void AHit_EmitsOneParticleInTheCoreColour_ThatGoesWithItsBrick()
    {
        var bricks = w.Realize(w.Entity(0f, 3.5f, 5), w.Entity(1f, 3.5f, 5));
        var viz = bricks[0].brickVizTemplate!;
        var neighbour = bricks[1].brickVizTemplate!;
        viz.SetCoreColor(new Color(0.2f, 0.4f, 0.6f));
        viz.DoEffect(new EffectParameters());
        var flash = BrickBursts.LiveOf(viz.hitParticle!)!;
        Assert.Equal(1, flash.particleCount);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), flash.Particles[0].startColor);
        Assert.Equal(viz.transform.Position, flash.Particles[0].position);
        Assert.Equal(0, viz.hitParticle!.particleCount); // the look itself plays nothing

        // The flash was the brick's own and went with it: the brick breaking under it ends it, not its neighbour's.
        neighbour.DoEffect(new EffectParameters());
        Assert.Equal(2, flash.particleCount);
        EngineObject.Destroy(viz.gameObject);
        w.Frame(0.01f);
        Assert.Equal(1, flash.particleCount);
        Assert.Equal(neighbour.transform.Position, flash.Particles[0].position);
    }

    /// <summary>
    /// Bricks breaking a few frames apart, their bursts drawn by the stage's one shared system: in every frame it
    /// holds as many particles, in as many colours, as the bursts' own systems (each brick's, as they were) played
    /// beside them, and after the field's room was made it never needs more.
    /// </summary>
    [Theory]
    [InlineData(1 / 30f)]
    [InlineData(1 / 60f)]
    [InlineData(1 / 144f)]
    public void BurstsOfBricksBreakingTogether_ShowEveryParticleTheirOwnSystemsDid(float frameSeconds)
    {
        var bricks = w.Realize(w.Entity(-2f, 3.5f, 5), w.Entity(0f, 3.5f, 5), w.Entity(2f, 3.5f, 5), w.Entity(0f, 2.5f, 5));
        var effects = w.Stage!.EffectsParent!;
        var bursts = BrickBursts.Of(effects)!;
        bursts.Prepare(bricks);
        var look = bricks[0].brickVizTemplate!.deathParticle!;
        var shared = bursts.Live(look);
        var own = new List<ParticleSystem>();
        Color[] colours = { new(0.9f, 0.2f, 0.2f), new(0.2f, 0.9f, 0.2f), new(0.2f, 0.2f, 0.9f), new(0.9f, 0.9f, 0.2f) };
        int most = 0;
        for (int frame = 0; frame < 120; frame++)
        {
            if (frame % 2 == 0 && frame / 2 < bricks.Count)
            {
                var viz = bricks[frame / 2].brickVizTemplate!;
                viz.DestroyBrickAnimations(colours[frame / 2], null);
                var alone = EngineObject.Instantiate(look.gameObject, viz.transform.Position, Quaternion.Identity, effects).GetComponent<ParticleSystem>()!;
                alone.gameObject.SetActive(true);
                alone.stopAction = ParticleSystemStopAction.Destroy;
                alone.Play();
                own.Add(alone);
            }
            w.Frame(frameSeconds);
            int expected = own.Where(o => o).Sum(o => o.particleCount);
            Assert.Equal(expected, shared.particleCount);
            int showing = own.Count(o => o && o.particleCount > 0);
            var tints = new HashSet<Color>();
            foreach (var p in shared.Particles) tints.Add(p.startColor);
            Assert.Equal(showing, tints.Count);
            most = Math.Max(most, shared.particleCount);
        }
        Assert.Equal(0, shared.particleCount);
        Assert.Equal(0, bursts.EmittingBursts);
        Assert.InRange(most, look.maxParticles + 1, bricks.Count * look.maxParticles);
    }
}
