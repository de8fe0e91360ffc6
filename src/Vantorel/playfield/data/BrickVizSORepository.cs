using System.Text.Json.Serialization;
using Vantorel.Engine;

namespace Vantorel.Game.Playfield;

/// <summary>Finds brick kinds by name in "BrickVizSOs" and converts brick-kind references of the stage state.</summary>
public static class BrickVizSORepository
{
    public const string FolderName = "BrickVizSOs";
    public const string TemplateFolderName = "BrickTemplates";
    public const string SquareName = "Brick_Square";
    public const string ExtraBallName = "Brick_ExtraBall1";
    public const string LaserComponentName = "ActivateableLaser";

    public static readonly IReadOnlyList<string> Triangles = new[]
    {
        "Brick_TriangularLL", "Brick_TriangularUL", "Brick_TriangularLR", "Brick_TriangularUR",
    };

    /// <summary>
    /// Builds the template object of a kind. The default builds the template's values and markers; the live brick
    /// visuals replace it with one that adds sprites, colliders and components. Each running world has its own.
    /// </summary>
    private static readonly RuntimeLocal<Func<BrickVizSO, GameObject>> templateBuilder = new(() => BuildDataTemplate);

    public static Func<BrickVizSO, GameObject> TemplateBuilder { get => templateBuilder.Value; set => templateBuilder.Value = value; }

    public static BrickVizSO? Load(string? Name) => PlayfieldContent.TryLoad<BrickVizSO>(FolderName, Name);

    public static List<BrickVizSO> LoadAll() => PlayfieldContent.TryLoadAll<BrickVizSO>(FolderName);

    public static BrickVizSO? GetExtraBall() => Load(ExtraBallName);

    public static BrickVizSO? PickSquare() => Load(SquareName);

    /// <summary>One of the kinds whose template carries a laser prop, chosen uniformly; none when there is none.</summary>
    public static BrickVizSO? PickRandomLaser()
    {
        var lasers = LoadAll().Where(k => k.templateData.HasComponent(LaserComponentName)).ToList();
        return lasers.Count == 0 ? null : lasers[PlayfieldRandom.Range(0, lasers.Count)];
    }

    internal static BrickVizTemplate? GetTemplate(BrickVizSO kind)
    {
        var runtime = EngineRuntime.CurrentOrNull;
        if (runtime is null || kind.name.Length == 0) return null;
        string path = TemplateFolderName + "/" + kind.name;
        if (!runtime.Resources.Exists(path)) runtime.Resources.RegisterTemplate(path, () => TemplateBuilder(kind));
        return runtime.Resources.Load<GameObject>(path)?.GetComponent<BrickVizTemplate>();
    }

    /// <summary>The template with the kind's values: the template component, its presence and fatal markers, and a core part that spins.</summary>
    public static GameObject BuildDataTemplate(BrickVizSO kind)
    {
        var data = kind.templateData;
        var root = new GameObject(kind.name);
        var core = new GameObject("Core");
        core.transform.SetParent(root.transform);
        var viz = root.AddComponent<BrickVizTemplate>();
        viz.width = data.width;
        viz.brickType = data.brickType;
        viz.glowColorSaturation = data.glowColorSaturation;
        viz.SetAuthoredRedValues(data.coloredSprites.Select(s => s.red));
        if (data.rotates) viz.brickRotator = new[] { core.transform };
        if (data.implication is { } implication) root.AddComponent<BrickPresenceImplication>().implication = implication;
        if (data.fatalOnBottomLine) root.AddComponent<BrickFatalOnBottomLine>();
        return root;
    }

    /// <summary>The JSON converter of brick-kind references: the asset name, or null; reading a missing or bad name gives none.</summary>
    public static JsonConverter ConvertBrickVizSO { get; } = new AssetNameConverter<BrickVizSO>(
        Load, "BrickVizSORepository.ConvertBrickVizSO.ReadJson: unhandled type: ");
}
