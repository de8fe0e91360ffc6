using System.Numerics;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.UI;

namespace Vantorel.Game.Powerups;

/// <summary>Moves a ball that enters it to its exit portal at the top of the field and sprays it a little.</summary>
public sealed class WormholeProp : BallPropBase, IUnveilDramatically
{
    public WormHoleOutput? wormholeOutputPrefab;
    public WormHoleOutput? cachedWormholeOutput;
    public ParticleSystem? revealParticle;

    [NonSerialized] private bool subscribed;
    [NonSerialized] private Vector3 initialScale;

    protected override void Start()
    {
        base.Start();
        initialScale = transform.LocalScale;
        if (controller is null) return;
        controller.OnDoomed += OnBrickDestroyed;
        if (controller.IsVisible()) SetUpExit();
        else
        {
            controller.AddOnVisibleListener(SetUpExit);
            subscribed = true;
        }
    }

    protected override void OnDestroy()
    {
        if (subscribed && controller is not null) controller.RemoveOnVisibleListener(SetUpExit);
        subscribed = false;
    }

    /// <summary>Creates the exit once, while a stage exists: at a random x across the visible grid (half a cell inside the walls), in its top row.</summary>
    public void SetUpExit()
    {
        if (cachedWormholeOutput is not null || wormholeOutputPrefab is null) return;
        if (StageController.Instance is not { } stage || StageController.State is not { } state) return;
        var grid = state.GetGrid();
        float half = grid.Across / 2f;
        float x = 0.5f - half + PlayfieldRandom.Value() * (grid.Across - 1f);
        var exit = Instantiate(wormholeOutputPrefab, stage.EffectsParent);
        exit.gameObject.SetActive(true);
        exit.transform.LocalPosition = new Vector3(x, grid.Down - 0.5f, 0f);
        cachedWormholeOutput = exit;
    }

    public override void OnBallEntered(Ball2D ball)
    {
        if (cachedWormholeOutput is not { } exit || !exit) SetUpExit();
        if (cachedWormholeOutput is { } output && output)
        {
            ball.TeleportRigidbodyPosition(output.transform.Position.XY());
            ball.transform.Position = new Vector3(output.transform.Position.XY(), ball.transform.Position.Z);
            ball.GetComponent<IBallEffect>()?.OnTeleport();
            ball.AddRotationNoise(WormholeBoostConfig.CurrentSprayAngle());
            output.Emit();
        }
        PropSupport.PlayRandom(PropSupport.Sounds?.wormholePropHitSounds);
        MarkUsed();
    }

    /// <summary>The wormhole's destroy effects play through its brick's destruction.</summary>
    protected override void DestroyProp()
    {
        if (Controller is { } c) c.DestroyThyself();
        else
        {
            PlayDestroyEffects();
            Destroy(gameObject);
        }
    }

    private void OnBrickDestroyed() => PlayDestroyEffects();

    /// <summary>The exit plays its own destroy effects and goes, then the wormhole's play.</summary>
    public override void PlayDestroyEffects()
    {
        if (cachedWormholeOutput is { } exit && exit)
        {
            exit.PlayDestroyEffects();
            Destroy(exit.gameObject);
        }
        cachedWormholeOutput = null;
        base.PlayDestroyEffects();
    }

    /// <summary>Grows the wormhole and its exit from nothing to the wormhole's size, then calls <paramref name="onComplete"/> (at once when the wormhole is gone).</summary>
    public void OnUnveil(Action? onComplete)
    {
        if (!this)
        {
            onComplete?.Invoke();
            return;
        }
        if (initialScale == Vector3.Zero) initialScale = transform.LocalScale;
        var target = initialScale;
        if (revealParticle is not null)
        {
            BrickController.PlayEffect(revealParticle, transform.Position, 2f);
        }
        void Apply(float t)
        {
            if (this) transform.LocalScale = target * t;
            if (cachedWormholeOutput is { } exit && exit) exit.transform.LocalScale = target * t;
        }
        Apply(0f);
        new QRXGenericTweener((t, _) => Apply(t), PlayfieldServices.AnimParams.powerupRevealDuration, 0f, TweenEasing.Linear, () =>
        {
            Apply(1f);
            onComplete?.Invoke();
        }).Start();
    }
}
