using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.Goals;

/// <summary>
/// The standard interface manager's operations over the framework progression's pieces: the bar it made (when a
/// progression manager exists), the level-up dialog and gender picker made fresh from their template paths, and
/// the experience step over its overlay. Without a bar, show and hide call back at once and the rest does nothing.
/// </summary>
public static class HNZProgressionUI
{
    /// <summary>The header font sizes of the experience overlay (maximum, minimum).</summary>
    public static readonly (int max, int min) StandardHeaderFontSize = (200, 100);

    private static HNZProgressionController? Bar(HNZStandardUIManager ui) => ui.progressionBarController as HNZProgressionController;

    public static void ShowProgressionUI(this HNZStandardUIManager ui, bool withInteraction, Action? onShown)
    {
        if (Bar(ui) is { } bar) bar.ShowProgressionUI(QRXUIManager.currentLayout, withInteraction, onShown);
        else onShown?.Invoke();
    }

    public static void HideProgressionUI(this HNZStandardUIManager ui, Action? argHiddenCallback)
    {
        if (Bar(ui) is { } bar) bar.HideProgressionUI(argHiddenCallback);
        else argHiddenCallback?.Invoke();
    }

    public static void SetProgressUIInteractable(this HNZStandardUIManager ui, bool interactable)
    {
        if (Bar(ui) is not { } bar) return;
        bar.SetInteractable(interactable);
        bar.BringToFront();
    }

    public static void ShowProgressionAutomaticTitle(this HNZStandardUIManager ui) => Bar(ui)?.ShowTitlesUnlocked();

    public static void StartProgressionAnimation(this HNZStandardUIManager ui, Transform? start, uint experience, Action? onComplete)
    {
        if (Bar(ui) is { } bar) bar.StartProgressionAnimation(start, experience, onComplete);
        else onComplete?.Invoke();
    }

    public static void CancelProgressionAnimations(this HNZStandardUIManager ui, bool useOnCompleteCallback)
        => Bar(ui)?.CancelAnimation(useOnCompleteCallback);

    /// <summary>A fresh level-up dialog whose done dismisses it and then calls <paramref name="done"/>; null without its template.</summary>
    public static HNZLevelUpController? ShowLevelUpDialog(this HNZStandardUIManager ui, uint newLevel, Texture2D? rewardTexture, string? rewardText, Action? done)
    {
        var dialog = ui.InstantiateMultiLayoutUI<HNZLevelUpController>(ui.prefabDefs?.levelUpPath);
        if (dialog is null) return null;
        dialog.SetData(newLevel, rewardTexture, rewardText, () =>
        {
            ui.DismissView(dialog);
            done?.Invoke();
        });
        ui.ShowView(dialog);
        return dialog;
    }

    /// <summary>A fresh gender picker: a pick plays its sound, stores the gender, dismisses the picker and calls <paramref name="done"/>.</summary>
    public static HNZGenderPickerController? ShowGenderPickerDialog(this HNZStandardUIManager ui, Action? done)
    {
        var picker = ui.InstantiateMultiLayoutUI<HNZGenderPickerController>(ui.prefabDefs?.genderPickerPath);
        if (picker is null)
        {
            done?.Invoke();
            return null;
        }
        picker.SetGenderPickedCallback(gender =>
        {
            var hooks = HNZAudioManager.hnzInstance?.hnzAudioHooks;
            var sound = gender == QRXGender.Male ? hooks?.progressionGenderMalePicked : hooks?.progressionGenderFemalePicked;
            if (sound is not null) QRXAudioManager.instance?.PlayAudioHook(sound);
            HNZProgressionManager.instance?.SetTitleGender(gender);
            ui.DismissView(picker);
            done?.Invoke();
        });
        ui.ShowView(picker);
        return picker;
    }

    public static HNZExperienceAnimationSequence CreateExperienceAnimationSequence(this HNZStandardUIManager ui, uint argExperienceEarned,
        HNZExperienceAnimation.ClipType argClipType, bool argShouldHideProgressionUIAtEnd, HNZGameWonExpResult? argExpResult)
        => new(ui.experienceAnimationUI ? ui.experienceAnimationUI!.GetComponent<HNZExperienceAnimation>() : null, Bar(ui),
            new QRXIntTuple(StandardHeaderFontSize.max, StandardHeaderFontSize.min), argExperienceEarned, argClipType,
            argShouldHideProgressionUIAtEnd, argExpResult);
}
