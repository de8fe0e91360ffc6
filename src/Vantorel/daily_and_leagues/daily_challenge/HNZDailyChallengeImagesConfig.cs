/*
 * Picks the picture path for a day's status and loads it as a texture from the bundle named by
 * assetBundleBg. LoadImageForDayStatus takes its path from PathForDayStatus, so the status mapping
 * lives in one place.
 */
using System.Globalization;
using System.Text.Json.Serialization;
using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.DailyAndLeagues;

/// <summary>The images of a day's status: not completed, a plain crown, a jeweled crown.</summary>
public sealed class HNZDailyChallengeImagesConfig
{
    public string assetBundleBg = "";
    public string assetDayStatusSolvedImage = "";
    public string assetDayStatusUnsolvedImage = "";
    public string assetDayStatusSolvedJeweledImage = "";

    /// <summary>
    /// NeverAttempted, Viewed and Attempted share the unsolved picture, and so would a status added
    /// later without its own case.
    /// </summary>
    public string PathForDayStatus(HNZDailyChallengeDayStatus argStatus) => argStatus switch
    {
        HNZDailyChallengeDayStatus.CompletedOnTime => assetDayStatusSolvedJeweledImage,
        HNZDailyChallengeDayStatus.CompletedLate => assetDayStatusSolvedImage,
        _ => assetDayStatusUnsolvedImage,
    };

    public QRXAsset<Texture> LoadImageForDayStatus(HNZDailyChallengeDayStatus argStatus)
        => QRXAssetBundleAssetLoader.LoadAsset<Texture>(assetBundleBg, PathForDayStatus(argStatus));
}
