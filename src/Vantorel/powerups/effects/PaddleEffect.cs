/*
 * Runs a one-volley bar whose whole life hangs on the stage's play sequence. PlayEffect turns away
 * a second paddle, enters the effects in flight, centres the bar and derives the bounds that Move
 * relies on. From then on each physics step moves the bar, counts down the hit sound timer and
 * asks whether the volley still runs; when it does not, DestroyThyself ends the effect. Move and
 * ShowMarker share currentTargetTime, so the marker glides to a new target instead of jumping. The
 * collision handler adds only particles and sound and leaves the ball's velocity alone.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Game.Playfield;

namespace Vantorel.Game.Powerups;

/// <summary>
/// The paddle of the paddle power-up: for one volley a bar near the bottom of the field that moves under the lowest
/// falling ball (sweeping from side to side when there is none) and bounces the balls back up.
/// </summary>
public sealed class PaddleEffect : PowerupEffect, ICollisionHandler
{
    public SpriteRenderer? targetSprite;
    public LineRenderer? targetLine;
    [NonSerialized] public Ball2D? targetBall;
    public float rightBound, leftBound;
    public Vector2 moveDirection = Vector2.UnitX;
    public float paddleTargetingTolerance = 0.25f;
    public float minTargetAltitude = 1f;
    public float moveSpeed = 6f;
    public float targetAcquisitionTime = 0.25f;
    public float altitude = 0.125f;
    public ParticleSystem? hitParticleLeft, hitParticleRight;
    /// <summary>
    /// Seconds of physics time since the target last changed. It starts far above
    /// targetAcquisitionTime and Move sets it to 0 on each change.
    /// </summary>
    public float currentTargetTime = 100f;
    public float playingPaddleHitSoundTimer;

    /// <summary>
    /// Makes DestroyThyself run once and stops FixedUpdate from moving a paddle that has already
    /// left the flight.
    /// </summary>
    [NonSerialized] private bool despawned;

    /// <summary>The width of the paddle's box collider (0 without one).</summary>
    public float Width => GetComponent<BoxCollider2D>() is { } box ? MathF.Abs(box.Size.X * transform.LossyScale.X) : 0f;

    public override void PlayEffect(BrickController? source)
    {
        var stage = StageController.Instance;
        // Destroyed entries and this object are skipped, so only another live paddle counts. The
        // newcomer then leaves before it has entered the flight or touched the bounds.
        if (stage is not null && stage.entitiesInFlight.Any(e => e && e != this && e.GetType() == typeof(PaddleEffect)))
        {
            DestroyThyself();
            return;
        }
        if (targetSprite is not null) targetSprite.gameObject.SetActive(false);
        if (targetLine is not null)
        {
            targetLine.gameObject.SetActive(false);
            targetLine.positionCount = 2;
        }
        PropSupport.Play(PropSupport.Sounds?.paddleActivate);
        EnterFlight();
        transform.Position = new Vector3(0f, altitude, 0f);
        int across = StageController.State?.GetGrid().Across ?? new VTLVisibleGrid().Across;
        // The bounds limit the bar's centre on a field centred at x = 0, so half the width is kept
        // free at each side. With 7 columns and a width of 1 the centre runs from -3 to 3 and the
        // edges reach 3.5.
        rightBound = (across - Width) / 2f;
        leftBound = -rightBound;
    }

    /// <summary>Plays the despawn sound, leaves the effects in flight and removes the paddle.</summary>
    public void DestroyThyself()
    {
        if (despawned) return;
        despawned = true;
        PropSupport.Play(PropSupport.Sounds?.paddleDespawn);
        LeaveFlight();
        // Only its own registration is cleared, so a second paddle that was turned away does not
        // unhook the running one.
        if (StageController.Instance is { } stage && ReferenceEquals(stage.paddleEffect, this)) stage.paddleEffect = null;
        Destroy(gameObject);
    }

    protected override void FixedUpdate()
    {
        var stage = StageController.Instance;
        if (stage is null || despawned) return;
        Move(stage);
        playingPaddleHitSoundTimer -= Time.FixedDeltaTime;
        // During EMITTING the paddle stays even when no ball is in flight yet. During OBSERVING it
        // needs at least one ball in flight, and every other state ends it.
        bool live = stage.fingerPlaySequence == StageController.FingerPlaySequenceType.EMITTING
            || (stage.fingerPlaySequence == StageController.FingerPlaySequenceType.OBSERVING && stage.BallsInFlight.Any(b => b && b.IsInFlight));
        if (!live) DestroyThyself();
    }

    /// <summary>The lowest ball in flight that falls (or flies level) at a height of at least <see cref="minTargetAltitude"/>, or none.</summary>
    public Ball2D? FindTarget(StageController stage)
    {
        Ball2D? best = null;
        foreach (var ball in stage.BallsInFlight.ToList())
        {
            if (ball is null || !ball || !ball.IsInFlight || ball.rb2d!.Velocity.Y > 0f) continue;
            float y = ball.transform.Position.Y;
            if (y < minTargetAltitude) continue;
            // The strict comparison keeps the first of two equally low balls. With falling balls
            // at 0.8, 2 and 5 and a minimum of 1, the ball at 2 wins, because 0.8 was skipped as
            // too low.
            if (best is null || y < best.transform.Position.Y) best = ball;
        }
        return best;
    }

    /// <summary>One physics step's move: toward the target's x one second ahead, or on in the current direction, within the bounds, times the game speed.</summary>
    internal void Move(StageController stage)
    {
        var target = FindTarget(stage);
        // Compared by reference, so losing the target restarts the time just as a switch to
        // another ball does.
        if (!ReferenceEquals(target, targetBall)) currentTargetTime = 0f;
        targetBall = target;
        float dt = Time.FixedDeltaTime;
        currentTargetTime += dt;
        ShowMarker(target);
        var x = transform.Position.X;
        if (target is not null)
        {
            float xb = target.GetTrajectory().X;
            if (xb < x) moveDirection = -Vector2.UnitX;
            if (xb > x) moveDirection = Vector2.UnitX;
            // Comes after the two direction tests to override them: at x = 1 a target x of 1.2
            // stops the bar with the tolerance of 0.25, while 1.5 sends it right. This keeps the
            // bar from jittering around the target.
            if (MathF.Abs(x - xb) < paddleTargetingTolerance) moveDirection = Vector2.Zero;
        }
        x += moveDirection.X * moveSpeed * dt * stage.currentGameSpeed;
        if (x > rightBound)
        {
            // Clamping and turning round at the edge is what makes the sweep. With a target the
            // next step picks the direction anew, so the turn matters only without one.
            x = rightBound;
            moveDirection = -Vector2.UnitX;
        }
        if (x < leftBound)
        {
            x = leftBound;
            moveDirection = Vector2.UnitX;
        }
        var p = transform.Position;
        transform.Position = new Vector3(x, p.Y, p.Z);
    }

    private void ShowMarker(Ball2D? target)
    {
        if (targetSprite is not null) targetSprite.gameObject.SetActive(target is not null);
        if (targetLine is not null) targetLine.gameObject.SetActive(target is not null);
        if (target is null || targetSprite is null) return;
        var marker = targetSprite.transform;
        var ball = target.transform.Position;
        // The share of the remaining way the marker covers in this step. With 0.25 s to acquire,
        // it is one half at 0.125 s and 1 from 0.25 s on, when the marker sits on the ball. The
        // lower limit avoids a division by zero.
        float k = MathF.Min(currentTargetTime / MathF.Max(0.0001f, targetAcquisitionTime), 1f);
        marker.Position = marker.Position + (new Vector3(ball.X, ball.Y, marker.Position.Z) - marker.Position) * k;
        if (targetLine is null) return;
        targetLine.positionCount = 2;
        targetLine.SetPosition(0, transform.Position);
        targetLine.SetPosition(1, marker.Position);
    }

    public void OnCollisionEnter2D(Collision2D collision)
    {
        var ball = collision.Collider.GetComponentInParent<Ball2D>();
        if (ball is null)
        {
            ball = collision.OtherCollider?.GetComponentInParent<Ball2D>();
        }
        // The ball may be on either side of the collision, hence the two lookups above. Only a
        // ball already moving up counts as bounced; a level or falling one gives no particles and
        // no sound.
        if (ball?.rb2d is not { } rb || rb.Velocity.Y <= 0f) return;
        hitParticleLeft?.Emit(1);
        hitParticleRight?.Emit(1);
        // Several balls hitting close together share one sound: the timer is set after each and
        // must fall below 0 before the next.
        if (playingPaddleHitSoundTimer < 0f && PropSupport.Sounds is { } sounds)
        {
            PropSupport.PlayRandom(sounds.paddleBounces);
            playingPaddleHitSoundTimer = sounds.timeBetweenPaddleBounceSounds;
        }
    }
}
