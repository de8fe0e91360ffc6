/*
 * Takes half the minimum camera height as the orthographic size, leaving the board's width out,
 * unlike the portrait version.
 */
namespace Vantorel.Game.Shell;

public sealed class OrbalonScreenPositionerLandscape : OrbalonScreenPositionerBase
{
    public OrbalonScreenPositionerLandscape(VTLScreenController? argScreenController, OrbalonScreenLayoutParameters argParameters)
        : base(argScreenController, argParameters) { }

    public override float CalculateCameraOrthographicSize() => CalculateMinimumCameraHeight() / 2f;
}
