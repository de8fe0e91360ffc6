using System.Collections;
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
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Screens;

/// <summary>The three colours of a ball cell's look: its fill, its outline and its edge (the shadow under it).</summary>
public sealed class VTLBallCellColors
{
    public EngineColor mainColor, outlineColor, edgeColor;

    public VTLBallCellColors(EngineColor main, EngineColor outline, EngineColor edge)
    {
        mainColor = main;
        outlineColor = outline;
        edgeColor = edge;
    }

    public void ApplyTo(Image? fill, Image? outline, Image? edge)
    {
        if (fill is not null) fill.color = mainColor;
        if (outline is not null) outline.color = outlineColor;
        if (edge is not null) edge.color = edgeColor;
    }

    /// <summary>The ball in play: a bright gold rim on a lighter well.</summary>
    public static VTLBallCellColors Equipped() => new(EngineColor.FromBytes(92, 74, 200), EngineColor.FromBytes(255, 214, 64), EngineColor.FromBytes(178, 120, 10));

    /// <summary>Any other skin: the panel's own rim on the inset colour.</summary>
    public static VTLBallCellColors Owned() => new(VTLTheme.PanelInset, VTLTheme.PanelRim, EngineColor.FromBytes(24, 16, 70));

    /// <summary>The offers' chosen ball: a green rim.</summary>
    public static VTLBallCellColors Selected() => new(EngineColor.FromBytes(92, 74, 200), VTLTheme.PrimaryFace, VTLTheme.PrimaryShadow);
}

/// <summary>The ball's picture and the cell's look, shared by the collection cell and the two offer cells.</summary>
public abstract class VTLBallCellBase : MonoBehaviour
{
    public BallCollectionEntrySO? ballEntry;
    public CanvasGroup? canvasGroup;
    public Button? button;
    public RectTransform? ballTransform;
    public Image? ballImage, outlineImage, fillImage, edgeImage;
    public Text? nameText;
    public float ballSpriteScaleMultiplier = 0.75f;

    /// <summary>The ball template loaded for the entry (none until the background load is done, or when it is no ball).</summary>
    public Ball2D? loadedTemplate { get; private set; }
    public bool templateLoaded { get; private set; }

    protected void HookClick()
    {
        if (button is null) return;
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(OnClick);
    }

    public abstract void OnClick();

    /// <summary>Loads the entry's template in the background (polled once a frame), then shows it.</summary>
    protected void StartTemplateLoad()
    {
        if (ballEntry is null) return;
        StartCoroutine(LoadTemplate(ballEntry.stringBackedBallTemplate.GetFixedPath()));
    }

    private IEnumerator LoadTemplate(string path)
    {
        yield return null;
        var loaded = Resources.Load<GameObject>(path);
        loadedTemplate = loaded?.GetComponent<Ball2D>();
        templateLoaded = true;
        UpdateBallSprite(loadedTemplate);
        OnTemplateLoaded();
    }

    protected virtual void OnTemplateLoaded() { }

    /// <summary>
    /// The ball image shows the template's picture at one size for every skin: the small balls' radius multiplier
    /// times the cell's multiplier (a large skin scaled by its own multiplier, twice the small ones, spilled over its
    /// cell's edges and badges); none hides it.
    /// </summary>
    public void UpdateBallSprite(Ball2D? template)
    {
        if (ballImage is null) return;
        ballImage.sprite = template?.mainSprite?.sprite;
        ballImage.enabled = ballImage.sprite is not null;
        if (ballTransform is not null && template is not null)
        {
            float s = PlayfieldServices.BallParams.GetBallRadiusMultiplier(VTLBallParameters.BallSize.SMALL) * ballSpriteScaleMultiplier;
            ballTransform.LocalScale = new Vector3(s, s, 1f);
        }
    }

    protected void ShowLook(VTLBallCellColors colors)
    {
        colors.ApplyTo(fillImage, outlineImage, edgeImage);
        if (canvasGroup is not null) canvasGroup.alpha = 1f;
        if (ballImage is not null) ballImage.enabled = ballImage.sprite is not null;
    }

    protected static VTLBallManager? Balls => QRXSeam<IBallCollection>.instance as VTLBallManager;
}

/// <summary>One skin of the collection: Equipped when it is the ball in play (a running trial first), Owned otherwise.</summary>
public class VTLBallShopButton : VTLBallCellBase
{
    public enum ButtonState { Owned, Equipped }

