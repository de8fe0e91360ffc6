/*
 * Runs a pre-stage boost button as a small state machine and also builds its visuals in code.
 * Initialize picks the first state from the player's level and the boost's unlimited window, then
 * Refresh fills in the texts and icon. Later changes go through TransitionToState, which notifies
 * listeners, recolours the layers and updates the badges. A tap either opens the purchase
 * confirmation, whose callbacks buy the boost or start a video, or gives a bought boost back.
 * Update only serves the Unlimited state. Build creates the hierarchy but leaves
 * boostConfiguration unset, so it must be assigned before Initialize runs.
 */
using System.Globalization;
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Playfield;
using Vantorel.Game.Powerups;
using Vantorel.Game.Progress;
using Vantorel.Game.Shell;
using Vantorel.Services;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Game.Screens;

/// <summary>
/// One pre-stage boost of the level-start popup's row. Unselected, it is chosen by buying it with diamonds (the
/// price taken untracked) or by a rewarded video; Selected, a bought one can be given back (refunded untracked), a
/// won one cannot; Locked (below its unlock level) it does nothing; Unlimited while the boost's window runs, showing
/// the time left, and it turns Unselected when the window ends.
/// </summary>
public class VTLBoostButton : MonoBehaviour
{
    public enum State { Unselected = 0, Selected = 1, Locked = 2, Unlimited = 3 }

    [Serializable]
    public sealed class ButtonColors
    {
        public Color mainColor, outlineColor, edgeColor;
        public ButtonColors() { }
        public ButtonColors(Color main, Color outline, Color edge) { mainColor = main; outlineColor = outline; edgeColor = edge; }
    }

    public const string NoConfigurationError = "Boost configuration was not supplied";
    public const string NoEnableSoundError = "boost sound for enable not set";

    public State currentState;
    /// <summary>
    /// Set when a video grants the boost and not cleared in this class; while true, OnClickSelected
    /// refuses to deselect, so no diamonds are refunded for a boost that cost none.
    /// </summary>
    public bool claimedByRV;
    public Button? button;
    public Image? boostImage, lockImage, outline, fill, edge;
    public CanvasGroup? canvasGroup;
    public GameObject? purchaseBadge, timeBadge, selectedMark;
    public Text? timeLeftText, lockedLevelText, priceText;
    public ButtonColors unselectedColors = new(), selectedColors = new(), lockedColors = new();
    public VTLBoostConfigurationBase? boostConfiguration;
    public float lockedAlpha = 0.5f;
    public event Action? onStateChanged;

    /// <summary>
    /// initialized keeps the click from being bound twice; listening pairs each wallet subscription
    /// with one removal.
    /// </summary>
    [NonSerialized] private bool initialized, listening;

    public static BrickDiamondWallet? diamondWallet => VTLGameLogic.instance?.diamondWallet;
    /// <summary>
    /// A missing wallet counts as a balance of 0, so only a boost costing 0 is then affordable. The
    /// comparison is inclusive: 50 diamonds buy a boost priced 50.
    /// </summary>
    public bool CanAfford => boostConfiguration is { } c && (diamondWallet?.DiamondAmount ?? 0) >= c.diamondCost;
    /// <summary>
    /// Without a progression manager the level counts as 1, and without a configuration the
    /// requirement is 0. The unlock level itself is enough: with a requirement of 5, level 4 is
    /// locked and level 5 is not.
    /// </summary>
    public bool Unlocked => (VTLProgressionManager.gameInstance?.currentLevel ?? 1) >= (boostConfiguration?.GetUnlockLevel() ?? 0);
    public bool IsUnlimited => boostConfiguration is { } c && VTLBoostManager.instance?.IsUnlimitedBoost(c.boostType) == true;

    protected override void Start() => Initialize();

