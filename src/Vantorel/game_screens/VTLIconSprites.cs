using System.Numerics;
using Vantorel.Engine;
using Color = Vantorel.Engine.Color;

namespace Vantorel;

/// <summary>
/// The interface's reward and item icons by the names the content gives them ("powerup_barriers",
/// "boost_fireball", "reward_diamonds_small" …): a round glossy badge in the item's colour with the play field's own
/// sign of the item on it (the barrier ring, the bolt, the gem …), so the popups show what the player meets on the
/// field. An unknown name gives a plain badge with a gem. Pictures are made once per process.
/// </summary>
public static class VTLIconSprites
{
    private const int Pixels = 192;

    /// <summary>Badge colour, the play-field sign drawn on it, its tint, its size (part of the badge) and how many copies.</summary>
    private readonly record struct Recipe(Color badge, string sign, Color signTint, float signSize, int copies = 1);

    private static readonly Color Gem = Color.FromBytes(120, 236, 255);

    private static readonly Dictionary<string, Recipe> recipes = new(StringComparer.Ordinal)
    {
        ["reward_diamonds_small"] = new(Color.FromBytes(60, 120, 230), "diamond", Gem, 0.62f),
        ["reward_diamonds_medium"] = new(Color.FromBytes(60, 120, 230), "diamond", Gem, 0.5f, 2),
        ["reward_diamonds_large"] = new(Color.FromBytes(60, 120, 230), "diamond", Gem, 0.44f, 3),
        ["reward_chest"] = new(Color.FromBytes(230, 150, 40), "diamond", Gem, 0.5f, 2),
        ["powerup_barriers"] = new(Color.FromBytes(245, 160, 40), "prop_barrier", Color.White, 0.7f),
        ["powerup_clearline"] = new(Color.FromBytes(30, 190, 170), "clear_row", Color.White, 0.72f),
        ["powerup_lasers"] = new(Color.FromBytes(235, 70, 80), "laser_body", Color.White, 0.7f),
        ["powerup_paddle"] = new(Color.FromBytes(70, 150, 255), "paddle", Color.White, 0.74f),
        ["powerup_plus20"] = new(Color.FromBytes(80, 200, 90), "extra_ball_ring", Color.White, 0.6f),
        ["powerup_extraballs"] = new(Color.FromBytes(80, 200, 90), "extra_ball_ring", Color.White, 0.6f),
        ["powerup_spinyball"] = new(Color.FromBytes(170, 90, 240), "ball_spiny", Color.White, 0.66f),
        ["powerup_undo"] = new(Color.FromBytes(90, 110, 200), "crosshair", Color.White, 0.62f),
        ["boost_fireball"] = new(Color.FromBytes(255, 110, 40), "sign_fire", Color.FromBytes(255, 240, 180), 0.72f),
        ["boost_earthquake"] = new(Color.FromBytes(190, 130, 70), "clear_area", Color.White, 0.72f),
        ["boost_lightningball"] = new(Color.FromBytes(240, 200, 30), "sign_lightning", Color.White, 0.74f),
        ["boost_portal"] = new(Color.FromBytes(170, 90, 255), "prop_wormhole", Color.White, 0.74f),
    };

    private static readonly Dictionary<string, Sprite> cache = new(StringComparer.Ordinal);

    public static bool IsKnown(string? name) => name is not null && recipes.ContainsKey(name);

    public static Sprite Get(string? name)
    {
        name ??= "";
        lock (cache)
        {
            if (cache.TryGetValue(name, out var s) && !s.IsDestroyed && !s.texture.IsDestroyed) return s;
            var recipe = recipes.TryGetValue(name, out var r) ? r : new Recipe(VTLTheme.PanelRim, "diamond", Gem, 0.56f);
            s = Paint(string.IsNullOrEmpty(name) ? "icon" : name, recipe);
            cache[name] = s;
            return s;
        }
    }

