using System.Globalization;
using System.Text.Json.Serialization;
using Vantorel.Engine;
using Vantorel.Standard;

namespace Vantorel.DailyAndLeagues;

/// <summary>The feature's sounds; the framework plays only <see cref="trophyEarnedOnMeter"/>.</summary>
public sealed class HNZDailyChallengeAudioHooks
{
    public HNZAudioHook? crownAppear, crownDrop, crownMoveOnMeter, trophyEarned, trophyEarnedOnMeter, dcNumberIncrease;
}
