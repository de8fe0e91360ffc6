using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Game.Shell;
using Vantorel.UI;

namespace Vantorel.Game.Powerups;

/// <summary>The earthquake boost: strikes every visible brick at stage start and after each volley while its list has entries.</summary>
[AssetKind("Earthquake")]
public sealed class EarthquakeBoostConfig : VTLBoostConfigurationBase
{
    protected override BoostType KindType => BoostType.Earthquake;

    /// <summary>One entry per strike (entry 0 at stage start); the earthquake is queued again after a volley while entries remain.</summary>
    public List<EarthquakeDamage> earthquakeDamageByTurn = new();

    public override bool PlaysAgainAfterVolley(int shotsTaken) => earthquakeDamageByTurn.Count - 1 >= shotsTaken;

    /// <summary>The earthquake places nothing: the stage is only saved.</summary>
    public override void OnGameStart() => VTLGameEngine.SerializeCurrentStageState();

    /// <summary>The entry of the strike after <paramref name="shotsTaken"/> volleys: the last one past the list's end, the defaults for an empty list.</summary>
    public EarthquakeDamage DamageEntry(int shotsTaken)
    {
        if (earthquakeDamageByTurn.Count == 0) return new EarthquakeDamage();
        return earthquakeDamageByTurn[Math.Clamp(shotsTaken, 0, earthquakeDamageByTurn.Count - 1)];
    }

    /// <summary>
    /// The banner, a camera shake after the entry's delay, then every visible brick shakes (fewer times further
    /// from a random visible hypocentre) and takes its damage; <paramref name="onComplete"/> runs when all is over.
    /// With no visible brick nothing is damaged and the strike completes after the banner.
    /// </summary>
    public override void StartBoostAnimation(Action? onComplete)
    {
        var done = BoostProps.Once(onComplete);
        var stage = StageController.Instance;
        var entry = DamageEntry(VTLGameEngine.CurrentStageState?.shotsTaken ?? 0);
        var targets = stage?.AllBrickControllers.Where(b => b && !b.isDestroyed && b.IsVisible()).ToList() ?? new List<BrickController>();
        var sequence = new QRXTweenSequencer();
        sequence.AddTweener(this.GetBoostIconTween());
        if (targets.Count > 0)
        {
            var hypocentre = targets[PlayfieldRandom.Range(0, targets.Count)];
            PropSupport.Play(PropSupport.Sounds?.earthquakeShakeSound);
            var shake = entry.screenShakeParameters ?? new ScreenShakeParameters();
            var camera = new QRXGenericTweener((Action<float>?)null, shake.duration, entry.animationDelay);
            camera.onTweenBegan += () => stage?.CameraController?.PerformScreenShake(shake);
            sequence.AddTweener(camera);
            float brickTime = Math.Max(0f, entry.brickShakeDuration * entry.numberOfBrickShakes);
            var bricks = new QRXGenericTweener((Action<float>?)null, brickTime, shake.duration + entry.animationDelay);
            bricks.onTweenBegan += () => Strike(entry, hypocentre, targets);
            sequence.AddTweener(bricks);
        }
        sequence.onSequenceCompleted += (_, _) => done();
        sequence.StartSequence();
    }

    private static void Strike(EarthquakeDamage entry, BrickController hypocentre, List<BrickController> targets)
    {
        float hx = hypocentre ? hypocentre.GetPosition().X : 0f;
        foreach (var target in targets)
        {
            if (!target || target.isDestroyed) continue;
            float dx = target.GetPosition().X - hx;
            int shakes = Math.Max(0, entry.numberOfBrickShakes - 2 * (int)MathF.Truncate(MathF.Abs(dx)));
            target.brickVizTemplate?.Shake(shakes, entry.brickShakeAmount, entry.brickShakeDuration);
        }
        if (VTLGameLogic.instance is { isGameInProgress: false }) return;
        float across = VTLGameEngine.CurrentStageState?.GetGrid().Across ?? 0;
        foreach (var target in targets)
        {
            if (!target || target.isDestroyed) continue;
            int damage = entry.DamageFor(target.GetHitpoints(), MathF.Abs(target.GetPosition().X - hx), across, PlayfieldRandom.Value);
            target.RegisterDamage(new DamageParameters(damage, DamageType.Boost));
        }
        PropSupport.Play(PropSupport.Sounds?.earthquakeDamageSound);
    }
}
