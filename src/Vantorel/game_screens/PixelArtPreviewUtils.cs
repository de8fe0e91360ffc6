using System.Numerics;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Screens;

/// <summary>The pixel preview of a picture stage: one pixel per brick cell.</summary>
public static class PixelArtPreviewUtils
{
    public static bool PixelPreviewBrickFilter(BrickEntity brick) => brick.colorPalette is VTLColorPaletteStaticSO;

    /// <summary>The first accepted brick of a cell colours it; cells are the brick positions truncated toward zero.</summary>
    public static Dictionary<(int x, int y), EngineColor> Cells(IEnumerable<BrickEntity?> bricks, Func<BrickEntity, bool> filter)
    {
        var cells = new Dictionary<(int, int), EngineColor>();
        foreach (var brick in bricks)
        {
            if (brick is null || !filter(brick)) continue;
            var cell = ((int)brick.Position.x, (int)brick.Position.y);
            cells.TryAdd(cell, brick.GetColor());
        }
        return cells;
    }

    /// <summary>
    /// A point-filtered texture over the coloured cells (rows from the lowest y, columns from the lowest x; other
    /// pixels transparent), as a centred sprite. With no coloured cell the sprite is 2 × 2 and fully transparent.
    /// </summary>
    public static Sprite GetPixelPreviewSprite(IEnumerable<BrickEntity?> bricks, Func<BrickEntity, bool> filter)
    {
        var cells = Cells(bricks, filter);
        int minX = cells.Count == 0 ? 0 : cells.Keys.Min(c => c.x), maxX = cells.Count == 0 ? 1 : cells.Keys.Max(c => c.x);
        int minY = cells.Count == 0 ? 0 : cells.Keys.Min(c => c.y), maxY = cells.Count == 0 ? 1 : cells.Keys.Max(c => c.y);
        int width = maxX - minX + 1, height = maxY - minY + 1;
        var texture = new Texture2D(width, height) { FilterMode = FilterMode.Point };
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                texture.SetPixel(x, y, cells.TryGetValue((x + minX, y + minY), out var c) ? c : new EngineColor(0f, 0f, 0f, 0f));
        texture.Apply();
        return Sprite.Create(texture, new Rect(0, 0, width, height), new Vector2(0.5f, 0.5f));
    }

    /// <summary>
    /// The stage's preview: bricks with a static palette of their own, and bricks with none in a stage whose palette is
    /// static (standard bricks keeping their authored colours, as in picture stages; without this the stage palette's
    /// bricks would leave the preview empty).
    /// </summary>
    public static Sprite GetPixelPreviewSprite(StageAsset stage) => GetPixelPreviewSprite(stage.StartingLayout.AllBricks ?? new(),
        brick => PixelPreviewBrickFilter(brick)
                 || (brick.colorPalette is null && stage.colorPalette is VTLColorPaletteStaticSO && brick.GetBrickType() == BrickType.Standard));
}
