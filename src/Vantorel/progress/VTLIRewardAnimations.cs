using Vantorel.Core;

namespace Vantorel.Game.Progress;

/// <summary>The award animations a reward asks the interface manager for.</summary>
public interface VTLIRewardAnimations : ISeam
{
    /// <summary>Flies diamond particles worth <paramref name="amount"/> from the experience display's next-reward
    /// icon to the current diamond display, and calls <paramref name="onFlightEnded"/> when they have landed.</summary>
    void FlyDiamondsFromNextRewardIcon(int amount, Action onFlightEnded);

    /// <summary>Starts a reward-reveal sequence of the rewards (multiplier 1) on the effects layer.</summary>
    void PlayRewardReveal(IReadOnlyList<BonusReward> rewards);
}
