/*
 * Holds the picker's data model and the pieces its grid is built from: options, categories, cells
 * and the selection frame. A category supplies the options and creates the cells through
 * delegates; each cell receives an option through SetOption, and a background cell asks that
 * option for its thumbnail and UV rectangle. The selector then follows the chosen cell's transform
 * every frame until that cell is destroyed or hidden. Options are matched by their id, while
 * loaded assets belong to the cell that shows them and are released when it is reset or destroyed.
 */
using System.Collections;
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Vantorel.UI;

namespace Vantorel.Standard;

// ----- options -----

/// <summary>A cosmetic option; <see cref="uniqueId"/> identifies it everywhere, <see cref="sortNumber"/> orders the grid.</summary>
public abstract class HNZCustomizationOption
{
    public string name = "";
    public int _uniqueId;
    public int _sortNumber;
    public int uniqueId => _uniqueId;
    public int sortNumber => _sortNumber;
}

public enum BgScaleMode { Crop = 0, ScaleToFit = 1, QuadFit = 2 }
public enum BgRotationMode { DontRotate = 0, RotateInLandscape = 1 }
public enum BgPortraitCropMode { Center = 0, Left = 1, Right = 2 }
public enum BgLandscapeCropMode { Bottom = 0, Center = 1, Top = 2 }

/// <summary>A background picture and how it is fitted to its target.</summary>
public abstract class HNZBackgroundOption : HNZCustomizationOption
{
    public BgScaleMode scaleMode;
    public BgRotationMode rotationMode;
    public BgPortraitCropMode portraitCropMode;
    public BgLandscapeCropMode landscapeCropMode;

    public abstract QRXAsset<Texture>? LoadBackground();
    public abstract QRXAsset<Texture>? LoadThumbnail();
    public virtual Rect GetUVRectForBackground(float argTargetWidth, float argTargetHeight) => GetUVRectForBackground(scaleMode, argTargetWidth, argTargetHeight);
    /// <summary>
    /// Thumbnails use the same fit as the full picture by default; being a separate virtual method,
    /// this can be overridden without changing the background itself.
    /// </summary>
    public virtual Rect GetUVRectForThumbnails(float argTargetWidth, float argTargetHeight) => GetUVRectForBackground(scaleMode, argTargetWidth, argTargetHeight);

    /// <summary>
    /// The offset is the share of the cropped-away width that falls to the left of the visible
    /// part: 0 keeps the left edge, 1 the right edge and 0.5 the middle.
    /// </summary>
    public float GetPortraitCropOffset() => portraitCropMode switch
    {
        BgPortraitCropMode.Left => 0f,
        BgPortraitCropMode.Right => 1f,
        _ => 0.5f,
    };

    /// <summary>
    /// The same idea for height: 0 keeps the bottom edge because V grows upwards from the bottom of
    /// the picture.
    /// </summary>
    public float GetLandscapeCropOffset() => landscapeCropMode switch
    {
        BgLandscapeCropMode.Bottom => 0f,
        BgLandscapeCropMode.Top => 1f,
        _ => 0.5f,
    };

    /// <summary>The part of the picture shown on a target of this size: cropped to its shape, whole, or mirrored twice over.</summary>
    public Rect GetUVRectForBackground(BgScaleMode argMode, float targetWidth, float targetHeight)
    {
        var uv = new Rect(0f, 0f, 1f, 1f);
        switch (argMode)
        {
            case BgScaleMode.QuadFit:
                // Coordinates running to 2 cover the picture twice in each direction, so what
                // appears beyond 1 depends on the texture's wrap mode.
                return new Rect(0f, 0f, 2f, 2f);
            // The size check keeps a target without area, such as a cell not yet laid out, from
            // causing a division by zero; it falls through to the default and gets the whole
            // picture.
            case BgScaleMode.Crop when targetHeight > 0f && targetWidth > 0f:
                float a = targetWidth / targetHeight;
                // Only the target's shape enters the sum, so the picture is treated as square. A
                // 400 by 200 target gives a = 2, hence a height of 0.5, and a centred crop starts
                // at Y = 0.25.
                if (a > 1f)
                {
                    uv.Height = 1f / a;
                    uv.Y = (1f - uv.Height) * GetLandscapeCropOffset();
                }
                else
                {
                    // A tall or square target keeps the full height and trims the sides: 100 by
                    // 200 gives a width of 0.5, starting at X = 0.25 when centred or 0.5 when
                    // cropped to the right. A square target gives a width of 1, so nothing is
                    // trimmed.
                    uv.Width = a;
                    uv.X = (1f - uv.Width) * GetPortraitCropOffset();
                }
                return uv;
            default:
                return uv;
        }
    }

