using System.Numerics;

namespace Vantorel.Engine.UI;

/// <summary>
/// Lets the event system send pointer events to world objects: put on a camera's object, it finds the 2D colliders
/// (of <see cref="eventMask"/>'s layers) under a screen point inside the camera's viewport, and the pointer events of
/// the event system (down, up, click, enter, exit, drags, scroll) go to the handlers on the topmost collider's object
/// or above it, as on UI elements. The UI is in front: the world is asked only where no UI element is hit.
/// Of several colliders under the point, the one whose object's renderer is drawn last (sorting layer, then order) is
/// on top, then the one nearest the camera.
/// </summary>
public sealed class Physics2DRaycaster : Behaviour
{
    public int eventMask = ~0;
    [NonSerialized] private List<Collider2D>? foundList;
    private List<Collider2D> found => foundList ??= new();

    public Camera? eventCamera => gameObject.GetComponent<Camera>();

    protected override void OnEnable()
    {
        var ui = UISystem.For(EngineRuntime.Current);
        if (!ui.worldRaycasters.Contains(this)) ui.worldRaycasters.Add(this);
    }

    protected override void OnDisable() => UISystem.Current?.worldRaycasters.Remove(this);

    /// <summary>The topmost collider under the screen point, or an invalid result.</summary>
    public RaycastResult Raycast(Vector2 screenPoint)
    {
        var cam = eventCamera;
        if (cam is null || !cam) return default;
        if (!cam.pixelRect.Contains(screenPoint)) return default;
        var world = cam.ScreenToWorldPoint(new Vector3(screenPoint, 0f));
        Physics2D.OverlapPointAll(world.XY(), found, eventMask);
        Collider2D? best = null;
        foreach (var c in found)
        {
            if (!c.isActiveAndEnabled) continue;
            if (best is null || Above(c, best, cam)) best = c;
        }
        found.Clear();
        if (best is null) return default;
        return new RaycastResult { gameObject = best.gameObject, graphic = null!, canvas = null!, screenPosition = screenPoint, worldCamera = cam, collider = best };
    }

    private static bool Above(Collider2D a, Collider2D b, Camera cam)
    {
        var ra = a.gameObject.GetComponent<Renderer>();
        var rb = b.gameObject.GetComponent<Renderer>();
        int la = ra?.sortingLayerValue ?? int.MinValue, lb = rb?.sortingLayerValue ?? int.MinValue;
        if (la != lb) return la > lb;
        int oa = ra?.sortingOrder ?? int.MinValue, ob = rb?.sortingOrder ?? int.MinValue;
        if (oa != ob) return oa > ob;
        float camZ = cam.transform.Position.Z;
        return MathF.Abs(a.transform.Position.Z - camZ) < MathF.Abs(b.transform.Position.Z - camZ);
    }
}
