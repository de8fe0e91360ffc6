using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Standard;

/// <summary>A cell shown as it is.</summary>
public sealed class HNZResultsStaticValue : HNZIResultsValue
{
    public string text = "";
    public HNZResultsStaticValue() { }
    public HNZResultsStaticValue(string text) => this.text = text;
}
