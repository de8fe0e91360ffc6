using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Playfield;

/// <summary>
/// A live brick: turns ball contacts and effect hits into damage, keeps its palette colour and count text up to
/// date, spins while its conditions say so, answers whether it may move down, and is destroyed once. Its hit
/// points, position and conditions live in its stage-state entry and are reached through conduits.
/// </summary>
public partial class BrickController : MonoBehaviour, IPaletteBrick
{
    /// <summary>Side of the box a spiny ball's splash and the row-advance test look into is measured from this.</summary>
    public const float MoveDownProbeScale = 0.75f;

    private static readonly SharedCooldown brickHitSoundCooldown = new();
    private static readonly SharedCooldown spinyBallBrickHitSoundCooldown = new();

    public BrickDamageSoaker? damageSoaker;
    public BrickPositionChaser? positionChaser;
    public BrickVizTemplate? brickVizTemplate;
    public BrickColorProvider? brickColorProvider;
    public BrickConditionsConduit? conditionsConduit;
    public bool shouldSpin;
    public float spinSpeed = 40f;
    /// <summary>Raised once when the brick is destroyed.</summary>
    public Action? OnDoomed;

    private bool _isDestroyed;
    public bool isDestroyed => _isDestroyed;

    /// <summary>Shared by all bricks: a brick-hit sound plays while it is below 0.</summary>
    public static float playingBrickHitSoundTimer
    {
        get => brickHitSoundCooldown.Value;
        set => brickHitSoundCooldown.Value = value;
    }

    /// <summary>Shared by all bricks: a spiny-ball hit sound plays while it is below 0.</summary>
    public static float playingSpinyBallBrickHitSoundTimer
    {
        get => spinyBallBrickHitSoundCooldown.Value;
        set => spinyBallBrickHitSoundCooldown.Value = value;
    }

    /// <summary>Adds a controller to the visual's object and wires it to the soaker, chaser, colour provider and conduits.</summary>
    public static BrickController Attach(BrickVizTemplate brick, BrickDamageSoaker? damageSoaker, BrickPositionChaser? positionChaser,
        BrickColorProvider? colorProvider, Action? OnDoomed, BrickConditionsConduit? conditionsConduit)
    {
        var controller = brick.gameObject.AddComponent<BrickController>();
        controller.OnDoomed += OnDoomed;
        controller.brickVizTemplate = brick;
        controller.damageSoaker = damageSoaker;
        controller.positionChaser = positionChaser;
        controller.brickColorProvider = colorProvider;
        controller.conditionsConduit = conditionsConduit;
        if (damageSoaker is not null)
        {
            damageSoaker.onDestroy += controller.DestroyAnimations;
            damageSoaker.onDestroy += brick.EmitShockwave;
            damageSoaker.onDamage += controller.UpdateVisualOnHit;
        }
        return controller;
    }

    // ----- colour -----

    private VTLColorPaletteBaseSO? Palette => brickColorProvider?.palette;

    public void SetPalette(VTLColorPaletteBaseSO? palette)
    {
        if (brickColorProvider is null) return;
        brickColorProvider.SetPalette(palette);
        if (palette is IUpdateColorOnMove)
        {
            if (positionChaser is not null)
            {
                positionChaser.onMove -= UpdateVisualOnMove;
                positionChaser.onMove += UpdateVisualOnMove;
            }
            UpdateVisualOnMove();
        }
        else UpdateVisualOnHit();
    }

    public void UpdateVisualOnHit()
    {
        if (damageSoaker is null || Palette is not { } palette || brickVizTemplate is null) return;
        brickVizTemplate.SetCoreColor(palette.GetColor(this));
        brickVizTemplate.SetCount(GetHitpoints());
    }

    public void UpdateVisualOnMove()
    {
        if (damageSoaker is null || Palette is not IUpdateColorOnMove onMove || brickVizTemplate is null) return;
        brickVizTemplate.SetCoreColor(onMove.GetColorOnMove(this));
        brickVizTemplate.SetCount(GetHitpoints());
    }

    private void DestroyAnimations()
    {
        if (brickVizTemplate is null) return;
        EngineColor color = Palette?.GetRandomColor() ?? new VTLColor(GetCoreTemplateColor());
        brickVizTemplate.DestroyBrickAnimations(color, PlayfieldServices.Stage?.overrideDestroyParticles);
    }

