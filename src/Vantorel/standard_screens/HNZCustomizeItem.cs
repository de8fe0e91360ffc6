/*
 * Gives the picker's grid cells their shared life cycle: take an option, show it, report taps and
 * release assets. SetOption resets the cell, records the option and leaves the drawing to the
 * subclass, while a tap passes through OnTapped to whoever set itemClicked.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.Standard;

// ----- grid items -----

/// <summary>A cell of the picker's grid showing one option.</summary>
public abstract class HNZCustomizeItem : MonoBehaviour
{
    public QRXTextButton? targetButton;
    public RectTransform? _scrollToSizer;
    [NonSerialized] private HNZCustomizationOption? _option;
    [NonSerialized] public Action<HNZCustomizeItem>? itemClicked;

    public RectTransform? scrollToSizer => _scrollToSizer ?? transform as RectTransform;
    public HNZCustomizationOption? option => _option;

    protected override void Start()
    {
        if (targetButton is null) return;
        targetButton.onClick.RemoveAllListeners();
        targetButton.onClick.AddListener(OnTapped);
    }

    /// <summary>The tap handler of the item's button.</summary>
    public void OnTapped() => itemClicked?.Invoke(this);

    public void SetOption(HNZCustomizationOption? argOption, Vector2 argSize)
    {
        // The reset must come first: it unloads the previous option's assets and sets _option to
        // null, so running it later would wipe the new option.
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
        itemClicked = null;
        // Destruction bypasses ResetView, so the assets are released here directly.
        UnloadAssets();
    }
}
