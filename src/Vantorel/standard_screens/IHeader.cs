/*
 * Sets out how the header bar is driven: a first update, button locking, screen-point tests, and
 * separate visibility for bar and stats.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.UI;

namespace Vantorel.Standard;

/// <summary>The header bar.</summary>
public interface IHeader : QRXIPersistentUI
{
    void DoFirstUpdate();
    void SetButtonsInteractable(bool argAllowInteraction);
    bool IsScreenPointBlocked(Vector2 screenPos, Camera? uiCamera);
    void SetVisibility(bool show, bool animate, Action? onComplete);
    void SetStatsContainerVisibility(bool show, bool animate);
}
