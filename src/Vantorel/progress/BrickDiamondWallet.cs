using Vantorel.Core;
using Vantorel.Game.Shell;

namespace Vantorel.Game.Progress;

/// <summary>Why diamonds were earned; the member name is what analytics receives.</summary>
public enum DiamondRewardSource
{
    Refund = 0,
    Debug = 1,
    StageCompletion = 2,
    StarMeter = 3,
    RV = 4,
    LevelUp = 5,
    CustomerService = 6,
    Notification = 7,
    DailyBonus = 8,
}

/// <summary>What diamonds were spent on; callers pass the member's name as the spend source text.</summary>
public enum DiamondSpentSource
{
    BallShop = 0,
    Boosts = 1,
    Powerup = 2,
    Debug = 3,
}

/// <summary>
/// The diamond balance, what the current stage has earned and spent, and the amounts the results screen counts
/// up. A plain object owned by the game logic, made anew and loaded at every load.
/// </summary>
public sealed class BrickDiamondWallet : QRXISaveable
{
    public const string DIAMOND_AMOUNT_KEY = "diamondAmount";
    public const string DIAMONDS_AWARDED_KEY = "diamondsAwardedForCurrentStage";
    public const string DIAMONDS_SPENT_KEY = "diamondsSpentOnCurrentStage";
    public const int NEW_PLAYER_DIAMONDS = 100;
    private const int NEVER_STORED = -1;

    public int diamondAmount = NEW_PLAYER_DIAMONDS;
    public int diamondsEarnedForCurrentStage;
    public int diamondsSpentOnCurrentStage;

    /// <summary>The amounts awarded by the last recorded stage, in award order (not stored).</summary>
    public List<int> ResultsScreenTransactions { get; } = new();

    /// <summary>Raised with the balance whenever the displays must show it.</summary>
    public event Action<int>? onCurrencySet;

    public int DiamondAmount => diamondAmount;

    public void SetupForNewGame()
    {
        diamondsEarnedForCurrentStage = 0;
        diamondsSpentOnCurrentStage = 0;
    }

    /// <summary>Earns diamonds (0 does nothing, a negative amount is refused); a tracked earning counts for the
    /// stage and is reported. The balance and the counter stop at the largest count instead of wrapping round.</summary>
    public void AddRewardedDiamonds(int argAmount, DiamondRewardSource argSource, bool argIsTracked)
    {
        if (argAmount == 0) return;
        if (argAmount < 0)
        {
            QRXLogger.LogError($"BrickDiamondWallet - refused to earn a negative amount ({argAmount}) from {argSource}");
            return;
        }
        diamondAmount = SaturatingAdd(diamondAmount, argAmount);
        if (!argIsTracked) return;
        diamondsEarnedForCurrentStage = SaturatingAdd(diamondsEarnedForCurrentStage, argAmount);
        OnDiamondsEarned(argAmount, argSource);
    }

    public void OnDiamondsEarned(int argAmount, DiamondRewardSource argRewardSource)
    {
        var analytics = GameShellNeighbours.Analytics;
        if (argRewardSource == DiamondRewardSource.StarMeter) analytics?.RewardMeterEarned(argAmount);
        else analytics?.CurrencyEarned(argAmount, argRewardSource.ToString());
    }

    /// <summary>Spends diamonds (the balance never below 0); a tracked spend counts the full amount for the stage.</summary>
    public void RemoveDiamonds(int argAmount, string argSpentSource, string argSpentDetails, bool argIsTracked)
    {
        if (argAmount < 0)
        {
            QRXLogger.LogError($"BrickDiamondWallet - refused to spend a negative amount ({argAmount}) on {argSpentSource}");
            return;
        }
        diamondAmount = Math.Max(0, diamondAmount - argAmount);
        if (argIsTracked)
        {
            diamondsSpentOnCurrentStage = SaturatingAdd(diamondsSpentOnCurrentStage, argAmount);
            OnDiamondsSpent(argAmount, argSpentSource, argSpentDetails);
        }
        RefreshCurrencyDisplay();
    }

    public void OnDiamondsSpent(int argAmount, string argSpentSource, string argSpentDetails) =>
        GameShellNeighbours.Analytics?.CurrencySpent(argAmount, argSpentSource, argSpentDetails);

    private static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    public void RefreshCurrencyDisplay() => onCurrencySet?.Invoke(diamondAmount);

    public void LoadMyData(QRXIStorageReader argReader)
    {
        int stored = argReader.GetInt(DIAMOND_AMOUNT_KEY, NEVER_STORED);
        diamondAmount = stored == NEVER_STORED ? NEW_PLAYER_DIAMONDS
            : argReader.GetIntInRange(nameof(BrickDiamondWallet), DIAMOND_AMOUNT_KEY, 0, 0, int.MaxValue);
        diamondsEarnedForCurrentStage = argReader.GetIntInRange(nameof(BrickDiamondWallet), DIAMONDS_AWARDED_KEY, 0, 0, int.MaxValue);
        diamondsSpentOnCurrentStage = argReader.GetIntInRange(nameof(BrickDiamondWallet), DIAMONDS_SPENT_KEY, 0, 0, int.MaxValue);
    }

    public void SaveMyData(QRXIStorageWriter argWriter)
    {
        argWriter.SetInt(DIAMOND_AMOUNT_KEY, diamondAmount);
        argWriter.SetInt(DIAMONDS_AWARDED_KEY, diamondsEarnedForCurrentStage);
        argWriter.SetInt(DIAMONDS_SPENT_KEY, diamondsSpentOnCurrentStage);
    }
}
