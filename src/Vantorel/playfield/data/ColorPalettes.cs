using System.Text.Json.Serialization;
using Vantorel.Core;
using Vantorel.Engine;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Playfield;

/// <summary>What a palette reads of a live brick (the brick controller implements it).</summary>
public interface IPaletteBrick
{
    int GetHitpoints();
    /// <summary>The brick's grid position.</summary>
    VTLVector2 GetGridPosition();
    /// <summary>The colour of the core sprite; magenta for a brick without a visual.</summary>
    EngineColor GetCoreColor();
    /// <summary>The brick carries the line-clear component.</summary>
    bool CarriesLineClear { get; }
}

/// <summary>What palettes read of the running stage (set by the stage controller while one exists).</summary>
public interface IPaletteGameplay
{
    bool StageControllerExists { get; }
    /// <summary>Hit points of the stage's brick with the most, or none when the stage has no brick.</summary>
    int? HighestHitPoints { get; }
    /// <summary>Rows of the play-field metrics' grid, or none without metrics or grid.</summary>
    int? MetricsGridDown { get; }
}

public interface IUpdateColorOnMove
{
    VTLColor GetColorOnMove(IPaletteBrick brick);
}

public interface IUpdateColorOverTime
{
    VTLColor GetColorOverTime(IPaletteBrick brick, float deltaTime);
}

public sealed class VTLColorThreshold
{
    public EngineColor color = EngineColor.White;
    public int health;
}

/// <summary>
/// A colour palette: the colour of every brick from its hit points, position or the time, and the colours the
/// play field takes from the current chapter. Found by name in "ColorPalettes".
/// </summary>
[AssetFolder(VTLColorPaletteRepo.FolderName)]
public abstract class VTLColorPaletteBaseSO : VTLAsset
{
    public EngineColor superShotColor = new(1f, 0f, 1f, 1f);
    public EngineColor aimArrowColor = EngineColor.White;
    public EngineColor backgroundColor = new(0f, 0f, 0f, 1f);
    public Gradient edgeHitGradient = new(new[]
    {
        new GradientColorKey(new EngineColor(1, 1, 1), 0f),
        new GradientColorKey(new EngineColor(0, 1, 1), 0.25f),
        new GradientColorKey(new EngineColor(1, 0, 1), 0.5f),
        new GradientColorKey(new EngineColor(1, 0, 0), 0.75f),
        new GradientColorKey(new EngineColor(0, 0, 1), 1f),
    });
    public Gradient laserGradient = new(new[]
    {
        new GradientColorKey(new EngineColor(1, 1, 1), 0f),
        new GradientColorKey(new EngineColor(0, 1, 0), 1f),
    });

    public abstract VTLColor GetColor(IPaletteBrick brick);
    public abstract VTLColor GetColor(BrickEntity brick);
    public abstract VTLColor GetRandomColor();

    /// <summary>Called once on each palette the realizer lists when the stage is ready.</summary>
    public virtual void ConfigureForGameplay() { }

    public virtual void ConfigureForPreview(int highestHitpoints, int startingBallCount) { }

    protected static VTLColor FromList(IReadOnlyList<EngineColor> colors, int index) =>
        colors.Count == 0 ? VTLColor.Clear : colors[PlayfieldMath.Modulo(index, colors.Count)];

    protected static VTLColor RandomFromList(IReadOnlyList<EngineColor> colors) =>
        colors.Count == 0 ? VTLColor.Clear : colors[PlayfieldRandom.Range(0, colors.Count)];

    /// <summary>A uniform whole number from 0 to n - 1, used as a gradient time (0 when n is 0 or less).</summary>
    protected static float RandomWholeBelow(int n) => n <= 0 ? 0f : PlayfieldRandom.Range(0, n);

    protected static IEnumerable<(string, string)> RequireColors(string field, IReadOnlyCollection<EngineColor> colors)
    {
        if (colors.Count == 0) yield return (field, "needs at least one colour");
    }
}

[AssetKind("Static")]
public sealed class VTLColorPaletteStaticSO : VTLColorPaletteBaseSO
{
    public EngineColor color = EngineColor.White;
    /// <summary>A live brick keeps its core colour and a record its own colour.</summary>
    public bool dontUpdateColor;

