using System.Numerics;
using Vantorel.Engine;

namespace Vantorel.Game.Playfield;

/// <summary>On a wall: a spark in the chapter's edge colours where a ball bounces, and a rate-limited bounce sound.</summary>
public class EdgeCollisionEffect : MonoBehaviour, ICollisionHandler
{
    /// <summary>Shared by every wall: the bounce sound plays while it is below 0.</summary>
    private static readonly SharedCooldown edgeSoundCooldown = new();

    public ParticleSystem? hitParticle;

    public static float edgeSoundTimer
    {
        get => edgeSoundCooldown.Value;
        set => edgeSoundCooldown.Value = value;
    }

    // The walls of the world's field, for the room their sparks get before a volley.
    private static readonly RuntimeLocal<List<EdgeCollisionEffect>?> walls = new();

    protected override void OnEnable() => (walls.Value ??= new List<EdgeCollisionEffect>()).Add(this);

    protected override void OnDisable() => walls.Value?.Remove(this);

    /// <summary>Makes, before a volley of <paramref name="balls"/> balls, the room every wall's sparks can need: a
    /// spark a ball (they bounce off the walls all at once when the volley is big).</summary>
    public static void ReserveSparks(int balls)
    {
        if (walls.Value is not { } live) return;
        foreach (var wall in live) wall.hitParticle?.ReserveRoom(balls);
    }

    protected override void Start()
    {
        // The spark's store is made with the wall, not at the first bounce in the middle of a volley.
        hitParticle?.Reserve(withRandom: false);
        if (hitParticle is not null && PlayfieldServices.GetCurrentChapterColorPalette() is { } palette)
            hitParticle.startColor = new MinMaxGradient(palette.edgeHitGradient) { mode = MinMaxGradientMode.RandomColor };
    }

    // Every wall lowers the shared timer by the frame time, so it falls once per wall per frame (the walls' sound
    // interval is the tuned one divided by the walls in play, as the game is tuned).
    protected override void Update() => edgeSoundTimer -= Time.DeltaTime;

    public void OnCollisionEnter2D(Collision2D collision)
    {
        if (hitParticle is not null)
        {
            var point = collision.GetContact(0).Point;
            hitParticle.transform.Position = new Vector3(point.X, point.Y, 0f);
            hitParticle.Emit(1);
        }
        if (PlayfieldServices.Sounds is { } sounds && edgeSoundCooldown.TryConsume(sounds.timeBetweenWallBounceSounds))
            PlayfieldServices.PlayNextRandom(sounds.wallBounce);
    }
}
