using Vantorel.Core;

namespace Vantorel.Standard;

/// <summary>The seven analytics moments of a rewarded video; the parameters may be absent.</summary>
public interface QRXIRewardedAdEventHandler : ISeam
{
    void OnAdRequested(QRXIAdEventParams? adEventParams);
    void OnAdStarted(QRXIAdEventParams? adEventParams);
    void OnAdCompleted(QRXIAdEventParams? adEventParams);
    void OnAdRewarded(QRXIAdEventParams? adEventParams);
    void OnAdSkipped(QRXIAdEventParams? adEventParams);
    void OnAdFailed(string errorMessage, QRXIAdEventParams? adEventParams);
    void OnAdClicked(QRXIAdEventParams? adEventParams);
}
