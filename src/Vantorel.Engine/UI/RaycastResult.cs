using System.Numerics;

namespace Vantorel.Engine.UI;

/// <summary>A graphic under a screen point.</summary>
public struct RaycastResult
{
    public GameObject gameObject;
    public Graphic graphic;
    public Canvas canvas;
    /// <summary>Drawing order: higher is in front.</summary>
    public int depth;
    public Vector2 screenPosition;
    /// <summary>For a hit of a world collider (no graphic, no canvas): the camera it was found through, and the collider.</summary>
    public Camera? worldCamera;
    public Collider2D? collider;
    public bool isValid => gameObject is not null;
}
