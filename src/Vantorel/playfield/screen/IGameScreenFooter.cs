using Vantorel.Core;

namespace Vantorel.Game.Playfield;

/// <summary>The gameplay footer of the game's interface, as the gameplay screen drives it.</summary>
public interface IGameScreenFooter
{
    void DoFirstUpdate();
    void DoUpdate(QRXTimeVals argTimeVals);
    void ForceUpdateLayouts();
    /// <summary>Cancels the footer's animations and lays out every footer layout again.</summary>
    void HandleScreenSizeChanged();
}
