/*
 * Colours bricks by altitude and makes the low ones twinkle. A live brick first gets the colour at
 * a random altitude key; moves then recolour it by height, and the timed update shimmers it while
 * it is at or below maxTwinkleAltitude. Records use the height rule from the start.
 */
using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.Game.Playfield;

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
        // Without keys there is nothing to draw an index from, so the gradient is read at its
        // start.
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
        // Without a running engine the time stays 0, so the pattern depends on position alone.
        float now = EngineRuntime.CurrentOrNull?.Time.Time ?? 0f;
        // The phase is x times y, so bricks whose products are equal, such as those at x 0,
        // shimmer in step.
        return twinkleGradient.Evaluate((MathF.Sin(p.x * p.y + now) + 1f) * twinkleTime);
    }

    /// <summary>Above the twinkle altitude the altitude colours by height over the grid; below it a random twinkle colour.</summary>
    public VTLColor AltitudeColor(float y)
    {
        // The twinkle colour is drawn anew on each call, so asking twice for the same low brick
        // can give two colours.
        if (y <= maxTwinkleAltitude) return twinkleGradient.Evaluate(PlayfieldRandom.Value());
        int height = VTLColorPaletteRepo.Gameplay?.MetricsGridDown ?? DefaultGridHeight;
        // At y 9 with a twinkle altitude of 4.5 and a grid height of 15, the time is 4.5 / 15 =
        // 0.3.
        return altitudeColors.Evaluate((y - maxTwinkleAltitude) / height);
    }
}
