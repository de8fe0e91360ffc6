using Vantorel.Engine;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Playfield;

/// <summary>
/// The component on the root of a brick kind's visual template. This part holds the template's values and its
/// colour rule; drawing the sprites, particles and texts is in BrickVizTemplate.Visuals.cs.
/// </summary>
public partial class BrickVizTemplate : MonoBehaviour
{
    public int width = 1;
    public float glowColorSaturation = 0.25f;
    public bool glowing;
    public EngineColor coreColor = new(1f, 0f, 1f, 1f);
    public BrickType brickType = BrickType.Standard;
    public Transform[] brickRotator = Array.Empty<Transform>();
    /// <summary>Raised each time the visual is made visible.</summary>
    public event Action? onVisible;

    /// <summary>The darkening of each coloured sprite: 1 minus the red component it was authored with.</summary>
    private float[] colorValues = Array.Empty<float>();
    private EngineColor[] coloredSpriteColors = Array.Empty<EngineColor>();

    public bool isVisible { get; private set; }

    public IReadOnlyList<EngineColor> ColoredSpriteColors => coloredSpriteColors;

    /// <summary>Sets the authored red component of each coloured sprite.</summary>
    public void SetAuthoredRedValues(IEnumerable<float> reds)
    {
        colorValues = reds.Select(r => 1f - r).ToArray();
        coloredSpriteColors = new EngineColor[colorValues.Length];
    }

    public virtual void SetCoreColor(EngineColor color)
    {
        coreColor = color;
        UpdateColor();
    }

    /// <summary>Colours every coloured sprite from the core colour (brightened while glowing), less its darkening.</summary>
    public void UpdateColor()
    {
        var baseColor = new EngineColor(coreColor.R, coreColor.G, coreColor.B);
        if (glowing)
        {
            var (h, _, v) = ColorHsv.ToHsv(baseColor);
            baseColor = ColorHsv.FromHsv(h, glowColorSaturation, v + 0.1f);
        }
        for (int i = 0; i < colorValues.Length; i++)
        {
            float d = colorValues[i];
            coloredSpriteColors[i] = new EngineColor(baseColor.R - d, baseColor.G - d, baseColor.B - d, 1f);
        }
        ApplyColoredSpriteColors();
    }

    public virtual void SetCount(int count) => ApplyCount(count);

    public void SetVisible(bool visible)
    {
        isVisible = visible;
        ApplyVisibility(visible);
        if (visible) onVisible?.Invoke();
    }
}
