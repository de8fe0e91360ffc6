/*
 * Keeps the saga map's current level, its blocker gate and the scroller in step. The scroller
 * holds the gate's level, while the state and unblock time live here. OnDealCompleted moves the
 * state to InProgress when the player reaches the gate, UnblockLevel to Completed, and
 * UpdateBlockedLevel back to NotStarted once the gate moves on. A saved countdown resumes only if
 * LoadMyData runs before Configure. While isUnlockNextLevelTransitionInProgress is set, layout
 * calls leave the element positions alone; TransitionFromLastLevelToCurrentLevel clears it on
 * finishing.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.UI;

namespace Vantorel.SagaMap;

/// <summary>
/// The controller's map: configuration, the blocker gate's state machine and its saved keys, the layout and the
/// transition after a won level.
/// </summary>
public partial class HNZSagaMapWorldSpaceController
{
    /// <summary>
    /// The numbers are written to the save data, so existing values must keep their meaning.
    /// </summary>
    public enum BlockerState { NotStarted = 0, InProgress = 1, Completed = 2 }

    public const string BlockerTimerStateKey = "BlockerTimerState", BlockerUnblockTimeKey = "BlockerUnblockTime";

    public HNZSagaMapBackground? background;
    public Camera? sagaMapCamera, sagaMapForegroundCamera;
    public HNZSagaMapProceduralVerticalScroller? scroller;
    public float pathFillDuration = 0.5f;
    public TweenEasing pathFillTweenCurve = TweenEasing.CubeIn;
    /// <summary>
    /// Tells UpdateLayout whether to place the map at the current level or merely refresh it.
    /// </summary>
    [NonSerialized] public bool initializedScrollerSize;
    /// <summary>
    /// Set when a deal ends on the gate; it counts only while the state is InProgress.
    /// </summary>
    [NonSerialized] public DateTime blockerUnblockTime = DateTime.MinValue;
    [NonSerialized] public BlockerState blockerTimerState = BlockerState.NotStarted;
    /// <summary>Raised after every blocker update.</summary>
    public event Action? onLevelBlockerStateUpdated;
    /// <summary>The blocker popup to show when a transition lands on the blocked level (the screen's).</summary>
    [NonSerialized] public Action<int>? showBlockerPopup;

    /// <summary>
    /// Zero before a configuration arrives, which also turns every gate target into -1.
    /// </summary>
    private int TotalLevels => configData?.totalNumLevels ?? 0;

    public void Configure(int argCurrentLevel, HNZSagaMapConfigData argConfig, Action<int>? argOnNodeClicked, Sprite? markerSprite = null)
    {
        configData = argConfig;
        currentLevel = argCurrentLevel;
        // Comes before the scroller is laid out, so the event's colours and decoration levels are
        // already in place.
        TakeWeeklyLook(argConfig);
        if (scroller is null) return;
        scroller.Configure(argOnNodeClicked);
        scroller.SetUpBadgeCheckPointLocation(TotalLevels, argConfig.badgeObtainLevels);
        background?.InitBackground();
        scroller.onScrolling += OnScroll;
        UpdateLayout();
        // The current level can be past the end: 41 on a map of 40 puts the marker on 40.
        scroller.ConfigureLevelMarker(Math.Min(currentLevel, TotalLevels), markerSprite, argConfig.sagaMapDefinitions.nodeMarkerPrefab);
        if (!IsBlockerEnabled()) return;
        scroller.InitializeLevelBlocker(argConfig.sagaMapDefinitions.sagaMapBlockerPrefab, OnBlockerTimerReachedZero);
        // Needs the blocker created just above, and must precede the countdown check because it
        // can reset the state to NotStarted.
        UpdateBlockedLevel(false);
        if (blockerTimerState == BlockerState.InProgress) scroller.SetBlockerUnblockTime(blockerUnblockTime);
    }

    public bool IsBlockerEnabled() => (sagaMapDefinitions?.GetBlockerLevelsDistance() ?? 0) > 0;

    /// <summary>The first level of the form k × d + 1 above h, moved out of the excluded ranges (each range once, in order).</summary>
    public static int GetBlockerTargetLevel(int h, HNZSagaMapDefinitions definitions)
    {
        int d = definitions.GetBlockerLevelsDistance();
        if (d <= 0) return -1;
        // Integer division finds the next gate strictly above h: with d = 10, levels 1 to 10 give
        // 11, and level 11 gives 21.
        int target = d * ((h - 1) / d + 1) + 1;
        foreach (var range in definitions.GetBlockerExcludeLevels())
        {
            // A target moved by one range is tested only against the ranges after it, so the order
            // of the list matters.
            if (target < range.startLevel || target > range.endLevel) continue;
            switch (definitions.GetBlockerExclusionMode())
            {
                // With d = 10 and a range of 20 to 32, target 21 becomes 10 × (3 + 1) + 1 = 41;
                // NextLevel would give 33, which need not fit the regular spacing.
                case BlockerExclusionMode.SkipPosition: target = d * (range.endLevel / d + 1) + 1; break;
                case BlockerExclusionMode.NextLevel: target = range.endLevel + 1; break;
            }
        }
        return target;
    }

    /// <summary>
    /// Returns -1 when there is no scroller, which callers treat as no gate.
    /// </summary>
    public int GetBlockerLevel() => scroller?.blockerLevel ?? -1;

    /// <summary>
    /// NotStarted blocks as well as InProgress; only Completed opens the gate.
    /// </summary>
    public bool IsLevelBlocked(int levelNumber) => levelNumber == GetBlockerLevel() && blockerTimerState != BlockerState.Completed;

    /// <summary>
    /// Recomputes the gate from the current level and passes it to the scroller. Calling it again
    /// without a change moves and animates nothing, but still raises the event.
    /// </summary>
    public void UpdateBlockedLevel(bool shouldAnimate)
    {
        bool enabled = IsBlockerEnabled();
        if (!enabled || currentLevel <= 1)
        {
            blockerTimerState = BlockerState.NotStarted;
            scroller?.CancelUnblockTimer();
        }
        bool changed = false;
        if (scroller is not null)
        {
            if (enabled)
            {
                // A running countdown pins the gate to the current level. The formula looks
                // strictly ahead, so at level 11 with a distance of 10 it would give 21 and drop
                // the gate being waited on.
                int level = blockerTimerState == BlockerState.InProgress ? currentLevel : GetBlockerTargetLevel(currentLevel, sagaMapDefinitions!);
                // A gate past the last level is no gate.
                if (level > TotalLevels) level = -1;
                if (level != scroller.blockerLevel)
                {
                    scroller.SetBlockedLevel(level);
                    changed = true;
                }
            }
            else if (scroller.blockerLevel >= 0) scroller.SetBlockedLevel(-1);
        }
        if (changed)
        {
            // Completed belongs to the gate just left; carried over, it would make IsLevelBlocked
            // report the new gate as open.
            if (blockerTimerState == BlockerState.Completed)
            {
                blockerTimerState = BlockerState.NotStarted;
                scroller?.CancelUnblockTimer();
            }
            if (shouldAnimate) scroller?.PlayBlockAnimation(null);
        }
        onLevelBlockerStateUpdated?.Invoke();
    }

    /// <summary>
    /// Starts the wait only if the next level is the gated one. It records state and time but no
    /// visible countdown; the transition or a later Configure hands the time to the scroller.
    /// </summary>
    public void OnDealCompleted(int nextLevel, DateTime argBlockerUnblockTime)
    {
        currentLevel = nextLevel;
        if (nextLevel != GetBlockerLevel()) return;
        blockerTimerState = BlockerState.InProgress;
        blockerUnblockTime = argBlockerUnblockTime;
    }

    public void OnBlockerTimerReachedZero() => UnblockLevel(null);

    public void UnblockLevel(Action? onComplete)
    {
        // In these cases onComplete is not called, so a caller must not wait for it.
        if (GetBlockerLevel() < 0 || blockerTimerState == BlockerState.Completed) return;
        // Set before the animation, so a second call during it is turned away and the level
        // already counts as open. The scroller exists here, since the gate's level was not
        // negative.
        blockerTimerState = BlockerState.Completed;
        scroller!.PlayUnblockAnimation(() =>
        {
            // Runs while the scroller still holds the old gate; the update after it picks the next
            // one and animates it.
            onComplete?.Invoke();
            UpdateBlockedLevel(true);
        });
    }

    /// <summary>
    /// The gate's level is not saved, as UpdateBlockedLevel derives it from the current level and
    /// the state.
    /// </summary>
    public void SaveMyData(QRXIStorageWriter writer)
    {
        writer.SetInt(BlockerTimerStateKey, (int)blockerTimerState);
        writer.SetDateTime(BlockerUnblockTimeKey, blockerUnblockTime);
    }

    public void LoadMyData(QRXIStorageReader reader)
    {
        int state = reader.GetInt(BlockerTimerStateKey, 0);
        // A stored number outside the enum falls back to NotStarted.
        blockerTimerState = Enum.IsDefined(typeof(BlockerState), state) ? (BlockerState)state : BlockerState.NotStarted;
        blockerUnblockTime = reader.GetDateTime(BlockerUnblockTimeKey, DateTime.MinValue);
    }

    /// <summary>The cameras' size from the definitions, and the scroller placed (once) or refreshed.</summary>
    public void UpdateLayout()
    {
        if (sagaMapDefinitions is { } d)
            foreach (var cam in new[] { sagaMapCamera, sagaMapForegroundCamera, background?.backgroundCamera })
                if (cam is not null) cam.orthographicSize = d.GetOrthographicCameraSize();
        if (scroller is null) return;
        scroller.UpdateScrollRectSize(0, 0);
        // During the won-level transition the scroll position belongs to the animation; a first
        // placement is then left to a later call.
        if (!isUnlockNextLevelTransitionInProgress)
        {
            if (initializedScrollerSize) scroller.Refresh();
            else
            {
                SetSagaMapToLevel(currentLevel, true, false);
                initializedScrollerSize = true;
            }
        }
        // Pushes the moved transforms to the 2D physics, so hit tests straight after this see the
        // nodes where they are drawn.
        Physics2D.SyncTransforms();
    }

    public void SetSagaMapToLevel(int level, bool updateElementPositions, bool sagaMapShown)
    {
        if (scroller is null) return;
        scroller.SetUpBadgeCheckPointLocation(TotalLevels, configData?.badgeObtainLevels);
        // Limits the level to the map and turns it into a zero-based index: level 41 of 40 gives
        // 39, and an empty map gives 0.
        scroller.SetScrollerAtNodeIndex(Math.Max(1, Math.Min(level, Math.Max(1, TotalLevels))) - 1);
        if (updateElementPositions && !isUnlockNextLevelTransitionInProgress) scroller.UpdateElementPositions(0, sagaMapShown);
    }

    public void OnScroll(float speed)
    {
        // Each scroll step renews the full frame rate hold, so it runs out only after scrolling
        // has stopped.
        BlockFrameRateLimiter(frameRateLimiterBlockTime);
        background?.UpdateMaterialOffset(speed);
    }

    public void DoUpdate(QRXTimeVals timeVals) => scroller?.DoUpdate(timeVals);

    /// <summary>
    /// After a won level (the current level already the next one): the won node shows the transition, the map scrolls
    /// to the new level, the path fills while the marker walks, the new node opens; then the flag clears and a blocked
    /// new level shows its popup and countdown.
    /// </summary>
    public void TransitionFromLastLevelToCurrentLevel(Action? onComplete)
    {
        if (scroller is null) { isUnlockNextLevelTransitionInProgress = false; onComplete?.Invoke(); return; }
        var won = scroller.GetNodeForLevel(currentLevel - 1);
        won?.UpdateNodeButton(true, false, true);
        // Read once before the animation, so a gate that opens meanwhile does not change how the
        // transition ends.
        bool blocked = IsLevelBlocked(currentLevel);
        void Finish()
        {
            // Cleared before the popup and the callback, so layout calls made from them work
            // normally.
            isUnlockNextLevelTransitionInProgress = false;
            if (blocked)
            {
                showBlockerPopup?.Invoke(currentLevel);
                scroller.SetBlockerUnblockTime(blockerUnblockTime);
            }
            onComplete?.Invoke();
        }
        void Select()
        {
            // Level n sits at index n - 1, and the path into it belongs to the node before: for
            // level 11 that is index 9.
            var segment = (scroller.GetScrollerElementForNodeIndex(currentLevel - 2) as HNZSagaMapScrollerElement)?.GetPathSegment(currentLevel - 2);
            // Without a spawned segment there is no path to fill, so the walk and unlock animation
            // are skipped but the transition still ends properly.
            if (segment is null) { Finish(); return; }
            PlaySound("sagaMapUnlockMovement");
            // The marker and the path fill share duration and curve to stay together; only the end
            // of the fill carries the sequence on.
            scroller.MoveLevelMarkerToNode(currentLevel, pathFillDuration, pathFillTweenCurve, 0f, null);
            segment.GetPathFillTween(pathFillDuration, 0f, pathFillTweenCurve, () =>
            {
                var node = scroller.GetNodeForLevel(currentLevel);
                if (node is null) Finish();
                else node.PlayUnlockAnimation(Finish);
            }).Start();
        }
        // A pause of 0.25 s comes before the scroll and another after it, ahead of the path
        // animation.
        new QRXGenericTweener(0.25f, () =>
        {
            var node = scroller.GetNodeForLevel(currentLevel);
            void AfterScroll() => new QRXGenericTweener(0.25f, () =>
            {
                scroller.GetNodeForLevel(currentLevel - 1)?.UpdateNodeButton(false, false, true);
                Select();
            }).Start();
            // A decoration node is jumped to at once, so AfterScroll has to be called by hand;
            // otherwise the auto scroll calls it on arrival.
            if (node?.button?.type == HNZSagaMapLevelNodeButton.NodeType.Decoration)
            {
                scroller.SetScrollerAtNodeIndex(currentLevel - 1);
                AfterScroll();
            }
            else scroller.SetUpAutoScrollToNodeIndex(currentLevel - 1, AfterScroll);
        }).Start();
    }

    /// <summary>Shows or hides the map's world: its object, the scroller's input, the background and the map camera.</summary>
    public void ShowSagaMapElements(bool argIsShown)
    {
        gameObject.SetActive(argIsShown);
        SetSagaMapToLevel(currentLevel, true, argIsShown);
        // Applies the weekly marker and background pictures again, picking up a configuration
        // stored since the last call.
        UpdateSagaMapWithCurrentConfig();
        if (scroller is not null)
        {
            scroller.gameObject.SetActive(argIsShown);
            scroller.SetInteractable(argIsShown);
        }
        background?.gameObject.SetActive(argIsShown);
        sagaMapCamera?.gameObject.SetActive(argIsShown);
        // Brings the gate up to date without the block animation, as only the visibility changed.
        UpdateBlockedLevel(false);
        onLevelBlockerStateUpdated?.Invoke();
    }
}
