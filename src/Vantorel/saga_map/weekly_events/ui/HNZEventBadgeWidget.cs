using System.Globalization;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.SagaMap;

/// <summary>The weekly events' images: a plain file name of the image folder, ".png" added without an extension.</summary>
public static class HNZWeeklyEventsImages
{
    /// <summary>The content path of the image, or none for an empty name or one that reaches outside the folder.</summary>
    public static string? PathOf(string folder, string? name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.IndexOfAny(new[] { '/', '\\', ':' }) >= 0 || name.Contains("..", StringComparison.Ordinal)) return null;
        string path = folder.TrimEnd('/') + "/" + name;
        return Path.HasExtension(name) ? path : path + ".png";
    }

    /// <summary>The texture of that image of the weekly events' folder; none (logged) when it is missing or refused.</summary>
    public static Texture? Load(string? name, string folder = HNZWeeklyEventsContent.ImageFolder)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (PathOf(folder, name) is not { } path)
        {
            QRXLogger.LogErrorFormat("Weekly events image \"{0}\" refused: only a plain file name of the image folder is accepted.", QRXLogger.Excerpt(name));
            return null;
        }
        var texture = QRXResourcesAssetLoader.LoadAsset<Texture>(path, true)?.asset;
        if (texture is null) QRXLogger.LogErrorFormat("Weekly events image \"{0}\" not found!", path);
        return texture;
    }
}

/// <summary>One badge: its texture tinted by status, an optional border, the year, an optional countdown.</summary>
public class HNZEventBadgeWidget : MonoBehaviour
{
    public const string BADGE_TINT_SHADER_PROPERTY = "_Color", BADGE_SHADER_ENABLED_PROPERTY = "_EffectToggle";

    public RawImage? badgeImage, badgeBorderImage;
    public CanvasGroup? badgeCanvasGroup;
    public Text? yearLabel, timerLabel;
    public GameObject? timerContainer;
    public Material? recolorEffectMaterial, gleamEffectMaterial;

    private static HNZWeeklyEventsData? data => HNZWeeklyEventsManager.instance?.weeklyEventsData;

    public virtual void SetEvent(Texture? texture, HNZWeeklyEventBadgeStatus status, string yearText)
    {
        if (yearLabel) yearLabel!.text = yearText;
        if (badgeImage) badgeImage!.texture = texture;
        SetColorVersionForStatus(status);
        if (badgeBorderImage)
        {
            var border = data?.GetBadgeBorderSpriteForStatus(status);
            badgeBorderImage!.texture = HNZWeeklyEventsImages.Load(border);
            badgeBorderImage.gameObject.SetActive(badgeBorderImage.texture is not null);
        }
    }

    /// <summary>The definition's badge with the year of the current event's start.</summary>
    public void SetEvent(HNZWeeklyEventDefinition definition)
    {
        var start = HNZWeeklyEventsManager.instance?.currentEventStartDate ?? QRXDateTime.Now;
        SetEvent(HNZWeeklyEventsImages.Load(definition.eventResources.badgeTexture), HNZWeeklyEventBadgeStatus.NONE, start.Year.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Any texture as the badge, without a year.</summary>
    public void SetImage(Texture? texture)
    {
        if (badgeImage) badgeImage!.texture = texture;
        if (yearLabel) yearLabel!.text = "";
    }

    /// <summary>Each image gets its own copy of its material with the status's tint and whether the recolour applies.</summary>
    public virtual void SetColorVersionForStatus(HNZWeeklyEventBadgeStatus status)
    {
        var d = data;
        Recolor(badgeImage, d?.GetBadgeColorForStatus(status, false) ?? Color.White, d?.ShouldRecolorBadge(status, false) ?? false);
        Recolor(badgeBorderImage, d?.GetBorderColorForStatus(status) ?? Color.White, d?.ShouldRecolorBorder(status) ?? false);
    }

    private void Recolor(RawImage? image, Color tint, bool enabled)
    {
        if (!image) return;
        var material = new Material(image!.material ?? recolorEffectMaterial ?? new Material("UI/BadgeRecolor", BADGE_TINT_SHADER_PROPERTY, BADGE_SHADER_ENABLED_PROPERTY));
        material.SetColor(BADGE_TINT_SHADER_PROPERTY, tint);
        material.SetFloat(BADGE_SHADER_ENABLED_PROPERTY, enabled ? 1f : 0f);
        image.material = material;
    }

    public void SetTimerText(string text) { if (timerLabel) timerLabel!.text = text; }
    public void DisplayTimerContainer(bool show) { if (timerContainer) timerContainer!.SetActive(show); }
    public void SetAlpha(float alpha) { if (badgeCanvasGroup) badgeCanvasGroup!.alpha = alpha; }

    public virtual void ToggleGleamEffect(bool show)
    {
        var material = show ? gleamEffectMaterial : recolorEffectMaterial;
        if (badgeImage) badgeImage!.material = material;
        if (badgeBorderImage) badgeBorderImage!.material = material;
    }
}

/// <summary>A tile of the badge collection: the week's badge, its event's name and the week's date.</summary>
public class HNZEventBadgeTile : MonoBehaviour
{
    public HNZEventBadgeWidget? badgeWidget;
    public Text? eventNameText, dateText;

    public virtual void SetEvent(HNZWeeklyEventsWeekArchive archive)
    {
        var manager = HNZWeeklyEventsManager.instance;
        var definition = manager?.GetEventDefinitionForWeek(archive);
        var resources = definition?.eventResources;
        // A week carried over from the older travel events shows its migrated badge; a definition without one keeps its own.
        bool migrated = archive.eventType == HNZWeeklyEventType.TRAVEL || (manager is not null && archive.endDate < manager.eventChangedStartDate);
        string? texture = migrated && !string.IsNullOrEmpty(definition?.badgeTexturePath)
            ? definition!.badgeTexturePath
            : resources?.GetBadgeTextureForStatus(archive.badgeEarnedStatus);
        badgeWidget?.SetEvent(HNZWeeklyEventsImages.Load(texture), archive.badgeEarnedStatus, archive.startDate.Year.ToString(CultureInfo.InvariantCulture));
        if (eventNameText) eventNameText!.text = BreakableAfterHyphens(definition?.GetEventLocationName() ?? "");
        if (dateText) dateText!.text = QRXUtil.GetCultureAppropriateDateTimeString(archive.startDate);
    }

    public void ToggleGleamEffect(bool show) => badgeWidget?.ToggleGleamEffect(show);

    /// <summary>
    /// The name with a line break allowed after each hyphen (a zero-width space), so that a long compound such as
    /// "Heißluftballon-Woche" wraps after its hyphen on a narrow tile instead of inside a word.
    /// </summary>
    public static string BreakableAfterHyphens(string name) => name.Replace("-", "-\u200B");
}
