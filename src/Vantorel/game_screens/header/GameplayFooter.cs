/*
 * Runs the gameplay footer: a row of power-up buttons while the balls are landed, and undo, recall
 * and fast-forward while a shot is in flight. The controller keeps the stage's actions and passes
 * calls on to its layout instances; each instance owns its buttons, the flip between the two sides
 * and the speed label's pop. The row is copied from an exemplar once a stage exists, and each copy
 * then reads its power-up every frame. Layouts must exist before calls reach them, so
 * DoFirstUpdate binds the stored recall and undo actions again.
 */
using System.Globalization;
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Playfield;
using Vantorel.Game.Powerups;
using Vantorel.Game.Shell;
using Vantorel.Services;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Game.Screens;

/// <summary>The main, outline and edge colours of a button state.</summary>
public sealed class VTLPowerupButtonColors
{
    /// <summary>
    /// White by default, so a button without assigned colours shows its sprites untinted.
    /// </summary>
    public Color mainColor = Color.White, outlineColor = Color.White, edgeColor = Color.White;
}

/// <summary>
/// A round power-up button of the footer: it shows the power-up's picture, its stock (or a buy badge without stock,
/// or the unlock level while locked), glows after a while without a shot, and uses the power-up on a click.
/// </summary>
public class VTLPowerupButton : MonoBehaviour
{
    /// <summary>
    /// Locked is the zero value, so a button that has not been evaluated yet counts as locked.
    /// </summary>
    public enum ButtonState { Locked = 0, Available = 1, Purchase = 2, Selected = 3 }

    public ButtonState buttonState;
    public Image? powerupIcon;
    public Button? button;
    public Image? fillImage, outlineImage, edgeImage, lockedImage;
    public Image? gleamEffect;
    public Text? lockedText;
    public CanvasGroup? canvasGroup;
    public GameObject? purchaseBadge, qtyBadge, defaultQtyState, maxQtyState;
    public Text? qtyCurrentText;
    /// <summary>
    /// Compared with the stage's time since the last shot; the glow starts once that time is
    /// greater than this.
    /// </summary>
    public float timeToWaitBeforeGleam = 10f;
    /// <summary>
    /// Opacity of the whole cell while the power-up may not be used, whatever the reason: locked,
    /// or refused by UseAllowed.
    /// </summary>
    public float disabledAlpha = 0.54f;
    public VTLPowerupButtonColors equippedColors = new(), unequippedColors = new(), lockedColors = new();

    /// <summary>
    /// Update does nothing until this is set, so the exemplar, which gets no configuration, is
    /// never evaluated.
    /// </summary>
    [NonSerialized] public bool configured;
    [NonSerialized] public BaseManualPowerup? powerup;
    [NonSerialized] public VTLPowerupConfiguration? configuration;
    /// <summary>
    /// Remembers whether OnClicked is attached, so repeated enabling cannot make one click count
    /// twice.
    /// </summary>
    [NonSerialized] private bool listening;

    /// <summary>The power-up of the configuration's kind (any kind without its own: the spiny ball).</summary>
    public static BaseManualPowerup? PowerupFor(PowerupTypes type)
    {
        var m = PowerUpManager.instance;
        // Without a manager there is no power-up; Evaluate then reports Locked and clicks do
        // nothing.
        if (m is null) return null;
        return type switch
        {
            PowerupTypes.Plus20Balls => m.plus20,
            PowerupTypes.Plus3Props => m.threeProps,
            PowerupTypes.ClearLine => m.clearLine,
            PowerupTypes.Blockers => m.blockers,
            PowerupTypes.Undo => m.undo,
            PowerupTypes.Paddle => m.paddle,
            _ => m.spinyBall,
        };
    }

    public void ConfigureThyself(VTLPowerupConfiguration config)
    {
        configured = true;
        configuration = config;
        if (powerupIcon is not null) powerupIcon.sprite = VTLRewardIcons.Get(VTLRewardIcons.PowerupIconName(config.PowerupType));
        // Looked up once and kept. If the manager is missing at this moment, the button stays
        // locked until it is configured again.
        powerup = PowerupFor(config.PowerupType);
    }

