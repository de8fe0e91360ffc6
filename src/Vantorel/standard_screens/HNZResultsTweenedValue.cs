using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.Standard;

/// <summary>A cell counted up from 0 to its target, each value shown through the formatter.</summary>
public sealed class HNZResultsTweenedValue : HNZIResultsValue
{
    public float targetValue;
    public ValueFormatter? valueFormatter;
    public HNZResultsTweenedValue() { }
    public HNZResultsTweenedValue(float targetValue, ValueFormatter valueFormatter)
    {
        this.targetValue = targetValue;
        this.valueFormatter = valueFormatter;
    }
}
