using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Playfield;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Game.Screens;

/// <summary>
/// The animated banner of two in-game messages, the level intro and the supershot: a ribbon that pops in across the
/// field, holds a moment and sweeps out. One tween plays it at a time; asking while it plays returns the running
/// tween. A supershot colours the text's underlay (its dark copy) with the chapter's supershot colour, darkened.
/// </summary>
public class InGamePopupBox : MonoBehaviour
{
    /// <summary>The banner's clip: pop in, hold, sweep out.</summary>
    public const float ClipSeconds = 1.6f;
    public const float PopInPart = 0.18f, SweepOutPart = 0.78f;

    public RectTransform? popupContainer;
    public Text? popupText;
    public QRXGenericTweener? popupTween;
    private CanvasGroup? group;

    /// <summary>The box under the interface root, hidden.</summary>
    public static InGamePopupBox Create(Transform parent)
    {
        var root = UIObjects.CreateRect("InGamePopupBox", parent);
        root.Stretch();
        var box = root.gameObject.AddComponent<InGamePopupBox>();
        var container = UIObjects.CreateRect("Container", root, new Vector2(0.5f, 0.62f), new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(2300f, 380f));
        box.group = container.gameObject.AddComponent<CanvasGroup>();
        box.group.interactable = false;
        box.group.blocksRaycasts = false;
        VTLTheme.Layer(container, "Shadow", VTLTheme.PanelShadow, 0, -22, 0, 22);
        var band = VTLTheme.Layer(container, "Band", VTLTheme.PanelFace).rectTransform;
        var rim = UIObjects.CreateRect("Rim", band, new Vector2(0f, 0.86f), new Vector2(1f, 1f), Vector2.Zero, Vector2.Zero);
        VTLTheme.Rounded(rim, VTLTheme.PanelRim);
        var text = VTLTheme.Label(band, "Text", VTLTextStyle.Title);
        text.rectTransform.Stretch(80, 30, 80, 30);
        text.fontSize = 190;
        text.Fit(80);
        box.popupText = text;
        box.popupContainer = container;
        container.gameObject.SetActive(false);
        return box;
    }

    /// <summary>True while the banner plays.</summary>
    public bool isPlaying => popupTween is not null;

    /// <summary>
    /// The tween that plays the box (the caller starts it); while one exists the same one. A colour that is not
    /// transparent black becomes the text's underlay, blended towards opaque black by the stage's darkening.
    /// </summary>
    public QRXGenericTweener? GetPopupTween(float argDelay, Color newUnderlayColor, string? text = null)
    {
        if (popupTween is not null) return popupTween;
        if (text is not null && popupText is not null) popupText.text = text;
        if (IsVisibleColor(newUnderlayColor) && popupText?.GetComponent<VTLTextShadow>()?.shadow is { } underlay)
            underlay.color = Darken(newUnderlayColor, StageController.Instance is { } stage ? ((IPlayfieldStage)stage).animParams.superShotTextUnderlayDarkening : 0.4f);
        var tween = new QRXGenericTweener((PerformTweenFunction)((t, _) => Sample(t)), ClipSeconds, 0f, TweenEasing.Linear, OnEnded, PlayStyle.Once);
        tween.onTweenBegan += () =>
        {
            if (!this || popupContainer is null) return;
            popupContainer.gameObject.SetActive(true);
            Sample(0f);
        };
        popupTween = tween;
        return tween;
    }

    private void OnEnded()
    {
        if (!this) return;
        popupContainer?.gameObject.SetActive(false);
        Sample(0f);
        popupTween = null;
    }

    /// <summary>Whether the colour differs from transparent black (the sum of the squared channels is at least 1e-10).</summary>
    public static bool IsVisibleColor(Color c) => c.R * c.R + c.G * c.G + c.B * c.B + c.A * c.A >= 9.99999944e-11f;

    /// <summary>The colour blended towards opaque black by <paramref name="darkening"/> (clamped to 0..1).</summary>
    public static Color Darken(Color c, float darkening)
    {
        float d = Math.Clamp(darkening, 0f, 1f);
        return new Color(c.R * (1f - d), c.G * (1f - d), c.B * (1f - d), c.A + (1f - c.A) * d);
    }

    /// <summary>The banner at normalised time <paramref name="t"/>: pops in with an overshoot, holds, sweeps out to the right.</summary>
    private void Sample(float t)
    {
        if (popupContainer is null) return;
        float scale = 1f, x = 0f, alpha = 1f;
        if (t < PopInPart) scale = 0.3f + 0.7f * VTLTheme.EaseOutBack(t / PopInPart);
        else if (t > SweepOutPart)
        {
            float u = (t - SweepOutPart) / (1f - SweepOutPart);
            x = u * u * 1800f;
            alpha = 1f - u;
        }
        if (t < PopInPart) alpha = Math.Clamp(t / PopInPart * 2f, 0f, 1f);
        popupContainer.LocalScale = new Vector3(scale, scale, 1f);
        popupContainer.anchoredPosition = new Vector2(x, 0f);
        if (group is not null) group.alpha = alpha;
    }
}
