using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.Game.Screens;

/// <summary>
/// Gives a group of texts one size: each active text is auto-sized on its own and all take the smallest size found.
/// Runs when enabled and on every layout change while enabled.
/// </summary>
public class CommonFontSize : MonoBehaviour
{
    public Text?[] texts = Array.Empty<Text?>();
    public float commonMax;
    private Action<QRXLayout>? listener;

    protected override void OnEnable()
    {
        MatchFontSizes();
        if (QRXUIManager.instance is { } ui) ui.onLayoutChanged.Subscribe(listener ??= _ => MatchFontSizes());
    }

    protected override void OnDisable()
    {
        if (listener is not null) QRXUIManager.instance?.onLayoutChanged.Unsubscribe(listener);
    }

    /// <summary>The smallest auto-size of the active texts, given to every text. With no active text the sizes stay as they are.</summary>
    public void MatchFontSizes()
    {
        float common = float.MaxValue;
        foreach (var text in texts)
        {
            if (text is null || !text || !text.gameObject.ActiveInHierarchy) continue;
            text.enableAutoSizing = true;
            common = Math.Min(common, text.fontSizeUsed);
            text.enableAutoSizing = false;
        }
        if (common == float.MaxValue) return;
        commonMax = common;
        foreach (var text in texts)
            if (text is not null && text) text.fontSize = (int)common;
    }
}
