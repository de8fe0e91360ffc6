using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.Game.Screens;

/// <summary>
/// Keeps a popup's panel, with the title ribbon, close button and balance that stand out of it, inside the window and below
/// what is kept free at the top (<see cref="reservedTop"/>, the bar of the reward displays): where the window is too
/// short or narrow for the panel where it was placed, the panel is centred in the free room and shrunk as far as it
/// must be (the motion's <see cref="VTLPopupMotion.fit"/>).
/// </summary>
public class VTLPopupFit : MonoBehaviour
{
    /// <summary>Room (canvas units) kept between the panel and the window's edges or the reserved top.</summary>
    public const float Margin = 40f, SideMargin = 16f;
    /// <summary>The face's parts that stand out of the panel by design.</summary>
    private static readonly string[] OverhangingParts = { "Ribbon", "Close", "ExitButton", "DiamondDisplay" };
    private static readonly Vector3[] Corners = new Vector3[4];

    public RectTransform? holder, face;
    public VTLPopupMotion? motion;
    /// <summary>Canvas units at the window's top that the panel keeps clear of.</summary>
    public float reservedTop;
    /// <summary>Canvas units at the window's bottom that the panel keeps clear of (a tray docked under it).</summary>
    public float reservedBottom;
    private readonly List<RectTransform> overhanging = new();
    private bool partsFound, homeKnown;
    private Vector2 home;

    public static VTLPopupFit Attach(RectTransform holder, RectTransform face, VTLPopupMotion motion)
    {
        var fit = holder.gameObject.AddComponent<VTLPopupFit>();
        fit.holder = holder;
        fit.face = face;
        fit.motion = motion;
        return fit;
    }

    protected override void OnEnable() => Fit();
    protected override void Update() => Fit();

    /// <summary>Places and scales the panel for the window's present size.</summary>
    public void Fit()
    {
        if (holder is null || face is null || motion is null || holder.Parent is not RectTransform area) return;
        if (!homeKnown) { home = holder.anchoredPosition; homeKnown = true; }
        if (!partsFound)
        {
            partsFound = true;
            foreach (var name in OverhangingParts)
                if (face.Find(name) is RectTransform part) overhanging.Add(part);
        }
        var room = area.rect;
        if (room.Width <= 0f || room.Height <= 0f) return;
        // The panel's extents about its centre at full size, with the parts that stand out of it.
        var own = holder.rect;
        float above = own.YMax, below = -own.YMin, side = Math.Max(own.XMax, -own.XMin);
        foreach (var part in overhanging)
        {
            if (!part.gameObject.ActiveSelf) continue;
            part.GetWorldCorners(Corners);
            foreach (var corner in Corners)
            {
                var local = holder.InverseTransformPoint(corner);
                above = Math.Max(above, local.Y);
                below = Math.Max(below, -local.Y);
                side = Math.Max(side, Math.Abs(local.X));
            }
        }
        float top = room.YMax - reservedTop - Margin, bottom = room.YMin + reservedBottom + Margin;
        float centre = room.Center.Y + home.Y;
        float scale = Math.Min(1f, (room.Width / 2f - SideMargin) / side);
        float y = home.Y;
        if (centre + above * scale > top || centre - below * scale < bottom)
        {
            scale = Math.Min(scale, (top - bottom) / (above + below));
            y = (top + bottom) / 2f + scale * (below - above) / 2f - room.Center.Y;
        }
        holder.anchoredPosition = new Vector2(home.X, y);
        motion.fit = scale;
    }
}