    public ButtonState currentButtonState;
    public VTLBallCellColors equippedColors = VTLBallCellColors.Equipped();
    public VTLBallCellColors unequippedColors = VTLBallCellColors.Owned();
    public RectTransform? equippedBadge;
    public Action? onStateChanged;

    public void Init(BallCollectionEntrySO entry, Action? argOnStateChanged)
    {
        ballEntry = entry;
        currentButtonState = EvaluateButtonState();
        TransitionButtonToStateImmediately(currentButtonState);
        StartTemplateLoad();
        onStateChanged = argOnStateChanged;
        if (nameText is not null) LocalizeText.Show(nameText, LocText.Of(entry.GetDisplayName));
        HookClick();
    }

    /// <summary>Equipped when the entry is the skin in play (a running trial's first; the default ball stands for the first starting skin).</summary>
    public ButtonState EvaluateButtonState()
    {
        var balls = Balls;
        var template = ballEntry?.ballTemplate;
        if (balls is null || template is null) return ButtonState.Owned;
        return ReferenceEquals(balls.GetEntryInPlay(), ballEntry) || ReferenceEquals(balls.GetCurrentBall(), template) ? ButtonState.Equipped : ButtonState.Owned;
    }

    public void UpdateButtonState()
    {
        var state = EvaluateButtonState();
        if (state == currentButtonState) return;
        currentButtonState = state;
        OnStateChanged();
    }

    public void OnStateChanged() => onStateChanged?.Invoke();

    public void TransitionButtonToStateImmediately(ButtonState state)
    {
        ShowLook(state == ButtonState.Equipped ? equippedColors : unequippedColors);
        if (equippedBadge is not null) equippedBadge.gameObject.SetActive(state == ButtonState.Equipped);
    }

    public void TransitionButtonToCurrentStateImmediately()
    {
        currentButtonState = EvaluateButtonState();
        TransitionButtonToStateImmediately(currentButtonState);
    }

    public void AnimateTransitionToCurrentButtonState() => TransitionButtonToCurrentStateImmediately();
    public void AnimateTransitionToButtonState(ButtonState oldState, ButtonState newState) => TransitionButtonToCurrentStateImmediately();

    protected override void OnTemplateLoaded() => TransitionButtonToCurrentStateImmediately();

    /// <summary>An Owned cell selects its skin (a live stage's ball changes at once), sounds and ends a trial; the Equipped cell does nothing.</summary>
    public override void OnClick()
    {
        if (currentButtonState == ButtonState.Owned && Balls is { } balls && ballEntry?.ballTemplate is { } template)
        {
            balls.SetCurrentBall(template);
            PropSupport.Play(VTLAudioHooks.instance?.ballSelectSound);
            if (balls.demoInProgress) balls.EndDemo();
        }
        TransitionButtonToCurrentStateImmediately();
        if (currentButtonState == ButtonState.Equipped) OnStateChanged();
    }

    public void PreviewState()
    {
        if (ballEntry is null)
        {
            QRXLogger.LogError("Please assign a ballEntry to preview");
            return;
        }
        UpdateBallSprite(ballEntry.ballTemplate);
        TransitionButtonToCurrentStateImmediately();
    }
}

/// <summary>A section's title: "LEVEL {0} Balls".</summary>
public class VTLBallShopSectionHeader : MonoBehaviour
{
    public Text? headerText;
}

/// <summary>One element set of the ball collection screen.</summary>
public class VTLBallShopScreenElements : VTLPopupElements
{
    public RectTransform? scrollContentTransform;
    public Button? closeButton;
    public VTLBallShopSectionHeader? sectionHeaderTemplate;
    public VTLBallShopButton? ballShopButtonTemplate;
    public GridLayoutGroup? ballShopButtonContainerTemplate;
    public List<VTLBallShopButton> allBallButtons = new();
    private Routine? building;

    /// <summary>Seconds waited before each group of three cells.</summary>
    public const float CellGroupWait = 0.05f;
    public const int CellsPerGroup = 3;

    public void Init() { }

    public void SetExitButtonCallback(Action action)
    {
        if (closeButton is null) return;
        closeButton.onClick.RemoveAllListeners();
        closeButton.onClick.AddListener(action);
    }

