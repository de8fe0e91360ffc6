/*
 * Presents a won game's experience and a newly reached level as two steps for a sequence queue.
 * The experience step fills the overlay component, plays its clip beside the progression bar and
 * ends by itself when the clip does. The level-up step has no timer: it waits for the dialog, and
 * sometimes a gender picker, to call back. Both keep the completion given to StartSequence and
 * clear it before calling it, so it runs at most once per start.
 */
using System.Globalization;
using System.Text;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.Goals;

/// <summary>
/// The experience-earned overlay of a won game: a header ("+N XP", drawn three times for its depth), the bonus
/// lines and the clip that plays it; experience particles start from <see cref="particleSpawnPos"/>.
/// </summary>
public class HNZExperienceAnimation : MonoBehaviour
{
    public enum ClipType { Standard = 0, BonusLong = 1 }

    public Animation? victoryAnimation;
    public AnimationClip? standardAnimationClip, bonusAnimationClip;
    public bool shouldOverrideFontSize = true;
    public Text? headerLabel, headerShadowLabel, headerBackLabel;
    public GameObject? xpBonusLabelParent;
    public List<Text> xpBonusLabels = new();
    public RectTransform? canvasSquare;
    public Transform? particleSpawnPos;
    /// <summary>
    /// Only records the choice; the clip itself is looked up by passing a type to GetClipForType.
    /// </summary>
    public ClipType clipType { get; private set; }

    public void SetClipType(ClipType type) => clipType = type;
    public AnimationClip? GetClipForType(ClipType type) => type == ClipType.BonusLong ? bonusAnimationClip : standardAnimationClip;

    public void SetExperienceText(string text, int maxFontSize, int minFontSize)
    {
        // The sizes are applied before the text, and only if the override is on; otherwise the
        // arguments have no effect.
        if (shouldOverrideFontSize) SetExperienceFont(maxFontSize, minFontSize);
        foreach (var label in Headers()) label.text = text;
    }

    public void SetExperienceFont(int max, int min)
    {
        foreach (var label in Headers())
        {
            // The three copies get the same range and starting size so that they stay aligned as
            // one layered header.
            label.fontSizeMax = max;
            label.fontSizeMin = min;
            label.fontSize = max;
        }
    }

    private IEnumerable<Text> Headers()
    {
        // Labels that are not set are skipped, so an overlay with fewer than three header layers
        // works too.
        foreach (var l in new[] { headerLabel, headerShadowLabel, headerBackLabel }) if (l) yield return l!;
    }

    /// <summary>The bonus area shows only for a result with a priority bonus.</summary>
    public void SetExperienceBonusText(HNZGameWonExpResult? result)
    {
        bool show = result is not null && result.HasExtraBonus();
        // The area is switched on or off at each call, so an overlay that is used again does not
        // keep showing an earlier game's bonuses.
        xpBonusLabelParent?.SetActive(show);
        if (!show) return;
        string lines = GetBonusXPString(result!);
        foreach (var label in xpBonusLabels) if (label) label.text = lines;
    }

    /// <summary>One line per priority bonus, highest type first, each ending with a line break.</summary>
    public static string GetBonusXPString(HNZGameWonExpResult result)
    {
        var sb = new StringBuilder();
        foreach (var bonus in (result.bonusesApplied ?? new List<HNZGameWonExpResult.Bonus>()).OrderByDescending(b => b.type))
        {
            // Two filters apply: the type must be a priority bonus and must have a text. For
            // example, a PerfectGame bonus that passes the first adds its text and a line break,
            // while a type without a key adds nothing, not even an empty line.
            if (!HNZGameWonExpResult.IsPriorityBonus(bonus.type)) continue;
            var key = GetHeaderBonusText(bonus.type);
            if (key != LocKey.INVALID_KEY) sb.Append(key.Get()).Append('\n');
        }
        return sb.ToString();
    }

