using Vantorel.Core;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Playfield;

/// <summary>What the live stage needs of the game logic and the ball manager.</summary>
public interface IStageGameLogic : ISeam
{
    /// <summary>The chapter of the stage being played (its palette colours the bricks), or none.</summary>
    ChapterConfig? currentChapter { get; }
    /// <summary>The ball skin in play (a try-ball demo, else the selected ball, else the default ball), or none.</summary>
    Ball2D? currentBallTemplate { get; }
    void OnGameLost(bool wasAbandoned);
    void OnGameContinued();
    /// <summary>Records the finished stage (results, stage record, rewards) and saves.</summary>
    void RecordGame(bool win);
    void OnShotTaken();
    /// <summary>Flies the extra balls of a supershot in to the launch point, in the given colour.</summary>
    void AnimateInSupershotBalls(int numBallsToAnimate, EngineColor ballColor);
    /// <summary>Ends a running try-ball demo of the ball manager.</summary>
    void EndTryBallDemo();
}
