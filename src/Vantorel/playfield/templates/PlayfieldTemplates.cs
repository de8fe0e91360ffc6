using System.Numerics;
using Vantorel.Engine;
using Vantorel.Services;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Playfield;

/// <summary>
/// The play field's templates, built in code and registered under their resource paths: the visual template of
/// every brick kind, the balls, the play-field frame (walls, mask, warning glows), its camera and the effect
/// particles. Installed into every world the game runs in.
/// </summary>
public static class PlayfieldTemplates
{
    public const string FieldPath = "Playfield/Field";
    public const string CameraPath = "Playfield/Camera";
    public const string BallPath = "Balls/Ball_Default";
    public const string SpinyBallPath = "Balls/SpinyBall";
    public const string EffectsFolder = "Effects";

    /// <summary>Layer of the balls (the aim line's casts leave it out).</summary>
    public const int BallLayer = 2;

    /// <summary>Drawing layers of the play field, back to front.</summary>
    public const string FieldLayer = "Playfield", BrickLayer = "Bricks", BrickTextLayer = "BrickText", BallLayerName = "Balls", EffectLayer = "Effects";

    /// <summary>Radius of the ball template's circle (the final radius is this times the size's multiplier).</summary>
    public const float BallColliderRadius = 0.125f;

    public static void Install(EngineRuntime runtime)
    {
        SortingLayer.Declare(FieldLayer, BrickLayer, BrickTextLayer, BallLayerName, EffectLayer);
        BrickVizSORepository.TemplateBuilder = BuildBrick;
        var r = runtime.Resources;
        r.RegisterTemplate(FieldPath, BuildField);
        r.RegisterTemplate(CameraPath, BuildCamera);
        r.RegisterTemplate(BallPath, () => BuildBall<Ball2D>("Ball", spiny: false));
        r.RegisterTemplate(SpinyBallPath, () => BuildBall<SpinyBall2d>("SpinyBall", spiny: true));
        (string name, Func<GameObject> build)[] effects;
        lock (Effects) effects = Effects.ToArray();
        foreach (var (name, build) in effects) r.RegisterTemplate(EffectsFolder + "/" + name, build);
    }

    // ----- bricks -----

    /// <summary>
    /// The visual template of a brick kind: the template component with its markers (from the kind's data), a
    /// turning part with the collider, the core sprite and coloured layers tinted with the brick colour, the
    /// hit-point count, the hit and destruction particles, the floating-score template and the damage soaker.
    /// </summary>
    public static GameObject BuildBrick(BrickVizSO kind)
    {
        var data = kind.templateData;
        var root = BrickVizSORepository.BuildDataTemplate(kind);
        var viz = root.GetComponent<BrickVizTemplate>()!;
        var rotator = root.transform.Find("Core") ?? Child(root, "Core").transform;
        rotator.gameObject.Name = "Rotator";
        if (!data.rotates) viz.brickRotator = Array.Empty<Transform>();

        float width = Math.Max(1, data.width);
        var scale = new Vector3(width, 1f, 1f);

        var coreObject = Child(rotator.gameObject, "CoreSprite");
        coreObject.transform.LocalScale = scale;
        var core = Sprite(coreObject, data.coreSprite, BrickLayer, 0);
        viz.coreSprite = core;
        var colored = new List<SpriteRenderer> { core };
        int order = 1;
        foreach (var tint in data.coloredSprites)
        {
            var s = Sprite(Child(coreObject, tint.sprite), tint.sprite, BrickLayer, order++);
            s.color = new EngineColor(tint.red, tint.red, tint.red, 1f);
            colored.Add(s);
        }
        viz.coloredSprites = colored.ToArray();
        viz.otherSprites = data.otherSprites.Select(n => Sprite(Child(coreObject, n), n, BrickLayer, order++)).ToArray();

        var highlight = Sprite(Child(coreObject, "Highlight"), data.coreSprite + "_fill", BrickLayer, order++);
        highlight.color = new EngineColor(1f, 1f, 1f, 0.12f);
        highlight.transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        highlight.transform.LocalScale = new Vector3(0.8f, 0.55f, 1f);
        viz.highlightSprite = highlight;

        AddCollider(rotator.gameObject, data, width);

        if (data.countText)
        {
            bool triangle = data.shape is BrickShape.TriangleLL or BrickShape.TriangleUL or BrickShape.TriangleLR or BrickShape.TriangleUR;
            var text = Text(Child(root, "Count"), triangle ? TriangleCountSize : CountSize, BrickTextLayer);
            // Bold digits about half the brick's height. On a triangle the count stands at its centroid, small
            // enough to stay inside it; a dark outline keeps it readable on light bricks.
            text.font = FontLibrary.BoldDigits;
            text.outlineColor = CountOutlineColor;
            var centre = triangle ? Centroid(TrianglePoints(data.shape)) : Vector2.Zero;
            text.transform.LocalPosition = new Vector3(centre.X, centre.Y - 0.02f, 0f);
            text.outlineWidth = CountOutline;
            viz.countText = text;
            viz.countCentre = centre;
            viz.countMaxWidth = triangle ? TriangleCountWidth : width * CountWidth;
            viz.countSize = text.fontSize;
        }

        // The flash and the burst are looks shared by every brick (the stage's BrickBursts plays them), not parts
        // of each brick: templates of their own, one flash for each core picture.
        viz.hitParticle = BurstLook(HitFlashFolder + data.coreSprite, () => BuildHitFlash(data.coreSprite));
        viz.deathParticle = BurstLook(DeathBurstPath, BuildDeathBurst);

        // The floating score is a template all bricks share (its copies are pooled), not an inactive part of each brick.
        viz.brickScoreText = ScoreTextTemplate();

        if (data.damageSoaker) root.AddComponent<BrickDamageSoaker>();
        BrickComponentBuilders.AddTo(root, data);
        return root;
    }

