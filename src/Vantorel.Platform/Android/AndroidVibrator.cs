namespace Vantorel.Platform;

/// <summary>One vibration asked of the device: its length and amplitude (−1: the device's default; null: none given).</summary>
public sealed record VibrationRequest(long Milliseconds, int? Amplitude);

/// <summary>
/// Stand-in for the device's vibrator service and its one-shot effects. A desktop has nothing to shake, so requests are
/// only recorded (tests read them); <see cref="HasVibrator"/> and <see cref="EffectsAvailable"/> can be switched off.
/// </summary>
public static class AndroidVibrator
{
    public const int DEFAULT_AMPLITUDE = -1;

    private static readonly List<VibrationRequest> requests = new();

    public static bool HasVibrator { get; set; } = true;

    /// <summary>Whether the one-shot effect class can be had at all (the platform adds it at API level 26).</summary>
    public static bool EffectsAvailable { get; set; } = true;

    public static IReadOnlyList<VibrationRequest> Requests { get { lock (requests) return requests.ToArray(); } }

    /// <summary>The older call: a length only.</summary>
    public static void Vibrate(long milliseconds) => Add(new VibrationRequest(milliseconds, null));

    /// <summary>A one-shot effect of a length and an amplitude (1..255, or −1 for the default).</summary>
    public static void VibrateOneShot(long milliseconds, int amplitude) => Add(new VibrationRequest(milliseconds, amplitude));

    public static void Reset()
    {
        lock (requests) requests.Clear();
        HasVibrator = true;
        EffectsAvailable = true;
    }

    private static void Add(VibrationRequest r)
    {
        if (!HasVibrator) return;
        lock (requests) requests.Add(r);
    }
}
