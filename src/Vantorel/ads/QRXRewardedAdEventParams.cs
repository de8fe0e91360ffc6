using System.Globalization;
using Vantorel.Standard;

namespace Vantorel.Ads;

/// <summary>A rewarded video's request: where it was offered and what it pays; the ad manager adds the tier and the click.</summary>
public class QRXRewardedAdEventParams : QRXIAdEventParams
{
    protected readonly OrderedDictionary<string, object?> adParams = new(StringComparer.Ordinal);

    public QRXRewardedAdEventParams(string gameLocation, string rewardType, int rewardAmount)
    {
        adParams["Entry_Point"] = gameLocation;
        adParams["Reward_Detail"] = rewardType + "_" + rewardAmount.ToString(CultureInfo.InvariantCulture);
        adParams["Gained_Reward"] = rewardAmount;
    }

    public virtual void Add(string key, object? value) => adParams[key] = value;

    /// <summary>A copy, in the order the keys were first added; later changes do not reach it.</summary>
    public virtual Dictionary<string, object?> ToDictionary() => new(adParams, StringComparer.Ordinal);
}
