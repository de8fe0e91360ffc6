using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Game.Screens;

/// <summary>The text styles of every screen and popup.</summary>
public enum VTLTextStyle { Title, Body, Number, Button }

/// <summary>The button colours: the main action, a secondary action, the paid (diamond) action.</summary>
public enum VTLButtonStyle { Primary, Secondary, Premium }

/// <summary>
/// The game's one visual style, used by every screen and popup: the palette, the shapes of panels and buttons
/// (rounded, with a drop shadow under them; buttons sink onto their shadow while pressed), the text styles (a dark
/// drop shadow under titles, numbers and button labels for bold, readable type), the dimmer and the popups'
/// entrance and exit motion (scale with a slight overshoot, and fade).
/// </summary>
public static class VTLTheme
{
    // ----- palette -----
    public static readonly Color Dimmer = new(0.03f, 0.02f, 0.10f, 0.72f);
    public static readonly Color PanelFace = Color.FromBytes(58, 44, 140);
    public static readonly Color PanelRim = Color.FromBytes(120, 96, 235);
    public static readonly Color PanelShadow = new(0.02f, 0f, 0.08f, 0.55f);
    public static readonly Color PanelInset = Color.FromBytes(38, 28, 98);
    public static readonly Color TitleText = Color.FromBytes(255, 236, 120);
    public static readonly Color BodyText = Color.FromBytes(236, 232, 255);
    public static readonly Color NumberText = Color.FromBytes(255, 214, 64);
    public static readonly Color TextShadow = new(0.06f, 0.02f, 0.18f, 0.85f);
    public static readonly Color PrimaryFace = Color.FromBytes(74, 214, 96);
    public static readonly Color PrimaryShadow = Color.FromBytes(28, 126, 52);
    public static readonly Color SecondaryFace = Color.FromBytes(60, 170, 255);
    public static readonly Color SecondaryShadow = Color.FromBytes(22, 92, 178);
    public static readonly Color PremiumFace = Color.FromBytes(255, 170, 40);
    public static readonly Color PremiumShadow = Color.FromBytes(178, 94, 10);

    // ----- shapes and spacing (canvas units of the 2048-wide portrait reference) -----
    public const int CornerRadius = 28;
    public const float PanelShadowOffset = 22f;
    public const float PanelRimWidth = 10f;
    public const float ButtonShadowDepth = 16f;
    public const float Spacing = 48f;

    // ----- motion -----
    public const float EntranceSeconds = 0.32f;
    public const float ExitSeconds = 0.18f;
    public const float EntranceStartScale = 0.6f;
    public const float ExitEndScale = 0.85f;
    /// <summary>How far past 1 the entrance scale swings before settling (the back-out easing's constant).</summary>
    public const float Overshoot = 1.70158f;

    public static Sprite RoundedSprite => ProceduralTextures.RoundedRect(64, CornerRadius);

    public static int FontSize(VTLTextStyle style) => style switch
    {
        VTLTextStyle.Title => 160,
        VTLTextStyle.Number => 170,
        VTLTextStyle.Button => 112,
        _ => 72,
    };

    public static Color TextColor(VTLTextStyle style) => style switch
    {
        VTLTextStyle.Title => TitleText,
        VTLTextStyle.Number => NumberText,
        VTLTextStyle.Button => Color.White,
        _ => BodyText,
    };

    public static (Color face, Color shadow) ButtonColors(VTLButtonStyle style) => style switch
    {
        VTLButtonStyle.Secondary => (SecondaryFace, SecondaryShadow),
        VTLButtonStyle.Premium => (PremiumFace, PremiumShadow),
        _ => (PrimaryFace, PrimaryShadow),
    };

    /// <summary>The back-out easing of the entrance: 0 at 0, 1 at 1, above 1 for a while in between.</summary>
    public static float EaseOutBack(float t)
    {
        t = Math.Clamp(t, 0f, 1f) - 1f;
        return 1f + t * t * ((Overshoot + 1f) * t + Overshoot);
    }

