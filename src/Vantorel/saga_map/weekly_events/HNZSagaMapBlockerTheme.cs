using Vantorel.Engine;

namespace Vantorel.SagaMap;

/// <summary>Look of the blocker on the map.</summary>
public sealed class HNZSagaMapBlockerTheme
{
    public Color blockerColor = Color.White;
}