    protected override void OnEnable()
    {
        // The button has to be assigned before this component is enabled; otherwise no listener is
        // attached until the next enabling.
        if (listening || button is null) return;
        button.onClick.AddListener(OnClicked);
        listening = true;
    }

    protected override void OnDisable()
    {
        if (!listening || button is null) return;
        // Removes this component's own listener and leaves those added by others in place.
        button.onClick.RemoveListener(OnClicked);
        listening = false;
    }

    public void OnClicked() => powerup?.OnPowerupButtonClicked();

    protected override void Update()
    {
        if (!configured) return;
        // Read afresh every frame, so a purchase, a use or an unlock shows up without anyone
        // notifying the button.
        buttonState = Evaluate(powerup);
        Show();
    }

    public static ButtonState Evaluate(BaseManualPowerup? p)
    {
        if (p is null) return ButtonState.Locked;
        // Tested before stock and lock: a power-up whose last piece is in use has amount 0, yet it
        // must show as Selected and not offer a purchase.
        if (p.currentlyInUse) return ButtonState.Selected;
        // Unlocked with stock 3 gives Available, and unlocked with stock 0 gives Purchase.
        if (p.IsUnlocked()) return p.amount > 0 ? ButtonState.Available : ButtonState.Purchase;
        return ButtonState.Locked;
    }

    /// <summary>
    /// Empty until the first write, so even a value of 0 is written once. Other code should not
    /// write these two texts, since a foreign value would stay until the number changes.
    /// </summary>
    [NonSerialized] private int? shownUnlockLevel, shownAmount;

    /// <summary>
    /// Draws the current state: colours and number first, then the parts that depend on state,
    /// permission and stock. It relies on buttonState being set just before.
    /// </summary>
    public void Show()
    {
        var p = powerup;
        switch (buttonState)
        {
            case ButtonState.Locked:
                Apply(lockedColors);
                // Written when it changes, not every frame (the text stays localised on its own).
                int unlockLevel = p?.GetUnlockLevel() ?? 0;
                if (lockedText is not null && shownUnlockLevel != unlockLevel)
                {
                    shownUnlockLevel = unlockLevel;
                    LocalizeText.Show(lockedText, new LocText(LocKey.HNZ_GENERAL_LEVEL_X, unlockLevel));
                }
                break;
            case ButtonState.Available:
                Apply(unequippedColors);
                // The number is refreshed in this state alone, which is enough because the stock
                // badge is hidden in the others.
                int amount = p?.amount ?? 0;
                if (qtyCurrentText is not null && shownAmount != amount)
                {
                    shownAmount = amount;
                    qtyCurrentText.text = amount.ToString(CultureInfo.InvariantCulture);
                }
                break;
            case ButtonState.Purchase:
                // Same colours as an available button; the buy badge is what sets the two apart.
                Apply(unequippedColors);
                break;
            case ButtonState.Selected:
                Apply(equippedColors);
                break;
        }
        // A missing power-up counts as not allowed. The answer is separate from the state, so an
        // Available button may still be disabled and faded.
        bool interactable = p?.UseAllowed() == true;
        if (button is not null) button.interactable = interactable;
        SetActive(powerupIcon, buttonState != ButtonState.Locked);
        SetActive(lockedImage, buttonState == ButtonState.Locked);
        SetActive(lockedText, buttonState == ButtonState.Locked);
        if (canvasGroup is not null) canvasGroup.alpha = interactable ? 1f : disabledAlpha;
        purchaseBadge?.SetActive(buttonState == ButtonState.Purchase);
        qtyBadge?.SetActive(buttonState == ButtonState.Available);
        // A stock above the cap also counts as full. With a cap of 5, amounts of 5 and 6 both show
        // the full disc, and 4 shows the normal one.
        bool atCap = p is not null && p.amount >= p.inventoryCap;
        defaultQtyState?.SetActive(!atCap);
        maxQtyState?.SetActive(atCap);
        var stage = StageController.Instance;
        // The glow invites the player to use stock at hand, so it needs a live stage, a long
        // enough wait and the Available state together.
        SetActive(gleamEffect, stage is not null && stage && stage.timeSinceLastShot > timeToWaitBeforeGleam && buttonState == ButtonState.Available);
    }