    /// <summary>Where the bricks' hit flashes (by core picture) and their destruction burst are registered.</summary>
    public const string HitFlashFolder = "Bricks/Bursts/Flash_", DeathBurstPath = "Bricks/Bursts/Destruction";

    /// <summary>Where the bricks' floating score text is registered.</summary>
    public const string ScoreTextPath = "Bricks/ScoreText";

    /// <summary>The floating score's text every brick shows its points with when it breaks (registered on first use).</summary>
    private static WorldText? ScoreTextTemplate()
    {
        var resources = EngineRuntime.Current.Resources;
        if (!resources.Exists(ScoreTextPath))
            resources.RegisterTemplate(ScoreTextPath, () =>
            {
                var score = Text(new GameObject("ScoreText"), 0.5f, EffectLayer, 5);
                score.gameObject.SetActive(false);
                return score.gameObject;
            });
        return resources.Load<GameObject>(ScoreTextPath)?.GetComponent<WorldText>();
    }

    /// <summary>A look a shared system plays (a burst, a flash, a ball's trail): the template at <paramref name="path"/>,
    /// registered with <paramref name="build"/> when it is not yet.</summary>
    internal static ParticleSystem? BurstLook(string path, Func<GameObject> build)
    {
        var resources = EngineRuntime.Current.Resources;
        if (!resources.Exists(path)) resources.RegisterTemplate(path, build);
        return resources.Load<GameObject>(path)?.GetComponent<ParticleSystem>();
    }

    /// <summary>A hit's flash: the brick's core picture, growing to 1.35 times and fading in 0.22 s.</summary>
    private static GameObject BuildHitFlash(string coreSprite)
    {
        var root = new GameObject("HitParticle");
        var hit = Particles(root, PlayfieldSprites.Get(coreSprite));
        // Drawn with the bricks, under every count: the 1.35× copy of the brick hid the count it flashed over.
        var hitRenderer = hit.GetComponent<ParticleSystemRenderer>()!;
        hitRenderer.sortingLayerName = BrickLayer;
        hitRenderer.sortingOrder = HitParticleOrder;
        hit.startSize = 1f;
        hit.endSizeMultiplier = 1.35f;
        hit.startSpeed = 0f;
        hit.startLifetime = 0.22f;
        hit.maxParticles = 8;
        return root;
    }

