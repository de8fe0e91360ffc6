using System.Globalization;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.Goals;

/// <summary>
/// The step that shows the level-up dialog for a new level (the player may open the title list from the bar
/// meanwhile), then asks for the title gender when none was chosen and the new titles differ by gender.
/// </summary>
public class HNZLevelUpAnimationSequence : QRXISequence
{
    public readonly uint newLevel;
    private Action? onSequenceComplete;

    public HNZLevelUpAnimationSequence(uint argNewLevel) => newLevel = argNewLevel;

    public bool canBeSkipped => false;
    public bool canBeAutoSkipped => false;

    public void StartSequence(Action argOnComplete)
    {
        onSequenceComplete = argOnComplete;
        var m = HNZProgressionManager.instance;
        var ui = HNZStandardUIManager.hnzInstance;
        var dialog = ui?.ShowLevelUpDialog(newLevel, m?.GetRewardImageForPlayerLevel(newLevel), m?.GetRewardTextForPlayerLevel(newLevel), DonePressed);
        if (ui is null) { Finish(); return; }
        ui.SetProgressUIInteractable(true);
        if (ui.progressionBarController is HNZProgressionController bar)
            bar.SetOnTitleListShown(() => { if (dialog) dialog!.TitleListShown(); });
    }

    private void DonePressed()
    {
        var ui = HNZStandardUIManager.hnzInstance;
        ui?.HideProgressionUI(null);
        var m = HNZProgressionManager.instance;
        if (ui is not null && m is not null && m.titleGender == QRXGender.Unknown && m.TitlesForLevelAreGenderNeutral(newLevel) == false)
            ui.ShowGenderPickerDialog(Finish);
        else Finish();
    }

    private void Finish()
    {
        var done = onSequenceComplete;
        onSequenceComplete = null;
        done?.Invoke();
    }

    public void CancelSequence(bool argPerformCallback, bool argImmediate) { }
    public void SkipSequence() { }
    public void DoUpdate(QRXTimeVals timeVals) { }
}
