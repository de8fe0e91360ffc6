/*
 * Holds the sizes, looked up by screen proportion, from which the screen positioner works out the
 * camera size, shooter area, header and input area. The abstract base carries the fields and their
 * check, and the two sealed subclasses differ only in the kind name content states. The positioner
 * takes the base type, so its sums are the same for both.
 */
using Vantorel.Core;
using Vantorel.UI;

namespace Vantorel.Game.Shell;

/// <summary>
/// The sizes that frame the play field, each read by the screen's proportions. Lengths are in interface-canvas
/// units. Content files state the kind: "Portrait" or "Landscape".
/// </summary>
[AssetFolder(FolderName)]
public abstract class OrbalonScreenLayoutParameters : VTLAsset
{
    public const string FolderName = "ScreenLayoutParameters";

    public QRXAspectRatioLerpedValue minFooterHeight = new();
    public QRXAspectRatioLerpedValue minFooterOffset = new();
    /// <summary>
    /// Counts the footer too: the positioner subtracts the footer, with its offset and safe area,
    /// before giving spare height to the shooter area.
    /// </summary>
    public QRXAspectRatioLerpedValue maxShooterHeight = new();
    public QRXAspectRatioLerpedValue minHeaderHeight = new();
    public QRXAspectRatioLerpedValue dropFloorOffset = new();
    public QRXAspectRatioLerpedValue playfieldInputAreaOffsetTop = new();
    public QRXAspectRatioLerpedValue playfieldInputAreaOffsetBottom = new();
    public QRXAspectRatioLerpedValue playfieldInputAreaOffsetLeft = new();
    public QRXAspectRatioLerpedValue playfieldInputAreaOffsetRight = new();

    public override IEnumerable<(string field, string problem)> Validate()
    {
        // A null value, null entries and an empty array fail the same pattern, so each is reported
        // rather than throwing.
        foreach (var (field, value) in Fields())
            if (value?.entries is not { Length: > 0 }) yield return (field, "needs at least one (aspectRatio, value) entry");
    }

    /// <summary>
    /// Names and values are paired by hand, so a new size field is validated only once it is added
    /// here.
    /// </summary>
    private IEnumerable<(string, QRXAspectRatioLerpedValue?)> Fields()
    {
        yield return (nameof(minFooterHeight), minFooterHeight);
        yield return (nameof(minFooterOffset), minFooterOffset);
        yield return (nameof(maxShooterHeight), maxShooterHeight);
        yield return (nameof(minHeaderHeight), minHeaderHeight);
        yield return (nameof(dropFloorOffset), dropFloorOffset);
        yield return (nameof(playfieldInputAreaOffsetTop), playfieldInputAreaOffsetTop);
        yield return (nameof(playfieldInputAreaOffsetBottom), playfieldInputAreaOffsetBottom);
        yield return (nameof(playfieldInputAreaOffsetLeft), playfieldInputAreaOffsetLeft);
        yield return (nameof(playfieldInputAreaOffsetRight), playfieldInputAreaOffsetRight);
    }
}

[AssetKind("Portrait")]
public sealed class OrbalonScreenLayoutParametersPortrait : OrbalonScreenLayoutParameters { }

[AssetKind("Landscape")]
public sealed class OrbalonScreenLayoutParametersLandscape : OrbalonScreenLayoutParameters { }
