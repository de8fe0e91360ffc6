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
