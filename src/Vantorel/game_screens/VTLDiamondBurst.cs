/*
 * Builds a root holding a set of image pieces, then animates them from the centre until the root
 * destroys itself. Both factories go through Build, which rolls direction, speed and spin once per
 * piece; Update then derives each pose from elapsed time alone.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Playfield;
using Vantorel.Services;

namespace Vantorel.Game.Screens;

/// <summary>
/// Diamonds bursting out of a point and fading (the diamond burst), or a small ring of sparkles (where a power-up
/// icon lands). It plays once on unscaled time and removes itself.
/// </summary>
public class VTLDiamondBurst : MonoBehaviour
{
    public const float Duration = 0.7f;
    private readonly List<(RectTransform rect, Image image, Vector2 velocity, float spin)> pieces = new();
    private float elapsed;

    public static VTLDiamondBurst Create(RectTransform parent, int count = 12) => Build(parent, count, VTLRewardIcons.Diamond, 90f, 1400f);

    public static VTLDiamondBurst CreateSparkle(RectTransform parent, Vector3 localPosition)
    {
        var burst = Build(parent, 8, VTLRewardIcons.XPStar, 60f, 700f);
        burst.transform.LocalPosition = localPosition;
        return burst;
    }

    private static VTLDiamondBurst Build(RectTransform parent, int count, string sprite, float size, float speed)
    {
        var root = UIObjects.CreateRect("DiamondBurst", parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var burst = root.gameObject.AddComponent<VTLDiamondBurst>();
        for (int i = 0; i < count; i++)
        {
            // Even slots around the circle, 0.52 radians apart for 12 pieces, plus a random offset
            // so that no two bursts look alike.
            float angle = i * MathF.Tau / count + PlayfieldRandom.Value() * 0.4f;
            var rect = UIObjects.CreateRect("Piece", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
            var image = rect.gameObject.AddComponent<Image>();
            image.sprite = VTLRewardIcons.Get(sprite);
            image.raycastTarget = false;
            float s = speed * (0.6f + 0.4f * PlayfieldRandom.Value());
            burst.pieces.Add((rect, image, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * s, (PlayfieldRandom.Value() - 0.5f) * 720f));
        }
        return burst;
    }

    protected override void Update()
    {
        elapsed += EngineRuntime.Current.Time.UnscaledDeltaTime;
        float t = Math.Clamp(elapsed / Duration, 0f, 1f);
        // Ease-out: halfway through the time (t = 0.5) a piece has covered 0.75 of its path.
        float travel = 1f - (1f - t) * (1f - t);
        foreach (var (rect, image, velocity, spin) in pieces)
        {
            // Slowing evenly to rest covers half of speed times Duration, so a speed of 1400 ends
            // 490 units out; the second term adds a fall that reaches 300 units.
            rect.anchoredPosition = velocity * travel * Duration * 0.5f + new Vector2(0f, -300f * t * t);
            rect.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, spin * t * MathF.PI / 180f);
            // Grows from nothing over the first 15% of the time, then shrinks from 0.94 to 0.6.
            float scale = t < 0.15f ? t / 0.15f : 1f - 0.4f * t;
            rect.LocalScale = new Vector3(scale, scale, 1f);
            // Opaque until t = 0.6, then fades to nothing exactly at the end.
            image.color = new Color(1f, 1f, 1f, t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f);
        }
        if (elapsed >= Duration) Destroy(gameObject);
    }
}
