using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>A button whose extra graphics follow its colour transitions, each with a colour block of its own.</summary>
public class QRXTextButton : Button
{
    [Serializable]
    public class TransitionTarget
    {
        public Graphic? graphic;
        public ColorBlock colors = ColorBlock.defaultColorBlock;
    }

    public TransitionTarget[]? additionalTransitionTargets;
    public Text? label;

    /// <summary>The toolkit's own transition, then each extra target faded to its colour for the state (an inactive one is left alone).</summary>
    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        base.DoStateTransition(state, instant);
        if (additionalTransitionTargets is null) return;
        foreach (var target in additionalTransitionTargets)
        {
            if (target?.graphic is not { } graphic || !graphic) continue;
            var block = target.colors;
            var color = ColorForState(block, state) * block.colorMultiplier;
            if (graphic.gameObject.ActiveInHierarchy)
                graphic.CrossFadeColor(color, instant ? 0f : block.fadeDuration, true, true);
        }
    }

    /// <summary>The block's colour for a selection state; any other state gives opaque black.</summary>
    public static Color ColorForState(ColorBlock argBlock, SelectionState argState) => argState switch
    {
        SelectionState.Normal => argBlock.normalColor,
        SelectionState.Highlighted => argBlock.highlightedColor,
        SelectionState.Pressed => argBlock.pressedColor,
        SelectionState.Selected => argBlock.selectedColor,
        SelectionState.Disabled => argBlock.disabledColor,
        _ => Color.Black,
    };
}
