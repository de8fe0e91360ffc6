using Vantorel.UI;

namespace Vantorel.SagaMap;

// Where and when the playfield button shows.
public abstract partial class HNZWeeklyEventsManager
{
    /// <summary>The cross-promotion tray exists and is open; a game with the tray fills this in.</summary>
    protected virtual bool IsCrossPromoTrayOpen() => false;

    /// <summary>The layout currently displayed; portrait when no interface says otherwise.</summary>
    protected virtual QRXLayout GetCurrentLayout() => ui?.GetCurrentLayout() ?? new QRXLayout((LayoutDevices)(-1), LayoutOrientations.Portrait, (LayoutAspectRatios)(-1));

    public virtual bool ShouldShowPlayfieldButton()
        => (!IsCrossPromoTrayOpen() || ShouldShowPlayfieldButtonWithCrossPromo(GetCurrentLayout()))
           && IsFeatureAvailable() && !eventCompleted && ui?.IsSagaMapShowing() != true;

    public virtual bool ShouldShowPlayfieldButtonOnRight(QRXLayout layout, bool rightHanded) => rightHanded;
    public virtual bool ShouldShowPlayfieldButtonWithCrossPromo(QRXLayout layout) => IsLandscape(layout);
    public virtual bool ShouldPlayfieldButtonMatchToolbarHeight(QRXLayout layout) => !IsLandscape(layout);

    private static bool IsLandscape(QRXLayout layout) => layout.orientation == LayoutOrientations.Landscape;
}
