using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>An authored list of sprites, textures or text-graphic definitions shown by index.</summary>
public class QRXHotSwapBank<HotSwappedType>
{
    public HotSwappedType[] items = Array.Empty<HotSwappedType>();

    public int Count => items.Length;

    /// <summary>A new list of <paramref name="argSpriteBankSize"/> empty entries.</summary>
    public virtual void Initialize(int argSpriteBankSize) => items = new HotSwappedType[Math.Max(0, argSpriteBankSize)];

    public HotSwappedType this[int index] => items[index];
}
