using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Game.Screens;

// Developer behaviours that map interface elements onto world objects (and back), to check the conversions.

/// <summary>Moves its object each frame to (<see cref="Pos"/>.x, <see cref="Pos"/>.y, 0).</summary>
public class GoToPosition : MonoBehaviour
{
    public Vector2 Pos;

    protected override void Update() => transform.Position = new Vector3(Pos, 0f);
}

/// <summary>Moves its object each frame to where the ray through the pointer meets the plane z = 0.</summary>
public class MoveWithMouse : MonoBehaviour
{
    public Camera? cam;

    protected override void Start()
    {
        base.Start();
        cam = Camera.main;
    }

    protected override void Update()
    {
        if (cam is null || !cam) return;
        if (PointOnGround(cam, EngineRuntime.Current.Input.MousePosition) is { } point) transform.Position = point;
    }

    /// <summary>The point of the plane z = 0 under a screen point; none when the ray runs along the plane.</summary>
    public static Vector3? PointOnGround(Camera camera, Vector2 screenPoint)
    {
        var ray = camera.ScreenPointToRay(new Vector3(screenPoint, 0f));
        if (MathF.Abs(ray.direction.Z) < 1e-6f) return null;
        float t = -ray.origin.Z / ray.direction.Z;
        return ray.origin + ray.direction * t;
    }
}

/// <summary>Keeps <see cref="UITargetToMove"/> over <see cref="WorldSpriteToWatch"/> each frame.</summary>
public class Test1 : MonoBehaviour
{
    public RectTransform? UITargetToMove;
    public Transform? WorldSpriteToWatch;
    public Canvas? canvas;
    public Camera? SourceCamera, UICamera;

    protected override void Update()
    {
        if (UITargetToMove is null || WorldSpriteToWatch is null || canvas is null || SourceCamera is null) return;
        if (Place(canvas.renderMode, SourceCamera, UICamera, WorldSpriteToWatch.Position, EngineRuntime.Current.Screen.Width, EngineRuntime.Current.Screen.Height) is { } at)
            UITargetToMove.Position = at;
    }

    /// <summary>
    /// Where the target goes: the sprite's screen point on an overlay canvas; on a camera canvas
    /// ((sx − W/2)·k, (sy − H/2)·k, sz·k) with k = 2 × the interface camera's size / H; none (logged) for any other mode.
    /// </summary>
    public static Vector3? Place(RenderMode mode, Camera source, Camera? uiCamera, Vector3 world, float width, float height)
    {
        var screen = source.WorldToScreenPoint(world);
        switch (mode)
        {
            case RenderMode.ScreenSpaceOverlay:
                return screen;
            case RenderMode.ScreenSpaceCamera when uiCamera is not null && height > 0:
                float k = 2f * uiCamera.orthographicSize / height;
                return new Vector3((screen.X - width / 2f) * k, (screen.Y - height / 2f) * k, screen.Z * k);
            case RenderMode.ScreenSpaceCamera:
                return null;
            default:
                QRXLogger.Log("Unhandled renderMode: " + mode);
                return null;
        }
    }
}

/// <summary>Logs the world position of <see cref="UITargetToObservee"/> every frame.</summary>
public class Test2 : MonoBehaviour
{
    public Transform? UITargetToObservee;

    protected override void Update()
    {
        if (UITargetToObservee is not null) QRXLogger.Log(UITargetToObservee.Position.ToString());
    }
}

/// <summary>A developer marker with no fields and no behaviour.</summary>
public class UnlockAllLevels : MonoBehaviour { }
