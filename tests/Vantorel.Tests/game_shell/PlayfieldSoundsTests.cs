using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Game.Shell;

namespace Vantorel.Tests.GameShell;

/// <summary>The real game flow's play field plays its sounds from the game's sound table, and none with sound off.</summary>
public sealed class PlayfieldSoundsTests : InstalledGameTest
{
    private RecordingAudioBackend Recording => AudioSystem.Of(host.Runtime).Recording!;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AVolleyAgainstTheBricks_PlaysBrickHitsAndWallBounces_OnlyWithSoundOn(bool soundOn)
    {
        var (logic, player) = FirstStageEndToEndTests.StartProgram(world);
        var hooks = VTLAudioHooks.instance;
        Assert.NotNull(hooks);
        Assert.Same(hooks!.brickHit, PlayfieldServices.Sounds?.brickHit);
        Assert.Same(hooks.recallButton, StageServices.Sounds?.recallButton);

        OrbalonUserSettings.instance.SetAreSoundsEnabled(soundOn);
        Recording.Clear();
        Assert.True(host.StepUntil(() => player.volleys >= 2 && logic.totalBricksBroken > 0 || logic.mostRecentStageResults is not null, 60 * 60 * 3, 0.02),
            $"volleys {player.volleys}");

        var clips = Recording.PlayedClips.ToList();
        if (soundOn)
        {
            Assert.Contains(clips, c => c.Contains("brickHit"));
            Assert.Contains(clips, c => c.Contains("wallBounce"));
        }
        else Assert.Empty(clips);
        Assert.Empty(world.Problems);
    }

    /// <summary>
    /// The sounds a volley plays now and then (the recall's, the floating cheer's, a star's celebration) are read before
    /// the first volley and stay loaded through the stage: played as they were, each read its file in the middle of a
    /// volley (a quarter of a megabyte and more a time, the cheer and the automatic recall at every play).
    /// </summary>
    [Fact]
    public void TheVolleysOccasionalSounds_AreReadBeforeTheFirstVolley_AndStayLoaded()
    {
        var (logic, player) = FirstStageEndToEndTests.StartProgram(world);
        Assert.True(host.StepUntil(() => StageController.Instance is { } s && s, 600, 0.02));
        var hooks = VTLAudioHooks.instance!;
        var occasional = new QRXAudioHook?[] { hooks.recallAuto, hooks.recallButton, hooks.goalsConfettiBurstSmall, hooks.starEarnedMoveSound }
            .Concat(hooks.starEarnedAppearSounds).Concat(hooks.starEarnedLandSounds).ToList();
        Assert.Equal(10, occasional.Count);
        void AllLoaded(string when) => Assert.All(occasional, h =>
        {
            Assert.NotNull(h?.clip);
            Assert.True(h!.keepInMemory && h.clip!.loadState == AudioDataLoadState.Loaded, $"{h} {when}: {h.clip!.loadState}");
        });
        AllLoaded("before the first volley");
        Assert.Equal(0, player.volleys);

        // Past the audio manager's unload wait after a recall's sound.
        Assert.True(host.StepUntil(() => player.volleys >= 3 || logic.mostRecentStageResults is not null, 60 * 60 * 3, 0.02), $"volleys {player.volleys}");
        AllLoaded("after the volleys");
        Assert.Empty(world.Problems);
    }
}
