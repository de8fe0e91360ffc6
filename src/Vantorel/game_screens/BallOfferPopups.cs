using System.Numerics;
using Vantorel.Ads;
using Vantorel.Analytics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Playfield;
using Vantorel.Game.Powerups;
using Vantorel.Game.Progress;
using Vantorel.Game.Shell;
using Vantorel.Services;
using Vantorel.Standard;
using Vantorel.UI;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Screens;

/// <summary>
/// A ball choice of the try-ball and sale offers: Unselected (interactable, with its select badge) or Selected
/// (the green look; the ball's trial starts).
/// </summary>
public abstract class VTLSelectBallCellBase : VTLBallCellBase
{
    public enum State { Unselected = 0, Selected = 1 }

    public State currentState;
    public Image? priceBackingImage;
    public RectTransform? selectBadge;
    public VTLBallCellColors selectedColors = VTLBallCellColors.Selected();
    public VTLBallCellColors defaultColors = VTLBallCellColors.Owned();
    public Action? onBallSelected;

    public void Init(BallCollectionEntrySO entry, Action? onSelected)
    {
        ballEntry = entry;
        if (nameText is not null) LocalizeText.Show(nameText, LocText.Of(entry.GetDisplayName));
        TransitionToStateImmediately(currentState);
        onBallSelected = onSelected;
        HookClick();
    }

    public virtual void TransitionToStateImmediately(State state)
    {
        currentState = state;
        ShowLook(state == State.Selected ? selectedColors : defaultColors);
        if (state == State.Selected) Balls?.StartDemo(ballEntry?.ballTemplate);
        if (button is not null) button.interactable = state == State.Unselected;
        if (selectBadge is not null) selectBadge.gameObject.SetActive(state == State.Unselected);
    }

    /// <summary>Only while Unselected: the sound, the choice callback, then Selected.</summary>
    public override void OnClick()
    {
        if (currentState != State.Unselected) return;
        OnChosen();
        PropSupport.Play(VTLAudioHooks.instance?.ballSelectSound);
        onBallSelected?.Invoke();
        TransitionToStateImmediately(State.Selected);
    }

    protected virtual void OnChosen() { }

    public void PreviewState()
    {
        currentState = State.Unselected;
        UpdateBallSprite(ballEntry?.ballTemplate);
        TransitionToStateImmediately(State.Unselected);
    }
}

/// <summary>The try-ball offer's cell: a tap logs PopupClicked "TryBall" "SelectBall" with the ball's size.</summary>
public class VTLSelectDemoBallButton : VTLSelectBallCellBase
{
    protected override void OnChosen()
    {
        var size = (ballEntry?.ballTemplate?.ballSize ?? ballEntry?.ballSize ?? VTLBallParameters.BallSize.SMALL).ToString();
        QRXAnalyticsManager.instance?.LogEvent(new VTLAnalyticEvents.PopupClicked("TryBall", "SelectBall",
            new Dictionary<string, string?> { ["parameter_try_ball_size"] = size }));
    }
}

/// <summary>The sale offer's cell: when it becomes Selected it asks the sale popup to show its ball's price.</summary>
public class VTLSelectBallSaleButton : VTLSelectBallCellBase
{
    public RectTransform? saleBanner;
    public BallSaleController? sale;

    public override void TransitionToStateImmediately(State state)
    {
        base.TransitionToStateImmediately(state);
        if (state == State.Selected && ballEntry is not null) sale?.UpdatePopupBallInfo(ballEntry);
    }
}

/// <summary>An offer's element set: the exit button and three ball choices.</summary>
public abstract class VTLBallOfferElements<TCell> : VTLPopupElements where TCell : VTLSelectBallCellBase
{
    public Button? _exitButton;
    public TCell[] BallButtons = Array.Empty<TCell>();

    /// <summary>Every choice becomes interactable and unselected at once (the pressed one then selects itself).</summary>
    public void BallClicked()
    {
        foreach (var cell in BallButtons)
            if (cell) cell.TransitionToStateImmediately(VTLSelectBallCellBase.State.Unselected);
    }
}

public class TryBallPopupElements : VTLBallOfferElements<VTLSelectDemoBallButton>
{
    public Button? _tryButton;
}

public class BallSalePopupElements : VTLBallOfferElements<VTLSelectBallSaleButton>
{
    public Button? tryButtonAgain, buyButton;
    public Text? tryButtonText, buyButtonText;
    public EngineColor affordableColor = EngineColor.White, unaffordableColor = EngineColor.FromBytes(255, 120, 120);
}

public class BallShopPromoElements : VTLPopupElements
{
    public Button? _exitButton, _goBallShopButton;
    public Image[] _ballImages = Array.Empty<Image>();
}

