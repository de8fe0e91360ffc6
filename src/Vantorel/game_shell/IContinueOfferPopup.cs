namespace Vantorel.Game.Shell;

/// <summary>The continue popup as the continue flows lock, unlock, stop, restart and dismiss it.</summary>
public interface IContinueOfferPopup
{
    void SetCanvasGroupInteractable(bool interactable);
    void StopTheTimer();
    void ResetTimer();
    /// <summary>Dismisses the popup with its default motion; <paramref name="onDismissed"/> runs when it has gone.</summary>
    void Dismiss(Action? onDismissed = null);
}
