using Vantorel.Analytics;
using Vantorel.Standard;

namespace Vantorel.Ads;

/// <summary>
/// The game's handler: the game's events of the same names. A request without parameters logs its moments
/// without a map, except a failure, whose reason goes into an empty map.
/// </summary>
public class VTLRewardedAdEventHandler : QRXRewardedAdEventHandler
{
    private static Dictionary<string, object?>? CopyOrNone(QRXIAdEventParams? p) => p is null ? null : p.ToDictionary();

    public override Dictionary<string, object?> GetAdParams(Dictionary<string, object?>? map) => base.GetAdParams(map);
    public override void OnAdRequested(QRXIAdEventParams? p) => Log(new VTLAnalyticEvents.RVRequested(Game(p)));
    public override void OnAdStarted(QRXIAdEventParams? p) => Log(new VTLAnalyticEvents.RVStarted(Game(p)));
    public override void OnAdCompleted(QRXIAdEventParams? p) => Log(new VTLAnalyticEvents.RVCompleted(Game(p)));
    public override void OnAdRewarded(QRXIAdEventParams? p) => Log(new VTLAnalyticEvents.RVRewarded(Game(p)));
    public override void OnAdSkipped(QRXIAdEventParams? p) => Log(new VTLAnalyticEvents.RVSkipped(Game(p)));
    public override void OnAdClicked(QRXIAdEventParams? p) => Log(new VTLAnalyticEvents.RVClicked(Game(p)));

    public override void OnAdFailed(string errorMessage, QRXIAdEventParams? p)
    {
        var copy = GetAdParams(CopyOrNone(p));
        copy["Failed_Reason"] = errorMessage;
        Log(new VTLAnalyticEvents.RVFailed(copy));
    }

    private Dictionary<string, object?>? Game(QRXIAdEventParams? p) => p is null ? null : GetAdParams(p.ToDictionary());
}
