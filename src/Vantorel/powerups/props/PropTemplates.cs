using System.Numerics;
using System.Runtime.CompilerServices;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Services;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Powerups;

/// <summary>
/// The props' looks and components on a brick kind's template: each component name a kind lists gets its builder
/// (the component, a bright picture in the prop's own colour with a glow, its animator and particles), and the
/// pictures and effect templates the props use are drawn in code by name.
/// </summary>
public static partial class PropTemplates
{
    public const string WormholeOutputName = "WormholeOutput";
    public const string SuperShotAreaName = "SuperShotArea";
    /// <summary>The component name of a switch brick locked on even turns.</summary>
    public const string SwitchBrickStartLocked = "SwitchBrickStartLocked";

    public static readonly EngineColor BarrierColor = new(1f, 0.72f, 0.18f, 1f);
    public static readonly EngineColor ClonerColor = new(0.25f, 0.95f, 0.85f, 1f);
    public static readonly EngineColor WormholeColor = new(0.72f, 0.4f, 1f, 1f);
    public static readonly EngineColor WormholeExitColor = new(1f, 0.45f, 0.95f, 1f);
    public static readonly EngineColor DoorColor = new(0.78f, 0.86f, 1f, 1f);

#pragma warning disable CA2255 // The props hand their builders to the play field when the game's assembly loads.
    [ModuleInitializer]
    internal static void Register()
#pragma warning restore CA2255
    {
        BrickComponentBuilders.Register(nameof(BallBarrierProp), (root, _) => BuildBallProp<BallBarrierProp>(root, BarrierColor, spin: 0f));
        BrickComponentBuilders.Register(nameof(BallClonerProp), (root, _) => BuildBallProp<BallClonerProp>(root, ClonerColor, spin: 0f));
        BrickComponentBuilders.Register(nameof(WormholeProp), (root, _) => BuildWormhole(root));
        BrickComponentBuilders.Register(nameof(SwitchBrick), (root, _) => BuildSwitchBrick(root, startLocked: false));
        BrickComponentBuilders.Register(SwitchBrickStartLocked, (root, _) => BuildSwitchBrick(root, startLocked: true));
        PlayfieldSprites.AddPainter("prop_barrier", PropSprites.Barrier);
        PlayfieldSprites.AddPainter("prop_cloner", PropSprites.Cloner);
        PlayfieldSprites.AddPainter("prop_wormhole", PropSprites.Wormhole);
        PlayfieldSprites.AddPainter("switch_door", PropSprites.Door);
        PlayfieldSprites.AddPainter("supershot_area", PropSprites.Area);
        PlayfieldTemplates.AddEffect(WormholeOutputName, BuildWormholeOutput);
        PlayfieldTemplates.AddEffect(SuperShotAreaName, BuildSuperShotArea);
        RegisterLasersAndCollectables();
    }

    /// <summary>
    /// A ball prop: its picture keeps the prop's colour (not the brick colour), a soft glow behind it, the animator
    /// on the picture, and no fill highlight.
    /// </summary>
    internal static T BuildBallProp<T>(GameObject root, EngineColor color, float spin) where T : BallPropBase, new()
    {
        var viz = root.GetComponent<BrickVizTemplate>()!;
        var prop = root.AddComponent<T>();
        var core = viz.coreSprite;
        // The picture keeps the prop's colour: no brick colour is laid on it.
        viz.coloredSprites = Array.Empty<SpriteRenderer>();
        viz.SetAuthoredRedValues(Array.Empty<float>());
        if (core is not null)
        {
            core.color = color;
            prop.sprite = core;
            var glow = PlayfieldTemplates.Sprite(PlayfieldTemplates.Child(core.gameObject, "Glow"), "ball_glow", PlayfieldTemplates.BrickLayer, -1);
            glow.color = new EngineColor(color.R, color.G, color.B, 0.8f);
            glow.transform.LocalScale = new Vector3(2f, 2f, 1f);
            viz.otherSprites = viz.otherSprites.Append(glow).ToArray();
            var animator = core.gameObject.AddComponent<PropAnimator>();
            animator.target = core.transform;
            animator.idleSpin = spin;
            if (prop is BallBarrierProp barrier) barrier.animator = animator;
            if (prop is BallClonerProp cloner) cloner.animator = animator;
            if (prop is SpecialBallProp special) special.animator = animator;
        }
        if (viz.highlightSprite is { } highlight) highlight.color = EngineColor.Clear;
        return prop;
    }

