/*
 * Drives the level nodes of the scrolling saga map and the buttons they show. A node is reused as
 * the map scrolls: it is hooked to pointer callbacks, given a level index and told which kind of
 * button to show, then works out that level's state from the controller's current level and passes
 * it to the button. The button turns the state into visible parts and theme colours, and the badge
 * and decoration kinds replace that look with event art. An unlock runs the other way: the button
 * plays its animation first, and its callback makes the node refresh the state and grow the
 * button. Timing rests on tweens started and left to run, so the node keeps its latest one and
 * removes it before starting another.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Services;
using Vantorel.UI;

namespace Vantorel.SagaMap;

/// <summary>
/// One level slot of a scroller element: given a level index as the element scrolls, it shows the level's number,
/// optional stars and one button of the level's kind, made on demand from the definitions' templates and kept.
/// </summary>
public class HNZSagaMapLevelNode : MonoBehaviour
{
    /// <summary>
    /// Both distances are local x offsets of the outer stars from the centre, used as -d for the
    /// left star and +d for the right.
    /// </summary>
    public const float TwoStarDistance = 0.75f, ThreeStarDistance = 1.5f, NodeScaleDuration = 0.2f;

    /// <summary>
    /// The button now shown. One assigned before Init is entered there under its own type, so
    /// SetNodeButton can return to it later.
    /// </summary>
    public HNZSagaMapLevelNodeButton? button;
    /// <summary>
    /// At most one button per type. Those not in use stay here inactive, so changing back to an
    /// earlier type needs no new instance.
    /// </summary>
    [NonSerialized] public Dictionary<HNZSagaMapLevelNodeButton.NodeType, HNZSagaMapLevelNodeButton>? buttons;
    public WorldText? numberText;
    public Transform? starGroupContainer;
    public SpriteRenderer? leftStarSpriteContainer, centerStarSpriteContainer, rightStarSpriteContainer;
    /// <summary>
    /// Zero-based; -1 means no level yet, so the first SetLevelData(0) counts as a change and
    /// writes the number text.
    /// </summary>
    [NonSerialized] public int levelIndex = -1;
    /// <summary>
    /// How many stars the level's row is laid out for. Set it before SetNumStarsVisible, which
    /// reads it; changing it alone moves nothing.
    /// </summary>
    public int starsRewarded = 3;
    [NonSerialized] private Action<int>? buttonClickedCallback;
    [NonSerialized] private Action<Vector2>? onPointerDown, onPointerUp, onDrag;
    /// <summary>
    /// Either the growth of the current level's button or the wait before its effect; both end by
    /// switching the effect on.
    /// </summary>
    [NonSerialized] private QRXTweenerBase? scaleTween;

    public int levelNumber => levelIndex + 1;
    public static HNZSagaMapWorldSpaceController? controller => HNZSagaMapWorldSpaceController.instance;
    public HNZSagaMapDefinitions? sagaMapDefinitions => controller?.sagaMapDefinitions;

    public void Init()
    {
        buttons = new();
        if (button is not null) buttons[button.type] = button;
        levelIndex = -1;
        starGroupContainer?.gameObject.SetActive(false);
    }

    /// <summary>
    /// Stores the callbacks and hooks the current button; buttons made later are hooked in
    /// SetNodeButton. AssignButtonCallbacks adds listeners and removes none, so a second call would
    /// hook the same button twice.
    /// </summary>
    public void HookIntoPointerEvents(Action<Vector2> argOnPointerDown, Action<Vector2> argOnPointerUp, Action<Vector2> argOnDrag, Action<int> argOnNodeClicked)
    {
        onPointerDown = argOnPointerDown;
        onPointerUp = argOnPointerUp;
        onDrag = argOnDrag;
        buttonClickedCallback = argOnNodeClicked;
        if (button is not null) AssignButtonCallbacks(button);
    }

    /// <summary>
    /// The listeners read the callback fields when an event fires, so buttons hooked earlier also
    /// use callbacks stored later. Presses and releases are forwarded while the button is not
    /// interactable too.
    /// </summary>
    private void AssignButtonCallbacks(HNZSagaMapLevelNodeButton b)
    {
        b.AddOnPointerUpListener(p => onPointerUp?.Invoke(p));
        b.AddOnPointerUpWhileNotInteractableListener(p => onPointerUp?.Invoke(p));
        b.AddOnPointerDownListener(p => onPointerDown?.Invoke(p));
        b.AddOnPointerDownWhileNotInteractableListener(p => onPointerDown?.Invoke(p));
        b.AddDragListener(p => onDrag?.Invoke(p));
        // Passes the one-based number, read at the click, so a reused node reports the level it
        // shows then: index 4 gives 5.
        b.AddOnClickListener(_ => buttonClickedCallback?.Invoke(levelNumber));
    }

    /// <summary>The number with group separators and no decimals.</summary>
    public static string LevelText(int levelNumber) => levelNumber.ToString("N0", QRXLocalization.currentCulture);

    /// <summary>The maximum font size of a level's number.</summary>
    public static float FontSizeFor(int levelNumber, HNZSagaMapDefinitions? d)
    {
        // Without definitions a new instance supplies its default sizes and threshold. The
        // threshold level itself already gets the reduced size.
        d ??= new HNZSagaMapDefinitions();
        return levelNumber < d.reducedNodeFontSizeLevelStart ? d.defaultNodeFontSize : d.reducedNodeFontSize;
    }

    public void SetLevelData(int argLevelIndex)
    {
        // The text is rewritten only for a new index, while the font size and button below are
        // refreshed on every call, because the current level can change while the index stays the
        // same.
        if (argLevelIndex != levelIndex)
        {
            levelIndex = argLevelIndex;
            if (numberText is not null) numberText.text = LevelText(levelNumber);
        }
        if (numberText is not null) HNZSagaMapLevelNodeButton.SetMaxFontSize(numberText, FontSizeFor(levelNumber, sagaMapDefinitions));
        UpdateNodeButton(controller?.isUnlockNextLevelTransitionInProgress ?? false, false, false);
    }

    /// <summary>The state of a level: locked above the current one (during a transition the new current level too), achieved below.</summary>
    public static HNZSagaMapLevelNodeButton.NodeState StateFor(int levelNumber, int currentLevel, bool transition)
    {
        // With current level 5 and no transition, 4 is achieved, 5 unlocked and 6 locked. During
        // the transition 5 is locked as well, so its padlock is still there for the unlock
        // animation to open.
        bool locked = transition ? levelNumber >= currentLevel : levelNumber > currentLevel;
        if (locked) return HNZSagaMapLevelNodeButton.NodeState.Locked;
        return levelNumber < currentLevel ? HNZSagaMapLevelNodeButton.NodeState.Achieved : HNZSagaMapLevelNodeButton.NodeState.Unlocked;
    }

    /// <summary>
    /// Applies the level's state, then sets scale and effect: the current level gets the selected
    /// scale, while other levels, and the current one during a transition, go back to scale one
    /// with the effect hidden.
    /// </summary>
    public void UpdateNodeButton(bool unlockTransitionInProgress, bool animate, bool sagaMapShown)
    {
        if (button is not { } b) return;
        int current = controller?.currentLevel ?? 1;
        int n = levelNumber;
        b.UpdateState(n, StateFor(n, current, unlockTransitionInProgress), false);
        // Without this, a tween begun for the previous level could still rescale the button or
        // switch its effect on after the node has moved to another level.
        scaleTween?.Remove(false, false);
        scaleTween = null;
        if (n != current || unlockTransitionInProgress)
        {
            b.SetNodeButtonLocalScale(Vector3.One);
            b.ToggleHighestLevelEffect(false, true);
            return;
        }
        var target = new Vector3(b.selectedNodeScale);
        if (animate)
        {
            // The button chooses what is scaled; a decoration button returns its container when it
            // has one. Growth starts from the present scale, so there is no jump, and the effect
            // waits until the growth ends.
            var t = b.GetNodeButtonScaleTweenTransform();
            var from = t.LocalScale;
            var tween = new QRXGenericTweener(f => t.LocalScale = Vector3.Lerp(from, target, f), NodeScaleDuration, 0f, TweenEasing.Linear,
                () => b.ToggleHighestLevelEffect(true, false));
            scaleTween = tween;
            tween.Start();
            return;
        }
        b.SetNodeButtonLocalScale(target);
        // When the map is shown the scale is set at once, but the effect still waits 0.2 seconds.
        // Otherwise a looping effect starts immediately and one that plays once is hidden.
        if (sagaMapShown)
        {
            var wait = new QRXGenericTweener(NodeScaleDuration, () => b.ToggleHighestLevelEffect(true, false));
            scaleTween = wait;
            wait.Start();
        }
        else if (b.DoesHighestLevelEffectRepeat()) b.ToggleHighestLevelEffect(true, false);
        else b.ToggleHighestLevelEffect(false, true);
    }

    /// <summary>
    /// Shows the button of the given type, reusing a kept one or making it from its template. If
    /// there is no template, or the instance has no button component, the present button stays.
    /// </summary>
    public void SetNodeButton(HNZSagaMapLevelNodeButton.NodeType type, bool sagaMapShown)
    {
        buttons ??= new();
        if (button is null || button.type != type)
        {
            // An entry must also still test true as an object; if it does not, a new button is
            // made and takes its place in the dictionary.
            if (buttons.TryGetValue(type, out var kept) && kept)
            {
                button?.gameObject.SetActive(false);
                kept.gameObject.SetActive(true);
                button = kept;
            }
            else if (TemplateFor(type) is { } template)
            {
                var made = Instantiate(template, transform).GetComponent<HNZSagaMapLevelNodeButton>();
                if (made is not null)
                {
                    button?.gameObject.SetActive(false);
                    made.transform.SetSiblingIndex(0);
                    made.gameObject.SetActive(true);
                    AssignButtonCallbacks(made);
                    buttons[type] = made;
                    button = made;
                }
            }
        }
        // Runs even when the type did not change. It also gives a new or reactivated button its
        // number and state, as neither is set above.
        UpdateNodeButton(controller?.isUnlockNextLevelTransitionInProgress ?? false, false, sagaMapShown);
    }

    /// <summary>
    /// Types without a case of their own use the normal template. The result is null while there is
    /// no controller or no definitions.
    /// </summary>
    private GameObject? TemplateFor(HNZSagaMapLevelNodeButton.NodeType type) => type switch
    {
        HNZSagaMapLevelNodeButton.NodeType.Badge => sagaMapDefinitions?.nodeButtonBadge,
        HNZSagaMapLevelNodeButton.NodeType.Decoration => sagaMapDefinitions?.nodeButtonDecoration,
        _ => sagaMapDefinitions?.nodeButton,
    };

    /// <summary>
    /// Puts every kept button, hidden ones included, in the Default state. They stay there until
    /// UpdateNodeButton gives the shown one its level's state again.
    /// </summary>
    public void RefreshAllNodeButtonTypeStates()
    {
        if (buttons is null) return;
        // The forced update makes a button already in Default apply it again, which picks up
        // changed theme colours.
        foreach (var b in buttons.Values) b.UpdateState(levelNumber, HNZSagaMapLevelNodeButton.NodeState.Default, true);
    }

    /// <summary>
    /// Without a button the callback runs at once. Otherwise the button gets a delay of 0.5
    /// seconds, which for the normal one means a callback after 0.4 + 0.5 = 0.9 seconds.
    /// </summary>
    public void PlayUnlockAnimation(Action? completed)
    {
        if (button is null) { completed?.Invoke(); return; }
        button.PlayUnlockAnimation(0.5f, () =>
        {
            // Passing false for the transition lets the current level count as unlocked, and true
            // for animate makes it grow. The completed callback follows directly and does not wait
            // for that growth.
            UpdateNodeButton(false, true, false);
            completed?.Invoke();
        });
    }

    public Transform GetMarkerPosition() => button?.markerPosition ?? transform;

    public void ToggleHighestLevelEffect(bool show, bool hideImmediately) => button?.ToggleHighestLevelEffect(show, hideImmediately);
    public bool DoesHighestLevelEffectRepeat() => button?.DoesHighestLevelEffectRepeat() ?? false;

    public void SetStarsRewardedCount(int count) => starsRewarded = count;

    public void ToggleStarsVisibility(bool show) => starGroupContainer?.gameObject.SetActive(show);

    /// <summary>Which stars show for n stars of r rewarded, and the outer stars' distance (null: unchanged; no change at all: null result).</summary>
    public static (bool left, bool centre, bool right, float? distance)? StarLayout(int n, int r)
    {
        // No stars leaves the positions alone, as nothing is visible.
        if (n == 0) return (false, false, false, null);
        if (n == 1 && r == 1) return (false, true, false, null);
        if (n == 1 && r == 2) return (true, false, false, TwoStarDistance);
        // One star of three sits at the left end, at -1.5, leaving the centre and right places
        // empty; one of two sits at -0.75.
        if (n == 1 && r >= 3) return (true, false, false, ThreeStarDistance);
        if (n == 2 && r == 2) return (true, false, true, TwoStarDistance);
        if (n == 2 && r >= 3) return (true, true, false, ThreeStarDistance);
        // Three or more stars show the full row whatever r is.
        if (n >= 3) return (true, true, true, ThreeStarDistance);
        // Reached by pairs with no layout, such as two stars of one rewarded, or a negative n.
        return null;
    }

    /// <summary>
    /// A null layout leaves the stars as they are; a layout without a distance changes only which
    /// ones show, not where they stand.
    /// </summary>
    public void SetNumStarsVisible(int n)
    {
        if (StarLayout(n, starsRewarded) is not { } layout) return;
        Show(leftStarSpriteContainer, layout.left);
        Show(centerStarSpriteContainer, layout.centre);
        Show(rightStarSpriteContainer, layout.right);
        if (layout.distance is not { } d) return;
        if (leftStarSpriteContainer is not null) Place(leftStarSpriteContainer.transform, -d);
        if (rightStarSpriteContainer is not null) Place(rightStarSpriteContainer.transform, d);
    }

    private static void Show(Component? c, bool on) => c?.gameObject.SetActive(on);
    private static void Place(Transform t, float x) { var p = t.LocalPosition; t.LocalPosition = new Vector3(x, p.Y, p.Z); }
}

/// <summary>The normal node button: a world-space button with four looks (locked, unlocked, achieved, default).</summary>
public class HNZSagaMapLevelNodeButton : HNZWorldSpaceButton2D
{
    /// <summary>
    /// Default is the neutral look, with centre and number but no padlock, ring or achieved marker
    /// on the normal button.
    /// </summary>
    public enum NodeState { Default = 0, Locked = 1, Unlocked = 2, Achieved = 3 }
    public enum NodeType { Normal = 0, Badge = 1, Decoration = 2 }

    /// <summary>World units of a level number per point of its maximum font size.</summary>
    public const float FontUnit = 0.04f;
    /// <summary>The padlock's opening, seconds (the lock clip's length).</summary>
    public const float LockOpenSeconds = 0.4f;

    [NonSerialized] public NodeState currentState = NodeState.Default;
    /// <summary>
    /// Starts at -1, which no real level number equals, so the first update writes the number.
    /// </summary>
    [NonSerialized] public int displayedLevelNumber = -1;
    /// <summary>
    /// A new button already holds Default in currentState, so without this flag a first request for
    /// Default would be skipped and its parts never set.
    /// </summary>
    [NonSerialized] private bool stateApplied;
    public Transform? markerPosition;
    public WorldText? levelNumberText;
    public SpriteRenderer? outlineSprite, shadowSprite, baseSprite, ringSprite, centerSprite;
    public Transform? lockParent;
    public SpriteRenderer[] lockSprites = Array.Empty<SpriteRenderer>();
    public SpriteRenderer? achievedMarker;
    public ParticleSystem? highestUnlockLevelEffect;
    public float selectedNodeScale = 1f;

    public virtual NodeType type => NodeType.Normal;

    /// <summary>The maximum font size last given to the level number (tests read it).</summary>
    [NonSerialized] public float numberFontSize;

    /// <summary>
    /// Converts points to world units: size 50 becomes 50 × 0.04 = 2.
    /// </summary>
    public static void SetMaxFontSize(WorldText text, float size) => text.fontSize = size * FontUnit;

    /// <summary>
    /// Sets the number before the state, because the decoration kind looks up its picture by
    /// displayedLevelNumber while applying the state.
    /// </summary>
    public virtual void UpdateState(int levelNumber, NodeState state, bool argForceUpdateState)
    {
        if (levelNumber != displayedLevelNumber)
        {
            displayedLevelNumber = levelNumber;
            UpdateLevelNumber(levelNumber);
        }
        if (state != currentState || argForceUpdateState || !stateApplied) UpdateState(state);
    }

    /// <summary>
    /// Applies the look without checking for a change. Without a theme the colours stay as they
    /// were, but the parts are still shown or hidden.
    /// </summary>
    public virtual void UpdateState(NodeState state)
    {
        currentState = state;
        stateApplied = true;
        if (HNZSagaMapLevelNode.controller?.GetSagaMapTheme() is { } theme) TintNode(theme, state);
        Show(lockParent, state == NodeState.Locked);
        Show(ringSprite, state == NodeState.Unlocked);
        Show(centerSprite, state != NodeState.Locked);
        Show(levelNumberText, state != NodeState.Locked);
        Show(achievedMarker, state == NodeState.Achieved);
        if (state == NodeState.Locked && lockParent is not null) lockParent.LocalEulerAngles = Vector3.Zero; // the clip at 0: closed
    }

    /// <summary>The node's shadow, padlock, base, ring and outline in the theme's colours for the state.</summary>
    protected void TintNode(SagaMapNodeColors theme, NodeState state)
    {
        Tint(shadowSprite, theme.nodeDarkColor);
        foreach (var l in lockSprites) Tint(l, theme.nodeDarkColor);
        Tint(baseSprite, theme.nodeBaseColor);
        Tint(ringSprite, theme.nodeOuterCircleColor);
        // Unlocked and Default share the theme's start colour; only Achieved and Locked have
        // outline colours of their own.
        Tint(outlineSprite, state == NodeState.Achieved ? theme.nodeOutlineFilledColor : state == NodeState.Locked ? theme.nodeOutlineColor : theme.StartColor);
    }

    protected static void Tint(SpriteRenderer? s, Color c) { if (s is not null) s.color = c; }
    protected static void Show(Component? c, bool on) => c?.gameObject.SetActive(on);

    /// <summary>Plays the padlock's opening and its sound; calls back after the opening plus the delay.</summary>
    public virtual void PlayUnlockAnimation(float onCompleteDelay, Action? onComplete)
    {
        HNZSagaMapWorldSpaceController.PlaySound("sagaMapUnlockOpen");
        if (lockParent is { } padlock)
        {
            var start = padlock.LocalScale;
            // As f goes from 0 to 1 the padlock shrinks from its present scale to nothing.
            new QRXGenericTweener(f => padlock.LocalScale = start * (1f - f), LockOpenSeconds, 0f, TweenEasing.BackIn).Start();
        }
        // A separate timer, so the callback also comes when there is no padlock.
        new QRXGenericTweener(LockOpenSeconds + onCompleteDelay, () =>
        {
            // Restores the size for the next time the padlock is shown. It comes just before the
            // callback, in which the node refreshes the state that decides whether the padlock is
            // visible.
            if (lockParent is { } p) p.LocalScale = Vector3.One;
            onComplete?.Invoke();
        }).Start();
    }

    public virtual void UpdateLevelNumber(int levelNumber)
    {
        // Worked out before the text check, so the size is recorded even on a button without a
        // number text.
        numberFontSize = HNZSagaMapLevelNode.FontSizeFor(levelNumber, HNZSagaMapLevelNode.controller?.sagaMapDefinitions);
        if (levelNumberText is null) return;
        levelNumberText.text = HNZSagaMapLevelNode.LevelText(levelNumber);
        SetMaxFontSize(levelNumberText, numberFontSize);
    }

    /// <summary>
    /// Showing, or hiding immediately, takes effect at once. Hiding with both flags false lets the
    /// particles finish their present run first.
    /// </summary>
    public virtual void ToggleHighestLevelEffect(bool argShowEffect, bool argHideImmediately)
    {
        if (highestUnlockLevelEffect is not { } effect) return;
        if (argShowEffect || argHideImmediately)
        {
            effect.gameObject.SetActive(argShowEffect);
            return;
        }
        // With a duration of 2 seconds and 1.5 played, the effect is hidden 0.5 seconds later; a
        // playback time past the duration gives 0.
        float left = Math.Max(0f, effect.main.duration - effect.playbackTime);
        // The effect is tested again when the time is up, since it may no longer exist by then.
        new QRXGenericTweener(left, () => { if (effect) effect.gameObject.SetActive(false); }).Start();
    }

    public bool DoesHighestLevelEffectRepeat() => highestUnlockLevelEffect is { } e && e.main.loop;

    public virtual Transform GetNodeButtonScaleTweenTransform() => transform;
    public virtual void SetNodeButtonLocalScale(Vector3 scale) => transform.LocalScale = scale;
}

/// <summary>A badge level's button: it shows the event's badge of the level's status.</summary>
public class HNZSagaMapLevelNodeButtonBadged : HNZSagaMapLevelNodeButton
{
    /// <summary>
    /// Stays 0 when no event art is registered.
    /// </summary>
    [NonSerialized] public int nodeBadgeStatus;
    public SpriteRenderer? lockedBadgeSprite;

    public override NodeType type => NodeType.Badge;

    /// <summary>
    /// Applies the state on every call, even an unchanged one, so a badge status that changed in
    /// the event art still shows. The force flag therefore makes no difference here.
    /// </summary>
    public override void UpdateState(int levelNumber, NodeState state, bool argForceUpdateState)
    {
        if (levelNumber != displayedLevelNumber)
        {
            displayedLevelNumber = levelNumber;
            UpdateLevelNumber(levelNumber);
        }
        UpdateState(state);
    }

    public override void UpdateState(NodeState state)
    {
        currentState = state;
        var art = QRXSeam<ISagaMapEventArt>.instance;
        nodeBadgeStatus = art?.GetBadgeStatusForLevel(displayedLevelNumber) ?? 0;
        bool achieved = state == NodeState.Achieved;
        // There are just two looks: Achieved shows the badge, while every other state, Unlocked
        // included, shows the padlock.
        Show(lockParent, !achieved);
        Show(baseSprite, achieved);
        Show(outlineSprite, achieved);
        if (achieved && baseSprite is not null)
        {
            // If the art has no sprite for the status, the previous sprite stays, though the
            // colour is still updated.
            if (art?.GetBadgeSprite(nodeBadgeStatus) is { } badge) baseSprite.sprite = badge;
            if (art is not null) baseSprite.color = art.GetBadgeColor(nodeBadgeStatus, false);
        }
        if (!achieved && art is not null)
            foreach (var l in lockSprites) Tint(l, art.GetBadgeColor(nodeBadgeStatus, true));
        if (!achieved && lockParent is not null) lockParent.LocalEulerAngles = Vector3.Zero;
        Show(achievedMarker, true);
    }
}

/// <summary>A decoration level's button: unlocking it reveals a card that flies to its place beside the path.</summary>
public class HNZSagaMapLevelNodeButtonDecoration : HNZSagaMapLevelNodeButton
{
    public Transform? nodeContainerTransform;
    public SpriteRenderer? nodeIncompleteSprite, nodeCompletedSprite;
    public Transform? cardBackContainerTransform;
    public SpriteRenderer? cardBackSprite, cardBackOutlineSprite;
    public Transform? cardFrontTransform;
    public SpriteRenderer? cardFrontSprite, tileFrontSprite, highLightSprite;
    public ParticleSystem? decorationUnlockedParticleEffect;
    [NonSerialized] public QRXTweenSequencer? decorationRevealSequence;

    /// <summary>
    /// Added to the spot's position both at rest and as the target of the reveal, so the card lands
    /// where UpdateState would place it.
    /// </summary>
    public Vector2 tileOffSet = Vector2.Zero;
    public float cardExpandScale = 1.5f, cardExpandDuration = 0.2f, cardExpandDelay = 0.3f;
    public TweenEasing cardExpandEasing = TweenEasing.Linear;
    public float cardFrontDefaultScale = 1.2f, cardShrinkDuration = 0.2f, cardShrinkDelay = 0f;
    public TweenEasing cardShrinkEasing = TweenEasing.Linear;
    /// <summary>
    /// Only the size of the rotation counts; PlayUnlockAnimation picks its direction from the
    /// card's final angle.
    /// </summary>
    public float slingTweenDuration = 0.7f, slingTweenDelay = 0.4f, slingRotationDegree = 4f;
    public TweenEasing slingRotationEasing = TweenEasing.ExpoOut;
    public float cardToSpotTweenDuration = 0.7f;
    public TweenEasing cardToSpotPositionTweenEasing = TweenEasing.ExpoOut, cardToSpotRotationTweenEasing = TweenEasing.ExpoOut;
    /// <summary>
    /// Counted from the card's arrival: -0.2 plays the landing sound 0.2 seconds before it.
    /// </summary>
    public float cardToSpotAudioDelay = -0.2f;
    /// <summary>
    /// The card is ordered one above the tile in both pairs; the higher pair is used while the card
    /// is in flight.
    /// </summary>
    public const int CardOrderAtRest = 9, TileOrderAtRest = 8, CardOrderRevealing = 15, TileOrderRevealing = 14;

    /// <summary>The element's decoration spot for this node (set when the element is spawned), or none.</summary>
    [NonSerialized] public Transform? decorationSpot;

    public override NodeType type => NodeType.Decoration;

    /// <summary>
    /// Replaces the normal look completely. The card is placed on the spot at its resting size, so
    /// this also gives the final picture without playing the reveal.
    /// </summary>
    public override void UpdateState(NodeState state)
    {
        currentState = state;
        if (QRXSeam<ISagaMapEventArt>.instance?.GetDecorationSpriteByLevel(displayedLevelNumber) is { } picture && cardFrontSprite is not null)
            cardFrontSprite.sprite = picture;
        if (HNZSagaMapLevelNode.controller?.GetSagaMapTheme() is { } theme)
        {
            TintNode(theme, state);
            Tint(centerSprite, theme.decorationNodeCenterColor);
            Tint(nodeCompletedSprite, theme.decorationNodeIconUnlockedColor);
            Tint(nodeIncompleteSprite, theme.decorationNodeIconLockedColor);
            Tint(cardBackSprite, theme.decorationCardBackColor);
            Tint(cardBackOutlineSprite, theme.decorationCardBackOutlineColor);
            Tint(highLightSprite, theme.decorationHighLightColor);
        }
        // The card back must be on the spot before a reveal, because PlayUnlockAnimation reads its
        // target position and angle from it.
        if (decorationSpot is { } spot && cardBackContainerTransform is not null)
        {
            cardBackContainerTransform.Position = spot.Position;
            cardBackContainerTransform.Rotation = spot.Rotation;
        }
        bool shown = state is NodeState.Unlocked or NodeState.Achieved;
        if (cardFrontTransform is not null)
        {
            // The card front needs both an unlocked or achieved state and a spot, so Locked and
            // Default hide it.
            cardFrontTransform.gameObject.SetActive(shown && decorationSpot is not null);
            if (shown && decorationSpot is { } s)
            {
                cardFrontTransform.Position = s.Position + new Vector3(tileOffSet, 0);
                cardFrontTransform.Rotation = s.Rotation;
                cardFrontTransform.LocalScale = new Vector3(cardFrontDefaultScale);
            }
        }
        Show(nodeIncompleteSprite, state == NodeState.Locked);
        Show(nodeCompletedSprite, state != NodeState.Locked);
        Show(centerSprite, state != NodeState.Locked);
        Show(levelNumberText, state != NodeState.Locked);
        Show(ringSprite, state == NodeState.Unlocked);
        Show(achievedMarker, state == NodeState.Achieved);
    }

    /// <summary>The seconds from the start of the reveal to its callback (with the given completion delay).</summary>
    public float RevealCallbackSeconds(float onCompleteDelay) => ToSpotDelay + cardToSpotTweenDuration + Math.Max(cardToSpotAudioDelay, 0f) + onCompleteDelay;

    /// <summary>
    /// Each delay is counted from the start of the reveal and adds up the steps before it. With the
    /// default values the shrink starts at 0.3 + 0.2 + 0 = 0.5 seconds.
    /// </summary>
    private float ShrinkDelay => cardExpandDelay + cardExpandDuration + cardShrinkDelay;
    /// <summary>
    /// By default 0.5 + 0.2 + 0.4 = 1.1 seconds; the sling lasts 0.7, so the flight to the spot
    /// starts at 1.8 and ends at 2.5.
    /// </summary>
    private float SlingDelay => ShrinkDelay + cardShrinkDuration + slingTweenDelay;
    private float ToSpotDelay => SlingDelay + slingTweenDuration;

    /// <summary>
    /// The card grows out of the node, shrinks to its resting size, swings to the midpoint and then
    /// flies to the spot. The tweens change the same position, scale and angle, so their delays
    /// keep those on one property from overlapping.
    /// </summary>
    public override void PlayUnlockAnimation(float onCompleteDelay, Action? onComplete)
    {
        // Without a card, a spot or a card back there is nothing to fly: the card is hidden and
        // the callback runs at once, ignoring the delay.
        if (cardFrontTransform is not { } card || decorationSpot is null || cardBackContainerTransform is not { } back)
        {
            cardFrontTransform?.gameObject.SetActive(false);
            onComplete?.Invoke();
            return;
        }
        HNZSagaMapWorldSpaceController.PlaySound("sagaMapDecorationNodeUnlock");
        var nodePosition = transform.Position;
        card.Position = nodePosition;
        card.LocalScale = Vector3.Zero;
        card.LocalEulerAngles = Vector3.Zero;
        card.gameObject.SetActive(true);
        SetOrders(CardOrderRevealing, TileOrderRevealing);
        var spot = back.Position + new Vector3(tileOffSet, 0);
        var middle = new Vector3((nodePosition.X + spot.X) / 2, (nodePosition.Y + spot.Y) / 2, 0);
        // Brought into the range -180 to 180 so the card turns the short way: 350 becomes -10.
        float finalAngle = Normalise(back.LocalEulerAngles.Z);
        // The lean goes against the final turn: with 4 degrees, a final angle of -10 leans to +4,
        // and 10 or 0 leans to -4.
        float lean = Math.Abs(slingRotationDegree) * (finalAngle < 0 ? 1 : -1);

        var sequence = new QRXTweenSequencer();
        sequence.AddTweener(new QRXGenericTweener(f => card.LocalScale = new Vector3(cardExpandScale * f), cardExpandDuration, cardExpandDelay, cardExpandEasing, () =>
        {
            decorationUnlockedParticleEffect?.Play();
            HNZSagaMapWorldSpaceController.PlaySound("sagaMapDecorationReveal");
        }));
        // Goes from the expanded to the resting scale, by default 1.5 to 1.2, with 1.35 halfway.
        sequence.AddTweener(new QRXGenericTweener(f => card.LocalScale = new Vector3(cardExpandScale + (cardFrontDefaultScale - cardExpandScale) * f),
            cardShrinkDuration, ShrinkDelay, cardShrinkEasing));
        // BackIn first goes below 0, so the card draws back from the midpoint before it shoots
        // forward.
        var sling = new QRXGenericTweener(f => card.Position = Vector3.Lerp(nodePosition, middle, f), slingTweenDuration, SlingDelay, TweenEasing.BackIn);
        sling.onTweenBegan += () => HNZSagaMapWorldSpaceController.PlaySound("sagaMapDecorationMovement");
        sequence.AddTweener(sling);
        sequence.AddTweener(new QRXGenericTweener(f => card.LocalEulerAngles = new Vector3(0, 0, lean * f), slingTweenDuration, SlingDelay, slingRotationEasing));
        // Takes the depth of the card back, whereas the midpoint lies at depth 0.
        var to = new Vector3(spot.X, spot.Y, back.Position.Z);
        sequence.AddTweener(new QRXGenericTweener(f => card.Position = Vector3.Lerp(middle, to, f), cardToSpotTweenDuration, ToSpotDelay, cardToSpotPositionTweenEasing));
        sequence.AddTweener(new QRXGenericTweener(f => card.LocalEulerAngles = new Vector3(0, 0, finalAngle * f), cardToSpotTweenDuration, ToSpotDelay, cardToSpotRotationTweenEasing));
        // The resting orders return only once the whole sequence has ended, so the card keeps its
        // raised order throughout the flight.
        sequence.onSequenceCompleted += (_, _) => SetOrders(CardOrderAtRest, TileOrderAtRest);
        decorationRevealSequence = sequence;
        sequence.StartSequence();
        // Runs beside the sequence, by default at 1.8 + 0.7 - 0.2 = 2.3 seconds.
        new QRXGenericTweener(ToSpotDelay + cardToSpotTweenDuration + cardToSpotAudioDelay, () => HNZSagaMapWorldSpaceController.PlaySound("sagaMapDecorationCardLand")).Start();
        // With the node's delay of 0.5 this comes at 3.0 seconds by default. A negative sound
        // delay does not bring it forward, but a positive one pushes it back.
        new QRXGenericTweener(RevealCallbackSeconds(onCompleteDelay), () => onComplete?.Invoke()).Start();
    }

    private void SetOrders(int card, int tile)
    {
        if (cardFrontSprite is not null) cardFrontSprite.sortingOrder = card;
        if (tileFrontSprite is not null) tileFrontSprite.sortingOrder = tile;
    }

    private static float Normalise(float degrees)
    {
        // The remainder keeps the sign of its input, so both corrections are needed: 190 becomes
        // -170 and -350 becomes 10, while 180 and -180 stay.
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        if (degrees < -180f) degrees += 360f;
        return degrees;
    }

    /// <summary>
    /// SetNodeButtonLocalScale goes through this as well, so animated and immediate scaling act on
    /// the same transform.
    /// </summary>
    public override Transform GetNodeButtonScaleTweenTransform() => nodeContainerTransform ?? transform;
    public override void SetNodeButtonLocalScale(Vector3 scale) => GetNodeButtonScaleTweenTransform().LocalScale = scale;
}
