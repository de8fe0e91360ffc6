namespace Vantorel.Engine;

/// <summary>Where a clip's sample data is.</summary>
public enum AudioDataLoadState { Unloaded, Loading, Loaded, Failed }

/// <summary>
/// A sound: its length, rate and channel count are known from the start; its sample data is loaded on demand
/// (<see cref="LoadAudioData"/>, or by playing it) and can be given back with <see cref="UnloadAudioData"/>.
/// Clips from content files read their data again from the file; clips made in code keep a way to remake it.
/// </summary>
public sealed class AudioClip
{
    private readonly Func<WavData> readData;
    private WavData? data;

    private AudioClip(string name, int frequency, int channels, int frames, Func<WavData> readData, WavData? loaded)
    {
        this.name = name;
        this.readData = readData;
        this.frequency = frequency;
        this.channels = channels;
        samples = frames;
        if (loaded is not null)
        {
            data = loaded;
            loadState = AudioDataLoadState.Loaded;
        }
    }

    public string name { get; set; }

    /// <summary>Sample frames per second.</summary>
    public int frequency { get; }

    public int channels { get; }

    /// <summary>Length in sample frames.</summary>
    public int samples { get; }

    /// <summary>Length in seconds.</summary>
    public float length => frequency > 0 ? samples / (float)frequency : 0f;

    public AudioDataLoadState loadState { get; private set; } = AudioDataLoadState.Unloaded;

    /// <summary>The loaded PCM data, or null while unloaded.</summary>
    public WavData? Data => data;

    /// <summary>Loads the sample data when it is not loaded; false when it cannot be read (the failure is logged).</summary>
    public bool LoadAudioData()
    {
        if (loadState == AudioDataLoadState.Loaded) return true;
        loadState = AudioDataLoadState.Loading;
        try
        {
            data = readData();
            loadState = AudioDataLoadState.Loaded;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException or OverflowException)
        {
            data = null;
            loadState = AudioDataLoadState.Failed;
            EngineLog.Error($"Audio clip {name}: cannot load its data: {e.Message}");
            return false;
        }
        AudioSystem.OnClipDataChanged(this, loaded: true);
        return true;
    }

    /// <summary>Drops the sample data; the clip keeps its length and can be loaded again.</summary>
    public bool UnloadAudioData()
    {
        if (data is null && loadState != AudioDataLoadState.Failed) return true;
        data = null;
        loadState = AudioDataLoadState.Unloaded;
        AudioSystem.OnClipDataChanged(this, loaded: false);
        return true;
    }

    /// <summary>A clip over a WAV file; only its header is read now, the samples when the clip is loaded.</summary>
    public static AudioClip FromFile(string name, string file)
    {
        var header = WavReader.Read(PlainFile.ReadAll(file), file);
        return new AudioClip(name, header.SampleRate, header.Channels, header.Frames,
            () => WavReader.Read(PlainFile.ReadAll(file), file), loaded: null);
    }

    /// <summary>As <see cref="FromFile"/>, but a file that cannot be read or is not PCM WAV logs an error naming it and gives null.</summary>
    public static AudioClip? TryFromFile(string name, string file)
    {
        try { return FromFile(name, file); }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException or OverflowException)
        {
            EngineLog.Error($"Cannot load audio clip \"{name}\": {e.Message}");
            return null;
        }
    }

    /// <summary>A clip over WAV bytes held in memory, loaded at once.</summary>
    public static AudioClip FromWav(string name, byte[] wav)
    {
        var parsed = WavReader.Read(wav, name);
        return new AudioClip(name, parsed.SampleRate, parsed.Channels, parsed.Frames, () => WavReader.Read(wav, name), parsed);
    }

    /// <summary>A silent clip of the given length (for tests and placeholders); unloaded until asked.</summary>
    public static AudioClip CreateSilent(string name, float seconds, int frequency = 22050, int channels = 1)
    {
        var frames = (int)Math.Round(seconds * frequency);
        WavData Make() => new(frequency, channels, 16, new byte[frames * channels * 2]);
        return new AudioClip(name, frequency, channels, frames, Make, loaded: null);
    }

    public override string ToString() => $"{name} ({length:0.###} s)";
}
