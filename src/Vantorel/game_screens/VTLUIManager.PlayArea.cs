using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Playfield;
using Vantorel.Standard;
using Vantorel.UI;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Screens;

// The gameplay header and footer, and the play area between them (its layout and point tests are VTLPlayArea's).
public partial class VTLUIManager
{
    /// <summary>The gameplay header and footer, built into the gameplay screen's bars at the first update.</summary>
    public VTLGameScreenHeaderController? gameplayHeader { get; private set; }
    public OrbalonGameScreenFooterController? gameplayFooter { get; private set; }

    public IGameScreenHeader? gameScreenHeader => gameplayHeader;
    public IGameScreenFooter? gameScreenFooterController => gameplayFooter;

    /// <summary>The play area between the bars (<see cref="VTLPlayArea"/>); the members below are its.</summary>
    [NonSerialized] private VTLPlayArea? playArea;
    public VTLPlayArea PlayArea => playArea ??= new VTLPlayArea(this);

    /// <summary>The rectangle between the header and the footer in which the play field is drawn, and its background.</summary>
    public RectTransform? gameAreaContainer { get => PlayArea.gameAreaContainer; set => PlayArea.gameAreaContainer = value; }
    public RectTransform? gameAreaContainerBackground { get => PlayArea.gameAreaContainerBackground; set => PlayArea.gameAreaContainerBackground = value; }
    public Image? leftBorderImage { get => PlayArea.leftBorderImage; set => PlayArea.leftBorderImage = value; }
    public Image? rightBorderImage { get => PlayArea.rightBorderImage; set => PlayArea.rightBorderImage = value; }
    public Image? leftBorderImageGameplay { get => PlayArea.leftBorderImageGameplay; set => PlayArea.leftBorderImageGameplay = value; }
    public Image? rightBorderImageGameplay { get => PlayArea.rightBorderImageGameplay; set => PlayArea.rightBorderImageGameplay = value; }
    public RectTransform? headerContainer { get => PlayArea.headerContainer; set => PlayArea.headerContainer = value; }
    public LayoutElement? headerSafeAreaContainer { get => PlayArea.headerSafeAreaContainer; set => PlayArea.headerSafeAreaContainer = value; }
    public Camera? uiBackgroundCamera { get => PlayArea.uiBackgroundCamera; set => PlayArea.uiBackgroundCamera = value; }
    /// <summary>The play-field input rectangle in world units; zero until the next play-field layout after a resize.</summary>
    public Rect playfieldInputArea { get => PlayArea.playfieldInputArea; set => PlayArea.playfieldInputArea = value; }
    public Rect gameAreaContainerRect => gameAreaContainer?.rect ?? default;

    // ----- building -----

    /// <summary>The gameplay header over the gameplay screen's header bar, the footer over its footer bar, and the play area between them.</summary>
    protected override void CreateHeader()
    {
        var screen = GameObject.FindObjectOfType<BrickGameplayScreen>();
        if (screen?.gameplayHeaderCanvasGroup is not { } headerGroup || screen.gameplayFooterCanvasGroup is not { } footerGroup) return;
        var headerBar = (RectTransform)headerGroup.transform;
        var footerBar = (RectTransform)footerGroup.transform;
        headerContainer = headerBar;
        PlayArea.Build(headerBar, footerBar);
        BuildBannerHolder(headerBar);
        gameplayHeader = VTLGameplayBarsBuilder.CreateHeader(headerBar);
        header = gameplayHeader;
        gameplayFooter = VTLGameplayBarsBuilder.CreateFooter(footerBar);
        QRXSeam<IPlayfieldHeader>.instance = gameplayHeader;
        QRXSeam<IStageFooter>.instance = gameplayFooter;
    }

    protected override void SetUpHeader()
    {
        if (gameplayHeader is not { } bar) return;
        bar.Init(currentLayout ?? new QRXLayout(), supportedLayouts ?? new QRXLayout());
        persistentViews.Add(bar);
        bar.DoFirstUpdate();
        bar.SetButtonCallback(HNZHeaderElements.HeaderButton.Left, OnHeaderSettingsButton);
        bar.SetButtonCallback(HNZHeaderElements.HeaderButton.MidLeft, () => OnHeaderBallShopButton(bar.UpdateBallShopBadges));
        if (customerServiceBadged) SetHeaderButtonBadged(HNZHeaderElements.HeaderButton.Left, true); // a reply answered before the header was made
        gameplayFooter?.Init(currentLayout ?? new QRXLayout(), supportedLayouts ?? new QRXLayout());
    }

    // ----- what the score and the stage ask of the header -----

    public void AnimateScoreMeterUpdates(int previousScore) => gameplayHeader?.AnimateScoreMeterUpdates(previousScore);
    public void UpdateScoreMeter() => gameplayHeader?.UpdateScoreMeter();

    // ----- the play-area layout and the point tests (the play area's) -----

    public static Sprite MarginSprite(bool left) => VTLPlayArea.MarginSprite(left);
    public void UpdateBorderSize(float boardWidth, float cameraWidthWorldSpace) => PlayArea.UpdateBorderSize(boardWidth, cameraWidthWorldSpace);
    public void UpdatePlayfieldInputArea(float left, float right, float bottom, float top) => PlayArea.UpdatePlayfieldInputArea(left, right, bottom, top);
    private void FollowLivePlayfield() => PlayArea.FollowLivePlayfield();
    public void SetGameplayLetterBoxAlpha(float alpha) => PlayArea.SetGameplayLetterBoxAlpha(alpha);
    public QRXTweenerBase GetLetterBoxAlphaTween(float startAlpha, float endAlpha, float duration, float delay)
        => PlayArea.GetLetterBoxAlphaTween(startAlpha, endAlpha, duration, delay);
    public void UpdateGameplayBackgroundColorForChapter() => PlayArea.UpdateGameplayBackgroundColorForChapter();
    public void SetHeaderHeight(float totalHeaderHeight) => PlayArea.SetHeaderHeight(totalHeaderHeight);
    public float GetUnSafeAreaHeight() => PlayArea.GetUnSafeAreaHeight();
    public Vector2 GetGameAreaSizeScreenSpace() => PlayArea.GetGameAreaSizeScreenSpace();
    public bool IsScreenPointWithinPlayfieldInputArea(Vector2 point) => PlayArea.IsScreenPointWithinPlayfieldInputArea(point);
    public bool IsScreenPointBlockedByHeader(Vector2 point) => PlayArea.IsScreenPointBlockedByHeader(point);

    /// <summary>The header's Left (settings) button, wherever it reaches; the banner holder has no rectangle in this game.</summary>
    public bool IsScreenPointBlockedByButtons(Vector2 point) => gameplayHeader?.BlocksButtons(point, uiBackgroundCamera) == true;

    public override bool IsScreenPointBlockedByUI(Vector2 screenPos) =>
        IsScreenPointBlockedByCrossPromoTray(screenPos)
        || gameplayFooter?.BlocksScreenPoint(screenPos, uiBackgroundCamera) == true
        || IsScreenPointBlockedByHeader(screenPos)
        || IsScreenPointBlockedByButtons(screenPos);
}
