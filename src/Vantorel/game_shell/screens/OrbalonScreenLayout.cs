using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.UI;

namespace Vantorel.Game.Shell;

/// <summary>
/// The sizes that frame the play field, each read by the screen's proportions. Lengths are in interface-canvas
/// units. Content files state the kind: "Portrait" or "Landscape".
/// </summary>
[AssetFolder(FolderName)]
public abstract class OrbalonScreenLayoutParameters : VTLAsset
{
    public const string FolderName = "ScreenLayoutParameters";

    public QRXAspectRatioLerpedValue minFooterHeight = new();
    public QRXAspectRatioLerpedValue minFooterOffset = new();
    public QRXAspectRatioLerpedValue maxShooterHeight = new();
    public QRXAspectRatioLerpedValue minHeaderHeight = new();
    public QRXAspectRatioLerpedValue dropFloorOffset = new();
    public QRXAspectRatioLerpedValue playfieldInputAreaOffsetTop = new();
    public QRXAspectRatioLerpedValue playfieldInputAreaOffsetBottom = new();
    public QRXAspectRatioLerpedValue playfieldInputAreaOffsetLeft = new();
    public QRXAspectRatioLerpedValue playfieldInputAreaOffsetRight = new();

    public override IEnumerable<(string field, string problem)> Validate()
    {
        foreach (var (field, value) in Fields())
            if (value?.entries is not { Length: > 0 }) yield return (field, "needs at least one (aspectRatio, value) entry");
    }

    private IEnumerable<(string, QRXAspectRatioLerpedValue?)> Fields()
    {
        yield return (nameof(minFooterHeight), minFooterHeight);
        yield return (nameof(minFooterOffset), minFooterOffset);
        yield return (nameof(maxShooterHeight), maxShooterHeight);
        yield return (nameof(minHeaderHeight), minHeaderHeight);
        yield return (nameof(dropFloorOffset), dropFloorOffset);
        yield return (nameof(playfieldInputAreaOffsetTop), playfieldInputAreaOffsetTop);
        yield return (nameof(playfieldInputAreaOffsetBottom), playfieldInputAreaOffsetBottom);
        yield return (nameof(playfieldInputAreaOffsetLeft), playfieldInputAreaOffsetLeft);
        yield return (nameof(playfieldInputAreaOffsetRight), playfieldInputAreaOffsetRight);
    }
}

[AssetKind("Portrait")]
public sealed class OrbalonScreenLayoutParametersPortrait : OrbalonScreenLayoutParameters { }

[AssetKind("Landscape")]
public sealed class OrbalonScreenLayoutParametersLandscape : OrbalonScreenLayoutParameters { }

/// <summary>The computed layout of the play field, made anew by every layout.</summary>
public sealed class OrbalonScreenLayoutValues
{
    /// <summary>The screen's longer side over its shorter side.</summary>
    public float aspectRatio;
    /// <summary>Half the height of the camera's view, in world units.</summary>
    public float cameraOrthographicSize;
    /// <summary>Height of the shooter area below the board (footer included), canvas units.</summary>
    public float shooterHeight;
    public float dropFloorOffset;
    /// <summary>Height of the header above the board, canvas units.</summary>
    public float headerHeight;
}

/// <summary>What a layout reads of the screen and the interface canvas.</summary>
public readonly record struct OrbalonScreenMetrics(float screenWidth, float screenHeight, float canvasHeight, float safeAreaTop, float safeAreaBottom)
{
    /// <summary>The longer screen side over the shorter (1 for an empty screen).</summary>
    public float screenFactor
    {
        get
        {
            float longer = MathF.Max(screenWidth, screenHeight), shorter = MathF.Min(screenWidth, screenHeight);
            return shorter <= 0 ? 1f : longer / shorter;
        }
    }

    /// <summary>Width over height of the screen (1 for an empty screen).</summary>
    public float screenAspect => screenHeight <= 0 ? 1f : screenWidth / screenHeight;

    /// <summary>The screen and the interface manager's canvas and safe areas now (the screen in pixels when there is no interface manager).</summary>
    public static OrbalonScreenMetrics Current()
    {
        var screen = EngineRuntime.Current.Screen;
        var ui = QRXUIManager.instance;
        float canvasHeight = ui is not null ? ui.GetCanvasSize().Y : screen.Height;
        return ui is not null
            ? new OrbalonScreenMetrics(screen.Width, screen.Height, canvasHeight, QRXUIManager.safeAreaTopOffset, QRXUIManager.safeAreaBottomOffset)
            : new OrbalonScreenMetrics(screen.Width, screen.Height, canvasHeight, 0f, 0f);
    }
}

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

