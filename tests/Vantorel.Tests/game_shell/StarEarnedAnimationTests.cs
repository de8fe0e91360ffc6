using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Playfield;
using Vantorel.Game.Screens;
using Vantorel.Game.Shell;
using Vantorel.UI;

namespace Vantorel.Tests.GameShell;

/// <summary>The star-earned animation in the program's world, and the render-texture tools.</summary>
public sealed class StarEarnedAnimationTests : InstalledGameTest
{
    private VTLGameScreenHeaderController Start(int score)
    {
        world.StartAsTheProgramDoes();
        host.StepFrames(5);
        var d = VTLGameLogic.instance!.score.currentScoreData;
        (d.starScore1Override, d.starScore2Override, d.starScore3Override) = (100, 200, 300);
        d.currentTotalScore = score;
        return VTLUIManager.gameInstance!.gameplayHeader!;
    }

    private static (OrbalonStarEarnedAnimation star, List<QRXAudioHook?> played) Star()
    {
        var star = OrbalonStarEarnedAnimation.Create()!;
        var played = new List<QRXAudioHook?>();
        star.playSound = played.Add;
        return (star, played);
    }

    [Fact]
    public void TheStarLandsAt3Point66_AndPulsesUntil3Point86()
    {
        var header = Start(150);
        var (star, _) = Star();
        star.GetStarEarnedTween(0, 0f, null).Start();
        var image = header.GetStarImageForIndex(0)!;
        host.StepSeconds(3.6, 0.01);
        Assert.False(image.gameObject.ActiveSelf);
        Assert.True(star.flightStarted);
        Assert.False(star.pulseStarted);
        host.StepSeconds(0.12, 0.01); // 3.72 s
        Assert.True(image.gameObject.ActiveSelf);
        Assert.True(star.pulseStarted);
        Assert.True(star);
        host.StepSeconds(0.2, 0.01); // 3.92 s: the pulse is over and the star has gone
        Assert.False(star);
    }

    [Fact]
    public void AnUndoDuringTheThirdStarsFlight_LeavesTheHeaderStarHidden_AndTheMeterReset()
    {
        var header = Start(310);
        header.SetScoreMeterValue(310);
        var (star, _) = Star();
        star.GetStarEarnedTween(2, 0f, null).Start();
        host.StepSeconds(2.5, 0.02);
        VTLGameLogic.instance!.score.currentScoreData.currentTotalScore = 150; // what the undo brings back
        VTLGameEngine.ActivateUndo();
        host.StepSeconds(1.6, 0.02);
        Assert.False(header.GetStarImageForIndex(2)!.gameObject.ActiveSelf);
        Assert.Equal(new[] { true, false, false }, Enumerable.Range(0, 3).Select(i => header.GetStarImageForIndex(i)!.gameObject.ActiveSelf));
        Assert.Equal("150", header.currentElement!.scoreText!.text);
        Assert.True(star); // left for the stage's tear-down
    }

    [Fact]
    public void StarIndex2WithTwoLandSounds_PlaysNoLandSound_AndTheRestRuns()
    {
        var header = Start(310);
        var (star, played) = Star();
        var land = new[] { new QRXAudioHook(), new QRXAudioHook() };
        star.landSounds = land;
        star.appearSounds = Array.Empty<QRXAudioHook?>();
        star.GetStarEarnedTween(2, 0f, null).Start();
        host.StepSeconds(4f, 0.02);
        Assert.DoesNotContain(played, h => land.Contains(h));
        Assert.True(header.GetStarImageForIndex(2)!.gameObject.ActiveSelf);
        Assert.False(star);
    }

