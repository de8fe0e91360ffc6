using System.Text.Json;
using System.Text.Json.Serialization;
using Vantorel.Core;
using Vantorel.Engine;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Playfield;

/// <summary>The outline of a brick kind (it decides the collider the visual template is built with).</summary>
public enum BrickShape
{
    Square = 0,
    TriangleLL = 1,
    TriangleUL = 2,
    TriangleLR = 3,
    TriangleUR = 4,
    Circle = 5,
}

/// <summary>A coloured sprite of a brick kind and the red component it was authored with (1 takes the brick colour unchanged).</summary>
public sealed class BrickSpriteTint
{
    public string sprite = "";
    public float red = 1f;
}

/// <summary>
/// The authored description of a brick kind's visual template: what the template object is built with.
/// The pure side of the play field (pruning, win tests, widths) reads these values; the live template carries the same.
/// </summary>
public sealed partial class BrickVizTemplateData
{
    public BrickType brickType = BrickType.Standard;
    public int width = 1;
    public float glowColorSaturation = 0.25f;
    /// <summary>Whether the brick must be destroyed to win; every kind states one.</summary>
    public PresenceImplication? implication;
    /// <summary>The stage is lost when such a brick reaches the death line.</summary>
    public bool fatalOnBottomLine;
    /// <summary>The brick has hit points and can be destroyed; without it the brick takes no damage.</summary>
    public bool damageSoaker = true;
    public BrickShape shape = BrickShape.Square;
    /// <summary>Balls pass through the brick (collectables and activated props) instead of bouncing.</summary>
    public bool trigger;
    /// <summary>The hit points are shown on the brick.</summary>
    public bool countText = true;
    /// <summary>The core turns when the brick spins.</summary>
    public bool rotates = true;
    public string coreSprite = "";
    public List<BrickSpriteTint> coloredSprites = new();
    public List<string> otherSprites = new();
    /// <summary>Names of the prop and effect components the template carries (for example "ActivateableLaser").</summary>
    public List<string> components = new();

    public bool HasComponent(string componentName) => components.Contains(componentName, StringComparer.Ordinal);
}

/// <summary>A brick kind: its asset name is its identity in stored stage states.</summary>
[AssetFolder(BrickVizSORepository.FolderName)]
public sealed partial class BrickVizSO : VTLAsset
{
    [JsonPropertyName("template")] public BrickVizTemplateData templateData = new();

    /// <summary>Name of the picture of the kind shown by the developer brick palette.</summary>
    public string? previewTexture;

    [JsonIgnore] public BrickType brickType => templateData.brickType;
    [JsonIgnore] public int width => templateData.width;
    [JsonIgnore] public PresenceImplication? implication => templateData.implication;

    /// <summary>The visual template instantiated for each brick of this kind (built once per runtime), or none.</summary>
    [JsonIgnore] public BrickVizTemplate? Template => BrickVizSORepository.GetTemplate(this);
}

/// <summary>Marks whether a brick must be destroyed to win.</summary>
public sealed class BrickPresenceImplication : MonoBehaviour
{
    public PresenceImplication implication;
}

/// <summary>Marker: the stage is lost when this brick reaches the death line.</summary>
public sealed class BrickFatalOnBottomLine : MonoBehaviour { }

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
