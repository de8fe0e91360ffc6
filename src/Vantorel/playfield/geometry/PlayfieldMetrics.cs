using System.Numerics;
using Vantorel.Engine;

namespace Vantorel.Game.Playfield;

/// <summary>
/// The play field's geometry: places and sizes the four walls, the mask and the warning glows for the visible grid,
/// and publishes the field rectangle. The enabled instance is <see cref="Instance"/>.
/// </summary>
public partial class PlayfieldMetrics : MonoBehaviour
{
    /// <summary>Width of the wall lines and of the gap they add to the field.</summary>
    public const float EdgeLineWidth = 0.05f;

    private static readonly RuntimeLocal<PlayfieldMetrics?> instance = new();

    /// <summary>The enabled field of the running world (none in another world, or once destroyed).</summary>
    public static PlayfieldMetrics? Instance
    {
        get => instance.Value;
        private set => instance.Value = value;
    }

    public Vector2 CellScale = Vector2.One;
    public VTLVisibleGrid? visibleGrid;
    public int numRequiredRowsClearedForSupershot;
    public int numExtraRowsAdvancedForSupershot = 1;
    public float horizontalEdgeBrickMargin = 0.05f;

    public Transform? leftEdge, rightEdge, topEdge, bottomEdge;
    public SpriteRenderer? LeftEdgeSprite, RightEdgeSprite, TopEdgeSprite, BottomEdgeSprite;
    public SpriteMask? OneMaskToRuleThemAll;
    public SpriteRenderer? LeftWarningGradient, RightWarningGradient, TopWarningGradient, BottomWarningGradient;

    [NonSerialized] private Collider2D? bottomCollider;

    protected override void OnEnable() => Instance = this;

    protected override void OnDisable()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Takes the grid, works out the rows a supershot needs cleared, and places the walls.</summary>
    public void ConfigureViaVisibleGrid(VTLVisibleGrid grid)
    {
        visibleGrid = grid;
        float percentage = PlayfieldServices.CurrentGameplayConfig().percentageRequiredVisibleRowsCleared;
        numRequiredRowsClearedForSupershot = (int)(percentage * grid.Down);
        ConfigureEdges();
    }

    /// <summary>Places and sizes the walls around the origin for the stored grid.</summary>
    public void ConfigureEdges()
    {
        if (visibleGrid is null) return;
        float a = visibleGrid.Across, d = visibleGrid.Down, m = horizontalEdgeBrickMargin;
        float h = d - EdgeLineWidth;
        float w = a + EdgeLineWidth + 2f * m;

        SetSpriteSize(LeftEdgeSprite, new Vector2(EdgeLineWidth, h));
        SetSpriteSize(RightEdgeSprite, new Vector2(EdgeLineWidth, h));
        SetSpriteSize(TopEdgeSprite, new Vector2(w, EdgeLineWidth));
        SetSpriteSize(BottomEdgeSprite, new Vector2(w, EdgeLineWidth));
        // The mask ends at the inner edge of every wall line, so a brick's corner that turns past a side wall (a
        // spinning triangle in an edge column) goes under the wall instead of being drawn over it. A zero depth scale
        // would leave the mask's matrix without an inverse; depth means nothing in the plane.
        if (OneMaskToRuleThemAll is not null) OneMaskToRuleThemAll.transform.LocalScale = new Vector3(a + 2f * m - EdgeLineWidth, h, 1f);

        SetWallBody(leftEdge, new Vector2(-1f, 0f), new Vector2(2f, h));
        SetWallBody(rightEdge, new Vector2(1f, 0f), new Vector2(2f, h));
        SetWallBody(topEdge, new Vector2(0f, 1f), new Vector2(w, 2f));
        SetWallBody(bottomEdge, new Vector2(0f, -1f), new Vector2(w, 2f));

        SetSpriteSize(LeftWarningGradient, new Vector2(2f, h));
        SetSpriteSize(RightWarningGradient, new Vector2(2f, h));
        SetSpriteSize(TopWarningGradient, new Vector2(2f, w));
        SetSpriteSize(BottomWarningGradient, new Vector2(2f, w));

        float sx = CellScale.X, sy = CellScale.Y;
        if (leftEdge is not null) leftEdge.LocalPosition = new Vector3(-(a * 0.5f * sx) - m, 0f, 0f);
        if (rightEdge is not null) rightEdge.LocalPosition = new Vector3(a * 0.5f * sx + m, 0f, 0f);
        if (topEdge is not null) topEdge.LocalPosition = new Vector3(0f, d * 0.5f * sy, 0f);
        if (bottomEdge is not null) bottomEdge.LocalPosition = new Vector3(0f, -(d * 0.5f * sy), 0f);

        PlayfieldServices.Background?.AdjustSizeToPlayfield(w, h);
    }

