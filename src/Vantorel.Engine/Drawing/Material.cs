using System.Numerics;

namespace Vantorel.Engine;

/// <summary>
/// Named drawing properties shared by the renderers that use it. The drawing system understands
/// "_Color" (multiplied into the vertex colour), "_ColorAdd" (added to the drawn colour where the image is opaque)
/// and the main texture with its offset and scale; other names are kept for the code that reads them back.
/// </summary>
public sealed class Material : EngineObject
{
    public const string ColorProperty = "_Color";
    public const string AdditiveColorProperty = "_ColorAdd";

    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly HashSet<string> declared = new(StringComparer.Ordinal);

    /// <summary>A material of a named shader declaring the given properties (others answer false to HasProperty).</summary>
    public Material(string shaderName = "Default", params string[] properties)
    {
        Name = shaderName;
        ShaderName = shaderName;
        declared.Add(ColorProperty);
        foreach (var p in properties) declared.Add(p);
    }

    public Material(Material source)
    {
        Name = source.Name;
        ShaderName = source.ShaderName;
        foreach (var kv in source.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
        declared.UnionWith(source.declared);
        mainTexture = source.mainTexture;
        mainTextureOffset = source.mainTextureOffset;
        mainTextureScale = source.mainTextureScale;
    }

    public string ShaderName { get; }

    /// <summary>A UI material with an additive colour ("_ColorAdd", black by default).</summary>
    public static Material CreateUIAdditive() => new("UI/AdditiveColor", AdditiveColorProperty);

    public Texture? mainTexture { get; set; }
    public Vector2 mainTextureOffset { get; set; }
    public Vector2 mainTextureScale { get; set; } = Vector2.One;

    public Color color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public bool HasProperty(string name) => declared.Contains(name) || colors.ContainsKey(name) || floats.ContainsKey(name);

    public Color GetColor(string name) => colors.TryGetValue(name, out var c) ? c : name == ColorProperty ? Color.White : Color.Clear;

    public void SetColor(string name, Color value)
    {
        colors[name] = value;
        declared.Add(name);
        Version++;
    }

    public float GetFloat(string name) => floats.TryGetValue(name, out var f) ? f : 0f;

    public void SetFloat(string name, float value)
    {
        floats[name] = value;
        declared.Add(name);
        Version++;
    }

    public int Version { get; private set; }

    /// <summary>The tint multiplied into every vertex colour drawn with this material.</summary>
    internal Color Tint => colors.TryGetValue(ColorProperty, out var c) ? c : Color.White;

    /// <summary>The colour added where the image is opaque (clear when unset).</summary>
    internal Color Additive => colors.TryGetValue(AdditiveColorProperty, out var c) ? c : Color.Clear;
}
