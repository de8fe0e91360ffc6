using System.Numerics;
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
