using Vantorel.Core;

namespace Vantorel.Game.Playfield;

/// <summary>The gameplay header of the game's interface, as the gameplay screen drives it.</summary>
public interface IGameScreenHeader
{
    void DoFirstUpdate();
    void DoUpdate(QRXTimeVals argTimeVals);
    void UpdateBallShopBadges();
    void UpdateScoreMeterStarPositions();
}