/// <summary>The try-ball and sale offers' shared parts: three choices, one picked at random, the exit ends the trial.</summary>
public abstract class VTLBallOfferController<TElements, TCell> : VTLGamePopup<TElements>, IStageStartPopup
    where TElements : VTLBallOfferElements<TCell> where TCell : VTLSelectBallCellBase
{
    /// <summary>Draws the random first choice (tests set it; a popup made from its template draws from the play field's random source).</summary>
    [NonSerialized] public Func<int, int>? randomIndex;

    protected override string? dimmerPopupName => "TryBall";
    /// <summary>Trying or buying a ball closes the offer with the button tap's sound.</summary>
    protected override HNZAudioHook? NonExitDismissSound => HNZAudioManager.hnzInstance?.hnzAudioHooks?.defaultButtonTapSound;

    /// <summary>Every set's three choices get the entries in that order, then one of the three is selected at random.</summary>
    public void ActivateBallButtons(BallCollectionEntrySO small, BallCollectionEntrySO medium, BallCollectionEntrySO large)
    {
        var entries = new[] { small, medium, large };
        ForEachSet(set =>
        {
            for (int i = 0; i < set.BallButtons.Length && i < entries.Length; i++)
            {
                var cell = set.BallButtons[i];
                if (!cell) continue;
                Prepare(cell);
                cell.Init(entries[i], set.BallClicked);
                cell.PreviewState();
            }
        });
        if (currentlyDisplayedElement is { BallButtons.Length: > 0 } shown)
            shown.BallButtons[randomIndex?.Invoke(shown.BallButtons.Length) ?? PlayfieldRandom.Range(0, shown.BallButtons.Length)].TransitionToStateImmediately(VTLSelectBallCellBase.State.Selected);
    }

    protected virtual void Prepare(TCell cell) { }

    /// <summary>Leaving by the exit ends the ball trial the choice started.</summary>
    protected override void OnDismissStarted(bool isExit)
    {
        if (isExit) (QRXSeam<IBallCollection>.instance as VTLBallManager)?.EndDemo();
    }

    public void OnGameAbandoned() => Dismiss(false);
}

/// <summary>The try-ball offer: three balls to try on the stage; the try button keeps the chosen ball's trial.</summary>
public class TryBallController : VTLBallOfferController<TryBallPopupElements, VTLSelectDemoBallButton>
{
    public override void Init(QRXLayout currentLayout, QRXLayout supportedLayouts)
    {
        base.Init(currentLayout, supportedLayouts);
        ForEachSet(set =>
        {
            set._tryButton?.onClick.AddListener(TryButtonPressed);
            set._exitButton?.onClick.AddListener(OnExitButtonPressed);
        });
    }

    public void TryButtonPressed() => Dismiss(false);
}

/// <summary>
/// The sale offer: three balls to try again (for a video) or buy at the sale price. Every skin is owned in this
/// game, so buying only makes the chosen ball the one in play. The buy button is live only when the balance covers
/// the sale price (the price it shows and charges).
/// </summary>
public class BallSaleController : VTLBallOfferController<BallSalePopupElements, VTLSelectBallSaleButton>
{
    public const string VideoPlacement = "BALL_SHOP";

    public BallCollectionEntrySO? ballSelected;
    public float ballSaleMultiplier = 0.5f;

    /// <summary>The diamond balance (tests set it; else the wallet's).</summary>
    [NonSerialized] public Func<int>? balance;

    public override void Init(QRXLayout currentLayout, QRXLayout supportedLayouts)
    {
        base.Init(currentLayout, supportedLayouts);
        ForEachSet(set =>
        {
            set.tryButtonAgain?.onClick.AddListener(TryButtonPressed);
            set.buyButton?.onClick.AddListener(BuyButtonPressed);
            set._exitButton?.onClick.AddListener(OnExitButtonPressed);
        });
    }

    protected override void Prepare(VTLSelectBallSaleButton cell) => cell.sale = this;

    /// <summary>The ball's diamond cost times the sale multiplier, the fraction dropped.</summary>
    public int SalePrice(BallCollectionEntrySO ball) => (int)(ball.diamondCost * ballSaleMultiplier);

    public bool CanAfford(BallCollectionEntrySO ball) => (balance?.Invoke() ?? VTLGameLogic.instance?.diamondWallet.diamondAmount ?? 0) >= SalePrice(ball);

    /// <summary>Every set shows the sale price on the buy button, coloured by affordability, the button live only when affordable.</summary>
    public void UpdatePopupBallInfo(BallCollectionEntrySO ball)
    {
        ballSelected = ball;
        int price = SalePrice(ball);
        bool affordable = CanAfford(ball);
        ForEachSet(set =>
        {
            if (set.buyButtonText is not null)
            {
                set.buyButtonText.text = price.ToString(System.Globalization.CultureInfo.InvariantCulture);
                set.buyButtonText.color = affordable ? set.affordableColor : set.unaffordableColor;
            }
            if (set.buyButton is not null) set.buyButton.interactable = affordable;
        });
    }

