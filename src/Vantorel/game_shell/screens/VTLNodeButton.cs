using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Game.Shell;

/// <summary>A button whose body sinks and shrinks a little while pressed.</summary>
public class VTLNodeButton : Button
{
    public Transform? body;
    public const float PressedScale = 0.92f;

    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        base.DoStateTransition(state, instant);
        if (body is null) return;
        float s = state == SelectionState.Pressed ? PressedScale : 1f;
        body.LocalScale = new Vector3(s, s, 1f);
    }
}
