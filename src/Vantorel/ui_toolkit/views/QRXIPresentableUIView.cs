using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.UI;

/// <summary>
/// A view on the interface manager's stack: told at four fixed moments where it stands, asked about the back key, and
/// asked how it is animated in and out. Every view on the stack also implements <see cref="QRXIUpdatable"/>.
/// </summary>
public interface QRXIPresentableUIView
{
    void ViewWillBeShown();
    void ViewWasShown();
    void ViewWillBeDismissed();
    void ViewWasDismissed();

    /// <summary>True when the key press was consumed.</summary>
    bool HandleBackButtonPressed();

    /// <summary>The show and dismiss tweens; null for none.</summary>
    QRXPresentationParams? GetPresentationParams();

    /// <summary>What the tweens move; null for the view's own transform.</summary>
    Transform? GetPresentationTarget();
}
