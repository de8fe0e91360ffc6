/*
 * Turns node numbers into element numbers by arithmetic over the templates and keeps the elements
 * near the view in spawnedElements. Configure comes first, because it replaces the lists and
 * creates the container for pooled elements; UpdateScrollRectSize and SetUpBadgeCheckPointLocation
 * then supply the view area and the last element that positioning reads. SetScrollerAtElementIndex
 * rebuilds the whole window at once. While scrolling, the pointer handlers record positions,
 * DoUpdate turns them into a speed, and UpdateElementPositions moves the elements and swaps at
 * most one per call through ShiftElement. Levels count from 1 and node indices from 0, so level L
 * is node L - 1.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.SagaMap;

/// <summary>
/// The saga map's column of elements, built from a few repeating templates: only a window of elements around the view
/// exists, recycled through a pool as the map is dragged (with momentum), clamped at the ends of a finite map, placed
/// at a node or scrolled there, carrying the level marker and the blocker with their nodes.
/// </summary>
public class HNZSagaMapProceduralVerticalScroller : MonoBehaviour
{
    /// <summary>
    /// Base values in world units: CurrentLevelPlacement takes them once when r is 0 and twice
    /// otherwise, so portrait yields 4 or 8 and landscape 2 or 4.
    /// </summary>
    public const float FINITE_SAGA_MAP_TOP_OFFSET_PORTRAIT = 4f, FINITE_SAGA_MAP_TOP_OFFSET_LANDSCAPE = 2f;
    /// <summary>
    /// Divisor for CurrentLevelPlacement. The node arithmetic reads amountOfItemsInElement from the
    /// templates instead, so changing this value does not change which element holds a node.
    /// </summary>
    public const int AMOUNT_OF_ITEMS_IN_SAGA_MAP_ELEMENT = 3;
    /// <summary>
    /// World distance by which SetScrollerAtElementIndex lowers the column per step; two steps
    /// lower it by 3.
    /// </summary>
    public const float NodeStep = 1.5f;

    public Transform? scrollElementsContainer;
    public Camera? referenceCamera;
    public EventTrigger? eventTrigger;
    public BoxCollider2D? eventTriggerCollider;
    public HNZVerticalScrollerElement? startingScrollElement;
    public HNZVerticalScrollerElement[] scrollElements = Array.Empty<HNZVerticalScrollerElement>();
    public bool isInteractable = true;
    public bool isInfinite;
    /// <summary>
    /// Upper bound of the window built by SetScrollerAtElementIndex. Scrolling swaps elements one
    /// for one, so it does not grow the window.
    /// </summary>
    public int numOfElementsToSpawn = 5;
    /// <summary>
    /// The two speeds are distances moved per DoUpdate call, not per second, because the speed is
    /// added to the positions as it stands; scrollDeceleration is scaled by the frame time.
    /// autoScrollTime and autoScrollMaxSpeed also damp ordinary drags, since DoUpdate hands them to
    /// SmoothDamp in both cases.
    /// </summary>
    public float scrollMaxSpeed = 1f, autoScrollMaxSpeed = 0.14f, autoScrollTime = 0.2f, scrollSensitivity = 1f, scrollDeceleration = 0.1f;
    public float minDragDistanceToCancelButtons = 20f;
    public float offsetFromTopPhonePortrait, offsetFromBottomPhonePortrait, offsetFromTopPhoneLandscape, offsetFromBottomPhoneLandscape;
    public float offsetFromTopTabletPortrait, offsetFromBottomTabletPortrait, offsetFromTopTabletLandscape, offsetFromBottomTabletLandscape;

    /// <summary>
    /// spawnedElements is kept sorted by currentIndex, so the first entry is the lowest element on
    /// the map and the last the highest; clamping and recycling rely on this.
    /// </summary>
    [NonSerialized] public List<HNZVerticalScrollerElement> spawnedElements = new(), elementPool = new();
    [NonSerialized] public HNZSagaMapLevelMarker? levelMarker;
    /// <summary>
    /// Level number counted from 1. With -1 the lookup asks for node -2, which no element holds, so
    /// the marked node is null.
    /// </summary>
    [NonSerialized] public int markedLevel = -1;
    [NonSerialized] public HNZSagaMapBlocker? levelBlocker;
    [NonSerialized] public int blockerLevel = -1;
    [NonSerialized] public List<int> badgeLevels = new();
    [NonSerialized] public int maxNodeCount;
    /// <summary>
    /// The sign of dragOffset gives the scroll direction, and a value other than zero keeps
    /// DoUpdate scrolling after the finger has lifted.
    /// </summary>
    [NonSerialized] public float currentScrollSpeed, currentScrollVelocity, dragOffset;
    [NonSerialized] public bool receivingInput;
    [NonSerialized] public Vector2 originalInputStartPosition, currentInputStartPosition, currentInputPosition;
    /// <summary>
    /// While endingElementIndex is int.MaxValue the top clamp in ClampAtEnds finds no matching
    /// element, so the map behaves as if it had no upper end.
    /// </summary>
    [NonSerialized] public int startingElementIndex, currentElementIndex = -1, endingElementIndex = int.MaxValue;
    [NonSerialized] public Rect inputRect, scrollRect;
    [NonSerialized] public float customOffsetFromTop, customOffsetFromBottom;
    [NonSerialized] public Transform? pooledElementsContainer;
    [NonSerialized] public bool autoScrolling;
    [NonSerialized] public int autoScrollTargetElementIndex;
    [NonSerialized] public Action? OnAutoScrollCompleted;
    [NonSerialized] public Action<float>? onScrolling;
    [NonSerialized] private Action<int>? onNodeClicked;
    /// <summary>
    /// The flag is true when scrolling changed the current element and false when
    /// SetScrollerAtElementIndex placed it.
    /// </summary>
    [NonSerialized] private Action<HNZVerticalScrollerElement, bool>? onCurrentIndexUpdated;
    [NonSerialized] private bool configured;

    private static HNZSagaMapWorldSpaceController? Controller => HNZSagaMapWorldSpaceController.instance;
    private Transform Container => scrollElementsContainer ?? transform;

    // ----- set-up -----

    public void Configure(Action<int>? argOnNodeClicked)
    {
        int n = Math.Max(1, scrollElements.Length);
        spawnedElements = new List<HNZVerticalScrollerElement>(n);
        elementPool = new List<HNZVerticalScrollerElement>(n);
        onNodeClicked = argOnNodeClicked;
        var pool = new GameObject("PooledElementsContainer");
        pool.transform.SetParent(transform, false);
        pooledElementsContainer = pool.transform;
        // The configured flag keeps a repeated Configure from adding the trigger listeners twice,
        // which would handle each touch event more than once.
        if (eventTrigger is not null && !configured)
        {
            // The elements are hooked to the same handlers in GetPooledElement, so a drag that
            // starts on an element scrolls like one that starts on the background.
            eventTrigger.AddListener(EventTriggerType.PointerDown, e => OnPointerDown(e.position));
            eventTrigger.AddListener(EventTriggerType.PointerUp, _ => { if (isInteractable) StopScrollerInput(); });
            eventTrigger.AddListener(EventTriggerType.Drag, e => OnDrag(e.position));
        }
        configured = true;
    }

    /// <summary>The visible and touch areas in world space (the camera's view when not given), and the extra margins in screen units.</summary>
    public void UpdateScrollRectSize(float offsetFromTop, float offsetFromBottom, Rect? visibleWorldRect = null)
    {
        // Placement and clamping read scrollRect, while touches are tested against inputRect; both
        // start from the same area here.
        scrollRect = visibleWorldRect ?? CameraView();
        inputRect = scrollRect;
        if (eventTriggerCollider is not null)
        {
            eventTriggerCollider.Size = new Vector2(inputRect.Width, inputRect.Height);
            // The collider's offset is relative to its transform, so the transform's position is
            // taken off: a centre at y 2 with the transform at y 0.5 gives an offset of 1.5.
            eventTriggerCollider.Offset = new Vector2(inputRect.Center.X, inputRect.Center.Y) - new Vector2(eventTriggerCollider.transform.Position.X, eventTriggerCollider.transform.Position.Y);
        }
        customOffsetFromTop = offsetFromTop;
        customOffsetFromBottom = offsetFromBottom;
    }

    /// <summary>
    /// The viewport corners (0,0) and (1,1) become the lower left and upper right world points;
    /// without a camera the rectangle is empty.
    /// </summary>
    private Rect CameraView()
    {
        if (referenceCamera is not { } cam) return default;
        var a = cam.ViewportToWorldPoint(new Vector3(0, 0, 0));
        var b = cam.ViewportToWorldPoint(new Vector3(1, 1, 0));
        return Rect.MinMax(a.X, a.Y, b.X, b.Y);
    }

    public void SetUpBadgeCheckPointLocation(int argMaxNodeCount, List<int>? argBadgeLevels)
    {
        maxNodeCount = argMaxNodeCount;
        badgeLevels = argBadgeLevels ?? new List<int>();
        // Worked out from the templates as they are now, so a later change to
        // startingScrollElement or scrollElements needs another call before the end of the map is
        // right again.
        endingElementIndex = GetElementIndexBasedOnNodeIndex(argMaxNodeCount);
    }

    public void UpdateReferenceCamera(Camera? camera) => referenceCamera = camera;
    public void SetInteractable(bool interactable) => isInteractable = interactable;
    public void AddOnCurrentIndexUpdatedListener(Action<HNZVerticalScrollerElement, bool> listener) => onCurrentIndexUpdated += listener;
    public void RemoveOnScrollerCurrentIndexUpdatedListener(Action<HNZVerticalScrollerElement, bool> listener) => onCurrentIndexUpdated -= listener;

    // ----- node arithmetic -----

    private int CountOfStart => startingScrollElement?.amountOfItemsInElement ?? 0;
    /// <summary>
    /// Element 0 has its own template and the rest cycle: with three templates, elements 1, 2, 3, 4
    /// use entries 0, 1, 2, 0. Callers must not pass a negative index, which would fall outside the
    /// array.
    /// </summary>
    private HNZVerticalScrollerElement? TemplateOf(int e) => e == 0 ? startingScrollElement : scrollElements.Length == 0 ? null : scrollElements[(e - 1) % scrollElements.Length];
    private int CountOf(int e) => TemplateOf(e)?.amountOfItemsInElement ?? 0;

    /// <summary>S(e): the first node index of element e.</summary>
    public int FirstNodeIndexOfElement(int e)
    {
        if (e <= 0) return 0;
        int n = scrollElements.Length;
        // Without repeating templates there is nothing to add up, so any later element would begin
        // right after the starting one.
        if (n == 0) return CountOfStart;
        // Full cycles before e, and the templates already used in the unfinished cycle. With a
        // start of 2 nodes and templates of 3 and 4, e = 4 gives rounds 1 and rest 1, so the sum
        // is 2 + 3 * 2 + 4 * 1 = 12.
        int rounds = (e - 1) / n, rest = (e - 1) % n;
        long s = CountOfStart;
        for (int j = 0; j < n; j++) s += (long)scrollElements[j].amountOfItemsInElement * (rounds + (j < rest ? 1 : 0));
        // The sum is kept in a long and capped, because a wrapped negative value would break the
        // ordering that the search in GetElementIndexBasedOnNodeIndex depends on.
        return (int)Math.Min(s, int.MaxValue);
    }

    /// <summary>The element holding a node index: the last element whose first node index is not above it.</summary>
    public int GetElementIndexBasedOnNodeIndex(int nodeIndex)
    {
        // Covers nodes of the starting element, negative indices included, and templates that add
        // no nodes; with those the first index would stop growing and the doubling below would not
        // end.
        if (nodeIndex < CountOfStart || scrollElements.Length == 0 || scrollElements.All(t => t.amountOfItemsInElement <= 0)) return 0;
        int lo = 0, hi = 1;
        // Doubles the upper bound until it passes the node, then halves the gap. With a start of 2
        // and templates of 3 and 4, node 10 gives first indices 2, 5 and 12 for elements 1, 2 and
        // 4; the middle element 3 starts at 9, so the answer is 3.
        while (FirstNodeIndexOfElement(hi) <= nodeIndex) { lo = hi; hi *= 2; }
        // S(lo) <= nodeIndex < S(hi)
        while (hi - lo > 1)
        {
            int mid = lo + (hi - lo) / 2;
            if (FirstNodeIndexOfElement(mid) <= nodeIndex) lo = mid; else hi = mid;
        }
        return lo;
    }

    // ----- queries -----

    public HNZVerticalScrollerElement? GetScrollerElementForNodeIndex(int nodeIndex)
        => spawnedElements.FirstOrDefault(e => nodeIndex >= e.currentStartNodeIndex && nodeIndex < e.currentStartNodeIndex + e.amountOfItemsInElement);

    /// <summary>
    /// Gives null when the level lies outside the spawned window, so marker and blocker lose their
    /// node as it scrolls away and get it back through the update calls after a shift.
    /// </summary>
    public HNZSagaMapLevelNode? GetNodeForLevel(int level)
        => (GetScrollerElementForNodeIndex(level - 1) as HNZSagaMapScrollerElement)?.GetNode(level - 1);

    /// <summary>
    /// True while the last level's node is inside the spawned window, not merely when the player
    /// has got that far; a maxNodeCount of 0 means no limit.
    /// </summary>
    public bool HasReachedLimitNode() => maxNodeCount > 0 && GetNodeForLevel(maxNodeCount) is not null;
    public List<int> GetListOfDecorationLevels() => Controller?.GetDecorationLevels() ?? new List<int>();
    /// <summary>
    /// Sums the nodes of the spawned window, not of the whole map.
    /// </summary>
    public int GetSagaMapNodeHeight() => spawnedElements.Sum(e => e.amountOfItemsInElement);

    // ----- margins -----

    private static bool Portrait => EngineRuntime.Current.Screen.Height >= EngineRuntime.Current.Screen.Width;
    private static bool Tablet => QRXUtil.IsDeviceTablet();

    public float GetOffsetFromBottom()
    {
        float scene = Tablet ? Portrait ? offsetFromBottomTabletPortrait : offsetFromBottomTabletLandscape
            : Portrait ? offsetFromBottomPhonePortrait : offsetFromBottomPhoneLandscape;
        // The scene margin and the margin given to UpdateScrollRectSize are converted separately
        // and added, so either one may be zero.
        return ScreenToWorldDistance(scene) + ScreenToWorldDistance(customOffsetFromBottom);
    }

    public float GetOffsetFromTop()
    {
        float scene = Tablet ? Portrait ? offsetFromTopTabletPortrait : offsetFromTopTabletLandscape
            : Portrait ? offsetFromTopPhonePortrait : offsetFromTopPhoneLandscape;
        return ScreenToWorldDistance(scene) + ScreenToWorldDistance(customOffsetFromTop);
    }

    /// <summary>A distance in canvas units as world units through the reference camera.</summary>
    private float ScreenToWorldDistance(float d)
    {
        // Without a camera there is no scale to convert with, so margins count as zero.
        if (d == 0f || referenceCamera is not { } cam) return 0f;
        float k = QRXUIManager.instance?.GetCanvasScaleFactor().Y ?? 1f;
        // Measures upwards from the bottom middle of scrollRect, which therefore has to be set
        // beforehand. With a canvas scale of 2, a margin of 50 spans 100 screen pixels, and the
        // world distance between both ends is the result.
        var bottom = cam.WorldToScreenPoint(new Vector3(scrollRect.Center.X, scrollRect.Y, 0));
        var a = cam.ScreenToWorldPoint(bottom);
        var b = cam.ScreenToWorldPoint(bottom + new Vector3(0, d * k, 0));
        return Vector3.Distance(a, b);
    }

    /// <summary>r: how far the current level sits in its element; T: the extra top margin of a finite map.</summary>
    public static (int r, float T) CurrentLevelPlacement(int currentLevel, bool portrait)
    {
        // Levels 2, 3, 4, 5 give r of 0, 1, 2, 0; level 1 would give -1 and is raised to 0. In
        // portrait, T is then 4 for level 2 and 8 for levels 3 and 4.
        int r = Math.Max((currentLevel - 2) % AMOUNT_OF_ITEMS_IN_SAGA_MAP_ELEMENT, 0);
        float t = (portrait ? FINITE_SAGA_MAP_TOP_OFFSET_PORTRAIT : FINITE_SAGA_MAP_TOP_OFFSET_LANDSCAPE) * (Math.Min(r, 1) + 1);
        return (r, t);
    }

    /// <summary>
    /// Without a controller level 1 is assumed, which gives r = 0 and the single margin.
    /// </summary>
    private (int r, float T) Placement => CurrentLevelPlacement(Controller?.currentLevel ?? 1, Portrait);

    // ----- element geometry (container space, y up) -----

    private float ViewBottom => scrollRect.Y - Container.Position.Y;
    /// <summary>
    /// Taking off the container's position turns a world height into the local height that element
    /// centres use; scale and rotation of the container are not considered.
    /// </summary>
    private float ViewTop => scrollRect.YMax - Container.Position.Y;
    private static float Centre(HNZVerticalScrollerElement e) => e.transform.LocalPosition.Y;
    private static void SetCentre(HNZVerticalScrollerElement e, float y) => e.UpdateLocalPosition(new Vector3(e.transform.LocalPosition.X, y, e.transform.LocalPosition.Z));

    // ----- the frame -----

    public void DoUpdate(QRXTimeVals timeVals)
    {
        // A hidden map loses its speed and drag so that it does not coast on when shown again. The
        // early return also skips the blocker's timer update.
        if (!gameObject.ActiveInHierarchy)
        {
            currentScrollSpeed = 0;
            dragOffset = 0;
            return;
        }
        if (referenceCamera is not null && (receivingInput || dragOffset != 0 || autoScrolling))
        {
            // Auto-scroll keeps the speed set by SetUpAutoScrollToNodeIndex, so neither touch
            // input nor ClampAtEnds changes it.
            if (!autoScrolling) UpdateScrollSpeed(timeVals.deltaGameTime);
            if (currentScrollSpeed != 0)
            {
                UpdateElementPositions(currentScrollSpeed, false);
                // Pushes the moved transforms to the physics world at once, so that collider
                // queries match what is drawn.
                Physics2D.SyncTransforms();
                // Damping follows the move, so this call used the undamped speed. During a drag
                // the next UpdateScrollSpeed replaces the result, while coasting and auto-scroll
                // carry it on.
                currentScrollSpeed = SmoothDamp(currentScrollSpeed, 0f, ref currentScrollVelocity, autoScrollTime, autoScrollMaxSpeed, EngineRuntime.Current.Time.DeltaTime);
            }
            // A negative speed heads for higher indices and has arrived once the current index
            // reaches the target; a positive speed is the mirror case. Within 0.01 of zero both
            // speed tests hold, so one index test must pass and the scroll ends even short of its
            // target: at -0.005 with target 7 and current 5, the second half is true.
            if (autoScrolling && ((currentScrollSpeed < 0.01f && currentElementIndex >= autoScrollTargetElementIndex)
                                  || (currentScrollSpeed > -0.01f && autoScrollTargetElementIndex >= currentElementIndex)))
            {
                currentScrollSpeed = 0;
                autoScrolling = false;
                // The field is cleared before the call, so a callback that starts another
                // auto-scroll keeps its own completion action.
                var done = OnAutoScrollCompleted;
                OnAutoScrollCompleted = null;
                done?.Invoke();
            }
            onScrolling?.Invoke(currentScrollSpeed);
        }
        levelBlocker?.UpdateTimer();
    }

    /// <summary>The engine's critically damped spring towards a target, its rate of change limited.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float dt)
    {
        // The floor keeps the division below from being by zero.
        smoothTime = Math.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        // A cheap approximation of e to the power -x that stays between 0 and 1 for x of zero or
        // more, so long frames do not make the result swing out.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float original = target;
        float maxChange = maxSpeed * smoothTime;
        // Limits how far one call may aim. With 0.14 and 0.2 the limit is 0.028, so a speed of 1
        // aims at 0.972 in this call instead of 0.
        change = Math.Clamp(change, -maxChange, maxChange);
        target = current - change;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // True when the output has reached or passed the real target. Going from 0.14 towards 0,
        // an output of -0.01 makes both comparisons false, so the result snaps to 0 and the
        // velocity becomes 0.
        if (original - current > 0f == output > original)
        {
            output = original;
            velocity = (output - original) / Math.Max(dt, 1e-6f);
        }
        return output;
    }

    private void UpdateScrollSpeed(float dt)
    {
        bool clampEnds = true;
        if (receivingInput && referenceCamera is { } cam)
        {
            // Both screen points are converted with the same camera, so their difference is the
            // finger's world movement since the last update: from 2.0 to 2.3 at sensitivity 1
            // gives 0.3.
            float y1 = cam.ScreenToWorldPoint(new Vector3(currentInputPosition, 0)).Y;
            float y0 = cam.ScreenToWorldPoint(new Vector3(currentInputStartPosition, 0)).Y;
            dragOffset = scrollSensitivity * (y1 - y0);
            currentScrollSpeed = Math.Clamp(dragOffset, -scrollMaxSpeed, scrollMaxSpeed);
        }
        else
        {
            float before = currentScrollSpeed;
            // After release the speed shrinks towards zero from whichever side dragOffset
            // indicates: 0.3 with a frame time of 0.02 and a deceleration of 0.1 becomes 0.298.
            currentScrollSpeed += dt * scrollDeceleration * (dragOffset > 0 ? -1 : 1);
            // Reaching or crossing zero ends the coasting; without this the speed would grow again
            // in the opposite direction. Clearing dragOffset lets DoUpdate go idle.
            if ((dragOffset > 0 && currentScrollSpeed <= 0) || (dragOffset <= 0 && currentScrollSpeed >= 0) || before == 0)
            {
                currentScrollSpeed = 0;
                dragOffset = 0;
                clampEnds = false;
            }
        }
        if (clampEnds) ClampAtEnds();
        // Makes the next call measure from here, so a finger held still yields a speed of zero
        // rather than repeating the old movement.
        currentInputStartPosition = currentInputPosition;
    }

    private void ClampAtEnds()
    {
        // A positive speed moves the column up, so this end matters once element 0 is spawned.
        if (currentScrollSpeed > 0 && spawnedElements.Count > 0 && spawnedElements[0].currentIndex == 0)
        {
            var first = spawnedElements[0];
            float b = Centre(first) - first.heightFromCenterToBot;
            float limit = ViewBottom + GetOffsetFromBottom();
            if (b + currentScrollSpeed >= limit)
            {
                // Shortens the last step to land exactly on the margin: with the edge at -5.2, the
                // limit at -5 and a speed of 0.3, the step becomes 0.2. At or past the limit the
                // scroll stops, and the zero dragOffset ends the coasting too.
                if (b < limit) currentScrollSpeed = dragOffset = limit - b;
                else currentScrollSpeed = dragOffset = 0;
            }
        }
        // The mirror case for the top of a finite map, where the limit also includes T. With the
        // edge at 5.1, the limit at 5 and a speed of -0.3, the step becomes -0.1.
        if (!isInfinite && currentScrollSpeed < 0 && spawnedElements.Count > 0 && spawnedElements[^1].currentIndex == endingElementIndex)
        {
            var last = spawnedElements[^1];
            float t = Centre(last) + last.heightFromCenterToTop;
            float limit = ViewTop - GetOffsetFromTop() - Placement.T;
            if (t + currentScrollSpeed <= limit)
            {
                if (t > limit) currentScrollSpeed = dragOffset = limit - t;
                else currentScrollSpeed = dragOffset = 0;
            }
        }
    }

    public void UpdateElementPositions(float offset, bool sagaMapShown)
    {
        // The direction comes from dragOffset and not from the offset passed in, and zero counts
        // as up; whoever sets a speed has to set dragOffset to match.
        bool draggingUp = dragOffset >= 0;
        float nearest = float.PositiveInfinity;
        int nearestIndex = currentElementIndex;
        HNZVerticalScrollerElement? nearestElement = null;
        bool shift = false;
        bool limitSpawned = HasReachedLimitNode();
        var decorations = GetListOfDecorationLevels();
        foreach (var e in spawnedElements)
        {
            SetCentre(e, Centre(e) + offset);
            if (e is HNZSagaMapScrollerElement s)
            {
                if (limitSpawned)
                {
                    int highest = s.currentStartNodeIndex + s.numOfNodesInElement;
                    // Number of nodes in this element beyond the last level. An element starting
                    // at node 9 with 3 nodes and a maximum of 10 gives 12 - 10 = 2, leaving node
                    // 9, which is level 10.
                    int k = highest - maxNodeCount;
                    if (k > 0)
                    {
                        s.UpdateElementActiveNodes(false, k);
                        s.UpdateElementActiveSegments(false, k + 1);
                    }
                }
                else
                {
                    // A recycled element may still carry the reduced state from when the last
                    // level was in the window, so the full counts are passed again.
                    s.UpdateElementActiveNodes(true, s.numOfNodesInElement);
                    s.UpdateElementActiveSegments(true, s.pathSegments.Length);
                }
            }
            else if (limitSpawned) QRXLogger.LogException(new InvalidOperationException(string.Format("{0} is not type HNZSagaMapScrollerElement", e.Name)));
            // Tests whether the whole element has passed the edge it is moving towards. Downwards
            // this is ignored while the last level is spawned, as no further elements are wanted
            // above it.
            bool left = draggingUp ? Centre(e) - e.heightFromCenterToBot > ViewTop : !limitSpawned && Centre(e) + e.heightFromCenterToTop < ViewBottom;
            if (left)
            {
                // A swap makes sense only if the map continues at the other end: below, until
                // element 0 is spawned; above, until the ending element is.
                if (draggingUp && spawnedElements[0].currentIndex != 0) shift = true;
                if (!draggingUp && (isInfinite || spawnedElements[^1].currentIndex != endingElementIndex)) shift = true;
            }
            // The current element is the one whose centre lies nearest the container's origin;
            // squared lengths are enough for comparing.
            float distance = e.transform.LocalPosition.LengthSquared();
            if (distance < nearest)
            {
                nearest = distance;
                nearestIndex = e.currentIndex;
                nearestElement = e;
            }
            (e as HNZSagaMapScrollerElement)?.UpdateNodeButtons(badgeLevels, decorations, sagaMapShown);
        }
        if (nearestIndex != currentElementIndex && nearestElement is not null)
        {
            currentElementIndex = nearestIndex;
            onCurrentIndexUpdated?.Invoke(nearestElement, true);
        }
        // Runs after the loop because it changes spawnedElements, which must not happen during the
        // enumeration.
        if (shift && spawnedElements.Count > 0) ShiftElement(draggingUp ? spawnedElements[^1] : spawnedElements[0], draggingUp);
    }

    /// <summary>
    /// currentIndex is left as it was, so GetPooledElement can hand the same element back for the
    /// same index. The list changes here, so a caller looping over spawnedElements needs a copy.
    /// </summary>
    private void ReturnToPool(HNZVerticalScrollerElement e)
    {
        elementPool.Add(e);
        e.gameObject.SetActive(false);
        e.Name = "PooledElement (" + e.originalName + ")";
        e.transform.SetParent(pooledElementsContainer, false);
        spawnedElements.Remove(e);
    }

    private void ShiftElement(HNZVerticalScrollerElement element, bool draggingUp)
    {
        ReturnToPool(element);
        if (spawnedElements.Count == 0) return;
        // The neighbour is the outermost element on the side where the new one goes: the lowest
        // when dragging up, the highest otherwise.
        var neighbour = draggingUp ? spawnedElements[0] : spawnedElements[^1];
        int index = draggingUp ? neighbour.currentIndex - 1 : neighbour.currentIndex + 1;
        if (index < 0) return;
        var made = GetPooledElement(TemplateOf(index)!, index);
        // Derives the first node from the neighbour: next to one starting at node 9 with 3 nodes,
        // the element above starts at 12, and one of 4 nodes below starts at 5.
        int first = index == 0 ? 0 : draggingUp ? neighbour.currentStartNodeIndex - made.amountOfItemsInElement : neighbour.currentStartNodeIndex + neighbour.amountOfItemsInElement;
        made.UpdateCurrentIndex(index, isInfinite, first);
        made.transform.SetParent(Container, false);
        // distanceToNextElement reaches from an element's centre to the one above it, so going
        // down uses the new element's distance and going up the neighbour's.
        SetCentre(made, draggingUp ? Centre(neighbour) - made.distanceToNextElement : Centre(neighbour) + neighbour.distanceToNextElement);
        spawnedElements.Add(made);
        SortSpawned();
        // The swap may have brought in or removed the marked or blocked node, so both are told
        // their current node, which may be null.
        UpdateLevelMarker();
        UpdateLevelBlocker();
    }

    private void SortSpawned() => spawnedElements.Sort((a, b) => a.currentIndex.CompareTo(b.currentIndex));

    /// <summary>A pooled element of the template (the one that last showed the index first), or a new copy.</summary>
    public HNZVerticalScrollerElement GetPooledElement(HNZVerticalScrollerElement template, int index)
    {
        HNZVerticalScrollerElement? found = null;
        foreach (var e in elementPool)
        {
            // Matches on originalName because ReturnToPool rewrites Name. Without an exact index
            // match, the last element of the same template is used.
            if (e.originalName != template.Name) continue;
            found = e;
            if (e.currentIndex == index) break;
        }
        if (found is not null)
        {
            found.gameObject.SetActive(true);
            elementPool.Remove(found);
            return found;
        }
        var made = Instantiate(template.gameObject, Container).GetComponent<HNZVerticalScrollerElement>()!;
        made.gameObject.SetActive(true);
        made.DoFirstUpdate();
        made.originalName = template.Name;
        // Hooked once, when the copy is made, so recycling does not add handlers again. The lambda
        // reads onNodeClicked at the moment of the click, so a later Configure also reaches
        // existing elements.
        made.HookIntoPointerEvents(OnPointerDown, OnPointerUp, OnDrag, level => onNodeClicked?.Invoke(level));
        return made;
    }

    // ----- positioning -----

    public void SetScrollerAtNodeIndex(int nodeIndex, bool phoneLandscape = false)
    {
        // The extra offset is looked up in the window as it stands before the rebuild and is 0
        // when the node is not spawned yet.
        float offset = (GetScrollerElementForNodeIndex(nodeIndex) as HNZSagaMapScrollerElement)?.GetDecorationNodeElementOffset(nodeIndex, phoneLandscape) ?? 0f;
        SetScrollerAtElementIndex(GetElementIndexBasedOnNodeIndex(nodeIndex), offset);
    }

    public void SetScrollerAtElementIndex(int e, float offset)
    {
        var (r, T) = Placement;
        // Loops over a copy, since ReturnToPool removes each element from the list.
        foreach (var s in spawnedElements.ToArray()) ReturnToPool(s);
        spawnedElements.Clear();
        float c;
        int a;
        if (e <= 1)
        {
            // Near the start, c is the centre of element 0, with its lower edge resting on the
            // bottom margin.
            c = ViewBottom + (startingScrollElement?.heightFromCenterToBot ?? 0) + GetOffsetFromBottom();
            a = r + 1;
        }
        else if (!isInfinite && e >= endingElementIndex)
        {
            // At the end of a finite map, c puts the ending element's upper edge below the top
            // margin and T.
            c = ViewTop - (TemplateOf(endingElementIndex)?.heightFromCenterToTop ?? 0) - GetOffsetFromTop() - T;
            a = 0;
        }
        else
        {
            c = 0;
            a = r;
        }
        // Lowers the column so the view sits further up the element: with r = 2, by 4.5 near the
        // start, by 3 in the middle and by nothing at the end, plus the decoration offset.
        c -= NodeStep * a + offset;
        // Number of elements to place above e. With 5 to spawn it is 2; at e = 9 with ending
        // element 10 it drops to 1, and at e = 1 it rises to 3, because only element 0 lies below.
        int count = numOfElementsToSpawn / 2;
        if (!isInfinite && e + count >= endingElementIndex) count = endingElementIndex - e;
        else if (e + count - numOfElementsToSpawn <= 0) count = numOfElementsToSpawn - e - 1;
        var decorations = GetListOfDecorationLevels();
        if (e >= 0 && numOfElementsToSpawn > 0)
        {
            var placed = new Dictionary<int, HNZVerticalScrollerElement>();
            void Place(int f, float y)
            {
                var el = GetPooledElement(TemplateOf(f)!, f);
                el.transform.SetParent(Container, false);
                spawnedElements.Add(el);
                SetCentre(el, y);
                el.UpdateCurrentIndex(f, isInfinite, FirstNodeIndexOfElement(f));
                (el as HNZSagaMapScrollerElement)?.UpdateNodeButtons(badgeLevels, decorations, false);
                placed[f] = el;
            }
            // Near the start c belongs to element 0, so element 1 goes one distance higher;
            // Downwards(0) later takes the same distance off and puts element 0 at c.
            float FirstPosition(int f) => f == 1 && e <= 1 ? c + (startingScrollElement?.distanceToNextElement ?? 0) : c;
            // Positions chain from an element already in placed, so building has to go outwards
            // from e without gaps.
            void Upwards(int f) => Place(f, Centre(placed[f - 1]) + placed[f - 1].distanceToNextElement);
            void Downwards(int f) => Place(f, Centre(placed[f + 1]) - (TemplateOf(f)?.distanceToNextElement ?? 0));
            int total = 0;
            Place(e, FirstPosition(e));
            total++;
            if (e == 0)
                for (int f = 1; total < numOfElementsToSpawn && (isInfinite || f <= endingElementIndex); f++, total++) Upwards(f);
            else if (!isInfinite && e == endingElementIndex)
                for (int f = e - 1; total < numOfElementsToSpawn && f >= 0; f--, total++) Downwards(f);
            else
            {
                // Upward placement comes first with its limited count, and the remaining places
                // are then filled downwards until the total or element 0 is reached.
                for (int i = 1; i <= count && total < numOfElementsToSpawn; i++, total++) Upwards(e + i);
                for (int f = e - 1; total < numOfElementsToSpawn && f >= 0; f--, total++) Downwards(f);
            }
        }
        SortSpawned();
        // Rebuilding around the same index, as Refresh does, raises no event.
        if (currentElementIndex != e)
        {
            currentElementIndex = e;
            var current = spawnedElements.FirstOrDefault(x => x.currentIndex == e);
            if (current is not null) onCurrentIndexUpdated?.Invoke(current, false);
        }
        UpdateLevelMarker();
        UpdateLevelBlocker();
    }

    public void SetUpAutoScrollToNodeIndex(int nodeIndex, Action? onDone)
    {
        int target = GetElementIndexBasedOnNodeIndex(nodeIndex);
        // Compares elements, not nodes, so a target inside the current element completes at once
        // without moving.
        if (target == currentElementIndex)
        {
            onDone?.Invoke();
            return;
        }
        // Higher elements lie further up, so reaching them means moving the column down with a
        // negative speed. Only the sign of dragOffset counts here: it tells UpdateElementPositions
        // which end to recycle.
        bool above = target > currentElementIndex;
        currentScrollSpeed = above ? -autoScrollMaxSpeed : autoScrollMaxSpeed;
        dragOffset = above ? -1 : 1;
        OnAutoScrollCompleted = onDone;
        autoScrolling = true;
        autoScrollTargetElementIndex = target;
    }

    public void Refresh()
    {
        foreach (var e in spawnedElements) e.Refresh();
        // Rebuilds around the current element, dropping any scroll position within it. Before the
        // first placement the index is -1, and the rebuild spawns nothing.
        SetScrollerAtElementIndex(currentElementIndex, 0f);
        UpdateLevelMarker();
        UpdateLevelBlocker();
    }

    public void RefreshAllElementsThemedVisuals()
    {
        // Pooled elements are included because they return to view without being rebuilt and would
        // otherwise show the old theme.
        foreach (var e in elementPool.Concat(spawnedElements))
            if (e is HNZSagaMapScrollerElement s) { s.RefreshAllNodeButtonState(); s.RefreshPathColors(); }
    }

    // ----- input -----

    private bool InsideTouchArea(Vector2 screen)
    {
        if (referenceCamera is not { } cam) return false;
        var w = cam.ScreenToWorldPoint(new Vector3(screen, 0));
        return inputRect.Contains(new Vector2(w.X, w.Y));
    }

    public void OnPointerDown(Vector2 position)
    {
        if (isInteractable && InsideTouchArea(position))
        {
            originalInputStartPosition = currentInputStartPosition = currentInputPosition = position;
            receivingInput = true;
        }
        else receivingInput = false;
        // A touch stops a running auto-scroll even when it lands outside the area or interaction
        // is off, and the completion action is dropped without being called.
        autoScrolling = false;
        OnAutoScrollCompleted = null;
    }

    public void OnDrag(Vector2 position)
    {
        if (isInteractable && receivingInput && InsideTouchArea(position))
        {
            currentInputPosition = position;
            // Measured from where the touch began, because currentInputStartPosition moves along
            // with each update. Past this distance the gesture counts as a drag, and pending node
            // clicks are cancelled.
            if (Vector2.Distance(position, originalInputStartPosition) > minDragDistanceToCancelButtons)
                foreach (var e in spawnedElements) e.CancelPossibleButtonClicks();
        }
        else StopScrollerInput();
    }

    public void OnPointerUp(Vector2 position) { if (isInteractable) StopScrollerInput(); }

    public void StopScrollerInput()
    {
        // Speed and dragOffset are left alone so that the map coasts on; UpdateScrollSpeed brings
        // them to zero.
        receivingInput = false;
        currentInputStartPosition = currentInputPosition = Vector2.Zero;
    }

    // ----- marker and blocker -----

    public void ConfigureLevelMarker(int selectedLevel, Sprite? markerSprite, GameObject? template)
    {
        if (template is null) return;
        levelMarker = Instantiate(template, transform).GetComponent<HNZSagaMapLevelMarker>();
        levelMarker?.Configure(markerSprite);
        SetLevelMarkerAtNode(selectedLevel, false, null);
    }

    public void SetLevelMarkerAtNode(int level, bool animate, Action? onComplete)
    {
        markedLevel = level;
        // The completion action runs even without a marker, so a caller that waits for it can
        // continue; the other marker and blocker calls follow the same rule.
        if (levelMarker is null) { onComplete?.Invoke(); return; }
        levelMarker.AppearAtNode(GetMarkedNode(), blockerLevel, animate, onComplete);
    }

    public void MoveLevelMarkerToNode(int level, float duration, TweenEasing easing, float delay, Action? onComplete)
    {
        // Has to be set first, because both GetMarkedNode and GetMarkerPath read it.
        markedLevel = level;
        if (levelMarker is null) { onComplete?.Invoke(); return; }
        levelMarker.MoveToNode(GetMarkedNode(), blockerLevel, GetMarkerPath(), duration, easing, delay, onComplete);
    }

    public void RemoveLevelMarker(bool animate, Action? onComplete)
    {
        if (levelMarker is null) { onComplete?.Invoke(); return; }
        levelMarker.LeaveNode(animate, onComplete);
    }

    public void SetLevelMarkerSprite(Sprite? sprite) => levelMarker?.SetSprite(sprite);
    public void UpdateLevelMarker() => levelMarker?.OnSegmentUpdated(GetMarkedNode(), blockerLevel);
    public HNZSagaMapLevelNode? GetMarkedNode() => GetNodeForLevel(markedLevel);

    public QRXBezierPath? GetMarkerPath()
    {
        // The path leading to a level is requested by the node before it: level 5 is node 4, so
        // segment 3 is used. Level 1 has no earlier node, and the result is also null when that
        // node is not spawned.
        if (markedLevel < 2) return null;
        return (GetScrollerElementForNodeIndex(markedLevel - 2) as HNZSagaMapScrollerElement)?.GetPathSegment(markedLevel - 2)?.GetBezierPath();
    }

    public void InitializeLevelBlocker(GameObject? template, Action? onBlockerTimerFinished)
    {
        if (template is null) return;
        levelBlocker = Instantiate(template).GetComponent<HNZSagaMapBlocker>();
        levelBlocker?.ConfigureBlocker(onBlockerTimerFinished);
    }

    public void SetBlockedLevel(int level)
    {
        if (levelBlocker is null) return;
        blockerLevel = level;
        levelBlocker.SetBlockedNode(GetNodeForLevel(level));
        // The marker receives blockerLevel with its updates, so it has to hear of a new blocked
        // level even though its own node stays the same.
        UpdateLevelMarker();
    }

    public void SetBlockerUnblockTime(DateTime time) => levelBlocker?.SetUnblockTime(time);
    public void CancelUnblockTimer() => levelBlocker?.CancelUnblockTimer();
    public void PlayUnblockAnimation(Action? onComplete) { if (levelBlocker is null) onComplete?.Invoke(); else levelBlocker.PlayUnblockAnimation(onComplete); }
    public void PlayBlockAnimation(Action? onComplete) { if (levelBlocker is null) onComplete?.Invoke(); else levelBlocker.PlayBlockAnimation(onComplete); }
    /// <summary>
    /// Passes null while the blocked level is outside the window.
    /// </summary>
    public void UpdateLevelBlocker() => levelBlocker?.OnSegmentUpdated(GetNodeForLevel(blockerLevel));
    public HNZSagaMapLevelNode? GetBlockedNode() => GetNodeForLevel(blockerLevel);
}
