/*
 * Shows, hides and presses chapters on the chapter-select screen by passing each call to its
 * controller, which owns the list. The slide members let the screen controller move that same
 * object in and out.
 */
using Vantorel.Core;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.Game.Shell;

/// <summary>The chapter-select screen: a screen whose controller lists the chapters.</summary>
public class VTLChapterSelectScreen : VTLScreenBase, ISlidingScreen
{
    public VTLChapterSelectController? controller;

    /// <summary>
    /// Null without a controller; a slide then skips the animation and runs its completion at once.
    /// </summary>
    public RectTransform? slideRect => controller?.transform as RectTransform;
    public CanvasGroup? slideCanvasGroup => controller?.GetComponent<CanvasGroup>();

    public override void DoFirstUpdate() => controller?.Init(QRXUIManager.currentLayout, QRXUIManager.instance?.supportedLayouts);
    public override void DoUpdate(QRXTimeVals argTimeVals) { }

    public override void ShowImmediately()
    {
        if (controller is null) return;
        controller.gameObject.SetActive(true);
        // Activating an inactive controller already builds and refreshes the list; this call is
        // what updates one that was active before.
        controller.RefreshInfo();
    }

    public override void HideImmediately() => controller?.gameObject.SetActive(false);
    public override void SetCameraOrthographicSize(float argOrthoSize) { }
    public override void OnScreenTransitionStateChanged(bool argIsPlaying) { }

    /// <summary>Presses the chapter's button in the shown layout.</summary>
    public void TrySelectChapter(int chapterIndex) => controller?.GetChapterButton(chapterIndex)?.TryPressNode();
}
