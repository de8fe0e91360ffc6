using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.DailyAndLeagues;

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
    public bool isTransitioning { get; private set; }

    private RectTransform rect => (RectTransform)transform;

    /// <summary>Grows from the origin's rectangle to 1.5 times its size; a transition under way is cancelled first.</summary>
    public void InitiateBadgeTransitionWithOriginImage(RectTransform? origin)
    {
        if (origin is null || timeline is null) return;
        CancelTransitionAnimation();
        if (origin.GetComponent<Image>() is { } source && tallyBadgeImage is not null) tallyBadgeImage.color = source.color;
        var size = origin.rect.Size;
        rect.Position = origin.Position;
        rect.sizeDelta = size;
        timeline.Tween(0f, BADGE_INIT_ANIM_TIME, f => rect.sizeDelta = size + f * (BADGE_INITIAL_SCALE_MODIFIER * size - size), HNZLeaguesTimeline.CubeOut);
        SetPointsTallyBadgeActive(true);
        isTransitioning = true;
    }

    /// <summary>Flies onto the destination's rectangle; hides when it lands. Nothing when not in transition.</summary>
    public void SetBadgeToTravelToDestination(RectTransform? destination)
    {
        if (destination is null || !isTransitioning || timeline is null) return;
        var fromSize = rect.sizeDelta;
        var fromPosition = rect.Position;
        timeline.Tween(0f, BADGE_TRANSITION_ANIM_TIME, f =>
        {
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
        timeline?.Cancel(false);
        SetPointsTallyBadgeActive(false);
        isTransitioning = false;
    }

    public void SetPointsTallyBadgeActive(bool on)
    {
        gameObject.SetActive(on);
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
        root.gameObject.SetActive(false);
        return badge;
    }
}
