using System.Numerics;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Services;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Powerups;

// The looks of the lasers, blockers, clearing bricks, collectables and the diamond.
public static partial class PropTemplates
{
    public const string ClearBeamName = "ClearBeam";
    public const string DiamondEntityName = "DiamondEntity";

    public static readonly EngineColor LaserColor = new(1f, 0.32f, 0.38f, 1f);
    public static readonly EngineColor BeamColor = new(1f, 0.55f, 0.6f, 1f);
    public static readonly EngineColor BlockerColor = new(1f, 0.8f, 0.25f, 1f);
    public static readonly EngineColor DiamondColor = new(0.45f, 0.95f, 1f, 1f);

    private static void RegisterLasersAndCollectables()
    {
        BrickComponentBuilders.Register(BrickVizSORepository.LaserComponentName, BuildLaser);
        BrickComponentBuilders.Register(nameof(Blockers), (root, _) => BuildBlocker(root));
        BrickComponentBuilders.Register(nameof(BrickPowerupClear), BuildClearingBrick);
        BrickComponentBuilders.Register(nameof(CollectableExtraBalls), (root, _) => BuildExtraBalls(root));
        BrickComponentBuilders.Register(nameof(DiamondProp), (root, _) => BuildDiamondProp(root));
        BrickComponentBuilders.Register(nameof(PropReveal), (root, _) => BuildReveal(root));
        foreach (var name in new[] { "laser_row", "laser_column", "laser_cross" }) PlayfieldSprites.AddPainter(name, PropSprites.LaserWire);
        PlayfieldSprites.AddPainter("laser_body", PropSprites.LaserBody);
        PlayfieldSprites.AddPainter("laser_beam", PropSprites.Beam);
        PlayfieldSprites.AddPainter("blocker", PropSprites.Blocker);
        // The blocker's fill layer (its kind names one for the palette's tint) stays clear: the bar is drawn whole.
        PlayfieldSprites.AddPainter("blocker_fill", name => PlayfieldSprites.Paint(name, 4, 4, 4f / PlayfieldSprites.BrickSize, (_, _) => (0f, 0f)));
        foreach (var name in new[] { "clear_row", "clear_column", "clear_cross", "clear_area" }) PlayfieldSprites.AddPainter(name, PropSprites.ClearIcon);
        PlayfieldSprites.AddPainter("diamond", PropSprites.Diamond);
        PlayfieldTemplates.AddEffect(ClearBeamName, BuildClearBeam);
        PlayfieldTemplates.AddEffect(DiamondEntityName, BuildDiamondEntity);
    }

    /// <summary>The range mode a kind names among its components (none: <see cref="ActivateableLaser.RangeMode.INVALID"/>).</summary>
    public static ActivateableLaser.RangeMode RangeModeOf(BrickVizTemplateData data)
    {
        foreach (var name in data.components)
            if (Enum.TryParse<ActivateableLaser.RangeMode>(name, false, out var mode) && Enum.IsDefined(mode) && mode != ActivateableLaser.RangeMode.INVALID) return mode;
        return ActivateableLaser.RangeMode.INVALID;
    }

    /// <summary>Clears the brick colour off a template's sprites and its fill highlight (the prop draws in its own colours).</summary>
    private static BrickVizTemplate OwnColours(GameObject root)
    {
        var viz = root.GetComponent<BrickVizTemplate>()!;
        viz.coloredSprites = Array.Empty<SpriteRenderer>();
        viz.SetAuthoredRedValues(Array.Empty<float>());
        if (viz.highlightSprite is { } highlight) highlight.color = EngineColor.Clear;
        return viz;
    }

    private static SpriteRenderer Picture(GameObject parent, string name, string sprite, EngineColor color, int order, float scale = 1f)
    {
        var s = PlayfieldTemplates.Sprite(PlayfieldTemplates.Child(parent, name), sprite, PlayfieldTemplates.BrickLayer, order);
        s.color = color;
        s.transform.LocalScale = new Vector3(scale, scale, 1f);
        return s;
    }

    private static void AddOther(BrickVizTemplate viz, params SpriteRenderer[] sprites) => viz.otherSprites = viz.otherSprites.Concat(sprites).ToArray();

