using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Standard;

/// <summary>The value of one table cell.</summary>
public interface HNZIResultsValue { }
