using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using static Vantorel.Game.Shell.VTLSelectArt;

namespace Vantorel;

/// <summary>
/// The loading screen's bar: its fill follows the boot's progress (<see cref="HNZLoadingScreenController.loadingProgress"/>),
/// easing towards it in real time so that a step done in one long frame still shows as a movement.
/// </summary>
public sealed class LoadingProgressBar : MonoBehaviour
{
    /// <summary>The fill, stretched from the track's left edge to the shown share of its width.</summary>
    public RectTransform? fill;
    /// <summary>Shares of the distance left covered a second.</summary>
    public float easing = 8f;
    public float shown { get; private set; }

    protected override void Update()
    {
        float target = HNZLoadingScreenController.instance is { } controller && controller ? controller.loadingProgress : 0f;
        float step = 1f - MathF.Exp(-easing * Math.Min(Time.UnscaledDeltaTime, 0.25f));
        shown = target <= shown ? target : shown + (target - shown) * step;
        if (target - shown < 0.002f) shown = target;
        Apply();
    }

    public void Apply()
    {
        if (fill is null || !fill) return;
        fill.anchorMax = new Vector2(Math.Clamp(shown, 0f, 1f), 1f);
        fill.gameObject.SetActive(shown > 0.001f);
    }
}