    public static LocKey GetHeaderBonusText(HNZGameWonExpResult.BonusType type) => type switch
    {
        HNZGameWonExpResult.BonusType.XpEvent => LocKey.HNZ_BONUS_EXP_EARNED_XP_EVENT,
        HNZGameWonExpResult.BonusType.PerfectGame => LocKey.HNZ_BONUS_EXP_EARNED_PERFECT_GAME,
        HNZGameWonExpResult.BonusType.FirstWinOfTheDay => LocKey.HNZ_BONUS_EXP_EARNED_FIRST_WIN_OF_THE_DAY,
        HNZGameWonExpResult.BonusType.FifthWinOfTheDay => LocKey.HNZ_BONUS_EXP_EARNED_FIFTH_WIN_OF_THE_DAY,
        HNZGameWonExpResult.BonusType.TenthWinOfTheDay => LocKey.HNZ_BONUS_EXP_EARNED_TENTH_WIN_OF_THE_DAY,
        _ => LocKey.INVALID_KEY,
    };
}

/// <summary>
/// The step that shows a won game's experience: the overlay plays its clip while the progression bar slides in
/// and fills beside it; the step lasts as long as the clip, and its end (or a cancel) takes the oldest queued
/// change off the queue.
/// </summary>
public class HNZExperienceAnimationSequence : QRXISequence
{
    private readonly HNZExperienceAnimation? victoryUI;
    private readonly HNZProgressionController? progressionUI;
    private readonly QRXIntTuple standardFontSize;
    private readonly uint xpEarned;
    private readonly HNZExperienceAnimation.ClipType clipType;
    private readonly bool shouldHideProgressionUIAtEnd;
    private readonly HNZGameWonExpResult? result;
    private Action? onSequenceComplete;
    /// <summary>
    /// Null before the start, when there is no clip, and once the step is over.
    /// </summary>
    private QRXTweenerBase? sequenceTweener;
    /// <summary>
    /// Guards the end of the step: the clip's end and a cancel both test it, and the bar's slide-in
    /// callback reads it too.
    /// </summary>
    public bool isStopping { get; private set; }

    public HNZExperienceAnimationSequence(HNZExperienceAnimation? overlay, HNZProgressionController? bar, QRXIntTuple fontSize, uint experienceEarned,
        HNZExperienceAnimation.ClipType type, bool hideBarAtEnd, HNZGameWonExpResult? expResult)
    {
        victoryUI = overlay;
        progressionUI = bar;
        standardFontSize = fontSize;
        xpEarned = experienceEarned;
        clipType = type;
        shouldHideProgressionUIAtEnd = hideBarAtEnd;
        result = expResult;
    }

    public bool canBeSkipped => true;
    public bool canBeAutoSkipped => false;

    public void StartSequence(Action argOnComplete)
    {
        onSequenceComplete = argOnComplete;
        if (result is null) QRXLogger.LogError("HNZGameWonExpResult is null yet we are trying to access it");
        // The invariant culture keeps the number's digits independent of the device's settings;
        // only the text around it is localized.
        string header = LocKey.HNZ_ADD_XP.Format(xpEarned.ToString(CultureInfo.InvariantCulture));
        if (victoryUI)
        {
            victoryUI!.gameObject.SetActive(true);
            victoryUI.SetExperienceText(header, standardFontSize.item1, standardFontSize.item2);
            victoryUI.SetExperienceBonusText(result);
        }
        // The fill waits for the slide-in to finish, while the clip below starts without waiting
        // for the bar. The step's length therefore depends on the clip alone.
        progressionUI?.ShowProgressionUI(QRXUIManager.currentLayout, false, () =>
        {
            if (!isStopping) progressionUI.StartProgressionAnimation(victoryUI ? victoryUI!.particleSpawnPos : null, xpEarned, null);
        });
        victoryUI?.SetClipType(clipType);
        var clip = victoryUI ? victoryUI!.GetClipForType(clipType) : null;
        // ClipEnded is the tween's completion, which is the normal way out of this step.
        sequenceTweener = clip is null ? null : QRXEngineAnimationTweener.GetPooledTween(victoryUI!.victoryAnimation, clip, 0f, TweenEasing.Linear, ClipEnded);
        if (clipType == HNZExperienceAnimation.ClipType.BonusLong && HNZAudioManager.hnzInstance?.hnzAudioHooks?.bonusXPMessageSound is { } sound)
            QRXAudioManager.instance?.PlayAudioHook(sound);
        if (sequenceTweener is null) ClipEnded();
        else sequenceTweener.Start();
    }

