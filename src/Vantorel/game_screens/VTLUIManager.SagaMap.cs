using Vantorel.Core;
using Vantorel.Standard;

namespace Vantorel.Game.Screens;

// The game's answer to the weekly-events blocker prompt's play button (reached only where a weekly event exists).
public partial class VTLUIManager
{
    /// <summary>The blocker prompt's play button: the next level, from the prompt (a rewarded video opens the gate).</summary>
    public override void OnWeeklyEventSagaMapBlockerPopupPlayButtonPressed()
    {
        if (QRXSeam<IWeeklyEventsSagaMap>.instance is { } map) map.PlayNextLevelOnSagaMap(true);
        else base.OnWeeklyEventSagaMapBlockerPopupPlayButtonPressed();
    }
}
