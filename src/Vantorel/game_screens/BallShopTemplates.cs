/*
 * Builds the ball collection popup in code and registers that builder with the popup system. Build
 * makes one element set for a device: a framed panel with a title, a close button and a vertical
 * scroll list that starts empty. It also makes a header, a grid and a cell under an inactive
 * parent, which VTLBallShopScreenElements.BuildList later clones into the list. BuildCellLook is
 * public because other ball cells take the same look, and it fills in the references that
 * VTLBallCellBase works with.
 */
using System.Collections;
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Vantorel.UI;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Screens;

/// <summary>The ball collection screen's template.</summary>
public static class BallShopTemplates
{
    public static void Register(EngineRuntime runtime)
        => VTLPopupParts.Register<VTLBallShopController, VTLBallShopScreenElements>(runtime,
            nameof(OrbalonLazyLoadingDefinitions.ballshopPopupControllerPath), Build, rootName: "BallShop");

    /// <summary>
    /// Sets the cell size, the grid's constraint and the anchor width together. BuildList's
    /// CellsPerGroup is a separate constant, also 3, so a timed group fills one row only while the
    /// two agree.
    /// </summary>
    public const int Columns = 3;
    public const float CellSpacing = 44f, HeaderHeight = 190f, TitleHeight = 250f;

    private static VTLBallShopScreenElements Build(LayoutDevices device)
    {
        float width = VTLPopupParts.PanelWidth(device);
        var set = VTLPopupParts.ElementSet<VTLBallShopScreenElements>("BallShopElements", device);
        var root = (RectTransform)set.transform;
        // A tall panel: the full height of the screen less a margin, the width of the popups.
        var holder = UIObjects.CreateRect("Holder", root, new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(width, 0f));
        // The anchors span the root's full height at its horizontal centre, so these offsets alone
        // fix the panel: half the width to each side, 230 above the bottom and 300 below the top.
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
        // The last inset is 250 + 30 = 280, which starts the list below the title band.
        view.Stretch(VTLTheme.Spacing * 0.6f, VTLTheme.Spacing * 0.6f, VTLTheme.Spacing * 0.6f, TitleHeight + 30f);
        // The inset must receive raycasts so that a drag begun between cells still reaches the
        // ScrollRect.
        VTLTheme.Inset(view).raycastTarget = true;
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        // Anchored and pivoted at the top edge, so the content grows downwards as rows are added.
        var content = UIObjects.CreateRect("Content", view, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1));
        var list = content.gameObject.AddComponent<VerticalLayoutGroup>();
        list.padding = new RectOffset(40, 40, 30, 60);
        list.spacing = 24;
        // The list takes each child's preferred height, from the header's LayoutElement or the
        // grid's rows, and the ContentSizeFitter below then sizes the content to their sum, which
        // gives the scroll its range.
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
        // Only the parent is switched off, which hides the templates beneath it; a clone placed
        // under the list's content is outside this parent and can show.
        templates.gameObject.SetActive(false);
        set.sectionHeaderTemplate = SectionHeader(templates);
        // Width left for a grid: the panel less the scroll view's two side insets (0.6 of the
        // spacing each), both rims and the list's 40 + 40 padding. A change to any of those must
        // be repeated here.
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
        // Longer text shrinks from 96 down to 40 to fit the ribbon.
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
        // Two gaps separate three cells: a width of 1000 gives (1000 - 88) / 3 = 304.
        float cell = (width - (Columns - 1) * CellSpacing) / Columns;
        grid.cellSize = new Vector2(cell, cell);
        grid.spacing = new Vector2(CellSpacing, CellSpacing);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = Columns;
        grid.childAlignment = TextAnchor.UpperCenter;
        var anchor = rect.gameObject.AddComponent<VTLAnchorGridLayout>();
        anchor.gridLayoutGroup = grid;
        anchor.gridLayoutGroupRectTransform = rect;
        // The same cell width as a fraction of the grid's: for 1000, (1 - 0.088) / 3 = 0.304.
        anchor.xAnchorWidth = (1f - (Columns - 1) * CellSpacing / width) / Columns;
        return grid;
    }

    /// <summary>A cell: an edge (shadow), an outline (rim), a fill, the ball, its name, and a tick badge while equipped.</summary>
    private static VTLBallShopButton Cell(RectTransform parent)
    {
        var rect = UIObjects.CreateRect("BallCell", parent);
        var cell = rect.gameObject.AddComponent<VTLBallShopButton>();
        BuildCellLook(rect, cell);
        // Centred 40 inside the top right corner and 110 wide, the badge reaches 15 past the
        // cell's edges. TransitionButtonToStateImmediately switches it on and off.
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
        // A fully transparent graphic over the whole cell, there to catch pointer events rather
        // than to be seen. The layers that follow are created back to front, since later siblings
        // draw over earlier ones.
        var hit = rect.gameObject.AddComponent<Image>();
        hit.color = EngineColor.Clear;
        cell.canvasGroup = rect.gameObject.AddComponent<CanvasGroup>();
        // Shifted 14 down, so a strip shows under the outline as the shadow. The colours given to
        // these three layers last only until ShowLook applies a VTLBallCellColors.
        cell.edgeImage = VTLTheme.Layer(rect, "Edge", EngineColor.Black, 0, -14, 0, 14);
        cell.outlineImage = VTLTheme.Layer(rect, "Outline", EngineColor.White);
        // Inset by 14 on each side, which leaves the outline visible as a rim of that width.
        cell.fillImage = VTLTheme.Layer(rect, "Fill", EngineColor.White, 14, 14, 14, 14);
        var ball = UIObjects.CreateRect("Ball", rect, new Vector2(0.5f, 0.58f), new Vector2(0.5f, 0.58f), Vector2.Zero, new Vector2(250f, 250f));
        var holder = UIObjects.CreateRect("Picture", ball);
        holder.Stretch();
        cell.ballImage = holder.gameObject.AddComponent<Image>();
        cell.ballImage.preserveAspect = true;
        cell.ballImage.raycastTarget = false;
        // Stays hidden until UpdateBallSprite finds a sprite, because an enabled Image without one
        // draws a plain rectangle.
        cell.ballImage.enabled = false;
        // The outer rect is the one UpdateBallSprite scales; the picture stretched inside it
        // follows.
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
        // Targets the cell's root, so the layers, ball, name and badge shrink together on a press.
        rect.gameObject.AddComponent<VTLPressScale>().target = rect;
    }
}