    /// <summary>True when the picture is turned for a landscape target; the transform, when given, gets the turn (or none).</summary>
    public bool RotateBackgroundIfNeeded(float argWidth, float argHeight, Transform? transformToRotate)
    {
        // The comparison is strict, so a square target is not turned. When no turn is due the
        // transform is set back to identity, which clears a turn left from an earlier landscape
        // size.
        bool rotate = rotationMode == BgRotationMode.RotateInLandscape && argWidth > argHeight;
        if (transformToRotate is not null)
            transformToRotate.LocalRotation = rotate ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f) : Quaternion.Identity;
        return rotate;
    }
}

/// <summary>A background whose picture and thumbnail are built-in resources.</summary>
public class HNZResourcesBackgroundOption : HNZBackgroundOption
{
    public QRXStringBackedAsset? background, thumbnail;

    public override QRXAsset<Texture>? LoadBackground()
    {
        var holder = Load(background);
        // The engine wraps by repeating; a four-fold quad shows the picture tiled.
        if (scaleMode == BgScaleMode.QuadFit && holder?.asset is { } texture) texture.WrapMode = TextureWrapMode.Repeat;
        return holder;
    }

    public override QRXAsset<Texture>? LoadThumbnail() => Load(thumbnail);

    /// <summary>
    /// A missing or unset path yields null without asking the loader, so callers must expect null
    /// as well as a handle whose asset is absent.
    /// </summary>
    private static QRXAsset<Texture>? Load(QRXStringBackedAsset? path)
        => path is { } p && p.IsSet() ? QRXResourcesAssetLoader.LoadAsset<Texture>(p.GetFixedPath(), true) : null;
}

// ----- categories -----

[Serializable]
public sealed class HNZCustomizePickerLayoutParams
{
    public string name = "";
    public QRXLayout layout = new();
    public Vector2 gridCellSize = new(200f, 200f);
    public Vector2 gridCellSpacing;
    /// <summary>0 or less: as many columns as fit.</summary>
    public int columnCount;
}

/// <summary>A tab of the picker, built by the feature that owns it: its options and how the active one is read and applied.</summary>
[Serializable]
public sealed class HNZCustomizationCategory
{
    public LocKey nameKey;
    public HNZCustomizationOption[] options = Array.Empty<HNZCustomizationOption>();
    [NonSerialized] public Func<HNZCustomizationOption?>? delGetActiveOption;
    [NonSerialized] public Action<HNZCustomizationOption>? delApplyOption;
    [NonSerialized] public Func<HNZCustomizeItem?>? delCreateUiItem;
    public HNZCustomizePickerLayoutParams[] layoutParams = Array.Empty<HNZCustomizePickerLayoutParams>();

    /// <summary>
    /// The owner is asked on every read and nothing is cached, so a value read after Apply reflects
    /// whatever the owner reports by then.
    /// </summary>
    public HNZCustomizationOption? activeOption => delGetActiveOption?.Invoke();
    public void Apply(HNZCustomizationOption argOption) => delApplyOption?.Invoke(argOption);
    public HNZCustomizeItem? CreateOptionUiItem() => delCreateUiItem?.Invoke();

    /// <summary>
    /// The first matching entry wins and the first entry of all serves as the fallback, so the
    /// order of the array matters. An empty array gives null, and the caller then needs its own
    /// defaults.
    /// </summary>
    public HNZCustomizePickerLayoutParams? GetLayoutParams(QRXLayout? argLayout)
        => layoutParams.FirstOrDefault(p => QRXLayout.IsMatch(p.layout, argLayout)) ?? layoutParams.FirstOrDefault();
}

// ----- grid items -----

/// <summary>A cell of the picker's grid showing one option.</summary>
public abstract class HNZCustomizeItem : MonoBehaviour
{
    public QRXTextButton? targetButton;
    public RectTransform? _scrollToSizer;
    [NonSerialized] private HNZCustomizationOption? _option;
    [NonSerialized] public Action<HNZCustomizeItem>? itemClicked;

    /// <summary>
    /// Without a dedicated sizer the cell's own rectangle is what the grid scrolls to.
    /// </summary>
    public RectTransform? scrollToSizer => _scrollToSizer ?? transform as RectTransform;
    public HNZCustomizationOption? option => _option;

    protected override void Start()
    {
        if (targetButton is null) return;
        // Clearing the button first leaves OnTapped as its one scripted listener, so a tap is not
        // reported twice.
        targetButton.onClick.RemoveAllListeners();
        targetButton.onClick.AddListener(OnTapped);
    }

    /// <summary>The tap handler of the item's button.</summary>
    public void OnTapped() => itemClicked?.Invoke(this);

    public void SetOption(HNZCustomizationOption? argOption, Vector2 argSize)
    {
        // Resetting clears _option, so it has to happen before the new option is stored.
        ResetView();
        _option = argOption;
        LoadViewForOption(argOption, argSize);
    }

