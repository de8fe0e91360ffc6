/*
 * Picks a hook by weight in GetNextSong and keeps it in currentMusicHook, which the start time,
 * volume and unload calls then read, so GetNextSong has to come first.
 */
using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.Game.Shell;

/// <summary>Songs picked by weight, each started at one of its start times.</summary>
public class OrbalonMusicProviderRandomStart : QRXMusicProviderBaseSO
{
    public OrbalonRandomStartAudioHookWeightedList musicHooks = new();
    public OrbalonRandomStartAudioHook? currentMusicHook;

    public override AudioClip? GetNextSong()
    {
        currentMusicHook = musicHooks.GetRandomItem(default(OrbalonRandomStartAudioHook));
        return currentMusicHook?.audioHook?.clip;
    }

    /// <summary>
    /// Before the first pick, or when none came back, this gives 0, the clip's beginning.
    /// </summary>
    public float GetNextStartTime() => currentMusicHook?.GetNextStartTime() ?? 0f;
    public override float GetNextVolume() => currentMusicHook?.audioHook?.volume ?? 1f;
    public override bool NoSongsLeftBeforeLooping() => false;
    public override void UnloadAllMusicClips() => currentMusicHook?.audioHook?.UnloadClip();
}
