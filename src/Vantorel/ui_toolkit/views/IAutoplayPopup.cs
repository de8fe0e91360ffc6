namespace Vantorel.UI;

/// <summary>A popup the built-in player of unattended runs can answer (it presses what a player going on would press).</summary>
public interface IAutoplayPopup
{
    /// <summary>Presses the popup's answer when it can be pressed now; true when it did.</summary>
    bool AutoplayAnswer();
}

/// <summary>A view that only shows something over a popup and asks nothing: the built-in player looks past it.</summary>
public interface IAutoplayOverlay { }
