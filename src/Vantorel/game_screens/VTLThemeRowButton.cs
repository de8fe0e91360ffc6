using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.Game.Screens;

/// <summary>The themed look (the face sinks while pressed) on a long-press button (a list row).</summary>
public class VTLThemeRowButton : QRXLongPressButton
{
    public RectTransform? face;

    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        base.DoStateTransition(state, instant);
        if (face is not null) VTLThemeButton.SinkFace(face, state == SelectionState.Pressed);
    }
}
