/*
 * Checks the world-space button with touches sent through a headless host, so a press travels by
 * the camera's raycaster and the event system to the collider and on to the button. The
 * constructor builds that scene and hooks the listeners to a shared list of words, which a test
 * compares to prove both which events came and in what order. xUnit makes a new instance for each
 * test, so the list starts empty.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Screens;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Tests.GameScreens;

/// <summary>The world-space button under real pointer events on its collider: events, tints, the cancelled click and the safe area.</summary>
public sealed class WorldSpaceButtonTests : IDisposable
{
    private readonly HeadlessHost host = new(540, 960);
    private readonly List<string> events = new();
    private readonly SpriteRenderer sprite;
    private readonly WorldSpaceButton2D button;

    /// <summary>
    /// Each state has its own colour and the multiplier is 1, so the sprite's colour tells the
    /// state exactly.
    /// </summary>
    private static readonly ColorBlock Block = ColorBlock.defaultColorBlock with
    {
        normalColor = new Color(1, 1, 1, 1), highlightedColor = new Color(1, 1, 0, 1), pressedColor = new Color(0, 1, 0, 1),
        disabledColor = new Color(0.5f, 0.5f, 0.5f, 1), colorMultiplier = 1f,
    };

    /// <summary>A camera of 96 pixels a unit centred on the origin, with its raycaster; the button's unit box at the centre of the screen.</summary>
    public WorldSpaceButtonTests()
    {
        var camGo = new GameObject("camera");
        // Half the view height is 5 units, so 960 pixels span 10 units, or 96 pixels a unit; the
        // button's box then covers x 222 to 318 and y 432 to 528.
        camGo.AddComponent<Camera>().orthographicSize = 5f;
        camGo.transform.Position = new Vector3(0, 0, -10);
        camGo.AddComponent<Physics2DRaycaster>();
        UIObjects.EnsureEventSystem().pixelDragThreshold = 10;
        var go = new GameObject("button");
        go.AddComponent<BoxCollider2D>().Size = Vector2.One;
        sprite = go.AddComponent<SpriteRenderer>();
        sprite.sprite = ProceduralTextures.Square();
        button = go.AddComponent<WorldSpaceButton2D>();
        button.targetSprites = new[] { new WorldSpaceButton2D.TargetSprite { spriteRenderer = sprite, colorBlock = Block } };
        button.AddOnPointerDownListener(p => events.Add("down"));
        button.AddOnPointerUpListener(p => events.Add("up"));
        button.AddOnClickListener(p => events.Add($"click@{p.X:0},{p.Y:0}"));
        button.AddOnDragStartedListener(_ => events.Add("dragStart"));
        button.AddOnDragEndedListener(_ => events.Add("dragEnd"));
        button.AddOnPointerDownWhileNotInteractableListener(_ => events.Add("downOff"));
        button.AddOnPointerUpWhileNotInteractableListener(_ => events.Add("upOff"));
        button.AddOnClickWhileNotInteractableListener(() => events.Add("clickOff"));
        host.Step();
    }

    public void Dispose() => host.Dispose();

    private static readonly Vector2 Centre = new(270, 480);

    [Fact]
    public void ATap_RaisesPressReleaseAndClick_AndTheSpriteIsTintedPressedWhileHeld()
    {
        host.TouchDown(Centre);
        host.Step();
        Assert.Equal(Block.pressedColor, sprite.color);
        Assert.Equal(WorldSpaceButton2D.ButtonState.Pressed, button.currentButtonState);
        host.TouchUp(Centre);
        host.Step();
        Assert.Equal(new[] { "down", "up", "click@270,480" }, events);
        Assert.Equal(Block.normalColor, sprite.color);
    }

    [Fact]
    public void ANonInteractableButton_RaisesOnlyItsThreeEvents_AndKeepsItsDisabledTint()
    {
        var changes = new List<bool>();
        // Added before the change, so the list at the end proves that one notification came and
        // that the tap caused no other.
        button.AddOnInteractiveStateChanged(changes.Add);
        button.SetInteractable(false);
        Assert.Equal(Block.disabledColor, sprite.color);
        host.Tap(Centre);
        Assert.Equal(new[] { "downOff", "upOff", "clickOff" }, events);
        Assert.Equal(Block.disabledColor, sprite.color);
        Assert.Equal(new[] { false }, changes);
    }

    [Fact]
    public void ACancelledClick_RaisesNothing_AndTheNextPressClearsTheCancellation()
    {
        host.TouchDown(Centre);
        host.Step();
        // Cancelling restores the normal tint at once, with no step of the host. The release that
        // follows still raises "up"; only the click is dropped.
        button.CancelButtonClick();
        Assert.Equal(Block.normalColor, sprite.color);
        host.TouchUp(Centre);
        host.Step();
        Assert.Equal(new[] { "down", "up" }, events);
        events.Clear();
        host.Tap(Centre);
        Assert.Equal(new[] { "down", "up", "click@270,480" }, events);
    }

    [Fact]
    public void OutsideTheSafeArea_ATapDoesNothing_ButDragsAreStillRaised()
    {
        host.Runtime.Screen.SafeArea = new Rect(0, 600, 540, 360); // a notch over the lower half, the button in it
        host.Tap(Centre);
        Assert.Empty(events);
        Assert.Equal(Block.normalColor, sprite.color);
        Assert.False(button.triggeredPointerDown);

        host.TouchDown(Centre); host.Step();
        // Twenty pixels is over the drag threshold of 10 set in the constructor, so a drag starts;
        // the press and release around it add no words.
        host.TouchMove(Centre + new Vector2(0, 20)); host.Step();
        host.TouchUp(Centre + new Vector2(0, 20)); host.Step();
        Assert.Equal(new[] { "dragStart", "dragEnd" }, events);
    }

    [Fact]
    public void TheColourBlocksAndThePointTests()
    {
        // The button has one target sprite, so only index 0 exists; 5 and -1 must be ignored
        // without an exception.
        button.SetColorBlockForSprite(5, ColorBlock.defaultColorBlock with { normalColor = new Color(0, 0, 0, 1) }); // out of range
        button.SetColorBlockForSprite(-1, ColorBlock.defaultColorBlock);
        button.SetButtonState(WorldSpaceButton2D.ButtonState.Highlighted);
        Assert.Equal(Block.highlightedColor, sprite.color);
        button.SetColorBlockForSprite(0, Block with { highlightedColor = new Color(0, 0, 1, 1), colorMultiplier = 0.5f });
        Assert.Equal(Block.highlightedColor, sprite.color); // shown at the next state change
        // Setting the state it already has still repaints. The multiplier scales alpha too: (0, 0,
        // 1, 1) times 0.5 gives (0, 0, 0.5, 0.5).
        button.SetButtonState(WorldSpaceButton2D.ButtonState.Highlighted);
        Assert.Equal(new Color(0, 0, 0.5f, 0.5f), sprite.color);

        var camera = Camera.main!;
        // 40 pixels is about 0.42 of a unit, inside the half-unit edge; 60 is about 0.63, outside.
        Assert.True(button.ContainsScreenPoint(Centre + new Vector2(40, 0), camera));
        Assert.False(button.ContainsScreenPoint(Centre + new Vector2(60, 0), camera)); // half a unit is 48 pixels
        // The depth of 3 does not count: x and y alone decide, and 0.4 is within the half unit.
        Assert.True(button.ContainsWorldPoint(new Vector3(0.4f, -0.4f, 3f)));
    }
}
