using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Playfield;
using Vantorel.UI;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Screens;

/// <summary>
/// The play area of the gameplay screen, for the interface manager: the game-area container between the bars, its
/// background, the side borders (the letter box), the header's safe-area spacer, the world-space input rectangle
/// that follows the live play field, and the point tests with which the stage tells the field from the interface.
/// </summary>
public sealed class VTLPlayArea
{
    private readonly VTLUIManager ui;

    public VTLPlayArea(VTLUIManager ui) => this.ui = ui;

    /// <summary>The rectangle between the header and the footer in which the play field is drawn, and its background.</summary>
    public RectTransform? gameAreaContainer, gameAreaContainerBackground;
    public Image? leftBorderImage, rightBorderImage, leftBorderImageGameplay, rightBorderImageGameplay;
    public RectTransform? headerContainer;
    public LayoutElement? headerSafeAreaContainer;
    /// <summary>The camera the gameplay canvas is seen through (none: a screen overlay, whose world is the screen's pixels).</summary>
    public Camera? uiBackgroundCamera;

    /// <summary>The play-field input rectangle in world units; zero until the next play-field layout after a resize.</summary>
    public Rect playfieldInputArea;

    [NonSerialized] private (float left, float right, float bottom, float top) inputOffsets;
    [NonSerialized] private (float board, float camera, int width, int height) lastLiveLayout;

