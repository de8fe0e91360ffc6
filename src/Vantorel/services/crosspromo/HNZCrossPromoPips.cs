using Vantorel.Engine;
using Vantorel.Engine.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Services;

/// <summary>The page pips of a scrolling tray: how many show, and which is lit.</summary>
public static class HNZCrossPromoPips
{
    /// <summary>
    /// How many buttons fit: floor((trayWidth − (buttonWidth + leftPadding)) / (buttonWidth + spacing)) + 1; then 3
    /// pips when twice that is below the active count, 2 when it is below it, else 0 (everything fits).
    /// </summary>
    public static int Count(float buttonWidth, float trayWidth, float leftPadding, float spacing, int active)
    {
        if (active <= 0) return 0;
        int visible = (int)MathF.Floor((trayWidth - (buttonWidth + leftPadding)) / (buttonWidth + spacing)) + 1;
        return 2 * visible < active ? 3 : visible < active ? 2 : 0;
    }

    /// <summary>The pip of a horizontal scroll value: i − 1 for the first i in 1..count with value &lt; i / count, else the last.</summary>
    public static int Active(float scrollX, int count)
    {
        for (int i = 1; i <= count; i++)
            if (scrollX < i / (float)count) return i - 1;
        return Math.Max(0, count - 1);
    }

    /// <summary>Whether button i of n is in view: its mark (i + 0.75) / n × contentWidth lies strictly between left and left + viewWidth.</summary>
    public static bool IsVisible(int i, int n, float contentWidth, float left, float viewWidth)
    {
        float mark = (i + 0.75f) / n * contentWidth;
        return left < mark && mark < left + viewWidth;
    }

    public static void Light(List<Image> pips, int index, Color on, Color off)
    {
        for (int i = 0; i < pips.Count; i++) if (pips[i] is { } pip && pip) pip.color = i == index ? on : off;
    }

    public static List<Image> Show(List<Image> all, int count)
    {
        var shown = new List<Image>();
        for (int i = 0; i < all.Count; i++)
        {
            all[i].gameObject.SetActive(i < count);
            if (i < count) shown.Add(all[i]);
        }
        return shown;
    }
}
