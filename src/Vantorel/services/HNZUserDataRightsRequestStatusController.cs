using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Services;

/// <summary>The status of the player's portability request, its claim code, a link to its public page, and done.</summary>
public class HNZUserDataRightsRequestStatusController : HNZUserDataRightsViewBase<HNZUserDataRightsRequestStatusElements>
{
    public void SetStatusText(string text) => ForEachLayout(set => set.SetStatus(text));
    public void SetClaimCode(string text) => ForEachLayout(set => set.SetClaimCode(text));

    public override void ViewWillBeShown()
    {
        ForEachLayout(set => set.WireButtons());
        base.ViewWillBeShown();
    }
}