    /// <summary>
    /// Parts that were not found or assigned are passed over, so a button without rim or shadow
    /// still gets its fill colour.
    /// </summary>
    private void Apply(VTLPowerupButtonColors colors)
    {
        if (fillImage is not null) fillImage.color = colors.mainColor;
        if (outlineImage is not null) outlineImage.color = colors.outlineColor;
        if (edgeImage is not null) edgeImage.color = colors.edgeColor;
    }

    private static void SetActive(Component? c, bool active)
    {
        // Skips absent objects and those already in the wanted state, which matters because Show
        // calls this every frame.
        if (c is not null && c && c.gameObject.ActiveSelf != active) c.gameObject.SetActive(active);
    }
}

/// <summary>A round button whose face sinks and shrinks a little while pressed and greys while disabled.</summary>
public class VTLRoundButton : Button
{
    public RectTransform? face;
    public const float PressedScale = 0.9f;

    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        base.DoStateTransition(state, instant);
        // The face is assigned after the component is added, so a transition may arrive before
        // there is one.
        if (face is null) return;
        bool pressed = state == SelectionState.Pressed;
        face.LocalScale = new Vector3(pressed ? PressedScale : 1f, pressed ? PressedScale : 1f, 1f);
        // The offset is 5 percent of the face's height: a face 100 high sinks by 5 units. In any
        // other state scale and position return to rest, so nothing else may position the face.
        face.anchoredPosition = new Vector2(0f, pressed ? -face.rect.Height * 0.05f : 0f);
    }
}

/// <summary>One layout of the gameplay footer: the power-up row (landed side), recall, undo and fast-forward (in-flight side).</summary>
public class OrbalonGameScreenFooterElements : QRXMultiLayoutElementBase
{
    public VTLPowerupButton? ExemplarPowerupButton;
    /// <summary>
    /// The side last asked for; SetShotInProgress compares against it and ignores a repeat.
    /// </summary>
    public bool shotInProgress;
    public RectTransform? inFlightContainer, isLandedContainer;
    /// <summary>
    /// Time for the whole flip; hiding and showing take half each, so 0.15 gives 0.075 seconds a
    /// side.
    /// </summary>
    public float stateTransitionDuration = 0.15f;
    public RectTransform? footerContainer, shadeExtension;
    public Button? buttonRecall, buttonUseUndo;
    public Image? buttonUndoSprite;
    public Color buttonUndoDisabledColor = new(0.45f, 0.43f, 0.55f, 1f), buttonUndoEnabledColor = VTLTheme.PremiumFace;
    public Color canAffordTextColor = new(1f, 1f, 1f, 1f), cannotAffordTextColor = new(1f, 0f, 0f, 1f);
    public GameObject? undoPurchaseState;
    public Text? undoCostText;
    public GameObject? undoFreeState, amountBadge, defaultQtyState, maxQtyState;
    public Text? undoAmountText;
    public Button? buttonFastForward;
    public Text? nextFastForwardText;
    public Animation? fastForwardAnim;
    public Image? fastForwardIcon;
    /// <summary>
    /// The running pop of the speed label, kept so that the next one can remove it first.
    /// </summary>
    [NonSerialized] public QRXTweenerBase? fastForwardTween;
    /// <summary>
    /// The label's anchors at rest. Each pop is computed from these and not from the label's
    /// present place, so repeated pops do not drift.
    /// </summary>
    [NonSerialized] public Vector2 anchorMinStart, anchorMaxStart;
    public Image? backgroundImage;
    public List<RectTransform> blockingRectTransforms = new();
    public bool ButtonsHaveBeenPopulated;
    public readonly List<VTLPowerupButton> powerupButtons = new();
    /// <summary>
    /// Counts real changes of side; a repeated request does not raise it.
    /// </summary>
    [NonSerialized] public int flipCount;

    /// <summary>Turn about the x axis of each container, in degrees (0 shown, 90 edge-on).</summary>
    [NonSerialized] public float landedAngle, inFlightAngle = 90f;

    protected override void Awake()
    {
        // The exemplar is a pattern to copy and never part of the row, so it is hidden before the
        // first copy is made.
        if (ExemplarPowerupButton is not null) ExemplarPowerupButton.gameObject.SetActive(false);
        if (nextFastForwardText is not null)
        {
            // Must be read before any pop runs, because the pop moves these very anchors.
            anchorMinStart = nextFastForwardText.rectTransform.anchorMin;
            anchorMaxStart = nextFastForwardText.rectTransform.anchorMax;
            nextFastForwardText.gameObject.SetActive(false);
        }
    }

