/*
 * Tests how layouts match and how a multi-layout controller picks among its element sets. Template
 * registers factories for the sets and the controller, then loads the controller template, which
 * the tests pass to InstantiateMultiLayoutUI. They then check which templates were kept, which
 * sets were instanced and which one is displayed. The later tests also turn the screen or give it
 * safe-area insets, and follow the effect on the panel, the controller's offsets and the choice of
 * dimmer.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.Tests.ui_toolkit;

/// <summary>
/// Adds nothing to its base; it gives the generic controller a concrete element type that can be
/// attached as a component.
/// </summary>
public sealed class TestElements : QRXMultiLayoutElementBase { }

/// <summary>
/// The view callbacks are empty because the tests look only at layouts and dimmers.
/// </summary>
public sealed class TestController : QRXMultiLayoutUI<TestElements>, QRXIPresentableUIView, QRXIDimmableView
{
    public bool onlyDimTablet => false;
    public bool clickingDimmerDismissesView => false;
    public void ViewDismissedByClickingDimmer() { }
    public void ViewWillBeShown() { }
    public void ViewWasShown() { }
    public void ViewWillBeDismissed() { }
    public void ViewWasDismissed() { }
    public bool HandleBackButtonPressed() => false;
    /// <summary>
    /// Params and target come from the displayed set, so they are null while there is none and
    /// switch to the new set's values after a layout change.
    /// </summary>
    public QRXPresentationParams? GetPresentationParams() => currentlyDisplayedElement?.GetPresentationParams();
    public Transform? GetPresentationTarget() => currentlyDisplayedElement?.GetPresentationTarget();
}

/// <summary>Layouts and their matching, and multi-layout controllers made from templates.</summary>
public sealed class MultiLayoutTests : IDisposable
{
    /// <summary>
    /// Not readonly: the safe-area popup test replaces the world with one on another host, and
    /// Dispose then releases the replacement.
    /// </summary>
    private ViewTestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// All bits of -1 are set, so once cast to a flag enum it shares a bit with any non-zero value.
    /// </summary>
    private const int Any = -1;

    /// <summary>
    /// Builds one stretched element set. Without withPanel the presentation target and params are
    /// left unassigned.
    /// </summary>
    private static TestElements ElementTemplate(string name, QRXLayout layout, bool withPanel = false, bool covering = false, bool safeArea = false)
    {
        var rt = UIObjects.CreateRect(name);
        rt.Stretch();
        var elements = rt.gameObject.AddComponent<TestElements>();
        elements._layoutType = layout;
        elements._isCovering = covering;
        elements._constrainToSafeArea = safeArea;
        if (withPanel)
        {
            // The panel starts 5000 units below the centre, so a set that has been put in its
            // presented place, at zero, can be told from one left untouched.
            elements.presentationTarget = UIObjects.CreateRect("Panel", rt, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -5000), new Vector2(1000, 800));
            elements.presentationParams = new QRXPresentationParams();
        }
        return elements;
    }

    /// <summary>A controller template over element-set templates, all built by the registry as authored templates are.</summary>
    private TestController Template(params Func<TestElements>[] sets)
    {
        var resources = world.Host.Runtime.Resources;
        for (int i = 0; i < sets.Length; i++)
        {
            // The factory runs later, when the path is loaded. The local gives each lambda its own
            // builder; reading sets[i] inside it would use the loop's final i and run past the
            // array.
            var build = sets[i];
            resources.RegisterTemplate("Test/Set" + i, () => build().gameObject);
        }
        resources.RegisterTemplate("Test/Controller", () =>
        {
            var rt = UIObjects.CreateRect("Controller");
            rt.Stretch();
            var controller = rt.gameObject.AddComponent<TestController>();
            // This loads the sets by path, so they must be registered before the controller
            // template is loaded. List order follows the order of the arguments.
            for (int i = 0; i < sets.Length; i++)
                controller.layoutTemplates.Add(Resources.Load<GameObject>("Test/Set" + i)!.GetComponent<TestElements>()!);
            return rt.gameObject;
        });
        // Returns the template itself; tests must instantiate it to get a live controller.
        return Resources.Load<GameObject>("Test/Controller")!.GetComponent<TestController>()!;
    }

    /// <summary>
    /// One axis without a common flag is enough to fail: the second row shares Phone and has an
    /// open aspect ratio, but Landscape and Portrait do not overlap. Device 3 has two bits set and
    /// overlaps Tablet. Null does not match, even against a default layout.
    /// </summary>
    public static TheoryData<QRXLayout?, QRXLayout?, bool> Matches => new()
    {
        { new QRXLayout(LayoutDevices.Phone, (LayoutOrientations)Any, (LayoutAspectRatios)Any), new QRXLayout(LayoutDevices.Phone, LayoutOrientations.Portrait, LayoutAspectRatios.SixteenNine), true },
        { new QRXLayout(LayoutDevices.Phone, LayoutOrientations.Landscape, (LayoutAspectRatios)Any), new QRXLayout(LayoutDevices.Phone, LayoutOrientations.Portrait, LayoutAspectRatios.FourThree), false },
        { new QRXLayout((LayoutDevices)3, LayoutOrientations.Portrait, LayoutAspectRatios.SixteenNine), new QRXLayout(LayoutDevices.Tablet, LayoutOrientations.Portrait, LayoutAspectRatios.SixteenNine), true },
        { null, new QRXLayout(), false },
        { new QRXLayout(), null, false },
    };

    [Theory]
    [MemberData(nameof(Matches))]
    public void LayoutsMatchWhenEveryAxisSharesAFlagOrIsOpen(QRXLayout? a, QRXLayout? b, bool expected)
    {
        // Checked in both directions, since the result must not depend on argument order.
        Assert.Equal(expected, QRXLayout.IsMatch(a, b));
        Assert.Equal(expected, QRXLayout.IsMatch(b, a));
    }

    [Fact]
    public void ThreeTemplatesOnAPhone_TheTabletOneIsDropped_AndTheAnyDeviceSetAnswersEveryQuery()
    {
        var template = Template(
            () => ElementTemplate("PhoneSet", new QRXLayout { device = LayoutDevices.Phone }),
            () => ElementTemplate("TabletSet", new QRXLayout { device = LayoutDevices.Tablet }),
            () => ElementTemplate("AnySet", new QRXLayout()));
        var controller = world.UI.InstantiateMultiLayoutUI(template);

        Assert.Equal(new[] { "PhoneSet", "AnySet" }, controller.layoutTemplates.Select(t => t.gameObject.Name));
        // Instances come in the reverse order of layoutTemplates, which puts AnySet at index 0.
        // PhoneSet fits a phone query too, so the checks below also fix which of two matching sets
        // wins.
        Assert.Equal(new[] { "AnySet", "PhoneSet" }, controller.instancedLayouts.Select(e => e.gameObject.Name));
        var any = controller.instancedLayouts[0];
        Assert.Same(any, controller.currentlyDisplayedElement);
        Assert.True(any.gameObject.ActiveSelf);
        Assert.False(controller.instancedLayouts[1].gameObject.ActiveSelf);
        foreach (var layout in new[] { QRXUIManager.currentLayout!, new QRXLayout(LayoutDevices.Phone, LayoutOrientations.Landscape, LayoutAspectRatios.FourThree) })
            Assert.Same(any, controller.GetMatchingLayout(layout));
        Assert.Same(world.UI.uiRoot, controller.transform.Parent);
        // Dropping the tablet set must change only the instance's list; otherwise a second
        // controller made from this template would lack it.
        Assert.Equal(3, template.layoutTemplates.Count); // the template keeps its own list
    }

    [Fact]
    public void AControllerWhoseOnlyTemplateIsForTabletsStillMakesItOnAPhone()
    {
        // The same kind of template is dropped in the test above, where others remain. Here
        // dropping it would leave the controller with nothing to show.
        var template = Template(() => ElementTemplate("TabletSet", new QRXLayout { device = LayoutDevices.Tablet }));
        var controller = world.UI.InstantiateMultiLayoutUI(template);
        Assert.Single(controller.layoutTemplates);
        Assert.Equal("TabletSet", Assert.Single(controller.instancedLayouts).gameObject.Name);
        Assert.Same(controller.instancedLayouts[0], controller.currentlyDisplayedElement);
    }

    [Fact]
    public void ALayoutChangeOnScreenShowsTheMatchingSetAtItsPresentedPlace()
    {
        var template = Template(
            () => ElementTemplate("Portrait", new QRXLayout { orientation = LayoutOrientations.Portrait }, withPanel: true),
            () => ElementTemplate("Landscape", new QRXLayout { orientation = LayoutOrientations.Landscape }, withPanel: true));
        var controller = world.UI.InstantiateMultiLayoutUI(template);
        var landscape = controller.instancedLayouts.Single(e => e.gameObject.Name == "Landscape");
        var portrait = controller.instancedLayouts.Single(e => e.gameObject.Name == "Portrait");
        Assert.Same(portrait, controller.currentlyDisplayedElement);
        // Instantiating already moves the displayed set's panel to zero, while the hidden set's
        // panel keeps its authored -5000.
        Assert.Equal(Vector3.Zero, portrait.presentationTarget!.LocalPosition);
        Assert.Equal(-5000f, landscape.presentationTarget!.LocalPosition.Y);
        world.UI.ShowView(controller);
        world.Frames(6);

        // Swapping width and height turns the screen to landscape, and the next frame has to pick
        // that up.
        world.Host.Resize(960, 540);
        world.Frame();

        Assert.Same(landscape, controller.currentlyDisplayedElement);
        Assert.True(landscape.gameObject.ActiveSelf);
        Assert.False(portrait.gameObject.ActiveSelf);
        // After that single frame the new panel must already be in place, not still on its way up
        // from -5000.
        Assert.Equal(Vector3.Zero, landscape.presentationTarget.LocalPosition);
        Assert.Equal(LayoutOrientations.Landscape, QRXUIManager.currentLayout!.orientation);
    }

    [Fact]
    public void OnlyACoveringSafeAreaSetOfADimmableControllerOnADeviceWithInsetsAsksForTheSafeAreaDim()
    {
        var template = Template(() => ElementTemplate("Full", new QRXLayout(), covering: true, safeArea: true));
        var controller = world.UI.InstantiateMultiLayoutUI(template);
        Assert.False(controller.ShouldDoSafeAreaDim());

        // The host is 960 high, so a safe area from 40 with height 880 leaves 40 pixels out at
        // both bottom and top.
        world.Host.Screen.SafeArea = new Rect(0, 40, 540, 880);
        Assert.True(controller.ShouldDoSafeAreaDim());
        // The insets appeared after the controller was made, so the layout is shown again to apply
        // them to its offsets.
        controller.ShowLayout(QRXUIManager.currentLayout!);
        var rt = (RectTransform)controller.transform;
        // The canvas is 2048 units wide over 540 pixels, about 3.79 units a pixel, so a 40-pixel
        // inset becomes about 151.7 units.
        var canvasPerPixel = 2048f / 540f;
        Assert.Equal(40 * canvasPerPixel, rt.offsetMin.Y, 1);
        Assert.Equal(-40 * canvasPerPixel, rt.offsetMax.Y, 1);
    }

    [Fact]
    public void ASafeAreaPopupUsesTheOpaqueCopyOfTheSharedDimmer()
    {
        // The default world has no insets. It is disposed first, and the new host gets its safe
        // area before the world is built on it, so the UI starts with the insets present.
        world.Dispose();
        var host = new HeadlessHost(540, 960);
        host.Screen.SafeArea = new Rect(0, 40, 540, 880);
        world = new ViewTestWorld(host);
        var template = Template(() => ElementTemplate("Full", new QRXLayout(), covering: true, safeArea: true));
        var controller = world.UI.InstantiateMultiLayoutUI(template);
        var safeAreaDimmer = world.UI.GetSharedSafeAreaDimmer();
        Assert.NotNull(safeAreaDimmer);
        Assert.Equal("DimmerSafeArea", safeAreaDimmer!.gameObject.Name);

        world.UI.ShowView(controller);
        // Showing the view must register it with the safe-area dimmer alone; a user on the
        // ordinary dimmer as well would mean two dims on screen.
        Assert.True(safeAreaDimmer.HasUsers());
        Assert.False(world.Dimmer.HasUsers());
        world.Frames(12);
        Assert.Equal(new Color(0, 0, 0, 1), safeAreaDimmer.target!.color);
        Assert.Equal(0.35f, safeAreaDimmer.tweenDuration);
    }
}
