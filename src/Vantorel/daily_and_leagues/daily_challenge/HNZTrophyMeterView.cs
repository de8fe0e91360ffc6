/*
 * Shows a month's earned crowns as a bar, a counter and up to three trophy marks. Crown counts
 * come from the daily challenge manager on each call, and a progress modifier shifts the number in
 * the bar and the counter. SetStateImmediate draws everything at once, while AnimateState changes
 * the counter first, moves the bar, and refreshes the marks when the bar is done. A mark draws its
 * own trophy and runs its own animation, but the view decides whether it is decorated and whether
 * the animation is due.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.DailyAndLeagues;

/// <summary>
/// One trophy mark of the meter: the month's trophy picture in the mark's colour, its crown requirement, the
/// decoration of the highest earned trophy and the earned animation.
/// </summary>
public class HNZTrophyMeterTrophy : MonoBehaviour
{
    /// <summary>
    /// Decides the mark's colour, the crown requirement looked up for it and whether it matches the
    /// month's earned trophy, so two marks with the same type would both be decorated.
    /// </summary>
    public HNZDailyChallengeTrophyType _trophyType;
    public HNZTrophyViewProxy? trophyView;
    public GameObject? decorativeEffects;
    public Text? crownRequirementLabel;
    /// <summary>The earned animation (played from the start); counted for tests and the developer scene.</summary>
    public Action? stateTransitionAnimation;
    public int earnedAnimationsPlayed { get; private set; }

    public HNZDailyChallengeTrophyType trophyType => _trophyType;

    /// <summary>The month's trophy in the mark's own colour, without wreaths; the decoration only on the highest earned.</summary>
    public void SetState(int monthId, bool isDecorated)
    {
        trophyView?.LoadTrophy((QRXMonth)monthId, trophyType, false);
        decorativeEffects?.SetActive(isDecorated);
    }

    public void SetCrownRequirement(int crowns)
    {
        if (crownRequirementLabel is not null) LocalizeText.ShowPlain(crownRequirementLabel, crowns.ToString(QRXLocalization.currentCulture));
    }

    public void PlayEarnedAnimation()
    {
        // Counted before the call, so the number rises even when no animation is assigned.
        earnedAnimationsPlayed++;
        stateTransitionAnimation?.Invoke();
    }

    public void UnloadResources() => trophyView?.UnloadResources();
}

/// <summary>
/// A month's progress towards its trophy: a bar of crowns out of the month's days, the counter, and the bronze,
/// silver and gold marks (10, 20 and every day), the highest earned one decorated. The earned animation and sound
/// play only when an animated update finds the month's crowns exactly on the mark's requirement.
/// </summary>
public class HNZTrophyMeterView : MonoBehaviour
{
    public const float SLIDER_ANIMATION_DURATION = 0.7f;
    public const float SLIDER_ANIMATION_DELAY = 0f;

    public Text? crownCountLabel;
    public Slider? progressBar;
    public Button? clickableArea;
    public Button? trophyRoomButton;
    public Image? _crownIcon;
    public HNZTrophyMeterTrophy? bronzeTrophyMeterTrophy, silverTrophyMeterTrophy, goldTrophyMeterTrophy;
    /// <summary>
    /// Optional: when Init was not called, the mark update reads the manager's archives instead.
    /// </summary>
    private HNZDailyChallengeArchives? dailyChallengeArchives;
    public QRXBadge? buttonBadge;
    private Action? interactionCallback;

    public Image? crownIcon => _crownIcon;

    public void Init(HNZDailyChallengeArchives argArchives) => dailyChallengeArchives = argArchives;

    private static HNZDailyChallengeManager? Manager => HNZDailyChallengeManager.instance;

    /// <summary>
    /// With no manager the earned part is 0 rather than a failure. With 12 crowns, a modifier of -1
    /// and a 30-day month this gives (11, 30). The day count is 28 to 31, so dividing by it is
    /// always possible.
    /// </summary>
    private (int crowns, int days) Count(DateTime month, int progressModifier)
        => ((Manager?.GetNumCrownsEarnedInMonth(month) ?? 0) + progressModifier, DateTime.DaysInMonth(month.Year, month.Month));

    public void SetStateImmediate(DateTime month, int progressModifier)
    {
        var (c, n) = Count(month, progressModifier);
        if (progressBar is not null)
        {
            // At zero crowns the fill is hidden altogether; AnimateState has to show it again.
            progressBar.fillRect?.gameObject.SetActive(c > 0);
            // The cast keeps the fraction: 15 of 30 gives 0.5, where integer division would give
            // 0.
            progressBar.value = (float)c / n;
        }
        UpdateCrownCountLabel(c, n);
        UpdateTrophyIcons(month, progressModifier, false);
        UpdateButtonBadge();
    }

    public void AnimateState(DateTime month, int progressModifier, Action? onAnimationComplete)
    {
        UpdateCounterLabel(month, progressModifier);
        var (c, n) = Count(month, progressModifier);
        // Runs after the bar's move, so the marks and any earned animation follow it, and the
        // caller's callback comes last.
        void Finish()
        {
            UpdateTrophyIcons(month, progressModifier, true);
            onAnimationComplete?.Invoke();
        }
        // Without a bar or a tween manager there is nothing to wait for; finishing at once still
        // gives the caller its callback.
        if (progressBar is null || QRXTweenManager.instance is null)
        {
            Finish();
            return;
        }
        // Starts from the bar's present value, so the move continues from what is on screen. The
        // target is fixed here, while Finish asks the manager again.
        var tween = new QRXSliderValueTweener(progressBar.value, (float)c / n, progressBar, SLIDER_ANIMATION_DURATION, SLIDER_ANIMATION_DELAY, TweenEasing.QuadIn, () => Finish(), PlayStyle.Once);
        // A month that stood at zero crowns has its fill hidden, so the bar would otherwise move
        // unseen.
        tween.onTweenBegan += () => progressBar.fillRect?.gameObject.SetActive(true);
        tween.Start();
    }

    public void UpdateCounterLabel(DateTime month, int progressModifier)
    {
        var (c, n) = Count(month, progressModifier);
        UpdateCrownCountLabel(c, n);
    }

    public void UpdateCrownCountLabel(int currentCrowns, int maxCrowns)
    {
        if (crownCountLabel is not null) LocalizeText.Show(crownCountLabel, new LocText(LocKey.HNZ_CROWN_COUNTER, currentCrowns, maxCrowns));
    }

    public void UpdateTrophyIcons(DateTime month, int progressModifier, bool animated)
        => ForEachTrophyIcon(t => UpdateTrophyIconForMonth(t, month, progressModifier, animated));

    public void UpdateTrophyIconForMonth(HNZTrophyMeterTrophy mark, DateTime month, int progressModifier, bool animated)
    {
        var manager = Manager;
        if (manager is null) return;
        var earned = manager.GetTrophyTypeEarnedInMonth(month);
        // The manager returns one type per month, so differently typed marks never share the
        // decoration, and None matches no bronze, silver or gold mark.
        mark.SetState(month.Month, earned == mark.trophyType);
        int required = manager.GetNumCrownsNeededForTrophyType(mark.trophyType, month);
        if (animated && earned == mark.trophyType)
        {
            var archive = (dailyChallengeArchives ?? manager.archives).GetArchiveForMonth(month, true)!;
            // Equality, not "at least", stops replays: if silver needs 20, a count of 21 still
            // leaves silver as the earned type but plays nothing.
            if (archive.GetNumChallengesWithStatus(HNZDailyChallengeDayStatus.CompletedLate, true) == required)
            {
                mark.PlayEarnedAnimation();
                var hook = manager.audioHooks?.trophyEarnedOnMeter;
                if (hook is not null) QRXAudioManager.instance?.PlayAudioHook(hook, null, 0f, 1);
            }
        }
        mark.SetCrownRequirement(required);
    }

    public void ForEachTrophyIcon(Action<HNZTrophyMeterTrophy> action)
    {
        // Marks left unassigned are skipped, so a layout may carry fewer than three.
        foreach (var mark in new[] { bronzeTrophyMeterTrophy, silverTrophyMeterTrophy, goldTrophyMeterTrophy })
            if (mark is not null) action(mark);
    }

    /// <summary>A badge on the trophy-room button after the first trophy, until the game marks the room as seen.</summary>
    public void UpdateButtonBadge()
    {
        if (trophyRoomButton is null || Manager is not { } manager) return;
        bool due = manager.GetNumTrophiesOfTypeEarned(HNZDailyChallengeTrophyType.Bronze, true) > 0 && !manager.hasViewedFirstTrophy;
        // The stored badge doubles as the "already attached" flag, so repeated updates do not add
        // a second one. With no prefab it stays null and a later update tries again.
        if (due && buttonBadge is null && HNZStandardUIManager.hnzInstance?.badgePrefab is { } prefab)
        {
            buttonBadge = QRXBadge.Attach(prefab, trophyRoomButton);
            if (buttonBadge?.textComponent is { } text) LocalizeText.Show(text, LocKey.HNZ_TROPHY_BADGE_TEXT);
        }
        else if (!due && buttonBadge is not null)
        {
            QRXBadge.Remove(trophyRoomButton);
            buttonBadge = null;
        }
    }

    public void SetInteractionCallback(Action argCallback)
    {
        if (clickableArea is not null)
        {
            // Clearing first keeps repeated calls from stacking handlers; it also removes
            // listeners that other code added to this button.
            clickableArea.onClick.RemoveAllListeners();
            clickableArea.onClick.AddListener(() => argCallback());
        }
        // This button keeps its other listeners, so one handler is added on the first call only
        // and reads the field at click time, which lets later callbacks take effect. The null test
        // must come before the assignment below, or the handler would never be added.
        if (trophyRoomButton is not null && interactionCallback is null) trophyRoomButton.onClick.AddListener(() => interactionCallback?.Invoke());
        interactionCallback = argCallback;
    }

    public void UnloadResources() => ForEachTrophyIcon(t => t.UnloadResources());
}
