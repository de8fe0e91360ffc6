using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using static Vantorel.Game.Shell.VTLSelectArt;

namespace Vantorel;

/// <summary>Scales the loading screen's portrait box down, uniformly, so that all of it is inside the canvas at any window shape.</summary>
public sealed class LoadingScreenFit : MonoBehaviour
{
    public RectTransform? canvasRect;
    public Vector2 referenceSize = new(2048, 2732);

    protected override void LateUpdate() => Fit();

    public void Fit()
    {
        if (canvasRect is null || !canvasRect || referenceSize.X <= 0 || referenceSize.Y <= 0) return;
        var size = new Vector2(canvasRect.rect.Width, canvasRect.rect.Height);
        if (size.X <= 0 || size.Y <= 0) return;
        float scale = Math.Min(1f, Math.Min(size.X / referenceSize.X, size.Y / referenceSize.Y));
        transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}
