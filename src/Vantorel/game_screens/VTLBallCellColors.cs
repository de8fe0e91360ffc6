using System.Collections;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Screens;

/// <summary>The three colours of a ball cell's look: its fill, its outline and its edge (the shadow under it).</summary>
public sealed class VTLBallCellColors
{
    public EngineColor mainColor, outlineColor, edgeColor;

    public VTLBallCellColors(EngineColor main, EngineColor outline, EngineColor edge)
    {
        mainColor = main;
        outlineColor = outline;
        edgeColor = edge;
    }

    public void ApplyTo(Image? fill, Image? outline, Image? edge)
    {
        if (fill is not null) fill.color = mainColor;
        if (outline is not null) outline.color = outlineColor;
        if (edge is not null) edge.color = edgeColor;
    }

    /// <summary>The ball in play: a bright gold rim on a lighter well.</summary>
    public static VTLBallCellColors Equipped() => new(EngineColor.FromBytes(92, 74, 200), EngineColor.FromBytes(255, 214, 64), EngineColor.FromBytes(178, 120, 10));

    /// <summary>Any other skin: the panel's own rim on the inset colour.</summary>
    public static VTLBallCellColors Owned() => new(VTLTheme.PanelInset, VTLTheme.PanelRim, EngineColor.FromBytes(24, 16, 70));

    /// <summary>The offers' chosen ball: a green rim.</summary>
    public static VTLBallCellColors Selected() => new(EngineColor.FromBytes(92, 74, 200), VTLTheme.PrimaryFace, VTLTheme.PrimaryShadow);
}
