using System.Numerics;
using System.Runtime.CompilerServices;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Services;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Powerups;

/// <summary>
/// The effect templates ("Effects/BombEffect", "Effects/LightningEffect", with the diamond's "Effects/DiamondEntity")
/// and the power-up bricks that release them. A kind names its power-up component, the effect, and optionally the
/// activation mode and the copies per release: <c>["BrickPowerup", "BombEffect"]</c>,
/// <c>["LightningBrickPowerup", "LightningEffect", "OnHit", "Spawn3"]</c>.
/// </summary>
public static partial class EffectTemplates
{
    public const string BombEffectName = nameof(BombEffect);
    public const string LightningEffectName = nameof(LightningEffect);

    public static readonly EngineColor BoltColor = new(0.65f, 0.9f, 1f, 1f);

    /// <summary>
    /// The sign of a power-up brick's effect: a dark sign on a light round badge in its upper left corner, over the
    /// count's edge (centred on the brick, a sign of the count's size was hidden behind the digits, and the kinds
    /// looked alike; a dark sign alone on the fill ran into the digits' outline).
    /// </summary>
    public static readonly EngineColor SignBadgeColor = new(0.14f, 0.05f, 0.26f, 1f);
    public static readonly EngineColor SignBadgeDiscColor = new(1f, 0.97f, 0.88f, 0.96f);
    public const float SignBadgeScale = 0.42f, SignBadgeInset = 0.29f;
    /// <summary>The badge's disc: the ball's sprite (a quarter of a cell across) made 0.38 of a cell.</summary>
    public const float SignBadgeDiscScale = 1.52f;

    /// <summary>The sign drawn on a power-up brick of each effect.</summary>
    private static readonly Dictionary<string, string> Signs = new(StringComparer.Ordinal)
    {
        [BombEffectName] = "sign_bomb",
        [LightningEffectName] = "sign_lightning",
        [PropTemplates.DiamondEntityName] = "diamond",
        [nameof(FireEffect)] = "sign_fire",
        [nameof(IceEffect)] = "sign_ice",
        [nameof(VirusEffect)] = "sign_virus",
        [nameof(BugEffect)] = "sign_bug",
        [nameof(RocketEntity)] = "sign_rocket",
    };

#pragma warning disable CA2255 // The effects hand their templates and builders to the play field when the game's assembly loads.
    [ModuleInitializer]
    internal static void Register()
#pragma warning restore CA2255
    {
        BrickComponentBuilders.Register(nameof(BrickPowerup), (root, data) => BuildPowerupBrick<BrickPowerup>(root, data));
        BrickComponentBuilders.Register(nameof(LightningBrickPowerup), (root, data) => BuildPowerupBrick<LightningBrickPowerup>(root, data));
        PlayfieldTemplates.AddEffect(BombEffectName, BuildBomb);
        PlayfieldTemplates.AddEffect(LightningEffectName, BuildLightning);
        PlayfieldSprites.AddPainter("sign_bomb", PropSprites.BombSign);
        PlayfieldSprites.AddPainter("sign_lightning", PropSprites.LightningSign);
        RegisterConditionEffects();
        RegisterFlightEffects();
    }

    /// <summary>The effect template named by a component name of the kind, or none.</summary>
    public static PowerupEffect? EffectOf(BrickVizTemplateData data, out string? name)
    {
        var resources = EngineRuntime.CurrentOrNull?.Resources;
        foreach (var n in data.components)
        {
            string path = PlayfieldTemplates.EffectsFolder + "/" + n;
            if (resources is null || !resources.Exists(path)) continue;
            if (resources.Load<GameObject>(path)?.GetComponent<PowerupEffect>() is { } effect)
            {
                name = n;
                return effect;
            }
        }
        name = null;
        return null;
    }

