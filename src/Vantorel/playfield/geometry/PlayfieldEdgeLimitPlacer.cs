using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Game.Playfield;

/// <summary>
/// Places the four <see cref="PlayfieldEdgeLimit"/> markers from the screen layout every frame and has them publish:
/// the top marker at the lower edge of the top bar, the bottom one at the upper edge of the bottom bar, the side ones
/// at the sides, none of them outside the safe area. The markers stand in the interface's scale, in which the screen
/// is <see cref="PlayfieldEdgeLimit.PublishedOrthoHeight"/> units high with its centre at 0, so the play-field camera
/// fits the field's rows and columns into the free area at any window shape. A bar that is not given (or not active)
/// is taken as its share of the screen height.
/// </summary>
public sealed class PlayfieldEdgeLimitPlacer : MonoBehaviour
{
    /// <summary>Lower edge of this bar (a screen-overlay rectangle) is the top limit; none: <see cref="topShare"/> of the screen.</summary>
    public RectTransform? topBar;
    /// <summary>Upper edge of this bar is the bottom limit; none: <see cref="bottomShare"/> of the screen.</summary>
    public RectTransform? bottomBar;
    public float topShare = DefaultTopShare;
    public float bottomShare = DefaultBottomShare;

    /// <summary>The shares kept free where no bar is given (the developer stage session has none).</summary>
    public const float DefaultTopShare = 0.16f, DefaultBottomShare = 0.06f;

    [NonSerialized] private PlayfieldEdgeLimit? top, bottom, left, right;

    /// <summary>A placer with its four markers under <paramref name="parent"/>.</summary>
    public static PlayfieldEdgeLimitPlacer Create(Transform? parent, RectTransform? topBar = null, RectTransform? bottomBar = null)
    {
        var go = new GameObject("PlayfieldEdgeLimits");
        if (parent is not null) go.transform.SetParent(parent, false);
        var placer = go.AddComponent<PlayfieldEdgeLimitPlacer>();
        placer.topBar = topBar;
        placer.bottomBar = bottomBar;
        return placer;
    }

    protected override void Awake()
    {
        top = Marker(PlayfieldEdgeLimit.Edge.TOP);
        bottom = Marker(PlayfieldEdgeLimit.Edge.BOTTOM);
        left = Marker(PlayfieldEdgeLimit.Edge.LEFT);
        right = Marker(PlayfieldEdgeLimit.Edge.RIGHT);
        Place();
    }

    private PlayfieldEdgeLimit Marker(PlayfieldEdgeLimit.Edge edge)
    {
        var go = new GameObject("EdgeLimit" + edge);
        go.transform.SetParent(transform, false);
        var marker = go.AddComponent<PlayfieldEdgeLimit>();
        marker.edge = edge;
        return marker;
    }

    protected override void OnEnable() => Place();

    protected override void Update() => Place();

    /// <summary>The free area between the bars and inside the safe area, in screen pixels (y up).</summary>
    public Rect FreeArea()
    {
        var screen = EngineRuntime.Current.Screen;
        float w = screen.Width, h = screen.Height;
        var safe = screen.SafeArea;
        float topY = MathF.Min(safe.YMax, BarEdge(topBar, lower: true) ?? h * (1f - topShare));
        float bottomY = MathF.Max(safe.YMin, BarEdge(bottomBar, lower: false) ?? h * bottomShare);
        float leftX = MathF.Max(0f, safe.XMin), rightX = MathF.Min(w, safe.XMax);
        return Rect.MinMax(leftX, bottomY, rightX, topY);
    }

    /// <summary>Puts the markers at the free area's edges and publishes them.</summary>
    public void Place()
    {
        if (top is null || bottom is null || left is null || right is null) return;
        var screen = EngineRuntime.Current.Screen;
        if (screen.Width <= 0 || screen.Height <= 0) return;
        float scale = PlayfieldEdgeLimit.PublishedOrthoHeight / screen.Height;
        var area = FreeArea();
        Vector3 At(float x, float y) => new((x - screen.Width * 0.5f) * scale, (y - screen.Height * 0.5f) * scale, 0f);
        top.transform.Position = At(screen.Width * 0.5f, area.YMax);
        bottom.transform.Position = At(screen.Width * 0.5f, area.YMin);
        left.transform.Position = At(area.XMin, screen.Height * 0.5f);
        right.transform.Position = At(area.XMax, screen.Height * 0.5f);
        top.Publish();
        bottom.Publish();
        left.Publish();
        right.Publish();
    }

    /// <summary>The screen y of a bar's lower or upper edge; none when the bar is not given or not shown.</summary>
    private static float? BarEdge(RectTransform? bar, bool lower)
    {
        if (bar is null || !bar.gameObject.ActiveInHierarchy) return null;
        var r = bar.WorldRect;
        return lower ? r.YMin : r.YMax;
    }
}
