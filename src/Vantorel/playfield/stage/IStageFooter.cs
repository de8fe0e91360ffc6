using Vantorel.Core;

namespace Vantorel.Game.Playfield;

/// <summary>The gameplay footer: its three buttons and the volley's state in every layout.</summary>
public interface IStageFooter : ISeam
{
    void BindActions(Action recallBallsAction, Action? undoAction, Action fastForwardAction);
    void SetShotInProgress(bool inProgress);
    void ShowRecallOnLayouts(bool show);
    void ShowUndoOnLayouts(bool show);
    /// <summary>The speed label, such as "2x".</summary>
    void SetFastForwardDisplay(string text);
}
