using System.Globalization;
using System.Text.Json.Serialization;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Services;
using Vantorel.Standard;
using Vantorel.UI;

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

/// <summary>The images of a day's status: not completed, a plain crown, a jeweled crown.</summary>
public sealed class HNZDailyChallengeImagesConfig
{
    public string assetBundleBg = "";
    public string assetDayStatusSolvedImage = "";
    public string assetDayStatusUnsolvedImage = "";
    public string assetDayStatusSolvedJeweledImage = "";

    public string PathForDayStatus(HNZDailyChallengeDayStatus argStatus) => argStatus switch
    {
        HNZDailyChallengeDayStatus.CompletedOnTime => assetDayStatusSolvedJeweledImage,
        HNZDailyChallengeDayStatus.CompletedLate => assetDayStatusSolvedImage,
        _ => assetDayStatusUnsolvedImage,
    };

    public QRXAsset<Texture> LoadImageForDayStatus(HNZDailyChallengeDayStatus argStatus)
        => QRXAssetBundleAssetLoader.LoadAsset<Texture>(assetBundleBg, PathForDayStatus(argStatus));
}

/// <summary>A background per month; {0} in the pattern is the month number 1-12.</summary>
public sealed class HNZDailyChallengeThemeConfig
{
    public string assetBundleBg = "";
    public string assetPathBgFormat = "";

    public QRXAsset<Texture> LoadBackgroundForMonth(QRXMonth argMonth)
        => QRXAssetBundleAssetLoader.LoadAsset<Texture>(assetBundleBg, string.Format(CultureInfo.InvariantCulture, assetPathBgFormat, (int)argMonth));
}

/// <summary>The stand under a trophy.</summary>
public enum TrophyStandType { Normal = 0, Short = 1 }

/// <summary>
/// The trophies of each month: template, texture and wreath by month (clamped to 1-12), stands, the crown above a
/// trophy, the background, and the finish of each colour (a tint).
/// </summary>
public sealed class HNZTrophyMonthConfig
{
    public Color bronzeColor = new(0.80f, 0.50f, 0.25f, 1f), silverColor = new(0.78f, 0.80f, 0.85f, 1f), goldColor = new(1f, 0.80f, 0.20f, 1f);
    public string assetBundleName = "";
    public string trophyPrefabFormat = "";
    public string trophyTextureFormat = "";
    public string wreathTextureFormat = "";
    public string trophyStandTextureFormat = "";
    public string crownTextureAssetPath = "";
    public string bgTextureAssetPath = "";

    private Material? _bronze, _silver, _gold;

    [JsonIgnore] public Material bronzeMaterial => _bronze ??= Tinted("TrophyBronze", bronzeColor);
    [JsonIgnore] public Material silverMaterial => _silver ??= Tinted("TrophySilver", silverColor);
    [JsonIgnore] public Material goldMaterial => _gold ??= Tinted("TrophyGold", goldColor);

    private static Material Tinted(string name, Color color)
    {
        var m = new Material(name);
        m.SetColor(Material.ColorProperty, color);
        return m;
    }

    /// <summary>Months above 12 become 12, below 2 become 1.</summary>
    public int ConvertMonthToDataFormat(QRXMonth argMonth) => Math.Clamp((int)argMonth, 1, 12);

    private string ForMonth(string pattern, QRXMonth month) => string.Format(CultureInfo.InvariantCulture, pattern, ConvertMonthToDataFormat(month));

    private QRXAsset<Texture> Texture(string path) => QRXAssetBundleAssetLoader.LoadAsset<Texture>(assetBundleName, path);

    /// <summary>The month's trophy template (its picture: this game draws trophies flat).</summary>
    public QRXAsset<Texture> LoadPrefabForMonth(QRXMonth argMonth) => Texture(ForMonth(trophyPrefabFormat, argMonth));
    public QRXAsset<Texture> LoadTrophyTexture(QRXMonth argMonth) => Texture(ForMonth(trophyTextureFormat, argMonth));
    public QRXAsset<Texture> LoadWreathTexture(QRXMonth argMonth) => Texture(ForMonth(wreathTextureFormat, argMonth));
    public QRXAsset<Texture> LoadTrophyStandTexture(TrophyStandType argStandType)
        => Texture(string.Format(CultureInfo.InvariantCulture, trophyStandTextureFormat, argStandType.ToString().ToLowerInvariant()));
    public QRXAsset<Texture> LoadCrownTexture() => Texture(crownTextureAssetPath);
    public QRXAsset<Texture> LoadBackgroundTexture() => Texture(bgTextureAssetPath);

    public Material GetMaterialForTrophyType(HNZDailyChallengeTrophyType argType) => argType switch
    {
        HNZDailyChallengeTrophyType.Gold => goldMaterial,
        HNZDailyChallengeTrophyType.Bronze => bronzeMaterial,
        _ => silverMaterial,
    };

    /// <summary>The colour's name in the player's language; empty (and logged) for a type without one.</summary>
    public static string GetNameForTrophyType(HNZDailyChallengeTrophyType argType)
    {
        switch (argType)
        {
            case HNZDailyChallengeTrophyType.Bronze: return LocKey.HNZ_TROPHY_COLOR_BRONZE.Get();
            case HNZDailyChallengeTrophyType.Silver: return LocKey.HNZ_TROPHY_COLOR_SILVER.Get();
            case HNZDailyChallengeTrophyType.Gold: return LocKey.HNZ_TROPHY_COLOR_GOLD.Get();
            default:
                QRXLogger.LogErrorFormat("Unable to get localization key for TrophyType {0}.", argType);
                return "";
        }
    }
}

/// <summary>The feature's sounds; the framework plays only <see cref="trophyEarnedOnMeter"/>.</summary>
public sealed class HNZDailyChallengeAudioHooks
{
    public HNZAudioHook? crownAppear, crownDrop, crownMoveOnMeter, trophyEarned, trophyEarnedOnMeter, dcNumberIncrease;
}

public enum CrownImages { Crown = 0, JeweledCrown = 1 }

public enum StandardFlagCrownImages { Crown = 0, JeweledCrown = 1, PerfectWinCrown = 2, PerfectWinJeweledCrown = 3 }

/// <summary>The crown pictures a day icon swaps between.</summary>
public sealed class HNZCrownImageBank : QRXTypedHotSwapImageBank<CrownImages> { }

/// <summary>The crown pictures of the victory animation.</summary>
public sealed class HNZCrownStdFlagImageBank : QRXTypedHotSwapImageBank<StandardFlagCrownImages> { }
