using Vantorel.Core;
using Vantorel.Game.Playfield;

namespace Vantorel.Game.Shell;

/// <summary>The tuning of stage scores: the points of a volley's first brick and the factors of the star thresholds.</summary>
[AssetFolder(FolderName)]
public sealed class VTLScoringParameters : VTLAsset
{
    public const string FolderName = "ScoringParameters";
    public const string DefaultName = "DEFAULT";

    public int basicBrickDestroyedValue = 10;
    public float twoStarNumBrickMultiplier = 2f;
    public float threeStarNumBrickMultiplier = 2.5f;

    /// <summary>The game's scoring parameters; the built-in values when the asset cannot be loaded (logged).</summary>
    public static VTLScoringParameters LoadDefault() =>
        PlayfieldContent.TryLoad<VTLScoringParameters>(FolderName, DefaultName) ?? new VTLScoringParameters { name = DefaultName };

    public override IEnumerable<(string field, string problem)> Validate()
    {
        if (basicBrickDestroyedValue < 0) yield return (nameof(basicBrickDestroyedValue), "must not be negative");
        if (!(twoStarNumBrickMultiplier >= 0f)) yield return (nameof(twoStarNumBrickMultiplier), "must not be negative");
        if (!(threeStarNumBrickMultiplier >= 0f)) yield return (nameof(threeStarNumBrickMultiplier), "must not be negative");
    }
}
