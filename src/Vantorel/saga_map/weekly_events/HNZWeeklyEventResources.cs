using Vantorel.Core;

namespace Vantorel.SagaMap;

/// <summary>The images of an event (names of images of the weekly-events image folder).</summary>
public sealed class HNZWeeklyEventResources
{
    public string badgeTexture = "", grayscaleBadgeTexture = "", markerSprite = "";
    public List<string> decorationRevealedResources = new();

    public bool grayscaleBadgeTextureIsSet => !string.IsNullOrEmpty(grayscaleBadgeTexture);

    /// <summary>The grey badge for statuses up to the second when one is set, else the colour badge.</summary>
    public string GetBadgeTextureForStatus(HNZWeeklyEventBadgeStatus status)
        => status <= HNZWeeklyEventBadgeStatus.SecondBadge && grayscaleBadgeTextureIsSet ? grayscaleBadgeTexture : badgeTexture;

    public IReadOnlyList<string> GetDecorationRevealedTextures() => decorationRevealedResources;

    public string? GetRevealedDecorationByIndex(int index)
    {
        if (index >= 0 && index < decorationRevealedResources.Count) return decorationRevealedResources[index];
        QRXLogger.LogErrorFormat("Unable to load decoration revealed texture at index {0} - index out of range", index);
        return null;
    }
}
