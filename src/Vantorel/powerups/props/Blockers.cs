/*
 * Gives two power-up bricks their behaviour, each working through a BrickController on the same
 * object. A blocker rate-limits its hit sound with a static cooldown that the blockers share, and
 * leaves through its controller once its destroy effects have played. A clearing brick hooks
 * OnBrickDestroyed to its controller in Start; that handler gathers bricks with box queries,
 * destroys those that qualify and then spawns the beam effect.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;

namespace Vantorel.Game.Powerups;

/// <summary>The brick the blockers power-up lays along the bottom row: solid, undamageable, gone at the first row advance that finds it near the death line.</summary>
public sealed class Blockers : MonoBehaviour, IPreMoveLineDownward, IBlockerContactSound
{
    /// <summary>Shared by every blocker: a hit sound plays while it is below 0 (it falls once per frame).</summary>
    private static readonly SharedCooldown hitSoundCooldown = new();

    [NonSerialized] private BrickController? controller;

    public static float blockerHitSoundCooldown { get => hitSoundCooldown.Value; set => hitSoundCooldown.Value = value; }

    protected override void Start()
    {
        controller = GetComponent<BrickController>();
        if (controller is null) QRXLogger.LogError(nameof(Blockers) + ": no BrickController was found on " + gameObject.Name);
    }

    protected override void Update() => hitSoundCooldown.Tick(Time.DeltaTime);

    public void AboutToMoveDown() { }

    public bool WillBeDestroyedNextMove() => false;

    /// <summary>The destroy effects, and the blocker goes.</summary>
    public void PlayDestroyEffects()
    {
        PropSupport.PlayDestroyEffects(transform.Position);
        // Start fills the cached controller, so the lookup here covers a call that comes before
        // Start has run. With no controller at all, the game object is destroyed directly.
        var brick = controller ?? GetComponent<BrickController>();
        if (brick is not null) brick.DestroyThyself();
        else Destroy(gameObject);
    }

    public void PlaySound()
    {
        // The interval falls back to 0.1 when no sound set is present; a hit that TryConsume
        // refuses stays silent.
        if (hitSoundCooldown.TryConsume(PropSupport.Sounds?.timeBetweenBlockerHitSounds ?? 0.1f))
            PropSupport.PlayRandom(PropSupport.Sounds?.blockerHit);
    }
}

/// <summary>
/// A power-up brick that, when destroyed, wipes the bricks of its row, its column, both, or a small area around it
/// (props and collectables stay), with a beam flash.
/// </summary>
public sealed class BrickPowerupClear : MonoBehaviour, IBrickLineClear
{
    public BrickController? brickController;
    public ActivateableLaser.RangeMode rangeMode;
    public GameObject? clearLaserParticles;
    /// <summary>
    /// Size of the unrotated box: 0.5 wide by 100 high is a thin upright strip, so angle 0 covers a
    /// column and 90 lays the same strip along a row.
    /// </summary>
    public System.Numerics.Vector2 beamModeDimensions = new(0.5f, 100f);
    public System.Numerics.Vector2 areaModeDimensions = new(2f, 2f);

    protected override void Start()
    {
        brickController = GetComponent<BrickController>();
        if (brickController is null)
        {
            QRXLogger.LogError(nameof(BrickPowerupClear) + ": no BrickController was found on " + gameObject.Name);
            return;
        }
        // This hook is what starts the clearing, so after the early return above the brick clears
        // nothing.
        brickController.AddOnDestroyedListener(OnBrickDestroyed);
    }

    public void OnBrickDestroyed()
    {
        PropSupport.Play(PropSupport.Sounds?.clearBricksDestroyed);
        var found = new List<BrickController>();
        switch (rangeMode)
        {
            case ActivateableLaser.RangeMode.WholeRow:
                found.AddRange(GetBricksInRange(90f, beamModeDimensions.X, beamModeDimensions.Y));
                break;
            case ActivateableLaser.RangeMode.WholeColumn:
                found.AddRange(GetBricksInRange(0f, beamModeDimensions.X, beamModeDimensions.Y));
                break;
            case ActivateableLaser.RangeMode.WholeRowAndColumn:
                found.AddRange(GetBricksInRange(90f, beamModeDimensions.X, beamModeDimensions.Y));
                found.AddRange(GetBricksInRange(0f, beamModeDimensions.X, beamModeDimensions.Y));
                break;
            case ActivateableLaser.RangeMode.Area:
                found.AddRange(GetBricksInRange(0f, areaModeDimensions.X, areaModeDimensions.Y));
                break;
        }
        // The queries are complete before the first brick is destroyed, so destruction cannot
        // change what they find.
        foreach (var brick in found)
        {
            // State is checked per entry, because row and column can both list a brick and an
            // earlier pass may have destroyed it. The brick that set off the clear is skipped, as
            // its own destruction led here.
            if (brick is null || !brick || brick.isDestroyed || ReferenceEquals(brick, brickController)) continue;
            if (brick.GetBrickType() is BrickType.Collectable or BrickType.Prop) continue;
            brick.DestroyThyself();
        }
        if (clearLaserParticles is not null && brickController is not null)
        {
            var effect = Instantiate(clearLaserParticles, brickController.transform.Position, brickController.GetRotation(), PlayfieldServices.Stage?.EffectsParent);
            // The mode is written before SetActive, so the effect already knows its shape when it
            // is switched on.
            if (effect.GetComponent<ClearBeamEffect>() is { } beams) beams.mode = rangeMode;
            effect.SetActive(true);
        }
    }

    public List<BrickController> GetBricksInRange(float angle, float width, float height) =>
        ActivateableLaser.BricksInBox(this, brickController, new System.Numerics.Vector2(width, height), angle);
}