    protected override void OnEnable() => TryPopulate();
    /// <summary>
    /// Tried again every frame because the footer can be enabled before the stage exists; after
    /// success the flag makes it a quick return.
    /// </summary>
    protected override void Update() => TryPopulate();

    /// <summary>The power-up row, once, while a stage controller exists.</summary>
    public void TryPopulate()
    {
        if (ButtonsHaveBeenPopulated || StageController.Instance is not { } stage || !stage) return;
        // Set before the work, so the row is built in a single attempt. The power-up manager
        // therefore has to exist by the time the stage does.
        ButtonsHaveBeenPopulated = true;
        if (undoCostText is not null) undoCostText.text = (PowerUpManager.instance?.undo.diamondCost ?? 0).ToString(CultureInfo.InvariantCulture);
        // Without an exemplar the undo price is still written, but there is no row.
        if (ExemplarPowerupButton is not { } exemplar) return;
        foreach (var config in PowerUpManager.instance?.AvailablePowerupConfigurations() ?? Enumerable.Empty<VTLPowerupConfiguration>())
        {
            var copy = Instantiate(exemplar.gameObject, exemplar.transform.Parent, false);
            // Copied from a hidden exemplar, the new button has to be switched on; enabling it is
            // also what attaches its click listener.
            copy.SetActive(true);
            var button = copy.GetComponent<VTLPowerupButton>()!;
            button.ConfigureThyself(config);
            copy.Name = "PowerupButton:" + config.name;
            powerupButtons.Add(button);
        }
        // Done after the loop, because the width of a column depends on the final number of
        // buttons.
        LayOutPowerupRow();
    }

    /// <summary>The row's buttons in equal columns across the landed side.</summary>
    public void LayOutPowerupRow()
    {
        int n = powerupButtons.Count;
        for (int k = 0; k < n; k++)
        {
            var rt = (RectTransform)powerupButtons[k].transform;
            // Of four buttons, the one at index 1 spans 0.25 to 0.5 of the width. With no buttons
            // the loop does not run, so nothing is divided by zero.
            rt.anchorMin = new Vector2((float)k / n, 0f);
            rt.anchorMax = new Vector2((float)(k + 1) / n, 1f);
            // Anchors alone decide the column, so leftover offsets from the exemplar are cleared.
            rt.offsetMin = Vector2.Zero;
            rt.offsetMax = Vector2.Zero;
        }
    }

    public void SetShotInProgress(bool value)
    {
        // Repeats are dropped here, so callers may send the state as often as they like without
        // restarting the flip.
        if (value == shotInProgress) return;
        shotInProgress = value;
        flipCount++;
        float d = stateTransitionDuration / 2f;
        var (hide, show) = value ? (isLandedContainer, inFlightContainer) : (inFlightContainer, isLandedContainer);
        // The old side turns away during the first half. The new side waits for that same time
        // before it turns in, so the two are not seen crossing.
        Turn(hide, 0f, 90f, d, 0f);
        Turn(show, 90f, 0f, d, d);
    }

    /// <summary>Both sides at rest: landed shown, in-flight edge-on (the shot state is kept).</summary>
    public void ForcePowerUpsAvailable()
    {
        // Sets both angles at once, without a tween. The shot flag and the flip count are not
        // touched.
        SetAngle(inFlightContainer, 90f);
        SetAngle(isLandedContainer, 0f);
    }

    private void Turn(RectTransform? container, float from, float to, float duration, float delay)
    {
        if (container is null) return;
        // Plain interpolation: turning in from 90 to 0 stands at 45 degrees halfway. The closing
        // call sets the exact end angle, whatever the last step was.
        new QRXGenericTweener((t, _) => SetAngle(container, from + (to - from) * Math.Clamp(t, 0f, 1f)), duration, delay,
            TweenEasing.Linear, () => SetAngle(container, to)).Start();
    }

