using System.Globalization;
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Playfield;
using Vantorel.Game.Progress;
using Vantorel.Services;

namespace Vantorel.Game.Screens;

/// <summary>
/// The two ball purchase confirmations (no path of the game opens them: every skin is owned). Both show the ball's
/// picture with its brick-destroy particles, close themselves when the layout changes, and each button runs its
/// action and then closes the popup.
/// </summary>
public partial class VTLUIManager
{
    /// <summary>The scale of the holder of a ball's particles in a confirmation.</summary>
    public const float BallParticleHolderScale = 250f;

    /// <summary>Buy on the left (the price in diamonds, pressable only when affordable), try on the right.</summary>
    public GenericPopupController? ShowBallPurchaseConfirmation(Action? onPurchase, Action? onTry, BallCollectionEntrySO ballEntry, bool canAfford)
    {
        var popup = ShowClosingConfirmation(ballPurchaseConfirmationPopupSettings, onPurchase, onTry, false);
        if (popup is null) return null;
        popup.OverrideButtonText(ballEntry.diamondCost.ToString(CultureInfo.InvariantCulture), null, null);
        popup.OverrideButtonsInteractable(canAfford, true);
        DressBallConfirmation(popup, ballEntry);
        return popup;
    }

    /// <summary>One button, for a rewarded video; <paramref name="canAfford"/> is not used.</summary>
    public GenericPopupController? ShowBallPurchaseRVConfirmation(Action? onPurchase, BallCollectionEntrySO ballEntry, bool canAfford)
    {
        var popup = ShowClosingConfirmation(ballPurchaseForRVConfirmationPopupSettings, onPurchase, null, true);
        if (popup is null) return null;
        DressBallConfirmation(popup, ballEntry);
        return popup;
    }

    /// <summary>The ball's name and description, its picture, its particles once shown, and the close on a layout change.</summary>
    private static void DressBallConfirmation(GenericPopupController popup, BallCollectionEntrySO ballEntry)
    {
        // The name as a text key where it is one, so the title follows a change of language.
        popup.OverrideHeader(LocString.KeyOfName(ballEntry.displayName) is var key && key != LocKey.INVALID_KEY ? key : ballEntry.displayName);
        popup.OverrideBody(LocalizedOrSelf(ballEntry.description));
        var template = ballEntry.ballTemplate;
        popup.PerformActionOnBodyVisuals(visuals =>
        {
            if (visuals.GetComponent<GenericBodyVisual>() is { icon: { } icon } view)
            {
                icon.sprite = template?.mainSprite?.sprite;
                icon.color = template?.mainSprite?.color ?? Color.White;
                view.SetQuantity("");
            }
        });
        popup.AddOnViewWasShownListener(() => popup.PerformActionOnBodyVisuals(visuals => AddBallParticles(visuals, template)));
        popup.AddOnLayoutChangedListener(_ => popup.Dismiss(false));
    }

    /// <summary>The ball's brick-destroy particles, looping with no stop action, in a holder scaled by 250 under the icon.</summary>
    public static ParticleSystem? AddBallParticles(GameObject visuals, Ball2D? template)
    {
        if (visuals.GetComponent<GenericBodyVisual>() is not { icon: { } icon }) return null;
        if (template?.GetComponent<ReplaceBrickDestroyParticlesBall2D>()?.overrideParticles is not { } effect || !effect) return null;
        var holder = icon.transform.Find("ParticleHolder") as RectTransform
            ?? UIObjects.CreateRect("ParticleHolder", (RectTransform)icon.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        holder.LocalScale = new Vector3(BallParticleHolderScale, BallParticleHolderScale, BallParticleHolderScale);
        var copy = EngineObject.Instantiate(effect.gameObject, holder, false);
        copy.SetActive(true);
        foreach (var particles in copy.GetComponentsInChildren<ParticleSystem>(true))
        {
            particles.loop = true;
            particles.stopAction = ParticleSystemStopAction.None;
            particles.Play();
        }
        return copy.GetComponent<ParticleSystem>();
    }
}