    /// <summary>The entrance's scale and alpha after <paramref name="seconds"/>.</summary>
    public static (float scale, float alpha) EntranceAt(float seconds)
    {
        float t = Math.Clamp(seconds / EntranceSeconds, 0f, 1f);
        return (EntranceStartScale + (1f - EntranceStartScale) * EaseOutBack(t), Math.Clamp(t * 2.5f, 0f, 1f));
    }

    /// <summary>The exit's scale and alpha after <paramref name="seconds"/>.</summary>
    public static (float scale, float alpha) ExitAt(float seconds)
    {
        float t = Math.Clamp(seconds / ExitSeconds, 0f, 1f);
        float eased = t * t;
        return (1f + (ExitEndScale - 1f) * eased, 1f - eased);
    }

    // ----- builders -----

    /// <summary>A panel with depth: a soft shadow below, a lighter rim and the face; returns the face (content goes there).</summary>
    public static RectTransform Panel(RectTransform parent, string name, Vector2 size, Vector2 position)
    {
        var root = UIObjects.CreateRect(name, parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, size);
        return PanelLayers(root);
    }

    /// <summary>A panel's layers (its shadow, rim and face) filling the rectangle; returns the face.</summary>
    public static RectTransform PanelLayers(RectTransform root)
    {
        Layer(root, "Shadow", PanelShadow, -8, -8 - PanelShadowOffset, -8, 8 + PanelShadowOffset * 0.2f);
        Layer(root, "Rim", PanelRim);
        return Layer(root, "Face", PanelFace, PanelRimWidth, PanelRimWidth, PanelRimWidth, PanelRimWidth * 1.6f).rectTransform;
    }

    /// <summary>
    /// A rounded layer of the colour filling <paramref name="parent"/> inside the margins (left, bottom, right, top;
    /// a negative margin reaches out): the shadows, rims, faces and fills of panels, cells and bars.
    /// </summary>
    public static Image Layer(RectTransform parent, string name, Color color, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var rect = UIObjects.CreateRect(name, parent);
        rect.Stretch(left, bottom, right, top);
        return Rounded(rect, color);
    }

    /// <summary>A darker rounded band inside a panel (rows, wells).</summary>
    public static Image Inset(RectTransform rect) => Rounded(rect, PanelInset);

    public static Image Rounded(RectTransform rect, Color color)
    {
        var image = rect.gameObject.AddComponent<Image>();
        image.sprite = RoundedSprite;
        image.type = ImageType.Sliced;
        image.color = color;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>A text in one of the styles; titles, numbers and button labels get a drop shadow.</summary>
    public static Text Label(RectTransform parent, string name, VTLTextStyle style, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rect = UIObjects.CreateRect(name, parent);
        rect.Stretch();
        var text = rect.gameObject.AddComponent<Text>();
        text.fontSize = FontSize(style);
        text.color = TextColor(style);
        text.alignment = alignment;
        text.raycastTarget = false;
        if (style != VTLTextStyle.Body) VTLTextShadow.Attach(text, style == VTLTextStyle.Button ? 6f : 9f);
        return text;
    }

    /// <summary>A rounded button sitting on its shadow; it sinks onto the shadow while pressed.</summary>
    public static VTLThemeButton Button(RectTransform parent, string name, VTLButtonStyle style, Vector2 size, Vector2 position, Vector2 anchor)
    {
        var root = UIObjects.CreateRect(name, parent, anchor, anchor, position, size);
        var hit = root.gameObject.AddComponent<Image>();
        hit.color = Color.Clear;
        var (faceColor, shadowColor) = ButtonColors(style);
        var shadow = UIObjects.CreateRect("Shadow", root);
        shadow.Stretch(0, -ButtonShadowDepth, 0, ButtonShadowDepth);
        var shadowImage = Rounded(shadow, shadowColor);
        var face = UIObjects.CreateRect("Face", root);
        face.Stretch();
        var faceImage = Rounded(face, faceColor);
        var shine = UIObjects.CreateRect("Shine", face, new Vector2(0.05f, 0.7f), new Vector2(0.95f, 0.93f), Vector2.Zero, Vector2.Zero);
        Rounded(shine, new Color(1f, 1f, 1f, 0.18f));
        var button = root.gameObject.AddComponent<VTLThemeButton>();
        button.targetGraphic = faceImage;
        button.face = face;
        button.shadowImage = shadowImage;
        button.transition = Selectable.Transition.None;
        button.label = Label(face, "Label", VTLTextStyle.Button);
        return button;
    }
}

/// <summary>A themed button: its face moves down onto the shadow and shrinks a little while pressed, and greys when disabled.</summary>
public class VTLThemeButton : QRXTextButton
{
    public RectTransform? face;
    /// <summary>The darker shape the face stands on (a restyled button recolours it with the face).</summary>
    public Image? shadowImage;
    public const float PressedScale = 0.97f;

