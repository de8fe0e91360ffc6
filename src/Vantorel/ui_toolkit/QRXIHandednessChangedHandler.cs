namespace Vantorel.UI;

/// <summary>A view or persistent bar that follows the player's handedness.</summary>
public interface QRXIHandednessChangedHandler
{
    void HandleHandednessChanged(QRXHandedness argHandedness);
}
