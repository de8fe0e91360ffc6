using Vantorel.Engine;

namespace Vantorel.UI;

/// <summary>An image bank indexed by an enumeration (one entry per value).</summary>
public abstract class QRXTypedHotSwapImageBank<TEnum> : QRXHotSwapImageBank where TEnum : struct, Enum
{
    public void Initialize() => Initialize(Enum.GetValues<TEnum>().Length);

    public Sprite? this[TEnum value] => items[Convert.ToInt32(value)];
}
