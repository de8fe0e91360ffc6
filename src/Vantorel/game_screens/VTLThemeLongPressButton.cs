using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.Game.Screens;

/// <summary>The themed look (face sinks while pressed) on a long-press text button.</summary>
public class VTLThemeLongPressButton : QRXLongPressTextButton
{
    public RectTransform? face;
    public Image? shadowImage;

    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        base.DoStateTransition(state, instant);
        if (face is not null) VTLThemeButton.SinkFace(face, state == SelectionState.Pressed);
    }
}
