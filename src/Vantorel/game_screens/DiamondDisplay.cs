using System.Globalization;
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Playfield;
using Vantorel.Game.Progress;
using Vantorel.Game.Shell;
using Vantorel.Services;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Game.Screens;

/// <summary>
/// The diamond counter: a diamond icon and a bold number in a dark pill. It follows the wallet's balance, counts up
/// while diamond flights land (<see cref="IterateResultsDiamondDisplay"/>), pulses its icon, and slides between its
/// shown and hidden places (offsets added to the anchors it had when it bound to the wallet).
/// </summary>
public class DiamondDisplay : MonoBehaviour, IDiamondDisplay
{
    public Text? currencyText;
    public Image? currencyIcon;
    public Button? hitArea;
    public GameObject? container;
    public Vector2 homeAnchorMin, homeAnchorMax;
    public Vector2 showPosOffset, hidePosOffset = new(0f, 0.2f);
    public float slideInDuration = 0.5f;
    public float pulseAnimationDuration = 0.75f;
    public float pulseAnimationScale = 1.25f;
    public int coinAmount;
    public BrickDiamondWallet? diamondWallet;

    private QRXTweenerBase? slideTweener, pulseTweener;

    public RectTransform rectTransform => (RectTransform)transform;
    public bool initialized => diamondWallet is not null;
    public bool isPulsing => pulseTweener is { tweenRunning: true };
    public bool isShowing => container is not null && container && container.ActiveSelf;
    public RectTransform? currencyIconTargetTransfrom => currencyIcon?.rectTransform;
    public RectTransform? currencyFloaterTargetTransform => currencyText?.rectTransform;

    protected override void Start()
    {
        if (!initialized && VTLGameLogic.instance?.diamondWallet is not null) Init();
    }

    /// <summary>Binds to the wallet: the balance (before the last stage's awards on the results screen), its balance-set event, the home anchors.</summary>
    public void Init()
    {
        var wallet = VTLGameLogic.instance?.diamondWallet;
        if (wallet is null) return;
        if (diamondWallet is not null) diamondWallet.onCurrencySet -= OnCurrencySet;
        diamondWallet = wallet;
        if (VTLUIManager.gameInstance?.IsResultsScreenShowing() == true) ShowPreAwardResultsAmount();
        else
        {
            coinAmount = wallet.DiamondAmount;
            UpdateCoinAmountText(coinAmount);
        }
        wallet.onCurrencySet += OnCurrencySet;
        homeAnchorMin = rectTransform.anchorMin;
        homeAnchorMax = rectTransform.anchorMax;
    }

    protected override void OnEnable()
    {
        if (hitArea is not null) hitArea.interactable = true;
        if (diamondWallet is not null) UpdateCoinAmountText(diamondWallet.DiamondAmount);
    }

    protected override void OnDestroy()
    {
        if (diamondWallet is not null) diamondWallet.onCurrencySet -= OnCurrencySet;
        slideTweener?.Remove(false, false);
        pulseTweener?.Remove(false, false);
    }

    private void OnCurrencySet(int balance)
    {
        coinAmount = balance;
        UpdateCoinAmountText(balance);
    }

