using System.Numerics;
using Vantorel.Analytics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Playfield;
using Vantorel.Game.Progress;
using Vantorel.Game.Screens;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Game.Shell;

/// <summary>
/// One stage node of the stage-select screen: its number, look (by stage type, and locked, current or passed), best
/// stars under it and the arrows towards the next stage. It plays the win animation (new stars pop in one by one,
/// then the arrows grow) and the unlock animation when the screen is refreshed after a won stage; a tap on an
/// unlocked stage opens its level-start popup (or deals it while that popup does not exist).
/// </summary>
public class VTLStageButton : MonoBehaviour
{
    public const string OnlyUpTo3Stars = "Only Up to 3 Stars Available";

    public Button? button;
    public List<GameObject> nextArrows = new();
    public Text? levelNumberText;
    public GameObject? starLeft, starLeftCenter, starCenter, starRightCenter, starRight;
    public Vector3 targetStarSize = Vector3.One;
    public float starStretchFactor = 1.1f;
    public IStageButtonAnimator? animator;
    /// <summary>The look set of each stage type (Default 0, Hard 1, ExtraHard 2, Picture 3); a missing entry keeps the current set.</summary>
    public List<VTLStageLookSet?> animControllers = new();
    /// <summary>The layout this button belongs to; its input rule applies to the button.</summary>
    public VTLStageSelectScreenElements? elements;

    [NonSerialized] public QRXTweenSequencer? StarsInAnimations;
    [NonSerialized] public QRXTweenerBase? unlockTween;
    [NonSerialized] public int levelIndex = -1;
    [NonSerialized] public Action? onAnimComplete;

    private static VTLGameLogic? Logic => VTLGameLogic.instance;
    private static OrbalonScreenTransitionAnimationParameters Timing =>
        Logic?.screenController?.transitionAnimationParams ?? new OrbalonScreenTransitionAnimationParameters();

    public bool isStageUnlocked => (Logic?.highestUnlockedLevelIndex ?? 0) >= levelIndex;
    public bool animatingWin => StarsInAnimations is { isPlaying: true };
    public bool animatingUnlock => unlockTween is { tweenRunning: true };

    /// <summary>False while the screen blocks input, a screen transition animates or a popup is displayed.</summary>
    public bool inputAllowed
    {
        get
        {
            if (elements is not null && !elements.inputAllowed) return false;
            if (Logic?.screenController?.isAnimatingScreenTransition == true) return false;
            return VTLUIManager.gameInstance?.IsAnyViewDisplayed() != true;
        }
    }

    public IEnumerable<GameObject> StarPlaces => new[] { starLeft, starLeftCenter, starCenter, starRightCenter, starRight }.OfType<GameObject>();

    /// <summary>Unassigned, stars hidden, the tap handler set to <see cref="OnNodePressed"/>.</summary>
    public void Init()
    {
        levelIndex = -1;
        SetStarsActive(false);
        if (button is not null)
        {
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(OnNodePressed);
        }
    }