    // ----- contacts and damage -----

    /// <summary>A ball touched this brick.</summary>
    public void RegisterCollision(Ball2D ball, Collision2D? collision)
    {
        if (!this) return;
        if (ball is SpinyBall2d spiny) RegisterSpinyCollision(spiny);
        else if (CanTakeDamage())
        {
            RegisterDamage(new DamageParameters(1, DamageType.Ball));
            GetComponent<IBrickViz>()?.DoEffect(new EffectParameters());
        }
        if (GetComponent<IBlockerContactSound>() is { } blocker) blocker.PlaySound();
        if (GetComponent<IDoorContactSound>() is { IsLocked: true } door) door.PlayHitSound();
    }

    private void RegisterSpinyCollision(SpinyBall2d ball)
    {
        if (PlayfieldServices.Sounds is { } sounds && spinyBallBrickHitSoundCooldown.TryConsume(sounds.timeBetweenSpinyBallHitSounds))
            PlayfieldServices.PlayNextRandom(sounds.spinyBallHitSounds);

        // Runs inside the physics step for every spiny contact: the lists are rented, not made.
        var splash = ListPool<BrickController>.Rent();
        var overlapping = ListPool<Collider2D>.Rent();
        var center = transform.Position.XY();
        Physics2D.OverlapBoxAll(center, ball.areaOfEffect, 0f, overlapping);
        foreach (var collider in overlapping)
        {
            var other = collider.GetComponentInParent<BrickController>();
            if (other is not null && !ReferenceEquals(other, this)) splash.Add(other);
        }
        ListPool<Collider2D>.Return(overlapping);

        int hp = GetHitpoints();
        int primary = ball.basePrimaryDamage + (int)(ball.percentHealthDamage * hp);
        int splashDamage = ball.baseSplashDamage + (int)(ball.percentHealthDamage * hp);

        RegisterDamage(new DamageParameters(primary, DamageType.Ball));
        GetComponent<IBrickViz>()?.DoEffect(new EffectParameters());
        var anim = PlayfieldServices.AnimParams;
        PlayEffect(anim.spinyBallHitEffect, ball.transform.Position, 0.5f);
        brickVizTemplate?.Shake(ball.NumberOfBrickShakes, ball.BrickShakeAmount, ball.BrickShakeDuration);
        brickVizTemplate?.PulseColor(ball.primaryHitColor, ball.colorPulseDuration);

        foreach (var other in splash)
        {
            other.RegisterDamage(new DamageParameters(splashDamage, DamageType.Ball));
            if (!other) continue;
            PlayEffect(anim.spinyBallSplashEffect, other.transform.Position, 0.3f);
            other.brickVizTemplate?.Shake(ball.NumberOfBrickShakes, ball.BrickShakeAmount, ball.BrickShakeDuration);
            other.brickVizTemplate?.PulseColor(ball.splashHitColor, ball.colorPulseDuration);
        }
        ListPool<BrickController>.Return(splash);
    }

    /// <summary>
    /// Plays a copy of a particle effect under the stage's effects parent, gone after <paramref name="lifetime"/>
    /// seconds. The copies of a template's effect (a spiny ball's hits, a power-up's launch) are pooled: each goes
    /// back after its lifetime, and only that release holds it.
    /// </summary>
    internal static void PlayEffect(ParticleSystem? template, Vector3 position, float lifetime)
    {
        if (template is null) return;
        var go = template.gameObject;
        ParticleSystem effect;
        bool pooled = ObjectPool.IsTemplate(go) && ReferenceEquals(go.GetComponent<ParticleSystem>(), template);
        if (pooled)
        {
            var pool = ObjectPool.Of(go);
            pool.Reopen();
            effect = pool.Take(position, Quaternion.Identity, PlayfieldServices.Stage?.EffectsParent).GetComponent<ParticleSystem>()!;
        }
        else effect = Instantiate(template, position, Quaternion.Identity, PlayfieldServices.Stage?.EffectsParent);
        effect.gameObject.SetActive(true);
        effect.Play();
        if (pooled) ObjectPool.Release(effect.gameObject, lifetime);
        else Destroy(effect.gameObject, lifetime);
    }

