namespace Vantorel.Game.Shell;

/// <summary>The results popup's bonus-diamonds offer as its video flow reads and resumes it.</summary>
public interface IResultsBonusPopup
{
    int numBonusDiamonds { get; }
    /// <summary>The multiplier offered now.</summary>
    int selectedMultiplier { get; }
    int currentDiamondMultiplierIndex { get; }
    bool minigamePaused { get; set; }
    void Dismiss();
}
