using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.Standard;

/// <summary>
/// The framework's full-screen victory banner: a header and a sub-header each drawn in three layers (face, back,
/// shadow) in a golden or a blue style, with shine, particles, vignette and star decorations that a reduced
/// presentation turns off. The standard interface manager makes it; this game replaces that with nothing.
/// </summary>
public class HNZVictoryAnimation : MonoBehaviour, QRXIMultiLayoutUI, QRXIUpdatable
{
    public enum VictoryColor
    {
        Golden = 0,
        Blue = 1,
    }

    public AnimationClip? victoryAnimationClip;
    public Animation? victoryAnimation, iconAnimation;
    public bool shouldOverrideFontMaterialAndSize = true;
    public Material? goldenMaterial, goldenBackMaterial, blueMaterial, blueBackMaterial;
    public Text? headerLabel, headerShadowLabel, headerBackLabel;
    public Text? subheaderLabel, subheaderShadowLabel, subheaderBackLabel;
    public RectTransform? canvasSquare;
    public GameObject? particleParent, shineCircle, vignette;
    public RectTransform[] quadStars = Array.Empty<RectTransform>();

    public virtual void Init(QRXLayout currentLayout, QRXLayout supportedLayouts) { }
    public virtual void HandleLayoutChanged(QRXLayout layout) { }
    public void DoUpdate(QRXTimeVals timeVals) { }

    public virtual void SetHeaderText(string text, VictoryColor color, int maxFontSize, int minFontSize)
        => SetLayers(text, color, maxFontSize, minFontSize, headerLabel, headerBackLabel, headerShadowLabel);

    public virtual void SetSubheaderText(string text, VictoryColor color, int maxFontSize, int minFontSize)
        => SetLayers(text, color, maxFontSize, minFontSize, subheaderLabel, subheaderBackLabel, subheaderShadowLabel);

    private void SetLayers(string text, VictoryColor color, int max, int min, Text? face, Text? back, Text? shadow)
    {
        bool blue = color == VictoryColor.Blue;
        foreach (var (label, material) in new[] { (face, blue ? blueMaterial : goldenMaterial), (back, blue ? blueBackMaterial : goldenBackMaterial), (shadow, null) })
        {
            if (label is null || !label) continue;
            SetTextFontIfNeeded(label, max, min, material);
            label.text = text;
        }
    }

    /// <summary>Only when the banner overrides its fonts: the size range and size, and the material when one is given.</summary>
    public virtual void SetTextFontIfNeeded(Text label, int maxFontSize, int minFontSize, Material? material)
    {
        if (!shouldOverrideFontMaterialAndSize) return;
        label.fontSizeMax = maxFontSize;
        label.fontSizeMin = minFontSize;
        label.fontSize = maxFontSize;
        if (material is not null) label.material = material;
    }

    public void ShowForFullAnimations() => SetDecorations(true);

    /// <summary>The banner stands still at full size, without its decorations.</summary>
    public void ShowForReducedAnimations()
    {
        if (victoryAnimation) victoryAnimation!.playAutomatically = false;
        SetDecorations(false);
        foreach (var label in new[] { headerLabel, subheaderLabel })
            if (label && label!.transform.Parent is { } parent) parent.LocalScale = Vector3.One;
    }

    private void SetDecorations(bool on)
    {
        foreach (var decoration in new[] { shineCircle, particleParent, vignette }) if (decoration) decoration!.SetActive(on);
        foreach (var star in quadStars) if (star) star.gameObject.SetActive(on);
    }
}
