using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Playfield;
using Vantorel.Game.Progress;
using Vantorel.Game.Shell;
using Vantorel.Services;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Game.Screens;

/// <summary>One reward slot of a reveal: the reward's icon with its quantity below, popping in when it is shown.</summary>
public class ItemsReceivedView : MonoBehaviour
{
    /// <summary>Seconds of the pop-in (the view's own clip).</summary>
    public const float ClipLength = 0.35f;

    public Image? itemImage;
    public Text? qtyText;
    public bool shouldShow;
    public BonusReward? bonusInfo;
    public int multiplier = 1;
    private float elapsed;

    protected override void OnEnable()
    {
        elapsed = 0f;
        Apply();
    }

    protected override void Update()
    {
        if (elapsed >= ClipLength) return;
        elapsed += EngineRuntime.Current.Time.UnscaledDeltaTime;
        Apply();
    }

    private void Apply()
    {
        float s = 0.3f + 0.7f * VTLTheme.EaseOutBack(elapsed / ClipLength);
        transform.LocalScale = new Vector3(s, s, 1f);
    }
}

/// <summary>
/// The reward reveal of a daily bonus or a reward bundle: over a dimmed screen the rewards pop in one after another
/// with their quantities, then fly to their counters (diamonds to the diamond display or, during a stage, a burst;
/// power-ups to their footer buttons). A tap anywhere ends it at once, cancels the power-up flights and shows the
/// true balance everywhere. Built on the effects layer; it removes itself at the end.
/// </summary>
public class ReceiveItemsSequence : MonoBehaviour
{
    /// <summary>The reveal's own timeline (the points at which it reveals and moves the items, and its length).</summary>
    public const float RevealAt = 0.15f, MoveAt = 1.45f, ClipLength = 1.6f;

    public float startDelay;
    public readonly List<ItemsReceivedView> items = new();
    public Image? dimmer;
    public GameObject? powerupParticle;
    public QRXTweenSequencer? powerupParticleRewards;
    public int numberOfItemsMoved;

    private QRXTweenerBase? animTweener, completePlayoutTimer;
    private QRXTweenSequencer? revealSequence;
    private float animTime = -1f;
    private bool revealed, moved;

    public bool canBeSkipped => true;
    public bool canBeAutoSkipped => false;

    private static VTLUIManager? ui => VTLUIManager.gameInstance;

    /// <summary>Reward i goes to view i: its text, its icon, marked to show.</summary>
    public void SetItems(IReadOnlyList<BonusReward> rewards, int multiplier)
    {
        for (int i = 0; i < rewards.Count && i < items.Count; i++)
        {
            var view = items[i];
            var reward = rewards[i];
            if (view.qtyText is not null) LocalizeText.Show(view.qtyText, LocText.Of(() => reward.GetRewardText(multiplier)));
            if (view.itemImage is not null) view.itemImage.sprite = VTLRewardIcons.Get(reward.rewardSprite);
            view.shouldShow = true;
            view.bonusInfo = reward;
            view.multiplier = multiplier;
        }
        if (rewards.Count > items.Count) QRXLogger.LogError($"ReceiveItemsSequence - {rewards.Count} rewards for {items.Count} item views; the rest are not shown.");
    }

    public float GetDuration() => ClipLength + ItemsReceivedView.ClipLength;

    /// <summary>The tap catcher goes on; after the start delay the reveal plays; after its length the sequence ends.</summary>
    public void StartSequence(Action? onComplete)
    {
        if (ui is { } manager)
        {
            var catcher = manager.fxInputInterceptor;
            catcher.onClick.RemoveAllListeners();
            catcher.onClick.AddListener(OnTapToSkip);
            catcher.gameObject.SetActive(true);
        }
        animTweener = new QRXGenericTweener(startDelay, () => animTime = 0f);
        animTweener.Start();
        completePlayoutTimer = new QRXGenericTweener(startDelay + GetDuration(), () =>
        {
            ReleaseInterceptor();
            onComplete?.Invoke();
            if (this) Destroy(gameObject);
        });
        completePlayoutTimer.Start();
    }

    protected override void Update()
    {
        if (animTime < 0f) return;
        animTime += EngineRuntime.Current.Time.DeltaTime;
        if (!revealed && animTime >= RevealAt)
        {
            revealed = true;
            RevealItems();
        }
        if (!moved && animTime >= MoveAt)
        {
            moved = true;
            MoveItemsToPlace();
        }
    }

    /// <summary>The shown items appear one after another; then the dimmer fades out over a screen transition.</summary>
    public void RevealItems()
    {
        float step = ui?.orbalonUIAnimationParams.receiveItemsRevealDelay ?? 0.1f;
        revealSequence = new QRXTweenSequencer();
        float wait = 0f;
        bool first = true;
        foreach (var view in items)
        {
            if (!view.shouldShow) continue;
            if (!first) wait += step;
            first = false;
            var shown = view;
            revealSequence.AddTweener(new QRXGenericTweener(wait, () => { if (shown) shown.gameObject.SetActive(true); }));
        }
        if (dimmer is { } d)
        {
            float duration = VTLGameLogic.instance?.screenController?.transitionAnimationParams.screenTransitionDuration ?? 0.5f;
            revealSequence.AddTweener(new QRXGenericTweener(t =>
            {
                if (!d) return;
                // each step scales what the last step left by (1 − t), so it is 0 at the end
                var c = d.color;
                d.color = new Color(c.R, c.G, c.B, c.A * (1f - Math.Clamp(t, 0f, 1f)));
            }, duration, wait + ItemsReceivedView.ClipLength));
        }
        revealSequence.StartSequence();
    }