    /// <summary>The themed press: the face sinks onto its shadow and shrinks a little while pressed.</summary>
    public static void SinkFace(RectTransform face, bool pressed)
    {
        face.anchoredPosition = new Vector2(0f, pressed ? -VTLTheme.ButtonShadowDepth : 0f);
        face.LocalScale = new Vector3(pressed ? PressedScale : 1f, pressed ? PressedScale : 1f, 1f);
    }

    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        base.DoStateTransition(state, instant);
        if (face is null) return;
        SinkFace(face, state == SelectionState.Pressed);
        targetGraphic?.CrossFadeColor(state == SelectionState.Disabled ? new Color(0.6f, 0.6f, 0.65f, 1f) : Color.White, 0f, true, false);
    }
}

/// <summary>A dark copy of a text drawn just below it (the themed texts' weight); it follows the text's contents.</summary>
public class VTLTextShadow : MonoBehaviour
{
    public Text? source;
    public Text? shadow;

    public static VTLTextShadow Attach(Text text, float offset)
    {
        var rect = UIObjects.CreateRect(text.gameObject.Name + "Shadow", text.rectTransform.Parent);
        rect.Stretch();
        rect.SetSiblingIndex(text.rectTransform.GetSiblingIndex());
        rect.anchoredPosition = text.rectTransform.anchoredPosition + new Vector2(0f, -offset);
        var copy = rect.gameObject.AddComponent<Text>();
        copy.color = VTLTheme.TextShadow;
        copy.raycastTarget = false;
        var follower = text.gameObject.AddComponent<VTLTextShadow>();
        follower.source = text;
        follower.shadow = copy;
        follower.offset = offset;
        follower.Sync();
        return follower;
    }

    private float offset;

    protected override void LateUpdate() => Sync();

    // The follower lives on the text's object, so it gets no LateUpdate once the text is hidden: the shadow is hidden
    // with it here (it used to stay drawn, a locked power-up's "Level 3" over its icon after the unlock).
    protected override void OnEnable() => Sync();

    protected override void OnDisable()
    {
        if (shadow is not null && shadow && shadow.gameObject.ActiveSelf) shadow.gameObject.SetActive(false);
    }

    public void Sync()
    {
        if (source is null || shadow is null || !shadow) return;
        shadow.text = source.text;
        shadow.fontSize = source.fontSize;
        shadow.alignment = source.alignment;
        shadow.enableAutoSizing = source.enableAutoSizing;
        shadow.fontSizeMin = source.fontSizeMin;
        shadow.fontSizeMax = source.fontSizeMax;
        var s = shadow.rectTransform;
        var t = source.rectTransform;
        s.anchorMin = t.anchorMin;
        s.anchorMax = t.anchorMax;
        s.offsetMin = t.offsetMin + new Vector2(0f, -offset);
        s.offsetMax = t.offsetMax + new Vector2(0f, -offset);
        shadow.gameObject.SetActive(source.gameObject.ActiveSelf);
    }
}

