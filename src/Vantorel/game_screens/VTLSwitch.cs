using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Game.Screens;

/// <summary>
/// The look of an on/off switch: a rounded track (green and "on" to the right, grey and "off" to the left) with a
/// white knob, following the toggle's state every frame (also when the state was set without a notification).
/// </summary>
public class VTLSwitch : MonoBehaviour
{
    public Toggle? toggle;
    public Image? track;
    public RectTransform? knob;
    public Text? label;
    public float travel = 110f;
    /// <summary>How much of the label's width, on the knob's side, the knob covers.</summary>
    public float knobRoom = 80f;
    private bool? shown;
    private string? language;

    protected override void LateUpdate()
    {
        if (toggle is null || !toggle) return;
        bool on = toggle.isOn;
        if (shown == on && language == QRXLocalization.currentLoadedLanguage) return;
        shown = on;
        language = QRXLocalization.currentLoadedLanguage;
        if (track) track!.color = on ? VTLTheme.PrimaryFace : Color.FromBytes(96, 88, 130);
        if (knob) knob!.anchoredPosition = new Vector2(on ? travel : -travel, 0f);
        if (label)
        {
            label!.text = (on ? LocKey.HNZ_ON : LocKey.HNZ_OFF).Get();
            label.alignment = on ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight;
            // The word stays on the side the knob has left (it shrinks to fit there, never running under the knob).
            label.margin = on ? new Vector4(0f, 0f, knobRoom, 0f) : new Vector4(knobRoom, 0f, 0f, 0f);
        }
    }
}
