/*
 * Converts in two steps, from canvas units to camera pixels and from pixels to a world-scale
 * position; CanvasPointToWorldPoint chains them with one camera for both.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>Conversions between canvas points, screen points and world points.</summary>
public static class QRXCoordinatesUtil
{
    public static Vector2 CanvasPointToScreenPoint(Canvas canvas, Camera uiCamera, Vector2 point)
    {
        var r = canvas.rectTransform.rect;
        // Scales by pixels per canvas unit: x = 100 on an 800-wide canvas with 1600 pixels becomes
        // 200. The canvas needs a nonzero width and height.
        return new Vector2(point.X * uiCamera.pixelWidth / r.Width, point.Y * uiCamera.pixelHeight / r.Height);
    }

    public static Vector3 ScreenPointToWorldPoint(Canvas canvas, Camera worldCamera, Vector2 point)
    {
        var p = worldCamera.ScreenToWorldPoint(new Vector3(point.X, point.Y, 0));
        var r = canvas.rectTransform.GetWorldSpaceRect();
        // The result is relative to the canvas's world rectangle, with Y negated and the plane
        // distance added to Z.
        return new Vector3(p.X - r.X, -(p.Y - r.Y), p.Z + canvas.planeDistance);
    }

    public static Vector3 CanvasPointToWorldPoint(Canvas canvas, Camera camera, Vector2 point)
        => ScreenPointToWorldPoint(canvas, camera, CanvasPointToScreenPoint(canvas, camera, point));
}
