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
}
