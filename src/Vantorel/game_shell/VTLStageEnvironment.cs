using Vantorel.Ads;
using Vantorel.Analytics;
using Vantorel.Core;
using Vantorel.Game.Playfield;

namespace Vantorel.Game.Shell;

/// <summary>
/// What the stage reads of the advertising, the settings and the analytics: whether an ad is on screen, the
/// advanced-aim-line setting, and the stage's own analytics events by name ("StageFirstMove", "StageContinued").
/// </summary>
public sealed class VTLStageEnvironment : IStageEnvironment
{
    public bool isShowingAd => QRXAdParamsProvider.instance.isShowingAd;

    public bool useAdvancedAimline => OrbalonUserSettings.instance.useAdvancedAimline;

    /// <summary>An unknown name is an error in the caller: it is logged and nothing is sent.</summary>
    public void LogEvent(string eventName)
    {
        QRXIAnalyticsEvent? e = eventName switch
        {
            "StageFirstMove" => new VTLAnalyticEvents.StageFirstMove(),
            "StageContinued" => new VTLAnalyticEvents.StageContinued(),
            _ => null,
        };
        if (e is null)
        {
            QRXLogger.LogError("VTLStageEnvironment - no analytics event is named " + eventName);
            return;
        }
        QRXAnalyticsManager.instance?.LogEvent(e);
    }
}
