/*
 * Supplies songs and plays them on two audio sources that swap roles at each automatic song
 * change. DoFirstUpdate puts the first song into the active source without starting it; PlayMusic,
 * PauseMusic, StopMusic and PreviewMusic then move currentState, and DoUpdate lines up the next
 * song while the state is Playing. Play, pause, stop and preview share one fadeTweener, while a
 * song change uses its own pair of cross-fade tweeners. A new fade on the active source starts
 * from the value of the one it replaces, and a faded pause or stop takes effect only when its fade
 * completes.
 */
using Vantorel.Engine;
using Vantorel.UI;

namespace Vantorel.Core;

/// <summary>A source of songs for the music manager (an authored configuration asset).</summary>
public abstract class QRXMusicProviderBaseSO
{
    /// <summary>
    /// Null is allowed: the active source is then left without a clip, and PlayMusic does nothing.
    /// </summary>
    public abstract AudioClip? GetNextSong();
    public virtual float GetNextVolume() => 1f;
    public abstract bool NoSongsLeftBeforeLooping();
    public abstract void UnloadAllMusicClips();
}

/// <summary>A list of songs played in order, or shuffled without an immediate repeat across cycles.</summary>
public class QRXStandardMusicProviderSO : QRXMusicProviderBaseSO
{
    public enum SongShuffleOrder { Sequential = 0, Shuffled = 1 }

    public SongShuffleOrder songOrder;
    public AudioClip[] songs = Array.Empty<AudioClip>();
    public int songsPlayedInCurrentLoop;

    public override AudioClip? GetNextSong()
    {
        if (songs.Length == 0) return null;
        if (songOrder == SongShuffleOrder.Sequential)
        {
            // The count equals the length after the last song, and the modulo turns that into a
            // new cycle: with 3 songs, count 3 gives index 0 and is stored as 1.
            var index = songsPlayedInCurrentLoop % songs.Length;
            // Not wrapped to 0 here: the count must stay at 3 after the third of 3 songs for
            // NoSongsLeftBeforeLooping to see the end.
            songsPlayedInCurrentLoop = index + 1;
            return songs[index];
        }
        songsPlayedInCurrentLoop++;
        return songs.GetNextRandomElement(true, false);
    }

    /// <summary>
    /// An empty list is at its end from the start, since 0 &gt;= 0.
    /// </summary>
    public override bool NoSongsLeftBeforeLooping() => songsPlayedInCurrentLoop >= songs.Length;

    public override void UnloadAllMusicClips()
    {
        foreach (var song in songs) song?.UnloadAudioData();
    }
}

/// <summary>
/// Plays the provider's songs on two alternating sources: fades on play, pause and stop, cross-fades between songs
/// scheduled on the audio clock, and timed previews. Fades are tweens; the song-change and preview countdowns are timers.
/// </summary>
public class QRXMusicManager : QRXSingletonManagerBehaviour<QRXMusicManager>
{
    public enum MusicState { Stopped = 0, FadingIn = 1, Playing = 2, FadingOut = 3, Paused = 4, Previewing = 5 }

    public MusicState currentState = MusicState.Stopped;
    public QRXMusicProviderBaseSO? musicProvider;
    public float fadeTime = 0.5f;
    public float previewFadeTime = 0.25f;
    /// <summary>
    /// Seconds that two songs overlap; at 0 the next song is scheduled for the moment the current
    /// one ends, at full volume.
    /// </summary>
    public float crossFadeTime;
    public AudioClip? currentSong;
    public float currentSongVolume = 1f;
    public AudioSource? musicSourceA;
    public AudioSource? musicSourceB;
    public AudioSource? activeMusicSource;
    /// <summary>
    /// Set from the moment a song change is lined up until just after the old song's end, so that
    /// DoUpdate does not line up another on each update in between.
    /// </summary>
    public bool musicSourceTransitionScheduled;
    public QRXAudioSourceVolumeTweener? fadeTweener;
    public QRXAudioSourceVolumeTweener? crossFadeInTweener;
    public QRXAudioSourceVolumeTweener? crossFadeOutTweener;
    public QRXCountdownTimer? previewFadeoutTimer;
    public bool loop = true;
    /// <summary>
    /// Writing this field directly leaves the active source's volume as it was; the musicVolume
    /// setter updates both.
    /// </summary>
    public float _musicVolume;

