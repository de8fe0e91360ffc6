using Vantorel.Engine;

namespace Vantorel.Core;

public static class DictionaryExtensions
{
    /// <summary>Sets the value under the key, adding the key when absent; never fails on a present key.</summary>
    public static void SafeAdd<KeyType, ValueType>(this IDictionary<KeyType, ValueType> argDictionary, KeyType argKey, ValueType argVal)
        => argDictionary[argKey] = argVal;
}
