/*
 * Creates a ring of spark images under a parent and animates them outwards until they fade. Play
 * is the way in: it builds the object and fills the spark list, which Update then moves, spins,
 * shrinks and fades by elapsed time. After Seconds the object destroys itself, so callers need no
 * clean-up.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Game.Shell;

/// <summary>A burst of sparkles flying out from a point of a rectangle and fading (an unlock, a win, a reward landing).</summary>
public class VTLUIBurst : MonoBehaviour
{
    public const float Seconds = 0.75f;
    private readonly List<(RectTransform rect, Image image, Vector2 velocity, float spin)> sparks = new();
    private float time;
    private Color color;

    public static VTLUIBurst Play(RectTransform parent, Vector2 position, Color color, int count)
    {
        var root = UIObjects.CreateRect("Burst", parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, Vector2.Zero);
        var burst = root.gameObject.AddComponent<VTLUIBurst>();
        burst.color = color;
        // Seeded from the arguments, so the same count and position repeat the same pattern.
        var random = new Random(count * 7919 + (int)(position.X * 31 + position.Y));
        for (int i = 0; i < count; i++)
        {
            // Each spark stays in its own slice of the circle: with 12 sparks a slice is 30
            // degrees and the random shift below 18.
            float angle = (i + (float)random.NextDouble() * 0.6f) / count * MathF.Tau;
            float speed = 380f + (float)random.NextDouble() * 320f;
            float size = 34f + (float)random.NextDouble() * 34f;
            var spark = UIObjects.CreateRect("Spark", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
            var image = spark.gameObject.AddComponent<Image>();
            image.sprite = i % 3 == 0 ? VTLSelectArt.Glow : VTLSelectArt.Sparkle;
            image.raycastTarget = false;
            image.color = i % 2 == 0 ? color : Color.White;
            burst.sparks.Add((spark, image, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed, ((float)random.NextDouble() - 0.5f) * 600f));
        }
        return burst;
    }

    protected override void Update()
    {
        // Unscaled time keeps the burst running while game time is slowed or stopped.
        float dt = EngineRuntime.Current.Time.UnscaledDeltaTime;
        time += dt;
        float t = time / Seconds;
        foreach (var (rect, image, velocity, spin) in sparks)
        {
            // Fast at first, then slowing: halfway through, 0.75 of the distance is covered.
            float ease = 1f - (1f - MathF.Min(t, 1f)) * (1f - MathF.Min(t, 1f));
            rect.anchoredPosition = velocity * ease * 0.6f;
            rect.LocalEulerAngles = new Vector3(0, 0, spin * time);
            float s = 1f - t * 0.6f;
            rect.LocalScale = new Vector3(s, s, 1f);
            // Stays opaque for the first sixth, then falls to 0 exactly at the end.
            image.color = image.color.WithAlpha(MathUtil.Clamp01(1.2f - t * 1.2f));
        }
        if (t >= 1f) EngineObject.Destroy(gameObject);
    }
}