    /// <summary>
    /// A laser: a red emitter (the core) with white arrows along the directions it fires (the core wire), a glow,
    /// the beams it flashes along its row and column, sparks where they end and a flare at the emitter.
    /// </summary>
    private static void BuildLaser(GameObject root, BrickVizTemplateData data)
    {
        var viz = OwnColours(root);
        var laser = root.AddComponent<ActivateableLaser>();
        laser.rangeMode = RangeModeOf(data);
        var core = viz.coreSprite!;
        core.color = LaserColor;
        var rotator = core.transform.Parent!.gameObject;
        var glow = Picture(core.gameObject, "Glow", "ball_glow", new EngineColor(LaserColor.R, LaserColor.G, LaserColor.B, 0.7f), -1, 2f);
        string wireSprite = laser.rangeMode switch
        {
            ActivateableLaser.RangeMode.WholeColumn => "laser_column",
            ActivateableLaser.RangeMode.WholeRowAndColumn => "laser_cross",
            _ => "laser_row",
        };
        var wire = Picture(core.gameObject, "CoreWire", wireSprite, EngineColor.White, 2);
        if (laser.rangeMode == ActivateableLaser.RangeMode.WholeColumn) wire.transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        laser.coreWire = wire;
        AddOther(viz, glow, wire);
        var animator = core.gameObject.AddComponent<PropAnimator>();
        animator.target = core.transform;
        laser.animator = animator;

        bool row = laser.rangeMode is ActivateableLaser.RangeMode.WholeRow or ActivateableLaser.RangeMode.WholeRowAndColumn;
        bool column = laser.rangeMode is ActivateableLaser.RangeMode.WholeColumn or ActivateableLaser.RangeMode.WholeRowAndColumn;
        if (row) laser.rowBeam = Beam(rotator, "RowBeam", 0f);
        if (column) laser.columnBeam = Beam(rotator, "ColumnBeam", 90f);
        laser.hitParticleRight = Sparks(root, "HitRight");
        laser.hitParticleLeft = Sparks(root, "HitLeft");
        laser.hitParticleUp = Sparks(root, "HitUp");
        laser.hitParticleDown = Sparks(root, "HitDown");
        var flare = PlayfieldTemplates.Particles(PlayfieldTemplates.Child(root, "Flare"), PlayfieldSprites.Get("ball_glow"));
        flare.startSize = 1.6f;
        flare.startSpeed = 0f;
        flare.startLifetime = 0.25f;
        flare.endSizeMultiplier = 0.4f;
        flare.startColor = new MinMaxGradient(BeamColor);
        flare.maxParticles = MostFlares;
        laser.laserParticles = new[] { flare };
    }

    /// <summary>A beam along the rotator's right vector turned by <paramref name="turn"/>, long enough to cross the field (the field's mask cuts it).</summary>
    private static LaserBeamFlash Beam(GameObject rotator, string name, float turn)
    {
        var go = PlayfieldTemplates.Child(rotator, name);
        go.transform.LocalEulerAngles = new Vector3(0f, 0f, turn);
        var flash = go.AddComponent<LaserBeamFlash>();
        var beam = Picture(go, "Beam", "laser_beam", new EngineColor(BeamColor.R, BeamColor.G, BeamColor.B, 0f), 9);
        beam.sortingLayerName = PlayfieldTemplates.EffectLayer;
        beam.transform.LocalScale = new Vector3(40f, 0.15f, 1f);
        flash.beam = beam;
        return flash;
    }

    // The most particles a laser's flare and each hit marker keep alive. They all start at one point (the emitter, a
    // line's end), so a big volley's hundreds of flares or thousands of sparks look no different from these (a
    // marker's 256 are about forty shots' worth); beyond them a volley's shots add none, and the stores kept for the
    // lasers stay this small instead of growing to a thousand particles each with the volley's balls.
    internal const int MostFlares = 64, MostMarkerSparks = 256;

    private static ParticleSystem Sparks(GameObject root, string name)
    {
        var p = PlayfieldTemplates.Burst(PlayfieldTemplates.Child(root, name), 0, 2.5f, 0f);
        p.rateOverTime = 0f;
        p.startColor = new MinMaxGradient(BeamColor, EngineColor.White);
        p.maxParticles = MostMarkerSparks;
        return p;
    }

    /// <summary>A blocker: a warm bar with dark hazard stripes.</summary>
    private static void BuildBlocker(GameObject root)
    {
        var viz = OwnColours(root);
        root.AddComponent<Blockers>();
        if (viz.coreSprite is { } core) core.color = BlockerColor;
        foreach (var s in viz.otherSprites) s.color = BlockerColor;
        foreach (var child in root.GetComponentsInChildren<SpriteRenderer>(true))
            if (child.sprite?.texture.Name == "blocker_fill") child.color = EngineColor.Clear;
    }

    /// <summary>A clearing brick: a coloured brick with a dark sign of its range under its count, and the beam flash it leaves.</summary>
    private static void BuildClearingBrick(GameObject root, BrickVizTemplateData data)
    {
        var viz = root.GetComponent<BrickVizTemplate>()!;
        var clear = root.AddComponent<BrickPowerupClear>();
        clear.rangeMode = RangeModeOf(data);
        string icon = clear.rangeMode switch
        {
            ActivateableLaser.RangeMode.WholeColumn => "clear_column",
            ActivateableLaser.RangeMode.WholeRowAndColumn => "clear_cross",
            ActivateableLaser.RangeMode.Area => "clear_area",
            _ => "clear_row",
        };
        if (viz.coreSprite is { } core)
        {
            var sign = Picture(core.gameObject, "Sign", icon, PlayfieldTemplates.BrickSignColor, 6);
            if (clear.rangeMode == ActivateableLaser.RangeMode.WholeColumn) sign.transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
            AddOther(viz, sign);
        }
        clear.clearLaserParticles = EngineRuntime.CurrentOrNull?.Resources.Load<GameObject>(PlayfieldTemplates.EffectsFolder + "/" + ClearBeamName);
    }