    /// <summary>A turn about x drawn as a squash of the height; an edge-on side takes no touches.</summary>
    public void SetAngle(RectTransform? container, float degrees)
    {
        if (container is null) return;
        // Keeps the angle readable per side, since the squashed scale alone would not tell it
        // exactly.
        if (ReferenceEquals(container, isLandedContainer)) landedAngle = degrees;
        else if (ReferenceEquals(container, inFlightContainer)) inFlightAngle = degrees;
        // The height follows the cosine: 0 degrees gives 1, 60 gives 0.5 and 90 gives 0. Rounding
        // can put the cosine at 90 slightly below zero, hence the floor on the next line.
        float c = MathF.Cos(degrees * MathF.PI / 180f);
        container.LocalScale = new Vector3(1f, MathF.Max(0f, c), 1f);
        if (container.GetComponent<CanvasGroup>() is { } group)
        {
            // Touches change over at the middle of the turn: at 44 degrees the side accepts them,
            // at 45 it no longer does.
            bool shown = degrees < 45f;
            group.interactable = shown;
            group.blocksRaycasts = shown;
        }
    }

    /// <summary>The undo button's look: free stock, price in the afford colour, disabled without stock or diamonds.</summary>
    public void RefreshUndo(bool show)
    {
        if (!show)
        {
            // Hiding means disabling here: the colour, price and badges keep their last look.
            if (buttonUseUndo is not null) buttonUseUndo.interactable = false;
            return;
        }
        var undo = PowerUpManager.instance?.undo;
        if (undo is null) return;
        // This may change the stock itself and not just the look, so it must come before the
        // amount is read below. An amount of 0 becomes 1, and 3 stays 3.
        var logic = VTLGameLogic.instance;
        // The free undo of the unlock stage keeps bought stock: it only tops an empty stock up to one.
        if (logic is not null && logic.levelIndex == logic.highestUnlockedLevelIndex && logic.levelIndex == PowerUpManager.instance!.undoUnlockLevel)
            undo.amount = Math.Max(undo.amount, 1);
        bool canAfford = undo.CanAfford();
        bool noStock = undo.amount <= 0;
        // Stock or enough diamonds will do. Stock 2 without diamonds is usable, stock 0 with
        // enough diamonds is usable, and stock 0 without them is not.
        bool interactable = !(noStock && !canAfford);
        if (buttonUseUndo is not null) buttonUseUndo.interactable = interactable;
        if (buttonUndoSprite is not null) buttonUndoSprite.color = interactable ? buttonUndoEnabledColor : buttonUndoDisabledColor;
        // Price and stock badge exclude each other: the price shows at stock 0, the badge from 1
        // upward.
        undoPurchaseState?.SetActive(noStock);
        if (undoCostText is not null) undoCostText.color = canAfford ? canAffordTextColor : cannotAffordTextColor;
        undoFreeState?.SetActive(!noStock);
        amountBadge?.SetActive(!noStock);
        if (!noStock)
        {
            // The two discs matter only inside a visible badge, so they are left alone without
            // stock. At the cap or above, the full disc replaces the normal one.
            defaultQtyState?.SetActive(undo.amount < undo.inventoryCap);
            maxQtyState?.SetActive(undo.amount >= undo.inventoryCap);
        }
        if (undoAmountText is not null) undoAmountText.text = undo.amount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Pops the speed label up over the fast-forward button, its underlay in the darkened icon colour.</summary>
    public void SetFastForwardDisplay(string text)
    {
        var label = nextFastForwardText;
        if (label is null) return;
        // Falls back to freshly made default parameters when there is no stage, so the pop also
        // works without one.
        var p = PlayfieldServices.Stage?.animParams ?? PlayfieldTuning.CreateAnimationParameters();
        label.text = text;
        var rt = label.rectTransform;
        // Measured in anchor units, so the rise is a share of the parent's height and scales with
        // the footer.
        var offset = new Vector2(0f, p.ff_popAnchorOffset);
        if (fastForwardIcon is not null)
        {
            // The icon is coloured first because the underlay on the next line is derived from its
            // colour.
            if (PlayfieldServices.GetCurrentChapterColorPalette() is { } palette) fastForwardIcon.color = palette.superShotColor;
            if (label.GetComponent<VTLTextShadow>()?.shadow is { } underlay) underlay.color = UnderlayColor(fastForwardIcon.color, p.superShotTextUnderlayDarkening);
        }
        fastForwardAnim?.Play();
        // Two pops at once would both write the label's anchors, colour and scale, so the earlier
        // one goes first.
        fastForwardTween?.Remove(false, false);
        var tween = new QRXGenericTweener((t, _) =>
        {
            // The label may be gone while the tween still runs, so it is tested on every step and
            // again in the begin and end callbacks.
            if (!label) return;
            // A missing curve means steady movement. The clamp keeps the label between rest and
            // full offset even if the curve overshoots.
            float m = Math.Clamp(p.ff_popMovementCurve?.Evaluate(t) ?? t, 0f, 1f);
            rt.anchorMin = anchorMinStart + offset * m;
            rt.anchorMax = anchorMaxStart + offset * m;
            var c = label.color;
            // The curve drives the opacity alone and the label keeps its own colour; without a
            // curve it stays fully opaque.
            label.color = new Color(c.R, c.G, c.B, p.ff_popColorAlphaCurve?.Evaluate(t) ?? 1f);
            float s = p.ff_popScaleCurve?.Evaluate(t) ?? 1f;
            rt.LocalScale = new Vector3(s, s, s);
        }, p.ff_popTweenDuration, 0f, TweenEasing.Linear, () => { if (label) label.gameObject.SetActive(false); });
        // Hooked up before Start, so the begin callback that shows the label is not missed; the
        // end callback hides it again.
        tween.onTweenBegan += () => { if (label) label.gameObject.SetActive(true); };
        fastForwardTween = tween;
        tween.Start();
    }

    /// <summary>Each of r, g, b toward 0 and alpha toward 1 by the darkening, clamped to 0..1.</summary>
    public static Color UnderlayColor(Color icon, float darkening)
    {
        // Clamped so that too large a value gives opaque black and a negative one leaves the
        // colour as it is.
        float k = Math.Clamp(darkening, 0f, 1f);
        // With a darkening of 0.25, the colour (0.8, 0.4, 0.2, 0.5) becomes (0.6, 0.3, 0.15,
        // 0.625).
        return new Color(icon.R * (1f - k), icon.G * (1f - k), icon.B * (1f - k), icon.A + (1f - icon.A) * k);
    }

    /// <summary>
    /// True if the point lies in at least one live, active blocking rectangle; an empty list blocks
    /// nothing.
    /// </summary>
    public bool BlocksScreenPoint(Vector2 point, Camera? camera) =>
        blockingRectTransforms.Any(rt => rt && rt.gameObject.ActiveInHierarchy && RectTransformUtility.RectangleContainsScreenPoint(rt, point, camera));

    public void ForceUpdateLayout()
    {
        if (backgroundImage is not null && footerContainer is not null)
        {
            var bg = backgroundImage.rectTransform;
            // The width stays as it is because the anchors span the parent. The height adds the
            // bottom safe area: a footer of 200 with an offset of 34 gives 234.
            bg.sizeDelta = new Vector2(bg.sizeDelta.X, footerContainer.rect.Height + QRXUIManager.safeAreaBottomOffset);
        }
        LayOutPowerupRow();
    }
}

/// <summary>
/// The strip under the play field: between volleys the power-up row, during a volley undo, recall and fast-forward
/// (the two sides flip about their x axis), with the stage's three actions bound to their buttons. It tells the
/// stage whether a touch falls on it.
/// </summary>
public class OrbalonGameScreenFooterController : QRXMultiLayoutUI<OrbalonGameScreenFooterElements>, IGameScreenFooter, IStageFooter
{
    public bool isAnimating;
    /// <summary>
    /// Stored as well as bound, so that layouts created later can still receive them.
    /// </summary>
    public Action? recallBallsAction, undoAction, fastForwardAction;

