/*
 * Holds one layout's view of the hub and plays its end-of-game sequence. Refresh fills the parts
 * from the manager's data; HandleEndGameLeaguesHubAnimation then schedules the counting and the
 * badge's landing on the timeline, and the later steps start from one another's completion: climb,
 * fade, and then promotion or footer slide-in. The buttons are locked when the sequence starts and
 * given back by the end of the slide-in or by CancelAllLeaderboardHubAnimations. The flag
 * nextGameSlideInPrepared carries the pending slide-in across the promotion popup.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Vantorel.UI;

namespace Vantorel.DailyAndLeagues;

/// <summary>The hub's element set for one family of layouts.</summary>
public sealed class HNZLeaguesHubElements : QRXMultiLayoutElementBase
{
    public const float POINTS_NUMBER_LABEL_Y_TRAVEL_DISTANCE = 20f;
    public const float POINTS_NUMBER_LABEL_Y_TRAVEL_DURATION = 0.1f;
    public const float NEXT_GAME_OPEN_DELAY_ANIM = 0.8f;
    public const float POINTS_DISAPPEAR_DELAY_ANIM = 1.2f;
    public const float POINTS_DISAPPEAR_DURATION = 0.3f;
    public const float OUTRANK_PARTICIPANT_ANIM_DURATION = 0.4f;
    public const float PROMOTED_FLOW_DELAY = 0.75f;
    /// <summary>The player's points badge lands (a pop of its size) over this long.</summary>
    public const float POINTS_BADGE_LAND_DURATION = 0.3f;
    /// <summary>The counting hops start when the tally badge has landed: its wait in the hub and its flight.</summary>
    public const float COUNT_START_DELAY = 1.75f;
    /// <summary>
    /// Equal to the length of one hop, twice the 0.1 s travel, so each hop ends as the next begins.
    /// A shorter spacing would have two hops moving the same label.
    /// </summary>
    public const float COUNT_STEP_SPACING = 0.2f;

    public QRXTextButton? buttonClose, buttonHelp;
    public readonly QRXEvent onButtonCloseClicked = new();
    public Text? title;
    public HNZLeaguesHubPlayerTierView? playerTier;
    public RectTransform? nextGameFooterContainer;
    public HNZLeaguesHubNextGameView? nextGame;
    public HNZLeaguesHubLeaderboardListView? leaderboard;
    public HNZLeaguesTimeline? timeline;
    /// <summary>The last end-of-game sequence prepared the footer's slide-in and it has not started.</summary>
    public bool nextGameSlideInPrepared;

    private HNZLeaguesManager? manager => HNZLeaguesManager.instance;
    private HNZLeaguesHubLeaderboardLineItemView? playerLine => leaderboard?.player;

    /// <summary>
    /// Can be run again: the listeners are removed before they are added, and an existing footer or
    /// timeline is kept.
    /// </summary>
    public void Init()
    {
        buttonClose?.onClick.RemoveAllListeners();
        buttonClose?.onClick.AddListener(HandleCloseButtonClicked);
        buttonHelp?.onClick.RemoveAllListeners();
        buttonHelp?.onClick.AddListener(() => manager?.uiManager.ShowLeaguesInfoPopup());
        CreateNextGameFooter();
        timeline ??= gameObject.AddComponent<HNZLeaguesTimeline>();
    }

    /// <summary>The footer for this set's layout, made from its template under the footer's holder; none without a template.</summary>
    private void CreateNextGameFooter()
    {
        if (nextGame is not null) return;
        // The template is chosen by this set's own layout and not the screen's present one, so a
        // set that is not displayed gets its matching footer too.
        var template = manager?.uiManager.GetLeaguesHubNextGameFooter(layoutType);
        if (template is null || nextGameFooterContainer is null)
        {
            QRXLogger.LogErrorFormat("Leagues - there is no next-game footer template for the layout {0}; the hub shows no footer there.", layoutType);
            return;
        }
        nextGame = EngineObject.Instantiate(template.gameObject, nextGameFooterContainer, false).GetComponent<HNZLeaguesHubNextGameView>();
        // The footer closes the hub by the same way as the close button, so the manager's updates
        // there are not skipped.
        if (nextGame is not null) nextGame.dismissRootViewAction = HandleCloseButtonClicked;
    }

    /// <summary>
    /// The previous points and ranks are where the end-of-game sequence starts counting and
    /// climbing. They are updated before the event is triggered, because the event makes the
    /// controller dismiss the hub; dismissing the view directly would skip them.
    /// </summary>
    public void HandleCloseButtonClicked()
    {
        if (manager is { } m)
        {
            m.UpdatePreviousPoints();
            m.UpdatePreviousRanks();
            m.RefreshIsPromoting();
        }
        onButtonCloseClicked.Trigger();
    }

    public void Refresh(bool shouldScrollToPlayer, bool needsToPlayRankAnimation)
    {
        if (manager is not { } m) return;
        if (title is not null) title.text = QRXLocalization.GetTranslatedValue(LocKey.HNZ_LEAGUES_TITLE);
        playerTier?.Populate(m);
        leaderboard?.Populate(needsToPlayRankAnimation);
        nextGame?.Populate();
        // Scrolling comes last, when the list has been filled and the player's line has its place.
        if (shouldScrollToPlayer) ScrollToPlayer();
    }

    public void ScrollToPlayer() => leaderboard?.ScrollToPlayer(false);

    public void SetAllButtonsInteractable(bool on)
    {
        if (buttonClose is not null) buttonClose.interactable = on;
        if (buttonHelp is not null) buttonHelp.interactable = on;
        leaderboard?.SetAllButtonsInteractable(on);
        nextGame?.SetAllButtonsInteractable(on);
    }

    /// <summary>The final state at once: the player's points, no marks or badges, every line at its place.</summary>
    public void ForceUpdateLeaguesHub(int points)
    {
        playerLine?.UpdatePlayerPointsNumberLabel(points);
        if (leaderboard is null) return;
        foreach (var bot in leaderboard.bots)
        {
            bot.SetMovementIconActive(false);
            bot.SetPointsBadgeActive(false);
        }
        playerLine?.SetPointsBadgeActive(false);
        leaderboard.PositionLeaderboardParticipants();
    }

    /// <summary>Ends every running step of the hub's animations where they lead, and gives the buttons back.</summary>
    public void CancelAllLeaderboardHubAnimations()
    {
        // The timeline is cancelled first, so that no running step overwrites the resting state
        // set below: footer fully in, close button visible, nothing waiting, buttons on. Clearing
        // the flag keeps a later call from sliding the footer in again.
        timeline?.Cancel();
        nextGameSlideInPrepared = false;
        nextGame?.SetSlide(1f);
        buttonClose?.gameObject.SetActive(true);
        nextGame?.SetIsWaiting(false);
        SetAllButtonsInteractable(true);
    }

    public bool HasPlayerPromoted() => playerLine?.HasPromoted() ?? false;

    /// <summary>
    /// After a league game, the lines laid out as before it: the points counted up on the player's line, its badge
    /// landing, the climb past the bots it overtook, the marks fading, then the footer sliding in or the promotion.
    /// </summary>
    public void HandleEndGameLeaguesHubAnimation()
    {
        // Expects the hub to have been refreshed with the rank animation, so that the lines still
        // stand as before the game. If any part is missing, nothing starts and the buttons are
        // left as they were.
        if (manager is not { } m || m.humanPlayerParticipantData is not { } p || leaderboard is null || playerLine is null || timeline is null) return;
        timeline.Cancel();
        timeline.After(HNZLeaguesPointsTallyBadge.BADGE_TRANSITION_DELAY_TIME, () =>
        {
            // The target is handed over only after the delay, and only if the tally badge is still
            // in transition by then.
            if (m.uiManager.leaguesPointsTallyBadge is { isTransitioning: true } badge && playerLine.pointsReceivedBadgeImage is { } target)
                badge.SetBadgeToTravelToDestination(target.rectTransform);
        });
        foreach (var bot in leaderboard.bots.Where(b => b.gameObject.ActiveSelf))
        {
            bot.UpdateMovementIcon();
            bot.UpdatePointsReceivedLabel();
        }
        playerLine.UpdateMovementIcon();
        playerLine.UpdatePointsReceivedLabel();
        nextGame?.SetIsWaiting(true);
        buttonClose?.gameObject.SetActive(false);
        nextGame?.PlayOutHoldAnimation();
        SetAllButtonsInteractable(false);
        nextGameSlideInPrepared = true;

        // From 12 to 15 points gives 3 steps showing 13, 14 and 15, at 1.75, 1.95 and 2.15 s; from
        // 5 to 3 it shows 4 and 3. With no change there is no hop, but the badge still lands.
        int from = p.previousPoints, to = p.currentPoints, steps = Math.Abs(to - from);
        bool rose = to >= from;
        playerLine.UpdatePlayerPointsNumberLabel(from);
        var hop = playerLine.pointsNumberLabel?.rectTransform;
        // Read once before the hops, so that each is measured from the same resting place and they
        // do not add up.
        var rest = hop?.anchoredPosition ?? Vector2.Zero;
        for (int i = 0; i < steps; i++)
        {
            // Copied for the callbacks, which run later: a for loop's variable is shared, and they
            // would otherwise see its final value.
            int step = i, value = rose ? from + i + 1 : from - i - 1;
            timeline.Tween(COUNT_START_DELAY + COUNT_STEP_SPACING * i, 2f * POINTS_NUMBER_LABEL_Y_TRAVEL_DURATION,
                f => { if (hop is not null) hop.anchoredPosition = rest + new Vector2(0f, POINTS_NUMBER_LABEL_Y_TRAVEL_DISTANCE * HNZLeaguesTimeline.PingPong(f)); },
                onBegin: () =>
                {
                    playerLine.UpdatePlayerPointsNumberLabel(value);
                    m.PlayAudioIndex(rose ? LeaguesAudioType.GainPointsSounds : LeaguesAudioType.LosePointsSounds, step, false);
                });
        }

        bool hasMoved = p.isPromoting || p.previousRankInTier != p.currentRankInTier;
        // Hidden again after the updates above, so that the badge and mark first appear when the
        // landing begins, together with the first hop.
        playerLine.SetPointsBadgeActive(false);
        playerLine.SetMovementIconActive(false);
        var badgeRect = playerLine.pointsReceivedBadgeImage?.rectTransform;
        // The landing ends at 2.05 s and its completion starts the climb, which does not wait for
        // the counting: with 3 points the last hop runs on to 2.35 s. After a promotion the climb
        // is not started from here.
        timeline.Tween(COUNT_START_DELAY, POINTS_BADGE_LAND_DURATION,
            f => { if (badgeRect is not null) { float s = 1f + 0.35f * HNZLeaguesTimeline.PingPong(f); badgeRect.LocalScale = new Vector3(s, s, 1f); } },
            onBegin: () =>
            {
                playerLine.SetPointsBadgeActive(true);
                if (hasMoved) playerLine.SetMovementIconActive(true);
            },
            onComplete: () => { if (!HasPlayerPromoted()) AnimateParticipantsNewRankPositions(); });

        // A lower rank number is a better place. Only a climb is animated, so with an equal or
        // worse rank the lines go to their places at once.
        if (p.currentRankInTier >= p.previousRankInTier && !HasPlayerPromoted()) leaderboard.PositionLeaderboardParticipants();
    }

    /// <summary>The climb of the player's line past the bots it overtook (0.4 s a place), then the fade.</summary>
    public void AnimateParticipantsNewRankPositions()
    {
        if (manager is null || leaderboard is null || playerLine is null || timeline is null) return;
        int r = playerLine.tierRank, q = playerLine.previousTierRank;
        // With no climb to show, the fade starts straight away and the lines are put in place
        // directly.
        if (r >= q || HasPlayerPromoted())
        {
            StartPointsDisappear();
            leaderboard.PositionLeaderboardParticipants();
            return;
        }
        var layout = leaderboard.Layout(manager.NUM_PARTICIPANTS_IN_LEAGUE_TIER);
        // From rank 5 to rank 2 this is 3 times 0.4, so 1.2 s.
        float climb = (q - r) * OUTRANK_PARTICIPANT_ANIM_DURATION;
        // As the last sibling the player's line is drawn over the bots it passes.
        playerLine.transform.SetAsLastSibling();
        float yFrom = layout.PlayerHeight(q), yTo = layout.PlayerHeight(r);
        // The ranks here are the new ones. In a climb from 5 to 2 the passed bots now hold 5, 4
        // and 3; descending order starts with the one that stood just above the player.
        var passed = leaderboard.bots.Where(b => b.gameObject.ActiveSelf && b.tierRank >= r && b.tierRank <= q).OrderByDescending(b => b.tierRank).ToList();
        for (int k = 0; k < passed.Count; k++)
        {
            var bot = passed[k];
            int index = k;
            // Each passed bot has dropped one place, so its old rank is its present rank less one:
            // the bot now at 5 starts from 4.
            float botFrom = layout.BotHeight(bot.tierRank - 1, q, true), botTo = layout.FinalBotHeight(bot.tierRank, r);
            // The starts are spread evenly over the climb: 3 bots in 1.2 s begin at 0, 0.4 and 0.8
            // s. With no passed bot the loop does not run, so there is no division by zero.
            timeline.Tween(climb / passed.Count * k, OUTRANK_PARTICIPANT_ANIM_DURATION, f => leaderboard.Place(bot, botFrom + (botTo - botFrom) * f),
                onBegin: () => manager.PlayAudioIndex(LeaguesAudioType.PlayerPassSounds, index, true));
        }
        timeline.Tween(0f, climb, f => leaderboard.Place(playerLine, yFrom + (yTo - yFrom) * f), HNZLeaguesTimeline.EaseInOut,
            onComplete: StartPointsDisappear);
    }

    /// <summary>The marks and badges fade (after 1.2 s, over 0.3 s); then the promotion or the footer's slide-in.</summary>
    private void StartPointsDisappear()
    {
        if (leaderboard is null || playerLine is null || timeline is null) return;
        timeline.Tween(POINTS_DISAPPEAR_DELAY_ANIM, POINTS_DISAPPEAR_DURATION, f =>
        {
            float a = 1f - f;
            foreach (var bot in leaderboard.bots)
            {
                bot.SetMovementIconAlpha(a);
                bot.SetPointsBadgeAlpha(a);
                bot.SetPointsReceivedLabelAlpha(a);
            }
            playerLine.SetPointsBadgeAlpha(a);
            playerLine.SetPointsReceivedLabelAlpha(a);
        }, onComplete: () =>
        {
            if (manager is not { } m) return;
            // Tested when the fade has ended. On a promotion the slide-in stays prepared, and the
            // closing of the promotion popup starts it.
            if (m.humanPlayerParticipantData?.ShouldPromote() == true)
                timeline.After(PROMOTED_FLOW_DELAY, m.UpdateLeaguesPromotionDataAndDisplayPopup);
            else SetupNextGameContentAnimation();
        });
    }

    /// <summary>Starts the footer's prepared slide-in (after 0.8 s).</summary>
    public void SetupNextGameContentAnimation()
    {
        // Both the end of the fade and the closing of the promotion popup come here. The flag is
        // cleared before the slide is scheduled, so one sequence gives at most one slide-in.
        if (!nextGameSlideInPrepared || nextGame is null || timeline is null) return;
        nextGameSlideInPrepared = false;
        timeline.Tween(NEXT_GAME_OPEN_DELAY_ANIM, HNZLeaguesHubNextGameView.SLIDE_IN_DURATION, nextGame.SetSlide, HNZLeaguesTimeline.CubeOut,
            onBegin: () =>
            {
                nextGame.SetIsWaiting(false);
                manager?.PlayAudio(LeaguesAudioType.OpponentsReadySound);
            },
            onComplete: () =>
            {
                // The open footer can hide the player's line. The list then scrolls over 1 s to
                // position 0, its bottom end: from 0.6 it is at 0.3 halfway.
                if (leaderboard is not null && leaderboard.IsPlayerCoveredByFooterPopUp() && leaderboard.scrollRect is { } scroll)
                {
                    float start = scroll.verticalNormalizedPosition;
                    timeline.Tween(0f, 1f, f => scroll.verticalNormalizedPosition = start + f * (0f - start));
                }
                // The buttons come back as soon as the footer is in, even while that scroll is
                // still running.
                buttonClose?.gameObject.SetActive(true);
                SetAllButtonsInteractable(true);
                manager?.ShowLeaguesInfoPopupIfNeeded();
            });
    }
}