    /// <summary>A rewarded video to try the chosen ball again; when it pays (or none can be shown) the popup leaves with the trial kept.</summary>
    public void TryButtonPressed()
    {
        if (ballSelected is null || isDismissing) return;
        var ads = QRXAdManager.instance;
        if (ads is null || !ads.AreAdsEnabled())
        {
            Dismiss(false);
            return;
        }
        ads.DisplayRewardedVideo(null, () => Dismiss(false), () => QRXUIManager.instance?.ShowNoSkippingAdMessage(),
            () => QRXUIManager.instance?.ShowAdNotAvailableMessage(() => Dismiss(false)),
            new VTLRewardedAdEventParams(VideoPlacement, ballSelected.name, 1));
    }

    /// <summary>Makes the chosen ball the one in play and leaves (no purchase: every skin is owned).</summary>
    public void BuyButtonPressed()
    {
        if (ballSelected?.ballTemplate is not { } template || !CanAfford(ballSelected)) return;
        if (QRXSeam<IBallCollection>.instance is VTLBallManager balls)
        {
            balls.EndDemo();
            balls.SetCurrentBall(template);
        }
        Dismiss(false);
    }
}

/// <summary>The ball-shop promotion: pictures of balls and a button to the ball shop.</summary>
public class BallShopPromoController : VTLGamePopup<BallShopPromoElements>
{
    protected override string? dimmerPopupName => "BallShopPromo";

    public override void Init(QRXLayout currentLayout, QRXLayout supportedLayouts)
    {
        base.Init(currentLayout, supportedLayouts);
        ForEachSet(set =>
        {
            set._goBallShopButton?.onClick.AddListener(BallShopButtonPressed);
            set._exitButton?.onClick.AddListener(OnExitButtonPressed);
        });
    }

    /// <summary>Image i of every set gets sprite i.</summary>
    public void PassOnBallShopImages(IReadOnlyList<Sprite?> sprites)
    {
        ForEachSet(set =>
        {
            for (int i = 0; i < set._ballImages.Length && i < sprites.Count; i++)
                if (set._ballImages[i] is { } image && sprites[i] is { } sprite) image.sprite = sprite;
        });
    }

    public void BallShopButtonPressed()
    {
        if (isDismissing) return;
        Dismiss(false);
        VTLUIManager.gameInstance?.ShowBallShopPopup();
        QRXAnalyticsManager.instance?.LogEvent(new VTLAnalyticEvents.EnteredBallShop(VTLAnalyticEvents.BallShopEntryPoint.CTAPopup));
    }
}

/// <summary>The try-ball, sale and promotion templates.</summary>
public static class BallOfferTemplates
{
    public static void Register(EngineRuntime runtime)
    {
        VTLPopupParts.Register<TryBallController, TryBallPopupElements>(runtime, nameof(OrbalonLazyLoadingDefinitions.tryBallControllerPath),
            BuildTryBall, rootName: "TryBallPopup");
        VTLPopupParts.Register<BallSaleController, BallSalePopupElements>(runtime, nameof(OrbalonLazyLoadingDefinitions.ballSaleControllerPath),
            BuildSale, rootName: "BallSalePopup");
        VTLPopupParts.Register<BallShopPromoController, BallShopPromoElements>(runtime, nameof(OrbalonLazyLoadingDefinitions.ballShopPromoControllerPath),
            BuildPromo, rootName: "BallShopPromo");
    }

    private const float TitleH = 240f, BodyH = 170f, ChoicesH = 620f, ButtonBand = 360f;

    private static TryBallPopupElements BuildTryBall(LayoutDevices device)
    {
        float width = VTLPopupParts.PanelWidth(device);
        var set = VTLPopupParts.Root<TryBallPopupElements>("TryBallElements", device, new Vector2(width, 80f + TitleH + BodyH + ChoicesH + ButtonBand));
        var face = set.face!;
        Header(face, LocKey.VTL_TRY_BALL_TITLE, LocKey.VTL_TRY_BALL_BODY);
        set.BallButtons = Choices<VTLSelectDemoBallButton>(face, 60f + TitleH + BodyH, width, sale: false);
        set._tryButton = VTLPopupParts.BottomButton(face, "Try", VTLButtonStyle.Primary, 700f, LocKey.HNZ_GENERAL_TRY_NOW);
        set._exitButton = VTLPopupParts.ThemedCloseButton(face);
        return set;
    }

