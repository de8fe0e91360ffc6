/*
 * Tests level nodes with their button kinds, the level marker, the blocker's countdown, the random
 * decorations and the scroller element that holds nodes and segments. Each test gets its own
 * SagaMapFixture, which supplies nodes, an element template, the shared controller and a frame
 * step. The tests set the current level and the transition flag on that controller and then call
 * an update method, since nodes and elements show a change only after being told to refresh.
 * Animations are followed by stepping frames and comparing the state before and after.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.SagaMap;
using Vantorel.UI;
using State = Vantorel.SagaMap.HNZSagaMapLevelNodeButton.NodeState;
using Kind = Vantorel.SagaMap.HNZSagaMapLevelNodeButton.NodeType;

namespace Vantorel.Tests.SagaMap;

/// <summary>Level nodes and their buttons, the marker, the blocker, decorations and the elements' segments.</summary>
public sealed class SagaMapNodesTests : IDisposable
{
    private readonly SagaMapFixture map = new();
    public void Dispose() => map.Dispose();

    /// <summary>
    /// The transition flag matters only for the current level itself: level 5 of 5 goes from
    /// Unlocked to Locked while the unlock is playing, whereas level 4 stays Achieved with or
    /// without it.
    /// </summary>
    [Theory]
    // level, current level, transition, state
    [InlineData(4, 5, false, State.Achieved)]
    [InlineData(5, 5, false, State.Unlocked)]
    [InlineData(6, 5, false, State.Locked)]
    [InlineData(5, 5, true, State.Locked)]
    [InlineData(4, 5, true, State.Achieved)]
    public void TheNodeStates_DuringAndAfterAnUnlockTransition(int level, int current, bool transition, State expected)
        => Assert.Equal(expected, HNZSagaMapLevelNode.StateFor(level, current, transition));

    [Fact]
    public void ANode_ShowsItsState_TheCurrentLevelAtTheSelectedScale_AndLevel1000InTheReducedFont()
    {
        var node = map.Node();
        node.Init();
        map.Controller.currentLevel = 5;
        map.Controller.isUnlockNextLevelTransitionInProgress = true;
        // The argument counts from zero, so 4 is level 5, the current one. With the transition
        // running it still looks locked and keeps scale 1.
        node.SetLevelData(4);
        var b = node.button!;
        Assert.Equal((State.Locked, true, false), (b.currentState, b.lockParent!.gameObject.ActiveSelf, b.centerSprite!.gameObject.ActiveSelf));
        Assert.Equal(Vector3.One, b.transform.LocalScale);

        map.Controller.isUnlockNextLevelTransitionInProgress = false;
        // Clearing the flag does not redraw the button; this call does. The frames after it let
        // the scale grow to 1.3.
        node.UpdateNodeButton(false, true, false);
        for (int i = 0; i < 12; i++) map.Frame();
        Assert.Equal((State.Unlocked, true), (b.currentState, b.ringSprite!.gameObject.ActiveSelf));
        Assert.Equal(1.3f, b.transform.LocalScale.X, 4);

        // Index 998 is level 999 and keeps size 12; index 999 is level 1,000 and drops to 9. The
        // text component holds the size times FontUnit, while numberFontSize on the button holds
        // the plain size.
        foreach (var (index, size, text) in new[] { (998, 12f, "999"), (999, 9f, "1,000"), (1233, 9f, "1,234") })
        {
            node.SetLevelData(index);
            Assert.Equal((text, size * HNZSagaMapLevelNodeButton.FontUnit), (node.numberText!.text, node.numberText.fontSize));
            Assert.Equal((text, size), (b.levelNumberText!.text, b.numberFontSize));
        }
    }

    [Fact]
    public void SwitchingKinds_MakesEachButtonOnce_AndBackToNormalReusesTheFirst()
    {
        var node = map.Node();
        // The button the node comes with. It must survive the switches, as it is expected back for
        // the normal kind.
        var first = node.button!;
        node.Init();
        node.SetLevelData(2);
        node.SetNodeButton(Kind.Badge, false);
        var badge = node.button!;
        Assert.IsType<HNZSagaMapLevelNodeButtonBadged>(badge);
        Assert.False(first.gameObject.ActiveSelf);
        node.SetNodeButton(Kind.Normal, false);
        Assert.Same(first, node.button);
        node.SetNodeButton(Kind.Badge, false);
        Assert.Same(badge, node.button);
        // Passing true counts inactive children as well. After three switches there are still two
        // buttons, so the one not in use is hidden and kept, not destroyed or made again.
        Assert.Equal(2, node.GetComponentsInChildren<HNZSagaMapLevelNodeButton>(true).Length);
    }

    [Fact]
    public void TheDecorationReveal_CallsBackAt3Seconds_AndWithoutItsSpotAtOnce()
    {
        var node = map.Node();
        node.Init();
        node.SetLevelData(0);
        node.SetNodeButton(Kind.Decoration, false);
        var deco = Assert.IsType<HNZSagaMapLevelNodeButtonDecoration>(node.button);

        // Counts both reveals. The first calls back before PlayUnlockAnimation returns, so the
        // loop below waits for the count to leave 1.
        int calls = 0;
        node.PlayUnlockAnimation(() => calls++);
        Assert.Equal(1, calls); // no spot: at once, the card hidden
        Assert.False(deco.cardFrontTransform!.gameObject.ActiveSelf);

        var spot = new GameObject("Spot").transform;
        spot.Position = new Vector3(2, 1, 0);
        spot.LocalEulerAngles = new Vector3(0, 0, -20);
        deco.decorationSpot = spot;
        deco.cardBackContainerTransform!.Position = spot.Position;
        deco.cardBackContainerTransform.LocalEulerAngles = spot.LocalEulerAngles;
        Assert.Equal(3.0f, deco.RevealCallbackSeconds(0.5f), 4);
        node.PlayUnlockAnimation(() => calls++);
        float elapsed = 0;
        // The limit of 5 s ends the loop if the callback does not come, and the range check then
        // fails instead of the test hanging. The range leaves room for the frame length of 0.02 s
        // around the expected 3 s.
        while (calls == 1 && elapsed < 5f) { map.Frame(0.02f); elapsed += 0.02f; }
        Assert.InRange(elapsed, 2.98f, 3.05f);
        Assert.Equal(new Vector3(2, 1, 0), deco.cardFrontTransform.Position);
    }

    /// <summary>
    /// With one star rewarded it sits in the centre. With two, the left fills before the right at
    /// distance 0.75; with three, left and then centre at 1.5. NaN stands in the rows for a null
    /// distance, because the parameter is a plain float.
    /// </summary>
    [Theory]
    // shown, rewarded, left, centre, right, distance (NaN: unchanged)
    [InlineData(0, 3, false, false, false, float.NaN)]
    [InlineData(1, 1, false, true, false, float.NaN)]
    [InlineData(1, 2, true, false, false, 0.75f)]
    [InlineData(1, 3, true, false, false, 1.5f)]
    [InlineData(2, 2, true, false, true, 0.75f)]
    [InlineData(2, 3, true, true, false, 1.5f)]
    [InlineData(3, 1, true, true, true, 1.5f)]
    public void TheStarsTable(int shown, int rewarded, bool left, bool centre, bool right, float distance)
    {
        var layout = HNZSagaMapLevelNode.StarLayout(shown, rewarded)!.Value;
        Assert.Equal((left, centre, right), (layout.left, layout.centre, layout.right));
        Assert.Equal(float.IsNaN(distance) ? null : distance, layout.distance);
        // Null means there is no layout, which differs from the row (0, 3), where a layout exists
        // with all stars off. It is not simply a matter of more shown than rewarded: (3, 1) has a
        // layout and (2, 1) has none.
        Assert.Null(HNZSagaMapLevelNode.StarLayout(2, 1));
        Assert.Null(HNZSagaMapLevelNode.StarLayout(-1, 3));
    }

    private HNZSagaMapLevelMarker Marker()
    {
        var marker = new GameObject("Marker").AddComponent<HNZSagaMapLevelMarker>();
        marker.scaleTime = 0.2f;
        marker.Configure(null);
        return marker;
    }

    [Fact]
    public void TheMarker_ShrinksOnTheBlockerLevel_GrowsBack_AndMovesWithoutAPathByShrinkingWaitingAndGrowing()
    {
        var node = map.Node();
        node.Init();
        node.SetLevelData(2);
        var marker = Marker();
        // SetLevelData(2) made this node level 3. The blocker on 7 does not concern it, and
        // without animation the marker has full size at once, before any frame.
        marker.AppearAtNode(node, blockerLevel: 7, animate: false, null);
        Assert.Equal(Vector3.One, marker.transform.LocalScale);
        // The blocker now stands on the node's own level, 3, so the marker shrinks away. Moving
        // the blocker to 4 below frees the node and the marker grows back.
        marker.OnSegmentUpdated(node, blockerLevel: 3);
        for (int i = 0; i < 15; i++) map.Frame();
        Assert.True(marker.isBlocked);
        Assert.Equal(0f, marker.transform.LocalScale.X, 4);
        marker.OnSegmentUpdated(node, blockerLevel: 4);
        for (int i = 0; i < 15; i++) map.Frame();
        Assert.Equal(1f, marker.transform.LocalScale.X, 4);

        var next = map.Node();
        next.Init();
        next.SetLevelData(3);
        next.transform.Position = new Vector3(0, 3, 0);
        bool arrived = false;
        // With no path to follow, the marker vanishes at the old node and reappears at the new
        // one. The callback belongs to the end of the whole sequence, so it must not have come
        // while the marker is still gone. Blocker level 9 keeps the target, level 4, unblocked.
        marker.MoveToNode(next, blockerLevel: 9, path: null, duration: 0.5f, TweenEasing.Linear, 0f, () => arrived = true);
        for (int i = 0; i < 15; i++) map.Frame();
        Assert.True(marker.transform.LocalScale.X < 0.01f); // gone while it waits
        Assert.False(arrived);
        for (int i = 0; i < 40; i++) map.Frame();
        Assert.True(arrived);
        Assert.Equal(1f, marker.transform.LocalScale.X, 4);
        Assert.Equal(3f, marker.transform.Position.Y, 4);
    }

    [Fact]
    public void TheBlockerCountdown_ShowsZeroAndRaisesItsEvent_AndWithoutAClipUnblocksAtOnce()
    {
        var now = new DateTime(2026, 6, 1, 12, 0, 0);
        // The lambda reads the local variable, so assigning to it later moves the clock. The clock
        // is static and outlives this test, which is why it is reset in the finally block even
        // when a check fails.
        QRXDateTime.SetClock(() => now);
        try
        {
            var go = new GameObject("Blocker");
            var blocker = go.AddComponent<HNZSagaMapBlocker>();
            var timer = new GameObject("Timer");
            timer.transform.SetParent(go.transform, false);
            blocker.timerObjectContainer = timer;
            blocker.timerText = timer.AddComponent<WorldText>();
            int reachedZero = 0;
            blocker.ConfigureBlocker(() => reachedZero++);
            var node = map.Node();
            blocker.SetBlockedNode(node);
            // 3725 s are 3600 + 120 + 5, shown as 01:02:05.
            blocker.SetUnblockTime(now.AddSeconds(3725));
            blocker.UpdateTimer();
            Assert.Equal(("01:02:05", 0), (blocker.timerText.text, reachedZero));
            // Two hours are 7200 s, well past the 3725. The text stops at zero instead of going
            // negative, and the update that finds the time passed raises the event.
            now = now.AddHours(2);
            blocker.UpdateTimer();
            Assert.Equal(("00:00:00", 1), (blocker.timerText.text, reachedZero));

            bool unblocked = false;
            // No animation clip is set, so the callback runs inside the call; no frame is stepped
            // before the check.
            blocker.PlayUnblockAnimation(() => unblocked = true);
            Assert.True(unblocked);
            Assert.False(timer.ActiveSelf);
        }
        finally { QRXDateTime.SetClock(null); }
    }

    [Fact]
    public void Decorations_AreTheSameForTheSameElementIndex_AndAnEmptySpaceStaysEmpty()
    {
        var sprites = Enumerable.Range(0, 6).Select(_ => ProceduralTextures.Circle()).ToArray();
        // The mask is indexed by element index modulo its length, and true marks an empty place.
        // Indices 7 and 4 both fall on entry 1 and get pictures.
        var config = new HNZSagaMapImageHolderConfiguration { emptySpaceMask = new[] { false, false, true }, a_Sprites = sprites, b_Sprites = sprites };
        var group = new GameObject("Group").AddComponent<HNZSagaMapImageHolderGroupLogic>();
        group.config = config;
        HNZSagaMapImageHolder Holder(SagaMapImageHolderType type)
        {
            var h = new GameObject("Holder").AddComponent<HNZSagaMapImageHolder>();
            h.transform.SetParent(group.transform, false);
            h.holderType = type;
            h.spriteRenderer = h.gameObject.AddComponent<SpriteRenderer>();
            return h;
        }
        var holders = new[] { Holder(SagaMapImageHolderType.A), Holder(SagaMapImageHolderType.B), Holder(SagaMapImageHolderType.A) };
        // The secondary holder is a child of the group too, so Look lists four entries, not three.
        holders[0].secondaryImageHoldersRandomized = new[] { Holder(SagaMapImageHolderType.B) };
        group.imageHolderDefinitions.Add(new HNZSagaMapImageHolderGroupLogic.SagaMapImageHolderDefinition { primaryImageHolders = holders, minPrimaryVisible = 1, maxPrimaryVisible = 3 });
        // Writes the look as text, with the sprite's index for a visible holder and a dash for a
        // hidden one. Inactive holders are included so that positions stay comparable.
        string Look() => string.Join(",", group.GetComponentsInChildren<HNZSagaMapImageHolder>(true)
            .Select(h => h.gameObject.ActiveSelf ? Array.IndexOf(sprites, h.spriteRenderer!.sprite).ToString() : "-"));

        group.Randomize(7);
        var first = Look();
        // Another index in between overwrites the look, so the match afterwards must come from
        // index 7 itself and not from leftovers.
        group.Randomize(4);
        group.Randomize(7);
        Assert.Equal(first, Look());
        group.Randomize(5); // 5 mod 3 = 2: an empty place
        Assert.Equal("-,-,-,-", Look());
        Assert.Throws<ArgumentOutOfRangeException>(() => config.GetRandomSprite(new Random(1), (SagaMapImageHolderType)8));
    }

    [Fact]
    public void AnElement_LocksItsSegmentsFromTheCurrentLevel_AndDuringTheTransitionOneMore()
    {
        var template = map.ElementTemplate("Five", 5);
        var element = EngineObject.Instantiate(template.gameObject).GetComponent<HNZSagaMapScrollerElement>()!;
        element.gameObject.SetActive(true);
        // Runs before the first index is set. The original name is kept apart because updating the
        // index rewrites Name to "Element 0 [Five]".
        element.DoFirstUpdate();
        Assert.Equal("Five", element.originalName);
        map.Controller.currentLevel = 5;
        element.UpdateCurrentIndex(0, false, 0);
        // Segment i starts at level i + 1 and is locked once that reaches the current level, so
        // with 5 only the last is. During the transition the limit is one lower, 4, which locks
        // segment 3 too.
        Assert.Equal(new[] { false, false, false, false, true }, element.pathSegments.Select(s => s.lockedPathSprite!.enabled));
        map.Controller.isUnlockNextLevelTransitionInProgress = true;
        element.Refresh();
        Assert.Equal(new[] { false, false, false, true, true }, element.pathSegments.Select(s => s.lockedPathSprite!.enabled));
        Assert.Equal("Element 0 [Five]", element.Name);

        // Below level 1: those nodes are off, the rest show their levels.
        element.UpdateCurrentIndex(0, false, -2);
        // With offset -2 the five nodes stand for levels -1, 0, 1, 2 and 3, so the first two are
        // switched off.
        Assert.Equal(new[] { false, false, true, true, true }, element.levelNodes.Select(n => n.gameObject.ActiveSelf));
        Assert.Equal("Level 1", element.levelNodes[2].Name);

        // When both lists contain the level, the badge wins over the decoration. A null list
        // counts as empty.
        Assert.Equal(Kind.Badge, HNZSagaMapScrollerElement.KindFor(4, new[] { 4 }, new[] { 4 }));
        Assert.Equal(Kind.Decoration, HNZSagaMapScrollerElement.KindFor(4, null, new[] { 4 }));
        Assert.Equal(0f, element.GetDecorationNodeElementOffset(0, phoneLandscape: false));
    }
}
