/*
 * Tests the customisation picker from the option's geometry up to saving a choice, without loading
 * any picture. PlainBackground and PlainItem are bare options and grid items, and
 * BackgroundChoiceStore plays the game's part by owning the active id that its categories read and
 * write through delegates. A choice goes from a tapped item to the picker's selection callback,
 * then to the preview, whose Apply writes it to the store. Two clocks are involved: the grid
 * layout finishes over host frames, while the preview's delay runs on the timer manager, which the
 * tests step by hand.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.Tests.StandardScreens;

/// <summary>A background option with no pictures, for the geometry and the grid.</summary>
public sealed class PlainBackground : HNZBackgroundOption
{
    /// <summary>
    /// The name is what the thumbnail error reports: id 5 is logged as "bg5".
    /// </summary>
    public PlainBackground(int id, int sort) { _uniqueId = id; _sortNumber = sort; name = "bg" + id; }
    /// <summary>
    /// Both loads return null, so a real background item given this option takes its
    /// failed-thumbnail path.
    /// </summary>
    public override QRXAsset<Texture>? LoadBackground() => null;
    public override QRXAsset<Texture>? LoadThumbnail() => null;
}

/// <summary>A grid item that only remembers what it showed.</summary>
public sealed class PlainItem : HNZCustomizeItem
{
    public int unloads;
    public override void UnloadAssets() => unloads++;
    /// <summary>
    /// Left empty so that the grid can be tested without assets; the option an item was given is
    /// still readable from its option property.
    /// </summary>
    public override void LoadViewForOption(HNZCustomizationOption? argOption, Vector2 argSize) { }
}

/// <summary>
/// The owner of a category as a game would write it: the option in use lives in its saved record, applying writes
/// the record; <see cref="Save"/> and <see cref="Load"/> stand for the save contract.
/// </summary>
public sealed class BackgroundChoiceStore
{
    public readonly HNZCustomizationOption[] options;
    /// <summary>
    /// The unique id of the option in use; null means none, and then the category reports no active
    /// option.
    /// </summary>
    public int? activeId;
    /// <summary>
    /// Counts the calls of the apply delegate, which lets a test tell "applied again" from "left as
    /// it was" when the id is the same.
    /// </summary>
    public int applies;

    public BackgroundChoiceStore(params HNZCustomizationOption[] options) => this.options = options;

    /// <summary>
    /// Each call makes a new category over the same store. The delegates read activeId when they
    /// are called, so a later change to the store shows in categories made earlier.
    /// </summary>
    public HNZCustomizationCategory Category() => new()
    {
        nameKey = LocKey.HNZ_CANCEL,
        options = options,
        delGetActiveOption = () => options.FirstOrDefault(o => o.uniqueId == activeId),
        delApplyOption = o => { activeId = o.uniqueId; applies++; },
        delCreateUiItem = () => UIObjects.CreateRect("Item").gameObject.AddComponent<PlainItem>(),
        layoutParams = new[] { new HNZCustomizePickerLayoutParams { gridCellSize = new Vector2(150f, 150f), columnCount = 3 } },
    };

    /// <summary>
    /// With nothing in use the record has no entry at all, and Load turns a missing entry back into
    /// null. An entry that is not a number makes int.Parse throw.
    /// </summary>
    public Dictionary<string, string> Save() => activeId is { } id ? new() { ["background"] = id.ToString() } : new();
    public void Load(Dictionary<string, string> saved) => activeId = saved.TryGetValue("background", out var v) ? int.Parse(v) : null;
}

public sealed class CustomizePickerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly QRXTimerManager timers;

    /// <summary>
    /// The host's field initialiser runs before this body, so the engine is up when the manager's
    /// object is made. The preview's delayed apply needs this manager.
    /// </summary>
    public CustomizePickerTests()
    {
        var managers = new GameObject("managers");
        timers = managers.AddComponent<QRXTimerManager>();
    }

    public void Dispose() => host.Dispose();

    private bool Logged(string text) => host.Runtime.Log.Any(r => r.Message.Contains(text));

    /// <summary>
    /// Crop keeps one side whole and cuts the other to the target's shape. A 4:1 target shows 1 / 4
    /// = 0.25 of the height, centred at (1 - 0.25) / 2 = 0.375; a 1:2 target cropped to the right
    /// shows half the width from x = 0.5. Y counts from the bottom, so Top at 2:1 starts at 0.5.
    /// The landscape mode matters only for wide targets and the portrait mode only for tall ones.
    /// </summary>
    [Theory]
    [InlineData(BgScaleMode.Crop, 2f, 1f, BgPortraitCropMode.Center, BgLandscapeCropMode.Top, 0f, 0.5f, 1f, 0.5f)]
    [InlineData(BgScaleMode.Crop, 2f, 1f, BgPortraitCropMode.Center, BgLandscapeCropMode.Bottom, 0f, 0f, 1f, 0.5f)]
    [InlineData(BgScaleMode.Crop, 4f, 1f, BgPortraitCropMode.Center, BgLandscapeCropMode.Center, 0f, 0.375f, 1f, 0.25f)]
    [InlineData(BgScaleMode.Crop, 1f, 2f, BgPortraitCropMode.Left, BgLandscapeCropMode.Top, 0f, 0f, 0.5f, 1f)]
    [InlineData(BgScaleMode.Crop, 1f, 2f, BgPortraitCropMode.Right, BgLandscapeCropMode.Top, 0.5f, 0f, 0.5f, 1f)]
    [InlineData(BgScaleMode.Crop, 1f, 2f, BgPortraitCropMode.Center, BgLandscapeCropMode.Top, 0.25f, 0f, 0.5f, 1f)]
    [InlineData(BgScaleMode.Crop, 1f, 1f, BgPortraitCropMode.Left, BgLandscapeCropMode.Top, 0f, 0f, 1f, 1f)]
    [InlineData(BgScaleMode.ScaleToFit, 2f, 1f, BgPortraitCropMode.Left, BgLandscapeCropMode.Top, 0f, 0f, 1f, 1f)]
    [InlineData(BgScaleMode.QuadFit, 1f, 2f, BgPortraitCropMode.Left, BgLandscapeCropMode.Top, 0f, 0f, 2f, 2f)]
    public void BackgroundUVs_CropToTheTargetsShape(BgScaleMode mode, float w, float h, BgPortraitCropMode portrait, BgLandscapeCropMode landscape,
        float x, float y, float width, float height)
    {
        var bg = new PlainBackground(1, 0) { scaleMode = mode, portraitCropMode = portrait, landscapeCropMode = landscape };
        // The thumbnail call gets sizes a hundred times larger and must give the same rectangle:
        // only the ratio of the sides counts.
        foreach (var uv in new[] { bg.GetUVRectForBackground(w, h), bg.GetUVRectForThumbnails(w * 100f, h * 100f) })
        {
            Assert.Equal(x, uv.X, 4);
            Assert.Equal(y, uv.Y, 4);
            Assert.Equal(width, uv.Width, 4);
            Assert.Equal(height, uv.Height, 4);
        }
    }

    [Theory]
    [InlineData(BgRotationMode.RotateInLandscape, 2f, 1f, true)]
    [InlineData(BgRotationMode.RotateInLandscape, 1f, 1f, false)]
    [InlineData(BgRotationMode.RotateInLandscape, 1f, 2f, false)]
    [InlineData(BgRotationMode.DontRotate, 2f, 1f, false)]
    public void Rotation_OnlyForAWiderThanTallTarget(BgRotationMode mode, float w, float h, bool rotated)
    {
        var bg = new PlainBackground(1, 0) { rotationMode = mode };
        var target = new GameObject("bg").transform;
        // Starts from a rotation of one radian, so the cases that do not rotate prove that the
        // target is reset to identity, not merely left alone.
        target.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f);
        Assert.Equal(rotated, bg.RotateBackgroundIfNeeded(w, h, target));
        var expected = rotated ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f) : Quaternion.Identity;
        // The dot product of two unit quaternions is 1 when they are equal, which allows for
        // rounding. It would be -1 for the negated quaternion, so the sign is checked too.
        Assert.True(Quaternion.Dot(expected, target.LocalRotation) > 0.9999f);
    }

    /// <summary>
    /// Builds a picker layout by hand with only the parts these tests use: the options grid, the
    /// selection frame and the no-tab view.
    /// </summary>
    private static HNZCustomizePickerElements PickerSet()
    {
        var root = UIObjects.CreateRect("Picker", null, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(600f, 900f));
        var set = root.gameObject.AddComponent<HNZCustomizePickerElements>();
        var grid = UIObjects.CreateRect("Grid", root);
        set.optionsLayout = grid.gameObject.AddComponent<GridLayoutGroup>();
        var frame = UIObjects.CreateRect("Selector", root);
        set.selector = frame.gameObject.AddComponent<HNZCustomizeSelector>();
        var noTabs = new GameObject("NoTabs");
        noTabs.transform.SetParent(root, false);
        // Starts hidden, so finding it active later proves that the controller turned it on.
        noTabs.SetActive(false);
        set.noTabView = noTabs;
        return set;
    }

    /// <summary>
    /// The layout is added to the controller here, before a test calls Configure, so that Configure
    /// has a layout to fill.
    /// </summary>
    private HNZCustomizePickerController Picker(out HNZCustomizePickerElements set)
    {
        var root = UIObjects.CreateRect("PickerController");
        var controller = root.gameObject.AddComponent<HNZCustomizePickerController>();
        set = PickerSet();
        controller.instancedLayouts.Add(set);
        return controller;
    }

    [Fact]
    public void ACategory_ShowsItsOptionsBySortNumber_WithTheActiveOneFramed()
    {
        // The options are given out of order, with sort numbers 3, 1 and 2, so the expected 10,
        // 20, 30 can only come from sorting.
        var store = new BackgroundChoiceStore(new PlainBackground(30, 3), new PlainBackground(10, 1), new PlainBackground(20, 2)) { activeId = 20 };
        var set = PickerSet();
        var category = store.Category();
        set.LoadContentForType(category);
        Assert.Equal(new[] { 10, 20, 30 }, set.currentOptions.Select(o => o.uniqueId));
        Assert.Equal(new[] { 10, 20, 30 }, set.activeItemViews.Select(i => i.option!.uniqueId));
        Assert.Equal(20, set.selectedItemView!.option!.uniqueId);
        Assert.Equal(GridLayoutGroup.Constraint.FixedColumnCount, set.optionsLayout!.constraint);
        Assert.Equal(3, set.optionsLayout.constraintCount);
        Assert.False(set.selector!.gameObject.ActiveSelf); // hidden until the delayed layout finishes
        // The delayed layout runs over host frames; once it ends, its routine field is cleared and
        // the frame appears.
        host.StepFrames(3);
        Assert.Null(set.layoutRoutine);
        Assert.True(set.selector.gameObject.ActiveSelf);

        // Another category over it (a tab switch): the frame sits on that category's active item where the grid
        // lays it out once the old items are gone, not where the item first stood.
        var other = new BackgroundChoiceStore(new PlainBackground(1, 1), new PlainBackground(2, 2)) { activeId = 2 };
        set.LoadContentForType(other.Category());
        host.StepFrames(4);
        var framed = set.activeItemViews.Single(i => i.option!.uniqueId == 2).transform.Position;
        Assert.True(set.selector.gameObject.ActiveSelf);
        Assert.True(System.Numerics.Vector3.Distance(framed, set.selector.transform.Position) < 0.01f, $"frame at {set.selector.transform.Position}, item at {framed}");

        // The category made earlier sees this change, because its delegate looks the id up in the
        // store on each call.
        store.activeId = null; // a category with nothing in use: no item selected, no frame
        set.LoadContentForType(category);
        host.StepFrames(3);
        Assert.Null(set.selectedItemView);
        Assert.False(set.selector.gameObject.ActiveSelf);
    }

    [Fact]
    public void Tabs_OutOfRangeLogs_TheSameTabDoesNothing_AndOneCategoryShowsTheNoTabView()
    {
        var picker = Picker(out var set);
        var first = new BackgroundChoiceStore(new PlainBackground(1, 0)).Category();
        var second = new BackgroundChoiceStore(new PlainBackground(2, 0), new PlainBackground(3, 1)).Category();
        picker.Configure(new List<HNZCustomizationCategory> { first }, first);
        Assert.True(set.noTabView!.ActiveSelf);

        // Assigned directly, without Configure, so the first category stays selected while the
        // valid tabs become 0 and 1.
        picker.categories = new List<HNZCustomizationCategory> { first, second };
        // The two values just outside the range of a two-tab list; each must log its own index
        // with the count and leave the selection as it was.
        foreach (int bad in new[] { -1, 2 })
        {
            picker.OnTabChanged(bad);
            Assert.True(Logged(string.Format(HNZCustomizePickerController.TabRangeError, bad, 2)));
            Assert.Same(first, picker.selectedCategory);
        }
        picker.OnTabChanged(0);
        Assert.Same(first, picker.selectedCategory);
        picker.OnTabChanged(1);
        Assert.Same(second, picker.selectedCategory);
    }

    [Fact]
    public void ASelection_IsAppliedByThePreview_Saved_AndShownSelectedAfterALoad()
    {
        var store = new BackgroundChoiceStore(new PlainBackground(1, 0), new PlainBackground(2, 1), new PlainBackground(3, 2)) { activeId = 1 };
        var category = store.Category();
        var picker = Picker(out var set);
        (HNZCustomizationCategory, HNZCustomizationOption)? chosen = null;
        // Keeps what the picker reports on a tap; the test passes it on to the preview, as the
        // owner of the two screens would.
        picker.SetSelectionCB((c, o) => chosen = (c, o));
        picker.Configure(new List<HNZCustomizationCategory> { category }, category);
        set.LoadContentForType(category);
        host.StepFrames(3);

        // The sort numbers 0, 1, 2 follow the ids, so item 2 of the grid is the option with id 3.
        set.activeItemViews[2].OnTapped();
        Assert.Equal(3, set.selectedItemView!.option!.uniqueId);
        Assert.Equal(3, chosen!.Value.Item2.uniqueId);
        Assert.Equal(1, store.activeId); // picking applies nothing

        var preview = UIObjects.CreateRect("Preview").gameObject.AddComponent<HNZCustomizePreviewController>();
        int applied = 0;
        preview.SetOptionsAppliedCB(() => applied++);
        preview.Configure(new Dictionary<HNZCustomizationCategory, HNZCustomizationOption> { [category] = chosen.Value.Item2 });
        preview.OnApplyButtonPressed();
        Assert.Equal(1, store.activeId); // the loading indicator first, then the choice
        // Apply waits on a timer, so nothing reaches the store until the timer manager is stepped
        // past the delay.
        StepTimers(0.6f);
        Assert.Equal(3, store.activeId);
        Assert.Equal(1, applied);

        var saved = store.Save();
        // A second store over the same options starts with no active id, so the selection checked
        // below can come only from the saved record.
        var restored = new BackgroundChoiceStore(store.options);
        restored.Load(saved);
        var again = PickerSet();
        again.LoadContentForType(restored.Category());
        Assert.Equal(3, again.selectedItemView!.option!.uniqueId);

        // Applying what is already in use applies nothing, and still reports.
        var preview2 = UIObjects.CreateRect("Preview2").gameObject.AddComponent<HNZCustomizePreviewController>();
        preview2.SetOptionsAppliedCB(() => applied++);
        // options[2] has id 3, which the first preview has just put in use, so the apply count
        // must stay at 1 while the callback count rises to 2.
        preview2.Configure(new Dictionary<HNZCustomizationCategory, HNZCustomizationOption> { [category] = store.options[2] });
        preview2.OnApplyButtonPressed();
        StepTimers(0.6f);
        Assert.Equal(1, store.applies);
        Assert.Equal(2, applied);
    }

    [Fact]
    public void AnAnimatedScroll_AskedDuringTheLayout_WaitsForItsEnd_AndUnknownIdsDoNothing()
    {
        var store = new BackgroundChoiceStore(new PlainBackground(1, 0), new PlainBackground(2, 1));
        var set = PickerSet();
        set.LoadContentForType(store.Category());
        // Asked before any frame has run, so the item has no final place yet. It is held in
        // postLayoutAnimateScrollItem and cleared when the layout ends.
        set.SetAnimateScrollToId(2);
        Assert.Equal(2, set.postLayoutAnimateScrollItem!.option!.uniqueId);
        host.StepFrames(3);
        Assert.Null(set.postLayoutAnimateScrollItem);

        // No option has id 99, so neither kind of scroll may leave an item waiting.
        set.SetScrollToId(99);
        set.SetAnimateScrollToId(99);
        Assert.Null(set.scrollToItem);
        Assert.Null(set.postLayoutAnimateScrollItem);
    }

    [Fact]
    public void ABackgroundItem_GivenAnotherKind_LogsAndStaysBlank()
    {
        var item = UIObjects.CreateRect("Item").gameObject.AddComponent<HNZCustomizeBackgroundItem>();
        item.targetImage = item.gameObject.AddComponent<RawImage>();
        // The item accepts only background options; another kind is logged and not thrown, so one
        // wrong entry does not stop the caller.
        item.SetOption(new OtherOption(), new Vector2(100f, 100f));
        Assert.True(Logged(HNZCustomizeBackgroundItem.WrongKindError));
        // The right kind this time, but its thumbnail loads as null, so the other error is logged,
        // with the option's name.
        item.SetOption(new PlainBackground(5, 0), new Vector2(100f, 100f));
        Assert.True(Logged(string.Format(HNZCustomizeBackgroundItem.ThumbnailFailedError, "bg5")));
        Assert.Equal(new Rect(0f, 0f, 1f, 1f), item.targetImage.uvRect);
    }

    /// <summary>
    /// Derives straight from the base option, which makes it a valid customisation option that is
    /// not a background.
    /// </summary>
    private sealed class OtherOption : HNZCustomizationOption { }

    /// <summary>
    /// Advances only the timer manager, in steps of 0.05; no host frame runs, so layouts do not
    /// move on. Rounding in the running sum can add a step, so use it to get past a delay, not to
    /// stop at an exact time.
    /// </summary>
    private void StepTimers(float seconds)
    {
        for (float t = 0; t < seconds; t += 0.05f) timers.DoUpdate(new QRXTimeVals(0.05f, 0.05f));
    }
}
