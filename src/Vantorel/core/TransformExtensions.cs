/*
 * Sets single axes or the whole of a transform's local position; the one-axis setters read the
 * vector, replace one component and assign it back.
 */
using System.Numerics;
using Vantorel.Engine;

namespace Vantorel.Core;

public static class TransformExtensions
{
    public static void SetLocalPositionX(this Transform t, float x) { var p = t.LocalPosition; t.LocalPosition = new Vector3(x, p.Y, p.Z); }
    public static void SetLocalPositionY(this Transform t, float y) { var p = t.LocalPosition; t.LocalPosition = new Vector3(p.X, y, p.Z); }
    public static void SetLocalPosition(this Transform t, float x, float y, float z) => t.LocalPosition = new Vector3(x, y, z);
}
