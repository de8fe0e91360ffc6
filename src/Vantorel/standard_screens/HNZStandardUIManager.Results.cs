using Vantorel.Engine;
using Vantorel.UI;

namespace Vantorel.Standard;

// The framework's results screen as the standard interface manager shows and dismisses it (the game replaces its
// creation with nothing and shows its own results popup, so neither runs in this game).
public abstract partial class HNZStandardUIManager
{
    /// <summary>The cross-promotion tray of the results screen; none in this game (no cross-promotion).</summary>
    public virtual HNZIResultsCrossPromoTray? resultsScreenCrossPromoTray => null;

    /// <summary>The view of the results screen made at the first update; none without one.</summary>
    public QRXIPresentableUIView? resultsScreenView
        => resultsScreen is { } screen && screen ? screen.GetComponents<Component>().OfType<QRXIPresentableUIView>().FirstOrDefault() : null;

    /// <summary>
    /// Shows the results screen; the callback runs when its show tween ends. Without a results screen nothing shows
    /// and the callback runs at once, so a caller waiting for it goes on.
    /// </summary>
    public QRXIPresentableUIView? ShowResultsScreen(Action? onTweenInComplete)
    {
        if (resultsScreenView is not { } view)
        {
            onTweenInComplete?.Invoke();
            return null;
        }
        ShowView(view, null, onTweenInComplete);
        return view;
    }

    /// <summary>
    /// Dismisses the results screen (default tween, out of stack order, default sound); the callback runs when the
    /// dismissal ends, or at once when there is no results screen or it is not up.
    /// </summary>
    public void DismissResultsScreen(Action? argOnDismiss)
    {
        if (resultsScreenView is not { } view || !DismissView(view, null, argOnDismiss, true, true, true)) argOnDismiss?.Invoke();
    }
}
