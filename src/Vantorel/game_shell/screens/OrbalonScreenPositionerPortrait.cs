namespace Vantorel.Game.Shell;

public sealed class OrbalonScreenPositionerPortrait : OrbalonScreenPositionerBase
{
    public OrbalonScreenPositionerPortrait(VTLScreenController? argScreenController, OrbalonScreenLayoutParameters argParameters)
        : base(argScreenController, argParameters) { }

    /// <summary>The larger of the half height at which the board's width fills the screen and half the minimum height.</summary>
    public override float CalculateCameraOrthographicSize() =>
        MathF.Max(gameBoardRect.Width / (2f * metrics().screenAspect), CalculateMinimumCameraHeight() / 2f);
}
