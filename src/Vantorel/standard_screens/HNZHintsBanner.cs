using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.Standard;

/// <summary>One layout of the hints banner: its background and label.</summary>
public class HNZHintsBannerElements : MonoBehaviour, QRXIMultiLayoutElement
{
    public QRXLayout _layoutType = new();
    public Image? hintBanner;
    public Text? hintLabel;

    public QRXLayout layoutType => _layoutType;
}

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

/// <summary>
/// A per-layout minimum and maximum turned into one value that grows with the screen's aspect ratio, from 4:3 (the
/// minimum) to 16:9 (the maximum) and beyond (an authored asset; the saga map sizes its camera from it).
/// </summary>
public class HNZPlayfieldSpacingValues
{
    public struct PlayfieldSpacingValue
    {
        public QRXLayout targetLayout;
        public float minValue, maxValue;
    }

    public const float FourThree = 1.3333334f, SixteenNine = 1.7777778f;

    public PlayfieldSpacingValue[] playfieldHorizontalSize = Array.Empty<PlayfieldSpacingValue>();

    public float GetPlayfieldHorizontalSize() => GetValueForBestMatch(playfieldHorizontalSize, QRXUIManager.currentLayout, Screen.Width, Screen.Height);

    /// <summary>The first entry matching the layout (else the last), interpolated by the screen's aspect ratio.</summary>
    public static float GetValueForBestMatch(PlayfieldSpacingValue[] values, QRXLayout? layout, float screenWidth, float screenHeight)
    {
        if (values.Length == 0) return 0f;
        var chosen = values[^1];
        foreach (var value in values)
        {
            if (!QRXLayout.IsMatch(value.targetLayout, layout)) continue;
            chosen = value;
            break;
        }
        if (chosen.minValue == chosen.maxValue) return chosen.minValue;
        float a = screenHeight > 0 ? screenWidth / screenHeight : 0f;
        float t = a < FourThree ? 0f : (MathF.Min(a, SixteenNine) - FourThree) / (SixteenNine - FourThree);
        return chosen.minValue + (chosen.maxValue - chosen.minValue) * Math.Clamp(t, 0f, 1f);
    }
}