    public void RefreshScrollContent()
    {
        ClearScrollContent();
        PopulateScrollContent();
    }

    public void ClearScrollContent()
    {
        allBallButtons.Clear();
        if (scrollContentTransform is null) return;
        for (int i = scrollContentTransform.ChildCount - 1; i >= 0; i--)
        {
            var child = scrollContentTransform.GetChild(i).gameObject;
            child.SetActive(false);
            Destroy(child);
        }
    }

    public void PopulateScrollContent()
    {
        if (scrollContentTransform is null) return;
        building = StartCoroutine(BuildList());
    }

    /// <summary>Whether the list is still being built.</summary>
    public bool isBuilding => building is { IsRunning: true };

    /// <summary>
    /// Each collection in order: a header "LEVEL {0} Balls" when its lowest level is at least 1, then (after a
    /// frame) its grid, whose cells come in groups of three, each group after a 50 ms wait. An empty collection
    /// is skipped (the later ones are still listed). A build whose grid is gone (the list was cleared or the popup
    /// closed) ends at its next check.
    /// </summary>
    private IEnumerator BuildList()
    {
        var balls = QRXSeam<IBallCollection>.instance as VTLBallManager;
        foreach (var collection in balls?.GetAllBallCollections() ?? new())
        {
            if (scrollContentTransform is null || !scrollContentTransform) yield break;
            int level = collection.GetMinUnlockLevel();
            if (collection.entries.Count == 0) continue;
            if (level >= 1 && sectionHeaderTemplate is not null)
            {
                var header = EngineObject.Instantiate(sectionHeaderTemplate, scrollContentTransform, false);
                header.gameObject.SetActive(true);
                if (header.headerText is not null) LocalizeText.Show(header.headerText, new LocText(LocKey.VTL_BALLSHOP_SECTION_LEVEL_X, level));
            }
            if (ballShopButtonContainerTemplate is null || ballShopButtonTemplate is null) yield break;
            var container = EngineObject.Instantiate(ballShopButtonContainerTemplate, scrollContentTransform, false);
            container.gameObject.SetActive(true);
            yield return null;
            int i = 0;
            foreach (var entry in collection.GetAllEntries())
            {
                if (i % CellsPerGroup == 0) yield return new WaitForSecondsRealtime(CellGroupWait);
                i++;
                if (container is null || !container || !container.gameObject.ActiveSelf) yield break;
                var cell = EngineObject.Instantiate(ballShopButtonTemplate, container.transform, false);
                cell.gameObject.SetActive(true);
                cell.Init(entry, OnAnyBallButtonClicked);
                allBallButtons.Add(cell);
            }
        }
    }

    /// <summary>Every cell evaluates its state again and shows it (the equipped look moves).</summary>
    public void OnAnyBallButtonClicked()
    {
        foreach (var cell in allBallButtons)
            if (cell) cell.TransitionButtonToCurrentStateImmediately();
    }
}

/// <summary>
/// The ball collection screen ("BallShop"): every skin in sections by arrival level, each a cell that shows the
/// ball and whether it is the one in play; a tap selects it at once. It pauses a running stage while it is up, and
/// its close button and the back key do nothing until its entrance has played.
/// </summary>
public class VTLBallShopController : VTLGamePopup<VTLBallShopScreenElements>
{
    public bool allowDismiss;

    protected override bool CanClose => allowDismiss && currentlyDisplayedElement?.motion is not { isEntering: true };

    public override void Init(QRXLayout currentLayout, QRXLayout supportedLayouts)
    {
        base.Init(currentLayout, supportedLayouts);
        ForEachSet(set =>
        {
            set.Init();
            set.SetExitButtonCallback(OnExitButtonPressed);
        });
        Refresh();
    }

    public void Refresh() => currentlyDisplayedElement?.RefreshScrollContent();

    public override void HandleLayoutChanged(QRXLayout argLayout)
    {
        base.HandleLayoutChanged(argLayout);
        Refresh();
    }

    private static bool OnGameplayScreen =>
        StageController.Instance is not null && VTLGameLogic.instance?.screenController is { } screens
        && screens.currentScreen is not null && screens.currentScreen == screens.brickGameplayScreen;

    public override void ViewWillBeShown()
    {
        (QRXSeam<IBallCollection>.instance as VTLBallManager)?.OnBallShopOpened();
        base.ViewWillBeShown();
        if (OnGameplayScreen) StageController.SetPaused(true);
    }

