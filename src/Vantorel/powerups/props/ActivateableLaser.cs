using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Powerups;

/// <summary>
/// A laser prop: each ball passing through it fires it along its row, its column or both (turned with the brick
/// when it spins), taking hit points from every brick on the line; it leaves at the row advance after it fired.
/// </summary>
public sealed class ActivateableLaser : MonoBehaviour, IActivateable, IPreMoveLineDownward, IOnContinue, IWinClearEffects
{
    public enum RangeMode
    {
        INVALID = 0,
        WholeRow = 10,
        WholeColumn = 20,
        WholeRowAndColumn = 50,
        ShootLeft = 100,
        ShootRight = 110,
        ShootUp = 120,
        ShootDown = 130,
        Area = 200,
    }

    /// <summary>Width and length of the line a shot hurts.</summary>
    public static readonly Vector2 BeamBox = new(0.05f, 100f);

    private static readonly SharedCooldown middleSoundCooldown = new();
    private static readonly SharedCooldown endSoundCooldown = new();

    public RangeMode rangeMode;
    public ParticleSystem[] laserParticles = Array.Empty<ParticleSystem>();
    public ParticleSystem? hitParticleRight, hitParticleLeft, hitParticleUp, hitParticleDown;
    public LayerMask collisionMask = new(~(1 << PlayfieldTemplates.BallLayer));
    public int damage = 1;
    public PropAnimator? animator;
    public SpriteRenderer? coreWire;
    public bool triggered;
    public EngineColor triggeredColor = PropSupport.TriggeredColor;
    public bool audioPlaying;
    /// <summary>The beams drawn along the row and the column when the laser fires.</summary>
    public LaserBeamFlash? rowBeam, columnBeam;

    [NonSerialized] private BrickController? controller;

    public static float laserMiddleSoundTimer { get => middleSoundCooldown.Value; set => middleSoundCooldown.Value = value; }
    public static float laserEndSoundTimer { get => endSoundCooldown.Value; set => endSoundCooldown.Value = value; }

    /// <summary>Times the laser has fired (for the one who watches).</summary>
    [NonSerialized] public int timesFired;

    private BrickController? Controller => controller ??= GetComponent<BrickController>();

    // The world's lasers on the field, for the room their particles get before a volley.
    private static readonly RuntimeLocal<List<ActivateableLaser>?> live = new();

    protected override void OnEnable() => (live.Value ??= new List<ActivateableLaser>()).Add(this);

    protected override void OnDisable() => live.Value?.Remove(this);

    /// <summary>
    /// Makes, before a volley of <paramref name="balls"/> balls, the room every laser's particles can need: the
    /// laser fires at every ball passing through it, a flare each time and a burst of sparks at both ends of its line.
    /// </summary>
    public static void ReserveParticles(int balls)
    {
        if (live.Value is not { } lasers) return;
        foreach (var laser in lasers)
        {
            foreach (var p in laser.laserParticles) p?.ReserveRoom(balls);
            int sparks = MarkerSparks * balls;
            laser.hitParticleRight?.ReserveRoom(sparks);
            laser.hitParticleLeft?.ReserveRoom(sparks);
            laser.hitParticleUp?.ReserveRoom(sparks);
            laser.hitParticleDown?.ReserveRoom(sparks);
        }
    }

    /// <summary>Sparks a hit marker bursts each time the laser fires.</summary>
    private const int MarkerSparks = 6;

    protected override void Start()
    {
        controller ??= GetComponent<BrickController>();
        if (controller is null) QRXLogger.LogError(nameof(ActivateableLaser) + ": no BrickController was found on " + gameObject.Name);
        if (animator is not null) animator.speed = 0.9f + 0.2f * PlayfieldRandom.Value();
        // Their stores are made with the laser, not when it first fires in the middle of a volley.
        foreach (var p in laserParticles) p?.Reserve(withRandom: false);
        hitParticleRight?.Reserve(withRandom: false);
        hitParticleLeft?.Reserve(withRandom: false);
        hitParticleUp?.Reserve(withRandom: false);
        hitParticleDown?.Reserve(withRandom: false);
        if (PlayfieldServices.GameLogic is not null && PlayfieldServices.GetCurrentChapterColorPalette() is { } palette)
            foreach (var p in laserParticles)
                if (p is not null) p.startColor = palette.laserGradient;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        middleSoundCooldown.Tick(dt);
        endSoundCooldown.Tick(dt);
    }

    public void Activate(ActivationParameters parameters)
    {
        WillBeDestroyedNextMove();
        FireLaser();
        animator?.SetTrigger("Hit");
        PlaySoundChain();
    }

    /// <summary>Fires by the range mode; a mode that does not fire is logged and the laser does nothing.</summary>
    public void FireLaser()
    {
        switch (rangeMode)
        {
            case RangeMode.WholeRow:
                FireLaserWholeRow();
                break;
            case RangeMode.WholeColumn:
                FireLaserWholeColumn();
                break;
            case RangeMode.WholeRowAndColumn:
                FireLaserWholeRow();
                FireLaserWholeColumn();
                break;
            default:
                QRXLogger.LogError(string.Format("{0} Laser Mode is not implemented yet.", rangeMode));
                return;
        }
        timesFired++;
        foreach (var p in laserParticles)
            if (p is not null && p) p.Emit(1);
    }

    public void FireLaserWholeRow() => Fire(90f, hitParticleRight, hitParticleLeft, rowBeam);

