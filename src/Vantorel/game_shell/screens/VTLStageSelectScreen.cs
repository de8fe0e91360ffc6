/*
 * Passes showing, hiding and the slide targets on to the assigned controller; while that field is
 * null, showing and hiding do nothing and both slide properties return null.
 */
using Vantorel.Core;
using Vantorel.Engine.UI;

namespace Vantorel.Game.Shell;

/// <summary>The stage-select screen of one chapter: a screen whose controller lists the chapter's stages.</summary>
public class VTLStageSelectScreen : VTLScreenBase, ISlidingScreen
{
    public StageSelectController? controller;

    /// <summary>
    /// Evaluated on each read, so it follows a reassigned controller; also null when the transform
    /// is not a RectTransform.
    /// </summary>
    public RectTransform? slideRect => controller?.transform as RectTransform;
    public CanvasGroup? slideCanvasGroup => controller?.GetComponent<CanvasGroup>();

    public override void DoFirstUpdate() { }
    public override void DoUpdate(QRXTimeVals argTimeVals) { }

    public override void ShowImmediately()
    {
        if (controller is null) return;
        // Under active parents, activation runs any pending Awake and OnEnable before RefreshInfo,
        // which repeats on every show.
        controller.gameObject.SetActive(true);
        controller.RefreshInfo();
    }

    public override void HideImmediately() => controller?.gameObject.SetActive(false);
    public override void SetCameraOrthographicSize(float argOrthoSize) { }
    public override void OnScreenTransitionStateChanged(bool argIsPlaying) { }
}
