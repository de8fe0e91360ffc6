/*
 * Shows the player's power-up stock as a row of display-only buttons in a popup, which reward
 * flights can use as their landing place. Register stores two templates: the controller's, and the
 * layout with one exemplar button that the controller takes as its layout template. When a layout
 * is enabled, or when a flight asks for a target, Populate copies the exemplar once per available
 * configuration, and each copy reads its power-up's state as it is configured. From then on a
 * button's number changes only when it is told a new amount.
 */
using System.Globalization;
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Playfield;
using Vantorel.Game.Powerups;
using Vantorel.Services;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Game.Screens;

/// <summary>A read-only power-up button of the display footer: the picture (or the lock and level) and the stock.</summary>
public class VTLDisplayPowerupButton : MonoBehaviour, IPowerupFlightButton
{
    public VTLPowerupConfiguration? powerupConfiguration;
    public Image? powerupIconImage, fillImage, outlineImage, edgeImage, lockedImage;
    public Text? lockedText, qtyCurrentText;
    public CanvasGroup? canvasGroup;
    public GameObject? qtyBadge, defaultQtyState, maxQtyState;
    /// <summary>
    /// Set once an amount has been pushed in from outside, so that a Start running afterwards does
    /// not overwrite that number with the stock.
    /// </summary>
    public bool isUpdatingElsewhere;
    public VTLPowerupButtonColors unlockedColors = new(), lockedColors = new();
    public float lockedAlpha = 0.54f;
    [NonSerialized] public BaseManualPowerup? powerupData;

    /// <summary>
    /// INVALID until ConfigureThyself has run, as on the exemplar, which never gets a
    /// configuration.
    /// </summary>
    public PowerupTypes powerupType => powerupConfiguration?.PowerupType ?? PowerupTypes.INVALID;
    public Image? powerupIcon => powerupIconImage;
    public BaseManualPowerup? powerup => powerupData;
    public void ShowAmount(int amount) => UpdateTextAmount(amount, true);

    /// <summary>
    /// Takes a snapshot: lock, cap state and colours are read here and do not follow later changes
    /// of the power-up. The stock number is left to Start or UpdateTextAmount.
    /// </summary>
    public void ConfigureThyself(VTLPowerupConfiguration config)
    {
        powerupConfiguration = config;
        powerupData = VTLPowerupButton.PowerupFor(config.PowerupType);
        // A type for which no power-up is found counts as locked: its button shows the lock, level
        // 0 and the locked colours.
        bool unlocked = powerupData?.IsUnlocked() == true;
        if (powerupIconImage is not null)
        {
            powerupIconImage.sprite = VTLRewardIcons.Get(VTLRewardIcons.PowerupIconName(config.PowerupType));
            powerupIconImage.gameObject.SetActive(unlocked);
        }
        lockedImage?.gameObject.SetActive(!unlocked);
        lockedText?.gameObject.SetActive(!unlocked);
        qtyBadge?.SetActive(unlocked);
        // Reaching the cap is enough: with a cap of 5, an amount of 4 shows the default state and
        // 5 shows the maximum state. Exactly one of the two is switched on.
        bool atCap = powerupData is not null && powerupData.amount >= powerupData.inventoryCap;
        defaultQtyState?.SetActive(!atCap);
        maxQtyState?.SetActive(atCap);
        if (canvasGroup is not null) canvasGroup.alpha = unlocked ? 1f : lockedAlpha;
        if (lockedText is not null) LocalizeText.Show(lockedText, new LocText(LocKey.HNZ_GENERAL_LEVEL_X, powerupData?.GetUnlockLevel() ?? 0));
        var colors = unlocked ? unlockedColors : lockedColors;
        if (fillImage is not null) fillImage.color = colors.mainColor;
        if (outlineImage is not null) outlineImage.color = colors.outlineColor;
        if (edgeImage is not null) edgeImage.color = colors.edgeColor;
    }