    [Fact]
    public void TheInterfaceVariant_FliesInTheGameArea_AndAlwaysShowsTheHeaderStar()
    {
        var header = Start(0); // not earned: the world-space star would leave the header star hidden
        var ui = VTLUIManager.gameInstance!;
        var rt = UIObjects.CreateRect("UiStar", ui.gameAreaContainer);
        var star = rt.gameObject.AddComponent<VTLStarEarnedAnimation>();
        star.starImage = rt.gameObject.AddComponent<Image>();
        rt.sizeDelta = new Vector2(50f, 50f);
        (star.starAppearDuration, star.starMoveDuration, star.playSound) = (0f, 0.2f, _ => { });
        star.GetStarEarnedTween(1, 0f, null).Start();
        host.StepSeconds(0.1, 0.01);
        Assert.Same(ui.gameAreaContainer, star.transform.Parent);
        host.StepSeconds(0.5, 0.01);
        Assert.True(header.GetStarImageForIndex(1)!.gameObject.ActiveSelf);
        Assert.False(star);
    }

    /// <summary>
    /// What a star's celebration shows frame by frame: the star's place, size and turn, its picture's size, the header
    /// star, and every live particle in the scene (the sparkle, the landing burst that stays after the star has gone).
    /// </summary>
    private List<string> RecordCelebration(VTLGameScreenHeaderController header, int index, List<string>? layers = null)
    {
        var (star, _) = Star();
        var picture = star.starSpriteRenderer!.transform;
        star.GetStarEarnedTween(index, 0f, null).Start();
        var frames = new List<string>();
        for (int frame = 0; frame < 330; frame++) // 5.5 s: the landing at 3.66 s and its burst's second after it
        {
            host.Step(1.0 / 60);
            var line = new System.Text.StringBuilder();
            line.Append(star ? FormattableString.Invariant($"{star.transform.Position} {star.transform.LossyScale} {star.transform.Rotation} {picture.LocalScale}") : "gone");
            line.Append(header.GetStarImageForIndex(index)!.gameObject.ActiveSelf ? " shown" : " hidden");
            foreach (var system in GameObject.FindObjectsOfType<ParticleSystem>().OrderBy(p => p.transform.Position.X))
            {
                if (system.particleCount == 0) continue;
                layers?.Add($"{system.gameObject.Layer}");
                foreach (var p in system.Particles) line.Append(FormattableString.Invariant($" {p.position.X:0.0000},{p.position.Y:0.0000} {p.remainingLifetime:0.000} {p.startSize:0.000}"));
                line.Append(FormattableString.Invariant($" / {system.transform.Position} {system.transform.LossyScale}"));
            }
            frames.Add(line.ToString());
        }
        Assert.False(star);
        return frames;
    }

    /// <summary>
    /// A star goes back to its template's pool when it has landed and the next is taken from it; its landing burst is
    /// played by a copy from a pool of its own. Stars and bursts taken again show what the first did, frame by frame
    /// (the first shows what a star copied from the template showed before the pools), the burst on the star's layer.
    /// </summary>
    [Fact]
    public void AStarTakenAgainFromItsPool_ShowsWhatTheFirstShowed_FrameByFrame()
    {
        var header = Start(350);
        ParticleSystem.UnseededRandom = () => new Random(7); // the bursts' generators alike, as a repeatable run's are
        try
        {
            var layers = new List<string>();
            var pool = ObjectPool.Of(Resources.Load<GameObject>(OrbalonStarEarnedAnimation.TemplatePath)!);
            int kept = pool.RestingCount + pool.ReadyCount;
            Assert.Equal(VTLGameScreenHeaderController.NUM_STARS, kept); // made ready with the header
            var bursts = OrbalonStarEarnedAnimation.LandingBursts!;
            int keptBursts = bursts.RestingCount + bursts.ReadyCount;
            Assert.Equal(VTLGameScreenHeaderController.NUM_STARS, keptBursts);
            var first = RecordCelebration(header, 0, layers);
            for (int again = 0; again < 4; again++) Assert.Equal(first, RecordCelebration(header, 0));
            Assert.Equal(kept, pool.RestingCount + pool.ReadyCount); // every star came back, none was copied
            Assert.Equal(keptBursts, bursts.RestingCount + bursts.ReadyCount); // and every burst: none copied again
            // The burst begins on the landing's frame (the header star shown) and outlives the star.
            Assert.Contains(" / ", first.First(f => f.Contains(" shown", StringComparison.Ordinal)), StringComparison.Ordinal);
            Assert.Contains(first, f => f.StartsWith("gone", StringComparison.Ordinal) && f.Contains(" / ", StringComparison.Ordinal));
            Assert.All(layers, l => Assert.Equal($"{OrbalonStarEarnedAnimation.RenderLayer}", l));
        }
        finally { ParticleSystem.UnseededRandom = null; }
    }

