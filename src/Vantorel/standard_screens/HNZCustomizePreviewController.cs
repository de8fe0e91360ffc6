/*
 * Previews one option per category and puts the choices in use on request. Configure gives the
 * same dictionary to every layout instance and keeps it for applying; the apply button then shows
 * a loading indicator, waits on a timer and runs Apply. Cancel and back merely dismiss the view
 * and leave the categories as they were.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.UI;

namespace Vantorel.Standard;

/// <summary>The full-screen preview of chosen options; apply puts them in use, saves at once and closes.</summary>
public class HNZCustomizePreviewController : QRXMultiLayoutUI<HNZCustomizePreviewElements>, QRXIPresentableUIView, QRXIFullScreenCover
{
    /// <summary>How long the loading indicator shows before the choices are applied (game time).</summary>
    public const float ApplyDelay = 0.5f;

    [NonSerialized] public Action? onOptionsAppliedCB;
    [NonSerialized] public Dictionary<HNZCustomizationCategory, HNZCustomizationOption> displayedOptions = new();
    [NonSerialized] public bool applying;

    private void ForEachSet(Action<HNZCustomizePreviewElements> action) { foreach (var set in instancedLayouts) if (set) action(set); }

    public void Configure(Dictionary<HNZCustomizationCategory, HNZCustomizationOption> argOptionsToPreview)
    {
        ForEachSet(set =>
        {
            set.SetChoices(argOptionsToPreview);
            set.SetCancelButtonCB(OnCancelButtonPressed);
            set.SetApplyChangesButtonCB(OnApplyButtonPressed);
        });
        // The dictionary is kept by reference, so entries changed before the apply step runs are
        // the ones applied.
        displayedOptions = argOptionsToPreview;
    }

    public void SetOptionsAppliedCB(Action? argOnOptionsApplied) => onOptionsAppliedCB = argOnOptionsApplied;

    public void OnCancelButtonPressed() => QRXUIManager.instance?.DismissView(this);
    public bool HandleBackButtonPressed() { OnCancelButtonPressed(); return true; }

    /// <summary>Shows the loading indicator, then applies every choice not already in use, saves at once, closes and reports.</summary>
    public void OnApplyButtonPressed()
    {
        // The flag ignores further taps during the delay, which would otherwise start a second
        // timer and a second indicator.
        if (applying) return;
        applying = true;
        uint loading = HNZStandardUIManager.hnzInstance?.ShowLoadingIndicator(null, 0f, false) ?? 0;
        // Without a timer manager the choices are applied at once.
        if (QRXTimerManager.instance is { } timers) timers.StartCountdownTimer(ApplyDelay, _ => Apply(loading));
        else Apply(loading);
    }

    private void Apply(uint loading)
    {
        foreach (var (category, option) in displayedOptions)
            if (category.activeOption?.uniqueId != option.uniqueId) category.Apply(option);
        // Saving waits until the loop is done, so the saved state can include all the choices.
        QRXAppManager.instance?.SaveApplicationState(true, false, false);
        QRXUIManager.instance?.DismissView(this);
        HNZStandardUIManager.hnzInstance?.DismissLoadingIndicator(loading);
        applying = false;
        // The owner is told last, when the choices are applied, the save is requested and the flag
        // is clear.
        onOptionsAppliedCB?.Invoke();
    }

    public override void HandleLayoutChanged(QRXLayout argCurrentLayout)
    {
        base.HandleLayoutChanged(argCurrentLayout);
        // Hidden layouts are told as well, not just the displayed one.
        ForEachSet(set => set.HandleLayoutChanged(argCurrentLayout));
    }

    public QRXPresentationParams? GetPresentationParams() => currentlyDisplayedElement?.presentationParams;
    public Transform? GetPresentationTarget() => currentlyDisplayedElement?.presentationTarget;
    public bool IsCovering() => currentlyDisplayedElement?.isCovering ?? false;
    public void ViewWillBeShown() { }
    public void ViewWasShown() { }
    public void ViewWillBeDismissed() { }

    public void ViewWasDismissed()
    {
        ForEachSet(set => set.CleanupResources());
        Destroy(gameObject);
    }
}