    protected override void Start()
    {
        if (!isUpdatingElsewhere && qtyCurrentText is not null) qtyCurrentText.text = (powerupData?.amount ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Changes the text and the flag only; the stored power-up and the default or maximum state
    /// stay as they were. Passing false lets a Start that has not yet run write the stock again.
    /// </summary>
    public void UpdateTextAmount(int amount, bool updating)
    {
        if (qtyCurrentText is not null) qtyCurrentText.text = amount.ToString(CultureInfo.InvariantCulture);
        isUpdatingElsewhere = updating;
    }
}

/// <summary>One layout of the display footer: the row of read-only stock buttons.</summary>
public class PowerUpDisplayFooter : QRXMultiLayoutElementBase
{
    public VTLDisplayPowerupButton? ExemplarPowerupButton;
    /// <summary>
    /// Filled by Populate in configuration order; the index decides a button's column.
    /// </summary>
    public readonly List<VTLDisplayPowerupButton> ActiveButtons = new();
    public RectTransform? buttonRow;
    public bool ButtonsHaveBeenPopulated;

    protected override void OnEnable()
    {
        // The exemplar is only a pattern to copy, so it is hidden before the row is built and
        // takes no column.
        ExemplarPowerupButton?.gameObject.SetActive(false);
        Populate();
    }

    /// <summary>Once: one button per configuration, in order, laid out in equal columns.</summary>
    public void Populate()
    {
        // The flag keeps repeated calls, from OnEnable and PrepareFlightTarget, from adding a
        // second set of buttons. Without an exemplar the flag stays unset, so a later call can
        // still build the row.
        if (ButtonsHaveBeenPopulated || ExemplarPowerupButton is not { } exemplar) return;
        ButtonsHaveBeenPopulated = true;
        foreach (var config in PowerUpManager.instance?.AvailablePowerupConfigurations() ?? Enumerable.Empty<VTLPowerupConfiguration>())
        {
            var copy = Instantiate(exemplar.gameObject, exemplar.transform.Parent, false);
            var button = copy.GetComponent<VTLDisplayPowerupButton>()!;
            ActiveButtons.Add(button);
            // The exemplar is hidden in OnEnable, so its copy has to be switched on explicitly.
            copy.SetActive(true);
            button.ConfigureThyself(config);
            copy.Name = "PowerupButton:" + config.name;
        }
        // A separate pass, because the column width depends on the final count. With 4 buttons,
        // the one at k = 1 spans 0.25 to 0.5 of the row; the cast to float keeps the division from
        // truncating to 0.
        for (int k = 0; k < ActiveButtons.Count; k++)
        {
            var rt = (RectTransform)ActiveButtons[k].transform;
            rt.anchorMin = new Vector2((float)k / ActiveButtons.Count, 0f);
            rt.anchorMax = new Vector2((float)(k + 1) / ActiveButtons.Count, 1f);
            rt.offsetMin = Vector2.Zero;
            rt.offsetMax = Vector2.Zero;
        }
    }
}

/// <summary>
/// The read-only twin of the footer shown over popups ("DisplayFooter"), so that power-up reward flights have
/// buttons to land on. Whoever shows it dismisses it; a tap on the dimmer does not.
/// </summary>
public class DisplayFooterController : QRXMultiLayoutUI<PowerUpDisplayFooter>, QRXIPopup, QRXIDimmableView, IPowerupFlightFooter, IAutoplayOverlay
{
    public Action? shownCallback;
    public bool _onlyDimTablet = true;

    public bool onlyDimTablet => _onlyDimTablet;
    public bool clickingDimmerDismissesView => false;

    public void SetShownCallback(Action? callback) => shownCallback = callback;

    /// <summary>
    /// Runs the callback as the view is about to appear, not after. The callback is kept, so it
    /// runs again on another showing unless it is replaced.
    /// </summary>
    public void ViewWillBeShown() => shownCallback?.Invoke();
    public void ViewWasShown() { }
    public void ViewWillBeDismissed() { }
    public void ViewWasDismissed() { }
    public void ViewDismissedByClickingDimmer() { }

    /// <summary>
    /// The view is dismissed the same way whatever isExit says; without a manager nothing happens.
    /// </summary>
    public void Dismiss(bool isExit) => QRXUIManager.instance?.DismissView(this, null, null, true, true, true);
    public void ForceDismiss() => Dismiss(false);

    public bool HandleBackButtonPressed()
    {
        Dismiss(false);
        // Reports the press as handled.
        return true;
    }

    /// <summary>No stack tween: the footer stands where the gameplay footer is.</summary>
    public QRXPresentationParams? GetPresentationParams() => null;
    public Transform? GetPresentationTarget() => currentlyDisplayedElement?.GetPresentationTarget();

    /// <summary>The current layout's row built and laid out at once; the last active button of the type.</summary>
    public IPowerupFlightButton? PrepareFlightTarget(PowerupTypes type)
    {
        // Gives null when no layout is displayed or the displayed one has been destroyed, so
        // callers must cope with having no target.
        if (currentlyDisplayedElement is not { } set || !set) return null;
        set.Populate();
        // Populate has only set anchors; rebuilding now gives the buttons their final places
        // before the caller uses one as a target.
        if (set.transform is RectTransform rt) LayoutRebuilder.ForceRebuildLayoutImmediate(rt);
        return set.ActiveButtons.LastOrDefault(b => b && b.gameObject.ActiveInHierarchy && b.powerupType == type);
    }

    // ----- the template -----

    public static void Register(EngineRuntime runtime)
    {
        string key = OrbalonLazyLoadingDefinitions.ResourceKeyFor(nameof(OrbalonLazyLoadingDefinitions.displayFooterControllerPath));
        // Registered before the controller's template, whose factory loads this key. If that load
        // yields nothing, the controller is still returned, but without this layout.
        runtime.Resources.RegisterTemplate(key + "_Elements", BuildElements);
        runtime.Resources.RegisterTemplate(key, () =>
        {
            var root = UIObjects.CreateRect("DisplayFooter");
            root.Stretch();
            var controller = root.gameObject.AddComponent<DisplayFooterController>();
            if (Resources.Load<GameObject>(key + "_Elements")?.GetComponent<PowerUpDisplayFooter>() is { } set) controller.layoutTemplates.Add(set);
            return root.gameObject;
        });
    }

    /// <summary>A band over the bottom of the screen, where the gameplay footer lies, with the row of stock buttons.</summary>
    private static GameObject BuildElements()
    {
        var root = UIObjects.CreateRect("DisplayFooterElements");
        root.Stretch();
        var set = root.gameObject.AddComponent<PowerUpDisplayFooter>();
        set._layoutType = new QRXLayout();
        var bar = UIObjects.CreateRect("Bar", root, Vector2.Zero, new Vector2(1f, BrickGameplayScreenBuilder.FooterShare), Vector2.Zero, Vector2.Zero);
        var face = bar.gameObject.AddComponent<Image>();
        face.color = BrickGameplayScreenBuilder.BarColor;
        // The share is of the bar's height, not the screen's: the rim covers the top strip of the
        // bar.
        var rim = UIObjects.CreateRect("Rim", bar, new Vector2(0f, 1f - BrickGameplayScreenBuilder.BarRimShare), Vector2.One, Vector2.Zero, Vector2.Zero);
        rim.gameObject.AddComponent<Image>().color = BrickGameplayScreenBuilder.BarRimColor;
        set.presentationTarget = bar;
        var band = UIObjects.CreateRect("Band", bar);
        band.gameObject.AddComponent<VTLBandFit>().maxAspect = VTLGameplayBarsBuilder.FooterMaxAspect;
        var row = UIObjects.CreateRect("Row", band, new Vector2(0.01f, 0.05f), new Vector2(0.99f, 0.95f), Vector2.Zero, Vector2.Zero);
        set.buttonRow = row;

        // The width of one sixth holds for the exemplar only; Populate gives each copy anchors
        // that fit the real number of buttons.
        var cell = UIObjects.CreateRect("ExemplarPowerupButton", row, Vector2.Zero, new Vector2(1f / 6f, 1f), Vector2.Zero, Vector2.Zero);
        var b = cell.gameObject.AddComponent<VTLDisplayPowerupButton>();
        b.canvasGroup = cell.gameObject.AddComponent<CanvasGroup>();
        // The button component creates no visuals itself: the shared builder makes the face, and
        // its parts are handed over here for ConfigureThyself to switch and colour.
        var parts = VTLGameplayBarsBuilder.StockButtonFace(cell);
        (b.fillImage, b.outlineImage, b.edgeImage, b.powerupIconImage, b.lockedImage, b.lockedText) = (parts.fill, parts.outline, parts.edge, parts.icon, parts.lockImage, parts.lockText);
        (b.qtyBadge, b.qtyCurrentText, b.defaultQtyState, b.maxQtyState) = (parts.qtyBadge, parts.qtyText, parts.qtyDefault, parts.qtyMax);
        b.unlockedColors = VTLGameplayBarsBuilder.UnequippedColors;
        b.lockedColors = VTLGameplayBarsBuilder.LockedColors;
        set.ExemplarPowerupButton = b;
        return root.gameObject;
    }
}
