namespace Vantorel.Engine;

/// <summary>
/// Plays one clip at a time: volume, pitch (playback speed), loop, play now or at an audio-clock time, stop, pause.
/// A source that is scheduled counts as playing. Its position runs on the audio clock (real time × pitch) on both hosts.
/// Disabling or destroying the source stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private enum State { Stopped, Scheduled, Playing, Paused }

    private AudioClip? clipField;
    private float volumeField = 1f;
    private float pitchField = 1f;
    private bool loopField;
    private State state;
    private State stateBeforePause;
    private double position;
    private double scheduledAt;
    private double pausedScheduleLead;
    private bool voiced; // the backend has been told to play this voice and not yet to stop it
    internal int voice;

    /// <summary>Play as soon as the source is enabled (on by default, as in editors).</summary>
    public bool playOnAwake = true;

    public AudioClip? clip
    {
        get => clipField;
        set
        {
            if (ReferenceEquals(clipField, value)) return;
            if (state != State.Stopped) Stop();
            clipField = value;
        }
    }

    /// <summary>0..1.</summary>
    public float volume
    {
        get => volumeField;
        set
        {
            volumeField = Math.Clamp(value, 0f, 1f);
            PushParameters();
        }
    }

    /// <summary>Playback speed, −3..3; the position runs at its absolute value.</summary>
    public float pitch
    {
        get => pitchField;
        set
        {
            pitchField = Math.Clamp(value, -3f, 3f);
            PushParameters();
        }
    }

    public bool loop
    {
        get => loopField;
        set
        {
            if (loopField == value) return;
            loopField = value;
            PushParameters();
        }
    }

    /// <summary>Playing, or scheduled to play.</summary>
    public bool isPlaying => state is State.Playing or State.Scheduled;

    public bool isPaused => state == State.Paused;

    public bool isScheduled => state == State.Scheduled;

    /// <summary>Playback position in seconds into the clip.</summary>
    public float time
    {
        get => (float)position;
        set
        {
            var length = clipField?.length ?? 0f;
            position = Math.Clamp(value, 0f, Math.Max(0f, length));
            if (state == State.Playing) StartVoice();
        }
    }

    /// <summary>Playback position in sample frames.</summary>
    public int timeSamples
    {
        get => clipField is null ? 0 : (int)(position * clipField.frequency);
        set => time = clipField is null || clipField.frequency == 0 ? 0 : value / (float)clipField.frequency;
    }

    private AudioSystem System => AudioSystem.Of(EngineRuntime.Current);

    public void Play()
    {
        if (!PrepareToPlay()) return;
        position = 0;
        state = State.Playing;
        System.Track(this);
        StartVoice();
    }

    /// <summary>Starts at the given audio-clock time (or now, when it has passed). The source counts as playing from this call on.</summary>
    public void PlayScheduled(double dspTime)
    {
        if (dspTime <= System.DspTime)
        {
            Play();
            return;
        }
        if (!PrepareToPlay()) return;
        position = 0;
        scheduledAt = dspTime;
        state = State.Scheduled;
        System.Track(this);
    }

    public void Stop()
    {
        if (state == State.Stopped) return;
        state = State.Stopped;
        position = 0;
        SilenceVoice();
        System.Untrack(this);
    }

    public void Pause()
    {
        if (state is State.Stopped or State.Paused) return;
        stateBeforePause = state;
        if (state == State.Scheduled) pausedScheduleLead = scheduledAt - System.DspTime;
        else if (voiced) System.Backend.Pause(voice);
        state = State.Paused;
    }

    public void UnPause()
    {
        if (state != State.Paused) return;
        state = stateBeforePause;
        if (state == State.Scheduled) scheduledAt = System.DspTime + pausedScheduleLead;
        else if (voiced) System.Backend.Resume(voice);
    }

    protected override void OnEnable()
    {
        if (playOnAwake && clipField is not null) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();

    private bool PrepareToPlay()
    {
        if (clipField is null) return false;
        if (!isActiveAndEnabled)
        {
            EngineLog.Warning($"Can not play a disabled audio source ({Name})");
            return false;
        }
        if (clipField.loadState != AudioDataLoadState.Loaded && !clipField.LoadAudioData()) return false;
        if (state != State.Stopped) Stop();
        if (voice == 0) voice = System.NewVoice();
        return true;
    }

    private void StartVoice()
    {
        if (clipField is null) return;
        SilenceVoice();
        voiced = true;
        System.Backend.Play(new AudioVoiceStart(voice, clipField, volumeField, pitchField, loopField, (float)position));
    }

    private void SilenceVoice()
    {
        if (!voiced) return;
        voiced = false;
        System.Backend.Stop(voice);
    }

    private void PushParameters()
    {
        if (voiced) System.Backend.SetParameters(voice, volumeField, pitchField, loopField);
    }

    /// <summary>The frame step, from the audio system.</summary>
    internal void Advance(double dt, double now)
    {
        var length = clipField?.length ?? 0f;
        switch (state)
        {
            case State.Scheduled:
                if (now < scheduledAt) return;
                state = State.Playing;
                position = (now - scheduledAt) * Math.Abs(pitchField);
                WrapOrEnd(length, startVoice: true);
                break;
            case State.Playing:
                position += dt * Math.Abs(pitchField);
                WrapOrEnd(length, startVoice: false);
                break;
        }
    }

    private void WrapOrEnd(float length, bool startVoice)
    {
        if (position >= length)
        {
            if (loopField && length > 0) position %= length;
            else
            {
                if (startVoice) StartVoice(); // it did start, however briefly
                Stop();
                return;
            }
        }
        if (startVoice) StartVoice();
    }
}