    /// <summary>A ball entered one of the brick's trigger areas: the ball props act on it, then activate, then collect.</summary>
    public void RegisterTrigger(Ball2D ball)
    {
        if (!this) return;
        // Every ball entering every trigger of a brick comes here: the props are gathered into a rented list.
        var props = ListPool<IBallTriggerProp>.Rent();
        try
        {
            gameObject.GetComponents(props);
            foreach (var prop in props)
            {
                if (!this || !ball) return;
                prop.OnBallEntered(ball);
            }
        }
        finally { ListPool<IBallTriggerProp>.Return(props); }
        GetComponent<IActivateable>()?.Activate(new ActivationParameters());
        GetComponent<ICollectable>()?.Collect(new CollectParameters());
    }

    /// <summary>Applies one hit (ignored when gone, for boost damage on a brick that ignores it, and without a damage taker).</summary>
    public void RegisterDamage(DamageParameters damage)
    {
        if (!this) return;
        if (damage.damageType == DamageType.Boost && GetComponent<IgnoreBoostDamage>() is not null) return;
        if (GetComponent<IBrickDamageTaker>() is null) return;
        damageSoaker?.TakeHits(damage);
        if (PlayfieldServices.Sounds is { } sounds && brickHitSoundCooldown.TryConsume(sounds.timeBetweenBrickHitSounds))
            PlayfieldServices.PlayNextRandom(sounds.brickHit);
    }

    public bool CanTakeDamage() => GetComponent<IBrickDamageModifier>()?.CanTakeDamage() ?? true;

    // ----- state -----

    public int GetHitpoints() => damageSoaker is not null ? damageSoaker.hitPoints : 1;

    public Vector2 GetPosition() => positionChaser?.positionConduit?.Get().Vector2 ?? Vector2.Zero;

    public void SetPosition(float x, float y) => positionChaser?.positionConduit?.Set(new VTLVector2(x, y));

    /// <summary>Lower-left corner at the position, the visual's width wide and one cell high.</summary>
    public Rect GetRect()
    {
        var p = GetPosition();
        return new Rect(p.X, p.Y, GetBrickWidth(), 1f);
    }

    public BrickType GetBrickType() => brickVizTemplate?.brickType ?? BrickType.Standard;

    public int GetBrickWidth() => brickVizTemplate?.width ?? 1;

    public PresenceImplication GetImplication() =>
        brickVizTemplate?.GetComponent<BrickPresenceImplication>()?.implication ?? PresenceImplication.INVALID;

    public bool IsVisible() => brickVizTemplate is not null && brickVizTemplate && brickVizTemplate.isVisible;

    public void ForceVisibility(bool visible) => brickVizTemplate?.SetVisible(visible);

    /// <summary>Listens to the visual being made visible (its <c>onVisible</c> event).</summary>
    public void AddOnVisibleListener(Action listener) => brickVizTemplate?.AddOnVisibleListener(listener);

    public void RemoveOnVisibleListener(Action listener) => brickVizTemplate?.RemoveOnVisibleListener(listener);

    /// <summary>Shows a hidden brick; a prop with a reveal animation calls <paramref name="onComplete"/> when it ends.</summary>
    public void Unveil(Action? onComplete)
    {
        if (brickVizTemplate is null || brickVizTemplate.isVisible) return;
        brickVizTemplate.SetVisible(true);
        GetComponent<IUnveilDramatically>()?.OnUnveil(onComplete);
    }

    public void SetGlowEffect(bool shouldGlow)
    {
        if (brickVizTemplate is null || brickColorProvider is null) return;
        brickVizTemplate.glowing = shouldGlow;
        brickVizTemplate.UpdateColor();
    }

    public void ToggleColliders(bool enabled) => brickVizTemplate?.ToggleColliders(enabled);

    /// <summary>False when this brick is frozen and visible, or when a brick just below it cannot move down.</summary>
    public bool CanMoveDown()
    {
        var known = new Dictionary<BrickController, bool>(ReferenceEqualityComparer.Instance);
        return CanMoveDown(known);
    }

