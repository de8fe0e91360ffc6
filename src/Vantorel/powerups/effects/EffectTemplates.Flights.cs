using System.Numerics;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Services;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Powerups;

// The templates of the effects that move over the field: the bug, the rocket and the paddle.
public static partial class EffectTemplates
{
    public const string PaddleEffectName = nameof(PaddleEffect);
    /// <summary>The kinds a bug may leave in place of the brick it took.</summary>
    public static readonly string[] BugPropKinds = { "Brick_ExtraBall1", "Brick_BallCloner" };

    public static readonly EngineColor BugColor = new(0.55f, 1f, 0.3f, 1f);
    public static readonly EngineColor RocketColor = new(1f, 0.55f, 0.2f, 1f);
    public static readonly EngineColor PaddleColor = new(0.35f, 0.9f, 1f, 1f);

    private static void RegisterFlightEffects()
    {
        PlayfieldTemplates.AddEffect(nameof(BugEffect), BuildBug);
        PlayfieldTemplates.AddEffect(nameof(RocketEntity), BuildRocket);
        PlayfieldTemplates.AddEffect(PaddleEffectName, BuildPaddle);
        PlayfieldSprites.AddPainter("bug", EffectSprites.Bug);
        PlayfieldSprites.AddPainter("sign_bug", EffectSprites.BugSign);
        PlayfieldSprites.AddPainter("rocket", EffectSprites.Rocket);
        PlayfieldSprites.AddPainter("sign_rocket", EffectSprites.RocketSign);
        PlayfieldSprites.AddPainter("crosshair", EffectSprites.Crosshair);
        PlayfieldSprites.AddPainter("paddle", EffectSprites.Paddle);
    }

    /// <summary>The bug: a green beetle with a trail of green motes, and a splash of chips where it lands.</summary>
    private static GameObject BuildBug()
    {
        var root = new GameObject(nameof(BugEffect));
        var bug = root.AddComponent<BugEffect>();
        var body = PlayfieldTemplates.Sprite(PlayfieldTemplates.Child(root, "Body"), "bug", PlayfieldTemplates.EffectLayer, 20);
        body.color = BugColor;
        bug.flyEffect = Looping(root, "Fly", 28f, 0.3f, 0f, BugColor, new EngineColor(0.2f, 0.7f, 0.2f), 0.15f, 0.16f);
        bug.flyEffect.gameObject.SetActive(false);
        var land = PlayfieldTemplates.Burst(PlayfieldTemplates.Child(root, "Land"), 24, 3.5f, 0.4f);
        land.startColor = new MinMaxGradient(BugColor, new EngineColor(0.9f, 1f, 0.5f));
        land.gameObject.SetActive(false);
        bug.landEffect = land;
        bug.launchEffect = land;
        foreach (var kind in BugPropKinds)
            if (BrickVizSORepository.Load(kind) is { } so) bug.propsToPlace.Add(so);
        return root;
    }

    /// <summary>The rocket: an orange rocket with a flame trail, its crosshair, and a blast where it lands.</summary>
    private static GameObject BuildRocket()
    {
        var root = new GameObject(nameof(RocketEntity));
        var rocket = root.AddComponent<RocketEntity>();
        // Our brick colliders are one unit wide: a square of side 2 reaches the eight bricks around the target.
        rocket.splashRadius = 2;
        var body = PlayfieldTemplates.Sprite(PlayfieldTemplates.Child(root, "Body"), "rocket", PlayfieldTemplates.EffectLayer, 20);
        body.color = RocketColor;
        var flame = Looping(root, "Fly", 40f, 1.2f, 0f, new EngineColor(1f, 0.9f, 0.4f), new EngineColor(1f, 0.3f, 0.1f), 0.08f, 0.18f);
        flame.transform.LocalPosition = new Vector3(0f, -0.35f, 0f);
        flame.gameObject.SetActive(false);
        rocket.flyEffect = flame;
        // The landing: one soft flash, whose size the rocket sets from its splash, over a burst of hot chips.
        var land = PlayfieldTemplates.Particles(PlayfieldTemplates.Child(root, "Land"), PlayfieldSprites.Get("ball_glow"));
        land.duration = 0.05f;
        land.rateOverTime = 1f / land.duration;
        land.startSpeed = 0f;
        land.startLifetime = 0.35f;
        land.endSizeMultiplier = 1.2f;
        land.startColor = new MinMaxGradient(new EngineColor(1f, 0.8f, 0.4f, 0.55f));
        var chips = PlayfieldTemplates.Burst(PlayfieldTemplates.Child(land.gameObject, "Chips"), 40, 5f, 0.3f);
        chips.startColor = new MinMaxGradient(new EngineColor(1f, 0.85f, 0.3f), RocketColor);
        chips.startLifetime = 0.7f;
        land.gameObject.SetActive(false);
        rocket.landEffect = land;
        var cross = PlayfieldTemplates.Sprite(PlayfieldTemplates.Child(root, "Crosshair"), "crosshair", PlayfieldTemplates.EffectLayer, 5);
        cross.color = new EngineColor(1f, 0.3f, 0.25f, 0.9f);
        cross.gameObject.SetActive(false);
        rocket.crosshair = cross;
        var launch = PlayfieldTemplates.Burst(PlayfieldTemplates.Child(root, "Launch"), 14, 3f, 0f);
        launch.startColor = chips.startColor;
        launch.gameObject.SetActive(false);
        rocket.launchEffect = launch;
        return root;
    }

    /// <summary>The paddle: a glowing bar two units wide with its box collider, a ring marking the followed ball, a line to it, and sparks at both ends.</summary>
    private static GameObject BuildPaddle()
    {
        var root = new GameObject(PaddleEffectName);
        var paddle = root.AddComponent<PaddleEffect>();
        paddle.moveSpeed = 8f;
        var box = root.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(2f, 0.25f);
        var bar = PlayfieldTemplates.Sprite(root, "paddle", PlayfieldTemplates.EffectLayer, 15);
        bar.color = PaddleColor;
        var marker = PlayfieldTemplates.Sprite(PlayfieldTemplates.Child(root, "Target"), "crosshair", PlayfieldTemplates.EffectLayer, 14);
        marker.color = new EngineColor(PaddleColor.R, PaddleColor.G, PaddleColor.B, 0.7f);
        marker.transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        paddle.targetSprite = marker;
        var lineObject = PlayfieldTemplates.Child(root, "TargetLine");
        var line = lineObject.AddComponent<LineRenderer>();
        line.startWidth = line.endWidth = 0.04f;
        line.startColor = new EngineColor(PaddleColor.R, PaddleColor.G, PaddleColor.B, 0.6f);
        line.endColor = new EngineColor(PaddleColor.R, PaddleColor.G, PaddleColor.B, 0.1f);
        line.sortingLayerName = PlayfieldTemplates.EffectLayer;
        line.positionCount = 2;
        paddle.targetLine = line;
        foreach (var (name, x) in new[] { ("HitLeft", -1f), ("HitRight", 1f) })
        {
            var sparks = PlayfieldTemplates.Burst(PlayfieldTemplates.Child(root, name), 0, 2.5f, 0.5f); // emitted by hand, one a hit
            sparks.startColor = new MinMaxGradient(EngineColor.White, PaddleColor);
            sparks.startSize = 0.25f;
            sparks.transform.LocalPosition = new Vector3(x, 0f, 0f);
            if (x < 0) paddle.hitParticleLeft = sparks;
            else paddle.hitParticleRight = sparks;
        }
        return root;
    }
}
