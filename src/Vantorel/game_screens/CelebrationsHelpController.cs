using Vantorel.Engine;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.Game.Screens;

/// <summary>The help of the developer scene: the themed entrance when shown.</summary>
public sealed class CelebrationsHelpController : HNZFTUEHelpController
{
    public override void ViewWillBeShown()
    {
        base.ViewWillBeShown();
        currentlyDisplayedElement?.GetComponentInChildren<VTLPopupMotion>()?.PlayEntrance();
    }
}