    public override VTLColor GetColor(IPaletteBrick brick) => dontUpdateColor ? brick.GetCoreColor() : color;
    public override VTLColor GetColor(BrickEntity brick) => dontUpdateColor ? brick.color : color;
    public override VTLColor GetRandomColor() => color;
}

[AssetKind("Bump")]
public class VTLColorPaletteBumpSO : VTLColorPaletteBaseSO
{
    public List<EngineColor> colors = new();

    public override VTLColor GetColor(IPaletteBrick brick) => FromList(colors, brick.GetHitpoints());
    public override VTLColor GetColor(BrickEntity brick) => FromList(colors, brick.Health);
    public override VTLColor GetRandomColor() => RandomFromList(colors);
    public override IEnumerable<(string, string)> Validate() => RequireColors(nameof(colors), colors);
}

[AssetKind("ClearCutBump")]
public sealed class VTLClearCutPaletteBumpSO : VTLColorPaletteBaseSO
{
    public List<EngineColor> colors = new();
    public List<EngineColor> clearCutColors = new();
    public List<BrickVizSO> clearCutBricks = new();

    public override VTLColor GetColor(IPaletteBrick brick) =>
        FromList(brick.CarriesLineClear ? clearCutColors : colors, brick.GetHitpoints());

    public override VTLColor GetColor(BrickEntity brick) =>
        FromList(brick.BrickViz is not null && clearCutBricks.Contains(brick.BrickViz) ? clearCutColors : colors, brick.Health);

    public override VTLColor GetRandomColor() => RandomFromList(colors);

    public override IEnumerable<(string, string)> Validate() =>
        RequireColors(nameof(colors), colors).Concat(RequireColors(nameof(clearCutColors), clearCutColors));
}

[AssetKind("BumpFade")]
public sealed class VTLColorPaletteBumpFadeSO : VTLColorPaletteBumpSO, IUpdateColorOverTime
{
    public float minValue = 0.5f;
    public float fadeTime = 1f;
    public bool twinkle;
    public float twinkleChance = 0.1f;
    public float twinkleValue = 1f;

    /// <summary>The brightness decays toward <see cref="minValue"/>; with <see cref="twinkle"/> it may flash.</summary>
    public VTLColor GetColorOverTime(IPaletteBrick brick, float deltaTime)
    {
        var (h, s, v) = ColorHsv.ToHsv(brick.GetCoreColor());
        float next = MathF.Max(minValue, v - v * deltaTime / fadeTime);
        if (twinkle && PlayfieldRandom.Value() <= twinkleChance) next = twinkleValue;
        return ColorHsv.FromHsv(h, s, next);
    }

    public override IEnumerable<(string, string)> Validate() =>
        base.Validate().Concat(fadeTime > 0 ? Array.Empty<(string, string)>() : new[] { (nameof(fadeTime), "must be above 0") });
}

[AssetKind("BumpMoveHybrid")]
public sealed class VTLColorPaletteBumpMoveHybrid : VTLColorPaletteBaseSO, IUpdateColorOnMove
{
    public Gradient gradient = new();
    public int maxHealth;
    public float minimumScalar = 0.5f;
    [JsonIgnore] public int ballCount;
    [JsonIgnore] public int stageMaxHealth;
    [JsonIgnore] public int previewMaxHealth;

    /// <summary>The stepped colour: the gradient in fixed mode at (hit points mod keys) / keys.</summary>
    public override VTLColor GetColor(IPaletteBrick brick)
    {
        int k = gradient.ColorKeys.Count;
        if (k == 0) return VTLColor.Clear;
        return gradient.Evaluate(PlayfieldMath.Modulo(brick.GetHitpoints(), k) / (float)k, GradientMode.Fixed);
    }

    public override VTLColor GetColor(BrickEntity brick)
    {
        float t = previewMaxHealth != 0 ? (brick.Health - GetGradientMinimum()) / (float)previewMaxHealth : 0f;
        return gradient.Evaluate(t, GradientMode.Blend);
    }

    public override VTLColor GetRandomColor() => gradient.Evaluate(RandomWholeBelow(maxHealth), GradientMode.Fixed);

    public override void ConfigureForGameplay()
    {
        stageMaxHealth = maxHealth;
        if (VTLColorPaletteRepo.Gameplay?.HighestHitPoints is { } highest)
        {
            ballCount = VTLGameEngine.CurrentStageState?.RuntimeBallCount ?? 0;
            stageMaxHealth = highest;
        }
    }

