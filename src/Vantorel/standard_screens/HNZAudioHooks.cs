using Vantorel.Core;

namespace Vantorel.Standard;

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