    private static BallSalePopupElements BuildSale(LayoutDevices device)
    {
        float width = VTLPopupParts.PanelWidth(device);
        var set = VTLPopupParts.Root<BallSalePopupElements>("BallSaleElements", device, new Vector2(width, 80f + TitleH + BodyH + ChoicesH + ButtonBand));
        var face = set.face!;
        Header(face, LocKey.VTL_BALL_SALE_TITLE, LocKey.VTL_BALL_SALE_BODY);
        set.BallButtons = Choices<VTLSelectBallSaleButton>(face, 60f + TitleH + BodyH, width, sale: true);
        var again = VTLPopupParts.BottomButton(face, "TryAgain", VTLButtonStyle.Secondary, 640f, LocKey.VTL_BALL_SALE_TRY_AGAIN, -360f);
        set.tryButtonAgain = again;
        set.tryButtonText = again.label;
        var buy = VTLPopupParts.BottomButton(face, "Buy", VTLButtonStyle.Premium, 640f, null, 360f);
        buy.label!.rectTransform.offsetMin = new Vector2(150f, 0f);
        VTLPopupParts.Picture(buy.face!, "Gem", new Vector2(0f, 0.5f), new Vector2(130f, 0f), new Vector2(150f, 150f), VTLRewardIcons.Get("reward_diamonds_small"), preserveAspect: false);
        set.buyButton = buy;
        set.buyButtonText = buy.label;
        set._exitButton = VTLPopupParts.ThemedCloseButton(face);
        return set;
    }

    private static BallShopPromoElements BuildPromo(LayoutDevices device)
    {
        float width = VTLPopupParts.PanelWidth(device);
        var set = VTLPopupParts.Root<BallShopPromoElements>("BallShopPromoElements", device, new Vector2(width, 80f + TitleH + BodyH + ChoicesH + ButtonBand));
        var face = set.face!;
        Header(face, LocKey.VTL_LEVEL_UP_NEW_BALLS_TITLE, LocKey.VTL_LEVEL_UP_NEW_BALLS_BODY);
        float top = 60f + TitleH + BodyH;
        // The pictures are spread over the well, not the face, so that the outer ones stay inside it.
        var well = VTLPopupParts.Well(face, top, ChoicesH);
        set._ballImages = VTLPopupParts.BallPictures(well, 4, 0.5f, Vector2.Zero);
        for (int i = 0; i < set._ballImages.Length; i++) set._ballImages[i].gameObject.AddComponent<VTLPulse>().speed = 2f + i * 0.4f;
        set._goBallShopButton = VTLPopupParts.BottomButton(face, "GoBallShop", VTLButtonStyle.Primary, 860f, LocKey.VTL_LEVEL_UP_TO_BALL_SHOP);
        set._exitButton = VTLPopupParts.ThemedCloseButton(face);
        return set;
    }

    /// <summary>The offer's title and the line under it at the top of the face.</summary>
    private static void Header(RectTransform face, LocKey title, LocKey body)
    {
        VTLPopupParts.Band(face, "Title", VTLTextStyle.Title, 60f, TitleH, 200f, title);
        VTLPopupParts.Band(face, "Body", VTLTextStyle.Body, 60f + TitleH, BodyH, 90f, body);
    }

    /// <summary>Three ball choices in a row under the given top.</summary>
    private static TCell[] Choices<TCell>(RectTransform face, float top, float width, bool sale) where TCell : VTLSelectBallCellBase, new()
    {
        var cells = new TCell[3];
        float cell = (width - 2f * VTLTheme.Spacing - 2f * 50f) / 3f;
        for (int i = 0; i < cells.Length; i++)
        {
            float x = (i - 1) * (cell + 50f);
            var rect = UIObjects.CreateRect("Choice" + i, face, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(x, -top - ChoicesH * 0.5f), new Vector2(cell, cell));
            var c = rect.gameObject.AddComponent<TCell>();
            BallShopTemplates.BuildCellLook(rect, c);
            var badge = UIObjects.CreateRect("Select", rect, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, -30f), new Vector2(cell * 0.7f, 90f));
            VTLTheme.Rounded(badge, VTLTheme.SecondaryFace);
            var label = VTLTheme.Label(badge, "Label", VTLTextStyle.Body);
            label.fontSize = 52;
            label.enableAutoSizing = true;
            label.fontSizeMax = 52;
            label.fontSizeMin = 26;
            LocalizeText.Attach(label, LocKey.VTL_BALL_OFFER_SELECT);
            c.selectBadge = badge;
            if (sale && c is VTLSelectBallSaleButton saleCell)
            {
                var banner = UIObjects.CreateRect("Sale", rect, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(90f, -40f), new Vector2(200f, 80f));
                VTLTheme.Rounded(banner, VTLTheme.PremiumFace);
                var text = VTLTheme.Label(banner, "Label", VTLTextStyle.Body);
                text.fontSize = 58;
                text.text = "-50%";
                saleCell.saleBanner = banner;
            }
            cells[i] = c;
        }
        return cells;
    }
}