    /// <summary>The flash a clearing brick leaves: beams along its row and column and a burst, gone after a moment.</summary>
    private static GameObject BuildClearBeam()
    {
        var root = new GameObject(ClearBeamName);
        var effect = root.AddComponent<ClearBeamEffect>();
        effect.rowBeam = Beam(root, "RowBeam", 0f);
        effect.columnBeam = Beam(root, "ColumnBeam", 90f);
        var burst = PlayfieldTemplates.Burst(PlayfieldTemplates.Child(root, "Burst"), 16, 3f, 0f);
        burst.startColor = new MinMaxGradient(BeamColor, EngineColor.White);
        burst.playOnAwake = true;
        return root;
    }

    /// <summary>The extra-ball collectable: its ring and dot in white, the animator, and the "+N" text of the ball that flies home.</summary>
    private static void BuildExtraBalls(GameObject root)
    {
        var viz = root.GetComponent<BrickVizTemplate>()!;
        var collectable = root.AddComponent<CollectableExtraBalls>();
        if (viz.coreSprite is { } core)
        {
            var animator = core.gameObject.AddComponent<PropAnimator>();
            animator.target = core.transform;
            collectable.extraBallVisuals = animator;
        }
        collectable.collider = root.GetComponentInChildren<Collider2D>(true);
        var text = PlayfieldTemplates.Child(root, "ExtraBallText").AddComponent<WorldText>();
        text.fontSize = 0.42f;
        text.color = EngineColor.White;
        text.sortingLayerName = PlayfieldTemplates.EffectLayer;
        text.sortingOrder = 12;
        text.gameObject.SetActive(false);
        collectable.ExtraBallText = text;
    }

    /// <summary>The diamond prop: a cyan gem with a glow, and the diamond that rises when it is collected.</summary>
    private static void BuildDiamondProp(GameObject root)
    {
        var viz = OwnColours(root);
        var prop = root.AddComponent<DiamondProp>();
        if (viz.coreSprite is { } core)
        {
            core.color = DiamondColor;
            var glow = Picture(core.gameObject, "Glow", "ball_glow", new EngineColor(DiamondColor.R, DiamondColor.G, DiamondColor.B, 0.7f), -1, 2f);
            AddOther(viz, glow);
            var animator = core.gameObject.AddComponent<PropAnimator>();
            animator.target = core.transform;
            animator.idlePulse = 0.08f;
            prop.animator = animator;
        }
        prop.collider = root.GetComponentInChildren<Collider2D>(true);
        prop.diamondEntityPrefab = EngineRuntime.CurrentOrNull?.Resources
            .Load<GameObject>(PlayfieldTemplates.EffectsFolder + "/" + DiamondEntityName)?.GetComponent<DiamondEntity>();
    }

    private static GameObject BuildDiamondEntity()
    {
        var root = new GameObject(DiamondEntityName);
        var diamond = root.AddComponent<DiamondEntity>();
        diamond.spriteGlow = PlayfieldTemplates.Sprite(PlayfieldTemplates.Child(root, "Glow"), "ball_glow", PlayfieldTemplates.EffectLayer, 4, masked: false);
        diamond.spriteGlow.transform.LocalScale = new Vector3(2.4f, 2.4f, 1f);
        diamond.spriteGlow.color = EngineColor.Clear;
        diamond.spriteRenderer = PlayfieldTemplates.Sprite(root, "diamond", PlayfieldTemplates.EffectLayer, 5, masked: false);
        diamond.glowColor = DiamondColor;
        diamond.positionCurve = new AnimationCurve(new Keyframe(0f, 0f, 2f, 2f), new Keyframe(1f, 1f, 0f, 0f));
        diamond.colorCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.6f, 0f), new Keyframe(1f, 1f));
        return root;
    }

    private static void BuildReveal(GameObject root)
    {
        var reveal = root.AddComponent<PropReveal>();
        var p = PlayfieldTemplates.Burst(PlayfieldTemplates.Child(root, "RevealParticle"), 16, 2.5f, 0f);
        p.gameObject.SetActive(false);
        reveal.revealParticle = p;
    }
}

/// <summary>The flash of a clearing brick: the beams of its range flashed at once (a burst for an area), the object gone after a moment.</summary>
public sealed class ClearBeamEffect : MonoBehaviour
{
    public LaserBeamFlash? rowBeam, columnBeam;
    public ActivateableLaser.RangeMode mode = ActivateableLaser.RangeMode.WholeRow;

    protected override void Start()
    {
        if (mode is ActivateableLaser.RangeMode.WholeRow or ActivateableLaser.RangeMode.WholeRowAndColumn) rowBeam?.Flash();
        if (mode is ActivateableLaser.RangeMode.WholeColumn or ActivateableLaser.RangeMode.WholeRowAndColumn) columnBeam?.Flash();
        Destroy(gameObject, 1f);
    }
}