    /// <summary>A brick's destruction burst (its rate over its duration never has more alive than its bound).</summary>
    private static GameObject BuildDeathBurst()
    {
        var root = new GameObject("DeathParticle");
        var death = Burst(root, DeathBurst, 2.5f, 0.6f);
        death.maxParticles = DeathBurst;
        return root;
    }

    /// <summary>Height of a count on a square brick and on a triangle; the widest a count may be on them (cells); its outline (cells).</summary>
    public const float CountSize = 0.8f, TriangleCountSize = 0.5f, CountWidth = 0.84f, TriangleCountWidth = 0.52f, CountOutline = 0.05f;
    /// <summary>The count's outline: a deep violet, nearly opaque.</summary>
    public static readonly EngineColor CountOutlineColor = new(0.14f, 0.05f, 0.26f, 0.92f);
    /// <summary>
    /// The sign a power-up or clearing brick carries under its count: a dark print in the outline's violet, which reads
    /// on every fill while the white digits stay readable over it (a white sign at half strength vanished behind them).
    /// </summary>
    public static readonly EngineColor BrickSignColor = new(0.14f, 0.05f, 0.26f, 0.55f);
    /// <summary>Sorting order of the hit flash on the brick layer, above every brick sprite.</summary>
    public const int HitParticleOrder = 100;

    /// <summary>The centroid of a polygon's corners.</summary>
    public static Vector2 Centroid(IReadOnlyList<Vector2> corners)
    {
        var sum = Vector2.Zero;
        foreach (var c in corners) sum += c;
        return corners.Count == 0 ? Vector2.Zero : sum / corners.Count;
    }

    private static void AddCollider(GameObject on, BrickVizTemplateData data, float width)
    {
        Collider2D collider;
        switch (data.shape)
        {
            case BrickShape.Circle:
                collider = on.AddComponent<CircleCollider2D>();
                ((CircleCollider2D)collider).Radius = 0.35f;
                break;
            case BrickShape.TriangleLL or BrickShape.TriangleUL or BrickShape.TriangleLR or BrickShape.TriangleUR:
                var polygon = on.AddComponent<PolygonCollider2D>();
                polygon.Points = TrianglePoints(data.shape);
                collider = polygon;
                break;
            default:
                collider = on.AddComponent<BoxCollider2D>();
                ((BoxCollider2D)collider).Size = new Vector2(width, 1f);
                break;
        }
        collider.IsTrigger = data.trigger;
    }

