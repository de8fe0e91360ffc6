using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Game.Shell;

/// <summary>The decoration drifting over a chapter's background.</summary>
public enum VTLBackgroundMotif { Sparkles, Bubbles, Embers, Petals, Fireflies, Crystals }

/// <summary>
/// A chapter's background on the select screens (named by the chapter's "background"): a vertical gradient, a
/// motif of drifting shapes in its own colour, the colour of the path between the stage buttons and the vertical
/// anchor of the art inside a chapter cell.
/// </summary>
[AssetFolder(FolderName)]
public sealed class VTLChapterBackground : VTLAsset
{
    public const string FolderName = "ChapterBackgrounds";

    public Color topColor = Color.FromBytes(70, 50, 160);
    public Color bottomColor = Color.FromBytes(20, 12, 60);
    public VTLBackgroundMotif motif = VTLBackgroundMotif.Sparkles;
    public Color motifColor = new(1f, 1f, 1f, 0.25f);
    public Color pathColor = new(1f, 1f, 1f, 0.7f);
    /// <summary>Vertical pivot (0 bottom .. 1 top) of the art inside a chapter cell.</summary>
    public float anchorOffset = 0.5f;

    private static readonly RuntimeLocal<HashSet<string>?> reported = new();

    /// <summary>
    /// The chapter's background; a chapter without one, or naming one that does not exist, gets a plain background made
    /// from its palette's background colour (logged once per name).
    /// </summary>
    public static VTLChapterBackground For(ChapterConfig? chapter)
    {
        string? name = chapter?.backgroundName;
        if (!string.IsNullOrEmpty(name) && PlayfieldContent.TryLoad<VTLChapterBackground>(FolderName, name) is { } found) return found;
        var set = reported.Value ??= new HashSet<string>(StringComparer.Ordinal);
        if (chapter is not null && set.Add(name ?? ""))
            QRXLogger.LogError($"VTLChapterBackground - chapter \"{chapter.name}\" names the background \"{name}\", which does not exist; a plain one is used");
        var basis = chapter?.colorPalette?.backgroundColor ?? Color.FromBytes(26, 16, 52);
        return new VTLChapterBackground
        {
            name = "",
            topColor = Color.Lerp(basis, Color.FromBytes(120, 90, 220), 0.6f),
            bottomColor = basis,
        };
    }

    public override IEnumerable<(string field, string problem)> Validate()
    {
        if (!(anchorOffset >= 0f && anchorOffset <= 1f)) yield return (nameof(anchorOffset), "must lie between 0 and 1");
        if (!Enum.IsDefined(motif)) yield return (nameof(motif), "is not a known motif");
        if (topColor.A < 0.99f || bottomColor.A < 0.99f) yield return (nameof(topColor), "the gradient colours must be opaque");
    }
}
