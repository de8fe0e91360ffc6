/*
 * Bundles what one week's event shows and hands it out through getters; the three themes can be
 * null, so callers must check.
 */
using Vantorel.Services;

namespace Vantorel.SagaMap;

/// <summary>One week's event: its place name, themes and images.</summary>
public sealed class HNZWeeklyEventDefinition
{
    public LocString locationName = new();
    public HNZEventMapTheme? mapTheme;
    public HNZObjectiveHeaderTheme? headerTheme;
    public HNZSagaMapBlockerTheme? blockerTheme;
    public HNZWeeklyEventResources eventResources = new();
    public string badgeTexturePath = "";

    public string GetEventLocationName() => locationName.Get();
    public string GetEnglishEventLocationName() => locationName.GetEnglish();
    /// <summary>
    /// Weeks naming the same theme in the content file share this object, so changing it affects
    /// them together.
    /// </summary>
    public HNZEventMapTheme? GetMapTheme() => mapTheme;
    public HNZObjectiveHeaderTheme? GetHeaderTheme() => headerTheme;
    public HNZSagaMapBlockerTheme? GetBlockerTheme() => blockerTheme;
}