    /// <summary>The corners of a one-cell right triangle with its right angle at the named corner, counter-clockwise.</summary>
    public static Vector2[] TrianglePoints(BrickShape shape) => shape switch
    {
        BrickShape.TriangleLL => new Vector2[] { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(-0.5f, 0.5f) },
        BrickShape.TriangleUL => new Vector2[] { new(-0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f) },
        BrickShape.TriangleLR => new Vector2[] { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f) },
        _ => new Vector2[] { new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f) },
    };

    // ----- balls -----

    /// <summary>A ball of a skin: the play field's ball with the skin's picture, size and glow.</summary>
    public static GameObject BuildSkinBall(string name, string spriteName, VTLBallParameters.BallSize size, EngineColor glow)
    {
        var root = BuildBall<Ball2D>(name, spiny: false, spriteName);
        var ball = root.GetComponent<Ball2D>()!;
        ball.ballSize = size;
        if (root.transform.Find("Visuals/Glow")?.GetComponent<SpriteRenderer>() is { } g) g.color = glow;
        root.GetComponent<SpriteColorSetter>()!.enabled = false; // the skin keeps its own glow colour
        return root;
    }

    private static GameObject BuildBall<TBall>(string name, bool spiny, string? spriteName = null) where TBall : Ball2D, new()
    {
        var root = new GameObject(name) { Layer = BallLayer };
        var body = root.AddComponent<Rigidbody2D>();
        var circle = root.AddComponent<CircleCollider2D>();
        circle.Radius = BallColliderRadius;
        var ball = root.AddComponent<TBall>();
        ball.rb2d = body;
        ball.mainCollider = circle;
        ball.ballSize = VTLBallParameters.BallSize.SMALL;

        var visuals = Child(root, "Visuals");
        visuals.Layer = BallLayer;
        var glow = Sprite(Child(visuals, "Glow"), "ball_glow", BallLayerName, 0);
        glow.color = new EngineColor(1f, 1f, 1f, 0.35f);
        glow.gameObject.Layer = BallLayer;
        var main = Sprite(Child(visuals, "Main"), spriteName ?? (spiny ? "ball_spiny" : "ball"), BallLayerName, 1);
        main.gameObject.Layer = BallLayer;
        ball.mainSprite = main;
        var mirror = root.AddComponent<SpriteColorSetter>();
        mirror.ball2D = ball;
        mirror.spriteRenderer = glow;

        if (spiny)
        {
            var spin = root.AddComponent<RotateBall2D>();
            spin.ball2D = ball;
            spin.rootVisualsTransform = visuals.transform;
            spin.spinSpeed = 360f;
            spin.minSpinSpeed = 180f;
            spin.maxSpinSpeed = 900f;
            spin.spinSpeedHitDelta = 120f;
            spin.spinDecay = 90f;
            var s = (SpinyBall2d)(Ball2D)ball;
            s.ballSize = VTLBallParameters.BallSize.MEDIUM;
        }
        return root;
    }

    // ----- the field and its camera -----

    private static GameObject BuildField()
    {
        var root = new GameObject("Playfield");
        var metrics = root.AddComponent<PlayfieldMetrics>();
        var edges = Child(root, "Edges");

        metrics.leftEdge = Wall(edges, "LeftEdge", out metrics.LeftEdgeSprite, out metrics.LeftWarningGradient, 0f);
        metrics.rightEdge = Wall(edges, "RightEdge", out metrics.RightEdgeSprite, out metrics.RightWarningGradient, 0f);
        metrics.topEdge = Wall(edges, "TopEdge", out metrics.TopEdgeSprite, out metrics.TopWarningGradient, 90f);
        metrics.bottomEdge = Wall(edges, "BottomEdge", out metrics.BottomEdgeSprite, out metrics.BottomWarningGradient, 90f);
        var bottom = metrics.bottomEdge.GetComponent<BoxCollider2D>()!;
        bottom.IsTrigger = true;
        metrics.bottomEdge.gameObject.AddComponent<BallExitPlayfield>();

        var mask = Child(edges, "Mask").AddComponent<SpriteMask>();
        mask.size = Vector2.One;
        metrics.OneMaskToRuleThemAll = mask;

        var backdrop = Sprite(Child(mask.gameObject, "Backdrop"), "wall", FieldLayer, -10);
        backdrop.drawMode = SpriteDrawMode.Sliced;
        backdrop.size = Vector2.One;
        backdrop.color = new EngineColor(1f, 1f, 1f, 0.035f);
        return root;
    }

    private static Transform Wall(GameObject edges, string name, out SpriteRenderer? line, out SpriteRenderer? warning, float warningTurn)
    {
        var wall = Child(edges, name);
        wall.Tag = Ball2D.EdgeTag;
        wall.AddComponent<BoxCollider2D>();
        var sprite = Sprite(wall, "wall", FieldLayer, 2, masked: false);
        sprite.drawMode = SpriteDrawMode.Sliced;
        sprite.color = new EngineColor(0.75f, 0.82f, 1f, 0.9f);
        line = sprite;

        var glowObject = Child(wall, name + "Warning");
        glowObject.transform.LocalEulerAngles = new Vector3(0f, 0f, warningTurn);
        var glow = Sprite(glowObject, "glow", FieldLayer, 1, masked: false);
        glow.drawMode = SpriteDrawMode.Sliced;
        glow.color = EngineColor.Clear;
        warning = glow;

        var spark = Particles(Child(wall, "Spark"), null);
        spark.startSize = 0.22f;
        spark.startSizeRandomness = 0.5f;
        spark.startSpeed = 0.6f;
        spark.startLifetime = 0.3f;
        spark.endSizeMultiplier = 0.2f;
        spark.maxParticles = MostWallSparks;
        wall.AddComponent<EdgeCollisionEffect>().hitParticle = spark;
        return wall.transform;
    }

    private static GameObject BuildCamera()
    {
        var root = new GameObject("PlayfieldCamera") { Tag = "MainCamera" };
        root.transform.LocalPosition = new Vector3(0f, 0f, -10f);
        var cam = root.AddComponent<Camera>();
        cam.orthographic = true;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new EngineColor(0.043f, 0.055f, 0.1f, 1f);
        root.AddComponent<PlayfieldCameraController>().cam = cam;
        return root;
    }

    // ----- effects -----

    /// <summary>Adds an effect template of another area (installed with the play field's own, under <see cref="EffectsFolder"/>).</summary>
    public static void AddEffect(string name, Func<GameObject> build)
    {
        lock (Effects) Effects.Add((name, build));
    }

    /// <summary>The effect templates, by name under <see cref="EffectsFolder"/>.</summary>
    public static readonly List<(string name, Func<GameObject> build)> Effects = new()
    {
        ("BrickDeath", () => BurstObject("BrickDeath", 18, 2.5f, 0.6f, EngineColor.White)),
        ("SpinyBallHit", () => BurstObject("SpinyBallHit", 14, 4f, 0f, new EngineColor(1f, 0.85f, 0.3f))),
        ("SpinyBallSplash", () => BurstObject("SpinyBallSplash", 8, 2f, 0f, new EngineColor(1f, 0.4f, 1f))),
        ("SpinyBallEnabled", () => BurstObject("SpinyBallEnabled", 20, 3f, 0f, new EngineColor(1f, 0.7f, 0.2f))),
        ("PropDestruction", () => BurstObject("PropDestruction", 12, 2f, 0.3f, new EngineColor(0.8f, 0.9f, 1f))),
        ("Fireworks", () => Looping("Fireworks", 30f, 4f, 0.2f, new EngineColor(1f, 0.8f, 0.3f), new EngineColor(1f, 0.3f, 0.8f), 0.6f)),
        ("Virus", () => Looping("Virus", 5f, 0.4f, -0.06f, new EngineColor(0.3f, 1f, 0.3f), new EngineColor(0.1f, 0.6f, 0.1f), 0.35f)),
        ("Fire", () => Looping("Fire", 10f, 0.6f, -0.2f, new EngineColor(1f, 0.75f, 0.2f), new EngineColor(1f, 0.25f, 0.05f), 0.4f)),
        ("Ice", () => Looping("Ice", 4f, 0.2f, 0f, new EngineColor(0.7f, 0.95f, 1f), new EngineColor(0.4f, 0.7f, 1f), 0.45f)),
        ("YouWon", BuildYouWon),
        ("WarningSprite", BuildWarningSprite),
    };

    /// <summary>A particle system that does nothing until asked (no emission, no play on creation), drawn on the effects layer.</summary>
    /// <summary>The most sparks a wall keeps alive (one a bounce, each a third of a second): more than the bounces a
    /// wall sees at once in the biggest volleys' look, and its kept store stays this small whatever the ball count.</summary>
    internal const int MostWallSparks = 128;

    internal static ParticleSystem Particles(GameObject on, Sprite? sprite)
    {
        var p = on.AddComponent<ParticleSystem>();
        p.playOnAwake = false;
        p.loop = false;
        p.rateOverTime = 0f;
        p.colorOverLifetime = FadeOut;
        var renderer = on.AddComponent<ParticleSystemRenderer>();
        renderer.sprite = sprite;
        renderer.sortingLayerName = EffectLayer;
        renderer.maskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        return p;
    }

    /// <summary>White to transparent over a particle's life.</summary>
    private static Gradient FadeOut => new(
        new[] { new GradientColorKey(EngineColor.White, 0f), new GradientColorKey(EngineColor.White, 1f) },
        new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 0.4f), new GradientAlphaKey(0f, 1f) });

    private static GameObject BurstObject(string name, int count, float speed, float gravity, EngineColor color)
    {
        var root = new GameObject(name);
        Burst(root, count, speed, gravity).startColor = color;
        return root;
    }

    /// <summary>A burst of small spinning chips: <paramref name="count"/> particles over the first twentieth of a second once played.</summary>
    /// <summary>The particles of a brick's burst when it breaks.</summary>
    internal const int DeathBurst = 18;

    internal static ParticleSystem Burst(GameObject on, int count, float speed, float gravity)
    {
        var p = Particles(on, PlayfieldSprites.Get("brick_square"));
        p.duration = 0.05f;
        p.rateOverTime = count / p.duration;
        // A play emits the count over the duration, and a play while particles live emits none: never more alive.
        // Bounded so, its first store has room for the burst, not for 64 (a burst of 0 is emitted by hand: unbounded).
        if (count > 0) p.maxParticles = count;
        p.startSpeed = speed;
        p.startSize = 0.2f;
        p.startSizeRandomness = 0.6f;
        p.endSizeMultiplier = 0.3f;
        p.startLifetime = 0.6f;
        p.gravityModifier = gravity;
        p.shapeRadius = 0.3f;
        p.randomStartRotation = true;
        p.angularVelocity = 360f;
        return p;
    }

    internal static GameObject Looping(string name, float rate, float speed, float gravity, EngineColor a, EngineColor b, float radius)
    {
        var root = new GameObject(name);
        var p = Particles(root, null);
        p.loop = true;
        p.playOnAwake = true;
        p.duration = 1f;
        p.rateOverTime = rate;
        p.startSpeed = speed;
        p.gravityModifier = gravity;
        p.shapeRadius = radius;
        p.startSize = 0.16f;
        p.startSizeRandomness = 0.6f;
        p.startLifetime = 0.7f;
        p.startColor = new MinMaxGradient(a, b);
        p.maxParticles = MostAliveByRate(p); // 1000 before: its first store took room for 64
        return root;
    }

    /// <summary>
    /// The most particles a system that emits only at its rate holds alive at once: what the rate emits within a
    /// lifetime and the longest frame the game counts, and one more for the emission carried over (never more than
    /// the system's own bound). A bound of that size never holds a particle back.
    /// </summary>
    public static int MostAliveByRate(ParticleSystem p)
    {
        float longestFrame = EngineRuntime.CurrentOrNull?.Time.MaximumDeltaTime ?? 1f / 3f;
        int most = (int)MathF.Floor(p.rateOverTime * (p.startLifetime + longestFrame)) + 1;
        return Math.Clamp(most, 1, Math.Max(1, p.maxParticles));
    }

    private static GameObject BuildYouWon()
    {
        var root = new GameObject("YouWon");
        var text = root.AddComponent<WorldText>();
        LocalizeText.Attach(text, LocKey.VTL_LEVEL_CLEAR);
        // Bold and gold over the cleared field, popping in; a long translation wraps inside the field.
        text.fontSize = 1.5f;
        text.wrapWidth = 8.5f;
        text.color = new EngineColor(1f, 0.84f, 0.3f, 1f);
        text.outlineColor = new EngineColor(0.16f, 0.06f, 0.32f, 0.95f);
        text.outlineWidth = 0.09f;
        text.sortingLayerName = EffectLayer;
        text.sortingOrder = 10;
        root.AddComponent<WinTextPop>();
        return root;
    }

    private static GameObject BuildWarningSprite()
    {
        var root = new GameObject("WarningSprite");
        root.AddComponent<WarningEffectSprite>();
        var s = Sprite(root, "brick_square_edge", EffectLayer, 0);
        s.color = new EngineColor(1f, 0.2f, 0.2f, 0.8f);
        return root;
    }

    // ----- helpers -----

    internal static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name) { Layer = parent.Layer };
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    /// <summary>A sprite drawn only inside the field's mask unless <paramref name="masked"/> is off (the walls).</summary>
    internal static SpriteRenderer Sprite(GameObject on, string spriteName, string layer, int order, bool masked = true)
    {
        var s = on.AddComponent<SpriteRenderer>();
        s.sprite = PlayfieldSprites.Get(spriteName);
        s.sortingLayerName = layer;
        s.sortingOrder = order;
        if (masked) s.maskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        return s;
    }

    private static WorldText Text(GameObject on, float size, string layer, int order = 0)
    {
        var text = on.AddComponent<WorldText>();
        text.fontSize = size;
        text.color = EngineColor.White;
        text.sortingLayerName = layer;
        text.sortingOrder = order;
        text.maskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        return text;
    }
}
