using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.Game.Playfield;

/// <summary>
/// The game's authored tuning of the play field: the animation parameters with their curves and effect templates,
/// the ball parameters with the spiny-ball template, and the play field's sounds.
/// </summary>
public static class PlayfieldTuning
{
    /// <summary>The authored animation parameters; templates are taken from the current world's resources.</summary>
    public static VTLAnimationParameters CreateAnimationParameters()
    {
        var p = new VTLAnimationParameters
        {
            brickScoreCurve = EaseOut(),
            ballRecallEasingMiddleCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f),
            ballRecallEasingDownCurve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 2f, 2f)),
            ff_popMovementCurve = EaseOut(),
            ff_popScaleCurve = new AnimationCurve(new Keyframe(0f, 0.8f), new Keyframe(0.2f, 1.1f), new Keyframe(1f, 1f)),
            ff_popColorAlphaCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.15f, 1f), new Keyframe(0.8f, 1f), new Keyframe(1f, 0f)),
            bugFlightSpeedEasingCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f),
            bugFlightScaleCurve = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.5f, 1.3f), new Keyframe(1f, 1f)),
            bugFlightPathCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f)),
            rocketFlightSpeedEasingCurve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 2f, 2f)),
            rocketFlightScaleCurve = new AnimationCurve(new Keyframe(0f, 0.8f), new Keyframe(1f, 1.2f)),
            plusBallsTextColorCurve = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.7f, 1f), new Keyframe(1f, 0f)),
            rocketScreenShakeParameters = new ScreenShakeParameters { duration = 0.25f, magnitude = 0.2f },
            bombScreenShakeParameters = new ScreenShakeParameters { duration = 0.35f, magnitude = 0.3f },
            rocketLaunchShockwave = new ShockwaveParameters { duration = 0.15f, maxMagnitude = 0.3f },
            _brickDeathEffect = Particles("BrickDeath"),
            propDestructionEffect = Particles("PropDestruction"),
            spinyBallEnabledEffect = Particles("SpinyBallEnabled"),
            spinyBallHitEffect = Particles("SpinyBallHit"),
            spinyBallSplashEffect = Particles("SpinyBallSplash"),
            // The effects with their behaviour when the power-ups installed them, else the bare particles.
            virusEffectTemplate = Effect("VirusEffect") ?? Effect("Virus"),
            fireEffectTemplate = Effect("FireEffect") ?? Effect("Fire"),
            IceEffectTemplate = Effect("IceEffect") ?? Effect("Ice"),
            // The square a virus spreads within reaches the eight bricks around its own.
            virusSpreadRadius = 1.9f,
            youWonAnimation = Effect("YouWon"),
            endGameFireworksAnimation = Effect("Fireworks"),
            warningSprite = Effect("WarningSprite")?.GetComponent<SpriteRenderer>(),
            superShotAreaTemplate = Effect("SuperShotArea"),
        };
        return p;
    }

    /// <summary>A ball closer to the horizontal than this (degrees) is turned up, by the wall rule and, after the first bounces, by bricks.</summary>
    public const float FlattestFlightDegrees = 10.5f;
    /// <summary>The angle (degrees) such a ball is turned to (13° lost stage 74 with every seed of six; 16° plays the chapters as before).</summary>
    public const float DeflectedFlightDegrees = 16f;

    /// <summary>A ball closer to the vertical than this (degrees) is turned aside by a brick, after the first bounces.</summary>
    public const float SteepestFlightDegrees = 1.5f;
    /// <summary>The angle from the vertical (degrees) such a ball is turned to.</summary>
    public const float DeflectedFromVerticalDegrees = 4f;

    /// <summary>
    /// The authored ball parameters with the spiny-ball template of the current world. Brick contacts deflect too,
    /// and both rules turn a ball flying within about 10.5° of the horizontal up to about 16°: with the bare wall rule
    /// (below 2.9°, up to 5.7°) balls ran a hundred bounces and half a minute along the rows (docs/testing.md).
    /// Brick contacts also turn a ball flying within 1.5° of the vertical out to 4°: bouncing straight up and down
    /// between the top wall and a brick that takes no hits (a switch brick in its guarded state) a ball flew for
    /// minutes.
    /// </summary>
    public static VTLBallParameters CreateBallParameters()
    {
        var p = new VTLBallParameters
        {
            _spinyBallTemplate = EngineRuntime.CurrentOrNull?.Resources.Load<GameObject>(PlayfieldTemplates.SpinyBallPath)?.GetComponent<SpinyBall2d>(),
            deflectVertical = true,
            deflectHorizontal = true,
        };
        // The deflection sets the vertical speed while the horizontal one is kept, then the speed is renormalised.
        p.minVerticalVelocityThreshold = p.ballSpeed * MathF.Sin(FlattestFlightDegrees * MathUtil.Deg2Rad);
        p.verticalDeflectionVelocity = p.ballSpeed * MathF.Tan(DeflectedFlightDegrees * MathUtil.Deg2Rad);
        p.minHorizontalVelocityThreshold = p.ballSpeed * MathF.Sin(SteepestFlightDegrees * MathUtil.Deg2Rad);
        p.horizontalDeflectionVelocity = p.ballSpeed * MathF.Tan(DeflectedFromVerticalDegrees * MathUtil.Deg2Rad);
        return p;
    }

    /// <summary>The play field's sounds from the game's clips.</summary>
    public static IPlayfieldSounds CreateSounds() => new AuthoredSounds();

    private sealed class AuthoredSounds : IPlayfieldSounds
    {
        public QRXAudioHook[] brickHit { get; } = Hooks("brickHit", 4, 0.7f);
        public QRXAudioHook[] brickDestroyed { get; } = Hooks("brickDestroyed", 3, 0.8f);
        public QRXAudioHook[] spinyBallHitSounds { get; } = Hooks("spinyBallHitSounds", 3, 0.8f);
        public QRXAudioHook[] wallBounce { get; } = Hooks("wallBounce", 3, 0.5f);
        public float timeBetweenBrickHitSounds => 0.06f;
        public float timeBetweenSpinyBallHitSounds => 0.1f;
        public float timeBetweenWallBounceSounds => 0.08f;
    }

    private static QRXAudioHook[] Hooks(string family, int count, float volume) =>
        Enumerable.Range(0, count).Select(i => new QRXAudioHook { clipPath = $"sounds/{family}_{i}", _volume = volume, _maxInstances = 3 }).ToArray();

    private static AnimationCurve EaseOut() => new(new Keyframe(0f, 0f, 2f, 2f), new Keyframe(1f, 1f, 0f, 0f));

    /// <summary>The effect templates <see cref="CreateAnimationParameters"/> takes: a name, or a first choice and its stand-in.</summary>
    private static readonly string[][] AnimationEffectTemplates =
    [
        ["BrickDeath"], ["PropDestruction"], ["SpinyBallEnabled"], ["SpinyBallHit"], ["SpinyBallSplash"],
        ["VirusEffect", "Virus"], ["FireEffect", "Fire"], ["IceEffect", "Ice"], ["YouWon"], ["Fireworks"], ["WarningSprite"],
        ["SuperShotArea"],
    ];

    /// <summary>How many effect templates the animation parameters take.</summary>
    public static int AnimationEffectTemplateCount => AnimationEffectTemplates.Length;

    /// <summary>
    /// Builds the animation parameters' effect templates from <paramref name="first"/> (at most <paramref name="count"/>)
    /// in the current world: a template is built at its first load, so a build can spread them over its steps and the
    /// parameters' first making then only takes them.
    /// </summary>
    public static void LoadAnimationEffectTemplates(int first, int count)
    {
        for (int k = first; k < Math.Min(AnimationEffectTemplates.Length, first + count); k++)
            foreach (var name in AnimationEffectTemplates[k])
                if (Effect(name) is not null) break;
    }

    private static GameObject? Effect(string name) =>
        EngineRuntime.CurrentOrNull?.Resources.Load<GameObject>(PlayfieldTemplates.EffectsFolder + "/" + name);

    private static ParticleSystem? Particles(string name) => Effect(name)?.GetComponent<ParticleSystem>();
}
