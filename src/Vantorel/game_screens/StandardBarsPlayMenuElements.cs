/*
 * Adds the entrance motion that StandardBarsPlayMenu plays to the play menu's elements.
 */
using Vantorel.Engine;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.Game.Screens;

public sealed class StandardBarsPlayMenuElements : HNZPlayMenuElements
{
    public VTLPopupMotion? motion;
}