    /// <summary>Before its first frame: the click is bound and the state chosen (Unlimited overrides Locked).</summary>
    public void Initialize()
    {
        if (initialized) return;
        // Set before the configuration check, so a call made without a configuration uses up the
        // only run; assign boostConfiguration first.
        initialized = true;
        if (boostConfiguration is null)
        {
            QRXLogger.LogError(NoConfigurationError);
            return;
        }
        button?.onClick.AddListener(OnClick);
        currentState = Unlocked ? State.Unselected : State.Locked;
        // Applied after the level check so that a running window wins over Locked.
        if (IsUnlimited) currentState = State.Unlimited;
        Refresh();
    }

    protected override void OnEnable()
    {
        // If the wallet does not exist yet, listening stays false and the next enable tries again.
        if (listening || diamondWallet is not { } wallet) return;
        wallet.onCurrencySet += RefreshButton;
        listening = true;
    }

    protected override void OnDisable()
    {
        if (!listening) return;
        if (diamondWallet is { } wallet) wallet.onCurrencySet -= RefreshButton;
        listening = false;
    }

    /// <summary>
    /// The amount is ignored, because the refresh repaints the current state and affordability is
    /// read from the wallet when the confirmation opens.
    /// </summary>
    public void RefreshButton(int amount) => Refresh();

    public void Refresh()
    {
        if (boostConfiguration is not { } config) return;
        if (lockedLevelText is not null) LocalizeText.Show(lockedLevelText, new LocText(LocKey.VTL_BOOST_LOCKED_LEVEL, config.GetUnlockLevel()));
        if (boostImage is not null) boostImage.sprite = VTLRewardIcons.Get(IconOf(config));
        if (priceText is not null) priceText.text = config.diamondCost.ToString(CultureInfo.InvariantCulture);
        // Passing the current state repaints everything without raising onStateChanged, since the
        // event needs a different state.
        TransitionToState(currentState);
    }

    /// <summary>The boost's picture: its authored sprite, else the built-in badge of its type.</summary>
    public static string IconOf(VTLBoostConfigurationBase config) => config.uiSprite.Length > 0 ? config.uiSprite : config.boostType switch
    {
        BoostType.FireBallProp => "boost_fireball",
        BoostType.Earthquake => "boost_earthquake",
        BoostType.LightningBallProp => "boost_lightningball",
        BoostType.Portals => "boost_portal",
        _ => VTLRewardIcons.Unknown,
    };

    public void TransitionToState(State newState)
    {
        // Listeners run before currentState is assigned, so a handler that reads it here still
        // sees the old state.
        if (newState != currentState) onStateChanged?.Invoke();
        currentState = newState;
        var colors = newState switch
        {
            State.Unselected => unselectedColors,
            State.Locked => lockedColors,
            _ => selectedColors,
        };
        if (outline is not null) outline.color = colors.outlineColor;
        if (fill is not null) fill.color = colors.mainColor;
        if (edge is not null) edge.color = colors.edgeColor;
        bool locked = newState == State.Locked;
        lockedLevelText?.gameObject.SetActive(locked);
        lockImage?.gameObject.SetActive(locked);
        boostImage?.gameObject.SetActive(!locked);
        selectedMark?.SetActive(newState == State.Selected);
        UpdateCanvasGroupAlpha(newState);
        // Must follow the assignment of currentState, because UpdateBadge reads the field and not
        // newState.
        UpdateBadge();
    }

    public void UpdateCanvasGroupAlpha(State state)
    {
        if (canvasGroup is not null) canvasGroup.alpha = state == State.Locked ? lockedAlpha : 1f;
    }

    public void UpdateBadge()
    {
        // The two badges occupy the same place under the button. The price needs the window to be
        // closed and the time needs it open, so they are never shown together.
        bool unlimited = IsUnlimited;
        purchaseBadge?.SetActive(currentState == State.Unselected && !unlimited);
        timeBadge?.SetActive(unlimited);
    }

