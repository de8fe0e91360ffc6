using System.Globalization;
using System.Text.Json.Serialization;
using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.DailyAndLeagues;

/// <summary>
/// The look of the daily challenge, one content file: the day-status images, the month backgrounds, the trophies
/// and the sounds. Images are read on demand from asset bundles; every loader gives a holder that its caller
/// releases (<see cref="QRXAssetExtensions.UnloadSafely{T}"/>).
/// </summary>
[AssetFolder(FolderName)]
public sealed class HNZDailyChallengeAssets : VTLAsset
{
    public const string FolderName = "DailyChallengeConfigs";
    public const string DefaultName = "DEFAULT";

    public HNZDailyChallengeImagesConfig uiImages = new();
    public HNZDailyChallengeThemeConfig themes = new();
    public HNZTrophyMonthConfig trophies = new();
    public HNZDailyChallengeAudioHooks audioHooks = new();

    /// <summary>The game's set, or none when the content lacks it (logged by the loader).</summary>
    public static HNZDailyChallengeAssets? LoadDefault()
    {
        try { return EngineRuntime.CurrentOrNull?.Resources.Load<HNZDailyChallengeAssets>(FolderName + "/" + DefaultName); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            QRXLogger.LogError("HNZDailyChallengeAssets - " + e.Message);
            return null;
        }
    }

    public override IEnumerable<(string field, string problem)> Validate()
    {
        foreach (var (field, value) in new[]
        {
            ("uiImages.assetBundleBg", uiImages.assetBundleBg), ("uiImages.assetDayStatusSolvedImage", uiImages.assetDayStatusSolvedImage),
            ("uiImages.assetDayStatusUnsolvedImage", uiImages.assetDayStatusUnsolvedImage), ("uiImages.assetDayStatusSolvedJeweledImage", uiImages.assetDayStatusSolvedJeweledImage),
            ("themes.assetBundleBg", themes.assetBundleBg), ("trophies.assetBundleName", trophies.assetBundleName),
            ("trophies.crownTextureAssetPath", trophies.crownTextureAssetPath), ("trophies.bgTextureAssetPath", trophies.bgTextureAssetPath),
        })
            if (string.IsNullOrEmpty(value)) yield return (field, "must name an image or bundle");
        foreach (var (field, pattern) in new[]
        {
            ("themes.assetPathBgFormat", themes.assetPathBgFormat), ("trophies.trophyPrefabFormat", trophies.trophyPrefabFormat),
            ("trophies.trophyTextureFormat", trophies.trophyTextureFormat), ("trophies.wreathTextureFormat", trophies.wreathTextureFormat),
            ("trophies.trophyStandTextureFormat", trophies.trophyStandTextureFormat),
        })
            if (!pattern.Contains("{0}", StringComparison.Ordinal)) yield return (field, "a path pattern holds {0}");
    }
}
