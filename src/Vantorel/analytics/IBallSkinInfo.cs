using Vantorel.Core;
using Vantorel.Platform;

namespace Vantorel.Analytics;

/// <summary>The ball collection, as the analytics columns read it.</summary>
public interface IBallSkinInfo : ISeam
{
    string ballSkinInUse { get; }
    bool isTrialBall { get; }
    int selectableSkinCount { get; }
}
