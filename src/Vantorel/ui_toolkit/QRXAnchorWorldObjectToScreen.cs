/*
 * Turns a screen fraction plus a pixel offset into a world position when the component is enabled
 * or PositionElement is called. There is no per-frame update, so a later change of screen size
 * needs another call.
 */
using System.Numerics;
using Vantorel.Engine;

namespace Vantorel.UI;

/// <summary>Places a world object at a fraction of the screen (plus a pixel offset) through a camera.</summary>
public class QRXAnchorWorldObjectToScreen : MonoBehaviour
{
    public Camera? cameraReference;
    public float xPosition, yPosition;
    public float xOffset, yOffset;
    public Transform? objectTransform;

    protected override void OnEnable() => PositionElement();

    public void PositionElement()
    {
        cameraReference ??= Camera.main;
        objectTransform ??= transform;
        if (cameraReference is null || objectTransform is null) return;
        var screen = EngineRuntime.Current.Screen;
        // Distance from camera to object along Z, which assumes a camera looking along that axis.
        // With xPosition 0.5, xOffset 10 and a 1000-pixel-wide screen, the x passed on is 510.
        float depth = transform.Position.Z - cameraReference.transform.Position.Z;
        var world = cameraReference.ScreenToWorldPoint(new Vector3(xPosition * screen.Width + xOffset, yPosition * screen.Height + yOffset, depth));
        objectTransform.Position = new Vector3(world.X, world.Y, transform.Position.Z);
    }
}
