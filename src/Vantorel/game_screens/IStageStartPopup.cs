using Vantorel.UI;

namespace Vantorel.Game.Screens;

/// <summary>A popup shown before a stage starts (level start, try ball, ball sale): told when the player abandons the stage.</summary>
public interface IStageStartPopup
{
    void OnGameAbandoned();
}

/// <summary>The level-start popup as the interface manager saves it.</summary>
public interface ILevelStartPopup : IStageStartPopup, QRXIPresentableUIView
{
    int levelIndex { get; }
}

/// <summary>An end-of-stage popup whose buttons wait while its award sequence plays.</summary>
public interface ISequencedPopup : QRXIPresentableUIView
{
    bool sequencePlaying { get; }
}