    public override void ConfigureForPreview(int highestHitpoints, int startingBallCount)
    {
        ballCount = startingBallCount;
        previewMaxHealth = highestHitpoints;
    }

    public VTLColor GetColorOnMove(IPaletteBrick brick)
    {
        bool inStage = VTLColorPaletteRepo.Gameplay?.StageControllerExists == true;
        int m = inStage ? stageMaxHealth : maxHealth;
        float t = (inStage ? m <= 0 : m == 0) ? 0f : (brick.GetHitpoints() - GetGradientMinimum()) / (float)m;
        return gradient.Evaluate(t, GradientMode.Blend);
    }

    public int GetGradientMinimum() => (int)(minimumScalar * ballCount);

    public float GetAlpha(float current, float max, float min) => max == 0 ? 0f : (current - min) / max;
}

[AssetKind("Thresholds")]
public sealed class VTLColorPaletteThresholdsSO : VTLColorPaletteBaseSO
{
    public List<VTLColorThreshold> thresholds = new();

    public override VTLColor GetColor(IPaletteBrick brick) => ColorFor(brick.GetHitpoints());
    public override VTLColor GetColor(BrickEntity brick) => ColorFor(brick.Health);

    public override VTLColor GetRandomColor() =>
        thresholds.Count == 0 ? VTLColor.Clear : thresholds[PlayfieldRandom.Range(0, thresholds.Count)].color;

    /// <summary>The last threshold in list order that covers the hit points, or the last threshold when none does.</summary>
    public VTLColor ColorFor(int hitPoints)
    {
        if (thresholds.Count == 0) return VTLColor.Clear;
        var chosen = thresholds[^1].color;
        foreach (var t in thresholds)
            if (t.health >= hitPoints) chosen = t.color;
        return chosen;
    }

    public override IEnumerable<(string, string)> Validate()
    {
        if (thresholds.Count == 0) yield return (nameof(thresholds), "needs at least one threshold");
    }
}

[AssetKind("Gradient")]
public sealed class VTLColorPaletteGradientSO : VTLColorPaletteBaseSO
{
    public Gradient gradient = new();
    public int maxHealth;

    public override VTLColor GetColor(IPaletteBrick brick) => gradient.Evaluate(brick.GetHitpoints() / (float)maxHealth);
    public override VTLColor GetColor(BrickEntity brick) => gradient.Evaluate(brick.Health / (float)maxHealth);
    public override VTLColor GetRandomColor() => gradient.Evaluate(RandomWholeBelow(maxHealth));

    public override IEnumerable<(string, string)> Validate()
    {
        if (maxHealth <= 0) yield return (nameof(maxHealth), "must be above 0");
    }
}

[AssetKind("Danger")]
public sealed class VTLColorPaletteDangerSO : VTLColorPaletteBaseSO, IUpdateColorOnMove
{
    public Gradient gradient = new();
    public float visibleBricksHeight = 10f;

    public override VTLColor GetColor(IPaletteBrick brick) => ColorAt(brick.GetGridPosition().y);
    public override VTLColor GetColor(BrickEntity brick) => ColorAt(brick.Position.y);
    public override VTLColor GetRandomColor() => gradient.Evaluate(0f);
    public VTLColor GetColorOnMove(IPaletteBrick brick) => GetColor(brick);

    private VTLColor ColorAt(float y) => gradient.Evaluate(y / visibleBricksHeight);

    public override IEnumerable<(string, string)> Validate()
    {
        if (visibleBricksHeight <= 0) yield return (nameof(visibleBricksHeight), "must be above 0");
    }
}

[AssetKind("DiagonalStripes")]
public sealed class VTLColorPaletteDiagonalStripesSO : VTLColorPaletteBaseSO, IUpdateColorOnMove
{
    public List<EngineColor> colors = new();
    public int stripeWidth = 2;

    public override VTLColor GetColor(IPaletteBrick brick) => ColorAt(brick.GetGridPosition());
    public override VTLColor GetColor(BrickEntity brick) => ColorAt(brick.Position);
    public override VTLColor GetRandomColor() => RandomFromList(colors);
    public VTLColor GetColorOnMove(IPaletteBrick brick) => GetColor(brick);

