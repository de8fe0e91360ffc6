/*
 * Docks the toolbar container to one screen edge by mirroring its pivot, horizontal anchors and
 * horizontal offset whenever the handedness changes. Vertical position is kept, except that the
 * top anchor is lowered for header banner ads on a landscape tablet.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.UI;

namespace Vantorel.Standard;

/// <summary>The toolbar standing at the left or right screen edge; it follows every handedness call.</summary>
public class HNZVerticalToolbarElements : HNZToolbarElements
{
    public const float VERTICAL_TOOLBAR_CONTAINER_OFFSET = 0.85f;

    public override bool isCovering => false;
    public override bool constrainToSafeArea => false;
    public override Transform? GetPresentationTarget() => transform;
    public override QRXPresentationParams? GetPresentationParams() => null;

    public override void HandleHandednessChanged(QRXHandedness h)
    {
        // Stored before the container check, so the value is kept even when there is nothing to
        // move.
        currentHandedness = h;
        if (toolbarContainerRect is not { } rt) return;
        // Taking the magnitude makes repeated calls harmless: an offset of -20 on the right
        // becomes 20 on the left and -20 on return.
        float x = MathF.Abs(rt.anchoredPosition.X), y = rt.anchoredPosition.Y;
        bool left = h == QRXHandedness.Left;
        rt.pivot = new Vector2(left ? 0f : 1f, 0.5f);
        rt.anchorMin = new Vector2(left ? 0f : 1f, rt.anchorMin.Y);
        float maxY = rt.anchorMax.Y;
        if (HNZStandardUIManager.hnzInstance?.ShouldCurrentLayoutEnableHeaderBannerAds() == true
            && QRXUIManager.currentLayout is { device: LayoutDevices.Tablet, orientation: LayoutOrientations.Landscape })
            maxY = VERTICAL_TOOLBAR_CONTAINER_OFFSET;
        rt.anchorMax = new Vector2(left ? 0f : 1f, maxY);
        rt.anchoredPosition = new Vector2(left ? x : -x, y);
    }
}