    /// <summary>Writes the amount; a negative amount shows the balance instead (nothing when that is negative too).</summary>
    public void UpdateCoinAmountText(int amount)
    {
        if (amount < 0) amount = diamondWallet?.DiamondAmount ?? -1;
        if (amount < 0 || currencyText is null) return;
        currencyText.text = amount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The balance before the last stage's awards: the balance minus the results screen's transactions.</summary>
    public void ShowPreAwardResultsAmount()
    {
        if (diamondWallet is not { } wallet) return;
        long pending = wallet.ResultsScreenTransactions.Sum(t => (long)t);
        coinAmount = (int)Math.Clamp(wallet.DiamondAmount - pending, 0, int.MaxValue);
        UpdateCoinAmountText(coinAmount);
    }

    /// <summary>The count-up of an award flight.</summary>
    public void IterateResultsDiamondDisplay(int numberAdded)
    {
        coinAmount = (int)Math.Clamp((long)coinAmount + numberAdded, 0, int.MaxValue);
        UpdateCoinAmountText(coinAmount);
    }

    /// <summary>The icon swells to <see cref="pulseAnimationScale"/> and back, then the callback.</summary>
    public void CurrencyPulseAnimation(Action? onComplete)
    {
        pulseTweener?.Remove(false, false);
        var icon = currencyIcon?.rectTransform;
        pulseTweener = new QRXGenericTweener(t =>
        {
            if (icon is null || !icon) return;
            float s = 1f + (pulseAnimationScale - 1f) * (1f - MathF.Abs(2f * t - 1f));
            icon.LocalScale = new Vector3(s, s, 1f);
        }, pulseAnimationDuration * 2f, 0f, TweenEasing.Linear, () => onComplete?.Invoke());
        pulseTweener.Start();
    }

    public void ShowImmediately()
    {
        slideTweener?.Remove(false, false);
        SetAnchors(showPosOffset);
        container?.SetActive(true);
    }

    public void VanishImmediately()
    {
        slideTweener?.Remove(false, false);
        container?.SetActive(false);
        SetAnchors(hidePosOffset);
    }

    public void Show(Action? onComplete)
    {
        container?.SetActive(true);
        Slide(showPosOffset, onComplete);
    }

    public void Vanish(Action? onComplete) => Slide(hidePosOffset, () =>
    {
        container?.SetActive(false);
        onComplete?.Invoke();
    });

    private void Slide(Vector2 offset, Action? onDone)
    {
        slideTweener?.Remove(false, false);
        var rect = rectTransform;
        Vector2 fromMin = rect.anchorMin, fromMax = rect.anchorMax;
        Vector2 toMin = homeAnchorMin + offset, toMax = homeAnchorMax + offset;
        slideTweener = new QRXGenericTweener(t =>
        {
            if (!rect) return;
            rect.anchorMin = Vector2.Lerp(fromMin, toMin, t);
            rect.anchorMax = Vector2.Lerp(fromMax, toMax, t);
        }, slideInDuration, 0f, TweenEasing.Linear, () => onDone?.Invoke());
        slideTweener.Start();
    }

    private void SetAnchors(Vector2 offset)
    {
        rectTransform.anchorMin = homeAnchorMin + offset;
        rectTransform.anchorMax = homeAnchorMax + offset;
    }

    /// <summary>
    /// A diamond display in the game's style, anchored at <paramref name="anchor"/> of the parent with its pivot there
    /// (or at <paramref name="pivot"/>):
    /// a dark pill, the diamond at its left end standing out of it, the balance in bold numbers. It binds to the
    /// wallet when it starts (a game logic must exist by then).
    /// </summary>
    public static DiamondDisplay Build(RectTransform parent, Vector2 anchor, Vector2 position, float scale = 1f, Vector2? pivot = null)
    {
        var root = UIObjects.CreateRect("DiamondDisplay", parent, anchor, anchor, position, new Vector2(640f, 200f) * scale, pivot ?? anchor);
        var display = root.gameObject.AddComponent<DiamondDisplay>();
        var box = UIObjects.CreateRect("Container", root);
        box.Stretch();
        display.container = box.gameObject;

        var pill = UIObjects.CreateRect("Pill", box, new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(40f * scale, 0f), new Vector2(-80f * scale, 130f * scale));
        VTLTheme.Layer(pill, "Shadow", VTLTheme.PanelShadow, 0, -12f * scale, 0, 12f * scale);
        VTLTheme.Layer(pill, "Rim", VTLTheme.PanelRim);
        var well = UIObjects.CreateRect("Well", pill);
        well.Stretch(8f * scale, 8f * scale, 8f * scale, 8f * scale);
        VTLTheme.Inset(well);

        var text = VTLTheme.Label(well, "Amount", VTLTextStyle.Number, TextAnchor.MiddleRight);
        text.rectTransform.Stretch(150f * scale, 0f, 40f * scale, 0f);
        text.fontSize = (int)(104 * scale);
        text.color = Color.White;
        display.currencyText = text;

        var iconRect = UIObjects.CreateRect("DiamondIcon", box, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(100f * scale, 4f * scale), new Vector2(190f, 190f) * scale);
        var icon = iconRect.gameObject.AddComponent<Image>();
        icon.sprite = VTLRewardIcons.Get(VTLRewardIcons.Diamond);
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        display.currencyIcon = icon;

        var hitRect = UIObjects.CreateRect("HitArea", root);
        hitRect.Stretch();
        var hitImage = hitRect.gameObject.AddComponent<Image>();
        hitImage.color = Color.Clear;
        var hit = hitRect.gameObject.AddComponent<Button>();
        hit.targetGraphic = hitImage;
        hit.transition = Selectable.Transition.None;
        display.hitArea = hit;
        return display;
    }
}
