using Vantorel.Ads;
using Vantorel.Engine.UI;

namespace Vantorel.Services;

/// <summary>
/// The sale-of-data setting: a check box that only flips the view's state, and done, which writes a changed setting
/// (opt-out or opt-in, the ad manager told, the manager's notice) and closes the view. The back key leaves it open.
/// </summary>
public class HNZUserDataRightsOptOutController : HNZUserDataRightsViewBase<HNZUserDataRightsOptOutElements>
{
    public bool initiallyOptedOut { get; private set; }
    public bool currentlyOptedOut { get; private set; }

    public override void ViewWillBeShown()
    {
        initiallyOptedOut = currentlyOptedOut = QRXUserDataRightsFlagHandler.instance.CCPA_HasUserOptedOut();
        ForEachLayout(set => { set.WireButtons(); set.ShowOptedOut(currentlyOptedOut); });
        base.ViewWillBeShown();
    }

    public void ToggleOptOut()
    {
        currentlyOptedOut = !currentlyOptedOut;
        ForEachLayout(set => set.ShowOptedOut(currentlyOptedOut));
    }

    /// <summary>Done: a changed setting is written and announced; then, in every case, the view closes.</summary>
    public override void Dismiss()
    {
        if (currentlyOptedOut != initiallyOptedOut)
        {
            var flags = QRXUserDataRightsFlagHandler.instance;
            if (currentlyOptedOut) flags.CCPA_UserOptOut();
            else flags.CCPA_UserOptIn();
            QRXAdManager.instance?.SetCCPAOptOutStatus(currentlyOptedOut);
            HNZUserDataRightsManager.hnzInstance?.OnCaliforniaRightsSettingChanged();
            initiallyOptedOut = currentlyOptedOut;
        }
        base.Dismiss();
    }
}
