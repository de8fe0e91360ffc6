/*
 * Packs a choice of layers into one immutable int, checks layer numbers before shifting, and
 * converts to and from the plain int masks that queries take.
 */
namespace Vantorel.Engine;

/// <summary>A set of layers (bit i for layer i).</summary>
public readonly struct LayerMask : IEquatable<LayerMask>
{
    public LayerMask(int value) { Value = value; }

    public int Value { get; }

    public static LayerMask Everything => new(~0);
    public static LayerMask Nothing => new(0);

    /// <summary>
    /// Repeats change nothing and no layers gives 0; layers 0 and 3 give 1 | 8 = 9.
    /// </summary>
    public static LayerMask Of(params int[] layers)
    {
        int v = 0;
        foreach (var l in layers) v |= 1 << CheckLayer(l);
        return new LayerMask(v);
    }

    public bool Contains(int layer) => (Value & (1 << CheckLayer(layer))) != 0;
    public LayerMask With(int layer) => new(Value | (1 << CheckLayer(layer)));
    public LayerMask Without(int layer) => new(Value & ~(1 << CheckLayer(layer)));

    /// <summary>
    /// The cast turns -1 into 4294967295, so one comparison rejects negatives too; unchecked, 1
    /// &lt;&lt; 32 would wrap to layer 0's bit.
    /// </summary>
    private static int CheckLayer(int layer)
        => (uint)layer <= 31 ? layer : throw new ArgumentOutOfRangeException(nameof(layer), "Layers are 0 to 31.");

    public static implicit operator int(LayerMask mask) => mask.Value;
    /// <summary>
    /// The int is read as bits, not a layer number: 3 means layers 0 and 1.
    /// </summary>
    public static implicit operator LayerMask(int value) => new(value);
    public bool Equals(LayerMask other) => Value == other.Value;
    public override bool Equals(object? obj) => obj is LayerMask m && Equals(m);
    public override int GetHashCode() => Value;
    public override string ToString() => $"LayerMask(0x{Value:X8})";
}
