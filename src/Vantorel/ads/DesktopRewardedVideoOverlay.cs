/*
 * Draws a timed panel over the game and reports through a callback whether it was watched to the
 * end. InstallPresenter gives DesktopAds a delegate; when that runs, Show creates the canvas,
 * stores the callback, has Build lay out the panel and records the overlay in current. Update then
 * works from unscaled time: it plays the entrance, counts remaining down, redraws through Refresh
 * and swaps the skip button for the close button at zero. Both buttons and Escape lead to End. A
 * null onEnd marks the overlay as finished, and Update and End both return early on it.
 */
using System.Globalization;
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Platform;
using Vantorel.Services;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Ads;

/// <summary>
/// What the desktop shows for a rewarded video: a full-window "Sponsored video" panel over everything, with a
/// countdown of <see cref="VideoSeconds"/> seconds, a skip button (not rewarded) and, once the countdown ends, a
/// close button (rewarded). It is the presenter of the ad plug-in's desktop stand-in; the plug-in sends its
/// answers when the overlay ends.
/// </summary>
public sealed class DesktopRewardedVideoOverlay : MonoBehaviour
{
    /// <summary>
    /// Must stay above zero, because Refresh divides by it to get the progress fill.
    /// </summary>
    public const float VideoSeconds = 5f;
    /// <summary>
    /// AdLoadingScreen takes its own order from this value, 10 lower (990), so a change here moves
    /// both together.
    /// </summary>
    public const int SortingOrder = 1000;
    private const float ProgressHeight = 30f;
    public const string TitleKey = "DESKTOP_AD_SPONSORED_VIDEO";
    public const string SkipKey = "DESKTOP_AD_SKIP";
    public const string CloseKey = "HNZ_CLOSE";
    public const string RewardKey = "DESKTOP_AD_REWARD_IN";
    public const string ReadyKey = "DESKTOP_AD_REWARD_READY";

    private static readonly Color Backdrop = new(0.03f, 0.02f, 0.10f, 0.94f);
    // The game's theme: a raised panel with its rim, an inset screen, bright buttons standing on their shadows.
    private static readonly Color Screen = ThemeTokens.PanelInset;
    private static readonly Color Accent = ThemeTokens.NumberText;
    private const float RimWidth = 8f, ShadowDepth = 10f;

    private Action<bool>? onEnd;
    /// <summary>
    /// Clamped to exactly 0 when the countdown ends, so "remaining &lt;= 0" is the test for a
    /// earned reward throughout the class.
    /// </summary>
    private float remaining = VideoSeconds;
    private Text countdown = null!, caption = null!;
    private QRXHorizontalFill progressFill = null!;
    private RectTransform ring = null!, panel = null!;
    private CanvasGroup panelGroup = null!;
    /// <summary>
    /// Seconds of entrance motion played so far; it stops growing once the entrance is over, so it
    /// is not the overlay's total time on screen.
    /// </summary>
    private float shownFor;
    private Button close = null!;

    private static readonly RuntimeLocal<DesktopRewardedVideoOverlay?> current = new();

    /// <summary>The overlay on screen now, if any.</summary>
    public static DesktopRewardedVideoOverlay? Showing => current.Value is { } o && o ? o : null;

    public float secondsLeft => remaining;
    public Button skipButton { get; private set; } = null!;
    public Button closeButton => close;

    /// <summary>Makes the overlay the desktop plug-in's presenter in the running world.</summary>
    public static void InstallPresenter() => DesktopAds.VideoPresenter = (tier, onEnd) =>
    {
        // With no running engine nothing can be shown: the caller gets false and onEnd is not
        // called. The tier has no effect on what is shown.
        if (EngineRuntime.CurrentOrNull is null) return false;
        Show(onEnd);
        return true;
    };

    public static DesktopRewardedVideoOverlay Show(Action<bool> onEnd)
    {
        var canvas = UIObjects.CreateFittingCanvas("SponsoredVideo", new Vector2(1080, 1920), SortingOrder);
        UIObjects.EnsureEventSystem();
        var overlay = canvas.gameObject.AddComponent<DesktopRewardedVideoOverlay>();
        overlay.onEnd = onEnd;
        overlay.Build(canvas.rectTransform);
        current.Value = overlay;
        return overlay;
    }

    private static string Localized(string key, string english)
    {
        string text = QRXLocalizationNeighbour.Get(key);
        // The English text is used when the lookup gives nothing or merely echoes the key: if
        // "DESKTOP_AD_SKIP" comes back as itself, the button reads "Skip".
        return string.IsNullOrEmpty(text) || text == key ? english : text;
    }