/// <summary>
/// A popup's entrance and exit: the target scales up from <see cref="VTLTheme.EntranceStartScale"/> past 1 and back
/// while it fades in; on exit it shrinks a little and fades out, then runs the exit's action (the dismissal).
/// Driven by unscaled time, so a paused stage does not freeze it.
/// </summary>
public class VTLPopupMotion : MonoBehaviour
{
    public Transform? target;
    public CanvasGroup? group;
    private float elapsed;
    private bool exiting, running;
    private float fadeSeconds;
    private float motionScale = 1f, fitScale = 1f;
    private Action? onExited;

    public bool isExiting => exiting;
    /// <summary>The entrance is still playing.</summary>
    public bool isEntering => running && !exiting;
    /// <summary>The entrance or the exit is playing.</summary>
    public bool isRunning => running;

    /// <summary>A motion on the holder that scales it and fades its group.</summary>
    public static VTLPopupMotion Attach(RectTransform holder, CanvasGroup group)
    {
        var motion = holder.gameObject.AddComponent<VTLPopupMotion>();
        motion.target = holder;
        motion.group = group;
        return motion;
    }

    public void PlayEntrance()
    {
        exiting = false;
        fadeSeconds = 0f;
        running = true;
        elapsed = 0f;
        Apply(VTLTheme.EntranceAt(0f));
    }

    /// <summary>Plays the exit once and then runs the action; a second call while exiting is ignored.</summary>
    public void PlayExit(Action onDone)
    {
        if (exiting) return;
        exiting = true;
        running = true;
        elapsed = 0f;
        onExited = onDone;
        if (group is not null) group.interactable = false;
    }

    /// <summary>
    /// A linear fade-out over <paramref name="seconds"/> at full size (a popup closing after an action), then the
    /// action; ignored while exiting.
    /// </summary>
    public void PlayFade(float seconds, Action onDone)
    {
        if (exiting) return;
        PlayExit(onDone);
        fadeSeconds = Math.Max(seconds, 1e-3f);
    }

    protected override void Update()
    {
        if (!running) return;
        elapsed += EngineRuntime.Current.Time.UnscaledDeltaTime;
        if (exiting && fadeSeconds > 0f)
        {
            if (group is not null) group.alpha = Math.Clamp(1f - elapsed / fadeSeconds, 0f, 1f);
            if (elapsed < fadeSeconds) return;
            running = false;
            fadeSeconds = 0f;
            var done = onExited;
            onExited = null;
            done?.Invoke();
            return;
        }
        if (!exiting)
        {
            Apply(VTLTheme.EntranceAt(elapsed));
            if (elapsed >= VTLTheme.EntranceSeconds) running = false;
            return;
        }
        Apply(VTLTheme.ExitAt(elapsed));
        if (elapsed < VTLTheme.ExitSeconds) return;
        running = false;
        var action = onExited;
        onExited = null;
        action?.Invoke();
    }

    /// <summary>
    /// The exit as a dismiss tweener for the view stack (the view then leaves the stack when it ends, with the stack's
    /// own will-be-dismissed and was-dismissed calls around it); without a motion it only waits the exit's time.
    /// </summary>
    public static QRXTweenerBase ExitTweener(VTLPopupMotion? motion)
    {
        if (motion is not null && motion && motion.group is { } group) group.interactable = false;
        return new QRXGenericTweener((f, _) =>
        {
            if (motion is not null && motion) motion.Apply(VTLTheme.ExitAt(f * VTLTheme.ExitSeconds));
        }, VTLTheme.ExitSeconds);
    }

    /// <summary>
    /// The scale the popup is shrunk to so that it fits the window (1: its full size); the entrance and the exit
    /// scale within it.
    /// </summary>
    public float fit
    {
        get => fitScale;
        set
        {
            if (value == fitScale) return;
            fitScale = value;
            if (target is not null) target.LocalScale = new Vector3(motionScale * fitScale, motionScale * fitScale, 1f);
        }
    }

    private void Apply((float scale, float alpha) state)
    {
        motionScale = state.scale;
        if (target is not null) target.LocalScale = new Vector3(state.scale * fitScale, state.scale * fitScale, 1f);
        if (group is not null) group.alpha = state.alpha;
    }
}
