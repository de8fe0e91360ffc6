using System.Numerics;
using Vantorel.Core;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Playfield;

/// <summary>The game's interface as the stage uses it: the blocked-point tests, the end-of-stage screens, the header.</summary>
public interface IStageInterface : ISeam
{
    bool IsScreenPointWithinPlayfieldInputArea(Vector2 point);
    bool IsScreenPointBlockedByHeader(Vector2 point);
    bool IsScreenPointBlockedByButtons(Vector2 point);
    bool IsScreenPointBlockedByUI(Vector2 point);
    /// <summary>Any view of the view stack is displayed and not being dismissed.</summary>
    bool IsAnyViewDisplayed();
    void ShowResultsScreen();
    void ShowLevelFailedScreen();
    /// <summary>The continue offer; its close or countdown calls <see cref="StageController.GameLost"/>, a paid continue <see cref="StageController.SlidePlayfieldUpOnContinue"/>.</summary>
    void ShowLevelContinueScreen();
    /// <summary>The supershot banner, its text underlay in <paramref name="underlayColor"/>.</summary>
    void StartSupershotBanner(EngineColor underlayColor);
    void UpdateScoreMeter();
}
