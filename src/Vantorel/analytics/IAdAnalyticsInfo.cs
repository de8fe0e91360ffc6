/*
 * Lets the analytics code read ad counters, plugin details and demographics without depending on
 * the ad manager's class; GenericAnalyticsManager reads it through QRXSeam and copes with its
 * absence.
 */
using Vantorel.Core;
using Vantorel.Platform;

namespace Vantorel.Analytics;

/// <summary>What the analytics columns read of the ad manager.</summary>
public interface IAdAnalyticsInfo : ISeam
{
    int adsShownToday { get; }
    int adsShownThisSession { get; }
    int adsShownLifetime { get; }
    string pluginVersion { get; }
    string lastAdNetworks { get; }
    string demographicGender { get; }
    string demographicAgeRange { get; }
    int userTrackingAuthorizationStatus { get; }
    string cachedAdInfo { get; }
}