    /// <summary>Moves the walls' parent ("Edges") to height <paramref name="y"/>.</summary>
    public void SetVerticalPosition(float y)
    {
        var edges = FindChild("Edges");
        if (edges is not null) edges.transform.LocalPosition = new Vector3(0f, y, 0f);
    }

    /// <summary>The first active object named <paramref name="name"/> among this object and its descendants, depth first.</summary>
    public GameObject? FindChild(string name) => transform.FindDeep(name, activeOnly: true)?.gameObject;

    /// <summary>From (left wall x, bottom wall y) to (right wall x, top wall y), in world positions.</summary>
    public Rect GetRect()
    {
        var l = leftEdge?.Position ?? Vector3.Zero;
        var r = rightEdge?.Position ?? Vector3.Zero;
        var t = topEdge?.Position ?? Vector3.Zero;
        var b = bottomEdge?.Position ?? Vector3.Zero;
        return Rect.MinMax(l.X, b.Y, r.X, t.Y);
    }

    /// <summary>The bottom wall's collider (looked up once).</summary>
    public Collider2D? GetBottomCollider()
    {
        if (bottomCollider is null && bottomEdge is not null) bottomCollider = bottomEdge.GetComponent<Collider2D>();
        return bottomCollider;
    }

    private static void SetSpriteSize(SpriteRenderer? sprite, Vector2 size)
    {
        if (sprite is not null) sprite.size = size;
    }

    private static void SetWallBody(Transform? wall, Vector2 offset, Vector2 size)
    {
        var box = wall?.GetComponent<BoxCollider2D>();
        if (box is null) return;
        box.Offset = offset;
        box.Size = size;
    }
}

/// <summary>
/// Marks an interface edge (the lower edge of the top bar, the upper edge of the bottom bar, the sides) and
/// publishes, every frame, how much of the screen the bars take, in the interface's scale of
/// <see cref="PublishedOrthoHeight"/> units.
/// </summary>
public class PlayfieldEdgeLimit : MonoBehaviour
{
    public enum Edge
    {
        INVALID = 0,
        TOP = 100,
        RIGHT = 101,
        BOTTOM = 102,
        LEFT = 103,
    }

    public const float PublishedOrthoHeight = 3072f;

    /// <summary>The published limits of one world; a new world starts with the start values.</summary>
    private sealed class Published
    {
        public float bottomFraction = 0.06f, topFraction = 0.16f, topY, bottomY, leftX, rightX;
    }

    private static readonly RuntimeLocal<Published> published = new(() => new Published());

    public static float BottomFraction { get => published.Value.bottomFraction; set => published.Value.bottomFraction = value; }
    public static float TopFraction { get => published.Value.topFraction; set => published.Value.topFraction = value; }
    public static float TopY { get => published.Value.topY; set => published.Value.topY = value; }
    public static float BottomY { get => published.Value.bottomY; set => published.Value.bottomY = value; }
    public static float LeftX { get => published.Value.leftX; set => published.Value.leftX = value; }
    public static float RightX { get => published.Value.rightX; set => published.Value.rightX = value; }

    public Edge edge;

    /// <summary>Width over height of the area between the limits; 1 when that area is empty.</summary>
    public static float AvailableAspectRatio
    {
        get
        {
            float width = RightX - LeftX, height = TopY - BottomY;
            return height > 0f && width > 0f ? width / height : 1f;
        }
    }

    protected override void Update() => Publish();

    /// <summary>Publishes this marker's edge from its world position.</summary>
    public void Publish()
    {
        var p = transform.Position;
        const float H = PublishedOrthoHeight;
        switch (edge)
        {
            case Edge.TOP:
                TopY = p.Y;
                TopFraction = 1f - (p.Y + H / 2f) / H;
                break;
            case Edge.BOTTOM:
                BottomY = p.Y;
                BottomFraction = (p.Y + H / 2f) / H;
                break;
            case Edge.RIGHT:
                RightX = p.X;
                break;
            case Edge.LEFT:
                LeftX = p.X;
                break;
        }
    }
}

/// <summary>Marker on the warning sprites of the death-line warning; cancelling the warning destroys them.</summary>
public sealed class WarningEffectSprite : MonoBehaviour { }