    public override void ViewWasShown() => allowDismiss = true;

    /// <summary>The stage resumes when the screen starts to leave.</summary>
    protected override void OnDismissStarted(bool isExit)
    {
        if (OnGameplayScreen) StageController.SetPaused(false);
    }
}

/// <summary>The ball collection screen's template.</summary>
public static class BallShopTemplates
{
    public static void Register(EngineRuntime runtime)
        => VTLPopupParts.Register<VTLBallShopController, VTLBallShopScreenElements>(runtime,
            nameof(OrbalonLazyLoadingDefinitions.ballshopPopupControllerPath), Build, rootName: "BallShop");

    public const int Columns = 3;
    public const float CellSpacing = 44f, HeaderHeight = 190f, TitleHeight = 250f;

    private static VTLBallShopScreenElements Build(LayoutDevices device)
    {
        float width = VTLPopupParts.PanelWidth(device);
        var set = VTLPopupParts.ElementSet<VTLBallShopScreenElements>("BallShopElements", device);
        var root = (RectTransform)set.transform;
        // A tall panel: the full height of the screen less a margin, the width of the popups.
        var holder = UIObjects.CreateRect("Holder", root, new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(width, 0f));
        holder.offsetMin = new Vector2(-width / 2f, 230f);
        holder.offsetMax = new Vector2(width / 2f, -300f);
        var group = holder.gameObject.AddComponent<CanvasGroup>();
        var face = VTLTheme.PanelLayers(holder);
        set.face = face;
        set.presentationTarget = holder;
        set.canvasGroup = group;
        set.motion = VTLPopupMotion.Attach(holder, group);

        VTLPopupParts.Band(face, "Title", VTLTextStyle.Title, 50f, TitleHeight - 50f, 220f, LocKey.VTL_BALLSHOP_TITLE);
        set.closeButton = VTLPopupParts.ThemedCloseButton(face);

        var view = UIObjects.CreateRect("Scroll", face);
        view.Stretch(VTLTheme.Spacing * 0.6f, VTLTheme.Spacing * 0.6f, VTLTheme.Spacing * 0.6f, TitleHeight + 30f);
        VTLTheme.Inset(view).raycastTarget = true;
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        var content = UIObjects.CreateRect("Content", view, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1));
        var list = content.gameObject.AddComponent<VerticalLayoutGroup>();
        list.padding = new RectOffset(40, 40, 30, 60);
        list.spacing = 24;
        list.childControlHeight = true;
        list.childForceExpandHeight = false;
        list.childControlWidth = true;
        list.childForceExpandWidth = true;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.content = content;
        scroll.viewport = view;
        set.scrollContentTransform = content;

