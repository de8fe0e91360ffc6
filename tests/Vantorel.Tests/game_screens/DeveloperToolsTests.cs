/*
 * Tries out the developer aids one by one and then makes sure that normal play creates none of
 * them. The first class builds an installed world without starting the game; its tests either put
 * a component together by hand and call it directly, or load the developer scene and inspect what
 * it laid out. The second class starts the program as a player would and looks for any aid, ad
 * view or developer scene that should not be there.
 */
using System.Numerics;
using System.Text.Json;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Playfield;
using Vantorel.Game.Screens;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Tests.GameScreens;

/// <summary>The developer aids: the frame-rate overlay, the grid drawer, the serialisation test, the brick palette, the mapping conversions and their developer scene.</summary>
public sealed class DeveloperToolsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each has a world of its own,
    /// released by Dispose.
    /// </summary>
    private readonly TestWorld world = TestWorld.Create().Installed().Build();

    public void Dispose() => world.Dispose();

    private static readonly Color Red = new(1f, 0f, 0f, 1f), Yellow = new(1f, 1f, 0f, 1f), Green = new(0f, 1f, 0f, 1f);

    /// <summary>
    /// Compares to three decimals, because blended colours are floats, and requires full opacity
    /// whatever alpha the expected colour has.
    /// </summary>
    private static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 3);
        Assert.Equal(expected.G, actual.G, 3);
        Assert.Equal(expected.B, actual.B, 3);
        Assert.Equal(1f, actual.A, 3);
    }

    [Theory]
    [InlineData(30, "30", 0)]   // half the target: red
    [InlineData(10, "10", 0)]   // below half: still red
    [InlineData(45, "45", 1)]   // three quarters: yellow
    [InlineData(60, "60", 2)]   // the target: green
    [InlineData(250, "99", 2)]  // clamped to two digits
    [InlineData(-3, "00", 0)]
    public void TheOverlay_ShowsTwoDigitsColouredByTheShareOfTheTargetRate(int value, string text, int colour)
    {
        var display = new GameObject("Overlay").AddComponent<FramerateDisplay>();
        // The second argument is the target rate, and the colour follows value / target: 45 / 60 =
        // 0.75 gives yellow, the middle between red at a half and green at the whole.
        var (shown, color) = display.Shown(value, 60);
        Assert.Equal(text, shown);
        AssertColor(new[] { Red, Yellow, Green }[colour], color);
    }

    [Fact]
    public void TheOverlaysBuffer_HoldsTheLastFramesRates_SkipsFramesOfNoTime_AndFollowsItsRange()
    {
        var go = new GameObject("Overlay");
        var display = go.AddComponent<FramerateDisplay>();
        display.frameRange = 4;
        display.average = go.AddComponent<Text>();
        display.frameRateLimiter = new GameObject("Limiter").AddComponent<Text>();
        bool blocked = false;
        // The delegate reads the local at each call, so changing the local later is enough for the
        // next Step to see it.
        display.isLimiterBlocked = () => blocked;

        // Each rate is 1 / dt. Powers of two divide exactly, so the whole numbers expected below
        // do not hang on rounding. Five steps with one of no time fill the four places.
        foreach (float dt in new[] { 1f / 64f, 1f / 32f, 0f, 1f / 128f, 1f / 16f })
            display.Step(dt);
        Assert.Equal(new[] { 64, 32, 128, 16 }, display.buffer); // the frame of no time left no entry
        // The average is (64 + 32 + 128 + 16) / 4 = 60.
        Assert.Equal((60, 128, 16), (display.averageFPS, display.highestFPS, display.lowestFPS));
        display.Step(1f / 8f); // wraps: replaces the oldest
        Assert.Equal(new[] { 8, 32, 128, 16 }, display.buffer);
        Assert.Equal("FRL On", display.frameRateLimiter.text);
        // The label has to follow the step just made: with 8 in place of 64 the average falls to
        // 184 / 4 = 46.
        Assert.Equal(display.averageFPS.ToString("00"), display.average.text);

        blocked = true;
        display.frameRange = 0; // 0 or less counts as 1: a new buffer of one
        display.Step(1f / 20f);
        // With a single place the average and the lowest rate are both the last rate, 1 / 0.05 =
        // 20, and nothing of the old buffer remains.
        Assert.Equal((1, 20, 20), (display.buffer!.Length, display.averageFPS, display.lowestFPS));
        Assert.Equal("FRL Off", display.frameRateLimiter.text);
    }

    [Fact]
    public void TheGridDrawer_DrawsTheColumnsRowsAndDeathBox_AndReplacesItsLines()
    {
        var parent = new GameObject("Grid");
        var grid = parent.AddComponent<DrawGrid>();
        grid.CreateGrid(new VTLVisibleGrid { Across = 10, Down = 15 }, parent.transform);
        var first = grid.lines.ToList();
        // Ten cells across need 11 column lines. Rows run from 2 to twice Down, here 2 to 30,
        // which makes 29, and the death box adds its four sides.
        Assert.Equal(11 + 29 + 4, first.Count);

        // Columns are centred on x = 0, so 10 across spans -5 to 5. The outer columns and the row
        // at Down are thick and white, the others thin. Below y = 1 lies the death box, drawn in
        // red.
        var expected = new (string name, Vector2 from, Vector2 to, float width, Color color)[]
        {
            ("Column0", new(-5, 1), new(-5, 30), 0.1f, Color.White),
            ("Column1", new(-4, 1), new(-4, 30), 0.05f, DrawGrid.ThinColor),
            ("Column10", new(5, 1), new(5, 30), 0.1f, Color.White),
            ("Row2", new(-5, 2), new(5, 2), 0.05f, DrawGrid.ThinColor),
            ("Row15", new(-5, 15), new(5, 15), 0.1f, Color.White),
            ("Row30", new(-5, 30), new(5, 30), 0.05f, DrawGrid.ThinColor),
            ("DeathBoxTop", new(-5, 1), new(5, 1), 0.1f, Red),
            ("DeathBoxBottom", new(-5, 0), new(5, 0), 0.1f, Red),
            ("DeathBoxLeft", new(-5, 0), new(-5, 1), 0.1f, Red),
            ("DeathBoxRight", new(5, 0), new(5, 1), 0.1f, Red),
        };
        foreach (var (name, from, to, width, color) in expected)
        {
            var line = Assert.Single(first, l => l.gameObject.Name == name);
            Assert.Equal((new Vector3(from, 0), new Vector3(to, 0)), (line.GetPosition(0), line.GetPosition(1)));
            Assert.Equal((width, width), (line.startWidth, line.endWidth));
            Assert.Equal(color, line.startColor);
            Assert.Same(parent.transform, line.transform.Parent);
        }
        // There is no Row1 because the top of the death box already stands at y = 1. Column10 is
        // the last column.
        Assert.DoesNotContain(first, l => l.gameObject.Name is "Row1" or "Column11");

        grid.CreateGrid(new VTLVisibleGrid { Across = 9, Down = 12 }, parent.transform);
        // The step lets the destruction of the old lines finish; a destroyed line then converts to
        // false, which is what the next check relies on.
        world.Host.Step(0.02);
        Assert.All(first, l => Assert.False(l));
        // 9 across and 12 down give 10 columns, rows 2 to 24 (23 lines) and the four sides. An odd
        // width starts on a half unit, at -4.5.
        Assert.Equal(10 + 23 + 4, grid.lines.Count);
        Assert.Equal(new Vector3(-4.5f, 1, 0), grid.lines[0].GetPosition(0));
    }

    [Fact]
    public void TheSerialisationTest_WritesThePayloadByName_AndReadsTheSameAssetBack()
    {
        // The quotes in the description have to come through unchanged in both the source line and
        // the rehydrated line.
        MySORepo.RegisterSample(world.Runtime, "Sample", "a \"quoted\" thing");
        var scene = new GameObject("Test").AddComponent<TestSerializationScene>();
        scene.PayloadSO = MySORepo.Load("Sample");
        scene.RunTest();
        // The JSON carries just the asset's name, so reading looks that name up and must return
        // the registered instance, not a copy.
        Assert.Same(scene.PayloadSO, scene.RehydratedSO);
        var lines = scene.Output.Split(Environment.NewLine);
        Assert.Equal("Source data:", lines[0]);
        Assert.Equal("Source: Sample is a \"quoted\" thing", lines[1]);
        Assert.Contains(lines, l => l.Trim() == "\"TheSO\": \"Sample\"");
        Assert.Equal(2, lines.Count(l => l == "-----"));
        Assert.Contains("Rehydrated: Sample is a \"quoted\" thing", lines);

        scene.PayloadSO = null;
        // A second run with no payload must also clear the result of the first. The null message
        // then appears twice, for the source and for the data read back.
        scene.RunTest();
        Assert.Null(scene.RehydratedSO);
        Assert.Equal(2, scene.Output.Split(Environment.NewLine).Count(l => l == "Data is null!"));

        var options = new JsonSerializerOptions { Converters = { new ConvertMySO() } };
        // An empty name and an unknown one both read as null without raising, so a missing asset
        // does not stop the rest of the entity from loading.
        Assert.Null(JsonSerializer.Deserialize<MyBrickEntity>("{\"TheSO\":\"\"}", options)!.TheSO);
        Assert.Null(JsonSerializer.Deserialize<MyBrickEntity>("{\"TheSO\":\"Missing\"}", options)!.TheSO);
        Assert.Equal("ReadJson: unhandled type: System.String", ReadAs(typeof(string), options));
    }

    /// <summary>The message of what reading a name as <paramref name="type"/> raises.</summary>
    private static string? ReadAs(Type type, JsonSerializerOptions options)
    {
        // The converter expects the reader to stand on its value already, as the serializer leaves
        // it, hence the Read below. The reader is a ref struct, which a lambda cannot capture, so
        // the exception is caught by hand. A null result means nothing was raised, and the
        // caller's comparison then fails.
        var reader = new Utf8JsonReader("\"Sample\""u8);
        reader.Read();
        try
        {
            new ConvertMySO().Read(ref reader, type, options);
            return null;
        }
        catch (NotSupportedException e)
        {
            return e.Message;
        }
    }

    private static BrickVizSO Visual(string name, BrickType type)
    {
        // The type in the template data is what decides which of the palette's two containers the
        // button goes to.
        var visual = new BrickVizSO { name = name };
        visual.templateData.brickType = type;
        return visual;
    }

    /// <summary>
    /// Builds a palette by hand with a one-button template. Visuals, containers and template must
    /// all be in place before Fill, which makes the buttons from them.
    /// </summary>
    private BrickPalette Palette(params BrickVizSO[] visuals)
    {
        var root = UIObjects.CreateRect("Palette");
        var palette = root.gameObject.AddComponent<BrickPalette>();
        palette.brickVisuals = () => visuals;
        palette.brickPaletteContainer = UIObjects.CreateRect("Bricks", root);
        palette.propPaletteContainer = UIObjects.CreateRect("Props", root);
        // The template sits beside the two containers and not inside them, so it is not counted
        // when a test lists a container's buttons.
        var template = UIObjects.CreateRect("Button", root);
        var selector = template.gameObject.AddComponent<PaletteButtonSelector>();
        selector.button = template.gameObject.AddComponent<Button>();
        template.gameObject.AddComponent<Image>();
        selector.selector = UIObjects.CreateRect("Mark", template).gameObject;
        selector.text = UIObjects.CreateRect("Name", template).gameObject.AddComponent<Text>();
        // Switched off so that the template itself does not show as a button.
        template.gameObject.SetActive(false);
        palette.paletteButton = selector;
        palette.Fill();
        return palette;
    }

    [Fact]
    public void ThePalette_HasAButtonPerVisualButTheSpinningOne_ByKind_AndAClickSelectsOrDeselects()
    {
        var square = Visual("Brick_Square", BrickType.Standard);
        var bomb = Visual("Brick_Bomb", BrickType.Powerup);
        // The excluded visual has the standard type, so only its name can keep it out. Power-ups
        // and collectables share the props container.
        var palette = Palette(square, Visual(BrickPalette.ExcludedVisual, BrickType.Standard), bomb, Visual("Brick_Diamond", BrickType.Collectable));
        Assert.Equal(new[] { "Brick_Square", "Brick_Bomb", "Brick_Diamond" }, palette.AllBricksInPalette.Values.Select(v => v.name));
        Assert.Equal(new[] { "Brick_Square" }, palette.brickPaletteContainer!.GetComponentsInChildren<PaletteButtonSelector>().Select(b => b.text!.text));
        Assert.Equal(new[] { "Brick_Bomb", "Brick_Diamond" }, palette.propPaletteContainer!.GetComponentsInChildren<PaletteButtonSelector>().Select(b => b.text!.text));

        var raised = new List<BrickVizSO?>();
        palette.onBrickSelected.Subscribe(raised.Add);
        // The keys come in the order the visuals were given, so index 0 is the square and index 1
        // the bomb.
        var buttons = palette.AllBricksInPalette.Keys.ToList();
        bool[] Marks() => buttons.Select(b => b.selector!.ActiveSelf).ToArray();

        buttons[1].button!.onClick.Invoke();
        Assert.Equal(new[] { false, true, false }, Marks());
        buttons[0].button!.onClick.Invoke();
        Assert.Equal(new[] { true, false, false }, Marks());
        buttons[0].button!.onClick.Invoke(); // the selected one again: nothing selected
        Assert.Equal(new[] { false, false, false }, Marks());
        // Each click raises one event, and deselecting raises null, so listeners hear of that too.
        Assert.Equal(new BrickVizSO?[] { bomb, square, null }, raised);
        Assert.Null(palette.selectedBrick);
    }

    [Fact]
    public void TheMappingTest_PlacesTheMarkerOnAnOverlayOrACameraCanvas_AndLogsAnyOtherMode()
    {
        var camera = new GameObject("Cam").AddComponent<Camera>();
        camera.orthographicSize = 5f;
        camera.transform.Position = new Vector3(0, 0, -10);
        var ui = new GameObject("UICam").AddComponent<Camera>();
        ui.orthographicSize = 4.8f;
        var screen = camera.WorldToScreenPoint(new Vector3(1, 2, 0));
        // On an overlay canvas the screen point is used as it stands, with no scaling or shift.
        Assert.Equal(screen, Test1.Place(RenderMode.ScreenSpaceOverlay, camera, null, new Vector3(1, 2, 0), 540, 960));
        // World units per pixel: the UI camera sees 2 x 4.8 = 9.6 units over 960 pixels, so k is
        // 0.01. Half the window, 270 by 480, is taken off first because the camera canvas has its
        // origin in the middle.
        float k = 2f * 4.8f / 960f;
        Assert.Equal(new Vector3((screen.X - 270) * k, (screen.Y - 480) * k, screen.Z * k), Test1.Place(RenderMode.ScreenSpaceCamera, camera, ui, new Vector3(1, 2, 0), 540, 960));
        Assert.Null(Test1.Place(RenderMode.WorldSpace, camera, ui, Vector3.Zero, 540, 960));
        Assert.Contains(world.Host.Runtime.Log, r => r.Message == "Unhandled renderMode: WorldSpace");

        // The pixel is the middle of a 540 by 960 window, so the ray from a camera at x = 0 meets
        // the plane z = 0 at x = 0.
        var ground = MoveWithMouse.PointOnGround(camera, new Vector2(270, 480))!.Value;
        Assert.Equal(0f, ground.Z, 4);
        Assert.Equal(0f, ground.X, 3);
    }

    /// <summary>
    /// The title ribbon, the palette and the buttons stand whole inside the window at every shape (the ribbon once
    /// stood half above the top edge, and a wide window pushed the palette and the buttons below the bottom one).
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(400, 900)]
    [InlineData(1280, 800)]
    public void TheDeveloperScenesParts_AreInsideTheWindow(int width, int height)
    {
        // The window takes its shape before the scene loads, so the scene is laid out for that
        // size from the start.
        world.Host.Resize(width, height);
        world.Host.LoadScene(DeveloperToolsScene.SceneName);
        world.Host.StepFrames(3);
        var scene = GameObject.FindObjectOfType<DeveloperToolsScene>()!;
        var parts = GameObject.Find("DeveloperToolsCanvas")!.GetComponentsInChildren<RectTransform>(true).Where(r => r.gameObject.Name == "Ribbon")
            .Append((RectTransform)scene.palette!.transform).Append((RectTransform)scene.debugControls!.serializationButton!.transform);
        foreach (var part in parts)
            foreach (var c in part.GetWorldCorners())
            {
                // Corners are in window pixels; half a pixel is allowed for rounding at the edges.
                Assert.InRange(c.X, -0.5f, width + 0.5f);
                Assert.InRange(c.Y, -0.5f, height + 0.5f);
            }
        // The footer's buttons stand under the palette, not spread over a wide window's width.
        var palette = ((RectTransform)scene.palette.transform.Parent!).GetWorldCorners(); // the panel with its rim
        float left = palette.Min(c => c.X), right = palette.Max(c => c.X);
        foreach (var button in scene.debugControls.tempDebugFooterButtonContainer!.GetComponentsInChildren<VTLThemeButton>())
            foreach (var c in ((RectTransform)button.transform).GetWorldCorners())
                Assert.InRange(c.X, left - 1f, right + 1f);
        // The mapping test's label stands under its world sprite, which keeps its place from the window's middle.
        var label = ((RectTransform)GameObject.Find("MappingLabel")!.transform).GetWorldCorners();
        float labelMiddle = (label.Min(c => c.X) + label.Max(c => c.X)) / 2f, labelWidth = label.Max(c => c.X) - label.Min(c => c.X);
        float sprite = Camera.main!.WorldToScreenPoint(GameObject.Find("WorldSpriteToWatch")!.transform.Position).X;
        // The sprite may stand off the label's middle by a quarter of the label's width: for a
        // label of 200 pixels, 50 to either side.
        Assert.InRange(sprite - labelMiddle, -labelWidth / 4f, labelWidth / 4f);
    }

    [Fact]
    public void TheDeveloperScene_ShowsEveryBrickVisualInItsPalette()
    {
        world.Host.LoadScene(DeveloperToolsScene.SceneName);
        world.Host.StepFrames(3);
        var scene = GameObject.FindObjectOfType<DeveloperToolsScene>()!;
        // Both lists are sorted, so this compares which visuals are present and not the order of
        // the buttons.
        Assert.Equal(BrickVizSORepository.LoadAll().Where(v => v.name != BrickPalette.ExcludedVisual).Select(v => v.name).OrderBy(n => n),
            scene.palette!.AllBricksInPalette.Values.Select(v => v.name).OrderBy(n => n));
        Assert.NotEmpty(scene.palette.AllBricksInPalette);
        // Each name reads whole on one line at a size a developer can read (eight to a row, they were shrunk to a
        // third of the body text's size and cut).
        var unreadable = scene.palette.AllBricksInPalette.Keys.Select(b => b.text!).Where(t => t.CurrentLayout() is not { } l
            || l.Lines.Count != 1 || l.BrokenWords > 0 || l.Width > t.rectTransform.rect.Width || l.FontSize < 20).Select(t => $"{t.text} at {t.fontSizeUsed}");
        // A label is listed if it has no layout, takes more than one line, breaks a word, is wider
        // than its box or is set below size 20. The entries hold the text and the size used, so a
        // failure names the labels.
        Assert.Empty(unreadable);
        // The same 11 + 29 + 4 lines as a grid of 10 across and 15 down.
        Assert.Equal(44, scene.grid!.lines.Count);
        Assert.Empty(world.Problems);

        scene.debugControls!.serializationButton!.onClick.Invoke();
        world.Host.StepFrames(2);
        var test = GameObject.FindObjectOfType<TestSerializationScene>()!;
        // Checked before the comparison, because two nulls would also count as the same object.
        Assert.NotNull(test.RehydratedSO);
        Assert.Same(test.PayloadSO, test.RehydratedSO);
    }
}

