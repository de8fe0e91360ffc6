using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Game.Screens;

/// <summary>Square grid cells as wide as a share of the grid's width, recomputed whenever the width changes.</summary>
public class VTLAnchorGridLayout : MonoBehaviour
{
    public GridLayoutGroup? gridLayoutGroup;
    public RectTransform? gridLayoutGroupRectTransform;
    public float xAnchorWidth = 1f;
    public float lastFrameWidth = -1f;

    protected override void Update() => Refresh();

    public void Refresh()
    {
        if (gridLayoutGroup is null || gridLayoutGroupRectTransform is null) return;
        float width = gridLayoutGroupRectTransform.rect.Width;
        if (Approximately(width, lastFrameWidth)) return;
        lastFrameWidth = width;
        gridLayoutGroup.cellSize = new Vector2(width * xAnchorWidth, width * xAnchorWidth);
    }

    /// <summary>Equal within 0.000001 of the larger magnitude (and at least 8 times the smallest positive float).</summary>
    public static bool Approximately(float a, float b)
        => Math.Abs(b - a) < Math.Max(1E-06f * Math.Max(Math.Abs(a), Math.Abs(b)), float.Epsilon * 8f);
}
