using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Screens;

namespace Vantorel.Game.Shell;

/// <summary>
/// The interface-space variant of the star-earned animation: the star is an interface image under the game-area
/// container and flies to the header slot's place in that container; at the end the header star is always shown.
/// Nothing in the game creates it.
/// </summary>
public class VTLStarEarnedAnimation : OrbalonStarEarnedAnimation
{
    public Image? starImage;

    protected override void AttachForFlight()
    {
        if (VTLUIManager.gameInstance?.gameAreaContainer is { } container) transform.SetParent(container, true);
        transform.LocalScale = Vector3.One;
    }

    /// <summary>The slot's rectangle moved into the container's space (its position at depth 0).</summary>
    protected override Rect FlightTarget(RectTransform? slot)
    {
        if (slot is null || transform.Parent is not { } parent) return new Rect(transform.LocalPosition.X, transform.LocalPosition.Y, 0f, 0f);
        var world = slot.Position;
        var local = parent.InverseTransformPoint(new Vector3(world.X, world.Y, 0f));
        var size = slot.rect.Size;
        return new Rect(local.X - size.X * 0.5f, local.Y - size.Y * 0.5f, size.X, size.Y);
    }

    protected override Vector2? PictureSize() => starImage is null ? null : starImage.rectTransform.rect.Size;

    protected override bool checksStillEarned => false;
}
