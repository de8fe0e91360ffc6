using Vantorel.Engine;
using Vantorel.UI;

namespace Vantorel.Standard;

/// <summary>
/// A per-layout minimum and maximum turned into one value that grows with the screen's aspect ratio, from 4:3 (the
/// minimum) to 16:9 (the maximum) and beyond (an authored asset; the saga map sizes its camera from it).
/// </summary>
public class HNZPlayfieldSpacingValues
{
    public struct PlayfieldSpacingValue
    {
        public QRXLayout targetLayout;
        public float minValue, maxValue;
    }

    public const float FourThree = 1.3333334f, SixteenNine = 1.7777778f;

    public PlayfieldSpacingValue[] playfieldHorizontalSize = Array.Empty<PlayfieldSpacingValue>();

    public float GetPlayfieldHorizontalSize() => GetValueForBestMatch(playfieldHorizontalSize, QRXUIManager.currentLayout, Screen.Width, Screen.Height);

    /// <summary>The first entry matching the layout (else the last), interpolated by the screen's aspect ratio.</summary>
    public static float GetValueForBestMatch(PlayfieldSpacingValue[] values, QRXLayout? layout, float screenWidth, float screenHeight)
    {
        if (values.Length == 0) return 0f;
        var chosen = values[^1];
        foreach (var value in values)
        {
            if (!QRXLayout.IsMatch(value.targetLayout, layout)) continue;
            chosen = value;
            break;
        }
        if (chosen.minValue == chosen.maxValue) return chosen.minValue;
        float a = screenHeight > 0 ? screenWidth / screenHeight : 0f;
        float t = a < FourThree ? 0f : (MathF.Min(a, SixteenNine) - FourThree) / (SixteenNine - FourThree);
        return chosen.minValue + (chosen.maxValue - chosen.minValue) * Math.Clamp(t, 0f, 1f);
    }
}
