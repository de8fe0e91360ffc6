/*
 * Fills the final view's title and text for one layout; a label left unassigned is skipped.
 */
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Services;

// ----- the final view -----

public class HNZUserDataRightsRevokedElements : HNZUserDataRightsElementsBase
{
    public Text? titleText, mainText;

    public void SetTitle(string text) => SetText(titleText, text);
    public void SetMain(string text) => SetText(mainText, text);
}
