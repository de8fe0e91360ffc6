using Vantorel.Core;
using Vantorel.Standard;

namespace Vantorel.Game.Shell;

/// <summary>A music hook with the points in its clip at which a song may start.</summary>
public class OrbalonRandomStartAudioHook : QRXIWeightedItem
{
    public HNZAudioHook audioHook = new();
    public float[] startTimes = Array.Empty<float>();
    public int _weight = 1;

    public int weight => _weight;

    /// <summary>The next start time in shuffled order, clamped to the clip; 0 without a clip or start times.</summary>
    public float GetNextStartTime()
    {
        var clip = audioHook?.clip;
        if (clip is null || startTimes is null || startTimes.Length == 0) return 0f;
        float start = startTimes.GetNextRandomElement(true, false);
        return Math.Clamp(start, 0f, clip.length);
    }
}

public class OrbalonRandomStartAudioHookWeightedList : QRXWeightedList<OrbalonRandomStartAudioHook> { }