    // ----- render textures -----

    private static Camera Camera(string name)
    {
        var go = new GameObject(name);
        return go.AddComponent<Camera>();
    }

    [Fact]
    public void TwoCrossFadesAtOneSizeReuseTheirTextures_AndAResizeMakesNewOnes()
    {
        Start(0);
        var fader = new GameObject("Fader").AddComponent<OrbalonRenderTextureCrossFader>();
        fader.fadeInImage = UIObjects.CreateRect("In").gameObject.AddComponent<RawImage>();
        fader.fadeOutImage = UIObjects.CreateRect("Out").gameObject.AddComponent<RawImage>();
        Camera a = Camera("A"), b = Camera("B");
        fader.Initialize(a);
        fader.GetCameraCrossFadeTweener(a, b, 0.2f, 0f, TweenEasing.Linear).Start();
        host.StepSeconds(0.4);
        var (first, second) = (fader.fadeInRenderTexture, fader.fadeOutRenderTexture);
        Assert.NotNull(first);
        Assert.Null(a.targetTexture);
        Assert.False(b.gameObject.ActiveSelf);
        fader.GetCameraCrossFadeTweener(a, b, 0.2f, 0f, TweenEasing.Linear).Start();
        host.StepSeconds(0.4);
        Assert.Same(first, fader.fadeInRenderTexture);
        Assert.Same(second, fader.fadeOutRenderTexture);
        host.Resize(960, 540);
        host.Step();
        fader.GetCameraCrossFadeTweener(a, b, 0.2f, 0f, TweenEasing.Linear).Start();
        Assert.NotSame(first, fader.fadeInRenderTexture);
        Assert.Equal((960, 540), (fader.fadeInRenderTexture!.Width, fader.fadeInRenderTexture.Height));
    }

    [Fact]
    public void PlacedRigsNeverOverlap_AndARemovedRigsGapIsReused()
    {
        Start(0);
        OrbalonRenderTextureRig Rig(float height)
        {
            var rig = new GameObject("Rig").AddComponent<OrbalonRenderTextureRig>();
            rig.renderTextureCamera = rig.gameObject.AddComponent<Camera>();
            rig.Initialize(new Vector2(2f, height), (16, 16), true, 0);
            return rig;
        }
        var r1 = Rig(2f);
        var r2 = Rig(3f);
        var r3 = Rig(1f);
        Assert.Equal(3, OrbalonRenderTextureRig.activeRenderTextureRigs.Count);
        Assert.Equal((0f, 2f, 5f), (r1.worldSpaceRect.Y, r2.worldSpaceRect.Y, r3.worldSpaceRect.Y));
        OrbalonRenderTextureRig.RemoveRig(r2);
        var r4 = Rig(2.5f); // fits where r2 was
        var rigs = OrbalonRenderTextureRig.activeRenderTextureRigs;
        Assert.Equal(3, rigs.Count);
        Assert.Equal(2f, r4.worldSpaceRect.Y);
        foreach (var x in rigs)
            foreach (var y in rigs)
                if (!ReferenceEquals(x, y)) Assert.False(x.worldSpaceRect.Overlaps(y.worldSpaceRect));
        Assert.Equal(new Vector3(-199f, 3.25f, -100f), r4.transform.Position);
        var bad = new GameObject("Bad").AddComponent<OrbalonRenderTextureRig>();
        bad.Initialize(Vector2.One, (0, 4), true, 0);
        Assert.False(bad.isInitialized);
        Assert.Contains(host.Runtime.Log, r => r.Message == OrbalonRenderTextureRig.SizeError);
        Assert.NotNull(r1.GetSnapshotTexture());
        Assert.Null(bad.GetSnapshotTexture());
    }
}