/// <summary>Normal play reaches none of the developer aids, nor the ad views the game never shows.</summary>
public sealed class DeveloperToolsInNormalPlayTests : InstalledGameTest
{
    [Fact]
    public void ANormalRun_BuildsNoDeveloperAid_AndLoadsNoDeveloperScene()
    {
        world.StartAsTheProgramDoes();
        host.StepFrames(10);
        Assert.Null(GameObject.FindObjectOfType<FramerateDisplay>());
        Assert.Null(GameObject.FindObjectOfType<DrawGrid>());
        Assert.Null(GameObject.FindObjectOfType<BrickPalette>());
        Assert.Null(GameObject.FindObjectOfType<VTLAutomationManager>());
        Assert.Null(GameObject.FindObjectOfType<VTLDebugControls>());
        Assert.Null(GameObject.FindObjectOfType<TestSerializationScene>());
        Assert.Null(GameObject.FindObjectOfType<Vantorel.Ads.QRXNativeAdsView>());
        Assert.Null(GameObject.FindObjectOfType<Vantorel.Ads.QRXBannerAd>());
        // The lookup gives null for a scene that is not loaded, so neither scene may have come in
        // beside the game's own.
        Assert.Null(host.Runtime.Scenes.GetSceneByName(DeveloperToolsScene.SceneName));
        Assert.Null(host.Runtime.Scenes.GetSceneByName(TestSerializationScene.SceneName));
        var ui = VTLUIManager.gameInstance!;
        // The UI manager has fields for these two objects, so either state is accepted: not there
        // at all, or there but switched off.
        Assert.True(ui.debugFramerateDisplay is null || !ui.debugFramerateDisplay.ActiveSelf);
        Assert.True(ui.debugToolReturnButton is null || !ui.debugToolReturnButton.ActiveSelf);
    }
}