    private void ClipEnded()
    {
        // After a cancel this returns at once, so a late tween callback neither calls the
        // completion nor dequeues again.
        if (isStopping) return;
        isStopping = true;
        sequenceTweener = null;
        FinishUp();
        var done = onSequenceComplete;
        onSequenceComplete = null;
        done?.Invoke();
    }

    private void FinishUp()
    {
        // Shared by the normal end and the cancel, so a cancelled step also uses up its queued
        // change and is not shown again from the queue.
        HNZProgressionManager.instance?.DequeueProgressionDeltaQueue();
        progressionUI?.ReloadView();
        if (shouldHideProgressionUIAtEnd) progressionUI?.HideProgressionUI(null);
        if (victoryUI) victoryUI!.gameObject.SetActive(false);
    }

    /// <summary>Ends the step at once without calling its completion, whatever the arguments.</summary>
    public void CancelSequence(bool argPerformCallback, bool argImmediate)
    {
        if (isStopping) return;
        // Set before the tween is removed and the bar's animation cancelled, so any callback they
        // might raise finds the step already over.
        isStopping = true;
        sequenceTweener?.Remove(false, false);
        sequenceTweener = null;
        progressionUI?.CancelAnimation(false);
        // Dropped without being called: whoever cancels must carry on by itself and not wait for
        // the completion.
        onSequenceComplete = null;
        FinishUp();
    }

    public void SkipSequence() { }
    public void DoUpdate(QRXTimeVals timeVals) { }
}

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
        // The step now waits for DonePressed. When there is no UI manager the whole call is
        // skipped, so no dialog could ever report back and the next line finishes at once to keep
        // the queue from stalling.
        var dialog = ui?.ShowLevelUpDialog(newLevel, m?.GetRewardImageForPlayerLevel(newLevel), m?.GetRewardTextForPlayerLevel(newLevel), DonePressed);
        if (ui is null) { Finish(); return; }
        // The bar must accept input while the dialog is up, or the player could not open the title
        // list from it.
        ui.SetProgressUIInteractable(true);
        // The dialog is tested when the list opens, not when the callback is registered, because
        // it may be gone by then.
        if (ui.progressionBarController is HNZProgressionController bar)
            bar.SetOnTitleListShown(() => { if (dialog) dialog!.TitleListShown(); });
    }

    private void DonePressed()
    {
        var ui = HNZStandardUIManager.hnzInstance;
        ui?.HideProgressionUI(null);
        var m = HNZProgressionManager.instance;
        // The picker appears only if no gender is chosen and this level's titles are reported as
        // not neutral. With a gender already chosen, or with neutral titles, the step finishes
        // directly; otherwise the picker calls Finish when it is done.
        if (ui is not null && m is not null && m.titleGender == QRXGender.Unknown && m.TitlesForLevelAreGenderNeutral(newLevel) == false)
            ui.ShowGenderPickerDialog(Finish);
        else Finish();
    }

    private void Finish()
    {
        // Copied and cleared before the call, so a second call to Finish does nothing.
        var done = onSequenceComplete;
        onSequenceComplete = null;
        done?.Invoke();
    }

    public void CancelSequence(bool argPerformCallback, bool argImmediate) { }
    public void SkipSequence() { }
    public void DoUpdate(QRXTimeVals timeVals) { }
}
