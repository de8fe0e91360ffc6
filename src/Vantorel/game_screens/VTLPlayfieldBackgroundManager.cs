using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;

namespace Vantorel.Game.Screens;

/// <summary>The play field's chapter background, sized to the play field from the background's own scale; the latest started one is the shared instance.</summary>
public class VTLPlayfieldBackgroundManager : VTLBackgroundManager, IPlayfieldBackground
{
    public float aspectRatioSplitter = 1.4f, lowAspectBgScalar = 0.22f, normalAspectBgScalar = 0.12f;
    private Vector3? originalScale;

    private static readonly RuntimeLocal<VTLPlayfieldBackgroundManager?> current = new();

    /// <summary>The world's latest started background.</summary>
    public static VTLPlayfieldBackgroundManager? instance { get => current.Value; private set => current.Value = value; }

    protected override void Start()
    {
        instance = this;
        QRXSeam<IPlayfieldBackground>.instance = this;
        SetBackground();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
        if (ReferenceEquals(QRXSeam<IPlayfieldBackground>.instance, this)) QRXSeam<IPlayfieldBackground>.instance = null;
    }

    /// <summary>0.12 for a play field taller than 1.4 times its width, else 0.22.</summary>
    public float FactorFor(float width, float height) => height / width > aspectRatioSplitter ? normalAspectBgScalar : lowAspectBgScalar;

    /// <summary>The background's scale becomes its original scale times factor × height (a second call does not compound).</summary>
    public void AdjustSizeToPlayfield(float width, float height)
    {
        var background = currentBackground is not null && currentBackground ? currentBackground.transform : null;
        if (background is null) return;
        originalScale ??= background.LocalScale;
        background.LocalScale = originalScale.Value * (FactorFor(width, height) * height);
    }

    /// <summary>A new background forgets the previous one's original scale.</summary>
    public override void SetBackground()
    {
        base.SetBackground();
        originalScale = null;
    }

    /// <summary>Uses the given background (already placed) in place of the current one.</summary>
    public void SetBackground(VTLBackground? background)
    {
        currentBackground = background;
        originalScale = null;
    }
}