    /// <summary>Bands of <see cref="stripeWidth"/> cells run diagonally; the colours repeat every count bands.</summary>
    public VTLColor ColorAt(VTLVector2 p)
    {
        int cellX = (int)p.x + 1000, cellY = (int)p.y;
        int c = cellX - cellY;
        return FromList(colors, c / Math.Max(1, stripeWidth));
    }

    public override IEnumerable<(string, string)> Validate()
    {
        foreach (var p in RequireColors(nameof(colors), colors)) yield return p;
        if (stripeWidth < 1) yield return (nameof(stripeWidth), "must be at least 1");
    }
}

[AssetKind("LightningBug")]
public sealed class VTLColorPaletteLightningBugSO : VTLColorPaletteBaseSO, IUpdateColorOnMove, IUpdateColorOverTime
{
    public const int DefaultGridHeight = 15;

    public Gradient altitudeColors = new();
    public Gradient twinkleGradient = new();
    public float maxTwinkleAltitude = 4.5f;
    public float minHitSaturation = 0.5f;
    public float twinkleTime = 1f;

    public override VTLColor GetColor(IPaletteBrick brick)
    {
        var keys = altitudeColors.ColorKeys;
        if (keys.Count == 0) return altitudeColors.Evaluate(0f);
        var key = keys[PlayfieldRandom.Range(0, keys.Count)];
        return altitudeColors.Evaluate(key.time);
    }

    public override VTLColor GetColor(BrickEntity brick) => AltitudeColor(brick.Position.y);
    public override VTLColor GetRandomColor() => altitudeColors.Evaluate(PlayfieldRandom.Value());
    public VTLColor GetColorOnMove(IPaletteBrick brick) => AltitudeColor(brick.GetGridPosition().y);

    /// <summary>Low bricks shimmer, each at its own phase; higher ones keep their colour.</summary>
    public VTLColor GetColorOverTime(IPaletteBrick brick, float deltaTime)
    {
        var p = brick.GetGridPosition();
        if (p.y > maxTwinkleAltitude) return brick.GetCoreColor();
        float now = EngineRuntime.CurrentOrNull?.Time.Time ?? 0f;
        return twinkleGradient.Evaluate((MathF.Sin(p.x * p.y + now) + 1f) * twinkleTime);
    }

    /// <summary>Above the twinkle altitude the altitude colours by height over the grid; below it a random twinkle colour.</summary>
    public VTLColor AltitudeColor(float y)
    {
        if (y <= maxTwinkleAltitude) return twinkleGradient.Evaluate(PlayfieldRandom.Value());
        int height = VTLColorPaletteRepo.Gameplay?.MetricsGridDown ?? DefaultGridHeight;
        return altitudeColors.Evaluate((y - maxTwinkleAltitude) / height);
    }
}

/// <summary>The palette of a live brick.</summary>
public sealed class BrickColorProvider : MonoBehaviour
{
    public VTLColorPaletteBaseSO? palette;

    /// <summary>Stores the palette; true when one was already stored before.</summary>
    public bool SetPalette(VTLColorPaletteBaseSO? newPalette)
    {
        bool had = palette is not null;
        palette = newPalette;
        return had;
    }
}

public static class VTLColorPaletteRepo
{
    public const string FolderName = "ColorPalettes";
    public const string DefaultName = "DEFAULT";

    private static readonly RuntimeLocal<IPaletteGameplay?> gameplay = new();

    /// <summary>What palettes read of the running world's stage; none outside a stage.</summary>
    public static IPaletteGameplay? Gameplay { get => gameplay.Value; set => gameplay.Value = value; }

    /// <summary>The palette of that name, "DEFAULT" (the default palette) for an empty or absent name; none when missing.</summary>
    public static VTLColorPaletteBaseSO? Load(string? name) =>
        PlayfieldContent.TryLoad<VTLColorPaletteBaseSO>(FolderName, string.IsNullOrEmpty(name) ? DefaultName : name);

    /// <summary>The JSON converter of palette references: the asset name, or null; reading a missing or bad name gives none.</summary>
    public static System.Text.Json.Serialization.JsonConverter ConvertColorPaletteSO { get; } = new AssetNameConverter<VTLColorPaletteBaseSO>(
        n => Load(n), "VTLColorPaletteRepo.ConvertColorPaletteSO.ReadJson: unhandled type: ");
}
