using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.Game.Shell;

/// <summary>
/// Lays the play field out for one orientation: how large the camera's view must be for the board to fit between
/// the minimum header and footer, and how the remaining height is shared between the shooter area and the header.
/// </summary>
public abstract class OrbalonScreenPositionerBase
{
    public const float BOARD_WIDTH = 11f;
    /// <summary>8 × √3.</summary>
    public const float BOARD_HEIGHT = 13.856406f;
    /// <summary>The smallest share of the canvas height the board may be left: keeps the camera size finite and positive.</summary>
    public const float MIN_BOARD_SHARE_OF_CANVAS = 0.05f;

    public readonly VTLScreenController? screenController;
    public OrbalonScreenLayoutValues layoutValues = new();
    public OrbalonScreenLayoutParameters playfieldParameters { get; set; }
    public Rect cameraRect { get; set; }
    public Rect gameBoardRect { get; set; }

    /// <summary>The screen and canvas the layout is computed for; the current ones when not set.</summary>
    public Func<OrbalonScreenMetrics> metrics = OrbalonScreenMetrics.Current;

    protected OrbalonScreenPositionerBase(VTLScreenController? argScreenController, OrbalonScreenLayoutParameters argParameters)
    {
        screenController = argScreenController;
        playfieldParameters = argParameters;
    }

    public abstract float CalculateCameraOrthographicSize();

    /// <summary>Computes a new layout into <see cref="layoutValues"/>, <see cref="cameraRect"/> and <see cref="gameBoardRect"/>, then sizes the borders and the input area.</summary>
    public void LayoutPlayfield()
    {
        var m = metrics();
        layoutValues = new OrbalonScreenLayoutValues();
        gameBoardRect = CalcGameBoardRect();
        layoutValues.cameraOrthographicSize = CalculateCameraOrthographicSize();
        cameraRect = CalcCameraRect(layoutValues.cameraOrthographicSize);
        var ui = GameShellNeighbours.UI;
        ui?.UpdateBorderSize(gameBoardRect.Width, cameraRect.Width);
        layoutValues.aspectRatio = m.screenFactor;
        LayoutForOrientation(layoutValues);
        var p = playfieldParameters;
        float ratio = layoutValues.aspectRatio;
        ui?.UpdatePlayfieldInputArea(p.playfieldInputAreaOffsetLeft.GetValue(ratio), p.playfieldInputAreaOffsetRight.GetValue(ratio),
            p.playfieldInputAreaOffsetBottom.GetValue(ratio), p.playfieldInputAreaOffsetTop.GetValue(ratio));
    }

    public Rect CalcGameBoardRect() => new(-BOARD_WIDTH / 2f, -BOARD_HEIGHT / 2f, BOARD_WIDTH, BOARD_HEIGHT);

    public Rect CalcCameraRect(float orthographicSize)
    {
        float h = 2f * orthographicSize, w = h * metrics().screenAspect;
        return new Rect(-w / 2f, -h / 2f, w, h);
    }

    /// <summary>
    /// The world height the camera must show for the board to fill exactly the canvas height left after the
    /// minimum header, footer and safe areas: H / (1 − S / C). When those leave (almost) nothing of the canvas, the
    /// board is given at least <see cref="MIN_BOARD_SHARE_OF_CANVAS"/> of it, and this is logged.
    /// </summary>
    public float CalculateMinimumCameraHeight()
    {
        var m = metrics();
        var p = playfieldParameters;
        float f = m.screenFactor;
        float s = m.safeAreaTop + p.minHeaderHeight.GetValue(f) + m.safeAreaBottom + p.minFooterHeight.GetValue(f) + p.minFooterOffset.GetValue(f);
        float share = m.canvasHeight > 0 ? 1f - s / m.canvasHeight : 0f;
        if (!(share >= MIN_BOARD_SHARE_OF_CANVAS))
        {
            QRXLogger.LogError($"OrbalonScreenPositioner - the minimum header, footer and safe areas ({s}) leave no room for the board on a canvas {m.canvasHeight} high; the board keeps {MIN_BOARD_SHARE_OF_CANVAS:P0} of it");
            share = MIN_BOARD_SHARE_OF_CANVAS;
        }
        return gameBoardRect.Height / share;
    }

    /// <summary>Shares the height beside the board: first to the shooter area up to its maximum, the rest to the header.</summary>
    public virtual void LayoutForOrientation(OrbalonScreenLayoutValues values)
    {
        var m = metrics();
        var p = playfieldParameters;
        var rect = cameraRect;
        float header = p.minHeaderHeight.GetValue(rect) + m.safeAreaTop;
        float footer = p.minFooterHeight.GetValue(rect) + m.safeAreaBottom + p.minFooterOffset.GetValue(rect);
        float board = rect.Height > 0 ? gameBoardRect.Height * (m.canvasHeight / rect.Height) : 0f;
        float spare = m.canvasHeight - board - footer - header;
        float extra = MathF.Min(spare, p.maxShooterHeight.GetValue(rect) - footer);
        values.shooterHeight = footer + extra;
        values.headerHeight = header + (spare - extra);
        values.dropFloorOffset = p.dropFloorOffset.GetValue(rect);
    }
}
