using Vantorel.Engine;
using Vantorel.Standard;

namespace Vantorel.Game.Screens;

/// <summary>The play menu of the developer scene: the themed panel's entrance when it is shown.</summary>
public sealed class StandardBarsPlayMenu : HNZPlayMenuController
{
    public override void ViewWillBeShown()
    {
        base.ViewWillBeShown();
        (currentlyDisplayedElement as StandardBarsPlayMenuElements)?.motion?.PlayEntrance();
    }
}
