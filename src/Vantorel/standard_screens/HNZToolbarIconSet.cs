/*
 * Keeps one optional sprite per toolbar slot and picks between them with a switch on the slot
 * value.
 */
using Vantorel.Engine;

namespace Vantorel.Standard;

/// <summary>One icon per toolbar slot (an authored asset).</summary>
public class HNZToolbarIconSet
{
    public Sprite? farLeftButtonIcon, midLeftButtonIcon, centerButtonIcon, midRightButtonIcon, farRightButtonIcon;

    /// <summary>
    /// The centre icon is also the fallback for an undefined slot value; an unassigned field yields
    /// null.
    /// </summary>
    public Sprite? GetIconForSlot(HNZToolbarButtonSlot slot) => slot switch
    {
        HNZToolbarButtonSlot.FarLeft => farLeftButtonIcon,
        HNZToolbarButtonSlot.MidLeft => midLeftButtonIcon,
        HNZToolbarButtonSlot.MidRight => midRightButtonIcon,
        HNZToolbarButtonSlot.FarRight => farRightButtonIcon,
        _ => centerButtonIcon,
    };
}
