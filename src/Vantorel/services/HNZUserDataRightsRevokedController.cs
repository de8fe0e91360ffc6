using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Services;

/// <summary>After a deletion or revocation: its title and text, no button; it stays until the application is closed.</summary>
public class HNZUserDataRightsRevokedController : HNZUserDataRightsViewBase<HNZUserDataRightsRevokedElements>
{
    public void SetTitleText(string text) => ForEachLayout(set => set.SetTitle(text));
    public void SetMainText(string text) => ForEachLayout(set => set.SetMain(text));
}
