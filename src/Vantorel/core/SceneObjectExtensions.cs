/*
 * Helpers on game objects that get or create a component and assign a layer to one object or its
 * whole subtree.
 */
using System.Numerics;
using System.Text;
using Vantorel.Engine;

namespace Vantorel.Core;

public static class SceneObjectExtensions
{
    /// <summary>
    /// Adds only when the lookup gives null, so an existing component is reused.
    /// </summary>
    public static T AddOrGetComponentIfExists<T>(this GameObject sceneObject) where T : Component, new()
        => sceneObject.GetComponent<T>() ?? sceneObject.AddComponent<T>();

    /// <summary>Sets the object's layer and, when asked, every descendant's.</summary>
    public static void SetLayer(this GameObject? sceneObject, int argLayerIndex, bool argSetRecursively)
    {
        if (!sceneObject) return;
        if (argSetRecursively) sceneObject!.SetLayerRecursively(argLayerIndex);
        else sceneObject!.Layer = argLayerIndex;
    }
}
