using Vantorel.Engine;
using System.Globalization;
using Vantorel.Core;
using Vantorel.Services;

namespace Vantorel.SagaMap;

/// <summary>The header's two decorations (image names).</summary>
public sealed class HNZObjectiveHeaderTheme
{
    public string headerDecorationLeft = "", headerDecorationRight = "";
}
