using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.Game.Screens;

/// <summary>The parts every end-of-stage popup's element set has: the holder that moves, its group and its motion.</summary>
public class VTLEndStageElements : QRXMultiLayoutElementBase
{
    public RectTransform? elementContainer;
    public CanvasGroup? group;
    public VTLPopupMotion? motion;
    /// <summary>The balance and the experience bar at the top of the screen (the awards fly into them).</summary>
    public DiamondDisplay? diamondDisplay;
    public XPDisplay? xpDisplay;

    /// <summary>Height (canvas units) of the bar the two displays sit on.</summary>
    public const float DisplayBarHeight = 320f;

    /// <summary>
    /// The two displays at the top of the screen, over the popup, on a bar of their own across the screen's top: it
    /// covers the dimmed play-field header beneath (its score and buttons would show between the displays).
    /// </summary>
    public void BuildDisplays(RectTransform root)
    {
        var bar = UIObjects.CreateRect("DisplayBar", root, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, 60f),
            new Vector2(0f, DisplayBarHeight + 60f), new Vector2(0.5f, 1f));
        bar.SetSiblingIndex(0);
        VTLTheme.Layer(bar, "Shadow", VTLTheme.PanelShadow, -40f, -16f, -40f, 0f);
        VTLTheme.Layer(bar, "Rim", VTLTheme.PanelRim, -40f, 0f, -40f, 0f);
        VTLTheme.Layer(bar, "Face", VTLTheme.PanelInset, -40f, 10f, -40f, 0f);
        diamondDisplay = DiamondDisplay.Build(root, new Vector2(0f, 1f), new Vector2(50f, -70f));
        xpDisplay = XPDisplay.Build(root, new Vector2(1f, 1f), new Vector2(-50f, -70f), 1150f);
    }

    /// <summary>Both displays hidden at once, the diamond one showing the balance before the stage's awards.</summary>
    public void PrepareDisplaysForAwards()
    {
        if (diamondDisplay is { } diamonds && diamonds)
        {
            if (!diamonds.initialized) diamonds.Init();
            diamonds.VanishImmediately();
            diamonds.ShowPreAwardResultsAmount();
        }
        if (xpDisplay is { } xp && xp) xp.VanishImmediately();
    }
}
