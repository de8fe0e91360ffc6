using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Powerups;
using Vantorel.Game.Shell;
using Vantorel.UI;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Playfield;

/// <summary>What the three prop boosts share: the hidden prop placed at stage start and its reveal.</summary>
public static class BoostProps
{
    /// <summary>
    /// Puts a hidden prop of <paramref name="propKind"/> on a random free cell (else in a fallback brick's place),
    /// tagged with the boost, marked to go at the next row advance when it sits in the warning zone, with the
    /// creation sound, and saves the stage. Without a prop kind or any place, logs and places nothing.
    /// </summary>
    public static BrickController? PlaceProp(VTLBoostConfigurationBase boost, BrickVizSO? propKind, QRXAudioHook? createSound)
    {
        var state = VTLGameEngine.CurrentStageState;
        if (state is null) return null;
        BrickController? brick = null;
        if (propKind is null) QRXLogger.LogError($"{boost.name} - the boost has no prop kind; nothing is placed");
        else if (ChoosePosition(state) is { } position)
        {
            brick = state.AddBrick(position, propKind, false);
            if (brick is not null)
            {
                brick.ForceVisibility(false);
                brick.gameObject.AddComponent<AddedByBoost>().boostAddedBy = boost;
                if (StageController.Instance is { } stage && stage.IsInWarningLineZone(position.y))
                    brick.GetComponent<IPreMoveLineDownward>()?.WillBeDestroyedNextMove();
                PropSupport.Play(createSound);
            }
        }
        else QRXLogger.LogError($"{boost.name} - no cell for the boost's prop; nothing is placed");
        VTLGameEngine.SerializeCurrentStageState();
        return brick;
    }

    private static VTLVector2? ChoosePosition(StageState state)
    {
        var valid = VTLBoostConfigurationBase.GetValidPositionsForBoostProp(state);
        if (valid.Count > 0) return valid[PlayfieldRandom.Range(0, valid.Count)];
        return VTLBoostConfigurationBase.GetValidFallBackPositionForBoostProp(state);
    }

    /// <summary>
    /// The banner, then each live prop the boost placed is unveiled; <paramref name="onComplete"/> runs once, when
    /// the last reveal ends (at once after the banner when no prop is left).
    /// </summary>
    public static void RevealProps(VTLBoostConfigurationBase boost, Action? onComplete)
    {
        var done = Once(onComplete);
        var sequence = new QRXTweenSequencer();
        sequence.AddTweener(boost.GetBoostIconTween());
        sequence.onSequenceCompleted += (_, _) =>
        {
            var bricks = StageController.Instance?.GetBricksAddedByBoost(boost) ?? new List<BrickController>();
            bricks.RemoveAll(b => b is null || !b || b.isDestroyed);
            if (bricks.Count == 0)
            {
                done();
                return;
            }
            int left = bricks.Count;
            void Step()
            {
                if (--left == 0) done();
            }
            foreach (var brick in bricks)
            {
                // A prop without a reveal of its own (or already shown) is shown at once and counts as revealed.
                if (!brick.IsVisible() && brick.GetComponent<IUnveilDramatically>() is not null) brick.Unveil(Step);
                else
                {
                    brick.ForceVisibility(true);
                    Step();
                }
            }
        };
        sequence.StartSequence();
    }

    /// <summary>The action, made to run at most once.</summary>
    public static Action Once(Action? action)
    {
        bool ran = false;
        return () =>
        {
            if (ran) return;
            ran = true;
            action?.Invoke();
        };
    }
}

public sealed partial class FireBallBoostConfig
{
    public BrickVizSO? fireBallPropBrickViz;

    public override void OnGameStart() => BoostProps.PlaceProp(this, fireBallPropBrickViz, PropSupport.Sounds?.fireballPropCreate);
    public override void StartBoostAnimation(Action? onComplete) => BoostProps.RevealProps(this, onComplete);
}

public sealed partial class LightningBallBoostConfig
{
    public BrickVizSO? lightningBallPropBrickViz;

    public override void OnGameStart() => BoostProps.PlaceProp(this, lightningBallPropBrickViz, PropSupport.Sounds?.lightningBallPropCreate);
    public override void StartBoostAnimation(Action? onComplete) => BoostProps.RevealProps(this, onComplete);
}

public sealed partial class WormholeBoostConfig
{
    public BrickVizSO? wormholePropBrickViz;

    public override void OnGameStart() => BoostProps.PlaceProp(this, wormholePropBrickViz, PropSupport.Sounds?.wormholePropCreate);
    public override void StartBoostAnimation(Action? onComplete) => BoostProps.RevealProps(this, onComplete);
}

public sealed partial class EarthquakeBoostConfig
{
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
        sequence.AddTweener(GetBoostIconTween());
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

/// <summary>The extra balls won by a rewarded video before the stage: added at start and flown in.</summary>
[AssetKind("RVExtraBalls")]
public sealed partial class RVExtraBalls : VTLBoostConfigurationBase
{
    public int LowBallCountMax = 30, MediumBallCountMax = 70;
    public int[] LowBallCountExtraAmounts = Array.Empty<int>(), MediumBallCountExtraAmounts = Array.Empty<int>(), HighBallCountExtraAmounts = Array.Empty<int>();

    protected override BoostType KindType => BoostType.RVExtraBalls;

    /// <summary>The extra-ball amounts on offer for a stage that starts with <paramref name="startBallCount"/> balls.</summary>
    public int[] ExtraAmountsFor(int startBallCount) =>
        startBallCount < LowBallCountMax ? LowBallCountExtraAmounts
        : startBallCount < MediumBallCountMax ? MediumBallCountExtraAmounts
        : HighBallCountExtraAmounts;

    public override void OnGameStart()
    {
        if (VTLGameEngine.CurrentStageState is { } state) state.RuntimeBallCount += state.rvBallsCount;
        VTLGameEngine.SerializeCurrentStageState();
    }

    /// <summary>The balls fly in; the flight calls back once per ball, the boost completes on the first only.</summary>
    public override void StartBoostAnimation(Action? onComplete)
    {
        var done = BoostProps.Once(onComplete);
        int count = VTLGameEngine.CurrentStageState?.rvBallsCount ?? 0;
        if (VTLGameLogic.instance is { } logic) logic.AnimateInExtraBalls(count, EngineColor.White, done);
        else done();
    }
}
