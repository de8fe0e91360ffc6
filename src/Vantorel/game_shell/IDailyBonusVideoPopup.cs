namespace Vantorel.Game.Shell;

/// <summary>The daily-bonus popup's two video offers.</summary>
public interface IDailyBonusVideoPopup
{
    int videoMultiplier { get; }
    int alternativeDiamondQuantity { get; }
    /// <summary>Grants the day's rewards times <see cref="videoMultiplier"/>.</summary>
    void GrantMultipliedRewards();
    /// <summary>Credits the alternative diamonds (source RV).</summary>
    void CreditAlternativeDiamonds();
}
