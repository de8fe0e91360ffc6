/*
 * Tests the toast system, toolbar, play menu, hints banner and spacing values on small interface
 * pieces built in code. The builders make an inactive template of a layout, and Init turns it into
 * the live copy in instancedLayouts, which is what the tests then look at. Time moves only through
 * Frame, and the toast system also needs its DoUpdate called by hand, which Step does. The last
 * class starts the installed game instead and checks that a normal run makes none of these bars
 * while the developer scene does.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.Tests.StandardScreens;

public sealed class NewsToast : HNZToastBaseConfig
{
    /// <summary>
    /// Can be changed while the toast is waiting in the queue, which is how a test makes it go
    /// stale.
    /// </summary>
    public bool valid = true;
    public NewsToast(string text, float seconds, Action? dismissed = null) : base(text, null, seconds, null, dismissed) { }
    public override bool IsStillValid() => valid;
}

/// <summary>
/// A second kind of toast, needed because support is registered and dismissal is done by type.
/// </summary>
public sealed class OtherToast : HNZToastBaseConfig
{
    public OtherToast(string text) : base(text, null, 2f, null, null) { }
}

/// <summary>A toast policy whose three answers a test sets.</summary>
public sealed class ToastPolicy : HNZIGameToastBehavior
{
    public bool refuse, display = true, timeRuns = true;
    /// <summary>
    /// Here true means that the toast is turned away, in spite of the method's name: with refuse
    /// set, EnqueueToast answers false.
    /// </summary>
    public bool CanEnqueueToast(object? config) => refuse;
    public bool CanDisplayToast() => display;
    public bool PerUpdateCanDismissToast() => timeRuns;
}

/// <summary>The toast system, the toolbar, the play menu, the hints banner and the spacing values against built pieces.</summary>
public sealed class StandardBarsTests : StandardUIWorld
{
    /// <summary>
    /// The interface has to be running first, since the builders attach their pieces to its root
    /// and use its current layout.
    /// </summary>
    public StandardBarsTests() => StartUI();

    /// <summary>
    /// Anchored to the middle of the parent's bottom edge, so that an anchored Y is a height above
    /// that edge.
    /// </summary>
    private static RectTransform Rect(string name, Transform? parent, Vector2 size)
        => UIObjects.CreateRect(name, parent, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, size);

    private bool Logged(string text) => host.Runtime.Log.Any(r => r.Message.Contains(text));

    // ----- toasts -----

    private static HNZToastController ToastTemplate()
    {
        var root = UIObjects.CreateRect("Toast");
        root.Stretch();
        var controller = root.gameObject.AddComponent<HNZToastController>();
        // Slides take 0.3 s, so the 0.4 s that tests step afterwards is enough to finish one.
        controller._tweenDuration = 0.3f;
        var set = UIObjects.CreateRect("ToastSet", root);
        set.Stretch();
        var elements = set.gameObject.AddComponent<HNZToastElements>();
        var body = Rect("Body", set, new Vector2(800, 150));
        body.gameObject.AddComponent<CanvasGroup>();
        elements.clickableArea = body.gameObject.AddComponent<Button>();
        elements.toastLabel = Rect("Label", body, new Vector2(700, 100)).gameObject.AddComponent<Text>();
        var icon = Rect("Icon", body, new Vector2(100, 100));
        elements.toastIcon = icon.gameObject.AddComponent<RawImage>();
        elements.toastIconLayout = icon.gameObject.AddComponent<LayoutElement>();
        // The icon's width is worked out from this height and the shape of its picture.
        elements.toastIconLayout.preferredHeight = 90f;
        controller.layoutTemplates.Add(elements);
        // Left inactive, as it is only the pattern that the system makes its own controller from.
        root.gameObject.SetActive(false);
        return controller;
    }

    private HNZToastSystem Toasts(ToastPolicy? policy)
    {
        var system = new GameObject("Toasts").AddComponent<HNZToastSystem>();
        system.transform.SetParent(ui.uiRoot, false);
        // Without a policy Init is not called at all, which is the state one test needs. Only
        // NewsToast is registered, so OtherToast stays unknown unless a test adds it.
        if (policy is not null) system.Init(policy);
        system.AddToastSupport<NewsToast>(ToastTemplate());
        return system;
    }

    private void Step(HNZToastSystem system, float seconds = 0.05f)
    {
        // The engine frame runs first and the toast system's own update second, both with the same
        // length of time.
        Frame(seconds);
        system.DoUpdate(new QRXTimeVals(seconds, seconds));
    }

    private void Steps(HNZToastSystem system, float seconds)
    {
        // Sums of 0.05 are not exact in floats. The small tolerance keeps a total just under the
        // target from causing one step too many, so 0.4 s is 8 steps.
        for (float t = 0f; t < seconds - 1e-4f; t += 0.05f) Step(system);
    }

    /// <summary>
    /// Null when no toast is up, so it can be compared directly with the expected text.
    /// </summary>
    private static string? Shown(HNZToastSystem system) => system.currentToastConfig?.text;

    [Fact]
    public void TwoToastsEnqueuedInOneFrame_ShowOneAfterTheOther_EachRunningTheFullCycle()
    {
        var system = Toasts(new ToastPolicy());
        var dismissed = new List<string>();
        Assert.True(system.EnqueueToast(new NewsToast("first", 1f, () => dismissed.Add("first"))));
        Assert.True(system.EnqueueToast(new NewsToast("second", 1f, () => dismissed.Add("second"))));
        // One update takes one toast from the queue, even though both were added in the same
        // frame.
        Step(system);
        Assert.Equal(("first", HNZToastSystem.ToastState.AnimateIn), (Shown(system), system.currentState));
        Assert.Single(system.toastQueue);
        Steps(system, 0.4f);
        Assert.Equal(HNZToastSystem.ToastState.Showing, system.currentState);
        var label = system.currentToastInstance!.currentlyDisplayedElement!;
        // When the slide is over the toast must rest at the height its layout asks for.
        Assert.Equal(label.GetDesiredYPos(), ((RectTransform)label.clickableArea!.transform).anchoredPosition.Y, 2);
        // The slide in ends after about 0.3 s and the toast stays for 1 s. At 1.4 s it is
        // therefore on its way out but not yet gone.
        Steps(system, 1f);
        Assert.Equal(HNZToastSystem.ToastState.AnimateOut, system.currentState);
        Assert.Equal("first", Shown(system));
        Steps(system, 0.4f);
        Assert.Equal(new[] { "first" }, dismissed);
        // The dismissal callback has run by now, but the next toast is picked up only by a further
        // update.
        Step(system);
        Assert.Equal("second", Shown(system));
        Assert.Single(system.toastInstanceLibrary); // one controller per kind, reused
    }

    [Theory]
    // may leave early, forced, state when asked → leaves
    [InlineData(true, false, HNZToastSystem.ToastState.Showing, true)]
    [InlineData(false, false, HNZToastSystem.ToastState.Showing, false)]
    [InlineData(false, true, HNZToastSystem.ToastState.Showing, true)]
    [InlineData(true, true, HNZToastSystem.ToastState.AnimateIn, false)]
    public void DismissCurrentToast_LeavesOnlyWhileShowing_AndWhenForcedOrDismissableEarly(bool early, bool force, HNZToastSystem.ToastState at, bool leaves)
    {
        var system = Toasts(new ToastPolicy());
        system.EnqueueToast(new NewsToast("toast", 5f) { canBeDismissedEarly = early });
        Step(system);
        // For the last case this wait is left out, so the request falls into the slide in, where
        // even force has no effect.
        if (at == HNZToastSystem.ToastState.Showing) Steps(system, 0.4f);
        Assert.Equal(at, system.currentState);
        system.DismissCurrentToast(force);
        Assert.Equal(leaves ? HNZToastSystem.ToastState.AnimateOut : at, system.currentState);
    }

    [Fact]
    public void RefusedToasts_NoPolicy_AKindNotRegistered_OrAPolicyThatRefuses_AreNeverQueued()
    {
        var unpolicied = Toasts(null);
        Assert.False(unpolicied.EnqueueToast(new NewsToast("a", 1f)));
        // An update after the refusal shows that the toast did not get in by another way.
        Step(unpolicied);
        Assert.Null(unpolicied.currentToastInstance);

        var policy = new ToastPolicy();
        var system = Toasts(policy);
        // OtherToast was not registered with this system, so there is no controller to show it.
        Assert.False(system.EnqueueToast(new OtherToast("other")));
        Assert.False(system.EnqueueToast(null));
        policy.refuse = true;
        Assert.False(system.EnqueueToast(new NewsToast("b", 1f)));
        Assert.Empty(system.toastQueue);
    }

    [Fact]
    public void HeldBackToasts_Wait_AStaleOneIsSkipped_AndAPausedToastKeepsItsTime()
    {
        var policy = new ToastPolicy { display = false };
        var system = Toasts(policy);
        var stale = new NewsToast("stale", 1f);
        system.EnqueueToast(stale);
        system.EnqueueToast(new NewsToast("fresh", 1f));
        Steps(system, 0.5f);
        Assert.Null(Shown(system));
        // While the policy forbids display, waiting toasts stay in the queue and are not dropped.
        Assert.Equal(2, system.toastQueue.Count);

        // Validity is tested when a toast's turn comes, not when it is added. The stale one is
        // therefore skipped within the same step and the fresh one shows at once.
        stale.valid = false;
        policy.display = true;
        Step(system);
        Assert.Equal("fresh", Shown(system));
        Steps(system, 0.4f);
        policy.timeRuns = false;
        float shownFor = system.currentToastShowDuration;
        // 3 s is well beyond the toast's 1 s, so it would have left if its time were running. The
        // shown time must be exactly the same, not merely close.
        Steps(system, 3f);
        Assert.Equal(HNZToastSystem.ToastState.Showing, system.currentState);
        Assert.Equal(shownFor, system.currentToastShowDuration);
    }

    [Fact]
    public void DismissToastsOfType_DropsQueuedOnesOfThatKindOnly_AndSoftlyDismissesTheOneOnScreen()
    {
        var system = Toasts(new ToastPolicy());
        system.AddToastSupport<OtherToast>(ToastTemplate()); // same controller type: reused
        Assert.Single(system.toastInstanceLibrary);
        system.EnqueueToast(new NewsToast("n1", 5f));
        system.EnqueueToast(new OtherToast("o1"));
        system.EnqueueToast(new NewsToast("n2", 5f));
        Step(system);
        // The first toast has to be fully shown, because one still sliding in would ignore the
        // request.
        Steps(system, 0.4f);
        system.DismissToastsOfType<NewsToast>();
        // The second NewsToast is removed from behind the other kind, which keeps its place.
        Assert.Equal(new[] { "o1" }, system.toastQueue.Select(t => t.text));
        Assert.Equal(HNZToastSystem.ToastState.AnimateOut, system.currentState);
    }

    [Fact]
    public void ToastElements_KeepTheIconAspect_UnderlineATappableText_AndA0PositionKeepsTheirOwn()
    {
        // The elements are taken straight from the template and configured without a system, since
        // only the layout is of interest.
        var set = ToastTemplate().layoutTemplates[0];
        var body = (RectTransform)set.clickableArea!.transform;
        body.anchoredPosition = new Vector2(0, 321);
        var toast = new NewsToast("tap me", 1f) { shouldUnderlineTextIfTappable = true, tappedCB = () => { } };
        toast.icon = new QRXResourcesAsset<Texture>(new Texture2D(200, 50), "icon");
        set.ConfigToast(toast, false);
        // A picture of 200 by 50 is four times as wide as high, so at a height of 90 it needs a
        // width of 360.
        Assert.Equal(360f, set.toastIconLayout!.preferredWidth);
        Assert.Equal("<u>tap me</u>", set.toastLabel!.text);
        // The toast sets no height of its own, and 0 means that the layout's 321 stays.
        Assert.Equal(321f, body.anchoredPosition.Y);

        // The same elements are used again for a toast with neither icon nor tap action, so the
        // earlier icon and underline have to be undone.
        set.ConfigToast(new NewsToast("plain", 1f) { portraitYPosition = 480f }, false);
        Assert.Equal("plain", set.toastLabel.text);
        Assert.False(set.toastIcon!.gameObject.ActiveSelf);
        Assert.Equal(480f, body.anchoredPosition.Y);
    }

    // ----- toolbar -----

    private HNZToolbarController Toolbar(bool tablet = false, params QRXTextButton?[] buttons)
    {
        var root = UIObjects.CreateRect("Toolbar", ui.uiRoot, new Vector2(0f, 0f), new Vector2(1f, 0f), Vector2.Zero, new Vector2(0, 200));
        root.gameObject.AddComponent<CanvasGroup>();
        var bar = root.gameObject.AddComponent<HNZToolbarController>();
        // The device check is replaced, so that a test chooses phone or tablet without changing
        // the screen.
        bar.isTabletDevice = () => tablet;
        var set = UIObjects.CreateRect("Set", root);
        set.Stretch();
        var elements = set.gameObject.AddComponent<HNZToolbarElements>();
        elements.toolbarContainerRect = UIObjects.CreateRect("Bar", set, new Vector2(0f, 0f), new Vector2(1f, 0f), Vector2.Zero, new Vector2(0, 200));
        elements.buttonParent = elements.toolbarContainerRect;
        // Each slot gets an image, a button and a flasher that work on the same graphic. The
        // children are made from left to right, which is the order in which they are assigned to
        // the button fields below.
        for (int i = 0; i < 5; i++)
        {
            var b = Rect("Slot" + i, elements.buttonParent, new Vector2(100, 100));
            var image = b.gameObject.AddComponent<Image>();
            var button = b.gameObject.AddComponent<QRXTextButton>();
            button.targetGraphic = image;
            var flasher = b.gameObject.AddComponent<QRXImageFlasher>();
            (flasher.graphic, flasher.materialWithColorAdd) = (image, Material.CreateUIAdditive());
        }
        var made = Enumerable.Range(0, 5).Select(i => elements.buttonParent.GetChild(i).gameObject.GetComponent<QRXTextButton>()).ToArray();
        (elements.farLeftButton, elements.midLeftButton, elements.centerButton, elements.midRightButton, elements.farRightButton) = (made[0], made[1], made[2], made[3], made[4]);
        set.gameObject.SetActive(false);
        bar.layoutTemplates.Add(elements);
        // Makes the live set from the template, so the template has to be complete and in the list
        // before this call.
        bar.Init(QRXUIManager.currentLayout!, ui.supportedLayouts!);
        return bar;
    }

    /// <summary>
    /// Gives the live copy. Changes to the template after Init would not show what the bar really
    /// does.
    /// </summary>
    private static HNZToolbarElements Set(HNZToolbarController bar) => bar.instancedLayouts[0];

    [Fact]
    public void ASecondToggle_StopsTheFirstSlideWhereItIs_ItsCompletionRunsWithoutHiding_AndTheBarSlidesBackFromThere()
    {
        var bar = Toolbar();
        var rt = bar.rectTransform!;
        var done = new List<string>();
        // The hidden bar rests this far below its normal place: 0 is shown and minus this value is
        // hidden.
        float top = bar.GetTopPosition();
        bar.ToggleToolbar(() => done.Add("hide"));
        // Two short frames leave the slide unfinished, and the range check below confirms that the
        // bar is between its two ends.
        Frame(0.05f);
        Frame(0.05f);
        float midway = rt.anchoredPosition.Y;
        Assert.InRange(midway, -top + 1f, -1f);
        bar.ToggleToolbar(() => done.Add("show"));
        // The callback of the interrupted slide runs at once, within the second call, so a caller
        // waiting for it is not left hanging.
        Assert.Equal(new[] { "hide" }, done);
        // Only a hide that reaches its end may deactivate the bar; an interrupted one would
        // otherwise make it vanish while it slides back in.
        Assert.True(Set(bar).toolbarContainerRect!.gameObject.ActiveSelf);
        Assert.Equal(midway, rt.anchoredPosition.Y);
        for (int i = 0; i < 7; i++) Frame(0.05f);
        Assert.Equal(new[] { "hide", "show" }, done);
        Assert.Equal(0f, rt.anchoredPosition.Y);
        Assert.True(bar.IsToolbarShowing());

        bar.ToggleToolbar(null);
        for (int i = 0; i < 7; i++) Frame(0.05f);
        Assert.False(Set(bar).toolbarContainerRect!.gameObject.ActiveSelf); // a finished hide deactivates the bar
        Assert.Equal(-top, rt.anchoredPosition.Y, 2);
    }

    /// <summary>
    /// In the first row 30 + 20 = 50 beats the phone's 10; in the fourth 0 + 20 loses to the
    /// tablet's 40. The last row names no orientation, and 50 + 20 = 70 is larger than either
    /// tablet value.
    /// </summary>
    [Theory]
    // tablet, orientation, safe-area bottom inset → offset y (phone L 10, phone P 15, tablet L 40, tablet P 60, buffer 20)
    [InlineData(false, LayoutOrientations.Landscape, 30f, 50f)]
    [InlineData(false, LayoutOrientations.Landscape, 0f, 20f)]
    [InlineData(false, LayoutOrientations.Portrait, 0f, 20f)]
    [InlineData(true, LayoutOrientations.Landscape, 0f, 40f)]
    [InlineData(true, LayoutOrientations.Portrait, 0f, 60f)]
    [InlineData(true, (LayoutOrientations)0, 50f, 70f)]
    public void TheOffset_IsTheLargerOfTheDeviceValueAndTheSafeAreaInsetPlusTheBuffer(bool tablet, LayoutOrientations orientation, float inset, float expected)
    {
        var bar = Toolbar(tablet);
        (bar.landscapeOffset, bar.portraitOffset, bar.tabletLandscapeOffset, bar.tabletPortraitOffset) = (10f, 15f, 40f, 60f);
        // The inset is a static value shared with other tests, so it is put back even when the
        // check fails.
        float saved = QRXUIManager.safeAreaBottomOffset;
        QRXUIManager.safeAreaBottomOffset = inset;
        try { Assert.Equal(new Vector2(0f, expected), bar.GetOffsetForOrientation(orientation)); }
        finally { QRXUIManager.safeAreaBottomOffset = saved; }
    }

    [Fact]
    public void Flashing_StartsOnlyOnAnInteractableButton_AndSurvivesTheButtonTurningOff()
    {
        var bar = Toolbar();
        var flasher = Set(bar).midLeftButton!.GetComponent<QRXImageFlasher>()!;
        bar.SetButtonInteractable(HNZToolbarButtonSlot.MidLeft, false);
        // The wish to flash is remembered although the button is off. Turning the button on starts
        // the flashing without a second request.
        bar.SetButtonFlashing(HNZToolbarButtonSlot.MidLeft, true);
        Assert.False(flasher.isFlashing);
        bar.SetButtonInteractable(HNZToolbarButtonSlot.MidLeft, true);
        Assert.True(flasher.isFlashing);
        bar.SetButtonInteractable(HNZToolbarButtonSlot.MidLeft, false);
        // Turning the button off does not stop a running flash; only the explicit call below does.
        Assert.True(flasher.isFlashing);
        bar.SetButtonFlashing(HNZToolbarButtonSlot.MidLeft, false);
        Assert.False(flasher.isFlashing);

        // A slot number outside the known ones gets the data of slot 0 and a line in the log, not
        // an exception.
        Assert.Same(Set(bar).GetButtonFlashData(0), Set(bar).GetButtonFlashData((HNZToolbarButtonSlot)7));
        Assert.True(Logged("HNZToolbarElements - Unable to get flash data for button: 7"));
        Assert.Equal((0.7f, 1.5f, 0.2f), (Set(bar).GetButtonFlashData(HNZToolbarButtonSlot.FarRight).fullIntensity,
            Set(bar).GetButtonFlashData(HNZToolbarButtonSlot.FarRight).flashCycleDurSecs, Set(bar).GetButtonFlashData(HNZToolbarButtonSlot.FarRight).flashFullIntesityTime));
    }

    /// <summary>
    /// Each row gives the old index of the button whose place child i now has. With four, 0 swaps
    /// with 3 and 1 with 2; with five, the middle one keeps its place.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { 4, 3, 2, 1, 0 })]
    [InlineData(4, new[] { 3, 2, 1, 0 })]
    [InlineData(1, new[] { 0 })]
    public void ANewHandedness_MirrorsTheButtonsPairwise_TheSameOneMovesNothing(int children, int[] order)
    {
        var parent = UIObjects.CreateRect("Buttons");
        for (int i = 0; i < children; i++) UIObjects.CreateRect("b" + i, parent).anchoredPosition = new Vector2(i * 100, 0);
        var set = parent.gameObject.AddComponent<HNZToolbarElements>();
        set.buttonParent = parent;
        // Right is what the set starts with, so this call must leave the positions alone.
        // Mirroring on each call would spoil the result after the next one.
        set.HandleHandednessChanged(QRXHandedness.Right);
        Assert.Equal(0f, ((RectTransform)parent.GetChild(0)).anchoredPosition.X);
        set.HandleHandednessChanged(QRXHandedness.Left);
        Assert.Equal(order.Select(i => i * 100f), Enumerable.Range(0, children).Select(i => ((RectTransform)parent.GetChild(i)).anchoredPosition.X));
    }

    [Fact]
    public void ButtonSetters_ReplaceTheAction_AndPressReleaseCallbacksReachOnlyPressReleaseButtons()
    {
        var bar = Toolbar();
        int first = 0, second = 0;
        bar.SetButtonCallback(HNZToolbarButtonSlot.Center, () => first++);
        bar.SetButtonCallback(HNZToolbarButtonSlot.Center, () => second++);
        // One click runs only the second action: setting a callback replaces the earlier one
        // instead of adding to it.
        Set(bar).centerButton!.onClick.Invoke();
        Assert.Equal((0, 1), (first, second));
        bar.SetPressReleaseToolbarButtonCallbacks(HNZToolbarButtonSlot.Center, () => first++, null); // a plain button: left alone
        // A layout need not have all the buttons, so setters have to pass over an empty slot, also
        // when they address the whole bar.
        Set(bar).farLeftButton = null;
        bar.ShowToolbarButton(HNZToolbarButtonSlot.FarLeft, false); // a missing button: nothing
        bar.SetAllButtonsInteractable(false);
        Assert.False(Set(bar).farRightButton!.interactable);
    }

    // ----- play menu -----

    private HNZPlayMenuController PlayMenu()
    {
        var root = UIObjects.CreateRect("PlayMenu", ui.uiRoot);
        var menu = root.gameObject.AddComponent<HNZPlayMenuController>();
        var set = UIObjects.CreateRect("Set", root);
        var elements = set.gameObject.AddComponent<HNZPlayMenuElements>();
        elements.playMenuButtonParent = UIObjects.CreateRect("Stack", set);
        elements.cancelButton = UIObjects.CreateRect("Cancel", set).gameObject.AddComponent<QRXTextButton>();
        var template = UIObjects.CreateRect("Button", set);
        var button = template.gameObject.AddComponent<HNZSimplePlayMenuButton>();
        // The shape is separate from the button's root, so it can be mirrored without turning the
        // separator. The label below it is the child whose scale the tests read.
        button.buttonTransform = UIObjects.CreateRect("Shape", template);
        UIObjects.CreateRect("Label", button.buttonTransform);
        button.buttonImage = button.buttonTransform.gameObject.AddComponent<Image>();
        button.buttonSeparator = UIObjects.CreateRect("Separator", template).gameObject;
        (button.simpleHalfCurveSprite, button.simpleFullCurveSprite, button.simpleSquareSprite) = (Sprite("half"), Sprite("full"), Sprite("square"));
        // The prefab itself stays hidden; the menu makes one active copy for each definition.
        template.gameObject.SetActive(false);
        elements.playMenuButtonPrefab = button;
        set.gameObject.SetActive(false);
        menu.layoutTemplates.Add(elements);
        menu.Init(QRXUIManager.currentLayout!, ui.supportedLayouts!);
        return menu;
    }

    /// <summary>
    /// This method hides the type of the same name inside the class, hence the qualified call. The
    /// name given is what Look reports.
    /// </summary>
    private static Sprite Sprite(string name) => Engine.Sprite.Create(new Texture2D(4, 4), name: name);

    private static HNZPlayButtonConfig Def(int id, Action? action = null) => new() { id = id, labelLocKey = LocKey.HNZ_PLAY, clickAction = action };

    /// <summary>
    /// Gathers what depends on a button's place in the stack, so one comparison covers the sprite,
    /// the separator and both vertical scales.
    /// </summary>
    private static (string sprite, bool separator, float shapeY, float childY) Look(HNZSimplePlayMenuButton b)
        => (b.buttonImage!.sprite!.Name, b.buttonSeparator!.ActiveSelf, b.buttonTransform!.LocalScale.Y, b.buttonTransform.GetChild(0).LocalScale.Y);

    [Fact]
    public void ThreeDefinitionsThenOne_DeactivateTheRest_AndTheRemainingButtonIsSingle()
    {
        var menu = PlayMenu();
        // The null entry is skipped and gets no button, so the four entries make three. The top is
        // a half curve, the middle square, and the bottom the same half curve turned over without
        // a separator.
        menu.ConfigureWithButtons(new[] { Def(1), null, Def(2), Def(3) });
        var buttons = menu.instancedLayouts[0].allButtons.Cast<HNZSimplePlayMenuButton>().ToList();
        Assert.Equal(3, buttons.Count);
        Assert.Equal(("half", true, 1f, 1f), Look(buttons[0]));
        Assert.Equal(("square", true, 1f, 1f), Look(buttons[1]));
        Assert.Equal(("half", false, -1f, -1f), Look(buttons[2])); // mirrored, contents upright (-1 × -1)
        // The scale must be set and not multiplied, or a second configuration would turn the
        // bottom button upright again.
        menu.ConfigureWithButtons(new[] { Def(1), Def(2), Def(3) });
        Assert.Equal(("half", false, -1f, -1f), Look(buttons[2])); // a bottom button configured again is mirrored once

        menu.ConfigureWithButtons(new[] { Def(9) });
        // Buttons that are not needed are switched off and kept for later use. The first one
        // changes from top of three to single, so its sprite and separator have to be chosen anew.
        Assert.Equal(3, menu.instancedLayouts[0].allButtons.Count);
        Assert.Equal(new[] { true, false, false }, buttons.Select(b => b.gameObject.ActiveSelf));
        Assert.Equal(("full", false, 1f, 1f), Look(buttons[0]));
        Assert.Equal(9, buttons[0].buttonId);
    }

    [Fact]
    public void LookUpsByIdReachTheFirstButton_AMissingIdIsLogged_CancelAndTheDimmerRunTheCancelAction_TheBackKeyIsConsumed()
    {
        var menu = PlayMenu();
        int cancels = 0, clicks = 0;
        // Two buttons share the id on purpose, to show that a look-up stops at the first.
        menu.ConfigureWithButtons(new[] { Def(4), Def(4) });
        menu.SetCancelButtonCallback(() => cancels++);
        menu.SetButtonCallback(() => clicks++, 4);
        var buttons = menu.instancedLayouts[0].allButtons;
        buttons[0].onClick.Invoke();
        buttons[1].onClick.Invoke();
        // Both buttons were clicked, but only the first had received the action.
        Assert.Equal(1, clicks);
        // Several ids go into one call. The unknown 77 is logged and does not keep the 4 before it
        // from being applied.
        menu.SetButtonInteractability(false, 4, 77);
        Assert.False(buttons[0].interactable);
        Assert.True(buttons[1].interactable);
        Assert.True(Logged("Trying to access a button that does not exist. ID is:77"));
        menu.instancedLayouts[0].cancelButton!.onClick.Invoke();
        menu.ViewDismissedByClickingDimmer();
        // One call came from the cancel button and one from the dimmer, which share the same
        // action.
        Assert.Equal(2, cancels);
        Assert.True(menu.HandleBackButtonPressed());
        menu.SetupWeeklyEventsBadgeForId(4); // the feature is never available: nothing shows
        Assert.False(buttons[0].IsWeeklyEventBadgeShowing);
    }

    // ----- hints banner and spacing values -----

    private HNZHintsBannerController Banner()
    {
        var root = UIObjects.CreateRect("Hints", ui.uiRoot);
        var banner = root.gameObject.AddComponent<HNZHintsBannerController>();
        banner.hintFadeTarget = root.gameObject.AddComponent<CanvasGroup>();
        var set = UIObjects.CreateRect("Set", root);
        var elements = set.gameObject.AddComponent<HNZHintsBannerElements>();
        // The background's height of 120 is the value that GetHeight is expected to return.
        elements.hintBanner = UIObjects.CreateRect("Bg", set, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 120)).gameObject.AddComponent<Image>();
        elements.hintLabel = UIObjects.CreateRect("Label", set).gameObject.AddComponent<Text>();
        banner.layoutTemplates.Add(elements);
        banner.Init(QRXUIManager.currentLayout!, ui.supportedLayouts!);
        // Switched off after Init, so the tests can see that showing a hint makes the banner
        // active.
        root.gameObject.SetActive(false);
        return banner;
    }

    /// <summary>
    /// Advances in frames of 0.05 s, with the same rounding tolerance as the toast steps.
    /// </summary>
    private void Seconds(float s) { for (float t = 0; t < s - 1e-4f; t += 0.05f) Frame(0.05f); }

    /// <summary>
    /// Fading in takes 0.5 s and staying 1 s, so a fade-out of 0.5 s ends at 2 s and one of 0 at
    /// 1.5 s, both before the wait is over. With a negative value the hint is still fully visible
    /// after 5 s and its callback has not run.
    /// </summary>
    [Theory]
    // fade-out duration, seconds waited → alpha, callback ran
    [InlineData(0.5f, 3.0f, 0f, true)]
    [InlineData(0f, 1.6f, 0f, true)]
    [InlineData(-1f, 5.0f, 1f, false)]
    public void AHint_FadesIn_Stays_AndFadesOut_OrStaysUpWithANegativeFadeOut(float fadeOut, float wait, float alpha, bool called)
    {
        var banner = Banner();
        bool done = false;
        banner.ShowBannerWithText("Aim", 0.5f, 1f, fadeOut, () => done = true);
        Assert.Equal("Aim", banner.instancedLayouts[0].hintLabel!.text);
        Seconds(wait);
        Assert.Equal(alpha, banner.hintFadeTarget!.alpha, 3);
        Assert.Equal(called, done);
        // A hint that has faded out leaves the banner object active; only its alpha is 0.
        Assert.True(banner.gameObject.ActiveSelf);
        Assert.Equal(120f, banner.GetHeight());
    }

    [Fact]
    public void CancelHintUI_DuringTheFadeIn_StopsItWhereItIs_RunsNoCallback_AndHidesTheBanner()
    {
        var banner = Banner();
        bool done = false;
        banner.ShowBannerWithText("Aim", 1f, 1f, 1f, () => done = true);
        // Half of the 1 s fade in, so the alpha is somewhere between its ends when the hint is
        // cancelled.
        Seconds(0.5f);
        float alpha = banner.hintFadeTarget!.alpha;
        banner.CancelHintUI();
        // Longer than the rest of the fade, the stay and the fade-out together, so anything still
        // running would have changed the alpha or called back.
        Seconds(3f);
        Assert.InRange(alpha, 0.05f, 0.95f);
        Assert.Equal(alpha, banner.hintFadeTarget.alpha);
        Assert.False(done);
        Assert.False(banner.gameObject.ActiveSelf);
    }

    /// <summary>
    /// The width over the height is placed between 4:3 and 16:9 and limited to that range. For 1080
    /// by 720 the ratio 1.5 lies 0.375 of the way, giving 10 + 0.375 × 10 = 13.75. A portrait
    /// screen stays at the minimum and a wider one at the maximum.
    /// </summary>
    [Theory]
    [InlineData(1024, 768, 10f)]
    [InlineData(1920, 1080, 20f)]
    [InlineData(1080, 720, 13.75f)]
    [InlineData(1080, 1920, 10f)]
    [InlineData(2520, 1080, 20f)]
    public void SpacingValue_GrowsFrom4To3Towards16To9(int width, int height, float expected)
    {
        var values = new[] { new HNZPlayfieldSpacingValues.PlayfieldSpacingValue { targetLayout = new QRXLayout(), minValue = 10f, maxValue = 20f } };
        Assert.Equal(expected, HNZPlayfieldSpacingValues.GetValueForBestMatch(values, QRXUIManager.currentLayout, width, height), 4);
    }

    [Fact]
    public void SpacingValue_TakesTheFirstMatchingEntry_ElseTheLast_AndEqualBoundsAsTheyAre()
    {
        // A value of -1 has all bits set and so matches any orientation and aspect ratio, which
        // leaves the device as the only difference between the entries.
        var phone = new QRXLayout(LayoutDevices.Phone, (LayoutOrientations)(-1), (LayoutAspectRatios)(-1));
        var tablet = new QRXLayout(LayoutDevices.Tablet, (LayoutOrientations)(-1), (LayoutAspectRatios)(-1));
        var values = new[]
        {
            new HNZPlayfieldSpacingValues.PlayfieldSpacingValue { targetLayout = phone, minValue = 5f, maxValue = 5f },
            new HNZPlayfieldSpacingValues.PlayfieldSpacingValue { targetLayout = phone, minValue = 7f, maxValue = 7f },
            new HNZPlayfieldSpacingValues.PlayfieldSpacingValue { targetLayout = tablet, minValue = 8f, maxValue = 8f },
        };
        // Two entries match a phone; the order of the list decides, so the result is 5 and not 7.
        Assert.Equal(5f, HNZPlayfieldSpacingValues.GetValueForBestMatch(values, new QRXLayout(LayoutDevices.Phone, LayoutOrientations.Portrait, LayoutAspectRatios.SixteenNine), 1920, 1080));
        Assert.Equal(8f, HNZPlayfieldSpacingValues.GetValueForBestMatch(values, new QRXLayout(LayoutDevices.Tablet, LayoutOrientations.Portrait, LayoutAspectRatios.FourThree), 1024, 768));
        // Without the tablet entry nothing matches, and the last of the remaining two is used.
        Assert.Equal(7f, HNZPlayfieldSpacingValues.GetValueForBestMatch(values[..2], new QRXLayout(LayoutDevices.Tablet, LayoutOrientations.Portrait, LayoutAspectRatios.FourThree), 1024, 768));
    }
}

/// <summary>The normal game never makes the framework's bars: its interface manager replaces their steps with nothing.</summary>
public sealed class StandardBarsInTheGameTests : InstalledGameTest
{
    /// <summary>
    /// The manager's fields alone could be empty while a piece still exists in the scene, so the
    /// scene is searched for each kind of object as well.
    /// </summary>
    [Fact]
    public void ANormalRun_HasNoToolbar_PlayMenu_ToastSystem_HintsBanner_OrStandardSettingsAndStatistics()
    {
        world.StartAsTheProgramDoes();
        host.StepSeconds(3);
        var ui = HNZStandardUIManager.hnzInstance!;
        Assert.Equal((null, null, null, null), (ui.toolbar, ui.playMenu, ui.toastSystem, ui.hintBanner));
        Assert.Equal((null, null), (ui.settingsMenu, ui.statisticsMenu));
        Assert.Empty(GameObject.FindObjectsOfType<HNZToolbarController>(true));
        Assert.Empty(GameObject.FindObjectsOfType<HNZPlayMenuController>(true));
        Assert.Empty(GameObject.FindObjectsOfType<HNZToastSystem>(true));
        Assert.Empty(GameObject.FindObjectsOfType<HNZToastController>(true));
        Assert.Empty(GameObject.FindObjectsOfType<HNZHintsBannerController>(true));
        Assert.Empty(world.Problems);
    }

    [Fact]
    public void TheDeveloperScene_MakesThePiecesThroughTheStandardFirstUpdate_AndShowsANoticeAndAHint()
    {
        host.LoadScene(Vantorel.Game.Screens.StandardBarsScene.SceneName);
        host.StepSeconds(1);
        var ui = HNZStandardUIManager.hnzInstance!;
        Assert.IsType<HNZToolbarController>(ui.toolbar);
        var toasts = Assert.IsType<HNZToastSystem>(ui.toastSystem);
        // After 1 s the notice has finished sliding in and its time is not yet up.
        Assert.Equal(HNZToastSystem.ToastState.Showing, toasts.currentState);
        Assert.True(ui.hintBanner!.gameObject.ActiveSelf);
        Assert.Equal(3, ui.playMenu!.instancedLayouts[0].allButtons.Count);
        // Only errors and worse count here; warnings in the log are allowed.
        Assert.DoesNotContain(host.Runtime.Log, r => r.Level >= LogLevel.Error);
    }
}
