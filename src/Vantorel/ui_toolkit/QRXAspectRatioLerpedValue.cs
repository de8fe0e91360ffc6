/*
 * Picks a number for a screen shape: one overload reduces a rectangle to a ratio, the other sorts
 * the entries and interpolates between the two that enclose it. Ratios beyond either end take that
 * end's value, without extrapolation.
 */
using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.UI;

/// <summary>A number chosen by the screen's proportions, interpolated between entries.</summary>
[Serializable]
public sealed class QRXAspectRatioLerpedValue
{
    public QRXAspectRatioValue[]? entries = { new(0, 0) };

    public float GetValue(Rect argCurrCameraRect)
    {
        // Longer over shorter gives portrait and landscape the same ratio.
        float longer = MathF.Max(argCurrCameraRect.Width, argCurrCameraRect.Height);
        float shorter = MathF.Min(argCurrCameraRect.Width, argCurrCameraRect.Height);
        return GetValue(shorter == 0 ? 0 : longer / shorter);
    }

    public float GetValue(float argCurrAspectRatio)
    {
        if (entries is null || entries.Length == 0)
        {
            QRXLogger.LogError("QRXAspectRatioLerpedValue - Attempted to get a value without any entries");
            return 0;
        }
        // Sorts a copy, so the public array keeps its order; QRXAspectRatioValue.CompareTo decides
        // the order.
        var sorted = (QRXAspectRatioValue[])entries.Clone();
        Array.Sort(sorted);
        if (sorted.Length == 1 || argCurrAspectRatio < sorted[0].aspectRatio) return sorted[0].value;
        for (int i = 1; i < sorted.Length; i++)
        {
            if (sorted[i].aspectRatio <= argCurrAspectRatio) continue;
            var a = sorted[i - 1]; var b = sorted[i];
            if (a.aspectRatio == b.aspectRatio) return b.value;
            // Entries (1.3, 10) and (1.8, 20) at ratio 1.55 give t = 0.5 and the result 15.
            float t = MathUtil.Clamp01((argCurrAspectRatio - a.aspectRatio) / (b.aspectRatio - a.aspectRatio));
            return a.value + (b.value - a.value) * t;
        }
        return sorted[^1].value;
    }
}
