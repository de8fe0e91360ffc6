/*
 * Checks small layout and drawing helpers one at a time on a bare headless host, without starting
 * the game: a spline path, a grid's cell size, the pixel preview, font matching, the play-field
 * background, the safe area and two view components. Each test builds the objects it needs,
 * changes an input and calls the helper, or steps the host so that the component updates itself.
 * Several repeat a call to show that results are neither recomputed needlessly nor compounded.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Playfield;
using Vantorel.Game.Screens;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Tests.GameScreens;

public sealed class LayoutWidgetsTests : IDisposable
{
    private readonly HeadlessHost host = new(540, 960, 160f);

    public void Dispose() => host.Dispose();

    [Fact]
    public void ASplineOfThreePoints_MakesTwoCurves_WhoseSharedPointHasHalfTheChordAsTangent()
    {
        var p = new[] { new Vector3(0, 0, 0), new Vector3(4, 2, 0), new Vector3(6, 8, 0) };
        var tangents = BrickSplinePath.Tangents(p, 0.5f);
        // An inner point's tangent is 0.5 times the chord between its neighbours: (6, 8, 0) / 2 =
        // (3, 4, 0). The first point has no neighbour before it and uses the chord to the next:
        // 0.5 * (4, 2, 0) = (2, 1, 0).
        Assert.Equal((p[2] - p[0]) / 2f, tangents[1]);
        Assert.Equal(0.5f * (p[1] - p[0]), tangents[0]);
        Assert.NotNull(BrickSplinePath.BuildPath(p, 0.5f));
        // Two points are the fewest that make a curve; a single point gives null instead of a
        // path.
        Assert.NotNull(BrickSplinePath.BuildPath(p[..2], 0.5f));
        Assert.Null(BrickSplinePath.BuildPath(p[..1], 0.5f));
    }

    [Fact]
    public void AGrid900Wide_At0Point3_Gets270SquareCells_UntilItsWidthChanges()
    {
        var rect = UIObjects.CreateRect("Grid", null, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(900, 400));
        var grid = rect.gameObject.AddComponent<GridLayoutGroup>();
        var anchor = rect.gameObject.AddComponent<VTLAnchorGridLayout>();
        anchor.gridLayoutGroup = grid;
        anchor.gridLayoutGroupRectTransform = rect;
        anchor.xAnchorWidth = 0.3f;
        anchor.Refresh();
        Assert.Equal(new Vector2(270, 270), grid.cellSize);
        // A size that the layout would not compute itself serves as a mark: if it survives the
        // refresh, nothing was written. At a width of 1000 the cells are then worked out again as
        // 0.3 * 1000 = 300.
        grid.cellSize = new Vector2(1, 1);
        anchor.Refresh(); // same width: untouched
        Assert.Equal(new Vector2(1, 1), grid.cellSize);
        rect.sizeDelta = new Vector2(1000, 400);
        anchor.Refresh();
        Assert.Equal(300f, grid.cellSize.X, 3);
    }

    /// <summary>
    /// Builds a brick for the preview tests. PixelPreviewBrickFilter takes bricks that have a
    /// colour palette, so accepted set to false leaves the palette null.
    /// </summary>
    private static BrickEntity Brick(float x, float y, EngineColor color, bool accepted = true) => new()
    {
        Position = new VTLVector2 { x = x, y = y },
        color = new VTLColor(color),
        colorPalette = accepted ? new VTLColorPaletteStaticSO() : null,
    };

    [Fact]
    public void ThePixelPreview_ColoursEachCellByItsFirstBrick_AndSpansTheAcceptedCells()
    {
        var red = new EngineColor(1, 0, 0, 1);
        // Both bricks fall in cell (0, 2) once the fractions are dropped; the red one comes first
        // in the list and keeps the cell.
        var one = PixelArtPreviewUtils.Cells(new[] { Brick(0.9f, 2.0f, red), Brick(0.2f, 2.5f, new EngineColor(0, 1, 0, 1)) }, PixelArtPreviewUtils.PixelPreviewBrickFilter);
        Assert.Equal(red, Assert.Single(one, c => c.Key == (0, 2)).Value);

        // x runs from -1 to 1 and y from 0 to 3, both ends included, which gives 3 by 4 pixels.
        // Counting the rejected brick at (9, 9) would give 11 by 10.
        var sprite = PixelArtPreviewUtils.GetPixelPreviewSprite(new[] { Brick(-1, 0, red), Brick(1, 3, red), Brick(9, 9, red, accepted: false) }, PixelArtPreviewUtils.PixelPreviewBrickFilter);
        Assert.Equal((3, 4), ((int)sprite.rect.Width, (int)sprite.rect.Height));
        // With no bricks there are no bounds to span, and the result is a transparent sprite of 2
        // by 2 rather than null.
        var empty = PixelArtPreviewUtils.GetPixelPreviewSprite(Array.Empty<BrickEntity>(), PixelArtPreviewUtils.PixelPreviewBrickFilter);
        Assert.Equal((2, 2), ((int)empty.rect.Width, (int)empty.rect.Height));
        var texture = (Texture2D)empty.texture!;
        Assert.Equal(0f, texture.GetPixel(1, 1).A);
    }

    [Fact]
    public void CommonFontSize_WithNoActiveText_LeavesTheSizesAlone()
    {
        var text = UIObjects.CreateRect("T").gameObject.AddComponent<Text>();
        text.fontSize = 40;
        // The text is still listed in the component but inactive, so no size is left to match and
        // its own must stay as it was.
        text.gameObject.SetActive(false);
        var common = new GameObject("Common").AddComponent<CommonFontSize>();
        common.texts = new Text?[] { text };
        common.MatchFontSizes();
        Assert.Equal(40, text.fontSize);
    }

    [Theory]
    [InlineData(1.5f, 0.12f)]
    [InlineData(1.2f, 0.22f)]
    public void ThePlayfieldBackground_IsTheDefaultWithoutAChapterOne_AndIsScaledFromItsOwnScale_WithoutCompounding(float heightOverWidth, float factor)
    {
        var template = new GameObject("DefaultBackground").AddComponent<VTLBackground>();
        // A scale other than 1 shows that the template's own scale enters the result.
        template.transform.LocalScale = new Vector3(2, 2, 2);
        var manager = new GameObject("Backgrounds").AddComponent<VTLPlayfieldBackgroundManager>();
        manager.defaultBackgroundTemplate = template;
        host.Step(); // it starts: the shared instance, the play field's background seam, the background
        Assert.Same(manager, VTLPlayfieldBackgroundManager.instance);
        Assert.Same(manager, QRXSeam<IPlayfieldBackground>.instance);
        var background = manager.GetBackground()!;
        Assert.NotSame(template, background);
        Assert.Same(manager.transform, background.transform.Parent);

        Assert.Equal(factor, manager.FactorFor(10f, 10f * heightOverWidth));
        manager.AdjustSizeToPlayfield(10f, 10f * heightOverWidth);
        manager.AdjustSizeToPlayfield(10f, 10f * heightOverWidth);
        // For 1.5 this is 2 * 0.12 * 15 = 3.6, and for 1.2 it is 2 * 0.22 * 12 = 5.28. Had the
        // second call started from the scaled value, the first case would give 3.6 * 0.12 * 15 =
        // 6.48.
        Assert.Equal(2f * factor * 10f * heightOverWidth, background.transform.LocalScale.X, 4);

        manager.SetBackground(); // a new copy, sized afresh from its own scale
        // The step lets the replaced copy go before the children are counted.
        host.Step();
        Assert.Equal(1, manager.transform.ChildCount);
        manager.AdjustSizeToPlayfield(10f, 10f * heightOverWidth);
        Assert.Equal(2f * factor * 10f * heightOverWidth, manager.GetBackground()!.transform.LocalScale.X, 4);
    }

    [Fact]
    public void TheSafeAreaSetter_AnchorsItsPanelToTheSafeArea_AndFollowsAChangeInEngineMode()
    {
        var canvas = UIObjects.CreateCanvas("Canvas", new Vector2(1080, 1920));
        var panel = UIObjects.CreateRect("Panel", canvas.rectTransform);
        var setter = panel.gameObject.AddComponent<SafeAreaSetter>();
        host.Screen.SafeArea = new Rect(0, 48, 540, 960 - 48 - 96);
        host.Step();
        // The area starts at 48 of 960, which is 0.05, and is 816 high, so it ends at 864 / 960 =
        // 0.9.
        Assert.Equal(new Vector2(0f, 0.05f), panel.anchorMin);
        Assert.Equal(new Vector2(1f, 0.9f), panel.anchorMax);

        host.Screen.SafeArea = new Rect(27, 0, 486, 960);
        host.Step();
        // 27 / 540 = 0.05 on the left, and (27 + 486) / 540 = 0.95 on the right.
        Assert.Equal(new Vector2(0.05f, 0f), panel.anchorMin);
        Assert.Equal(new Vector2(0.95f, 1f), panel.anchorMax);

        setter.mode = SafeAreaSetter.Mode.QRX; // follows the framework's screen manager's events instead
        host.Screen.SafeArea = new Rect(0, 0, 540, 960);
        host.Step();
        // The safe area now fills the screen, yet the anchor keeps its old 0.05: in this mode the
        // setter no longer reads the engine's value each frame.
        Assert.Equal(new Vector2(0.05f, 0f), panel.anchorMin);
    }

    [Fact]
    public void AStandardViewCallsItsActions_LogsMissingOnes_AndATitledObjectFindsItsText()
    {
        var view = new GameObject("View").AddComponent<StandardView>();
        // The view is switched off while its button is assigned, because the buttons are hooked
        // up, and missing ones logged, when it is enabled.
        view.gameObject.SetActive(false);
        var settings = UIObjects.CreateRect("Settings", null).gameObject.AddComponent<Button>();
        view.SettingsButton = settings;
        view.gameObject.SetActive(true);
        Assert.Contains(host.Runtime.Log, r => r.Message == "StandardView BackButton is null");
        int taps = 0;
        view.OnSettingsTapped = () => taps++;
        settings.onClick.Invoke();
        Assert.Equal(1, taps);
        // The handler is called directly as there is no back button; a missing action is logged
        // instead of throwing.
        view.backButtonClicked();
        Assert.Contains(host.Runtime.Log, r => r.Message == "StandardView OnBackTapped is null");
        view.gameObject.SetActive(false);
        settings.onClick.Invoke(); // unhooked while disabled
        Assert.Equal(1, taps);

        var titled = UIObjects.CreateRect("Titled", null).gameObject.AddComponent<TitledObject>();
        // Without a text among its children the title reads as null. The label added below is
        // found although it comes after the component.
        Assert.Null(titled.Title);
        var label = UIObjects.CreateRect("Label", titled.transform).gameObject.AddComponent<Text>();
        titled.Title = "Chapter 2";
        Assert.Equal("Chapter 2", label.text);
        Assert.Equal("Chapter 2", titled.Title);
    }
}
