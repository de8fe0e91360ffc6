/*
 * Pushes each change to the play buttons through ForEachLayout, so the layouts stay alike
 * whichever one is displayed. ConfigureWithButtons comes first, because it gives the buttons the
 * ids by which the other methods find them. Configuring again reloads icon and click action from
 * the definitions, which overwrites earlier SetButtonSprite and SetButtonCallback calls. The
 * cancel button and a click on the dimmer both end in onCancelCallback.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.UI;

namespace Vantorel.Standard;

/// <summary>
/// The framework's popup for choosing how to play: a header, a stack of play buttons from definitions and a cancel
/// button over the dimmer. Cancel (button or dimmer) runs the cancel action; the menu does not dismiss itself, and
/// the back key is consumed without any other effect.
/// </summary>
public class HNZPlayMenuController : QRXMultiLayoutUI<HNZPlayMenuElements>, QRXIPresentableUIView, QRXIDimmableView
{
    public QRXBackgroundDimmer? _dimmer;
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
        // Nulls are dropped here just as the layout's own ConfigureWithButtons skips them, so an
        // index in this array equals the button's place in the stack.
        var used = (definitions ?? Array.Empty<HNZPlayButtonConfig?>()).Where(d => d is not null).Select(d => d!).ToArray();
        ForEachLayout(set =>
        {
            set.ConfigureWithButtons(definitions);
            if (set.cancelButton is { } cancel)
            {
                // Cleared first, so that configuring the menu again does not make one click cancel
                // twice.
                cancel.onClick.RemoveAllListeners();
                cancel.onClick.AddListener(OnCancel);
            }
            for (int i = 0; i < used.Length; i++)
            {
                // Reused buttons stand before the hidden leftovers in the list, so a leftover with
                // the same old id is not picked. Buttons of another class are passed over.
                if (set.allButtons.FirstOrDefault(b => b && b.buttonId == used[i].id) is not HNZSimplePlayMenuButton simple) continue;
                // One definition gives Single, two give Top and Bottom, three give Top, Middle and
                // Bottom.
                simple.SetSimpleButtonType(used.Length == 1 ? HNZSimplePlayMenuButton.SimpleButtonType.Single
                    : i == 0 ? HNZSimplePlayMenuButton.SimpleButtonType.Top
                    : i == used.Length - 1 ? HNZSimplePlayMenuButton.SimpleButtonType.Bottom
                    : HNZSimplePlayMenuButton.SimpleButtonType.Middle);
            }
        });
    }

    private void OnCancel() => onCancelCallback?.Invoke();

    /// <summary>
    /// A null action leaves the button with no click action. An id that is not found is logged by
    /// GetButton and otherwise ignored.
    /// </summary>
    public void SetButtonCallback(Action? action, int id) => ForEachLayout(set => set.GetButton(id)?.SetClickAction(action));
    public void SetButtonCallback<T>(Action? action, T id) where T : struct, Enum => SetButtonCallback(action, Convert.ToInt32(id));

    public void SetButtonSprite(Sprite? sprite, int id) => ForEachLayout(set =>
    {
        if (set.GetButton(id)?.buttonIcon is { } icon) icon.sprite = sprite;
    });

    public void SetButtonInteractability(bool interactable, params int[]? ids)
        => ForEachButton(ids, b => b.interactable = interactable);

    /// <summary>
    /// The enum's numeric value must equal the id in the button's definition. Null ids stay null
    /// and change nothing.
    /// </summary>
    public void SetButtonInteractability<T>(bool interactable, params T[]? ids) where T : struct, Enum
        => SetButtonInteractability(interactable, ids?.Select(i => Convert.ToInt32(i)).ToArray());

    /// <summary>
    /// Lasts until the next ConfigureWithButtons, which activates the buttons it uses again. Hiding
    /// a button does not change the Top, Middle or Bottom type of its neighbours.
    /// </summary>
    public void SetButtonVisibility(bool visible, params int[]? ids)
        => ForEachButton(ids, b => b.gameObject.SetActive(visible));

    public void SetButtonVisibility<T>(bool visible, params T[]? ids) where T : struct, Enum
        => SetButtonVisibility(visible, ids?.Select(i => Convert.ToInt32(i)).ToArray());

    private void ForEachButton(int[]? ids, Action<HNZPlayMenuElementsButton> change)
    {
        // No ids means no button is changed, not all of them.
        if (ids is null || ids.Length == 0) return;
        ForEachLayout(set =>
        {
            foreach (var id in ids)
                if (set.GetButton(id) is { } button) change(button);
        });
    }

    /// <summary>
    /// Needs no new listener, since OnCancel reads the field at the moment of the click.
    /// </summary>
    public void SetCancelButtonCallback(Action? action) => onCancelCallback = action;

    /// <summary>The weekly-events badge on the button: shown with the event's picture while the feature is available.</summary>
    public void SetupWeeklyEventsBadgeForId(int id)
    {
        // The picture is asked for once, before the layouts are visited. An unavailable feature,
        // an unset delegate or a null picture all switch the badge off.
        Texture? texture = HNZWeeklyEventsFeature.IsFeatureAvailable() ? weeklyEventBadgeTexture?.Invoke() : null;
        bool enabled = texture is not null;
        ForEachLayout(set =>
        {
            // Searches the list directly instead of through GetButton, so a missing id is not
            // logged.
            var button = set.allButtons.FirstOrDefault(b => b && b.buttonId == id);
            button?.SetWeeklyEventBadge(enabled, texture);
        });
    }
}
