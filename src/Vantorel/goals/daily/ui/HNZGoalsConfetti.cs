using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Goals;

/// <summary>
/// Confetti in the interface: <see cref="Emit"/> throws pieces from where it stands, up and outwards, falling and
/// turning and fading over their lifetime; <see cref="Play"/> throws its burst over its whole rectangle. The pieces
/// move on game time in its update and are removed when their time is over.
/// </summary>
public class HNZGoalsConfetti : MonoBehaviour
{
    public Color[] colors = { Color.White };
    public Vector2 pieceSize = new(26f, 44f);
    public float lifetime = 1.4f, speedMin = 700f, speedMax = 1500f, gravity = 2600f;
    /// <summary>How many pieces <see cref="Play"/> throws.</summary>
    public int burstCount = 120;
    /// <summary>Pieces thrown since it was made (for the scene's and tests' checks).</summary>
    public int emittedCount { get; private set; }

    private sealed class Piece
    {
        public RectTransform rect = null!;
        public Image image = null!;
        public Vector2 velocity;
        public float age, spin;
    }

    private readonly List<Piece> pieces = new();
    private readonly QRXRandomGenerator random = new(QRXRandomSeeds.NextSeed());

    public int livePieces => pieces.Count;

    /// <summary>Throws n pieces from its own position.</summary>
    public void Emit(int n)
    {
        for (int i = 0; i < n; i++) Throw(Vector2.Zero, Unit() * MathF.PI - MathF.PI / 2f);
    }

    /// <summary>The big burst: its pieces start anywhere over its rectangle and fly every way upwards.</summary>
    public void Play()
    {
        var area = (transform as RectTransform)?.rect ?? default;
        for (int i = 0; i < burstCount; i++)
            Throw(new Vector2((Unit() - 0.5f) * area.Width, (Unit() - 0.5f) * area.Height), (Unit() - 0.5f) * MathF.PI * 0.8f);
    }

    private float Unit() => random.GetNext() / 32767f;

    /// <summary>A piece at the offset, flying at the angle from straight up (radians).</summary>
    private void Throw(Vector2 offset, float angle)
    {
        var rect = UIObjects.CreateRect("Confetti", transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), offset, pieceSize);
        rect.LocalEulerAngles = new Vector3(0f, 0f, random.GetNext() % 360);
        var image = rect.gameObject.AddComponent<Image>();
        image.color = colors.Length > 0 ? colors[emittedCount % colors.Length] : Color.White;
        image.raycastTarget = false;
        float speed = speedMin + (speedMax - speedMin) * Unit();
        pieces.Add(new Piece { rect = rect, image = image, velocity = new Vector2(MathF.Sin(angle), MathF.Cos(angle)) * speed, spin = 200f + Unit() * 400f });
        emittedCount++;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        for (int i = pieces.Count - 1; i >= 0; i--)
        {
            var p = pieces[i];
            p.age += dt;
            if (p.age >= lifetime || !p.rect)
            {
                if (p.rect) Destroy(p.rect.gameObject);
                pieces.RemoveAt(i);
                continue;
            }
            p.velocity.Y -= gravity * dt;
            p.velocity *= 1f - Math.Min(1f, 1.5f * dt); // the air slows them
            p.rect.anchoredPosition += p.velocity * dt;
            p.rect.LocalEulerAngles = new Vector3(0f, 0f, p.rect.LocalEulerAngles.Z + p.spin * dt);
            var c = p.image.color;
            p.image.color = new Color(c.R, c.G, c.B, Math.Clamp(2f * (1f - p.age / lifetime), 0f, 1f));
        }
    }
}