    private void Build(RectTransform root)
    {
        var rounded = ProceduralTextures.RoundedRect(64, 24);
        var dim = UIObjects.CreateRect("Backdrop", root).gameObject.AddComponent<Image>();
        dim.rectTransform.Stretch(0, 0, 0, 0);
        dim.color = Backdrop; // also swallows every touch meant for the game below

        // The height 1180 is repeated as a literal in the title's and the caption's insets below,
        // so the three must change together.
        panel = UIObjects.CreateRect("Panel", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 1180));
        panelGroup = panel.gameObject.AddComponent<CanvasGroup>();
        // The panel takes its pose for time zero now, so it cannot appear at full size before the
        // first Update.
        var (startScale, startAlpha) = ThemeTokens.EntranceAt(0f);
        panel.LocalScale = new Vector3(startScale, startScale, 1f);
        panelGroup.alpha = startAlpha;
        // Negative insets push the shadow out past the panel's edges, furthest at the bottom,
        // while the positive top inset keeps it tucked in there.
        Layer(panel, "Shadow", ThemeTokens.PanelShadow, rounded, -4, -4 - ThemeTokens.PanelShadowOffset * 0.6f, -4, 4);
        Layer(panel, "Rim", ThemeTokens.PanelRim, rounded, 0, 0, 0, 0);
        Layer(panel, "Face", ThemeTokens.PanelFace, rounded, RimWidth, RimWidth, RimWidth, RimWidth * 1.6f);

        var title = ThemeTokens.Label(panel, "Title", Localized(TitleKey, "Sponsored video"), 84, ThemeTokens.TitleText);
        ThemeTokens.ShrinkToFit(title, 48);
        // Insets run left, bottom, right, top: 1010 from the bottom and 40 from the top leave a
        // band 130 high.
        title.rectTransform.Stretch(40, 1180 - 170, 40, 40);