    private static void BuildPowerupBrick<T>(GameObject root, BrickVizTemplateData data) where T : BrickPowerup, new()
    {
        var powerup = root.AddComponent<T>();
        powerup.powerupEffect = EffectOf(data, out var effectName);
        if (powerup.powerupEffect is null) QRXLogger.LogError($"{typeof(T).Name} of a brick kind names no effect template among its components");
        powerup.activationMode = data.HasComponent(nameof(BrickPowerup.ActivationMode.OnHit)) ? BrickPowerup.ActivationMode.OnHit : BrickPowerup.ActivationMode.OnDestroy;
        foreach (var n in data.components)
            if (n.StartsWith("Spawn", StringComparison.Ordinal) && int.TryParse(n.AsSpan(5), out int count) && count > 0) powerup.spawnCount = count;

        var viz = root.GetComponent<BrickVizTemplate>()!;
        if (effectName is not null && Signs.TryGetValue(effectName, out var sign) && viz.coreSprite is { } core)
        {
            // A badge in the brick's upper left corner, over the count: the player tells the kind at a glance.
            var disc = PlayfieldTemplates.Sprite(PlayfieldTemplates.Child(core.gameObject, "SignBadge"), "ball", PlayfieldTemplates.BrickLayer, 6);
            disc.color = SignBadgeDiscColor;
            disc.transform.LocalScale = new Vector3(SignBadgeDiscScale, SignBadgeDiscScale, 1f);
            disc.transform.LocalPosition = new Vector3(-SignBadgeInset, SignBadgeInset, 0f);
            var s = PlayfieldTemplates.Sprite(PlayfieldTemplates.Child(core.gameObject, "Sign"), sign, PlayfieldTemplates.BrickLayer, 7);
            s.color = SignBadgeColor;
            s.transform.LocalScale = new Vector3(SignBadgeScale, SignBadgeScale, 1f);
            s.transform.LocalPosition = new Vector3(-SignBadgeInset, SignBadgeInset, 0f);
            viz.otherSprites = viz.otherSprites.Append(disc).Append(s).ToArray();
        }
    }

    /// <summary>The bomb: its blast of hot chips and a flash, made at the source brick.</summary>
    private static GameObject BuildBomb()
    {
        var root = new GameObject(BombEffectName);
        var bomb = root.AddComponent<BombEffect>();
        var blast = PlayfieldTemplates.Burst(PlayfieldTemplates.Child(root, "Explosion"), 60, 7f, 0.3f);
        blast.startColor = new MinMaxGradient(new EngineColor(1f, 0.85f, 0.3f, 1f), new EngineColor(1f, 0.35f, 0.1f, 1f));
        blast.startSize = 0.35f;
        blast.startLifetime = 0.9f;
        blast.maxParticles = 200;
        blast.gameObject.SetActive(false);
        bomb.explosionParticle = blast;
        var launch = PlayfieldTemplates.Particles(PlayfieldTemplates.Child(root, "Launch"), PlayfieldSprites.Get("ball_glow"));
        launch.duration = 0.05f;
        launch.rateOverTime = 1f / launch.duration;
        launch.startSize = 6f;
        launch.startSpeed = 0f;
        launch.startLifetime = 0.4f;
        launch.endSizeMultiplier = 1.6f;
        launch.startColor = new MinMaxGradient(new EngineColor(1f, 0.9f, 0.6f, 0.9f));
        launch.gameObject.SetActive(false);
        bomb.launchEffect = launch;
        return root;
    }

    /// <summary>The bolt: a bright line (made when it strikes) and the flash colours of the struck brick.</summary>
    private static GameObject BuildLightning()
    {
        var root = new GameObject(LightningEffectName);
        var bolt = root.AddComponent<LightningEffect>();
        var line = root.AddComponent<LineRenderer>();
        line.positionCount = 0;
        line.colorGradient = new Gradient(
            new[] { new GradientColorKey(EngineColor.White, 0f), new GradientColorKey(BoltColor, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0.9f, 1f) });
        line.sortingLayerName = PlayfieldTemplates.EffectLayer;
        bolt.brickFlashColors = new[] { EngineColor.White, BoltColor, new EngineColor(1f, 1f, 0.6f, 1f) };
        var launch = PlayfieldTemplates.Burst(PlayfieldTemplates.Child(root, "Launch"), 10, 3f, 0f);
        launch.startColor = new MinMaxGradient(BoltColor, EngineColor.White);
        launch.gameObject.SetActive(false);
        bolt.launchEffect = launch;
        return root;
    }
}
