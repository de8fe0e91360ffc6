using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Shell;
using Vantorel.UI;

namespace Vantorel.Game.Playfield;

/// <summary>The gameplay header of the game's interface, as the gameplay screen drives it.</summary>
public interface IGameScreenHeader
{
    void DoFirstUpdate();
    void DoUpdate(QRXTimeVals argTimeVals);
    void UpdateBallShopBadges();
    void UpdateScoreMeterStarPositions();
}
