/*
 * Runs the music manager through its states with three one-second songs and checks the order,
 * clock times and volumes of what was played. A small driver component passes each frame's time to
 * the music, timer and tween managers, so song changes and fades advance as the host steps. The
 * constructor wires this up on an inactive object and then makes the manager's first update by
 * hand. A step is 0.125 s, so a song lasts 8 steps.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.UI;

namespace Vantorel.Tests.core.audio;

public sealed class QRXMusicManagerTests : IDisposable
{
    /// <summary>
    /// Calls DoUpdate on the managers once per engine frame, all with the same time values. The
    /// fields are nullable because the component exists before they are assigned.
    /// </summary>
    private sealed class Managers : MonoBehaviour
    {
        public QRXMusicManager? music;
        public QRXTimerManager? timers;
        public QRXTweenManager? tweens;

        protected override void Update()
        {
            // Uses the unscaled frame time, so the managers' clock is independent of the engine's
            // time scale.
            var tv = QRXTimeVals.FromFrame(Time.UnscaledDeltaTime);
            music?.DoUpdate(tv);
            timers?.DoUpdate(tv);
            tweens?.DoUpdate(tv);
        }
    }

    private readonly HeadlessHost host = new() { DefaultFrameTime = 0.125 };
    private readonly QRXMusicManager music;
    private readonly AudioClip[] songs = { Song("song0"), Song("song1"), Song("song2") };

    /// <summary>
    /// The object stays inactive until the provider, the volume and the driver's references are
    /// set. A manager added to an active object without a provider logs an error at once, as
    /// NoProvider_IsLoggedAtCreation shows. DoFirstUpdate comes after activation and before any
    /// test asks for music.
    /// </summary>
    public QRXMusicManagerTests()
    {
        var go = new GameObject("Music");
        go.SetActive(false);
        music = go.AddComponent<QRXMusicManager>();
        music.musicProvider = new QRXStandardMusicProviderSO { songs = songs };
        music._musicVolume = 0.8f;
        var driver = go.AddComponent<Managers>();
        driver.music = music;
        driver.timers = go.AddComponent<QRXTimerManager>();
        driver.tweens = go.AddComponent<QRXTweenManager>();
        go.SetActive(true);
        music.DoFirstUpdate();
    }

    public void Dispose() => host.Dispose();

    private static AudioClip Song(string name) => AudioClip.CreateSilent(name, 1f, 1000);

    private RecordingAudioBackend Recording => AudioSystem.Of(host.Runtime).Recording!;

    /// <summary>
    /// With loop off, the playlist ends after one round: 40 steps are 5 s, well past the 3 s of
    /// music, yet only three plays are recorded. The provider has already moved on to song0, which
    /// sits unplayed on the active source, ready for the next start.
    /// </summary>
    [Fact]
    public void ThreeSongsInOrderWithoutLoop_StopAfterTheThird_WithTheFirstWaitingOnTheActiveSource()
    {
        music.loop = false;
        music.PlayMusic(false, true);
        Assert.Equal(QRXMusicManager.MusicState.Playing, music.currentState);

        host.StepFrames(40); // 5 s
        Assert.Equal(new[] { "song0", "song1", "song2" }, Recording.PlayedClips);
        Assert.Equal(QRXMusicManager.MusicState.Stopped, music.currentState);
        Assert.Same(songs[0], music.activeMusicSource!.clip);
        Assert.False(music.activeMusicSource.isPlaying);
    }

    /// <summary>
    /// A following song is scheduled for the exact end of the current one, so there is no gap of up
    /// to a frame between them. After 16 steps (2 s) the third song has just begun, at start + 2.0.
    /// It also shows that a scheduled song gets the full volume of 0.8.
    /// </summary>
    [Fact]
    public void SongChange_IsScheduledOnTheClockForTheEndOfTheCurrentSong()
    {
        music.PlayMusic(false, true);
        var start = AudioSettings.dspTime;
        host.StepFrames(16);
        var plays = Recording.Played.ToList();
        Assert.Equal(3, plays.Count);
        Assert.Equal(start + 1.0, plays[1].DspTime, 3);
        Assert.Equal(start + 2.0, plays[2].DspTime, 3);
        Assert.Equal(0.8f, plays[1].Volume);
        Assert.Equal(QRXMusicManager.MusicState.Playing, music.currentState); // loop on: it goes on
    }

    /// <summary>
    /// After two steps (0.25 s) the volume must lie strictly between silence and 0.8, which rules
    /// out a jump to either end. By 0.75 s the fade is over, and the state moves to Playing without
    /// another call.
    /// </summary>
    [Fact]
    public void FadeIn_ReachesTheSongVolume_ThenPlays()
    {
        music.PlayMusic(true, true);
        Assert.Equal(QRXMusicManager.MusicState.FadingIn, music.currentState);
        host.StepFrames(2);
        Assert.InRange(music.activeMusicSource!.volume, 0.01f, 0.79f);
        host.StepFrames(4);
        Assert.Equal(QRXMusicManager.MusicState.Playing, music.currentState);
        Assert.Equal(0.8f, music.activeMusicSource.volume, 4);
    }

    /// <summary>
    /// Pausing has an effect while music plays: from Stopped it stays Stopped, and a second pause
    /// leaves it Paused. The unfaded calls change state at once, so no steps are needed.
    /// StopMusic(true) also unloads the data of all three songs.
    /// </summary>
    [Fact]
    public void PauseAndStop_FollowTheirStates()
    {
        music.PauseMusic(false);
        Assert.Equal(QRXMusicManager.MusicState.Stopped, music.currentState);

        music.PlayMusic(false, true);
        music.PauseMusic(false);
        Assert.Equal(QRXMusicManager.MusicState.Paused, music.currentState);
        Assert.False(music.activeMusicSource!.isPlaying);
        music.PauseMusic(false);
        Assert.Equal(QRXMusicManager.MusicState.Paused, music.currentState);

        music.StopMusic(true);
        Assert.Equal(QRXMusicManager.MusicState.Stopped, music.currentState);
        Assert.All(songs, s => Assert.Equal(AudioDataLoadState.Unloaded, s.loadState));
    }

    /// <summary>
    /// A faded pause passes through FadingOut and becomes Paused when the fade has run. The source
    /// is then paused rather than stopped.
    /// </summary>
    [Fact]
    public void FadedPause_EndsPaused()
    {
        music.PlayMusic(false, true);
        music.PauseMusic(true);
        Assert.Equal(QRXMusicManager.MusicState.FadingOut, music.currentState);
        host.StepFrames(6);
        Assert.Equal(QRXMusicManager.MusicState.Paused, music.currentState);
        Assert.True(music.activeMusicSource!.isPaused);
    }

    /// <summary>
    /// A preview is refused with a log entry while music plays, and the playing state is left
    /// alone. Started from Stopped, it returns there by itself: 14 steps are 1.75 s, against 1.5 s
    /// for the preview and its fades.
    /// </summary>
    [Fact]
    public void Preview_IsRefusedWhilePlaying_AndEndsStoppedWhenStartedFromStopped()
    {
        music.PlayMusic(false, true);
        music.PreviewMusic(1);
        Assert.True(host.Logged("Cannot preview music unless music has been stopped or paused"));
        Assert.Equal(QRXMusicManager.MusicState.Playing, music.currentState);

        music.StopMusic(false);
        music.PreviewMusic(1);
        Assert.Equal(QRXMusicManager.MusicState.Previewing, music.currentState);
        host.StepFrames(14); // 0.25 fade in + 1 s + 0.25 fade out, and a little
        Assert.Equal(QRXMusicManager.MusicState.Stopped, music.currentState);
        Assert.False(music.activeMusicSource!.isPlaying);
    }

    /// <summary>
    /// The object is active when the component is added, so the check for a provider runs during
    /// AddComponent and no step is needed.
    /// </summary>
    [Fact]
    public void NoProvider_IsLoggedAtCreation()
    {
        new GameObject("bare").AddComponent<QRXMusicManager>();
        Assert.True(host.Logged("QRXMusicManager: No music provider set. You must set a music provider!"));
    }

    /// <summary>
    /// Twelve picks from three songs are four rounds, so the pairwise check crosses three
    /// reshuffles. The count of 12 shows that songsPlayedInCurrentLoop is not reset when a new
    /// shuffle begins.
    /// </summary>
    [Fact]
    public void ShuffledProvider_NeverRepeatsASongAcrossCycles()
    {
        var provider = new QRXStandardMusicProviderSO { songs = songs, songOrder = QRXStandardMusicProviderSO.SongShuffleOrder.Shuffled };
        var picks = Enumerable.Range(0, 12).Select(_ => provider.GetNextSong()!.name).ToList();
        for (var i = 1; i < picks.Count; i++) Assert.NotEqual(picks[i - 1], picks[i]);
        Assert.Equal(12, provider.songsPlayedInCurrentLoop);
    }
}
