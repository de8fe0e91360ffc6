using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.Standard;

/// <summary>
/// The first-time help's element set: kept open until the end, its close button waits for the last page, and 4 s
/// without a turn flash the next button (or, from the last page on, the close button).
/// </summary>
public class HNZFTUEHelpElements : HNZPaginatedPopupElements
{
    public const float FLASH_COUNTDOWN = 4f;

    public bool keepOpenUntilEnd;
    [NonSerialized] public bool reachedFinalPage;
    [NonSerialized] public QRXCountdownTimer? flashCountdownTimer;
    public QRXImageFlasher? nextButtonFlasher, closeButtonFlasher;

    public override void SetPages(List<HNZPaginatedPopupPage> newPages)
    {
        reachedFinalPage = false;
        base.SetPages(newPages);
    }

    public override void UpdateNavigation()
    {
        base.UpdateNavigation();
        if (currentPageIndex == pages.Count - 1) reachedFinalPage = true;
        if (closeButton) closeButton!.interactable = reachedFinalPage || !keepOpenUntilEnd;
        RestartFlashCountdown();
    }

    private void RestartFlashCountdown()
    {
        if (!keepOpenUntilEnd) return;
        StopFlashing();
        flashCountdownTimer = new QRXCountdownTimer(FLASH_COUNTDOWN, _ =>
        {
            flashCountdownTimer = null;
            if (!this) return;
            Flash(nextButtonFlasher, !reachedFinalPage);
            Flash(closeButtonFlasher, reachedFinalPage);
        });
        flashCountdownTimer.Start();
    }

    private static void Flash(QRXImageFlasher? flasher, bool on)
    {
        if (flasher) flasher!.SetFlashing(on, 0.8f, 1.5f, 0.2f, true);
    }

    private void StopFlashing()
    {
        Flash(nextButtonFlasher, false);
        Flash(closeButtonFlasher, false);
        flashCountdownTimer?.Stop();
        flashCountdownTimer = null;
    }

    public void OnViewDismissed() => StopFlashing();
}
