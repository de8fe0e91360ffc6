/*
 * Returns a copy with one component replaced; the caller's vector stays unchanged.
 */
using System.Numerics;
using Vantorel.Engine;

namespace Vantorel.Core;

public static class Vector3Extensions
{
    public static Vector3 SetX(this Vector3 v, float x) => new(x, v.Y, v.Z);
    public static Vector3 SetZ(this Vector3 v, float z) => new(v.X, v.Y, z);
}
