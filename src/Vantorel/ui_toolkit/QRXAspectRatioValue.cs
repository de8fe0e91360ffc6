/*
 * Pairs a screen ratio with a value and orders such pairs by ratio, which lets
 * QRXAspectRatioLerpedValue sort them.
 */
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>One entry of a value chosen by screen proportions.</summary>
[Serializable]
public struct QRXAspectRatioValue : IComparable<QRXAspectRatioValue>
{
    public float aspectRatio;
    public float value;
    public QRXAspectRatioValue(float aspectRatio, float value) { this.aspectRatio = aspectRatio; this.value = value; }

    /// <summary>
    /// The value takes no part, so entries with equal ratios compare as 0 and Array.Sort may leave
    /// them in either order.
    /// </summary>
    public int CompareTo(QRXAspectRatioValue other) => aspectRatio == other.aspectRatio ? 0 : aspectRatio < other.aspectRatio ? -1 : 1;
}
