using System.Numerics;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.Standard;

/// <summary>
/// A text strip that fades in, stays and fades out; it shows the text it is given (it holds no hints of its own). It
/// stays active at alpha 0 after a fade-out; only <see cref="CancelHintUI"/> hides it.
/// </summary>
public class HNZHintsBannerController : QRXMultiLayoutUI<HNZHintsBannerElements>
{
    public CanvasGroup? hintFadeTarget;
    [NonSerialized] public QRXCanvasGroupAlphaTweener? fadeInTweener, fadeOutTweener;

    /// <summary>A negative fade-out leaves the hint up until cancelled; a second showing leaves the first one's fades running.</summary>
    public void ShowBannerWithText(string text, float fadeIn, float showTime, float fadeOut, Action? onFadeOutComplete)
    {
        SetHintText(text);
        if (hintFadeTarget is not null) hintFadeTarget.alpha = 0f;
        var fadeInTween = new QRXCanvasGroupAlphaTweener(0f, 1f, hintFadeTarget, fadeIn, 0f, TweenEasing.IOSEaseInOut);
        fadeInTween.onTweenCleanup += t => { if (ReferenceEquals(fadeInTweener, t)) fadeInTweener = null; };
        fadeInTweener = fadeInTween;
        fadeInTween.Start();
        if (fadeOut >= 0f)
        {
            var fadeOutTween = new QRXCanvasGroupAlphaTweener(1f, 0f, hintFadeTarget, fadeOut, fadeIn + showTime, TweenEasing.IOSEaseInOut,
                onFadeOutComplete is null ? null : () => onFadeOutComplete());
            fadeOutTween.blockFrameRateLimiter = false;
            fadeOutTween.onTweenCleanup += t => { if (ReferenceEquals(fadeOutTweener, t)) fadeOutTweener = null; };
            fadeOutTweener = fadeOutTween;
            fadeOutTween.Start();
        }
        gameObject.SetActive(true);
    }

    /// <summary>Both fades removed where they stand, without their callbacks; the banner hidden.</summary>
    public void CancelHintUI()
    {
        var manager = QRXTweenManager.instance;
        var fades = new[] { fadeInTweener, fadeOutTweener };
        (fadeInTweener, fadeOutTweener) = (null, null);
        foreach (var fade in fades)
        {
            if (fade is null) continue;
            if (manager is not null) manager.RemoveTweener(fade, false, false);
            else fade.Remove(false, false);
        }
        gameObject.SetActive(false);
    }

    public void SetHintText(string text) => ForEachLayout(set =>
    {
        if (set.hintLabel is not null) set.hintLabel.text = text;
    });

    public void SetCanvasPosition(Vector2 position) => ForEachLayout(set =>
    {
        if (set.transform is RectTransform rt) rt.anchoredPosition = position;
    });

    public float GetHeight() => currentlyDisplayedElement?.hintBanner?.rectTransform.rect.Height ?? 0f;

    public void SetWidth(float width)
    {
        if (currentlyDisplayedElement?.hintBanner?.rectTransform is { } rt)
            rt.sizeDelta = new Vector2(width - (rt.rect.Width - rt.sizeDelta.X), rt.sizeDelta.Y);
    }
}
