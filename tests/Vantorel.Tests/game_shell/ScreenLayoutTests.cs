/*
 * Checks how the canvas height is divided between header, board and shooter, in portrait and in
 * landscape. Most tests build a positioner with parameters from Params, hand it to Lay with
 * made-up screen metrics, and compare layoutValues and cameraRect with numbers worked out by hand.
 * The border and the input insets are read from the fixture's UI instead, so the fixture has to
 * exist before a layout runs. The last two tests use the authored layouts and the started game.
 */
using Vantorel.Core;
using Vantorel.Game.Playfield;
using Vantorel.Game.Shell;
using Vantorel.UI;

namespace Vantorel.Tests.GameShell;

/// <summary>The play-field layout: camera size, shooter and header heights, borders and input insets.</summary>
public sealed class ScreenLayoutTests : IDisposable
{
    private readonly GameShellFixture f = new();
    private const float Board = OrbalonScreenPositionerBase.BOARD_HEIGHT;

    public void Dispose() => f.Dispose();

    /// <summary>
    /// One entry is enough because the tests expect the same number at whatever aspect ratio they
    /// lay out, so no interpolation enters the expected values.
    /// </summary>
    private static QRXAspectRatioLerpedValue V(float value) => new() { entries = new[] { new QRXAspectRatioValue(1f, value) } };

    /// <summary>
    /// The four input insets get different numbers, so two swapped sides would show in the
    /// assertion on the UI's input area.
    /// </summary>
    private static T Params<T>(float header, float footer, float offset, float maxShooter) where T : OrbalonScreenLayoutParameters, new() => new()
    {
        minHeaderHeight = V(header), minFooterHeight = V(footer), minFooterOffset = V(offset), maxShooterHeight = V(maxShooter), dropFloorOffset = V(0.5f),
        playfieldInputAreaOffsetLeft = V(1), playfieldInputAreaOffsetRight = V(2), playfieldInputAreaOffsetBottom = V(3), playfieldInputAreaOffsetTop = V(4),
    };

    private static OrbalonScreenPositionerBase Lay(OrbalonScreenPositionerBase p, float w, float h, float canvasHeight, float safeTop = 0, float safeBottom = 0)
    {
        // The metrics must be replaced before the layout call, which works from them; otherwise
        // the test's screen size would not be the one laid out.
        p.metrics = () => new OrbalonScreenMetrics(w, h, canvasHeight, safeTop, safeBottom);
        p.LayoutPlayfield();
        return p;
    }

    /// <summary>
    /// The width decides here: 11 units across at 1080 x 2340 need a camera height of about 23.83,
    /// so the orthographic size is half of that, about 11.92.
    /// </summary>
    [Fact]
    public void TallPhone_CameraFitsTheBoardsWidth_ShooterStopsAtItsMaximum_HeaderTakesTheRest()
    {
        var p = Lay(new OrbalonScreenPositionerPortrait(null, Params<OrbalonScreenLayoutParametersPortrait>(300, 300, 40, 600)), 1080, 2340, 2048f * 2340 / 1080, safeTop: 50);
        var v = p.layoutValues;
        Assert.Equal(11f / (2f * 1080 / 2340), v.cameraOrthographicSize, 3);
        Assert.Equal(11f, p.cameraRect.Width, 3); // no side border
        Assert.Equal((11f, 11f), f.UI.border!.Value);
        Assert.Equal(600f, v.shooterHeight, 3);
        // Converts the board from world units to canvas units: the camera's height in the world
        // covers the full canvas height, here about 4437.
        float boardOnCanvas = Board * (2048f * 2340 / 1080) / p.cameraRect.Height;
        Assert.Equal(2048f * 2340 / 1080, boardOnCanvas + v.shooterHeight + v.headerHeight, 1);
        // 350 is the safe top of 50 plus the minimum header of 300; the header exceeds it because
        // the shooter may not grow past 600.
        Assert.True(v.headerHeight > 350f);
        Assert.Equal(2340f / 1080, v.aspectRatio, 4);
        Assert.Equal(0.5f, v.dropFloorOffset);
        Assert.Equal((1f, 2f, 3f, 4f), f.UI.inputArea!.Value); // left, right, bottom, top
    }

