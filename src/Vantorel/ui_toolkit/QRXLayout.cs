namespace Vantorel.UI;

/// <summary>
/// A layout as three flag fields (device, orientation, aspect ratio); a negative field matches anything and
/// several flags may be combined.
/// </summary>
[Serializable]
public sealed class QRXLayout
{
    public LayoutDevices device;
    public LayoutOrientations orientation;
    public LayoutAspectRatios aspectRatio;

    public QRXLayout() : this((LayoutDevices)(-1), (LayoutOrientations)(-1), (LayoutAspectRatios)(-1)) { }

    public QRXLayout(LayoutDevices device, LayoutOrientations orientation, LayoutAspectRatios aspectRatio)
    {
        this.device = device;
        this.orientation = orientation;
        this.aspectRatio = aspectRatio;
    }

    /// <summary>False when either is null; else every axis matches (shared flag, or either value negative).</summary>
    public static bool IsMatch(QRXLayout? a, QRXLayout? b)
    {
        if (a is null || b is null) return false;
        return IsMatch(a.device, b.device) && IsMatch(a.orientation, b.orientation) && IsMatch(a.aspectRatio, b.aspectRatio);
    }

    /// <summary>True when the values' bitwise or is negative or their bitwise and is above 0.</summary>
    public static bool IsMatch<EnumType>(EnumType a, EnumType b) where EnumType : struct, Enum
    {
        long x = Convert.ToInt64(a), y = Convert.ToInt64(b);
        return (x | y) < 0 || (x & y) > 0;
    }

    public bool IsDeviceMatch(LayoutDevices argDevice) => IsMatch(device, argDevice);
    public bool IsOrientationMatch(LayoutOrientations argOrientation) => IsMatch(orientation, argOrientation);
    public bool IsAspectRatioMatch(LayoutAspectRatios argAspectRatio) => IsMatch(aspectRatio, argAspectRatio);

    public override string ToString() => $"({(int)device}, {(int)orientation}, {(int)aspectRatio})";
}