    /// <summary>
    /// FadingOut counts as not playing, although the source can still be heard.
    /// </summary>
    public bool isPlaying => currentState is MusicState.FadingIn or MusicState.Playing or MusicState.Previewing;

    public float musicVolume
    {
        get => _musicVolume;
        set
        {
            _musicVolume = value;
            if (activeMusicSource) activeMusicSource!.volume = currentSongVolume * value;
        }
    }

    /// <summary>
    /// The target of every fade-in: a song volume of 0.8 with a music volume of 0.5 gives 0.4.
    /// </summary>
    private float FullVolume => currentSongVolume * _musicVolume;

    protected override void Awake()
    {
        base.Awake();
        currentState = MusicState.Stopped;
        if (!musicSourceA) musicSourceA = gameObject.AddComponent<AudioSource>();
        if (!musicSourceB) musicSourceB = gameObject.AddComponent<AudioSource>();
        musicSourceA!.playOnAwake = false;
        musicSourceB!.playOnAwake = false;
        activeMusicSource = musicSourceA;
        if (musicProvider is null) QRXLogger.LogError("QRXMusicManager: No music provider set. You must set a music provider!");
    }

    /// <summary>
    /// Gives the active source its first clip, which PlayMusic needs before it can start anything.
    /// This already takes one song from the provider.
    /// </summary>
    public override void DoFirstUpdate()
    {
        if (musicProvider is null || !activeMusicSource) return;
        currentSong = musicProvider.GetNextSong();
        currentSongVolume = musicProvider.GetNextVolume();
        activeMusicSource!.clip = currentSong;
        activeMusicSource.volume = FullVolume;
    }

    public override void LoadMyData(QRXIStorageReader argReader) { }
    public override void SaveMyData(QRXIStorageWriter argWriter) { }

    /// <summary>The automatic song change, shortly before the current song ends (or once its source has stopped).</summary>
    public override void DoUpdate(QRXTimeVals argTimeVals)
    {
        var source = activeMusicSource;
        if (!source || musicProvider is null) return;
        var clip = source!.clip;
        // Samples left divided by samples per second: 12000 left at 48000 Hz is 0.25 s. No clip
        // counts as 0 left, so a Playing state moves straight on to another song.
        var remaining = clip is null || clip.frequency == 0 ? 0f : (clip.samples - source.timeSamples) / (float)clip.frequency;
        if (currentState != MusicState.Playing || musicSourceTransitionScheduled) return;
        // The extra 0.25 s leaves time to load and schedule the next clip before it is due; a
        // source that has already stopped also triggers the change.
        if (!(remaining < crossFadeTime + 0.25f || !source.isPlaying)) return;

        musicSourceTransitionScheduled = true;
        // Asked before GetNextSong, which moves the provider's position on and could hide that the
        // list had ended.
        var finishingLastSong = !loop && musicProvider.NoSongsLeftBeforeLooping();
        currentSong = musicProvider.GetNextSong();
        currentSongVolume = musicProvider.GetNextVolume();
        var oldSource = source;
        // From here on the active source is the incoming one, so pause, stop and volume changes
        // act on it even while the old song is still sounding.
        activeMusicSource = ReferenceEquals(source, musicSourceA) ? musicSourceB : musicSourceA;
        var next = activeMusicSource!;
        next.clip = currentSong;
        currentSong?.LoadAudioData();
        next.timeSamples = 0;

        // Fires 0.05 s after the old song's expected end. For a last song this is also what ends
        // the Playing state.
        new QRXCountdownTimer(remaining + 0.05f, _ =>
        {
            musicSourceTransitionScheduled = false;
            if (finishingLastSong) currentState = MusicState.Stopped;
        }).Start();
        // The next song stays in the active source unstarted, ready for a later PlayMusic.
        if (finishingLastSong) return;

        // With 2.2 s remaining and a 2 s cross-fade, both fades and the new song start in 0.2 s
        // and the old song fades out as it ends.
        var delay = Math.Max(remaining - crossFadeTime, 0f);
        if (crossFadeTime > 0f)
        {
            crossFadeInTweener?.Remove(true, true);
            crossFadeOutTweener?.Remove(true, true);
            QRXAudioSourceVolumeTweener? fadeOut = null, fadeIn = null;
            // The completion clears the field only if it still holds this same tween; a newer fade
            // stored there meanwhile must not be lost.
            fadeOut = Fade(oldSource, oldSource.volume, 0f, crossFadeTime, delay, () => { if (crossFadeOutTweener == fadeOut) crossFadeOutTweener = null; });
            fadeIn = Fade(next, 0f, FullVolume, crossFadeTime, delay, () => { if (crossFadeInTweener == fadeIn) crossFadeInTweener = null; });
            crossFadeOutTweener = fadeOut;
            crossFadeInTweener = fadeIn;
        }
        else next.volume = FullVolume;
        next.PlayScheduled(AudioSettings.dspTime + delay);
    }

