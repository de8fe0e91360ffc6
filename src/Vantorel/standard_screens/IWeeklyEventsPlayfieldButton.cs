using Vantorel.Core;

namespace Vantorel.Standard;

/// <summary>The weekly-events playfield button (the feature is never available in this game).</summary>
public interface IWeeklyEventsPlayfieldButton
{
    void DoUpdate(QRXTimeVals timeVals);
    float GetHeightAboveToolbar();
    void OnToolbarToggled(bool toolbarShowing);
    void SetButtonInteractable(bool allow);
    void SetButtonVisible(bool visible);
}