    protected override void Update()
    {
        if (currentState != State.Unlimited || boostConfiguration is not { } config) return;
        // Polled each frame, as this class receives no event when the window closes. Returning
        // after the transition avoids writing a time for a window that has ended.
        if (!IsUnlimited)
        {
            TransitionToState(State.Unselected);
            return;
        }
        if (timeLeftText is not null) timeLeftText.text = VTLBoostManager.instance?.GetUnlimitedBoostTimeLeft(config.boostType) ?? "";
    }

    public void OnClick()
    {
        // Locked and Unlimited have no case, so a tap in those states does nothing.
        switch (currentState)
        {
            case State.Unselected: OnClickUnSelected(); break;
            case State.Selected: OnClickSelected(); break;
        }
    }

    /// <summary>The purchase confirmation: buy (only when affordable) or watch a video; either button closes it.</summary>
    public void OnClickUnSelected()
    {
        if (boostConfiguration is not { } config) return;
        var (name, description) = Texts(config.boostType);
        // Nothing is charged or selected yet; the state changes only when OnPurchase or OnRVClaim
        // is called back. CanAfford is evaluated once here, as the popup opens.
        VTLUIManager.gameInstance?.ShowBoosterPurchaseConfirmation(OnPurchase, StartRV, config.diamondCost.ToString(CultureInfo.InvariantCulture),
            name, description, IconOf(config), CanAfford);
    }

    /// <summary>The boost's name and its one-line description, as the boosts-information popup shows them.</summary>
    public static (LocText name, LocText description) Texts(BoostType type)
    {
        foreach (var row in BoostsInfoTemplates.BoostRows)
            if (row.type == type) return (row.name, row.description);
        // A type without a row yields empty texts, so the confirmation can still open.
        return ("", "");
    }

    /// <summary>Bought: the price is taken untracked (the balance never goes below 0), the boost is chosen.</summary>
    public void OnPurchase()
    {
        // The balance is not checked again here; the caller relies on the CanAfford value handed
        // to the confirmation. claimedByRV stays untouched, which is what keeps a bought boost
        // refundable.
        if (boostConfiguration is not { } config) return;
        diamondWallet?.RemoveDiamonds(config.diamondCost, "", "", false);
        TransitionToState(State.Selected);
        PlayEnableSoundForBoostConfig(config);
    }

    public void StartRV()
    {
        if (boostConfiguration is not { } config) return;
        // Only passes on the request; the boost becomes Selected when OnRVClaim is invoked, so a
        // video that never reaches the claim leaves the button unchanged.
        VTLGameLogic.instance?.OnBoosterRVButtonClicked(OnRVClaim, config.boostType);
    }

    public void OnRVClaim()
    {
        // Set before the transition, so onStateChanged listeners already see the boost as won by
        // video.
        claimedByRV = true;
        TransitionToState(State.Selected);
        if (boostConfiguration is { } config) PlayEnableSoundForBoostConfig(config);
    }

    /// <summary>A boost won by a video stays chosen; a bought one is given back untracked.</summary>
    public void OnClickSelected()
    {
        if (claimedByRV || boostConfiguration is not { } config) return;
        // Returns the configured diamondCost, the same figure OnPurchase took; the price must not
        // change between the two or the refund would differ from the payment.
        diamondWallet?.AddRewardedDiamonds(config.diamondCost, DiamondRewardSource.Refund, false);
        diamondWallet?.RefreshCurrencyDisplay();
        TransitionToState(State.Unselected);
        VTLPopupSound.Play(VTLAudioHooks.instance?.boosterDisableButtonClick);
    }