    /// <summary>The shown items go to their counters; the power-up flights start unless they play already.</summary>
    public void MoveItemsToPlace()
    {
        numberOfItemsMoved = 0;
        powerupParticleRewards ??= new QRXTweenSequencer();
        foreach (var view in items)
            if (view.shouldShow) MoveItem(view);
        if (!powerupParticleRewards.isPlaying) powerupParticleRewards.StartSequence();
    }

    private void MoveItem(ItemsReceivedView view)
    {
        var manager = ui;
        if (manager is null || view.bonusInfo is null) return;
        var position = view.itemImage is { } image && image ? image.transform.Position : view.transform.Position;
        switch (view.bonusInfo)
        {
            case BonusDiamondReward diamonds:
                if (VTLGameLogic.instance?.isGameInProgress == true && VTLGameLogic.instance.screenController?.currentScreen is BrickGameplayScreen)
                    manager.PlayDiamondParticlesBurst(diamonds.GetRewardAmount(), position);
                else
                    manager.PlayDiamondParticles(position, diamonds.GetRewardAmount(), null, () => VTLGameLogic.instance?.diamondWallet.RefreshCurrencyDisplay());
                break;
            case BonusPowerupReward powerup:
                if (!manager.IsDisplayFooterShowing()) manager.ShowDisplayFooter();
                if (powerup.powerupType != PowerupTypes.Undo)
                    powerupParticleRewards = manager.AnimatePowerUpsToFooter(powerup.powerupType, powerupParticle, position,
                        view.multiplier * powerup.quantity, powerupParticleRewards, manager.HideDisplayFooter);
                break;
            default:
                return; // boost time and bundles stay where they are
        }
        numberOfItemsMoved++;
        view.gameObject.SetActive(false);
    }

    public void OnTapToSkip() => CancelSequence(true, true);

    /// <summary>Ends the wait, releases the tap catcher, (at once) removes the sequence, cancels the power-up flights, shows the true balance.</summary>
    public void CancelSequence(bool performCallback, bool immediate)
    {
        animTweener?.Remove(false, false);
        animTime = -1f;
        ReleaseInterceptor();
        if (immediate)
        {
            completePlayoutTimer?.Remove(false, false);
            revealSequence?.CancelSequence(false, false);
            if (this) Destroy(gameObject);
        }
        if (powerupParticleRewards is { isPlaying: true } flights)
        {
            flights.CancelSequence(false, false);
            ui?.HideDisplayFooter();
        }
        VTLGameLogic.instance?.diamondWallet.RefreshCurrencyDisplay();
    }

    public void SkipSequence() { }

    private void ReleaseInterceptor()
    {
        if (ui is not { } manager) return;
        var catcher = manager.fxInputInterceptor;
        catcher.onClick.RemoveListener(OnTapToSkip);
        catcher.gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        animTweener?.Remove(false, false);
        completePlayoutTimer?.Remove(false, false);
    }

    /// <summary>A reveal with room for <paramref name="slots"/> rewards, on the effects layer: a dimmer, the item views in a centred row.</summary>
    public static ReceiveItemsSequence Create(RectTransform parent, int slots)
    {
        var root = UIObjects.CreateRect("ReceiveItemsSequence", parent);
        root.Stretch();
        root.SetAsLastSibling();
        var sequence = root.gameObject.AddComponent<ReceiveItemsSequence>();
        var dim = UIObjects.CreateRect("Dimmer", root);
        dim.Stretch();
        var dimImage = dim.gameObject.AddComponent<Image>();
        dimImage.color = VTLTheme.Dimmer;
        dimImage.raycastTarget = false;
        sequence.dimmer = dimImage;

        slots = Math.Max(1, slots);
        const float cell = 420f, gap = 60f;
        int perRow = Math.Min(slots, 4);
        for (int i = 0; i < slots; i++)
        {
            int row = i / perRow, column = i % perRow;
            int inRow = Math.Min(perRow, slots - row * perRow);
            float x = (column - (inRow - 1) / 2f) * (cell + gap);
            float y = 120f - row * (cell + 160f);
            var viewRect = UIObjects.CreateRect("Item" + i, root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(cell, cell + 140f));
            var view = viewRect.gameObject.AddComponent<ItemsReceivedView>();
            var halo = UIObjects.CreateRect("Halo", viewRect, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -cell / 2f), new Vector2(cell, cell));
            var haloImage = halo.gameObject.AddComponent<Image>();
            haloImage.sprite = ProceduralTextures.Circle(128);
            haloImage.color = new Color(1f, 0.92f, 0.5f, 0.28f);
            haloImage.raycastTarget = false;
            var iconRect = UIObjects.CreateRect("Icon", viewRect, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -cell / 2f), new Vector2(cell * 0.7f, cell * 0.7f));
            var icon = iconRect.gameObject.AddComponent<Image>();
            icon.preserveAspect = true;
            icon.raycastTarget = false;
            view.itemImage = icon;
            var qty = VTLTheme.Label(viewRect, "Quantity", VTLTextStyle.Number);
            qty.rectTransform.Stretch(0f, 0f, 0f, cell - 10f);
            qty.fontSize = 130;
            view.qtyText = qty;
            viewRect.gameObject.SetActive(false);
            sequence.items.Add(view);
        }

        var particle = UIObjects.CreateRect("PowerupParticle", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(170f, 170f));
        var particleImage = particle.gameObject.AddComponent<Image>();
        particleImage.preserveAspect = true;
        particleImage.raycastTarget = false;
        particle.gameObject.SetActive(false);
        sequence.powerupParticle = particle.gameObject;
        return sequence;
    }
}
