using Vantorel.Core;

namespace Vantorel.Game.Playfield;

/// <summary>
/// The authored description of a brick kind's visual template: what the template object is built with.
/// The pure side of the play field (pruning, win tests, widths) reads these values; the live template carries the same.
/// </summary>
public sealed partial class BrickVizTemplateData
{
    public BrickType brickType = BrickType.Standard;
    public int width = 1;
    public float glowColorSaturation = 0.25f;
    /// <summary>Whether the brick must be destroyed to win; every kind states one.</summary>
    public PresenceImplication? implication;
    /// <summary>The stage is lost when such a brick reaches the death line.</summary>
    public bool fatalOnBottomLine;
    /// <summary>The brick has hit points and can be destroyed; without it the brick takes no damage.</summary>
    public bool damageSoaker = true;
    public BrickShape shape = BrickShape.Square;
    /// <summary>Balls pass through the brick (collectables and activated props) instead of bouncing.</summary>
    public bool trigger;
    /// <summary>The hit points are shown on the brick.</summary>
    public bool countText = true;
    /// <summary>The core turns when the brick spins.</summary>
    public bool rotates = true;
    public string coreSprite = "";
    public List<BrickSpriteTint> coloredSprites = new();
    public List<string> otherSprites = new();
    /// <summary>Names of the prop and effect components the template carries (for example "ActivateableLaser").</summary>
    public List<string> components = new();

    public bool HasComponent(string componentName) => components.Contains(componentName, StringComparer.Ordinal);
}