    /// <summary>
    /// The height decides here. Header 260, footer 280 and offset 30 reserve 570 of about 2731
    /// canvas units, so the board gets the remaining 79% and the camera is sized to match. The
    /// shooter is exactly 280 + 30 and the header exactly 260.
    /// </summary>
    [Fact]
    public void TabletPortrait_CameraSizedByTheMinimumHeight_BordersShow_NothingSpare()
    {
        float canvas = 2048f * 2048 / 1536;
        var p = Lay(new OrbalonScreenPositionerPortrait(null, Params<OrbalonScreenLayoutParametersPortrait>(260, 280, 30, 560)), 1536, 2048, canvas);
        var v = p.layoutValues;
        float minHeight = Board / (1f - (260f + 280f + 30f) / canvas);
        Assert.Equal(minHeight / 2f, v.cameraOrthographicSize, 3);
        Assert.True(p.cameraRect.Width > 11f);
        Assert.Equal(310f, v.shooterHeight, 2);
        Assert.Equal(260f, v.headerHeight, 2);
    }

    /// <summary>
    /// The safe areas join the reserved height: 10 + 200 + 5 + 250 + 20 = 485 of 2048. The bottom
    /// one counts towards the shooter (275), the top one towards the header (210).
    /// </summary>
    [Fact]
    public void TabletLandscape_HalfTheMinimumHeight_NothingSpare()
    {
        var p = Lay(new OrbalonScreenPositionerLandscape(null, Params<OrbalonScreenLayoutParametersLandscape>(200, 250, 20, 400)), 2048, 1536, 2048, safeTop: 10, safeBottom: 5);
        float minHeight = Board / (1f - (10f + 200f + 5f + 250f + 20f) / 2048f);
        Assert.Equal(minHeight / 2f, p.layoutValues.cameraOrthographicSize, 3);
        Assert.Equal(275f, p.layoutValues.shooterHeight, 2);
        Assert.Equal(210f, p.layoutValues.headerHeight, 2);
    }

    /// <summary>
    /// Footer and offset ask for 340, but the maximum of 200 wins, so the maximum is applied after
    /// the minimums.
    /// </summary>
    [Fact]
    public void AMaximumShooterBelowTheFooter_CapsTheShooter_AndTheHeaderTakesTheDifference()
    {
        float canvas = 2048f * 2340 / 1080;
        var p = Lay(new OrbalonScreenPositionerPortrait(null, Params<OrbalonScreenLayoutParametersPortrait>(300, 300, 40, 200)), 1080, 2340, canvas);
        Assert.Equal(200f, p.layoutValues.shooterHeight, 3);
        float boardOnCanvas = Board * canvas / p.cameraRect.Height;
        Assert.Equal(canvas - boardOnCanvas - 200f, p.layoutValues.headerHeight, 1);
    }

    /// <summary>
    /// The minimums add up to 2300 on a canvas of 2048, which would leave the board a negative
    /// share and give a negative camera size. The board's share is held at its lower limit instead,
    /// and the error is logged.
    /// </summary>
    [Fact]
    public void MinimumsLargerThanTheCanvas_KeepTheCameraFiniteAndPositive_AndAreLogged()
    {
        var p = Lay(new OrbalonScreenPositionerLandscape(null, Params<OrbalonScreenLayoutParametersLandscape>(1500, 800, 0, 400)), 2048, 1536, 2048);
        float size = p.layoutValues.cameraOrthographicSize;
        Assert.True(float.IsFinite(size) && size > 0f);
        Assert.Equal(Board / OrbalonScreenPositionerBase.MIN_BOARD_SHARE_OF_CANVAS / 2f, size, 2);
        Assert.Contains(f.Errors, e => e.Contains("leave no room for the board"));
    }

    [Fact]
    public void TheAuthoredLayouts_LoadAndLayOut()
    {
        foreach (var name in new[] { GameShellSceneBuilder.PhonePortraitLayout, GameShellSceneBuilder.TabletPortraitLayout })
        {
            var a = PlayfieldContent.TryLoad<OrbalonScreenLayoutParametersPortrait>(OrbalonScreenLayoutParameters.FolderName, name)!;
            var p = Lay(new OrbalonScreenPositionerPortrait(null, a), 1080, 1920, 2048f * 1920 / 1080);
            Assert.True(p.layoutValues.shooterHeight > 0 && p.layoutValues.headerHeight > 0, name);
        }
        var l = PlayfieldContent.TryLoad<OrbalonScreenLayoutParametersLandscape>(OrbalonScreenLayoutParameters.FolderName, GameShellSceneBuilder.TabletLandscapeLayout)!;
        Assert.True(Lay(new OrbalonScreenPositionerLandscape(null, l), 2048, 1536, 2048).layoutValues.cameraOrthographicSize > 0);
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// Assert.Same compares references: the gameplay screen must receive the very object the
    /// controller holds, not an equal copy.
    /// </summary>
    [Fact]
    public void TheControllersLayout_ReachesTheGameplayScreen()
    {
        f.Start();
        Assert.NotNull(f.Gameplay.lastLayout);
        Assert.Same(f.Screens.layoutValues, f.Gameplay.lastLayout);
    }
}