    public void PlayMusic(bool argFadeIn, bool argStartFromBeginning)
    {
        var source = activeMusicSource;
        if (!source || source!.clip is null || currentState == MusicState.Playing) return;
        // Stopping unloads the provider's clips, so the data may have to be requested again.
        if (source.clip.loadState != AudioDataLoadState.Loaded) source.clip.LoadAudioData();
        if (argStartFromBeginning) source.time = 0f;
        // A paused source resumes where it was; one that is still fading out is already running
        // and is not restarted.
        if (currentState == MusicState.Paused) source.UnPause();
        else if (!source.isPlaying) source.Play();
        if (currentState == MusicState.FadingIn && !argFadeIn) fadeTweener?.Remove(true, true);
        DropPreviewTimer();
        // Takes over a fade-out in progress: caught at 0.3, the fade-in starts from 0.3, and the
        // dropped fade can no longer pause or stop the source.
        var start = TakeFadeValue(0f);
        if (argFadeIn)
        {
            currentState = MusicState.FadingIn;
            QRXAudioSourceVolumeTweener? fade = null;
            fade = Fade(source, start, FullVolume, fadeTime, 0f, () =>
            {
                if (fadeTweener == fade) fadeTweener = null;
                currentState = MusicState.Playing;
            });
            fadeTweener = fade;
        }
        else
        {
            source.volume = FullVolume;
            currentState = MusicState.Playing;
        }
    }

    public void PauseMusic(bool argFadeOut)
    {
        if (currentState is MusicState.Stopped or MusicState.Paused) return;
        DropPreviewTimer();
        // Comes before the state check so that the outgoing song of a cross-fade is silenced too,
        // not just the active source.
        var start = EndCrossFade(argFadeOut);
        if (currentState != MusicState.FadingOut)
        {
            if (!argFadeOut)
            {
                currentState = MusicState.Paused;
                activeMusicSource?.Pause();
                return;
            }
            // A running fade-in gives a truer starting volume than the value from the cross-fade,
            // which serves as the fallback.
            start = TakeFadeValue(start);
            FadeActiveOut(start, () =>
            {
                currentState = MusicState.Paused;
                activeMusicSource?.Pause();
            });
        }
        else if (!argFadeOut) fadeTweener?.Remove(true, true);
    }

    public void StopMusic(bool argFadeOut)
    {
        if (currentState == MusicState.Stopped) return;
        if (currentState == MusicState.Paused || (currentState == MusicState.FadingOut && !argFadeOut))
        {
            fadeTweener?.Remove(true, true);
            fadeTweener = null;
            // Runs after the fade is removed, so the state ends as Stopped whatever that fade's
            // completion set.
            StopNow(bothSources: false);
            return;
        }
        DropPreviewTimer();
        var start = EndCrossFade(argFadeOut);
        if (currentState == MusicState.FadingOut) return;
        if (argFadeOut)
        {
            start = TakeFadeValue(start);
            FadeActiveOut(start, () => StopNow(bothSources: false));
        }
        else StopNow(bothSources: true);
    }

