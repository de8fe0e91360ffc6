using System.Globalization;
using System.Text.Json.Serialization;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Services;

namespace Vantorel.DailyAndLeagues;

/// <summary>A background per month; {0} in the pattern is the month number 1-12.</summary>
public sealed class HNZDailyChallengeThemeConfig
{
    public string assetBundleBg = "";
    public string assetPathBgFormat = "";

    public QRXAsset<Texture> LoadBackgroundForMonth(QRXMonth argMonth)
        => QRXAssetBundleAssetLoader.LoadAsset<Texture>(assetBundleBg, string.Format(CultureInfo.InvariantCulture, assetPathBgFormat, (int)argMonth));
}
