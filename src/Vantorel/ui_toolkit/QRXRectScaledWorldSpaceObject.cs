/*
 * Sets the local scale to the rectangle's size divided by referenceSize whenever the rectangle
 * changes, doing nothing if either reference side is zero.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>Scales a world-space object with its rectangle (relative to a reference size).</summary>
public class QRXRectScaledWorldSpaceObject : MonoBehaviour, IRectTransformListener
{
    public Vector2 referenceSize = new(100, 100);
    public bool forceUniformScale;

    public void OnRectTransformDimensionsChange()
    {
        if (transform is not RectTransform rt || referenceSize.X == 0 || referenceSize.Y == 0) return;
        var r = rt.rect;
        float sx = r.Width / referenceSize.X, sy = r.Height / referenceSize.Y;
        // The smaller factor keeps the object inside the rectangle: 200x50 against 100x100 gives
        // 0.5 on both axes, not 2 and 0.5.
        if (forceUniformScale) sx = sy = MathF.Min(sx, sy);
        var s = transform.LocalScale;
        if (MathUtil.Approximately(s.X, sx) && MathUtil.Approximately(s.Y, sy)) return;
        transform.LocalScale = new Vector3(sx, sy, 1);
    }
}