    public void FireLaserWholeColumn() => Fire(0f, hitParticleUp, hitParticleDown, columnBeam);

    private void Fire(float angle, ParticleSystem? forwardMarker, ParticleSystem? backMarker, LaserBeamFlash? beam)
    {
        // A laser fires at every ball passing through it: the bricks on its line are gathered into a rented list.
        var bricks = ListPool<BrickController>.Rent();
        try
        {
            BricksInBox(this, Controller, BeamBox, angle, bricks);
            foreach (var brick in bricks)
                if (brick) brick.RegisterDamage(new DamageParameters(damage, DamageType.Prop));
        }
        finally { ListPool<BrickController>.Return(bricks); }
        var rotator = Controller?.GetRotationTransform(0);
        var along = angle == 0f ? rotator?.Up.XY() ?? Vector2.UnitY : rotator?.Right.XY() ?? Vector2.UnitX;
        Mark(forwardMarker, along);
        Mark(backMarker, -along);
        beam?.Flash();
    }

    /// <summary>The bricks on the box of <see cref="BeamBox"/> centred on the laser, turned by its rotation plus <paramref name="angle"/>; each once, however many colliders it has.</summary>
    public List<BrickController> GetBricksInRange(float angle) => BricksInBox(this, Controller, BeamBox, angle);

    /// <summary>The bricks with a collider overlapping a box centred on <paramref name="on"/>, turned by its brick's rotation plus <paramref name="angle"/>; each once.</summary>
    public static List<BrickController> BricksInBox(Component on, BrickController? brick, Vector2 size, float angle)
    {
        var found = new List<BrickController>();
        BricksInBox(on, brick, size, angle, found);
        return found;
    }

    /// <summary>As the list form, into <paramref name="found"/> (emptied first), with no allocation.</summary>
    public static void BricksInBox(Component on, BrickController? brick, Vector2 size, float angle, List<BrickController> found)
    {
        found.Clear();
        float z = brick is not null ? MathUtil.ZDegrees(brick.GetRotation()) : 0f;
        var colliders = ListPool<Collider2D>.Rent();
        try
        {
            Physics2D.OverlapBoxAll(on.transform.Position.XY(), size, z + angle, colliders);
            foreach (var collider in colliders)
            {
                var other = collider.GetComponentInParent<BrickController>();
                // Each brick once (a line holds a few, so a look through the list is as quick as a set).
                if (other is not null && !found.Contains(other)) found.Add(other);
            }
        }
        finally { ListPool<Collider2D>.Return(colliders); }
    }

    /// <summary>Moves a hit marker to where a ray from the laser first meets something solid of the mask, and bursts it.</summary>
    private void Mark(ParticleSystem? marker, Vector2 direction)
    {
        if (marker is null || !marker) return;
        var origin = transform.Position.XY();
        RaycastHit2D? first = null;
        var hits = ListPool<RaycastHit2D>.Rent();
        try
        {
            Physics2D.RaycastAll(origin, direction, float.PositiveInfinity, hits, collisionMask.Value);
            foreach (var hit in hits)
            {
                if (hit.Collider is not { } c || c.IsTrigger || c.GetComponentInParent<BrickController>() == Controller) continue;
                if (first is null || hit.Distance < first.Value.Distance) first = hit;
            }
        }
        finally { ListPool<RaycastHit2D>.Return(hits); }
        if (first is not { } h) return;
        marker.transform.Position = new Vector3(h.Point, marker.transform.Position.Z);
        marker.Emit(MarkerSparks);
    }

    // The sound chain's next steps, made once (the chain goes on at every ball passing through).
    [NonSerialized] private Action? playMiddle, playEnd;

    /// <summary>Start, middle, end: the middle and the end are rate-limited by timers all lasers share.</summary>
    private void PlaySoundChain()
    {
        if (!audioPlaying)
        {
            audioPlaying = true;
            PlayWithEnd(PropSupport.Sounds?.laserStart, playMiddle ??= PlayMiddle);
        }
        else if (middleSoundCooldown.Value < 0f) PlayMiddle();
    }

    private void PlayMiddle()
    {
        PlayWithEnd(PropSupport.Sounds?.laserMiddle, playEnd ??= PlayEnd);
        middleSoundCooldown.Value = PropSupport.Sounds?.timeBetweenLaserMiddleSounds ?? 0.3f;
    }

    private void PlayEnd()
    {
        if (!endSoundCooldown.TryConsume(PropSupport.Sounds?.timeBetweenLaserEndSounds ?? 0.5f)) return;
        PropSupport.Play(PropSupport.Sounds?.laserEnd);
        audioPlaying = false;
    }

    /// <summary>Plays a sound and then <paramref name="next"/> (at once when nothing can play).</summary>
    private static void PlayWithEnd(QRXAudioHook? hook, Action next)
    {
        if (hook is null || QRXAudioManager.instance is not { } audio) next();
        else audio.PlayAudioHook(hook, next);
    }

    public void AboutToMoveDown()
    {
        if (!triggered) return;
        PlayDestroyEffects();
        if (Controller is { } c) c.DestroyThyself();
        else Destroy(gameObject);
    }

    public bool WillBeDestroyedNextMove()
    {
        PropSupport.Tint(coreWire, triggeredColor);
        triggered = true;
        return true;
    }

    public void PlayDestroyEffects() => PropSupport.PlayDestroyEffects(transform.Position);

    public void OnContinue()
    {
        if (!triggered) return;
        PropSupport.Tint(coreWire, EngineColor.White);
        triggered = false;
    }
}
