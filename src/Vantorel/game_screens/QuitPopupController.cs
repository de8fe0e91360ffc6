using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.Game.Screens;

/// <summary>The quit popup's layout: confirm (leave the game) and exit (stay).</summary>
public class QuitPopupElements : QRXMultiLayoutElementBase
{
    public Button? confirmButton, exitButton;
    public VTLPopupMotion? motion;
}

/// <summary>
/// Asks whether to leave the game; the back key on the stage-select screen opens it. Every layout's buttons are bound
/// when the popup is made, so a change of layout while it is up leaves working buttons.
/// </summary>
public class QuitPopupController : QRXMultiLayoutUI<QuitPopupElements>, QRXIPopup, QRXIDimmableView
{
    public bool _onlyDimTablet, _clickingDimmerDismissesView;
    public bool onlyDimTablet => _onlyDimTablet;
    public bool clickingDimmerDismissesView => _clickingDimmerDismissesView;
    public override bool ShouldDoSafeAreaDim() => false;
    public void ViewDismissedByClickingDimmer() { }

    public override void Init(QRXLayout currentLayout, QRXLayout supportedLayouts)
    {
        base.Init(currentLayout, supportedLayouts);
        ForEachLayout(set =>
        {
            set.confirmButton?.onClick.AddListener(QuitApplication);
            set.exitButton?.onClick.AddListener(OnExitButtonPressed);
        });
    }

    public void QuitApplication()
    {
        EngineLog.Info("Quit Application");
        Application.Quit();
    }

    public void OnExitButtonPressed() => Dismiss(false);

    public bool HandleBackButtonPressed()
    {
        Dismiss(false);
        return true;
    }

    /// <summary>Leaves the view stack with the exit motion, then the window sound; <paramref name="isExit"/> changes nothing.</summary>
    public void Dismiss(bool isExit)
    {
        if (QRXUIManager.instance is not { } ui || !ui.IsViewDisplayed(this)) return;
        ui.DismissView(this, VTLPopupMotion.ExitTweener(currentlyDisplayedElement?.motion), null, true, true, false);
        if (HNZAudioManager.hnzInstance?.hnzAudioHooks?.windowOutSound is { } hook) QRXAudioManager.instance?.PlayAudioHook(hook, null, 0f, 1);
    }

    public void ViewWillBeShown() => currentlyDisplayedElement?.motion?.PlayEntrance();
    public void ViewWasShown() { }
    public void ViewWillBeDismissed() { }
    public void ViewWasDismissed() { if (this && gameObject) Destroy(gameObject); }
    public QRXPresentationParams? GetPresentationParams() => null;
    public Transform? GetPresentationTarget() => currentlyDisplayedElement?.GetPresentationTarget();
}
