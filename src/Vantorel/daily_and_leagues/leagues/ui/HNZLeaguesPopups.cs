/*
 * Builds and drives two popups, for promotion and for help, and an animated points badge. Both
 * popups share one element set: Build lays it out with or without the badge and confetti layer, an
 * Init method fills in the texts and the button action, and the controller shows it on the view
 * stack, throwing confetti for a promotion. The points badge works apart from them: it grows over
 * an origin rectangle, then waits, still marked as transitioning, until it is given a destination
 * to fly to. Its motion runs as tweens on its own HNZLeaguesTimeline, and isTransitioning decides
 * which calls have an effect.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.DailyAndLeagues;

/// <summary>The element set of the leagues' small popups: a panel with a title, a badge or a picture, lines of text, confetti and one button.</summary>
public sealed class HNZLeaguesPopupElements : QRXMultiLayoutElementBase
{
    public Text? headerLabel, newTierLabel, leagueInfoLabel;
    public HNZLeaguesBadge? leaguesBadge;
    public QRXTextButton? nextButton;
    public RectTransform? confetti;
    /// <summary>Confetti pieces emitted by the last celebration.</summary>
    public int confettiEmitted;

    public const int CONFETTI_PARTICLES = 125;

    /// <summary>The promotion: congratulations, the new tier's badge, the announcement and its name, the button.</summary>
    public void InitPromotion(HNZLeaguesManager manager, Action onNext)
    {
        SetText(headerLabel, QRXLocalization.GetTranslatedValue(LocKey.HNZ_CONGRATULATIONS));
        leaguesBadge?.SetUpLeagueBadgeIcon(manager);
        SetText(newTierLabel, QRXLocalization.GetTranslatedValue(manager.leaguesConfiguration.reachedNewTierText));
        SetText(leagueInfoLabel, manager.GetCurrentLeagueTierName());
        SetNextButton(QRXLocalization.GetTranslatedValue(LocKey.HNZ_AWESOME), onNext);
    }

    /// <summary>The help page: how the leagues are played.</summary>
    public void InitHelp(HNZLeaguesManager manager, Action onClose)
    {
        SetText(headerLabel, QRXLocalization.GetTranslatedValue(LocKey.HNZ_HOW_TO_PLAY));
        SetText(newTierLabel, QRXLocalization.GetTranslatedValue(manager.leaguesConfiguration.howToPlayPopupBodyText));
        // The help page has no third line, so this label is blanked; the rules text goes into
        // newTierLabel, which Build makes taller in this layout.
        SetText(leagueInfoLabel, "");
        SetNextButton(QRXLocalization.GetTranslatedValue(LocKey.HNZ_OK), onClose);
    }

    private void SetNextButton(string label, Action onClick)
    {
        if (nextButton is null) return;
        if (nextButton.label is { } text) text.text = label;
        // Earlier listeners go first, so filling the same element set again replaces the button's
        // action instead of running the old and new ones on one click.
        nextButton.onClick.RemoveAllListeners();
        nextButton.onClick.AddListener(() => onClick());
    }

    private static void SetText(Text? label, string text)
    {
        if (label is not null) label.text = text;
    }

    /// <summary>Throws the confetti: pieces in the tiers' colours scattered over the panel, falling and turning.</summary>
    public void EmitCelebrationConfettiParticles()
    {
        // The help layout is built without a confetti layer, so the call does nothing there.
        if (confetti is null) return;
        // The count is overwritten, not added up, so it reads 125 after any number of
        // celebrations.
        confettiEmitted = CONFETTI_PARTICLES;
        var random = new QRXRandomGenerator(QRXRandomSeeds.NextSeed());
        for (int i = 0; i < CONFETTI_PARTICLES; i++)
        {
            float x = random.GetNext() / 32767f, y = random.GetNext() / 32767f;
            // Both anchors are the same point, so the piece keeps its 26 by 44 size wherever it
            // lands. The height is squeezed into the upper part of the panel: y = 0 gives 0.35, y
            // = 0.5 gives 0.675 and y = 1 gives the top edge.
            var piece = UIObjects.CreateRect("Confetti", confetti, new Vector2(x, 0.35f + 0.65f * y), new Vector2(x, 0.35f + 0.65f * y), Vector2.Zero, new Vector2(26, 44));
            piece.LocalEulerAngles = new Vector3(0, 0, random.GetNext() % 360);
            var image = piece.gameObject.AddComponent<Image>();
            // The colours are dealt in turn, not drawn at random: with six tier colours, 125
            // pieces make 20 full rounds and five more.
            image.color = HNZLeaguesStyle.TierColors[i % HNZLeaguesStyle.TierColors.Length];
            image.raycastTarget = false;
            // The modulo adds less than 350 to the base of 250, so pieces fall at different speeds
            // and the burst spreads out; this replaces the component's default of 400.
            piece.gameObject.AddComponent<HNZLeaguesConfettiPiece>().speed = 250f + random.GetNext() % 350;
        }
    }

    /// <summary>
    /// Makes the element set that BuildController later looks up as a layout template. The flag
    /// picks the promotion layout (1900 high, badge, confetti) or the help layout (1500 high, text
    /// only), and the offsets below depend on that height.
    /// </summary>
    public static GameObject Build(bool withBadge)
    {
        var root = UIObjects.CreateRect(withBadge ? "LeaguesPromotionElements" : "LeaguesHelpElements");
        root.Stretch();
        var set = root.gameObject.AddComponent<HNZLeaguesPopupElements>();
        set.presentationParams = new QRXPresentationParams();
        var panel = UIObjects.CreateRect("Panel", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1760, withBadge ? 1900 : 1500));
        set.presentationTarget = panel;
        var face = HNZLeaguesStyle.Panel(panel);
        set.headerLabel = HNZLeaguesStyle.Label(face, "Header", 140, ThemeTokens.TitleText);
        // The second inset follows the panel height so that the title strip stays the same: 1900 -
        // 1620 - 50 and 1500 - 1220 - 50 both leave 230, before the rim is taken off.
        set.headerLabel.rectTransform.Stretch(60, withBadge ? 1620 : 1220, 60, 50);
        float bodyTop = 300;
        if (withBadge)
        {
            set.leaguesBadge = HNZLeaguesBadge.Build(face, "Badge", new Vector2(0.5f, 1f), new Vector2(0, -600), 520);
            // The badge is 520 high and centred 600 below the top, so it reaches down to about
            // 860; the body text starts under it at 900 instead of 300.
            bodyTop = 900;
        }
        set.newTierLabel = HNZLeaguesStyle.Label(face, "Line", 84, ThemeTokens.BodyText);
        set.newTierLabel.rectTransform.Stretch(90, withBadge ? 700 : 420, 90, bodyTop);
        set.leagueInfoLabel = HNZLeaguesStyle.Label(face, "TierName", 120, ThemeTokens.NumberText);
        set.leagueInfoLabel.rectTransform.Stretch(90, 420, 90, withBadge ? 1200 : 1000);
        set.nextButton = HNZLeaguesStyle.Button(face, "Next", ThemeTokens.PrimaryFace, ThemeTokens.PrimaryShadow, new Vector2(0.5f, 0f), new Vector2(0, 200), new Vector2(760, 210), 110);
        if (withBadge)
        {
            // Added to the panel after the face, so the pieces are drawn over the texts and the
            // button.
            set.confetti = UIObjects.CreateRect("Confetti", panel);
            set.confetti.Stretch();
        }
        return root.gameObject;
    }
}

/// <summary>One piece of confetti: falls and turns, and goes after two seconds.</summary>
public sealed class HNZLeaguesConfettiPiece : MonoBehaviour
{
    public float speed = 400f, age;

    protected override void Update()
    {
        age += Time.DeltaTime;
        var rect = (RectTransform)transform;
        rect.anchoredPosition += new Vector2(0f, -speed * Time.DeltaTime);
        // The turn is added to the random starting angle, at 240 degrees a second, so a piece
        // makes one and a third turns in its two seconds.
        rect.LocalEulerAngles = new Vector3(0, 0, rect.LocalEulerAngles.Z + 240f * Time.DeltaTime);
        // Pieces remove themselves, so nothing has to clean up after a celebration. At a speed of
        // 400 a piece has fallen about 800 units by then.
        if (age > 2f) Destroy(gameObject);
    }
}

/// <summary>The leagues' small popups on the view stack: the promotion popup and the help popup.</summary>
public sealed class HNZLeaguesPopupController : QRXMultiLayoutUI<HNZLeaguesPopupElements>, QRXIPopup, QRXIDimmableView
{
    /// <summary>
    /// Set once by BuildController and read when the view is about to show. It must agree with the
    /// template: the confetti needs the layer that Build adds for the promotion layout.
    /// </summary>
    public bool isPromotion;
    public Action? onWillBeDismissed, onWasDismissed;
    public bool onlyDimTablet => false;
    public bool clickingDimmerDismissesView => true;

    public void Dismiss() => QRXUIManager.instance?.DismissView(this);
    public void ViewDismissedByClickingDimmer() => Dismiss();

    public void ViewWillBeShown()
    {
        // Without a displayed element this does nothing, as do the presentation getters below,
        // which then return null.
        if (isPromotion) currentlyDisplayedElement?.EmitCelebrationConfettiParticles();
    }

    public void ViewWasShown() { }
    public void ViewWillBeDismissed() => onWillBeDismissed?.Invoke();

    public void ViewWasDismissed()
    {
        // The callback runs before the popup's object is destroyed, so the listener can still
        // reach the popup.
        onWasDismissed?.Invoke();
        Destroy(gameObject);
    }

    public bool HandleBackButtonPressed()
    {
        Dismiss();
        // True reports the press as handled, even when there is no view manager and Dismiss had
        // nothing to do.
        return true;
    }

    public QRXPresentationParams? GetPresentationParams() => currentlyDisplayedElement?.GetPresentationParams();
    public Transform? GetPresentationTarget() => currentlyDisplayedElement?.GetPresentationTarget();

    public static GameObject BuildController(string elementsPath, bool promotion)
    {
        var root = UIObjects.CreateRect(promotion ? "LeaguesPromotion" : "LeaguesHelp");
        root.Stretch();
        root.gameObject.AddComponent<CanvasGroup>();
        var popup = root.gameObject.AddComponent<HNZLeaguesPopupController>();
        popup.isPromotion = promotion;
        // The template is added only if the resource loads and carries the element set; otherwise
        // the controller is still returned, with no template from here.
        if (Resources.Load<GameObject>(elementsPath)?.GetComponent<HNZLeaguesPopupElements>() is { } set) popup.layoutTemplates.Add(set);
        return root.gameObject;
    }
}

/// <summary>
/// The points tally badge: a copy of a points badge that grows where a game's results showed it (0.65 s), then,
/// when the hub opens after a league game, flies onto the points badge of the player's line (0.75 s).
/// </summary>
public sealed class HNZLeaguesPointsTallyBadge : MonoBehaviour
{
    public const float BADGE_INIT_ANIM_TIME = 0.65f;
    public const float BADGE_TRANSITION_DELAY_TIME = 1.0f;
    public const float BADGE_TRANSITION_ANIM_TIME = 0.75f;
    public const float BADGE_INITIAL_SCALE_MODIFIER = 1.5f;

    public Image? tallyBadgeImage;
    public Text? tallyBadgePoints;
    public HNZLeaguesTimeline? timeline;
    /// <summary>
    /// True from the start of the growth until the flight lands or is cancelled, including the wait
    /// in between. The flight and the cancellation both do nothing while it is false.
    /// </summary>
    public bool isTransitioning { get; private set; }

    private RectTransform rect => (RectTransform)transform;

    /// <summary>Grows from the origin's rectangle to 1.5 times its size; a transition under way is cancelled first.</summary>
    public void InitiateBadgeTransitionWithOriginImage(RectTransform? origin)
    {
        if (origin is null || timeline is null) return;
        // Must come before the new position and size are set: cancelling runs the old tweens' last
        // update, which writes to the same rectangle, and also hides the badge.
        CancelTransitionAnimation();
        if (origin.GetComponent<Image>() is { } source && tallyBadgeImage is not null) tallyBadgeImage.color = source.color;
        var size = origin.rect.Size;
        rect.Position = origin.Position;
        rect.sizeDelta = size;
        // The size is captured before the tween, so growth is measured from a fixed start. For a
        // 220 by 130 origin the end is 330 by 195; CubeOut is fast at first, so half the time
        // already gives f = 0.875 and a width of 316.25.
        timeline.Tween(0f, BADGE_INIT_ANIM_TIME, f => rect.sizeDelta = size + f * (BADGE_INITIAL_SCALE_MODIFIER * size - size), HNZLeaguesTimeline.CubeOut);
        SetPointsTallyBadgeActive(true);
        isTransitioning = true;
    }

    /// <summary>Flies onto the destination's rectangle; hides when it lands. Nothing when not in transition.</summary>
    public void SetBadgeToTravelToDestination(RectTransform? destination)
    {
        if (destination is null || !isTransitioning || timeline is null) return;
        // The flight starts from the badge's present size and place, even in mid-growth. If both
        // tweens overlap, the timeline runs them in the order they were added, so the flight's
        // size is written last and wins.
        var fromSize = rect.sizeDelta;
        var fromPosition = rect.Position;
        timeline.Tween(0f, BADGE_TRANSITION_ANIM_TIME, f =>
        {
            // The destination is read again at every update, so the badge still lands on it if the
            // player's line moves meanwhile; at f = 1 size and position match it exactly.
            rect.sizeDelta = fromSize + f * (destination.rect.Size - fromSize);
            rect.Position = fromPosition + f * (destination.Position - fromPosition);
        }, HNZLeaguesTimeline.CubeOut, onComplete: () =>
        {
            SetPointsTallyBadgeActive(false);
            isTransitioning = false;
        });
        SetPointsTallyBadgeActive(true);
    }

    /// <summary>Ends the growth and the flight where they stand and hides the badge.</summary>
    public void CancelTransitionAnimation()
    {
        if (!isTransitioning) return;
        // Passing false skips the completion actions, but each pending tween still gets one update
        // with factor 1. The landing code therefore doesn't run, and the badge is hidden and the
        // flag cleared by hand below.
        timeline?.Cancel(false);
        SetPointsTallyBadgeActive(false);
        isTransitioning = false;
    }

    public void SetPointsTallyBadgeActive(bool on)
    {
        gameObject.SetActive(on);
        // Moved to the end of its siblings whenever it is shown, so that it is drawn above them.
        if (on) transform.SetAsLastSibling();
    }

    public void SetPointsTallyBadgePoints(int pointsDelta)
    {
        if (tallyBadgePoints is not null) tallyBadgePoints.text = HNZLeaguesStyle.Signed(pointsDelta);
    }

    public static HNZLeaguesPointsTallyBadge Build(Transform parent)
    {
        var root = UIObjects.CreateRect("LeaguesPointsTallyBadge", parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220, 130));
        var badge = root.gameObject.AddComponent<HNZLeaguesPointsTallyBadge>();
        badge.timeline = root.gameObject.AddComponent<HNZLeaguesTimeline>();
        badge.tallyBadgeImage = HNZLeaguesStyle.Layer(root, "Badge", HNZLeaguesStyle.TierColors[0]);
        badge.tallyBadgePoints = HNZLeaguesStyle.Label(root, "Points", 70, Color.White);
        // Starts hidden; starting a transition is what shows it.
        root.gameObject.SetActive(false);
        return badge;
    }
}
