using Vantorel.Engine;

namespace Vantorel.Core;

/// <summary>A key whose value is read on demand, so it always shows the current value.</summary>
public class QRXDynamicKeyValuePair<KeyType, ValueType>
{
    public QRXDynamicKeyValuePair(KeyType argKey, Func<ValueType>? argGetter)
    {
        key = argKey;
        dynamicValueGetter = argGetter;
    }

    public KeyType key { get; }
    public Func<ValueType>? dynamicValueGetter { get; }
    public ValueType? value => dynamicValueGetter is null ? default : dynamicValueGetter();
}
