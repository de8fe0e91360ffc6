using Vantorel.Core;

namespace Vantorel.Standard;

public static class HNZWeeklyEventsFeature
{
    public static IWeeklyEventsManager? manager => QRXSeam<IWeeklyEventsManager>.instance;

    /// <summary>True only when a weekly-events manager exists and says the feature is enabled; never in this game.</summary>
    public static bool IsFeatureAvailable() => manager is { isFeatureEnabled: true };
}