    /// <summary>
    /// Evaluated anew on each use, so it follows the current instances and leaves out those that
    /// are gone.
    /// </summary>
    private IEnumerable<OrbalonGameScreenFooterElements> Sets => instancedLayouts.Where(s => s);

    public override void DoFirstUpdate()
    {
        // The base step comes first, since the loop below works on whatever layout instances exist
        // after it.
        base.DoFirstUpdate();
        foreach (var set in Sets)
        {
            // Emptied before filling, so a second call does not list the same band twice.
            set.blockingRectTransforms.Clear();
            if (set.footerContainer is not null) set.blockingRectTransforms.Add(set.footerContainer);
            // Starts from the landed side at rest, whatever angles the containers had before.
            set.ForcePowerUpsAvailable();
        }
        SetRecallActionInLayouts();
        SetUndoActionInLayouts();
    }

    /// <summary>
    /// Stores the three actions and binds them to the current layouts. The undo action may be null,
    /// which leaves its button without a listener.
    /// </summary>
    public void BindActions(Action recall, Action? undo, Action fastForward)
    {
        recallBallsAction = recall;
        undoAction = undo;
        fastForwardAction = fastForward;
        SetRecallActionInLayouts();
        SetUndoActionInLayouts();
        SetFastForwardActionInLayouts();
    }

