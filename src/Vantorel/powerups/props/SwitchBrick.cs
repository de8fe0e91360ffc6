using System.Numerics;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Services;
using Vantorel.UI;

namespace Vantorel.Game.Powerups;

/// <summary>
/// A brick with two doors that lock and unlock after every slide of the play field: locked, balls bounce off it
/// without damage (a frozen one is hurt all the same). Its phase is the turn count of its brick conditions, so a
/// saved or undone stage keeps it.
/// </summary>
public sealed class SwitchBrick : MonoBehaviour, IBrickDamageModifier, IDoorContactSound
{
    /// <summary>Shared by every switch brick: a hit sound plays while it is below 0 (it falls once per frame).</summary>
    private static readonly SharedCooldown hitSoundCooldown = new();

    public StageController? stageController;
    public Transform? LeftDoor, RightDoor, DoorParent;
    public float DoorDistance = 0.4f;
    public bool StartLocked;
    public bool IsLocked { get; private set; }
    public ParticleSystem? closeEffect;

    [NonSerialized] private BrickController? controller;
    [NonSerialized] private QRXTweenerBase? doorTween;

    /// <summary>The shared cooldown's seconds left.</summary>
    public static float switchBrickHitSoundCooldown
    {
        get => hitSoundCooldown.Value;
        set => hitSoundCooldown.Value = value;
    }

    private BrickController? Controller => controller ??= GetComponent<BrickController>();

    protected override void Awake()
    {
        stageController = StageController.Instance;
        if (stageController is not null) stageController.onPlayfieldSlideComplete += OnResolveEffect;
    }

    protected override void Start()
    {
        IsLocked = ComputeLocked();
        SetDoors(IsLocked ? 0f : 1f);
    }

    protected override void OnDestroy()
    {
        if (stageController is not null) stageController.onPlayfieldSlideComplete -= OnResolveEffect;
        doorTween?.Remove(false, false);
    }

    protected override void Update() => hitSoundCooldown.Tick(Time.DeltaTime);

    /// <summary>Unlocked in the warning zone; otherwise locked exactly when an odd turn count differs from <see cref="StartLocked"/>.</summary>
    public bool ComputeLocked()
    {
        if (Controller is not { } brick) return StartLocked;
        float deathZone = stageController?.yDeathZoneHeight ?? 1f;
        if (brick.GetPosition().Y <= 2f * deathZone) return false;
        int turns = brick.conditionsConduit?.Get().turnCount ?? 0;
        return (turns % 2 != 0) != StartLocked;
    }

    /// <summary>After a slide: one more turn, the new lock state, and the doors moved to it.</summary>
    public void OnResolveEffect()
    {
        if (!this || Controller is not { } brick || brick.isDestroyed) return;
        brick.IncrementTurnCount();
        IsLocked = ComputeLocked();
        bool locked = IsLocked;
        doorTween?.Remove(false, false);
        float from = locked ? 1f : 0f, to = locked ? 0f : 1f;
        doorTween = new QRXGenericTweener((t, _) => SetDoors(from + (to - from) * t),
            PlayfieldServices.AnimParams.doorLockDuration, 0f, TweenEasing.IOSEaseIn, () =>
            {
                doorTween = null;
                if (!this || Controller is not { } b || b.isDestroyed || !b.IsVisible()) return;
                if (locked && closeEffect is not null && closeEffect) closeEffect.Emit(10);
                PropSupport.Play(locked ? PropSupport.Sounds?.switchDoorClose : PropSupport.Sounds?.switchDoorOpen);
            });
        doorTween.Start();
    }

    /// <summary>Places the doors: 0 closed (both at the door parent), 1 open (each <see cref="DoorDistance"/> out to its side).</summary>
    public void SetDoors(float open)
    {
        if (DoorParent is null) return;
        float offset = DoorDistance * open;
        Place(LeftDoor, -offset);
        Place(RightDoor, offset);
    }

    /// <summary>A door at the door parent moved <paramref name="offset"/> along the parent's right vector.</summary>
    private void Place(Transform? door, float offset)
    {
        if (door is null || DoorParent is null) return;
        if (ReferenceEquals(door.Parent, DoorParent)) door.LocalPosition = new Vector3(offset, 0f, 0f);
        else door.Position = DoorParent.Position + DoorParent.Right * offset;
    }

    /// <summary>A frozen brick is always hurt; otherwise only while unlocked.</summary>
    public bool CanTakeDamage()
    {
        if (Controller?.conditionsConduit?.Get().isFreezing == true) return true;
        return !IsLocked;
    }

    /// <summary>A ball hit the locked brick: one of the hit sounds, at most once per the table's interval.</summary>
    public void PlayHitSound()
    {
        float interval = PropSupport.Sounds?.timeBetweenSwitchBrickHitSounds ?? 0.1f;
        if (hitSoundCooldown.TryConsume(interval)) PropSupport.PlayRandom(PropSupport.Sounds?.switchBrickHit);
    }
}