    /// <summary>The game-area container between the bars, its background, the two pairs of side borders and the header's safe-area spacer.</summary>
    public void Build(RectTransform headerBar, RectTransform footerBar)
    {
        if (headerBar.Parent is not RectTransform canvas) return;
        float bottom = footerBar.anchorMax.Y, top = headerBar.anchorMin.Y;
        gameAreaContainerBackground = UIObjects.CreateRect("GameAreaContainerBackground", canvas, new Vector2(0f, bottom), new Vector2(1f, top), Vector2.Zero, Vector2.Zero);
        gameAreaContainer = UIObjects.CreateRect("GameAreaContainer", canvas, new Vector2(0f, bottom), new Vector2(1f, top), Vector2.Zero, Vector2.Zero);
        Image Border(string name, bool left)
        {
            var anchor = left ? 0f : 1f;
            var rt = UIObjects.CreateRect(name, canvas, new Vector2(anchor, bottom), new Vector2(anchor, top), Vector2.Zero, Vector2.Zero, new Vector2(anchor, 0.5f));
            var image = rt.gameObject.AddComponent<Image>();
            image.raycastTarget = false;
            image.enabled = false;
            return image;
        }
        leftBorderImage = Border("LeftBorder", true);
        rightBorderImage = Border("RightBorder", false);
        // The margins beside the field are filled with depth, not a flat colour: the palette's colour, deeper towards
        // the bottom and the outer edges (a wide window has wide margins).
        leftBorderImage.sprite = MarginSprite(true);
        rightBorderImage.sprite = MarginSprite(false);
        leftBorderImageGameplay = Border("LeftBorderGameplay", true);
        rightBorderImageGameplay = Border("RightBorderGameplay", false);
        foreach (var rt in new[] { gameAreaContainerBackground, gameAreaContainer, leftBorderImage.rectTransform, rightBorderImage.rectTransform,
                     leftBorderImageGameplay.rectTransform, rightBorderImageGameplay.rectTransform })
            rt.SetSiblingIndex(0);
        var spacer = UIObjects.CreateRect("HeaderSafeArea", headerBar, new Vector2(0f, 1f), new Vector2(1f, 1f), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1f));
        headerSafeAreaContainer = spacer.gameObject.AddComponent<LayoutElement>();
        headerSafeAreaContainer.minHeight = 0f;
    }

    /// <summary>The shade the side margins multiply their colour by: full along the field's edge and at the top, deeper outwards and downwards.</summary>
    public static Sprite MarginSprite(bool left)
    {
        string name = left ? "margin_left" : "margin_right";
        if (marginSprites.Value.TryGetValue(name, out var kept) && kept.texture is { IsDestroyed: false }) return kept;
        const int w = 32, h = 128;
        var texture = new Texture2D(w, h) { Name = name };
        var px = texture.RawPixels;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float down = y / (h - 1f);              // rows run from the top
                float inner = left ? x / (w - 1f) : 1f - x / (w - 1f);
                float v = (1f - 0.4f * down * down) * (0.7f + 0.3f * inner * inner * inner);
                byte b = (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
                int i = (y * w + x) * 4;
                px[i] = b; px[i + 1] = b; px[i + 2] = b; px[i + 3] = 255;
            }
        texture.Apply();
        var sprite = Sprite.Create(texture, 100f, default, name);
        marginSprites.Value[name] = sprite;
        return sprite;
    }

    private static readonly RuntimeLocal<Dictionary<string, Sprite>> marginSprites = new(() => new Dictionary<string, Sprite>(StringComparer.Ordinal));

    /// <summary>
    /// Borders beside a board narrower than the camera's view: each half the spare width in background units, the
    /// container and its background shrunk by them; no spare, no borders and no shrink.
    /// </summary>
    public void UpdateBorderSize(float boardWidth, float cameraWidthWorldSpace)
    {
        float spare = cameraWidthWorldSpace - boardWidth;
        bool borders = spare > 0f && cameraWidthWorldSpace > 0f;
        foreach (var image in new[] { leftBorderImage, rightBorderImage, leftBorderImageGameplay, rightBorderImageGameplay })
            if (image is not null) image.enabled = borders;
        if (!borders)
        {
            if (gameAreaContainer is not null) gameAreaContainer.sizeDelta = Vector2.Zero;
            if (gameAreaContainerBackground is not null) gameAreaContainerBackground.sizeDelta = Vector2.Zero;
            return;
        }
        float b = BackgroundCanvasWidth(), r = RootCanvasWidth(gameAreaContainer);
        float borderWidth = MathF.Max(spare, 0f) * b / cameraWidthWorldSpace;
        foreach (var image in new[] { leftBorderImage, rightBorderImage, leftBorderImageGameplay, rightBorderImageGameplay })
            if (image is not null) image.rectTransform.sizeDelta = new Vector2(borderWidth * 0.5f, 0f);
        if (gameAreaContainerBackground is not null) gameAreaContainerBackground.sizeDelta = new Vector2(-borderWidth, 0f);
        if (gameAreaContainer is not null) gameAreaContainer.sizeDelta = new Vector2(-spare * r / cameraWidthWorldSpace, 0f);
    }

    /// <summary>The width of the canvas the borders live on (the background canvas).</summary>
    private float BackgroundCanvasWidth() => RootCanvasWidth(gameAreaContainerBackground);

    private static float RootCanvasWidth(RectTransform? rt)
    {
        var canvas = rt?.GetComponentInParent<Canvas>()?.rootCanvas;
        return canvas is not null ? canvas.rectTransform.rect.Width : 0f;
    }

    /// <summary>
    /// The input rectangle: the container's world rectangle (pivot taken as its centre), each edge moved inwards by
    /// its offset times the root canvas's scale factor.
    /// </summary>
    public void UpdatePlayfieldInputArea(float left, float right, float bottom, float top)
    {
        inputOffsets = (left, right, bottom, top);
        if (gameAreaContainer is null) return;
        var rect = gameAreaContainer.rect;
        var scale = gameAreaContainer.LossyScale;
        var size = new Vector2(rect.Width * scale.X, rect.Height * scale.Y);
        var centre = new Vector2(gameAreaContainer.Position.X, gameAreaContainer.Position.Y);
        var min = centre - size * 0.5f;
        float s = ui.uiRootCanvas?.item1 is { } root && root ? root.scaleFactor : 1f;
        playfieldInputArea = Rect.MinMax(min.X + s * left, min.Y + s * bottom, min.X + size.X - s * right, min.Y + size.Y - s * top);
    }

    /// <summary>
    /// The layout follows the live play field: the board's and the camera's real widths (the camera fits the field
    /// between the bars each frame) size the borders and the input rectangle whenever they change.
    /// </summary>
    public void FollowLivePlayfield()
    {
        if (StageController.Instance is not { } stage || !stage || stage.CameraController?.cam is not { } cam || !cam) return;
        var screen = EngineRuntime.Current.Screen;
        float board = PlayfieldMetrics.Instance is { } metrics && metrics ? metrics.GetRect().Width : 0f;
        float camera = 2f * cam.orthographicSize * (screen.Height > 0 ? (float)screen.Width / screen.Height : 1f);
        if (board <= 0f || lastLiveLayout == (board, camera, screen.Width, screen.Height)) return;
        lastLiveLayout = (board, camera, screen.Width, screen.Height);
        UpdateBorderSize(board, camera);
        UpdatePlayfieldInputArea(inputOffsets.left, inputOffsets.right, inputOffsets.bottom, inputOffsets.top);
    }

    /// <summary>Plain borders in the chapter's background colour with its own alpha; the gameplay ones in its colour at <paramref name="alpha"/>.</summary>
    public void SetGameplayLetterBoxAlpha(float alpha)
    {
        var c = PlayfieldServices.GetCurrentChapterColorPalette()?.backgroundColor ?? EngineColor.Black;
        if (leftBorderImage is not null) leftBorderImage.color = c;
        if (rightBorderImage is not null) rightBorderImage.color = c;
        var g = new EngineColor(c.R, c.G, c.B, alpha);
        if (leftBorderImageGameplay is not null) leftBorderImageGameplay.color = g;
        if (rightBorderImageGameplay is not null) rightBorderImageGameplay.color = g;
    }

    /// <summary>The gameplay borders from the plain border's colour at <paramref name="startAlpha"/> to the palette's at <paramref name="endAlpha"/>; not started.</summary>
    public QRXTweenerBase GetLetterBoxAlphaTween(float startAlpha, float endAlpha, float duration, float delay)
    {
        var from = (leftBorderImage?.color ?? EngineColor.Black).WithAlpha(startAlpha);
        var to = (PlayfieldServices.GetCurrentChapterColorPalette()?.backgroundColor ?? EngineColor.Black).WithAlpha(endAlpha);
        void Set(EngineColor c)
        {
            if (!ui || leftBorderImageGameplay is null || !leftBorderImageGameplay || rightBorderImageGameplay is null || !rightBorderImageGameplay) return;
            leftBorderImageGameplay.color = c;
            rightBorderImageGameplay.color = c;
        }
        return new QRXGenericTweener((t, _) => Set(EngineColor.LerpUnclamped(from, to, Math.Clamp(t, 0f, 1f))), duration, delay, TweenEasing.Linear, () => Set(to));
    }

    /// <summary>Reads the chapter's palette; nothing changes.</summary>
    public void UpdateGameplayBackgroundColorForChapter() => _ = PlayfieldServices.GetCurrentChapterColorPalette();

    /// <summary>The safe-area spacer takes the top safe-area offset (the header bar keeps its share of the screen, see docs).</summary>
    public void SetHeaderHeight(float totalHeaderHeight)
    {
        if (headerSafeAreaContainer is not null) headerSafeAreaContainer.minHeight = QRXUIManager.safeAreaTopOffset;
    }

    public float GetUnSafeAreaHeight() => headerSafeAreaContainer?.minHeight ?? 0f;

    public Vector2 GetGameAreaSizeScreenSpace()
    {
        if (gameAreaContainer is null) return Vector2.Zero;
        var r = gameAreaContainer.WorldRect;
        return new Vector2(r.Width, r.Height);
    }

    // ----- the point tests -----

    /// <summary>Inside the input rectangle; without a game-area container (a developer stage has no gameplay screen) every point is.</summary>
    public bool IsScreenPointWithinPlayfieldInputArea(Vector2 point) => gameAreaContainer is null || playfieldInputArea.Contains(point);

    public bool IsScreenPointBlockedByHeader(Vector2 point) =>
        headerContainer is not null && headerContainer.gameObject.ActiveInHierarchy && RectTransformUtility.RectangleContainsScreenPoint(headerContainer, point, uiBackgroundCamera);
}
