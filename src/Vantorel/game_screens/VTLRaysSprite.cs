/*
 * Paints two sprites from per-point formulas on first request and keeps them in static fields, so
 * later calls share one instance until it or its texture is destroyed.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Game.Playfield;

namespace Vantorel.Game.Screens;

/// <summary>Twelve soft rays fading outwards, and a tick mark, each drawn once.</summary>
public static class VTLRaysSprite
{
    private static Sprite? sprite, tick;

    /// <summary>A bold white tick (the equipped badge).</summary>
    public static Sprite Tick()
    {
        if (tick is { IsDestroyed: false } s && !s.texture.IsDestroyed) return s;
        static float Stroke(Vector2 p, Vector2 a, Vector2 b, float w)
        {
            var ab = b - a;
            // Clamping t to the segment's ends rounds the stroke's caps; a and b must differ, or
            // this divides by zero.
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            return PlayfieldSprites.Coverage(w - Vector2.Distance(p, a + ab * t), 0.02f);
        }
        tick = PlayfieldSprites.Paint("ui_tick", 96, 96, 100f, (u, v) =>
        {
            var p = new Vector2(u, v);
            // Taking the larger value joins both strokes without adding them up where they meet at
            // (0.42, 0.26).
            return (1f, MathF.Max(Stroke(p, new Vector2(0.18f, 0.52f), new Vector2(0.42f, 0.26f), 0.09f),
                Stroke(p, new Vector2(0.42f, 0.26f), new Vector2(0.84f, 0.76f), 0.09f)));
        });
        return tick;
    }

    public static Sprite Get()
    {
        if (sprite is { IsDestroyed: false } s && !s.texture.IsDestroyed) return s;
        sprite = PlayfieldSprites.Paint("ui_rays", 192, 192, 100f, (u, v) =>
        {
            float x = u * 2f - 1f, y = v * 2f - 1f;
            float r = MathF.Sqrt(x * x + y * y);
            float a = MathF.Atan2(y, x);
            // The cosine peaks every 60 degrees; its negative half is cut to 0 before the even
            // power could turn it into extra rays.
            float ray = MathF.Pow(MathF.Max(0f, MathF.Cos(a * 6f)), 6f);
            // Strength climbs from 0 at the centre, is 0.75 at r = 0.25, then falls to 0 at r = 1,
            // keeping the corners empty.
            return (1f, ray * MathUtil.Clamp01(1f - r) * MathUtil.Clamp01(r * 4f));
        });
        return sprite;
    }
}
