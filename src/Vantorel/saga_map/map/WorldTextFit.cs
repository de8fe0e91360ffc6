using Vantorel.Engine;

namespace Vantorel.SagaMap;

/// <summary>
/// Keeps a world text on one line within <see cref="maxWidth"/> world units: whenever its text changes (a change of
/// language), its size is the size it was made with, made smaller as far as the line needs.
/// </summary>
public sealed class WorldTextFit : MonoBehaviour
{
    public float maxWidth = 1f;
    [NonSerialized] private float? madeSize;
    [NonSerialized] private string? fittedText;

    protected override void LateUpdate() => Fit();

    /// <summary>Fits the text now (also each frame after the updates).</summary>
    public void Fit()
    {
        var text = GetComponent<WorldText>();
        if (text is null || text.text == fittedText) return;
        float size = madeSize ??= text.fontSize;
        text.fontSize = size;
        float width = text.PreferredSize.X;
        if (width > maxWidth) text.fontSize = size * maxWidth / width;
        fittedText = text.text;
    }
}
