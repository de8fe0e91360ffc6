/*
 * Gives bricks a stepped colour by hit points and, on a move, a blended one by hit points relative
 * to a maximum. ConfigureForGameplay or ConfigureForPreview must run first, since they set the
 * ball count and the maximum that the blended colours depend on.
 */
using System.Text.Json.Serialization;
using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.Game.Playfield;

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
        // With 4 keys, 6 hit points leave a remainder of 2 and are looked up at 2 / 4 = 0.5.
        int k = gradient.ColorKeys.Count;
        if (k == 0) return VTLColor.Clear;
        return gradient.Evaluate(PlayfieldMath.Modulo(brick.GetHitpoints(), k) / (float)k, GradientMode.Fixed);
    }

    public override VTLColor GetColor(BrickEntity brick)
    {
        // With 30 health, a gradient minimum of 5 and a preview maximum of 50 the time is 0.5; a
        // maximum of 0 would divide by zero, so it gives the gradient's start.
        float t = previewMaxHealth != 0 ? (brick.Health - GetGradientMinimum()) / (float)previewMaxHealth : 0f;
        return gradient.Evaluate(t, GradientMode.Blend);
    }

    public override VTLColor GetRandomColor() => gradient.Evaluate(RandomWholeBelow(maxHealth), GradientMode.Fixed);

    public override void ConfigureForGameplay()
    {
        // The palette's own maximum is the fallback; the stage's highest hit points replace it
        // only when they are known, and otherwise ballCount also keeps its earlier value.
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

    /// <summary>
    /// The cast drops the fraction, so 5 balls at a scalar of 0.5 give 2.
    /// </summary>
    public int GetGradientMinimum() => (int)(minimumScalar * ballCount);

    public float GetAlpha(float current, float max, float min) => max == 0 ? 0f : (current - min) / max;
}
