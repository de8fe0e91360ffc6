using System.Text.Json.Serialization;
using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.Standard;

/// <summary>The game-feature layer's audio manager: the core audio manager plus the table of standard sounds.</summary>
public abstract class HNZAudioManager : QRXAudioManager
{
    /// <summary>The registered audio manager of the running world when it is one of the game-feature layer, else null.</summary>
    public static HNZAudioManager? hnzInstance => instance as HNZAudioManager;

    /// <summary>The table of standard sounds the framework's screens play.</summary>
    public abstract HNZAudioHooks? hnzAudioHooks { get; }
}

/// <summary>A sound of the game-feature layer's tables; nothing beyond the core hook.</summary>
public class HNZAudioHook : QRXAudioHook
{
    public HNZAudioHook() { }
    public HNZAudioHook(AudioClip? argClip, bool argKeepInMemory) : base(argClip, argKeepInMemory) { }
}

/// <summary>
/// The standard sounds of the game-feature layer (an authored asset; the game's table derives from it). Single
/// sounds are one hook, arrays are variants played in shuffled order.
/// </summary>
[AssetFolder(FolderName)]
public class HNZAudioHooks : VTLAsset
{
    public const string FolderName = "AudioHooks";

    public HNZAudioHook? windowInSound, windowOutSound;
    public HNZAudioHook? defaultButtonTapSound, defaultSettingChangedSound;
    public HNZAudioHook? resultsScoreCountUp, resultsScoreCountUpDone;
    public HNZAudioHook? errorSound, undoSound, hintButtonSound, victorySound;

    public HNZAudioHook? progressionBarXpAdded;
    public bool shouldProgressionBarXpAddedLoop;
    public HNZAudioHook? progressionBarXpAddDone, progressionBarLevelUp, progressionTitlePickerShow, progressionTitlePickerHide,
        progressionTitlePickerPick, progressionGenderMalePicked, progressionGenderFemalePicked, progressionLevelUpPopup,
        progressionLevelUpPopupCelebration, bonusXPMessageSound;

    public HNZAudioHook? weeklyEventArrowMovesFromCheckpoint, weeklyEventArrowArrivesAtCheckpoint, weeklyEventArrowArrivesAtFinalCheckpoint,
        weeklyEventCongratulationsScreen, weeklyEventMileSignAppear, weeklyEventMilestoneBadgeAppear, weeklyEventCompleteBadgeAppear,
        weeklyEventBadgeMove, weeklyEventMilestoneBadgeLand, weeklyEventCompleteBadgeLand, weeklyEventFinalConfettiFlutter,
        weeklyEventObjectiveHeaderIntroIn, weeklyEventObjectiveHeaderIntroUp;

    public HNZAudioHook? sagaMapOpen, sagaMapPlayfieldButton, sagaMapHomeButton, sagaMapPlayButton, sagaMapUnlockMovement, sagaMapUnlockOpen,
        sagaMapBlockerBreak, sagaMapDecorationNodeUnlock, sagaMapDecorationReveal, sagaMapDecorationMovement, sagaMapDecorationCardLand;

    public HNZAudioHook[] winningAnimationFireworksSounds = Array.Empty<HNZAudioHook>();
    public HNZAudioHook[] winningAnimationBigFireworksSounds = Array.Empty<HNZAudioHook>();

    public HNZAudioHook? carouselArrowTap, carouselScrollTick;

    /// <summary>Every array of hooks must be non-empty and hold no empty entry: variants are played by the next of their shuffled order.</summary>
    public override IEnumerable<(string field, string problem)> Validate()
    {
        foreach (var field in GetType().GetFields())
        {
            if (field.FieldType != typeof(HNZAudioHook[])) continue;
            var hooks = (HNZAudioHook[]?)field.GetValue(this);
            if (hooks is null || hooks.Length == 0) yield return (field.Name, "must hold at least one sound");
            else
                for (int i = 0; i < hooks.Length; i++)
                    if (hooks[i] is null) yield return ($"{field.Name}[{i}]", "is empty");
        }
    }
}

/// <summary>A hook with a weight, for weighted picks.</summary>
public class HNZWeightedAudioHook : QRXIWeightedItem
{
    public HNZAudioHook audioHook = new();
    [JsonPropertyName("weight")] public int _weight = 1;

    [JsonIgnore] public int weight => _weight;
}

public class HNZWeightedAudioHookList : QRXWeightedList<HNZWeightedAudioHook>
{
    public HNZWeightedAudioHookList() { }
    public HNZWeightedAudioHookList(IEnumerable<HNZWeightedAudioHook> items) : base(items) { }
}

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
