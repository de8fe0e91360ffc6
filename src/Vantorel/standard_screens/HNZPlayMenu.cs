/*
 * Builds a menu of play buttons from a list of definitions, once for each layout. The controller's
 * ConfigureWithButtons has each layout fill its buttons, then hooks up cancel and gives every
 * simple button the background for its place in the stack. Later changes to a button's action,
 * picture, state or badge find it by id in every layout, so they must follow the configuration
 * that assigns the ids. A click runs the definition's action, and cancel or a dimmer tap runs the
 * one cancel callback.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Vantorel.UI;

namespace Vantorel.Standard;

/// <summary>One play button: its id, label key, icon and action.</summary>
public sealed class HNZPlayButtonConfig
{
    public int id;
    public LocKey labelLocKey;
    public Sprite? icon;
    /// <summary>
    /// Null leaves the button without a listener.
    /// </summary>
    public Action? clickAction;
}

/// <summary>A button of the play menu: it loads a definition; it may carry the weekly-events badge.</summary>
public class HNZPlayMenuElementsButton : QRXTextButton
{
    public int buttonId;
    public Image? buttonIcon;
    public LocalizeText? buttonText;
    /// <summary>The badge's picture (optional; the weekly-events feature never starts in this game).</summary>
    public RawImage? weeklyEventBadgeWidget;
    public bool isEventBadgeShowing;

    public bool IsWeeklyEventBadgeShowing => isEventBadgeShowing;

    public virtual void LoadConfig(HNZPlayButtonConfig config)
    {
        buttonId = config.id;
        // Assigned even when the icon is null, so a reused button does not keep the picture of its
        // former definition.
        if (buttonIcon is not null) buttonIcon.sprite = config.icon;
        buttonText?.SetOverrideId(config.labelLocKey);
        SetClickAction(config.clickAction);
    }

    public void SetClickAction(Action? action)
    {
        // Buttons are reused, so old listeners must go or one click would run earlier actions as
        // well. This also removes listeners that other code put on onClick.
        onClick.RemoveAllListeners();
        if (action is not null) onClick.AddListener(() => action());
    }

    public void SetWeeklyEventBadge(bool enabled, Texture? texture)
    {
        // Without a badge widget the call has no effect, and isEventBadgeShowing keeps its value.
        if (weeklyEventBadgeWidget is null) return;
        weeklyEventBadgeWidget.gameObject.SetActive(enabled);
        isEventBadgeShowing = enabled;
        // A null texture keeps the last picture, which matters little while the badge is being
        // hidden.
        if (texture is not null) weeklyEventBadgeWidget.texture = texture;
    }
}

/// <summary>A play button whose background follows its place in the stack (curved ends, square middles; the bottom one mirrored).</summary>
public class HNZSimplePlayMenuButton : HNZPlayMenuElementsButton
{
    public enum SimpleButtonType { Top = 0, Middle = 1, Bottom = 2, Single = 3 }

    public Sprite? simpleHalfCurveSprite, simpleFullCurveSprite, simpleSquareSprite;
    public Transform? buttonTransform;
    public Image? buttonImage;
    public GameObject? buttonSeparator;
    public SimpleButtonType simpleButtonType = SimpleButtonType.Single;

    public void SetSimpleButtonType(SimpleButtonType type)
    {
        simpleButtonType = type;
        bool bottom = type == SimpleButtonType.Bottom;
        // Top and bottom share the half-curved sprite; the bottom gets its shape from the
        // mirroring below.
        if (buttonImage is not null)
            buttonImage.sprite = type switch
            {
                SimpleButtonType.Top or SimpleButtonType.Bottom => simpleHalfCurveSprite,
                SimpleButtonType.Middle => simpleSquareSprite,
                _ => simpleFullCurveSprite,
            };
        if (buttonTransform is not null)
        {
            // Testing the sign first makes repeated calls harmless. A Y scale of 1 set to Bottom
            // becomes -1, a second Bottom leaves it at -1, and a change to Middle turns it back to
            // 1.
            if (bottom ? buttonTransform.LocalScale.Y > 0f : buttonTransform.LocalScale.Y < 0f)
            {
                FlipY(buttonTransform);
                // Direct children are flipped as well, so that their content stays upright: -1 on
                // the parent times -1 on the child gives 1.
                for (int i = 0; i < buttonTransform.ChildCount; i++)
                {
                    var child = buttonTransform.GetChild(i);
                    if (bottom ? child.LocalScale.Y > 0f : child.LocalScale.Y < 0f) FlipY(child);
                }
            }
        }
        // Shown only where another button follows below.
        buttonSeparator?.SetActive(type is SimpleButtonType.Top or SimpleButtonType.Middle);
    }

    private static void FlipY(Transform t) => t.LocalScale = new Vector3(t.LocalScale.X, -t.LocalScale.Y, t.LocalScale.Z);
}

/// <summary>One layout of the play menu: header, the stack of buttons (reused by position, never destroyed) and cancel.</summary>
public class HNZPlayMenuElements : QRXMultiLayoutElementBase
{
    public const string MissingButtonError = "Trying to access a button that does not exist. ID is:{0}";

    public HNZPlayMenuElementsButton? playMenuButtonPrefab;
    public LocalizeText? playMenuHeader;
    public RectTransform? playMenuButtonParent;
    public QRXTextButton? cancelButton;
    /// <summary>
    /// Grows to the longest list configured so far; surplus buttons are hidden and wait for reuse.
    /// </summary>
    public readonly List<HNZPlayMenuElementsButton> allButtons = new();

    public void SetHeaderText(LocKey key) => playMenuHeader?.SetOverrideId(key);

    public virtual void ConfigureWithButtons(HNZPlayButtonConfig?[]? definitions)
    {
        // Counts the buttons filled, not the definitions read, so null entries leave no gap. With
        // A, null, B and three existing buttons, A takes slot 0, B takes slot 1 and slot 2 is
        // hidden.
        int k = 0;
        foreach (var definition in definitions ?? Array.Empty<HNZPlayButtonConfig?>())
        {
            if (definition is null) continue;
            HNZPlayMenuElementsButton? button = k < allButtons.Count ? allButtons[k] : null;
            if (button is null)
            {
                // With no prefab or parent no button can be made, so the rest of the list is given
                // up and the buttons already filled stay.
                if (playMenuButtonPrefab is null || playMenuButtonParent is null) return;
                button = EngineObject.Instantiate(playMenuButtonPrefab, playMenuButtonParent, false);
                allButtons.Add(button);
            }
            // A reused button may have been hidden by a shorter list or by SetButtonVisibility.
            button.gameObject.SetActive(true);
            button.LoadConfig(definition);
            k++;
        }
        // A null or empty list fills nothing, so this hides every button.
        for (int i = k; i < allButtons.Count; i++)
            if (allButtons[i]) allButtons[i].gameObject.SetActive(false);
    }

    /// <summary>The first button with the id, active or not; logs a missing one.</summary>
    public HNZPlayMenuElementsButton? GetButton(int id)
    {
        // If two buttons share an id, the one earlier in the stack wins. A hidden surplus button
        // keeps its last id and can still be found by it.
        var button = allButtons.FirstOrDefault(b => b && b.buttonId == id);
        if (button is null) QRXLogger.LogErrorFormat(MissingButtonError, id);
        return button;
    }
}

/// <summary>
/// The framework's popup for choosing how to play: a header, a stack of play buttons from definitions and a cancel
/// button over the dimmer. Cancel (button or dimmer) runs the cancel action; the menu does not dismiss itself, and
/// the back key is consumed without any other effect.
/// </summary>
public class HNZPlayMenuController : QRXMultiLayoutUI<HNZPlayMenuElements>, QRXIPresentableUIView, QRXIDimmableView
{
    public QRXBackgroundDimmer? _dimmer;
    /// <summary>
    /// Read at the moment of cancelling, so it may be set before or after the buttons are
    /// configured.
    /// </summary>
    [NonSerialized] public Action? onCancelCallback;
    public readonly QRXEvent onViewWillShow = new();

    /// <summary>The badge picture of the current or coming weekly event; set by the weekly-events feature (never in this game).</summary>
    [NonSerialized] public Func<Texture?>? weeklyEventBadgeTexture;

    public QRXBackgroundDimmer? dimmer => _dimmer;

    public virtual void ViewWillBeShown() => onViewWillShow.Trigger();
    public virtual void ViewWasShown() { }
    public virtual void ViewWillBeDismissed() { }
    public virtual void ViewWasDismissed() { }
    public virtual bool HandleBackButtonPressed() => true;
    public virtual QRXPresentationParams? GetPresentationParams() => currentlyDisplayedElement?.GetPresentationParams();
    public virtual Transform? GetPresentationTarget() => currentlyDisplayedElement?.GetPresentationTarget();
    public virtual bool onlyDimTablet => false;
    public virtual bool clickingDimmerDismissesView => true;
    public virtual void ViewDismissedByClickingDimmer() => onCancelCallback?.Invoke();

    public void ConfigureWithButtons(HNZPlayButtonConfig?[]? definitions)
    {
        // Null entries are dropped just as the layouts drop them, so the first, last and only
        // places are judged by the buttons really used.
        var used = (definitions ?? Array.Empty<HNZPlayButtonConfig?>()).Where(d => d is not null).Select(d => d!).ToArray();
        ForEachLayout(set =>
        {
            set.ConfigureWithButtons(definitions);
            if (set.cancelButton is { } cancel)
            {
                // Configuring again would otherwise add a second listener and run the cancel
                // action twice.
                cancel.onClick.RemoveAllListeners();
                cancel.onClick.AddListener(OnCancel);
            }
            for (int i = 0; i < used.Length; i++)
            {
                // Searches directly instead of through GetButton, so a missing button is passed
                // over without an error in the log. Buttons of another type keep their own look.
                if (set.allButtons.FirstOrDefault(b => b && b.buttonId == used[i].id) is not HNZSimplePlayMenuButton simple) continue;
                // One definition gives Single, two give Top and Bottom, and four give Top, Middle,
                // Middle, Bottom.
                simple.SetSimpleButtonType(used.Length == 1 ? HNZSimplePlayMenuButton.SimpleButtonType.Single
                    : i == 0 ? HNZSimplePlayMenuButton.SimpleButtonType.Top
                    : i == used.Length - 1 ? HNZSimplePlayMenuButton.SimpleButtonType.Bottom
                    : HNZSimplePlayMenuButton.SimpleButtonType.Middle);
            }
        });
    }

    private void OnCancel() => onCancelCallback?.Invoke();

    /// <summary>
    /// Replaces the action from the definition until the next configuration loads it again. An
    /// unknown id is logged for each layout.
    /// </summary>
    public void SetButtonCallback(Action? action, int id) => ForEachLayout(set => set.GetButton(id)?.SetClickAction(action));
    /// <summary>
    /// The enum's numeric value is the id, so its members must match the ids in the definitions; a
    /// value beyond the int range throws.
    /// </summary>
    public void SetButtonCallback<T>(Action? action, T id) where T : struct, Enum => SetButtonCallback(action, Convert.ToInt32(id));

    public void SetButtonSprite(Sprite? sprite, int id) => ForEachLayout(set =>
    {
        if (set.GetButton(id)?.buttonIcon is { } icon) icon.sprite = sprite;
    });

    public void SetButtonInteractability(bool interactable, params int[]? ids)
        => ForEachButton(ids, b => b.interactable = interactable);

    public void SetButtonInteractability<T>(bool interactable, params T[]? ids) where T : struct, Enum
        => SetButtonInteractability(interactable, ids?.Select(i => Convert.ToInt32(i)).ToArray());

    /// <summary>
    /// Lasts until the next ConfigureWithButtons, which activates every button it fills.
    /// </summary>
    public void SetButtonVisibility(bool visible, params int[]? ids)
        => ForEachButton(ids, b => b.gameObject.SetActive(visible));

    public void SetButtonVisibility<T>(bool visible, params T[]? ids) where T : struct, Enum
        => SetButtonVisibility(visible, ids?.Select(i => Convert.ToInt32(i)).ToArray());

    private void ForEachButton(int[]? ids, Action<HNZPlayMenuElementsButton> change)
    {
        // No ids means no change, not a change to all buttons; the enum overloads pass a null
        // array through to this check.
        if (ids is null || ids.Length == 0) return;
        ForEachLayout(set =>
        {
            foreach (var id in ids)
                if (set.GetButton(id) is { } button) change(button);
        });
    }

    public void SetCancelButtonCallback(Action? action) => onCancelCallback = action;

    /// <summary>The weekly-events badge on the button: shown with the event's picture while the feature is available.</summary>
    public void SetupWeeklyEventsBadgeForId(int id)
    {
        // The feature being unavailable, no texture source and a source that returns null all end
        // the same way: no texture, so the badge is hidden.
        Texture? texture = HNZWeeklyEventsFeature.IsFeatureAvailable() ? weeklyEventBadgeTexture?.Invoke() : null;
        bool enabled = texture is not null;
        ForEachLayout(set =>
        {
            // Uses its own lookup, so an id without a button is skipped and not logged.
            var button = set.allButtons.FirstOrDefault(b => b && b.buttonId == id);
            button?.SetWeeklyEventBadge(enabled, texture);
        });
    }
}