    public abstract void UnloadAssets();
    public abstract void LoadViewForOption(HNZCustomizationOption? argOption, Vector2 argSize);

    public virtual void ResetView()
    {
        UnloadAssets();
        _option = null;
    }

    protected override void OnDestroy()
    {
        // Dropping the callback releases the reference to the grid that created the cell.
        itemClicked = null;
        UnloadAssets();
    }
}

/// <summary>A grid item showing a background's thumbnail.</summary>
public class HNZCustomizeBackgroundItem : HNZCustomizeItem
{
    public const string WrongKindError = "HNZCustomizeBackgroundItem tried to load a resource definition that is not a HNZBackgroundDefinition.";
    public const string ThumbnailFailedError = "Failed to load the background thumbnail for background definition {0}.";

    public RawImage? targetImage;
    [NonSerialized] public QRXAsset<Texture>? loadedThumbnailAsset;

    public override void LoadViewForOption(HNZCustomizationOption? argOption, Vector2 argSize)
    {
        // A null option fails this pattern too, so it logs the error and leaves the cell in its
        // reset state.
        if (argOption is not HNZBackgroundOption bg)
        {
            QRXLogger.LogError(WrongKindError);
            return;
        }
        loadedThumbnailAsset = bg.LoadThumbnail();
        if (loadedThumbnailAsset?.asset is { } texture)
        {
            if (targetImage is null) return;
            targetImage.texture = texture;
            targetImage.uvRect = bg.GetUVRectForThumbnails(argSize.X, argSize.Y);
        }
        else QRXLogger.LogErrorFormat(ThumbnailFailedError, bg.name);
    }

    public override void ResetView()
    {
        base.ResetView();
        if (targetImage is null) return;
        targetImage.uvRect = new Rect(0f, 0f, 1f, 1f);
        targetImage.enabled = true;
    }

    public override void UnloadAssets()
    {
        if (targetImage is not null) targetImage.texture = Texture2D.whiteTexture;
        loadedThumbnailAsset.UnloadSafely();
        // Forgetting the handle matters because resetting a cell and destroying it both come
        // through here; the second pass must not release the same asset again.
        loadedThumbnailAsset = null;
    }
}

/// <summary>
/// The frame drawn around the chosen item. It keeps to the item as the grid lays it out again (a tab's new items take
/// their places once the old ones are gone), and hides when the item goes.
/// </summary>
public class HNZCustomizeSelector : MonoBehaviour
{
    public Sprite? standardSelector;
    public Image? border;
    public Vector2 selectorSizeIncrease;
    private Transform? target;

    protected override void Awake() { if (border is not null) border.sprite = standardSelector; }

    public void TargetSelection(Transform targetTransform)
    {
        // Following at once avoids a frame drawn at the previous item's place. The selector's
        // GameObject is not activated here, so the caller does that.
        target = targetTransform;
        Follow();
    }

    private void Follow()
    {
        if (transform is not RectTransform rt || target is null) return;
        // A target without a rectangle counts as size zero, which leaves the frame at
        // selectorSizeIncrease alone.
        var size = target is RectTransform item ? new Vector2(item.rect.Width, item.rect.Height) : Vector2.Zero;
        rt.sizeDelta = size + selectorSizeIncrease;
        rt.Position = target.Position;
    }

    /// <summary>
    /// Running after the ordinary updates lets the frame pick up positions changed earlier in the
    /// same frame.
    /// </summary>
    protected override void LateUpdate()
    {
        if (target is null) return;
        // A destroyed object can still be held by a non-null reference, so the null test above is
        // not enough; the engine's own truth test catches it.
        if (!target || !target.gameObject.ActiveInHierarchy)
        {
            target = null;
            gameObject.SetActive(false);
            return;
        }
        Follow();
    }

    public void TargetSelectionRow(RectTransform targetStart, RectTransform targetEnd)
    {
        // Without a target LateUpdate does nothing, so the frame stays across the row instead of
        // snapping back to a single item.
        target = null;
        if (transform is not RectTransform rt) return;
        // The offsets are comparable only when both items share a parent and anchors. If the
        // start's left offset is 0 and the end's right offset is 620, the frame is 620 wide plus
        // the increase.
        float width = MathF.Abs(targetEnd.offsetMax.X - targetStart.offsetMin.X);
        float height = MathF.Abs(targetEnd.offsetMax.Y - targetStart.offsetMin.Y);
        rt.sizeDelta = new Vector2(width, height) + selectorSizeIncrease;
        var a = targetStart.Position;
        var b = targetEnd.Position;
        rt.Position = new Vector3((a.X + b.X) / 2f, (a.Y + b.Y) / 2f, b.Z);
    }
}
