using Vantorel.Analytics;
using Vantorel.Core;
using Vantorel.Game.Playfield;
using Vantorel.Game.Shell;
using Vantorel.UI;

namespace Vantorel.Game.Progress;

/// <summary>What the experience side asks of the game's interface manager.</summary>
public interface VTLIProgressionUI : ISeam
{
    bool IsLevelUpPopupShowing();
    void ShowLevelUpPopup(int level);
    /// <summary>Redraws the current experience display, when one is shown.</summary>
    void RefreshCurrentXPDisplay();
    /// <summary>Rebuilds the chapter-select screen's cells.</summary>
    void RefreshChapterSelect();
}

/// <summary>
/// The player's experience: one total, 300 points a level, and the total the displays show while an award is
/// pending. Saved inside the game logic's state under "CurrentExp".
/// </summary>
public class VTLProgressionManager : QRXSingletonBehaviour<VTLProgressionManager>, QRXISaveable
{
    public const string CURRENT_EXP_KEY = "CurrentExp";
    public const int XP_PER_LEVEL = 300;

    /// <summary>Experience per stage result.</summary>
    public sealed class StarXPValues
    {
        public int zerostars = 5;
        public int oneStar = 25;
        public int twoStars = 60;
        public int threeStars = 90;
    }

    public StarXPValues starXpValues = new();
    public int currentXP;
    public int displayedXP;
    public LevelUpRewardsConfig? levelUpRewardsConfig;
    /// <summary>Delay before the add-experience animation starts, in seconds.</summary>
    public float addXPAnimationDelay;
    /// <summary>Length of the add-experience animation, in seconds.</summary>
    public float addXPAnimationDuration = 1f;
    public float startingXp;
    private QRXGenericTweener? addXPTweener;

    /// <summary>The manager, or none before one exists.</summary>
    public static VTLProgressionManager? gameInstance => instance;

    public int currentLevel => GetLevelFromXP(currentXP);
    public int displayedLevel => GetLevelFromXP(displayedXP);

    public static int GetLevelFromXP(int xp) => xp / XP_PER_LEVEL + 1;

    public int CalculateXpGained(int numStars)
    {
        switch (numStars)
        {
            case 0: return starXpValues.zerostars;
            case 1: return starXpValues.oneStar;
            case 2: return starXpValues.twoStars;
            case 3: return starXpValues.threeStars;
            default:
                QRXLogger.LogError("Invalid number of stars!");
                return 0;
        }
    }

    /// <summary>The displays stand at the old total; the total grows by the stars' value (the zero-star value when unfinished).</summary>
    public void AddExperienceAfterStage(int numStars, bool levelFinished)
    {
        displayedXP = currentXP;
        currentXP = (int)Math.Min(int.MaxValue, (long)currentXP + (levelFinished ? CalculateXpGained(numStars) : starXpValues.zerostars));
    }

    public bool WillLevelUp() => displayedXP / XP_PER_LEVEL < currentXP / XP_PER_LEVEL;

    public void ForceDisplayedXPToCurrentXp() => displayedXP = currentXP;

    public static int LevelToRewardsIndex(int level) => level - 2;
    public static int RewardsIndexToLevel(int index) => index + 2;

    public BonusReward? GetReward(int level)
    {
        var list = levelUpRewardsConfig?.LevelUpRewards;
        if (list is null || list.Count == 0) return null;
        return list[PlayfieldMath.Modulo(LevelToRewardsIndex(level), list.Count)];
    }

    // ----- the award animation -----

    /// <summary>Whether the add-experience animation exists and runs.</summary>
    public bool AnimationPlaying() => addXPTweener is { tweenRunning: true };

    /// <summary>Raises the displayed total to the current one over <see cref="addXPAnimationDuration"/>; refused while one runs.</summary>
    public void StartAddXPAnimation()
    {
        if (addXPTweener is not null)
        {
            QRXLogger.LogError("XP animation already running!");
            return;
        }
        startingXp = displayedXP;
        addXPTweener = new QRXGenericTweener((t, _) => OnAddXPTweenUpdate(t), addXPAnimationDuration, addXPAnimationDelay,
            TweenEasing.Linear, OnAddXPTweenComplete);
        addXPTweener.Start();
    }

    public void OnAddXPTweenUpdate(float t)
    {
        int before = displayedXP;
        displayedXP = (int)(startingXp + Math.Clamp(t, 0f, 1f) * (currentXP - startingXp));
        if (GetLevelFromXP(displayedXP) != GetLevelFromXP(before)) LeveUpPlayer();
    }

    public void OnAddXPTweenComplete()
    {
        addXPTweener = null;
        displayedXP = currentXP;
    }

    /// <summary>Opens the level-up popup for the current level (unless one shows) and reports the level-up.</summary>
    public void LeveUpPlayer()
    {
        var ui = QRXSeam<VTLIProgressionUI>.instance;
        if (ui?.IsLevelUpPopupShowing() == true) return;
        ui?.ShowLevelUpPopup(currentLevel);
        QRXAnalyticsManager.instance?.LogEvent(new VTLAnalyticEvents.LevelUp(currentXP));
    }

    // ----- support and restore links (called once the link is verified) -----

    /// <summary>Raises the total to the given value (never lowers it), refreshes the display and saves at once.</summary>
    public void RatchetExperienceUpFromCS(int computedXPtoRestore)
    {
        QRXLogger.Log("RatchetExperienceUpFromCS(" + computedXPtoRestore + ");");
        if (computedXPtoRestore < currentXP) return;
        currentXP = computedXPtoRestore;
        QRXSeam<VTLIProgressionUI>.instance?.RefreshCurrentXPDisplay();
        SaveNow();
    }

    /// <summary>Gives diamonds from support (untracked), saves at once and shows the new balance.</summary>
    public void GiveCurrencyFromCS(int coins)
    {
        QRXLogger.Log("GiveCurrencyFromCS(" + coins + ");");
        var wallet = VTLGameLogic.instance?.diamondWallet;
        if (wallet is null) return;
        wallet.AddRewardedDiamonds(coins, DiamondRewardSource.CustomerService, false);
        SaveNow();
        wallet.RefreshCurrencyDisplay();
    }

    /// <summary>Unlocks every level up to the given index with three stars, saves at once and refreshes the chapter list.</summary>
    public void UnlockStageOrHigherFromCS(int stageindex)
    {
        QRXLogger.Log("UnlockStageOrHigherFromCS(" + stageindex + ");");
        VTLGameLogic.instance?.SetHighestUnlockedLevelIndex(stageindex);
        SaveNow();
        QRXSeam<VTLIProgressionUI>.instance?.RefreshChapterSelect();
    }

    private static void SaveNow() => QRXAppManager.instance?.SaveApplicationState(true, false, false);

    public void SaveMyData(QRXIStorageWriter writer) => writer.SetInt(CURRENT_EXP_KEY, currentXP);

    public void LoadMyData(QRXIStorageReader reader)
    {
        currentXP = reader.GetIntInRange(nameof(VTLProgressionManager), CURRENT_EXP_KEY, currentXP, 0, int.MaxValue / 2);
        displayedXP = currentXP;
    }
}
