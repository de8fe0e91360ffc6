namespace Vantorel;

[Flags]
public enum LayoutDevices
{
    Phone = 1,
    Tablet = 2,
}

[Flags]
public enum LayoutOrientations
{
    Portrait = 1,
    Landscape = 2,
}

[Flags]
public enum LayoutAspectRatios
{
    FourThree = 1,
    SixteenNine = 2,
}

/// <summary>
/// A layout as three flag fields: device, orientation and screen proportion. A negative field matches anything;
/// several flags may be combined (3: phone and tablet).
/// </summary>
public class QRXLayout
{
    /// <summary>The value of a field that matches anything.</summary>
    public const int ANY = -1;

    public LayoutDevices device;
    public LayoutOrientations orientation;
    public LayoutAspectRatios aspectRatio;

    public QRXLayout() : this((LayoutDevices)ANY, (LayoutOrientations)ANY, (LayoutAspectRatios)ANY) { }

    public QRXLayout(LayoutDevices argDevice, LayoutOrientations argOrientation, LayoutAspectRatios argAspectRatio)
    {
        device = argDevice;
        orientation = argOrientation;
        aspectRatio = argAspectRatio;
    }

    /// <summary>False when either is null; else every axis matches (a shared flag, or either value negative).</summary>
    public static bool IsMatch(QRXLayout? a, QRXLayout? b)
    {
        if (a is null || b is null) return false;
        return IsMatch(a.device, b.device) && IsMatch(a.orientation, b.orientation) && IsMatch(a.aspectRatio, b.aspectRatio);
    }

    /// <summary>The two values as 64-bit integers: their or is negative, or their and is above 0.</summary>
    public static bool IsMatch<EnumType>(EnumType a, EnumType b) where EnumType : struct, Enum
    {
        long x = Convert.ToInt64(a), y = Convert.ToInt64(b);
        return (x | y) < 0 || (x & y) > 0;
    }

    public bool IsDeviceMatch(LayoutDevices argDevice) => IsMatch(device, argDevice);
    public bool IsOrientationMatch(LayoutOrientations argOrientation) => IsMatch(orientation, argOrientation);
    public bool IsAspectRatioMatch(LayoutAspectRatios argAspectRatio) => IsMatch(aspectRatio, argAspectRatio);

    public override string ToString() => $"[QRXLayout {(int)device} {(int)orientation} {(int)aspectRatio}]";
}
