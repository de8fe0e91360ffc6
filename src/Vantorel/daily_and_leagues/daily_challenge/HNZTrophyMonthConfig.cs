using System.Globalization;
using System.Text.Json.Serialization;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Services;

namespace Vantorel.DailyAndLeagues;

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
