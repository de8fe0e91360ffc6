using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.UI;

/// <summary>A themed button: its face moves down onto the shadow and shrinks a little while pressed, and greys when disabled.</summary>
public class VTLThemeButton : QRXTextButton
{
    public RectTransform? face;
    /// <summary>The darker shape the face stands on (a restyled button recolours it with the face).</summary>
    public Image? shadowImage;
    public const float PressedScale = 0.97f;

    /// <summary>The themed press: the face sinks onto its shadow and shrinks a little while pressed.</summary>
    public static void SinkFace(RectTransform face, bool pressed)
    {
        face.anchoredPosition = new Vector2(0f, pressed ? -ThemeTokens.ButtonShadowDepth : 0f);
        face.LocalScale = new Vector3(pressed ? PressedScale : 1f, pressed ? PressedScale : 1f, 1f);
    }

    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        base.DoStateTransition(state, instant);
        if (face is null) return;
        SinkFace(face, state == SelectionState.Pressed);
        targetGraphic?.CrossFadeColor(state == SelectionState.Disabled ? new Color(0.6f, 0.6f, 0.65f, 1f) : Color.White, 0f, true, false);
    }
}