    /// <summary>The icon of a power-up type by its configuration's icon name.</summary>
    public static Sprite ForPowerup(VTLPowerupConfiguration? config) => Get(config?.PowerupIcon);

    private static Sprite Paint(string name, Recipe recipe)
    {
        var t = new Texture2D(Pixels, Pixels) { Name = "icon_" + name };
        var px = t.RawPixels;
        var sign = PlayfieldSprites.Get(recipe.sign);
        var offsets = SignOffsets(recipe.copies);
        float aa = 2.5f / Pixels;
        for (int y = 0; y < Pixels; y++)
            for (int x = 0; x < Pixels; x++)
            {
                float u = (x + 0.5f) / Pixels * 2f - 1f, v = 1f - (y + 0.5f) / Pixels * 2f; // -1..1, v up
                float r = MathF.Sqrt(u * u + v * v);
                float coverage = PlayfieldSprites.Coverage(0.96f - r, aa);
                // The badge: a darker rim, a face lighter at the top, a soft shine band.
                var c = r > 0.84f ? recipe.badge * 0.62f : Color.Lerp(recipe.badge * 0.82f, Lighter(recipe.badge, 0.35f), (v + 1f) * 0.5f);
                float shine = v > 0.2f && r < 0.8f ? 0.18f * PlayfieldSprites.Coverage(0.78f - MathF.Sqrt(u * u * 0.7f + (v - 0.95f) * (v - 0.95f) * 1.6f), 0.08f) : 0f;
                c = Color.Lerp(c, Color.White, shine);
                // The sign: a dark shadow a little below, then the sign itself.
                foreach (var o in offsets)
                {
                    float size = recipe.signSize;
                    var (_, shadowA) = Sample(sign, (u - o.X) / size, (v - o.Y + 0.06f) / size);
                    c = Color.Lerp(c, recipe.badge * 0.35f, shadowA * 0.6f);
                    var (grey, a) = Sample(sign, (u - o.X) / size, (v - o.Y) / size);
                    c = Color.Lerp(c, recipe.signTint * grey, a);
                }
                int k = (y * Pixels + x) * 4;
                px[k] = ToByte(c.R);
                px[k + 1] = ToByte(c.G);
                px[k + 2] = ToByte(c.B);
                px[k + 3] = ToByte(coverage);
            }
        t.Apply();
        return Sprite.Create(t, 100f, default, name);
    }

    private static Vector2[] SignOffsets(int copies) => copies switch
    {
        2 => new[] { new Vector2(-0.2f, -0.08f), new Vector2(0.22f, 0.1f) },
        3 => new[] { new Vector2(-0.3f, -0.14f), new Vector2(0.3f, -0.14f), new Vector2(0f, 0.22f) },
        _ => new[] { Vector2.Zero },
    };

    /// <summary>The sign's grey and alpha at (u, v) in -1..1 of its square (nothing outside).</summary>
    private static (float grey, float alpha) Sample(Sprite sign, float u, float v)
    {
        if (u < -1f || u > 1f || v < -1f || v > 1f || sign.texture is not Texture2D tex) return (0f, 0f);
        var rect = sign.rect;
        // Keep the sign's own proportions inside the square.
        float aspect = rect.Width / Math.Max(1f, rect.Height);
        if (aspect > 1f) v *= aspect; else u /= aspect;
        if (u < -1f || u > 1f || v < -1f || v > 1f) return (0f, 0f);
        int x = (int)(rect.X + (u + 1f) * 0.5f * (rect.Width - 1));
        int y = (int)(rect.Y + (1f - (v + 1f) * 0.5f) * (rect.Height - 1));
        x = Math.Clamp(x, 0, tex.Width - 1);
        y = Math.Clamp(y, 0, tex.Height - 1);
        int k = (y * tex.Width + x) * 4;
        var p = tex.RawPixels;
        return (p[k] / 255f, p[k + 3] / 255f);
    }

    private static Color Lighter(Color c, float t) => Color.Lerp(c, Color.White, t);

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
