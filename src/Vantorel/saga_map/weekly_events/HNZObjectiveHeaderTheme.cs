namespace Vantorel.SagaMap;

/// <summary>The header's two decorations (image names).</summary>
public sealed class HNZObjectiveHeaderTheme
{
    public string headerDecorationLeft = "", headerDecorationRight = "";
}
