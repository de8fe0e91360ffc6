using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.Services;

/// <summary>What every element set of the user-data-rights views has: the motion of its panel.</summary>
public class HNZUserDataRightsElementsBase : QRXMultiLayoutElementBase
{
    public VTLPopupMotion? motion;

    protected static void SetText(Text? text, string value)
    {
        if (text is not null && text) text.text = value;
    }

    protected static void Wire(Button? button, Action action)
    {
        if (button is null || !button) return;
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(() => action());
    }
}
