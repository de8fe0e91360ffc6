using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Game.Screens;

/// <summary>
/// Stacks the active rows of a panel from the top with a fixed spacing and sizes the panel to them: a row's height
/// is its layout element's preferred height when one is set (the message box's capped main text), else the text's
/// own height for a text row, else the row's authored height.
/// </summary>
public class VTLStackPanel : MonoBehaviour
{
    public RectTransform? panel;
    public readonly List<RectTransform> rows = new();
    public float top = 70f, bottom = 80f, spacing = 40f, minHeight = 600f;

    protected override void LateUpdate() => Arrange();

    public void Arrange()
    {
        if (panel is null || !panel) return;
        float y = top;
        foreach (var row in rows)
        {
            if (row is null || !row) continue;
            if (row.gameObject.GetComponent<VTLFollowActive>() is { source: { } source } && source) row.gameObject.SetActive(source.ActiveSelf);
            if (!row.gameObject.ActiveSelf) continue;
            float h = HeightOf(row);
            // Rows keep a centred pivot (children anchored to a row's middle stay in its middle).
            var at = new Vector2(0f, -y - h / 2f);
            if (row.anchorMin != new Vector2(0f, 1f)) row.anchorMin = new Vector2(0f, 1f);
            if (row.anchorMax != new Vector2(1f, 1f)) row.anchorMax = new Vector2(1f, 1f);
            if (row.anchoredPosition != at) row.anchoredPosition = at;
            if (row.sizeDelta != new Vector2(0f, h)) row.sizeDelta = new Vector2(0f, h);
            y += h + spacing;
        }
        float height = Math.Max(minHeight, y - spacing + bottom);
        if (Math.Abs(panel.sizeDelta.Y - height) > 0.5f) panel.sizeDelta = new Vector2(panel.sizeDelta.X, height);
    }

    private static float HeightOf(RectTransform row)
    {
        if (row.gameObject.GetComponent<LayoutElement>() is { } e && e.preferredHeight > 0f) return e.preferredHeight;
        if (row.gameObject.GetComponent<Text>() is { } t) return Math.Max(t.fontSize * 1.3f, t.preferredHeight);
        return row.sizeDelta.Y;
    }
}
