using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.UI;

namespace Vantorel.Standard;

// The pieces of the standard interface that other parts of the system build (bars, toast system, progression,
// weekly-events button), as the standard interface manager drives them: each an interface of exactly the
// operations called. A piece is a component of an object made from a template; an absent piece is skipped.

/// <summary>The toolbar (never created in this game).</summary>
public interface IToolbar : QRXIPersistentUI
{
    bool isToolbarShowing { get; }
    float GetToolbarTop();
    void SetButtonsInteractable(bool argAllowInteraction);
    void SetButtonInteractable(int argButtonSlot, bool argAllowInteraction);
    /// <summary>Slides the toolbar to the other state; the callback runs when the toggle completes.</summary>
    void ToggleToolbar(Action? onCompleted);
    bool IsScreenPointBlocked(Vector2 screenPos, Camera? uiCamera);
}

/// <summary>The header bar.</summary>
public interface IHeader : QRXIPersistentUI
{
    void DoFirstUpdate();
    void SetButtonsInteractable(bool argAllowInteraction);
    bool IsScreenPointBlocked(Vector2 screenPos, Camera? uiCamera);
    void SetVisibility(bool show, bool animate, Action? onComplete);
    void SetStatsContainerVisibility(bool show, bool animate);
}

/// <summary>The toast system (runs without any toast kind in this game).</summary>
public interface IToastSystem
{
    void DoUpdate(QRXTimeVals timeVals);
    void DequeueNextToast();
}

/// <summary>The framework progression bar and its manager (never present in this game).</summary>
public interface IProgressionBar
{
    void DoUpdate(QRXTimeVals timeVals);
}

public interface IProgressionManager : ISeam
{
    bool IsProgressionEnabled();
}

/// <summary>The weekly-events playfield button (the feature is never available in this game).</summary>
public interface IWeeklyEventsPlayfieldButton
{
    void DoUpdate(QRXTimeVals timeVals);
    float GetHeightAboveToolbar();
    void OnToolbarToggled(bool toolbarShowing);
    void SetButtonInteractable(bool allow);
    void SetButtonVisible(bool visible);
}

/// <summary>What the toast system asks of its owner.</summary>
public interface HNZIGameToastBehavior
{
    bool CanEnqueueToast(object? config);
    bool CanDisplayToast();
    bool PerUpdateCanDismissToast();
}
