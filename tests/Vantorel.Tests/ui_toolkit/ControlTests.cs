/*
 * Drives each control the way the engine would, by calling its pointer handlers or public methods
 * and then running frames of a ViewTestWorld, and reads the result from listeners, colours,
 * positions or logged messages. The small factories, such as Control, Group, Container and
 * BadgeTemplate, build the hierarchy a control needs and wire its fields by hand, as no scene does
 * it here. Timing is counted in frames of 0.05 s, and an animation or timer started between frames
 * spends its first frame joining, so n frames give (n - 1) * 0.05 s of progress.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.Tests.ui_toolkit;

/// <summary>Buttons and hit areas, toggles and segmented groups, sliding containers, badges, the flasher and hot-swap banks.</summary>
public sealed class ControlTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so a case gets its own world
    /// and leaves no controls or log entries to the next.
    /// </summary>
    private readonly ViewTestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Builds a rect centred in the world's root, 100 by 100 unless a size is given, and puts the
    /// component on it.
    /// </summary>
    private T Control<T>(string name, Vector2? size = null) where T : Component, new()
    {
        var rt = UIObjects.CreateRect(name, world.Root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, size ?? new Vector2(100, 100));
        // A Selectable gets an Image first, so a graphic is already on the object when the control
        // is added. Other types get none, which lets Control<Image> create its one Image itself.
        if (typeof(Selectable).IsAssignableFrom(typeof(T))) rt.gameObject.AddComponent<Image>();
        return rt.gameObject.AddComponent<T>();
    }

    /// <summary>
    /// Carries only a movement delta, zero by default; the exit test uses it to tell a pointer that
    /// moved from one that did not.
    /// </summary>
    private PointerEventData Pointer(Vector2 delta = default) => new(world.UI.eventSystem) { delta = delta };

    // ----- long press -----

    /// <summary>The 0.1 s lock-out after a long press is over 0.25 s after it, on both buttons (the text one locked clicks out for the whole long-press time).</summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 1)]
    public void HoldingForASecondRaisesTheLongPressOnce_AndTheReleaseAfterTheLockOutClicks(bool textVariant, int expectedClicks)
    {
        Button button = textVariant ? Control<QRXLongPressTextButton>("Hold") : Control<QRXLongPressButton>("Hold");
        // Each button type declares its own onLongPress, so the event has to be fetched through
        // the concrete type; the pointer handlers and onClick come from Button.
        var longPress = textVariant ? ((QRXLongPressTextButton)button).onLongPress : ((QRXLongPressButton)button).onLongPress;
        int longPresses = 0, clicks = 0;
        longPress.AddListener(() => longPresses++);
        button.onClick.AddListener(() => clicks++);

        button.OnPointerDown(Pointer());
        world.Frames(16); // joins, then 0.75 s
        Assert.Equal(1, longPresses);
        world.Frames(5);  // 1 s held
        // The release comes at least 0.25 s after the long press, so the lock-out has ended and
        // the click must count.
        button.OnPointerUp(Pointer());
        button.OnPointerClick(Pointer());
        // Checked again after the release: neither holding on nor letting go may raise a second
        // long press.
        Assert.Equal(1, longPresses);
        Assert.Equal(expectedClicks, clicks);
    }

    [Theory]
    [InlineData(false, 0, 0)] // the plain button forgets the press when the pointer leaves
    [InlineData(true, 0, 1)]  // the text variant keeps it when the pointer leaves without moving
    [InlineData(true, 12, 0)] // … and forgets it when it moved
    public void APointerThatLeavesAndComesBack(bool textVariant, float moved, int expectedLongPresses)
    {
        Button button = textVariant ? Control<QRXLongPressTextButton>("Hold") : Control<QRXLongPressButton>("Hold");
        var longPress = textVariant ? ((QRXLongPressTextButton)button).onLongPress : ((QRXLongPressButton)button).onLongPress;
        int longPresses = 0;
        longPress.AddListener(() => longPresses++);
        button.OnPointerDown(Pointer());
        // One joining frame and 0.1 s, too short for a long press, so the pointer leaves while the
        // press is still pending.
        world.Frames(3);
        button.OnPointerExit(Pointer(new Vector2(moved, 0)));
        // No second OnPointerDown follows, so a long press after this point can come only from the
        // first press having been kept.
        button.OnPointerEnter(Pointer());
        // A full second, longer than the 0.75 s within which a held button raises its long press
        // in the test above.
        world.Frames(20);
        Assert.Equal(expectedLongPresses, longPresses);
    }

    [Fact]
    public void APressFollowedByAnExitAndAnUpRaisesOneRelease()
    {
        var button = Control<QRXPressReleaseTextButton>("PressRelease");
        int presses = 0, releases = 0;
        button.onPress.AddListener(() => presses++);
        button.onRelease.AddListener(() => releases++);
        // An up without a preceding down must not count as a release.
        button.OnPointerUp(Pointer());
        Assert.Equal(0, releases);
        button.OnPointerDown(Pointer());
        button.OnPointerExit(Pointer());
        // The exit and the up both end the same press, so whichever handler raises the release,
        // the other has to stay silent.
        button.OnPointerUp(Pointer());
        Assert.Equal((1, 1), (presses, releases));
    }

    [Fact]
    public void AVisuallyDisabledButtonStaysClickable_AndGetsItsColoursBack()
    {
        var button = Control<Button>("Button");
        var block = button.colors;
        block.normalColor = new Color(1, 0, 0, 1);
        block.pressedColor = new Color(0, 1, 0, 1);
        button.colors = block;
        var disable = button.gameObject.AddComponent<QRXButtonVisualDisable>();
        disable._targetButton = button;

        disable.showDisabled = true;
        // Setting the same value twice is deliberate: if the second call saved the colours again,
        // it would save the disabled ones, and the normal and pressed colours could not be
        // restored below.
        disable.showDisabled = true;
        Assert.Equal(block.disabledColor, button.colors.normalColor);
        Assert.Equal(block.disabledColor, button.colors.pressedColor);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // Only the colours change, not the ability to click, so the press must still reach the
        // listener.
        button.Press();
        Assert.Equal(1, clicks);

        disable.showDisabled = false;
        Assert.Equal(new Color(1, 0, 0, 1), button.colors.normalColor);
        Assert.Equal(new Color(0, 1, 0, 1), button.colors.pressedColor);
        Assert.False(disable.showDisabled);
    }

    [Fact]
    public void ExtraTransitionTargetsFollowTheState_ExceptOnesWhoseObjectIsInactive()
    {
        var button = Control<QRXTextButton>("TextButton");
        var shown = UIObjects.CreateRect("Shown", button.transform).gameObject.AddComponent<Image>();
        var hidden = UIObjects.CreateRect("Hidden", button.transform).gameObject.AddComponent<Image>();
        hidden.gameObject.SetActive(false);
        var pressed = new Color(0.2f, 0.4f, 0.6f, 1f);
        // A multiplier of 1 leaves the colour unscaled and a fade of 0 applies it at once, so the
        // test can compare it without running frames.
        QRXTextButton.TransitionTarget Target(Graphic g)
        {
            var t = new QRXTextButton.TransitionTarget { graphic = g };
            t.colors.pressedColor = pressed;
            t.colors.colorMultiplier = 1f;
            t.colors.fadeDuration = 0f;
            return t;
        }
        // The last target has no graphic assigned; the state change has to pass over it without
        // throwing.
        button.additionalTransitionTargets = new[] { Target(shown), Target(hidden), new QRXTextButton.TransitionTarget() };
        button.OnPointerDown(Pointer());
        Assert.Equal(pressed, shown.canvasRendererColor);
        // White is the untouched renderer colour, so the inactive object's graphic received no
        // tint at all.
        Assert.Equal(Color.White, hidden.canvasRendererColor);
    }

    [Fact]
    public void TheNonDrawingHitAreaCatchesTouchesAndDrawsNothing()
    {
        // The type is not a Selectable, so Control adds no Image; a hit on this object can come
        // only from the graphic itself.
        var area = Control<QRXNonDrawableGraphic>("HitArea", new Vector2(400, 400));
        var hit = UISystem.For(world.Host.Runtime).RaycastTopmost(new Vector2(270, 480));
        Assert.Same(area.gameObject, hit.gameObject);
    }

    // ----- toggles and groups -----

    private QRXToggle GroupToggle(string name, Transform parent)
    {
        var rt = UIObjects.CreateRect(name, parent, new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(100, 60));
        var background = rt.gameObject.AddComponent<Image>();
        var toggle = rt.gameObject.AddComponent<QRXToggle>();
        toggle.label = UIObjects.CreateRect("Label", rt).gameObject.AddComponent<Text>();
        // Four different colours, one for each pairing of interactable and on, so a test can read
        // the toggle's whole state from its background: red is on and interactable, green on and
        // locked, blue off and interactable.
        toggle.colorTargets = new[] { new QRXToggleColorTarget { graphic = background, activeOnColor = Color.Red, activeOffColor = Color.Blue, inactiveOnColor = Color.Green, inactiveOffColor = Color.Gray } };
        return toggle;
    }

    private QRXToggleGroup Group()
    {
        // The three toggles are created in display order, which gives them sibling indices 0, 1
        // and 2. The group is returned unpopulated, because it accepts Populate only once.
        var row = UIObjects.CreateRect("Row", world.Root);
        var group = row.gameObject.AddComponent<QRXToggleGroup>();
        group.leftEndToggle = GroupToggle("Left", row);
        group.middleToggle = GroupToggle("Middle", row);
        group.rightEndToggle = GroupToggle("Right", row);
        return group;
    }

    [Fact]
    public void FourOptionsAtAMinimumWidthOfFiveMakeFourTogglesOf125_WithTheMiddleOneCloned()
    {
        var group = Group();
        // The last argument is a minimum count for the width: the row keeps the width of five
        // toggles of 100, shared by four, so each is 5 * 100 / 4 = 125 wide.
        group.Populate(new[] { "A", "B", "C", "D" }, 0, 5);

        Assert.Equal(4, group.activeToggles.Count);
        Assert.All(group.activeToggles, t => Assert.Equal(125f, t.rectTransformOrNull!.sizeDelta.X));
        // The middle toggle serves as the second segment itself; only the third has to be cloned
        // from it.
        Assert.Same(group.middleToggle, group.activeToggles[1]);
        var clone = group.activeToggles[2];
        // The clone has to sit straight after the middle toggle and before the right end, since
        // sibling order decides where a segment appears.
        Assert.Equal(2, clone.transform.GetSiblingIndex());
        Assert.Equal(new[] { "A", "B", "C", "D" }, group.activeToggles.Select(t => t.label!.text));
        Assert.True(group.activeToggles[0].isOn);

        // The clone recolours its own background, not the template's.
        var cloneBackground = clone.GetComponent<Image>()!;
        // A plain copy of the colour targets would still point at the template's background, and
        // selecting the clone would then recolour the wrong segment.
        Assert.Same(cloneBackground, clone.colorTargets![0].graphic);
        group.SetToggleActive(2);
        Assert.Equal(Color.Green, cloneBackground.color); // on and not interactable
        // Blue is off and interactable, so the template kept its own state while its clone was
        // selected.
        Assert.Equal(Color.Blue, group.middleToggle!.GetComponent<Image>()!.color);
    }

    [Fact]
    public void TwoOptionsHideTheMiddleToggle()
    {
        var group = Group();
        group.Populate(new[] { "On", "Off" }, 1, 0);
        // With two options the end toggles are enough; the middle one is deactivated and left out
        // of the active list, so index 1 means the right end.
        Assert.Equal(new[] { group.leftEndToggle, group.rightEndToggle }, group.activeToggles);
        Assert.False(group.middleToggle!.gameObject.ActiveSelf);
        Assert.True(group.rightEndToggle!.isOn);
        // The selected segment is locked from the start, not only after a click.
        Assert.False(group.rightEndToggle.interactable);
    }

    [Fact]
    public void SelectingClampsTheIndex_AndAPressedSegmentAnnouncesItselfAndLocks()
    {
        var group = Group();
        group.Populate(new[] { "A", "B", "C" }, 0, 0);
        var selections = new List<int>();
        // Assigned after Populate, so the list records only the selections made below and not the
        // initial one.
        group.onSelectionChanged = i => selections.Add(i);

        // Index 9 is clamped to the last segment, 2, and the callback reports the clamped value.
        group.SetToggleActive(9);
        Assert.True(group.activeToggles[2].isOn);
        Assert.Equal(new[] { 2 }, selections);

        group.activeToggles[0].OnPointerClick(Pointer());
        Assert.Equal(new[] { 2, 0 }, selections);
        Assert.Equal(new[] { true, false, false }, group.activeToggles.Select(t => t.isOn));
        // Only the selected segment is locked, so clicking it again cannot switch it off and leave
        // the group without a selection.
        Assert.Equal(new[] { false, true, true }, group.activeToggles.Select(t => t.interactable));

        // A second Populate is refused with a log message instead of building more segments.
        group.Populate(new[] { "again", "twice" }, 0, 0);
        Assert.True(world.Logged("Trying to populate a QRXToggleGroup that has already been populated!"));
        // An index out of range returns null and logs, so callers have to check the result.
        Assert.Null(group.GetToggleAtIndex(3));
        Assert.True(world.Logged("QRXToggleGroup - Unable to access toggle at index 3"));
    }

    [Fact]
    public void AToggleShowsItsIconForItsState()
    {
        var toggle = GroupToggle("Toggle", world.Root);
        var on = Sprite.Create(new Texture2D(2, 2));
        var off = Sprite.Create(new Texture2D(2, 2));
        toggle.targetIcon = UIObjects.CreateRect("Icon", toggle.transform).gameObject.AddComponent<Image>();
        toggle.InitializeDynamicToggle("Sound", on, off);
        Assert.Equal("Sound", toggle.label!.text);
        // Initialising leaves the toggle off, so the off icon shows at once. The two sprites look
        // alike and are told apart by reference.
        Assert.Same(off, toggle.targetIcon.sprite);
        toggle.SetIsOn(true);
        Assert.Same(on, toggle.targetIcon.sprite);
        // Red is the colour for on and interactable: a toggle outside a group is not locked when
        // it is switched on.
        Assert.Equal(Color.Red, toggle.GetComponent<Image>()!.color);
    }

    // ----- sliding containers -----

    private QRXToggleableContainer Container()
    {
        var panel = UIObjects.CreateRect("Panel", world.Root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 300));
        var container = panel.gameObject.AddComponent<QRXToggleableContainer>();
        container.showParameters = new QRXToggleableContainer.ContainerConfig();
        // Hiding lines up the panel's bottom centre with the target's top centre and moves it only
        // vertically, so it comes to rest directly above its parent.
        container.hideParameters = new QRXToggleableContainer.ContainerConfig
        {
            localPivot = PivotPreset.BottomCenter, targetPivot = PivotPreset.TopCenter, constraint = QRXToggleableContainer.ConstraintType.Vertical,
        };
        container.fadeCanvasGroup = panel.gameObject.AddComponent<CanvasGroup>();
        return container;
    }

    [Fact]
    public void ASecondRequestFinishesTheFirstWithItsCallback_EachCallbackRunningOnce()
    {
        var container = Container();
        var calls = new List<string>();
        container.SetVisibility(false, true, () => calls.Add("hide"));
        // No frame has run yet, so the hide is still under way when the next request arrives.
        Assert.Empty(calls);
        container.SetVisibility(true, true, () => calls.Add("show"));
        // The second request completes the first and runs its callback before its own animation
        // ends, so a caller waiting for the hide is not forgotten.
        Assert.Equal(new[] { "hide" }, calls);
        world.Frames(10);
        // Ten frames give 0.45 s, enough for the show to end; the hide's callback must not run a
        // second time.
        Assert.Equal(new[] { "hide", "show" }, calls);
        Assert.True(container.isShowing);
        Assert.Equal(0f, container.transform.LocalPosition.Y, 2);
    }

    [Fact]
    public void HidingSlidesThePanelAboveItsParent_AndAPanelAlreadyInPlaceCallsBackAfterTheDuration()
    {
        var container = Container();
        int hidden = 0;
        container.SetVisibility(false, true, () => hidden++);
        world.Frames(8);
        Assert.Equal(1, hidden);
        float parentTop = world.Root.rect.YMax;
        // The panel is 300 high with its pivot in the centre, so subtracting 150 gives its bottom
        // edge, which has to meet the parent's top.
        Assert.Equal(parentTop, container.transform.LocalPosition.Y - 150f, 1);
        Assert.Equal(0f, container.fadeCanvasGroup!.alpha);

        int again = 0;
        // The panel is already hidden, so nothing has to move, yet the callback keeps its usual
        // delay and callers see the same timing either way.
        container.SetVisibility(false, true, () => again++);
        world.Frames(5); // joins, then 0.2 s
        Assert.Equal(0, again);
        // Brings the progress to 0.3 s, which is past the duration.
        world.Frames(2);
        Assert.Equal(1, again);

        int now = 0;
        // Without animation the position, the alpha and the callback are all settled before the
        // call returns.
        container.SetVisibility(true, false, () => now++);
        Assert.Equal(1, now);
        Assert.Equal(0f, container.transform.LocalPosition.Y, 2);
        Assert.Equal(1f, container.fadeCanvasGroup.alpha);
    }

    // ----- badges, flasher, variants, banks -----

    private QRXBadge BadgeTemplate()
    {
        // Registers a factory under a path and loads the object back through Resources, so the
        // template reaches the tests as a loaded prefab would.
        world.Host.Runtime.Resources.RegisterTemplate("Test/Badge", () =>
        {
            var rt = UIObjects.CreateRect("Badge");
            var badge = rt.gameObject.AddComponent<QRXBadge>();
            badge.imageComponent = rt.gameObject.AddComponent<Image>();
            badge.textComponent = UIObjects.CreateRect("Count", rt).gameObject.AddComponent<Text>();
            return rt.gameObject;
        });
        return Resources.Load<GameObject>("Test/Badge")!.GetComponent<QRXBadge>()!;
    }

    [Fact]
    public void ABadgeAttachedTwiceIsOneBadgeShowingOne()
    {
        var template = BadgeTemplate();
        var element = Control<Image>("Element");
        var first = QRXBadge.Attach(template, element);
        // Changes the text so that the second attach visibly has to reset it to \"1\"; without
        // this, a badge left untouched would pass too.
        first!.SetContent("5");
        var second = QRXBadge.Attach(template, element);
        Assert.Equal("1", second!.textComponent!.text);
        Assert.Single(element.GetComponentsInChildren<QRXBadge>());
        world.Host.Step();
        // This search includes inactive objects and comes after a host step, so a replaced badge
        // may not linger even in hidden form.
        Assert.Single(element.GetComponentsInChildren<QRXBadge>(true));
        // Attaching to a null element returns null instead of throwing; the cast gives the null a
        // type for the call to bind to.
        Assert.Null(QRXBadge.Attach(template, (Component?)null));
    }

    [Fact]
    public void TheElementsOptionsPlaceTheBadge_AnUnknownLocationCentresIt()
    {
        var template = BadgeTemplate();
        var element = Control<Image>("Element");
        var options = element.gameObject.AddComponent<QRXBadgeOptions>();
        // The element carries its own options component, and Attach is given no options, so the
        // values checked below must have been read from the element.
        options._badgeOptions = new QRXButtonBadgeOptions(QRXBadge.Location.TopRight, PivotPreset.MiddleCenter, new Vector2(-10, -5), 0.5f, template)
        {
            _textVisible = false, _useCustomColor = true, _customColor = Color.Red,
        };
        var badge = QRXBadge.Attach(template, element)!;
        var rt = badge.rectTransform!;
        Assert.Equal(new Vector2(1, 1), rt.anchorMin);
        Assert.Equal(new Vector2(-10, -5), rt.anchoredPosition);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), rt.LocalScale);
        Assert.False(badge.textComponent!.gameObject.ActiveSelf);
        Assert.Equal(Color.Red, badge.imageComponent!.color);

        // The initializer overwrites the constructor's location with 12, which the lookup does not
        // know; it falls back to the centre anchor and a zero offset.
        badge.ApplyOptions(new QRXButtonBadgeOptions(QRXBadge.Location.MiddleCenter, PivotPreset.MiddleCenter, Vector2.Zero, 1f, null) { _badgeLocation = (QRXBadge.Location)12 });
        Assert.Equal(new Vector2(0.5f, 0.5f), rt.anchorMin);
        Assert.Equal(Vector2.Zero, QRXBadge.GetOffsetFactorForLocation((QRXBadge.Location)12));
    }

    /// <summary>
    /// The second argument, 0.25, is the share of the cycle spent rising. The value climbs until
    /// 0.25, falls until 0.5 and stays 0 for the rest: a factor of 0.125 is half way up and gives
    /// 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.125f, 0.5f)]
    [InlineData(0.25f, 1f)]  // 0.5 s of a 2 s cycle
    [InlineData(0.5f, 0f)]   // 1 s
    [InlineData(0.75f, 0f)]
    [InlineData(1f, 0f)]
    public void TheFlashRisesToFullIntensityAndFallsBackWithinTwiceItsTime(float factor, float expected)
        => Assert.Equal(expected, QRXImageFlasher.FlashEase(factor, 0.25f), 4);

    [Fact]
    public void AFlashPulsesTheAdditiveColourOfACopyOfItsMaterial_AndStopsDark()
    {
        var image = Control<Image>("Cta");
        var flasher = image.gameObject.AddComponent<QRXImageFlasher>();
        flasher.graphic = image;
        var template = Material.CreateUIAdditive();
        flasher.materialWithColorAdd = template;
        // Asks for a peak of 0.8 in a cycle of 2 s, with a quarter of it, 0.5 s, spent rising.
        flasher.SetFlashing(true, 0.8f, 2f, 0.25f, false);
        // The image must get its own copy, or the pulse would tint everything that shares the
        // template.
        Assert.NotSame(template, image.material);
        // A frame of zero length takes up the joining frame, so the frames after it count in full:
        // ten are exactly 0.5 s.
        world.Frame(0f);
        world.Frames(10); // 0.5 s
        Assert.Equal(0.8f, image.material!.GetColor("_ColorAdd").R, 3);
        world.Frames(10); // 1 s
        Assert.Equal(0f, image.material.GetColor("_ColorAdd").R, 3);
        world.Frames(30); // 2.5 s: the next cycle's peak
        Assert.Equal(0.8f, image.material.GetColor("_ColorAdd").R, 3);

        flasher.SetFlashing(false, 0, 0, 0, false);
        // Read before another frame runs, so stopping has to clear the colour itself; the zeros
        // passed along do not matter.
        Assert.Equal(Color.Clear, image.material.GetColor("_ColorAdd"));
        Assert.False(flasher.isFlashing);
        // Further frames show that no pulse is still running and writing to the material.
        world.Frames(5);
        Assert.Equal(Color.Clear, image.material.GetColor("_ColorAdd"));
    }

    [Theory]
    [InlineData(false, true, "Missing graphic")]
    [InlineData(true, false, "Missing material")]
    public void AFlasherWithoutItsPartsLogsWhatIsMissing(bool withGraphic, bool withMaterial, string message)
    {
        var image = Control<Image>("Broken");
        var flasher = image.gameObject.AddComponent<QRXImageFlasher>();
        // Each case supplies just one of the two parts, so the message names exactly the one that
        // is absent.
        if (withGraphic) flasher.graphic = image;
        if (withMaterial) flasher.materialWithColorAdd = Material.CreateUIAdditive();
        flasher.SetFlashing(true, 1, 1, 0.5f, false);
        Assert.True(world.Logged("QRXImageFlasher Broken: " + message));
        // The request is refused outright, not remembered for when the part arrives.
        Assert.False(flasher.isFlashing);
    }

    [Fact]
    public void TheBestVariantIsTheFirstWideEnoughAfterTheBias()
    {
        Sprite Wide(int w) => Sprite.Create(new Texture2D(w, 4));
        // Variants are listed from widest to narrowest, the order ValidateOrder accepts; the
        // reverse order is rejected below.
        var variants = new QRXSpriteVariants { spriteVariants = new[] { Wide(1024), Wide(512), Wide(256) } };
        // 512 is chosen although it is narrower than 600, because the bias lowers the width that
        // is asked for; 1024 would be needed without it.
        Assert.Equal(512, variants.GetBestVariantForTargetWidth(600)!.texture.Width);
        // When even the narrowest variant is wide enough, that one is taken, not the first in the
        // list.
        Assert.Equal(256, variants.GetBestVariantForTargetWidth(10)!.texture.Width);
        Assert.Null(new QRXSpriteVariants().GetBestVariantForTargetWidth(600));
        Assert.True(variants.ValidateOrder());
        Assert.False(new QRXSpriteVariants { spriteVariants = new[] { Wide(256), Wide(512) } }.ValidateOrder());
    }

    [Fact]
    public void ANewBankClampsTheIndexToItsCount_AndOutOfRangeSwapsAreLogged()
    {
        var image = Control<Image>("Swapped");
        var swapper = image.gameObject.AddComponent<QRXHotSwapImage>();
        var sprites = Enumerable.Range(0, 3).Select(_ => Sprite.Create(new Texture2D(2, 2))).ToArray();
        var bank = new QRXHotSwapImageBank { items = sprites };
        // Set while there is no bank and so no count to check against; the index is brought into
        // line when the bank arrives.
        swapper.currentHotSwapIndex = 5;
        swapper.bank = bank;
        // The limit is the count itself, 3, while the last index that can be swapped to is 2;
        // swapping to 3 is therefore logged as impossible.
        Assert.Equal(3, swapper.GetCurrentHotSwapImageIndex());
        swapper.SwapTo(3);
        Assert.True(world.Logged("Swapped can not swap to index 3."));

        swapper.SwapTo(1);
        Assert.Same(sprites[1], image.sprite);
        swapper.SwapTo(-1);
        Assert.True(world.Logged("Swapped can not swap to index -1."));
        // A refused swap leaves both the sprite and the index as they were.
        Assert.Same(sprites[1], image.sprite);
        Assert.Equal(1, swapper.GetCurrentHotSwapImageIndex());
        // Removing the bank takes the index back to 0.
        swapper.bank = null;
        Assert.Equal(0, swapper.currentHotSwapIndex);
    }

    [Fact]
    public void ATextGraphicSwapperShowsTheDefinitionsImageAndText()
    {
        var pair = Control<QRXTextGraphicPair>("Pair");
        pair.image = pair.gameObject.AddComponent<Image>();
        pair.label = UIObjects.CreateRect("Label", pair.transform).gameObject.AddComponent<Text>();
        // The swapper gets no reference to the pair; it works on the one that shares its object,
        // whose image and label were wired above.
        var swapper = pair.gameObject.AddComponent<QRXHotSwapTextGraphicPair>();
        var sprite = Sprite.Create(new Texture2D(2, 2));
        swapper.bank = new QRXHotSwapTextGraphicDefinitionBank { items = new[] { new QRXTextGraphicDefinition(sprite, "GOLD") } };
        swapper.SwapTo(0);
        Assert.Same(sprite, pair.image.sprite);
        Assert.Equal("GOLD", pair.label.text);
    }

    [Fact]
    public void AMaterialSwapperSetsTheMainTextureOfItsRenderersMaterial()
    {
        var go = new GameObject("Mesh");
        var renderer = go.AddComponent<SpriteRenderer>();
        var swapper = go.AddComponent<QRXHotSwapMeshRendererMaterial>();
        var textures = new Texture[] { new Texture2D(2, 2), new Texture2D(4, 4) };
        swapper.bank = new QRXHotSwapTextureBank { items = textures };
        // Refused and logged, because the swapper has not yet been pointed at a renderer; a bank
        // alone is not enough.
        swapper.SwapTo(1);
        Assert.True(world.Logged("Mesh is not set up for hot swapping!"));
        // Takes the renderer on the same object as the target, after which the same swap succeeds.
        swapper.ResetToOwnRenderer();
        swapper.SwapTo(1);
        Assert.Same(textures[1], renderer.material.mainTexture);
        // An index of 4 is out of range for this renderer and falls back to 0.
        swapper.materialIndex = 4;
        Assert.Equal(0, swapper.materialIndex);
    }
}
