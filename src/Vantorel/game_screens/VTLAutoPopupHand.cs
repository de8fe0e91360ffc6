using Vantorel.Ads;
using Vantorel.Engine;
using Vantorel.UI;

namespace Vantorel.Game.Screens;

/// <summary>
/// The built-in player's hand on popups (unattended runs with <c>--autoplay</c>): when the top view of the view
/// stack (below any <see cref="IAutoplayOverlay"/>) is an <see cref="IAutoplayPopup"/>, it waits a short moment, as
/// a player reading it would, and then lets the popup answer (the end-of-stage popups: continue by video once a
/// stage, replay, next; the level-start popup: play; the level-up popups: close once their reward has landed).
/// </summary>
public sealed class VTLAutoPopupHand : MonoBehaviour
{
    /// <summary>Frames the popup must be on top before it is answered.</summary>
    public const int ThinkFrames = 45;

    [NonSerialized] private int waited;
    [NonSerialized] private object? seen;

    /// <summary>Popups answered so far.</summary>
    public int Answers { get; private set; }

    public static VTLAutoPopupHand Open() => new GameObject("AutoPopupHand").AddComponent<VTLAutoPopupHand>();

    protected override void Update()
    {
        // The sponsored video of the desktop stand-in stands over every view: the hand waits it out and closes it
        // with its reward, as a player who wants the reward does.
        if (DesktopRewardedVideoOverlay.Showing is { } video)
        {
            if (video.closeButton.gameObject.ActiveSelf && ReferenceEquals(video, seen) && ++waited >= ThinkFrames)
            {
                video.closeButton.onClick.Invoke();
                Answers++;
            }
            else if (!ReferenceEquals(video, seen))
            {
                seen = video;
                waited = 0;
            }
            return;
        }
        if (TopPopup() is not IAutoplayPopup popup)
        {
            waited = 0;
            seen = null;
            return;
        }
        if (!ReferenceEquals(popup, seen))
        {
            seen = popup;
            waited = 0;
        }
        if (++waited < ThinkFrames) return;
        if (popup.AutoplayAnswer())
        {
            Answers++;
            waited = 0;
        }
    }

    /// <summary>From the top of the view stack down, the first view shown and not leaving that is not an overlay.</summary>
    private static QRXIPresentableUIView? TopPopup()
    {
        if (QRXUIManager.instance is not { } ui) return null;
        var views = ui.GetDisplayedViews();
        for (int i = views.Count - 1; i >= 0; i--)
            if (ui.IsViewDisplayed(views[i]) && views[i] is not IAutoplayOverlay) return views[i];
        return null;
    }
}
