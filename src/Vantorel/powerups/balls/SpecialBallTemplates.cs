using System.Numerics;
using System.Runtime.CompilerServices;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Services;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Powerups;

/// <summary>
/// The fire-ball, ice-ball and lightning-ball props ("FireBallProp", "IceBallProp", "LightningBallProp" among a
/// kind's components) and the ball visuals they hand on ("Effects/FireBallEffect", "Effects/IceBallEffect",
/// "Effects/LightningBallEffect"): a glow round the ball in the effect's colour, with a trail of particles on the fire
/// and lightning visuals (played by the stage's shared trail systems, <see cref="BallTrails"/>).
/// </summary>
public static class SpecialBallTemplates
{
    public const string FireBallEffectName = "FireBallEffect";
    public const string IceBallEffectName = "IceBallEffect";
    public const string LightningBallEffectName = "LightningBallEffect";

    public static readonly EngineColor FireColor = new(1f, 0.5f, 0.12f, 1f);
    public static readonly EngineColor IceColor = new(0.55f, 0.9f, 1f, 1f);
    public static readonly EngineColor LightningColor = new(1f, 0.95f, 0.35f, 1f);

#pragma warning disable CA2255 // The props hand their builders to the play field when the game's assembly loads.
    [ModuleInitializer]
    internal static void Register()
#pragma warning restore CA2255
    {
        BrickComponentBuilders.Register(nameof(FireBallProp), (root, _) => Build<FireBallProp>(root, FireColor, "sign_fire", FireBallEffectName, nameof(FireEffect)));
        BrickComponentBuilders.Register(nameof(IceBallProp), (root, _) => Build<IceBallProp>(root, IceColor, "sign_ice", IceBallEffectName, nameof(IceEffect)));
        BrickComponentBuilders.Register(nameof(LightningBallProp), (root, _) => Build<LightningBallProp>(root, LightningColor, "sign_lightning", LightningBallEffectName, nameof(LightningEffect)));
        PlayfieldSprites.AddPainter("prop_special_ball", Ring);
        PlayfieldTemplates.AddEffect(FireBallEffectName, () => BuildBallVisual(FireBallEffectName, FireColor, new EngineColor(1f, 0.85f, 0.3f, 1f), trail: true));
        PlayfieldTemplates.AddEffect(IceBallEffectName, () => BuildBallVisual(IceBallEffectName, IceColor, EngineColor.White, trail: false));
        PlayfieldTemplates.AddEffect(LightningBallEffectName, () => BuildBallVisual(LightningBallEffectName, LightningColor, EffectTemplates.BoltColor, trail: true));
    }

    private static T Build<T>(GameObject root, EngineColor color, string sign, string ballEffect, string brickEffect) where T : SpecialBallProp, new()
    {
        var prop = PropTemplates.BuildBallProp<T>(root, color, spin: 0f);
        if (prop.sprite is { } core)
        {
            var s = PlayfieldTemplates.Sprite(PlayfieldTemplates.Child(core.gameObject, "Sign"), sign, PlayfieldTemplates.BrickLayer, 6);
            s.transform.LocalScale = new Vector3(0.62f, 0.62f, 1f);
            root.GetComponent<BrickVizTemplate>()!.otherSprites = root.GetComponent<BrickVizTemplate>()!.otherSprites.Append(s).ToArray();
        }
        var resources = EngineRuntime.CurrentOrNull?.Resources;
        prop.ballEffectPrefab = resources?.Load<GameObject>(PlayfieldTemplates.EffectsFolder + "/" + ballEffect);
        prop.brickEffectPrefab = resources?.Load<GameObject>(PlayfieldTemplates.EffectsFolder + "/" + brickEffect)?.GetComponent<PowerupEffect>();
        if (prop.ballEffectPrefab is null || prop.brickEffectPrefab is null)
            QRXLogger.LogError($"{typeof(T).Name}: the effect templates {ballEffect} and {brickEffect} are not both registered");
        return prop;
    }

    /// <summary>A glow round the ball and, for a trail, particles left behind in the world as it flies.</summary>
    private static GameObject BuildBallVisual(string name, EngineColor color, EngineColor spark, bool trail)
    {
        var root = new GameObject(name);
        root.Layer = PlayfieldTemplates.BallLayer;
        var glow = PlayfieldTemplates.Sprite(PlayfieldTemplates.Child(root, "Glow"), "ball_glow", PlayfieldTemplates.BallLayerName, 2, masked: false);
        glow.color = new EngineColor(color.R, color.G, color.B, 0.9f);
        glow.transform.LocalScale = new Vector3(0.7f, 0.7f, 1f);
        glow.gameObject.Layer = PlayfieldTemplates.BallLayer;
        // The trail is played by the stage's shared system of its look (BallTrails), not by a system of the ball's own.
        if (trail) root.AddComponent<BallTrail>().look = PlayfieldTemplates.BurstLook(TrailFolder + name, () => BuildTrail(color, spark));
        return root;
    }

    /// <summary>Where the balls' trail looks are registered, by the visual's name.</summary>
    public const string TrailFolder = "Balls/Trails/";

    /// <summary>A trail's look: glowing motes left behind in the world, 60 a second for 0.3 s each.</summary>
    private static GameObject BuildTrail(EngineColor color, EngineColor spark)
    {
        var root = new GameObject("Trail") { Layer = PlayfieldTemplates.BallLayer };
        var p = PlayfieldTemplates.Particles(root, PlayfieldSprites.Get("ball_glow"));
        p.simulationSpace = ParticleSystemSimulationSpace.World;
        p.loop = true;
        p.playOnAwake = true;
        p.duration = 1f;
        p.rateOverTime = 60f;
        p.startSpeed = 0.1f;
        p.startSize = 0.28f;
        p.startSizeRandomness = 0.4f;
        p.endSizeMultiplier = 0.2f;
        p.startLifetime = 0.3f;
        p.startColor = new MinMaxGradient(color, spark);
        p.maxParticles = 60;
        return root;
    }

    /// <summary>The props' ring, with the sign of the ball it makes laid over it.</summary>
    private static Sprite Ring(string name) => PlayfieldSprites.Paint(name, 128, 128, 128 / 0.8f, (u, v) =>
    {
        float r = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f, 0.5f)) * 2f;
        const float aa = 4f / 128;
        float ring = MathF.Min(PlayfieldSprites.Coverage(r - 0.8f, aa), PlayfieldSprites.Coverage(0.98f - r, aa));
        float disc = PlayfieldSprites.Coverage(0.8f - r, aa) * 0.35f;
        return (0.82f + 0.18f * v, MathF.Max(ring, disc));
    });
}
