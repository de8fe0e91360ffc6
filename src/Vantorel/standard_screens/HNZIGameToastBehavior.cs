using Vantorel.Engine;

namespace Vantorel.Standard;

/// <summary>What the toast system asks of its owner.</summary>
public interface HNZIGameToastBehavior
{
    bool CanEnqueueToast(object? config);
    bool CanDisplayToast();
    bool PerUpdateCanDismissToast();
}
