using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Game.Screens;

/// <summary>
/// Places the active buttons of a row side by side, centred; a row wider than its rectangle less
/// <see cref="margin"/> on each side is scaled down to fit (a narrower panel keeps its buttons off its edges).
/// </summary>
public class VTLButtonRow : MonoBehaviour
{
    public readonly List<RectTransform> buttons = new();
    public float gap = 60f;
    public float margin = 70f;

    protected override void LateUpdate()
    {
        float total = 0f;
        int count = 0;
        foreach (var b in buttons)
        {
            if (b is null || !b || !b.gameObject.ActiveSelf) continue;
            total += b.sizeDelta.X;
            count++;
        }
        total += gap * Math.Max(0, count - 1);
        float x = -total / 2f;
        foreach (var b in buttons)
        {
            if (b is null || !b || !b.gameObject.ActiveSelf) continue;
            var at = new Vector2(x + b.sizeDelta.X / 2f, 0f);
            if (b.anchoredPosition != at) b.anchoredPosition = at;
            x += b.sizeDelta.X + gap;
        }
        var row = (RectTransform)transform;
        float room = row.rect.Width - 2f * margin;
        float scale = total > 0f && room > 0f && total > room ? room / total : 1f;
        if (Math.Abs(row.LocalScale.X - scale) > 1e-4f) row.LocalScale = new Vector3(scale, scale, 1f);
    }
}
