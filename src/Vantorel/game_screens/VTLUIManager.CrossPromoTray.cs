using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Services;
using Vantorel.Standard;

namespace Vantorel.Game.Screens;

// The tray of the maker's other apps (the one outside the results screen): made at the first update, kept hidden,
// folded away when views come or the stage-select or gameplay screen does, and never opened by the game.
public partial class VTLUIManager
{
    /// <summary>
    /// The template of the tray docked under the results, continue and level-failed popups: a builder the game sets
    /// before the first update, replaced by the tray it builds at the first update (none when unset).
    /// </summary>
    public Func<HNZStandardUIManager, IResultsScreenCrossPromoTray>? resultsScreenCrossPromoTrayTemplate;

    /// <summary>The results tray made at the first update from <see cref="resultsScreenCrossPromoTrayTemplate"/>.</summary>
    public IResultsScreenCrossPromoTray? resultsScreenTray { get; private set; }

    /// <summary>Builds the results tray from its template, once.</summary>
    protected virtual void CreateResultsScreenCrossPromoTray()
    {
        if (resultsScreenTray is not null || resultsScreenCrossPromoTrayTemplate is not { } template) return;
        resultsScreenTray = template(this);
        resultsScreenCrossPromoTrayTemplate = null;
    }

    /// <summary>The apps tray made at the first update from the entry "crossPromoTrayPrefab" (none when its template is not registered).</summary>
    public HNZCrossPromoTrayController? crossPromoTray { get; private set; }

    /// <summary>
    /// Builds the tray as a multi-layout view, keeps touches outside it from folding it away, moves it into the game
    /// area (under the root canvas when the game area is not built) and hides it until something opens it.
    /// </summary>
    protected virtual void CreateCrossPromoTray()
    {
        if (BuildPopup(definitions.crossPromoTrayPrefab) is not HNZCrossPromoTrayController tray) return;
        crossPromoTray = tray;
        tray.closeIfTouchedOutsideTray = false;
        if (gameAreaContainer is { } area && area) tray.transform.SetParent(area, false);
        tray.RegisterCallbackForWhenTrayIsReady(HandleCrossPromoTrayReady);
        tray.gameObject.SetActive(false);
    }

    /// <summary>Ready (every layout has a card to show): it stays hidden all the same.</summary>
    private void HandleCrossPromoTrayReady()
    {
        if (crossPromoTray is { } tray && tray) tray.gameObject.SetActive(false);
    }

    private bool HasCrossPromoTray => crossPromoTray is { } tray && tray;

    /// <summary>Folds the tray away when it is ready and shown.</summary>
    public void HideCrossPromoTray()
    {
        if (HasCrossPromoTray && crossPromoTray!.IsTrayReady() && crossPromoTray.IsTrayVisible()) crossPromoTray.ForceCloseTray();
    }

    /// <summary>The game never opens the tray.</summary>
    public bool ShowCrossPromoTrayIfAble() => false;

    /// <summary>The vertical coordinate of the tray's opened position in the current layout (0 without a tray).</summary>
    public float GetCrossPromoTrayOpenPosition() => HasCrossPromoTray ? crossPromoTray!.GetOpenedPositionOfCurrentTrayElement().Y : 0f;

    /// <summary>The height of the tray in the current layout (0 without a tray).</summary>
    public float GetCrossPromoTrayFixedHeight() => HasCrossPromoTray ? crossPromoTray!.GetHeightOfCurrentTrayElement() : 0f;

    public override GameObject? GetCrossPromoTray() => HasCrossPromoTray ? crossPromoTray!.gameObject : null;

    /// <summary>The tray takes the touch at the point (shown, settled and the point on it).</summary>
    public bool IsScreenPointBlockedByCrossPromoTray(Vector2 point) => HasCrossPromoTray && crossPromoTray!.gameObject.ActiveInHierarchy && crossPromoTray.IsTrayBlockingInput(point);

    private void StepCrossPromoTray(QRXTimeVals timeVals)
    {
        if (HasCrossPromoTray) crossPromoTray!.DoUpdate(timeVals);
    }
}
