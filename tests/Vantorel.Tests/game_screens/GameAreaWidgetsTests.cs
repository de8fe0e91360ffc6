/*
 * Checks that a popup takes over the placement of the game-area container, and that a sprite's
 * scale is worked out from the area's lower edge. The first test needs the started program for its
 * container; the second calls a pure function.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Screens;
using Vantorel.UI;

namespace Vantorel.Tests.GameScreens;

/// <summary>The widgets that follow the game interface manager's game-area container, in the program's world.</summary>
public sealed class GameAreaWidgetsTests : IDisposable
{
    private readonly InstalledGameWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void ConstrainToGameArea_CopiesTheContainersPlacement_AtStartAndWhenAsked()
    {
        world.StartAsTheProgramDoes();
        var ui = Assert.IsType<VTLUIManager>(QRXUIManager.instance);
        var area = ui.gameAreaContainer!;
        // The offsets differ from the container's on purpose, so that a match after one step
        // proves the copy was made.
        var rect = UIObjects.CreateRect("Popup", ui.GetUIRootCanvas()!.item1!.rectTransform, Vector2.Zero, Vector2.One, new Vector2(5f, 5f), new Vector2(-9f, -9f));
        var constrain = rect.gameObject.AddComponent<ConstrainToGameArea>();
        world.Host.Step();
        Assert.Equal((area.anchorMin, area.anchorMax, area.anchoredPosition, area.sizeDelta), (rect.anchorMin, rect.anchorMax, rect.anchoredPosition, rect.sizeDelta));

        rect.anchorMin = Vector2.Zero;
        constrain.Constrain();
        Assert.Equal(area.anchorMin, rect.anchorMin);
    }

    /// <summary>
    /// Only the size of minY counts, not its sign. Second row: f = 3 / 2 = 1.5, so x = 2 × 1.5 × 1
    /// / 2 = 1.5 and y = 2 × 1.5 = 3.
    /// </summary>
    [Theory]
    [InlineData(-4f, 2f, 1f, 1f, 8f, 4f, 1f)] // f = 4 / 1: (m f w / h, m f, m)
    [InlineData(3f, 1f, 2f, 2f, 1.5f, 3f, 2f)] // f = 3 / 2
    public void ScaleSpriteToFitCanvas_ScalesByTheGameAreasLowerEdgeOverTheSpritesHeight(float minY, float w, float h, float m, float x, float y, float z)
        => Assert.Equal(new Vector3(x, y, z), ScaleSpriteToFitCanvas.Factors(minY, w, h, m));
}