    public static void PlayEnableSoundForBoostConfig(VTLBoostConfigurationBase config)
    {
        var hooks = VTLAudioHooks.instance;
        switch (config.boostType)
        {
            case BoostType.LightningBallProp: VTLPopupSound.Play(hooks?.boosterLightningBallEnableButtonClick); break;
            case BoostType.Earthquake: VTLPopupSound.Play(hooks?.boosterEarthquakeEnableButtonClick); break;
            case BoostType.Portals: VTLPopupSound.Play(hooks?.boosterWormholeEnableButtonClick); break;
            case BoostType.FireBallProp: VTLPopupSound.Play(hooks?.boosterFireballEnableButtonClick); break;
            // Invalid throws, while any other type without a case simply stays silent. Callers
            // switch to Selected before calling this, so the exception arrives after the state
            // change.
            case BoostType.Invalid: throw new NotImplementedException(NoEnableSoundError);
        }
    }

    // ----- the template -----

    public static readonly ButtonColors UnselectedLook = new(Color.FromBytes(92, 74, 196), Color.FromBytes(150, 130, 255), Color.FromBytes(40, 28, 110));
    public static readonly ButtonColors SelectedLook = new(Color.FromBytes(74, 214, 96), Color.FromBytes(200, 255, 170), Color.FromBytes(28, 126, 52));
    public static readonly ButtonColors LockedLook = new(Color.FromBytes(70, 64, 100), Color.FromBytes(110, 104, 140), Color.FromBytes(34, 30, 56));

    /// <summary>A boost button of the given size: edge (its depth), outline, fill, the icon, the badges and the lock.</summary>
    public static VTLBoostButton Build(RectTransform parent, float size)
    {
        var root = UIObjects.CreateRect("BoostButton", parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
        var group = root.gameObject.AddComponent<CanvasGroup>();
        var hit = root.gameObject.AddComponent<Image>();
        // An invisible image over the whole root, there to receive taps across the full square.
        hit.color = Color.Clear;
        var b = root.gameObject.AddComponent<VTLBoostButton>();
        b.canvasGroup = group;
        // These are the shared static objects, not copies: changing a colour inside one button's
        // set would alter every button built here. Assign a new ButtonColors to restyle a single
        // button.
        b.unselectedColors = UnselectedLook;
        b.selectedColors = SelectedLook;
        b.lockedColors = LockedLook;

        b.edge = VTLTheme.Layer(root, "Edge", LockedLook.edgeColor, 0, -18, 0, 18);
        var face = UIObjects.CreateRect("Face", root);
        face.Stretch();
        b.outline = VTLTheme.Rounded(face, UnselectedLook.outlineColor);
        var fillRect = UIObjects.CreateRect("Fill", face);
        // The outline fills the whole face, and this inset of 12 on each side leaves it visible as
        // a rim around the fill.
        fillRect.Stretch(12, 12, 12, 12);
        b.fill = VTLTheme.Rounded(fillRect, UnselectedLook.mainColor);
        // Anchored by fractions of the fill, so the highlight scales with it: 88% of its width and
        // the band from 62% to 94% of its height.
        var shine = UIObjects.CreateRect("Shine", fillRect, new Vector2(0.06f, 0.62f), new Vector2(0.94f, 0.94f), Vector2.Zero, Vector2.Zero);
        VTLTheme.Rounded(shine, new Color(1f, 1f, 1f, 0.14f));
        // The fireball is only an initial picture; Refresh replaces it with the configured boost's
        // icon. Sizes here are fractions of size: at 200 the icon is 132 wide and sits 12 above
        // the centre.
        b.boostImage = VTLPopupParts.Icon(face, "Icon", "boost_fireball", new Vector2(size * 0.66f, size * 0.66f), new Vector2(0f, size * 0.06f), new Vector2(0.5f, 0.5f));

        b.lockImage = VTLPopupParts.Icon(face, "Lock", VTLRewardIcons.Diamond, new Vector2(size * 0.4f, size * 0.46f), new Vector2(0f, size * 0.1f), new Vector2(0.5f, 0.5f));
        // Replaces the diamond sprite that the icon helper was given.
        b.lockImage.sprite = VTLPopupParts.PadlockSprite;
        var level = UIObjects.CreateRect("LockedLevel", face, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, size * 0.16f), new Vector2(0f, size * 0.24f));
        b.lockedLevelText = VTLTheme.Label(level, "Text", VTLTextStyle.Button);
        b.lockedLevelText.fontSize = (int)(size * 0.2f);

        // the price badge: a dark pill under the button with a diamond and the cost
        var badge = UIObjects.CreateRect("PurchaseBadge", root, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, -10f), new Vector2(size * 0.86f, size * 0.3f));
        VTLTheme.Rounded(badge, Color.FromBytes(24, 16, 64));
        VTLPopupParts.Icon(badge, "Diamond", VTLRewardIcons.Diamond, new Vector2(size * 0.24f, size * 0.24f), new Vector2(size * 0.14f, 0f), new Vector2(0f, 0.5f));
        var price = UIObjects.CreateRect("Price", badge);
        // Keeps 28% of the button's size free on the left for the diamond: at size 200 the number
        // starts 56 in, beside a 48-wide icon.
        price.Stretch(size * 0.28f, 0, 10, 0);
        b.priceText = VTLPopupParts.Number(price, "Cost", (int)(size * 0.22f));
        b.purchaseBadge = badge.gameObject;

