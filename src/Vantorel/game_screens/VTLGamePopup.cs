using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel;

/// <summary>The parts every element set of the game's themed popups has: the panel's motion and its canvas group.</summary>
public class VTLGamePopupElements : QRXMultiLayoutElementBase
{
    public VTLPopupMotion? motion;
    public CanvasGroup? canvasGroup;
    /// <summary>The panel's face: the content's parent.</summary>
    public RectTransform? face;
}

/// <summary>
/// The dismissal pattern the game's popups share: one dismissal at a time (<see cref="isDismissing"/>), an exit
/// with the next of the level-start dismiss sounds or a plain one with the window-out sound, the panel's exit
/// motion before the view leaves the stack, and <see cref="AddOnDismissListener"/> listeners told with the exit
/// flag once it has left. A popup is made for one showing and destroys itself when its dismissal has finished.
/// Closing waits for <see cref="CanClose"/>; the back key is always reported as handled.
/// </summary>
public abstract class VTLGamePopup<TElements> : QRXMultiLayoutUI<TElements>, QRXIPopup, QRXIDimmableView
    where TElements : VTLGamePopupElements
{
    public bool isDismissing;
    private Action<bool>? onDismissEvt;

    public virtual bool onlyDimTablet => false;
    public virtual bool clickingDimmerDismissesView => true;
    public override bool ShouldDoSafeAreaDim() => false;

    /// <summary>Whether a close request is taken now (the level-up popups wait for their reward flight).</summary>
    protected virtual bool CanClose => true;

    /// <summary>The name logged with PopupClicked "Close" on a dimmer tap; none logs nothing.</summary>
    protected virtual string? dimmerPopupName => null;

    /// <summary>The sound played when the popup is about to be shown.</summary>
    protected virtual QRXAudioHook? appearSound => VTLAudioHooks.instance?.levelUpPopupStartSound;

    public void AddOnDismissListener(Action<bool> listener) => onDismissEvt += listener;

    public void SetCanvasGroupInteractable(bool interactable)
    {
        if (currentlyDisplayedElement?.canvasGroup is { } group && group) group.interactable = interactable;
    }

    public virtual void ViewWillBeShown()
    {
        PropSupport.Play(appearSound);
        isDismissing = false;
        currentlyDisplayedElement?.motion?.PlayEntrance();
    }

    public virtual void ViewWasShown() { }
    public virtual void ViewWillBeDismissed() => isDismissing = true;

    public virtual void ViewWasDismissed()
    {
        isDismissing = false;
        Destroy(gameObject);
    }

    public virtual bool HandleBackButtonPressed()
    {
        Dismiss(true);
        return true;
    }

    public virtual void ViewDismissedByClickingDimmer()
    {
        if (!CanClose || isDismissing) return;
        if (dimmerPopupName is { } name) QRXAnalyticsManager.instance?.LogEvent(new VTLAnalyticEvents.PopupClicked(name, "Close"));
        Dismiss(true);
    }

    public virtual void OnExitButtonPressed() => Dismiss(true);

    /// <summary>
    /// Nothing while dismissing or while closing must wait. Exit: the next of the level-start dismiss sounds;
    /// otherwise the window-out sound. The panel's exit motion plays, then the view leaves the stack and the
    /// listeners are told.
    /// </summary>
    public virtual void Dismiss(bool isExit)
    {
        if (isDismissing || !CanClose) return;
        isDismissing = true;
        OnDismissStarted(isExit);
        if (isExit) PropSupport.PlayRandom(VTLAudioHooks.instance?.levelStartPopupDismissSounds);
        else PropSupport.Play(HNZAudioManager.hnzInstance?.hnzAudioHooks?.windowOutSound);
        void Leave()
        {
            if (QRXUIManager.instance is { } ui) ui.DismissView(this, null, () => onDismissEvt?.Invoke(isExit), true, true, false);
            else onDismissEvt?.Invoke(isExit);
        }
        if (currentlyDisplayedElement?.motion is { } motion && motion) motion.PlayExit(Leave);
        else Leave();
    }

    /// <summary>Runs when a dismissal starts (before the exit motion).</summary>
    protected virtual void OnDismissStarted(bool isExit) { }

    /// <summary>No stack tween: the panel's own motion plays the entrance and exit.</summary>
    public QRXPresentationParams? GetPresentationParams() => null;
    public Transform? GetPresentationTarget() => currentlyDisplayedElement?.GetPresentationTarget();

    /// <summary>Runs on every element set (the setters that act on all of them).</summary>
    protected void ForEachSet(Action<TElements> action) => ForEachLayout(action);
}

/// <summary>Builders of the game popups' templates: a root with the controller and one element set per device.</summary>
public static class VTLPopupBuilder
{
    /// <summary>
    /// Registers the popup under the entry's resource key: a phone and a tablet element set (panel width per device)
    /// built by <paramref name="buildSet"/>, and the root with the controller that lists them.
    /// </summary>
    public static void Register<TController, TElements>(EngineRuntime runtime, string entryField, string rootName,
        Func<LayoutDevices, TElements> buildSet, Action<TController>? configure = null)
        where TController : QRXMultiLayoutUI<TElements>, new() where TElements : VTLGamePopupElements, new()
    {
        string key = OrbalonLazyLoadingDefinitions.ResourceKeyFor(entryField);
        runtime.Resources.RegisterTemplate(key + "_Phone", () => buildSet(LayoutDevices.Phone).gameObject);
        runtime.Resources.RegisterTemplate(key + "_Tablet", () => buildSet(LayoutDevices.Tablet).gameObject);
        runtime.Resources.RegisterTemplate(key, () =>
        {
            var root = UIObjects.CreateRect(rootName);
            root.Stretch();
            var controller = root.gameObject.AddComponent<TController>();
            foreach (var suffix in new[] { "_Phone", "_Tablet" })
                if (Resources.Load<GameObject>(key + suffix)?.GetComponent<TElements>() is { } set) controller.layoutTemplates.Add(set);
            configure?.Invoke(controller);
            return root.gameObject;
        });
    }