    public void PreviewMusic(int argSecondsToPreview)
    {
        if (currentState is not (MusicState.Stopped or MusicState.FadingOut or MusicState.Paused))
        {
            QRXLogger.LogError("Cannot preview music unless music has been stopped or paused");
            return;
        }
        if (currentSong is null || !activeMusicSource) return;
        var source = activeMusicSource!;
        // Remembered because the state is overwritten below; it decides whether the preview ends
        // stopped or paused. A preview begun during a fade-out ends paused.
        var wasStopped = currentState == MusicState.Stopped;
        if (wasStopped)
        {
            currentSong.LoadAudioData();
            source.clip = currentSong;
            source.Play();
        }
        else source.UnPause();
        currentState = MusicState.Previewing;
        var start = TakeFadeValue(0f);
        QRXAudioSourceVolumeTweener? fadeIn = null;
        fadeIn = Fade(source, start, FullVolume, previewFadeTime, 0f, () => { if (fadeTweener == fadeIn) fadeTweener = null; });
        fadeTweener = fadeIn;

        DropPreviewTimer();
        // The fade-in time is added so that the full volume lasts as long as asked: 0.25 + 10
        // gives 10.25 s before the fade-out begins.
        var timer = new QRXCountdownTimer(previewFadeTime + argSecondsToPreview, _ =>
        {
            previewFadeoutTimer = null;
            var active = activeMusicSource;
            if (!active) return;
            var startVolume = TakeFadeValue(active!.volume);
            FadeActiveOut(startVolume, () =>
            {
                if (wasStopped)
                {
                    active.Stop();
                    currentState = MusicState.Stopped;
                    musicProvider?.UnloadAllMusicClips();
                }
                else
                {
                    active.Pause();
                    currentState = MusicState.Paused;
                }
            }, setFadingOut: false);
        });
        previewFadeoutTimer = timer;
        timer.Start();
    }

    // ----- helpers -----

    private static QRXAudioSourceVolumeTweener Fade(AudioSource source, float from, float to, float duration, float delay, Action onEnd)
    {
        var tween = QRXAudioSourceVolumeTweener.GetPooledTween(from, to, source, duration, delay, TweenEasing.Linear, () => onEnd());
        tween.Start();
        return tween;
    }

    /// <summary>
    /// With setFadingOut false the shorter preview fade is used and the state stays Previewing
    /// until atEnd changes it.
    /// </summary>
    private void FadeActiveOut(float start, Action atEnd, bool setFadingOut = true)
    {
        var source = activeMusicSource;
        if (!source) return;
        QRXAudioSourceVolumeTweener? fade = null;
        fade = Fade(source!, start, 0f, setFadingOut ? fadeTime : previewFadeTime, 0f, () =>
        {
            if (fadeTweener == fade) fadeTweener = null;
            atEnd();
        });
        fadeTweener = fade;
        if (setFadingOut) currentState = MusicState.FadingOut;
    }

    /// <summary>The running fade's current value (or <paramref name="otherwise"/>), dropping that fade without its completion.</summary>
    private float TakeFadeValue(float otherwise)
    {
        if (fadeTweener is null) return otherwise;
        // Read before the removal, because the tween comes from a pool and may be reused
        // afterwards.
        var value = fadeTweener.value;
        fadeTweener.Remove(false, false);
        fadeTweener = null;
        return value;
    }

    /// <summary>Ends a running cross-fade: the incoming half stops where it is; the outgoing one fades out (or finishes at once).</summary>
    private float EndCrossFade(bool fadeOut)
    {
        if (crossFadeInTweener is null && crossFadeOutTweener is null) return FullVolume;
        var start = FullVolume;
        if (crossFadeInTweener is { } incoming)
        {
            // The incoming song is on the active source, so its value is where the caller's own
            // fade must begin.
            start = incoming.value;
            crossFadeInTweener = null;
            incoming.Remove(false, true);
        }
        if (crossFadeOutTweener is { } outgoing)
        {
            crossFadeOutTweener = null;
            // Restarted from its present volume over fadeTime, with no delay, so the old song
            // fades out alongside the caller's fade.
            if (fadeOut && outgoing.target is { } oldSource && oldSource)
            {
                outgoing.Remove(false, false);
                QRXAudioSourceVolumeTweener? fade = null;
                fade = Fade(oldSource, oldSource.volume, 0f, fadeTime, 0f, () => { if (crossFadeOutTweener == fade) crossFadeOutTweener = null; });
                crossFadeOutTweener = fade;
            }
            else outgoing.Remove(true, true);
        }
        return start;
    }

    private void DropPreviewTimer()
    {
        previewFadeoutTimer?.Stop();
        previewFadeoutTimer = null;
    }

    /// <summary>
    /// Both sources are stopped when a cross-fade may have left the old song running on the other
    /// one. Clips are unloaded only after the sources have stopped.
    /// </summary>
    private void StopNow(bool bothSources)
    {
        currentState = MusicState.Stopped;
        if (bothSources)
        {
            musicSourceA?.Stop();
            musicSourceB?.Stop();
        }
        else activeMusicSource?.Stop();
        musicProvider?.UnloadAllMusicClips();
    }
}
