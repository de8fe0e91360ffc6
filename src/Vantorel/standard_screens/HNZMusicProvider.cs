using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.Standard;

/// <summary>
/// Music that alternates phrase and bridge tracks, each picked by weight without repeating that list's last pick
/// (a list of one track may repeat it). Nothing in this game hands it to a music player.
/// </summary>
public class HNZMusicProvider : QRXMusicProviderBaseSO
{
    public HNZWeightedAudioHookList bridgeList = new();
    public HNZWeightedAudioHookList phraseList = new();
    public bool isCurrentTrackBridge = true;
    public HNZWeightedAudioHook? lastBridge, lastPhrase, lastTrack;

    /// <summary>The random source of the picks (the clock-seeded one unless set).</summary>
    public Random? random;

    public override AudioClip? GetNextSong()
    {
        if (bridgeList.Count == 0 && phraseList.Count == 0) return null;

        bool takeBridge;
        if (bridgeList.Count == 0) takeBridge = isCurrentTrackBridge = false;
        else if (phraseList.Count == 0) takeBridge = isCurrentTrackBridge = true;
        else
        {
            takeBridge = !isCurrentTrackBridge;
            isCurrentTrackBridge = !isCurrentTrackBridge;
        }

        var list = takeBridge ? bridgeList : phraseList;
        var last = takeBridge ? lastBridge : lastPhrase;
        var excluded = last is null ? null : new List<HNZWeightedAudioHook> { last };
        var pick = random is null ? list.GetRandomItem(excluded) : list.GetRandomItem(random, excluded);

        var remembered = pick is not null && list.Count >= 2 ? pick : null;
        if (takeBridge) lastBridge = remembered; else lastPhrase = remembered;
        if (pick is null) return null;
        lastTrack = pick;
        return pick.audioHook?.clip;
    }

    public override float GetNextVolume() => lastTrack?.audioHook?.volume ?? 1f;

    public override bool NoSongsLeftBeforeLooping() => false;

    public override void UnloadAllMusicClips()
    {
        foreach (var item in bridgeList) item.audioHook?.UnloadClip();
        foreach (var item in phraseList) item.audioHook?.UnloadClip();
    }
}