    public static float PanelWidth(LayoutDevices device) => device == LayoutDevices.Tablet ? 1500f : 1800f;

    /// <summary>An element set with a themed panel of the size at the centre; returns the set (its face is the content's parent).</summary>
    public static TElements Set<TElements>(string name, LayoutDevices device, Vector2 size) where TElements : VTLGamePopupElements, new()
    {
        var root = UIObjects.CreateRect(name + "_" + device);
        root.Stretch();
        var set = root.gameObject.AddComponent<TElements>();
        set._layoutType = new QRXLayout { device = device };
        var holder = UIObjects.CreateRect("Holder", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var group = holder.gameObject.AddComponent<CanvasGroup>();
        set.face = VTLTheme.Panel(holder, "Panel", size, Vector2.Zero);
        set.presentationTarget = holder;
        set.canvasGroup = group;
        var motion = holder.gameObject.AddComponent<VTLPopupMotion>();
        motion.target = holder;
        motion.group = group;
        set.motion = motion;
        return set;
    }

    /// <summary>A text in a band of the face, measured from its top (canvas units), localised by key when given.</summary>
    public static Text Band(RectTransform face, string name, VTLTextStyle style, float top, float height, float sideInset = 60f, LocKey? key = null)
    {
        var text = VTLTheme.Label(face, name, style);
        var size = face.rect.Size;
        text.rectTransform.anchorMin = new Vector2(0f, 1f);
        text.rectTransform.anchorMax = new Vector2(1f, 1f);
        text.rectTransform.offsetMin = new Vector2(sideInset, -top - height);
        text.rectTransform.offsetMax = new Vector2(-sideInset, -top);
        text.enableAutoSizing = true;
        text.fontSizeMax = text.fontSize;
        text.fontSizeMin = Math.Max(24, text.fontSize / 3);
        if (key is { } k) LocalizeText.Attach(text, k);
        return text;
    }

    /// <summary>A round close button at the panel's top-right corner.</summary>
    public static VTLThemeButton CloseButton(RectTransform face)
    {
        var button = VTLTheme.Button(face, "Close", VTLButtonStyle.Secondary, new Vector2(170f, 170f), new Vector2(-30f, -30f), new Vector2(1f, 1f));
        button.label!.text = "×";
        button.label.fontSize = 130;
        return button;
    }

    /// <summary>A burst of light behind a reward picture: a soft glow and slowly turning rays.</summary>
    public static RectTransform Glow(RectTransform parent, Vector2 position, float size, Engine.Color tint)
    {
        var glow = UIObjects.CreateRect("Glow", parent, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), position, new Vector2(size, size));
        var image = glow.gameObject.AddComponent<Image>();
        image.sprite = PlayfieldSprites.Get("ball_glow");
        image.color = tint;
        image.raycastTarget = false;
        var rays = UIObjects.CreateRect("Rays", glow, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.95f, size * 0.95f));
        var raysImage = rays.gameObject.AddComponent<Image>();
        raysImage.sprite = VTLRaysSprite.Get();
        raysImage.color = new Engine.Color(1f, 1f, 1f, 0.28f);
        raysImage.raycastTarget = false;
        rays.gameObject.AddComponent<VTLSpin>().degreesPerSecond = 18f;
        return glow;
    }
}

/// <summary>Turns its object steadily about z in unscaled time (the reward rays).</summary>
public class VTLSpin : MonoBehaviour
{
    public float degreesPerSecond = 20f;
    private float angle;

    protected override void Update()
    {
        angle = (angle + degreesPerSecond * EngineRuntime.Current.Time.UnscaledDeltaTime) % 360f;
        transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
    }
}

/// <summary>Twelve soft rays fading outwards, and a tick mark, each drawn once.</summary>
public static class VTLRaysSprite
{
    private static Sprite? sprite, tick;

    /// <summary>A bold white tick (the equipped badge).</summary>
    public static Sprite Tick()
    {
        if (tick is { IsDestroyed: false } s && !s.texture.IsDestroyed) return s;
        static float Stroke(Vector2 p, Vector2 a, Vector2 b, float w)
        {
            var ab = b - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            return PlayfieldSprites.Coverage(w - Vector2.Distance(p, a + ab * t), 0.02f);
        }
        tick = PlayfieldSprites.Paint("ui_tick", 96, 96, 100f, (u, v) =>
        {
            var p = new Vector2(u, v);
            return (1f, MathF.Max(Stroke(p, new Vector2(0.18f, 0.52f), new Vector2(0.42f, 0.26f), 0.09f),
                Stroke(p, new Vector2(0.42f, 0.26f), new Vector2(0.84f, 0.76f), 0.09f)));
        });
        return tick;
    }

    public static Sprite Get()
    {
        if (sprite is { IsDestroyed: false } s && !s.texture.IsDestroyed) return s;
        sprite = PlayfieldSprites.Paint("ui_rays", 192, 192, 100f, (u, v) =>
        {
            float x = u * 2f - 1f, y = v * 2f - 1f;
            float r = MathF.Sqrt(x * x + y * y);
            float a = MathF.Atan2(y, x);
            float ray = MathF.Pow(MathF.Max(0f, MathF.Cos(a * 6f)), 6f);
            return (1f, ray * MathUtil.Clamp01(1f - r) * MathUtil.Clamp01(r * 4f));
        });
        return sprite;
    }
}