    /// <summary>
    /// Whether the brick can move a row down, with the answers of the bricks already asked in this pass: each brick
    /// is probed once, so bricks stacked on one another (a prop and a brick in a cell, a saved stage with many in one)
    /// cost as many probes as there are bricks, not one for every path down the stack.
    /// </summary>
    public bool CanMoveDown(Dictionary<BrickController, bool> known)
    {
        if (known.TryGetValue(this, out bool answer)) return answer;
        answer = ProbeMoveDown(known);
        known[this] = answer;
        return answer;
    }

    private bool ProbeMoveDown(Dictionary<BrickController, bool> known)
    {
        var conditions = conditionsConduit?.Get() ?? default;
        if (conditions.isFreezing && IsVisible()) return false;
        var rect = GetRect();
        var center = new Vector2(rect.X, rect.Y - 1f);
        var size = new Vector2(rect.Width * MoveDownProbeScale, rect.Height * MoveDownProbeScale);
        // Asked of every brick at the end of every volley, and again of those below: the results go to a rented list.
        var overlapping = ListPool<Collider2D>.Rent();
        try
        {
            Physics2D.OverlapBoxAll(center, size, 0f, overlapping);
            foreach (var collider in overlapping)
            {
                var other = collider.GetComponentInParent<BrickController>();
                if (other is null || ReferenceEquals(other, this)) continue;
                if (!other.CanMoveDown(known)) return false;
            }
            return true;
        }
        finally { ListPool<Collider2D>.Return(overlapping); }
    }

    public void IncrementTurnCount()
    {
        if (conditionsConduit is null) return;
        var c = conditionsConduit.Get();
        c.turnCount++;
        conditionsConduit.Set(c);
    }

    public void UpdateThyself() => damageSoaker?.UpdateThyself();

    public void AddOnHitListener(Action action)
    {
        if (damageSoaker is not null) damageSoaker.onHit += action;
    }

    public void AddOnDestroyedListener(Action action)
    {
        if (damageSoaker is not null) damageSoaker.onDestroy += action;
    }

    public Quaternion GetRotation() =>
        brickVizTemplate is { brickRotator.Length: > 0 } viz && viz.brickRotator[0] is { } r ? r.Rotation : Quaternion.Identity;

    public Transform? GetRotationTransform(int index) =>
        brickVizTemplate is { } viz && index >= 0 && index < viz.brickRotator.Length ? viz.brickRotator[index] : null;

    public EngineColor GetCoreTemplateColor() => brickVizTemplate?.GetCoreSpriteColor() ?? new EngineColor(1f, 0f, 1f, 1f);

    public SpriteRenderer? GetCoreSpriteRenderer() => brickVizTemplate?.coreSprite;

    /// <summary>Destroys the brick once: its object goes, it dies (score, sound, animation) if it has not, then <see cref="OnDoomed"/>.</summary>
    public void DestroyThyself()
    {
        if (_isDestroyed) return;
        _isDestroyed = true;
        Destroy(gameObject);
        if (damageSoaker is not null && !damageSoaker.dead) damageSoaker.Die();
        OnDoomed.InvokeNullCheck();
    }

    // ----- frame -----

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        brickHitSoundCooldown.Tick(dt);
        spinyBallBrickHitSoundCooldown.Tick(dt);

        if (shouldSpin && brickVizTemplate is { brickRotator.Length: > 0 } viz)
        {
            var conditions = conditionsConduit?.Get() ?? default;
            if (!conditions.isFreezing)
                foreach (var rotator in viz.brickRotator)
                {
                    if (rotator is null || !rotator) continue;
                    float z = MathUtil.ZDegrees(rotator.Rotation);
                    if (z < 0f) z += 360f;
                    z += conditions.isClockwise ? spinSpeed * dt : -spinSpeed * dt;
                    rotator.Rotation = MathUtil.FromZDegrees(z);
                }
        }

        if (Palette is IUpdateColorOverTime overTime && brickVizTemplate is not null)
            brickVizTemplate.SetCoreColor(overTime.GetColorOverTime(this, dt));
    }

    // ----- what palettes read -----

    VTLVector2 IPaletteBrick.GetGridPosition() => new(GetPosition());

    EngineColor IPaletteBrick.GetCoreColor() => GetCoreTemplateColor();

    bool IPaletteBrick.CarriesLineClear => GetComponent<IBrickLineClear>() is not null;
}