        var screen = UIObjects.CreateRect("Screen", panel, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -500), new Vector2(780, 600)).gameObject.AddComponent<Image>();
        screen.sprite = rounded; screen.type = ImageType.Sliced; screen.color = Screen;
        var circle = ProceduralTextures.Circle(128);
        ring = UIObjects.CreateRect("Ring", screen.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(340, 340));
        var ringImage = ring.gameObject.AddComponent<Image>();
        ringImage.sprite = circle; ringImage.color = Accent; ringImage.raycastTarget = false;
        // A disc in the screen's colour covers the middle of the accent disc, leaving a visible
        // ring 24 wide.
        var inner = UIObjects.CreateRect("Inner", ring).gameObject.AddComponent<Image>();
        inner.rectTransform.Stretch(24, 24, 24, 24);
        inner.sprite = circle; inner.color = Screen; inner.raycastTarget = false;
        countdown = ThemeTokens.Label(ring, "Countdown", "5", 200, Accent);
        countdown.rectTransform.Stretch(0, 0, 0, 0);

        var track = UIObjects.CreateRect("Progress", panel, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 335), new Vector2(780, ProgressHeight)).gameObject.AddComponent<Image>();
        track.sprite = rounded; track.type = ImageType.Sliced; track.color = Screen; track.raycastTarget = false;
        // The fill is the track's own rounded shape grown from the left, never narrower than it is tall, so a
        // small fill is a round dot rather than a sliver of a stretched corner.
        var progress = UIObjects.CreateRect("Fill", track.rectTransform).gameObject.AddComponent<Image>();
        progress.sprite = rounded; progress.type = ImageType.Sliced; progress.color = Accent; progress.raycastTarget = false;
        progressFill = progress.gameObject.AddComponent<QRXHorizontalFill>();
        progressFill.minimumWidth = ProgressHeight;

        caption = ThemeTokens.Label(panel, "Caption", "", 54, ThemeTokens.BodyText);
        caption.rectTransform.Stretch(40, 220, 40, 1180 - 300);

        skipButton = MakeButton(panel, "Skip", Localized(SkipKey, "Skip"), ThemeTokens.SecondaryFace, ThemeTokens.SecondaryShadow, new Vector2(0, 125), rounded);
        skipButton.onClick.AddListener(() => End(false));
        close = MakeButton(panel, "Close", Localized(CloseKey, "Close"), ThemeTokens.PrimaryFace, ThemeTokens.PrimaryShadow, new Vector2(0, 125), rounded);
        close.onClick.AddListener(() => End(true));
        // Close sits at the same position as Skip, so one of them has to be inactive; Update swaps
        // them when the countdown ends.
        close.gameObject.SetActive(false);
        Refresh();
    }

    private static Image Layer(RectTransform parent, string name, Color color, Sprite sprite, float left, float bottom, float right, float top)
    {
        var image = UIObjects.CreateRect(name, parent).gameObject.AddComponent<Image>();
        image.rectTransform.Stretch(left, bottom, right, top);
        image.sprite = sprite; image.type = ImageType.Sliced; image.color = color; image.raycastTarget = false;
        return image;
    }

    /// <summary>A button of the game's look: its face with a shine stands on a darker shadow and sinks onto it while pressed.</summary>
    private static Button MakeButton(RectTransform parent, string name, string text, Color color, Color shadowColor, Vector2 position, Sprite sprite)
    {
        var rt = UIObjects.CreateRect(name, parent, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), position, new Vector2(560, 170));
        // Layer turns raycasts off for the visible parts, so this transparent image is what takes
        // the press over the full 560 by 170.
        var hit = rt.gameObject.AddComponent<Image>();
        hit.color = Color.Clear;
        var shadow = Layer(rt, "Shadow", shadowColor, sprite, 0, -ShadowDepth, 0, ShadowDepth);
        var face = Layer(rt, "Face", color, sprite, 0, 0, 0, 0);
        // The shine, like the label, is a child of the face and so moves with it; the insets 105.4
        // and 12 leave a strip 52.6 high near the top.
        Layer(face.rectTransform, "Shine", new Color(1f, 1f, 1f, 0.18f), sprite, 24, 170 * 0.62f, 24, 12);
        var button = rt.gameObject.AddComponent<VTLThemeButton>();
        button.targetGraphic = face;
        button.face = face.rectTransform;
        button.shadowImage = shadow;
        button.transition = Selectable.Transition.None;
        var label = ThemeTokens.ShrinkToFit(ThemeTokens.Label(face.rectTransform, "Label", text, 72, Color.White), 40);
        label.rectTransform.Stretch(24, 0, 24, 0);
        button.label = label;
        return button;
    }

    private void Refresh()
    {
        // Rounding up keeps a 0 from showing while time is left: 4.2 gives 5 and 0.3 gives 1.
        int seconds = (int)MathF.Ceiling(MathF.Max(0f, remaining));
        countdown.text = seconds.ToString(CultureInfo.InvariantCulture);
        // A translation needs {0} for the number to appear; a stray brace or a {1} in it would
        // make string.Format throw.
        caption.text = remaining > 0f
            ? string.Format(CultureInfo.InvariantCulture, Localized(RewardKey, "Reward in {0} s"), seconds)
            : "";
        // With 2 of the 5 seconds left, the fill is 1 - 2/5 = 0.6.
        progressFill.FillAmount = 1f - MathF.Max(0f, remaining) / VideoSeconds;
        // One full swing a second between 0.94 and 1.06: at 4.75 s left the sine is -1 and the
        // ring is smallest, at 4.25 s it is largest.
        float pulse = 1f + 0.06f * MathF.Sin(remaining * MathF.PI * 2f);
        ring.LocalScale = new Vector3(pulse, pulse, 1f);
    }

    protected override void Update()
    {
        if (onEnd is null) return;
        // The last step can carry shownFor past EntranceSeconds, so EntranceAt has to accept a
        // time beyond the end.
        if (shownFor < ThemeTokens.EntranceSeconds)
        {
            shownFor += EngineRuntime.Current.Time.UnscaledDeltaTime;
            var (scale, alpha) = ThemeTokens.EntranceAt(shownFor);
            panel.LocalScale = new Vector3(scale, scale, 1f);
            panelGroup.alpha = alpha;
        }
        if (remaining > 0f)
        {
            // Unscaled time keeps the countdown running even if the game's time scale is zero.
            remaining -= EngineRuntime.Current.Time.UnscaledDeltaTime;
            if (remaining <= 0f)
            {
                // This branch runs once, since remaining is no longer above zero afterwards. It
                // sets the final look itself, because Refresh is not called from here on.
                remaining = 0f;
                skipButton.gameObject.SetActive(false);
                close.gameObject.SetActive(true);
                countdown.text = "";
                progressFill.FillAmount = 1f;
                caption.text = Localized(ReadyKey, "Reward ready!");
            }
        }
        // Tested again because the block above may just have finished the countdown; a Refresh
        // then would replace the ready caption with an empty one and show "0".
        if (remaining > 0f) Refresh();
        // Escape does what the visible button does: a skip during the countdown, a rewarded close
        // after it.
        if (EngineRuntime.Current.Input.GetKeyDown(KeyCode.Escape)) End(remaining <= 0f);
    }

    /// <summary>Ends the video (rewarded only after the countdown) and goes.</summary>
    public void End(bool watched)
    {
        if (onEnd is not { } end) return;
        // Cleared before the callback runs, so a second End, even one made from inside the
        // callback, returns at once and the result is reported a single time.
        onEnd = null;
        // If another overlay has since been recorded as current, that entry is left alone.
        if (ReferenceEquals(current.Value, this)) current.Value = null;
        Destroy(gameObject);
        // Called last, when this overlay has already let go of current, so the callback can show
        // another one. The time is checked here too: End(true) with 2 seconds left still reports
        // false.
        end(watched && remaining <= 0f);
    }
}