        // The templates, kept inactive outside the list.
        var templates = UIObjects.CreateRect("Templates", root);
        templates.gameObject.SetActive(false);
        set.sectionHeaderTemplate = SectionHeader(templates);
        float inner = width - VTLTheme.Spacing * 1.2f - 2f * VTLTheme.PanelRimWidth - 80f;
        set.ballShopButtonContainerTemplate = Grid(templates, inner);
        set.ballShopButtonTemplate = Cell(templates);
        return set;
    }

    private static VTLBallShopSectionHeader SectionHeader(RectTransform parent)
    {
        var rect = UIObjects.CreateRect("SectionHeader", parent);
        rect.gameObject.AddComponent<LayoutElement>().preferredHeight = HeaderHeight;
        var ribbon = UIObjects.CreateRect("Ribbon", rect, new Vector2(0.12f, 0.14f), new Vector2(0.88f, 0.86f), Vector2.Zero, Vector2.Zero);
        VTLTheme.Rounded(ribbon, VTLTheme.PanelRim);
        var text = VTLTheme.Label(ribbon, "Header", VTLTextStyle.Button);
        text.color = VTLTheme.TitleText;
        text.fontSize = 96;
        text.enableAutoSizing = true;
        text.fontSizeMax = 96;
        text.fontSizeMin = 40;
        var header = rect.gameObject.AddComponent<VTLBallShopSectionHeader>();
        header.headerText = text;
        return header;
    }

    /// <summary>A grid of three square cells a row; <see cref="VTLAnchorGridLayout"/> keeps them proportional to its width.</summary>
    private static GridLayoutGroup Grid(RectTransform parent, float width)
    {
        var rect = UIObjects.CreateRect("BallGrid", parent);
        var grid = rect.gameObject.AddComponent<GridLayoutGroup>();
        float cell = (width - (Columns - 1) * CellSpacing) / Columns;
        grid.cellSize = new Vector2(cell, cell);
        grid.spacing = new Vector2(CellSpacing, CellSpacing);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = Columns;
        grid.childAlignment = TextAnchor.UpperCenter;
        var anchor = rect.gameObject.AddComponent<VTLAnchorGridLayout>();
        anchor.gridLayoutGroup = grid;
        anchor.gridLayoutGroupRectTransform = rect;
        anchor.xAnchorWidth = (1f - (Columns - 1) * CellSpacing / width) / Columns;
        return grid;
    }

    /// <summary>A cell: an edge (shadow), an outline (rim), a fill, the ball, its name, and a tick badge while equipped.</summary>
    private static VTLBallShopButton Cell(RectTransform parent)
    {
        var rect = UIObjects.CreateRect("BallCell", parent);
        var cell = rect.gameObject.AddComponent<VTLBallShopButton>();
        BuildCellLook(rect, cell);
        var badge = UIObjects.CreateRect("Equipped", rect, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-40f, -40f), new Vector2(110f, 110f));
        VTLTheme.Rounded(badge, VTLTheme.PrimaryFace);
        var tick = UIObjects.CreateRect("Tick", badge);
        tick.Stretch(18, 18, 18, 18);
        var tickImage = tick.gameObject.AddComponent<Image>();
        tickImage.sprite = VTLRaysSprite.Tick();
        tickImage.raycastTarget = false;
        cell.equippedBadge = badge;
        return cell;
    }

    /// <summary>The look every ball cell shares (the collection's and the offers').</summary>
    public static void BuildCellLook(RectTransform rect, VTLBallCellBase cell)
    {
        var hit = rect.gameObject.AddComponent<Image>();
        hit.color = EngineColor.Clear;
        cell.canvasGroup = rect.gameObject.AddComponent<CanvasGroup>();
        cell.edgeImage = VTLTheme.Layer(rect, "Edge", EngineColor.Black, 0, -14, 0, 14);
        cell.outlineImage = VTLTheme.Layer(rect, "Outline", EngineColor.White);
        cell.fillImage = VTLTheme.Layer(rect, "Fill", EngineColor.White, 14, 14, 14, 14);
        var ball = UIObjects.CreateRect("Ball", rect, new Vector2(0.5f, 0.58f), new Vector2(0.5f, 0.58f), Vector2.Zero, new Vector2(250f, 250f));
        var holder = UIObjects.CreateRect("Picture", ball);
        holder.Stretch();
        cell.ballImage = holder.gameObject.AddComponent<Image>();
        cell.ballImage.preserveAspect = true;
        cell.ballImage.raycastTarget = false;
        cell.ballImage.enabled = false;
        cell.ballTransform = ball;
        var name = VTLTheme.Label(rect, "Name", VTLTextStyle.Body);
        name.rectTransform.anchorMin = new Vector2(0f, 0f);
        name.rectTransform.anchorMax = new Vector2(1f, 0.24f);
        name.rectTransform.offsetMin = new Vector2(20f, 16f);
        name.rectTransform.offsetMax = new Vector2(-20f, 0f);
        name.fontSize = 54;
        name.enableAutoSizing = true;
        name.fontSizeMax = 54;
        name.fontSizeMin = 28;
        cell.nameText = name;
        var button = rect.gameObject.AddComponent<Button>();
        button.targetGraphic = cell.fillImage;
        cell.button = button;
        rect.gameObject.AddComponent<VTLPressScale>().target = rect;
    }
}

/// <summary>Shrinks its target a little while its button is held (the cells' pressed state).</summary>
public class VTLPressScale : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public Transform? target;
    public const float PressedScale = 0.94f;

    public void OnPointerDown(PointerEventData eventData) => Set(PressedScale);
    public void OnPointerUp(PointerEventData eventData) => Set(1f);
    public void OnPointerExit(PointerEventData eventData) => Set(1f);

    private void Set(float s)
    {
        if (target is not null) target.LocalScale = new Vector3(s, s, 1f);
    }
}
