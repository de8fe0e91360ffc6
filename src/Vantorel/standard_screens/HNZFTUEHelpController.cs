/*
 * Fades a paginated popup's background in step with the view's life cycle. Init must come first,
 * because it records the colour the fade-in ends on and the fade-out starts from. The two Will
 * methods start a tween and the two Was methods end it, with backgroundTweener holding the one in
 * progress.
 */
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.Standard;

/// <summary>The first-time help popup: its background fades in and out over 0.2 s and it can stay open until the last page.</summary>
public class HNZFTUEHelpController : HNZPaginatedPopupController
{
    public static readonly Color BACKGROUND_START_COLOR = new(0f, 0f, 0f, 0f);
    public const float BACKGROUND_FADE = 0.2f;

    [NonSerialized] public Color backgroundEndColor;
    public Image? backgroundImage;
    [NonSerialized] private QRXUIGraphicColorTweener? backgroundTweener;

    public override void Init(QRXLayout currentLayout, QRXLayout supportedLayouts)
    {
        base.Init(currentLayout, supportedLayouts);
        if (backgroundImage) backgroundEndColor = backgroundImage!.color;
    }

    /// <summary>Takes effect at the next navigation update, so owners show page 0 after it.</summary>
    public void SetKeepOpenUntilEnd(bool keep) => ForEachLayout(e => { if (e is HNZFTUEHelpElements help) help.keepOpenUntilEnd = keep; });

    private void FadeBackground(Color from, Color to)
    {
        // The running fade ends first, so two tweens never drive the same image at once.
        EndBackgroundTween();
        if (!backgroundImage) return;
        QRXUIGraphicColorTweener? tween = null;
        tween = new QRXUIGraphicColorTweener(from, to, backgroundImage, BACKGROUND_FADE, 0f, TweenEasing.IOSEaseOut, () =>
        {
            // The comparison keeps a late completion of an older fade from clearing the reference
            // to a newer one.
            if (backgroundTweener == tween) backgroundTweener = null;
        });
        backgroundTweener = tween;
        tween.Start();
    }

    private void EndBackgroundTween()
    {
        var running = backgroundTweener;
        backgroundTweener = null;
        running?.Remove(true, false);
    }

    public override void ViewWillBeShown()
    {
        base.ViewWillBeShown();
        FadeBackground(BACKGROUND_START_COLOR, backgroundEndColor);
    }

    public override void ViewWasShown() => EndBackgroundTween();

    public override void ViewWillBeDismissed() => FadeBackground(backgroundEndColor, BACKGROUND_START_COLOR);

    public override void ViewWasDismissed()
    {
        // Stops each help set's countdown and flashers, which would otherwise outlast the view.
        ForEachLayout(e => (e as HNZFTUEHelpElements)?.OnViewDismissed());
        EndBackgroundTween();
        base.ViewWasDismissed();
    }
}
