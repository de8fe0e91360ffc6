using Vantorel.Core;
using Vantorel.Engine;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Playfield;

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