        var time = UIObjects.CreateRect("TimeBadge", root, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, -10f), new Vector2(size * 0.9f, size * 0.3f));
        VTLTheme.Rounded(time, Color.FromBytes(255, 170, 40));
        var timeText = UIObjects.CreateRect("Time", time);
        timeText.Stretch(6, 0, 6, 0);
        b.timeLeftText = VTLTheme.Label(timeText, "TimeLeft", VTLTextStyle.Button);
        b.timeLeftText.fontSize = (int)(size * 0.2f);
        b.timeBadge = time.gameObject;
        // Starts hidden; UpdateBadge shows it once the boost's unlimited window is found running.
        time.gameObject.SetActive(false);

        // the chosen mark: a green disc with a white tick at the top-right corner
        var mark = UIObjects.CreateRect("Selected", root, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-size * 0.06f, -size * 0.06f), new Vector2(size * 0.34f, size * 0.34f));
        var disc = mark.gameObject.AddComponent<Image>();
        disc.sprite = ProceduralTextures.Circle(64);
        disc.color = Color.FromBytes(255, 255, 255);
        disc.raycastTarget = false;
        var inner = UIObjects.CreateRect("Inner", mark);
        // Leaves a white ring 8 wide around the green disc. At size 200 the mark is 68 wide, the
        // green disc 52 and the tick 32. The fixed insets need a size above about 67, or the tick
        // has no width left.
        inner.Stretch(8, 8, 8, 8);
        var innerImage = inner.gameObject.AddComponent<Image>();
        innerImage.sprite = ProceduralTextures.Circle(64);
        innerImage.color = Color.FromBytes(40, 170, 70);
        innerImage.raycastTarget = false;
        var tick = UIObjects.CreateRect("Tick", inner);
        tick.Stretch(size * 0.05f, size * 0.05f, size * 0.05f, size * 0.05f);
        var tickImage = tick.gameObject.AddComponent<Image>();
        tickImage.sprite = VTLRaysSprite.Tick();
        tickImage.raycastTarget = false;
        b.selectedMark = mark.gameObject;
        mark.gameObject.SetActive(false);

        var pressable = root.gameObject.AddComponent<VTLThemeButton>();
        pressable.targetGraphic = b.fill;
        // Face carries the outline, fill, icon and lock, while the edge and badges hang from the
        // root, so moving the face leaves them in place.
        pressable.face = face;
        // TransitionToState owns the fill's colour; with no built-in transition the button does
        // not tint it on top of that.
        pressable.transition = Selectable.Transition.None;
        // Initialize binds OnClick through this field, so it has to be set before then or taps
        // would reach nothing.
        b.button = pressable;
        return b;
    }
}
