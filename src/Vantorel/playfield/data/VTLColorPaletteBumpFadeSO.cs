/*
 * Takes its starting colours from the hit-point list of the base palette and then dims each brick
 * over time. Each step starts from the brick's present core colour, so the fade goes on only as
 * earlier results become that colour.
 */
using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.Game.Playfield;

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
        // The loss is a share of the present brightness: with fadeTime 1 and steps of 0.1, 1
        // becomes 0.9 and then 0.81.
        float next = MathF.Max(minValue, v - v * deltaTime / fadeTime);
        if (twinkle && PlayfieldRandom.Value() <= twinkleChance) next = twinkleValue;
        return ColorHsv.FromHsv(h, s, next);
    }

    public override IEnumerable<(string, string)> Validate() =>
        base.Validate().Concat(fadeTime > 0 ? Array.Empty<(string, string)>() : new[] { (nameof(fadeTime), "must be above 0") });
}