public sealed class OrbalonScreenPositionerPortrait : OrbalonScreenPositionerBase
{
    public OrbalonScreenPositionerPortrait(VTLScreenController? argScreenController, OrbalonScreenLayoutParameters argParameters)
        : base(argScreenController, argParameters) { }

    /// <summary>The larger of the half height at which the board's width fills the screen and half the minimum height.</summary>
    public override float CalculateCameraOrthographicSize() =>
        MathF.Max(gameBoardRect.Width / (2f * metrics().screenAspect), CalculateMinimumCameraHeight() / 2f);
}

public sealed class OrbalonScreenPositionerLandscape : OrbalonScreenPositionerBase
{
    public OrbalonScreenPositionerLandscape(VTLScreenController? argScreenController, OrbalonScreenLayoutParameters argParameters)
        : base(argScreenController, argParameters) { }

    public override float CalculateCameraOrthographicSize() => CalculateMinimumCameraHeight() / 2f;
}

/// <summary>The timings of screen transitions and star awards.</summary>
[AssetFolder(FolderName)]
public sealed class OrbalonScreenTransitionAnimationParameters : VTLAsset
{
    public const string FolderName = "ScreenTransitionParameters";
    public const string DefaultName = "DEFAULT";

    public float screenTransitionDelay;
    public float screenTransitionDuration = 0.5f;
    public TweenEasing screenTransitionEasing = TweenEasing.Linear;
    public float starStretchDuration = 0.55f;
    public float starStretchDelay = 0.45f;
    public float starStretchSequencialMultiplier = 1f;
    public TweenEasing starStretchEasing = TweenEasing.CubeInOut;
    public float starSquashDuration = 0.2f;
    public TweenEasing starSquashEasing = TweenEasing.CubeInOut;
    public float arrowTweenDuration = 0.5f;
    public float arrowTweenDelay;
    public float arrowSequentialMultiplier = 1f;
    public float postStageAnimsDelay = 0.2f;
    public float toGameScreenCrossFadeDuration = 1f;
    public TweenEasing toGameScreenCrossFadeTweenType = TweenEasing.QuadInOut;
    public float levelPreviewScrollStartDelay;
    public float levelPreviewScrollSpeed = 12f;
    public float levelPreviewMaxDuration = 6f;
    public float levelPreviewSkipInputLockDuration = 0.5f;
    public float toSagaMapCrossFadeDuration = 1f;
    public TweenEasing toSagaMapCrossFadeTweenType = TweenEasing.QuadInOut;
    public float starMoveDuration = 1f;
    public float headerSlideOutDelay = 0.1f;
    public float headerSlideOutDuration = 0.5f;
    public float sagaMapPathFillDuration = 1.25f;
    public TweenEasing sagaMapPathFillTweenType = TweenEasing.CubeIn;
    public float sagaMapNodePulsePathFillOverlapDuration;
    public float sagaMapNodePulseDuration = 0.75f;
    public TweenEasing sagaMapNodePulseTweenType = TweenEasing.ElasticOut;

    public static OrbalonScreenTransitionAnimationParameters LoadDefault() =>
        PlayfieldContent.TryLoad<OrbalonScreenTransitionAnimationParameters>(FolderName, DefaultName) ?? new() { name = DefaultName };

    public override IEnumerable<(string field, string problem)> Validate()
    {
        if (!(screenTransitionDuration >= 0f)) yield return (nameof(screenTransitionDuration), "must not be negative");
        if (!(screenTransitionDelay >= 0f)) yield return (nameof(screenTransitionDelay), "must not be negative");
    }
}

/// <summary>A background seen by its own camera; placed behind the play field when the application plays.</summary>
public class OrbalonBackground : MonoBehaviour
{
    public const float BACKGROUND_DEPTH = 300f;

    public Camera? backgroundCamera;

    protected override void Awake()
    {
        if (EngineRuntime.CurrentOrNull?.Application.IsPlaying == true) InitBackground();
    }

    /// <summary>Keeps the x and puts the background at y 0, depth 300.</summary>
    public virtual void InitBackground()
    {
        var p = transform.LocalPosition;
        transform.LocalPosition = new System.Numerics.Vector3(p.X, 0f, BACKGROUND_DEPTH);
    }
}

/// <summary>The gameplay screen's background.</summary>
public class OrbalonBackgroundGameplay : OrbalonBackground { }
