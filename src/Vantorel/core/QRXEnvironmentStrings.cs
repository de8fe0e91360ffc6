/*
 * Pairs one platform with its production text; the read-only properties return the mutable fields'
 * current values under other names.
 */
using Vantorel.Engine;

namespace Vantorel.Core;

/// <summary>A production text for one platform.</summary>
[Serializable]
public class QRXEnvironmentStrings
{
    public RuntimePlatform platform = RuntimePlatform.Android;
    public string productionValue = "";

    public RuntimePlatform supportedPlatform => platform;
    public string environmentValue => productionValue;
}
