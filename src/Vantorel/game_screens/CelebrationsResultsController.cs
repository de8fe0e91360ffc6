using Vantorel.Engine;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.Game.Screens;

/// <summary>The results screen of the developer scene: the themed entrance when shown.</summary>
public sealed class CelebrationsResultsController : HNZResultsController
{
    public override void ViewWillBeShown()
    {
        base.ViewWillBeShown();
        currentlyDisplayedElement?.GetComponentInChildren<VTLPopupMotion>()?.PlayEntrance();
    }
}
