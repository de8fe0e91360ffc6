using Vantorel.Core;

namespace Vantorel.Game.Shell;

/// <summary>
/// The popups whose buttons pay with a rewarded video or with diamonds, as the game flow drives them (the game's
/// interface manager answers with the popup on show, or none).
/// </summary>
public interface IRewardedVideoPopups : ISeam
{
    IContinueOfferPopup? continuePopup { get; }
    IResultsBonusPopup? resultsPopup { get; }
    IExtraBallsOfferPopup? levelStartVideoPopup { get; }
    IDailyBonusVideoPopup? dailyBonusVideoPopup { get; }
    /// <summary>The diamond burst of a credited reward at its default place.</summary>
    void PlayDiamondBurst(int amount);
}

/// <summary>The continue popup as the continue flows lock, unlock, stop, restart and dismiss it.</summary>
public interface IContinueOfferPopup
{
    void SetCanvasGroupInteractable(bool interactable);
    void StopTheTimer();
    void ResetTimer();
    /// <summary>Dismisses the popup with its default motion; <paramref name="onDismissed"/> runs when it has gone.</summary>
    void Dismiss(Action? onDismissed = null);
}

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

/// <summary>The level-start popup's extra-balls video offer.</summary>
public interface IExtraBallsOfferPopup
{
    int selectedTierIndex { get; }
    /// <summary>The extra balls the offer gives at the selected tier.</summary>
    int availableExtraBalls { get; }
    void SetInteractable(bool interactable);
    /// <summary>Dismisses the popup; <paramref name="onDismissed"/> runs when it has gone.</summary>
    void Dismiss(Action onDismissed);
    /// <summary>The popup's play (the stage starts with the chosen boosts).</summary>
    void Play();
}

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
