using Vantorel.Engine;
using System.Globalization;
using Vantorel.Core;
using Vantorel.Services;

namespace Vantorel.SagaMap;

/// <summary>Look of the blocker on the map.</summary>
public sealed class HNZSagaMapBlockerTheme
{
    public Color blockerColor = Color.White;
}