    public void SetRecallActionInLayouts() => Bind(s => s.buttonRecall, recallBallsAction);
    public void SetFastForwardActionInLayouts() => Bind(s => s.buttonFastForward, fastForwardAction);

    public void SetUndoActionInLayouts()
    {
        Bind(s => s.buttonUseUndo, undoAction);
        // Binding also sets the flag back to landed, so the next SetShotInProgress(true) counts as
        // a change. The containers are not turned here.
        foreach (var set in Sets) set.shotInProgress = false;
    }

    private void Bind(Func<OrbalonGameScreenFooterElements, Button?> pick, Action? action)
    {
        foreach (var set in Sets)
        {
            if (pick(set) is not { } b || !b) continue;
            // Clears earlier bindings first, so binding again replaces the action and a click runs
            // it once. Listeners added elsewhere on these buttons are lost too.
            b.onClick.RemoveAllListeners();
            if (action is not null) b.onClick.AddListener(action);
        }
    }

    public void SetShotInProgress(bool inProgress) { foreach (var set in Sets) set.SetShotInProgress(inProgress); }

    public void ShowRecallOnLayouts(bool show)
    {
        // Changes whether the button can be pressed; its visibility follows the flip of the
        // in-flight side.
        foreach (var set in Sets)
            if (set.buttonRecall is { } b && b) b.interactable = show;
    }

    /// <summary>
    /// True recomputes the look from stock and diamonds, and may top up the stock; false just
    /// disables the button.
    /// </summary>
    public void ShowUndoOnLayouts(bool show) { foreach (var set in Sets) set.RefreshUndo(show); }
    public void SetFastForwardDisplay(string text) { foreach (var set in Sets) set.SetFastForwardDisplay(text); }

    /// <summary>
    /// Asks the displayed layout alone, since hidden ones must not swallow touches. With none
    /// displayed, nothing is blocked.
    /// </summary>
    public bool BlocksScreenPoint(Vector2 point, Camera? camera) => currentlyDisplayedElement is { } set && set && set.BlocksScreenPoint(point, camera);

    public void HandleScreenSizeChanged()
    {
        CancelAllAnimations();
        // Reaches every live layout and not just the displayed one, so a layout shown later
        // already has the right measures.
        ForceUpdateLayouts();
    }

    public void ForceUpdateLayouts() { foreach (var set in Sets) set.ForceUpdateLayout(); }
    public void CancelAllAnimations() => isAnimating = false;

    /// <summary>The footer button of a power-up kind on the displayed layout (the reward flights' target); none when absent.</summary>
    public RectTransform? GetPowerupButton(PowerupTypes type)
    {
        if (currentlyDisplayedElement is not { } set) return null;
        // Undo is answered with the in-flight button, whichever side is showing, and before the
        // row is searched.
        if (type == PowerupTypes.Undo) return set.buttonUseUndo?.transform as RectTransform;
        // The first button configured for the kind is taken. No match gives null, so callers have
        // to handle a missing target.
        return set.powerupButtons.FirstOrDefault(b => b && b.configuration?.PowerupType == type)?.transform as RectTransform;
    }

    /// <summary>
    /// Calls through the interface go to the class's own method, so the footer's setup runs for
    /// them too.
    /// </summary>
    void IGameScreenFooter.DoFirstUpdate() => DoFirstUpdate();
    void IGameScreenFooter.DoUpdate(QRXTimeVals argTimeVals) => DoUpdate(argTimeVals);
}
