using Vantorel.Core;

namespace Vantorel.Standard;

/// <summary>The update-the-application prompt, as the game's application manager drives it.</summary>
public interface IUpdateAppPrompt : QRXISaveable, ISeam
{
    /// <summary>Shows the prompt when it is due; whether it was shown.</summary>
    bool AttemptToShow();
}