    /// <summary>Assigns a level and chooses its static look, or starts its unlock or win animation.</summary>
    public void SetLevelData(int index)
    {
        var logic = Logic;
        levelIndex = index;
        if (levelNumberText is not null) levelNumberText.text = (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (logic is null) return;
        int type = (int)(logic.GetStageFromLevelIndex(index)?.stageType ?? StageType.Default);
        if (type >= 0 && type < animControllers.Count && animControllers[type] is { } set) animator?.SetLookSet(set);
        foreach (var arrow in nextArrows) arrow.SetActive(false);
        var timing = Timing;
        float wait = timing.screenTransitionDuration + timing.screenTransitionDelay;

        unlockTween?.Remove(false, false);
        unlockTween = null;
        if (logic.recentlyUnlockedStageIndex == index)
        {
            animator?.Play(VTLStageButtonStates.LockedHash);
            unlockTween = new QRXGenericTweener(wait, () =>
            {
                SetStarsActive(false);
                VTLAudioHooks.instance?.chapterNextLevelUnlockSound?.Play();
                AnimateUnlock();
                logic.recentlyUnlockedStageIndex = -1;
            });
            unlockTween.Start();
        }
        else if (logic.recentlyCompletedStageIndex == index)
        {
            animator?.Play(logic.highestUnlockedLevelIndex == index + 1 ? VTLStageButtonStates.CurrentHash : VTLStageButtonStates.PassedHash);
            SetStarsActive(Math.Max(0, (logic.mostRecentStageResults?.previousStarRecord ?? 0)));
            unlockTween = new QRXGenericTweener(wait, () =>
            {
                SetStarsActive(false);
                AnimateProgress(0, logic.mostRecentStageResults?.starsEarned ?? 0, null);
                logic.recentlyCompletedStageIndex = -1;
                PayRewardedVideoDiamonds(logic);
            });
            unlockTween.Start();
        }
        else
        {
            SetStageColor();
            SetStarsActive(logic.GetNumStarsFromLevelIndex(index));
        }
    }

    /// <summary>The diamonds won in the results screen's video minigame: paid once, here, flying to the diamond display.</summary>
    private void PayRewardedVideoDiamonds(VTLGameLogic logic)
    {
        int amount = logic.diamondsFromRVforStage;
        if (amount <= 0) return;
        logic.diamondsFromRVforStage = 0;
        var wallet = logic.diamondWallet;
        wallet.AddRewardedDiamonds(amount, DiamondRewardSource.RV, true);
        if (transform is RectTransform rt) VTLUIBurst.Play(rt, Vector2.Zero, Color.FromBytes(90, 220, 255), 14);
        // The paid diamonds fly from this button to the diamond display, which counts them up when the first lands.
        var ui = VTLUIManager.gameInstance;
        if (ui is null)
        {
            wallet.RefreshCurrencyDisplay();
            return;
        }
        ui.PlayDiamondParticles(transform, amount, () =>
        {
            var display = ui.GetCurrentDiamondDisplay();
            display?.IterateResultsDiamondDisplay(amount);
            display?.CurrencyPulseAnimation(null);
        }, wallet.RefreshCurrencyDisplay);
    }

    /// <summary>The static look: locked, the frontier without stars (current), otherwise passed with the arrows shown.</summary>
    public void SetStageColor()
    {
        var logic = Logic;
        int highest = logic?.highestUnlockedLevelIndex ?? 0;
        if (highest < levelIndex) animator?.Play(VTLStageButtonStates.LockedHash);
        else if (highest == levelIndex && (logic?.GetNumStarsFromLevelIndex(levelIndex) ?? 0) == 0) animator?.Play(VTLStageButtonStates.CurrentHash);
        else
        {
            animator?.Play(VTLStageButtonStates.PassedHash);
            foreach (var arrow in nextArrows)
            {
                arrow.SetActive(true);
                arrow.transform.LocalScale = Vector3.One;
            }
        }
    }

    public void SetStarsActive(bool active)
    {
        foreach (var star in StarPlaces) star.SetActive(active);
    }

    /// <summary>0 or less hides all; 1 shows the centre; 2 the two inner places; 3 or more left, centre and right.</summary>
    public void SetStarsActive(int stars)
    {
        SetStarsActive(false);
        foreach (var star in GetStarGroup(Math.Clamp(stars, 0, 3)))
        {
            star.SetActive(true);
            star.transform.LocalScale = targetStarSize;
        }
    }

    /// <summary>The star places for 0 to 3 stars, left to right.</summary>
    public List<GameObject> GetStarGroup(int totalStars) => totalStars switch
    {
        0 => new List<GameObject>(),
        1 => new[] { starCenter }.OfType<GameObject>().ToList(),
        2 => new[] { starLeftCenter, starRightCenter }.OfType<GameObject>().ToList(),
        3 => new[] { starLeft, starCenter, starRight }.OfType<GameObject>().ToList(),
        _ => throw new ArgumentOutOfRangeException(nameof(totalStars), totalStars, OnlyUpTo3Stars),
    };

    /// <summary>The win animation: the new stars pop in one by one, then the arrows grow, then a pause.</summary>
    public void AnimateProgress(int previousStars, int starsEarned, Action? onComplete)
    {
        var logic = Logic;
        animator?.Play(logic is not null && logic.highestUnlockedLevelIndex == levelIndex + 1 ? VTLStageButtonStates.PassHash : VTLStageButtonStates.PassedHash);
        var group = GetStarGroup(Math.Max(0, starsEarned - previousStars));
        SetStarsActive(false);
        StarsInAnimations?.CancelSequence(false, false);
        var sequence = new QRXTweenSequencer();
        StarsInAnimations = sequence;
        var t = Timing;
        var stretch = new Vector3(targetStarSize.X * starStretchFactor, targetStarSize.Y * starStretchFactor, 0f);
        float length = 0f;
        var sounds = VTLAudioHooks.instance?.starAppearStageScreen;
        for (int i = 0; i < group.Count; i++)
        {
            var star = group[i];
            int n = i;
            float popDelay = t.starStretchDelay * (t.starStretchSequencialMultiplier * i);
            var pop = new QRXGenericTweener(f => star.transform.LocalScale = stretch * f, t.starStretchDuration, popDelay, t.starStretchEasing);
            pop.onTweenBegan += () =>
            {
                star.SetActive(true);
                star.transform.LocalScale = Vector3.Zero;
            };
            pop.SetOnTweenCompleted(() => { if (sounds is not null && n < sounds.Length) sounds[n]?.Play(); });
            var squash = new QRXGenericTweener(f => star.transform.LocalScale = Vector3.Lerp(stretch, targetStarSize, f), t.starSquashDuration,
                popDelay + t.starStretchDuration, t.starSquashEasing);
            sequence.AddTweener(pop);
            sequence.AddTweener(squash);
            length = MathF.Max(length, popDelay + t.starStretchDuration + t.starSquashDuration);
        }
        if (nextArrows.Count > 0)
        {
            foreach (var arrow in nextArrows) arrow.SetActive(false);
            var arrows = new QRXGenericTweener(f => { foreach (var a in nextArrows) a.transform.LocalScale = new Vector3(f, f, 1f); },
                t.arrowTweenDuration, length * t.arrowSequentialMultiplier + t.arrowTweenDelay);
            arrows.onTweenBegan += () =>
            {
                foreach (var a in nextArrows)
                {
                    a.SetActive(true);
                    a.transform.LocalScale = Vector3.Zero;
                }
                VTLAudioHooks.instance?.arrowAppearStageScreen?.Play();
            };
            sequence.AddTweener(arrows);
            length = MathF.Max(length, length * t.arrowSequentialMultiplier + t.arrowTweenDelay + t.arrowTweenDuration);
        }
        sequence.AddTweener(new QRXGenericTweener(length + t.postStageAnimsDelay, (OnTweenCompletedCallback?)null));
        sequence.onSequenceCompleted += (cancelled, _) =>
        {
            if (cancelled) return;
            onComplete?.Invoke();
            var after = onAnimComplete;
            onAnimComplete = null;
            after?.Invoke();
        };
        sequence.StartSequence();
    }

    public void AnimateUnlock() => animator?.Play(VTLStageButtonStates.UnlockHash);

    /// <summary>The tap: nothing while input is not allowed; a locked stage plays its sound; else the level-start popup.</summary>
    public void OnNodePressed()
    {
        if (!inputAllowed) return;
        var logic = Logic;
        if (logic is null || levelIndex < 0) return;
        if (!isStageUnlocked)
        {
            VTLAudioHooks.instance?.lockedNodeTappedSound?.Play();
            (animator as VTLStageButtonLook)?.Shake();
            return;
        }
        QRXAnalyticsManager.instance?.LogEvent(new VTLAnalyticEvents.StageClicked(levelIndex.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        if (!logic.IsLevelPlayable(levelIndex))
        {
            logic.RefuseUnplayableLevel(levelIndex);
            return;
        }
        var ui = GameShellNeighbours.UI;
        if (ui is not null && ui.IsLevelStartPopupAvailable(levelIndex))
        {
            ui.ShowLevelSelectPopup(levelIndex);
            return;
        }
        // No level-start popup yet: the stage is dealt at once.
        logic.SelectChapter(VTLGameLogic.GetChapterIndex(levelIndex));
        if (!logic.DealGame(levelIndex, new VTLStageStartParameters
            {
                startPoint = VTLGameLogic.StageStartPoint.StageSelect,
                selectedBoosts = new List<VTLBoostConfigurationBase>(),
            }))
            return;
        if (GameShellNeighbours.Stage is { } stage)
        {
            stage.RegisterOnReadyListener(logic.ApplyStageStartParameters);
            stage.RegisterOnReadyListener(logic.TryStartBoostSequence);
        }
    }

    public void TryPressNode() => OnNodePressed();

    protected override void OnDisable()
    {
        // A refresh while hidden starts the animations again only while the recent indices are still set.
        unlockTween?.Remove(false, false);
    }
}