    private static void BuildWormhole(GameObject root)
    {
        var wormhole = BuildBallProp<WormholeProp>(root, WormholeColor, spin: -140f);
        wormhole.wormholeOutputPrefab = EngineRuntime.CurrentOrNull?.Resources
            .Load<GameObject>(PlayfieldTemplates.EffectsFolder + "/" + WormholeOutputName)?.GetComponent<WormHoleOutput>();
        var reveal = PlayfieldTemplates.Burst(PlayfieldTemplates.Child(root, "RevealParticle"), 16, 2.5f, 0f);
        reveal.startColor = new MinMaxGradient(WormholeColor, WormholeExitColor);
        reveal.gameObject.SetActive(false);
        wormhole.revealParticle = reveal;
    }

    /// <summary>The exit portal: the wormhole's picture in the exit colour, turning the other way, with a burst for every ball.</summary>
    private static GameObject BuildWormholeOutput()
    {
        var root = new GameObject(WormholeOutputName);
        var output = root.AddComponent<WormHoleOutput>();
        var picture = PlayfieldTemplates.Sprite(PlayfieldTemplates.Child(root, "Portal"), "prop_wormhole", PlayfieldTemplates.BrickLayer, 3);
        picture.color = WormholeExitColor;
        picture.transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        var glow = PlayfieldTemplates.Sprite(PlayfieldTemplates.Child(root, "Glow"), "ball_glow", PlayfieldTemplates.BrickLayer, 2);
        glow.color = new EngineColor(WormholeExitColor.R, WormholeExitColor.G, WormholeExitColor.B, 0.8f);
        glow.transform.LocalScale = new Vector3(1.8f, 1.8f, 1f);
        var animator = picture.gameObject.AddComponent<PropAnimator>();
        animator.target = picture.transform;
        animator.idleSpin = 140f;
        var particles = PlayfieldTemplates.Burst(PlayfieldTemplates.Child(root, "Particles"), 0, 3f, 0f);
        particles.rateOverTime = 0f;
        particles.startColor = new MinMaxGradient(WormholeExitColor, EngineColor.White);
        output.particles = particles;
        return root;
    }

    /// <summary>
    /// A switch brick: two steel bars over the brick that meet in its middle when locked and stand at its sides when
    /// open, and sparks when they close.
    /// </summary>
    private static void BuildSwitchBrick(GameObject root, bool startLocked)
    {
        var viz = root.GetComponent<BrickVizTemplate>()!;
        var sw = root.AddComponent<SwitchBrick>();
        var parent = PlayfieldTemplates.Child(root, "DoorParent");
        const float barWidth = 0.2f;
        sw.DoorParent = parent.transform;
        sw.DoorDistance = PlayfieldSprites.BrickSize / 2f - barWidth;
        var left = Door(parent, "LeftDoor", -barWidth / 2f);
        var right = Door(parent, "RightDoor", barWidth / 2f);
        sw.LeftDoor = left.transform.Parent;
        sw.RightDoor = right.transform.Parent;
        viz.otherSprites = viz.otherSprites.Append(left).Append(right).ToArray();
        var sparks = PlayfieldTemplates.Burst(PlayfieldTemplates.Child(root, "CloseEffect"), 0, 2f, 0.3f);
        sparks.rateOverTime = 0f;
        sparks.startColor = new MinMaxGradient(DoorColor, new EngineColor(1f, 0.95f, 0.6f, 1f));
        sw.closeEffect = sparks;
        sw.StartLocked = startLocked;
    }

    /// <summary>A door: a slider at the door parent holding one bar, offset to its side.</summary>
    private static SpriteRenderer Door(GameObject parent, string name, float offset)
    {
        var slider = PlayfieldTemplates.Child(parent, name);
        var bar = PlayfieldTemplates.Sprite(PlayfieldTemplates.Child(slider, "Bar"), "switch_door", PlayfieldTemplates.BrickLayer, 8);
        bar.transform.LocalPosition = new Vector3(offset, 0f, 0f);
        bar.color = DoorColor;
        return bar;
    }

    private static GameObject BuildSuperShotArea()
    {
        var root = new GameObject(SuperShotAreaName);
        var area = root.AddComponent<SuperShotArea>();
        area.spriteRenderer = PlayfieldTemplates.Sprite(root, "supershot_area", PlayfieldTemplates.BrickLayer, -5);
        var particles = PlayfieldTemplates.Particles(PlayfieldTemplates.Child(root, "Sparkles"), PlayfieldSprites.Get("ball_glow"));
        particles.rateOverTime = 40f;
        particles.loop = true;
        particles.startSpeed = 0.6f;
        particles.startSize = 0.3f;
        particles.startSizeRandomness = 0.6f;
        particles.startLifetime = 0.8f;
        particles.gravityModifier = -0.1f;
        area.particleSystem = particles;
        area.alphaCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.2f, 0.7f), new Keyframe(0.7f, 0.5f), new Keyframe(1f, 0f));
        return root;
    }
}
