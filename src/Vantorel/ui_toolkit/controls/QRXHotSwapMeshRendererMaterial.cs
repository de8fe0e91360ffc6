/*
 * Feeds the base class's texture swap a list holding the renderer's material.
 */
using Vantorel.Engine;

namespace Vantorel.UI;

/// <summary>Swaps on the renderer's own material instance.</summary>
public class QRXHotSwapMeshRendererMaterial : QRXHotSwapMeshRendererMaterialBase
{
    private IReadOnlyList<Material> Materials => _targetMeshRenderer ? new[] { _targetMeshRenderer!.material } : Array.Empty<Material>();

    public override Material? targetMaterial => AtClampedIndex(Materials, _materialIndex);
    /// <summary>
    /// Gives 0 with a renderer and -1 without one.
    /// </summary>
    public override int GetNumMaterials() => Materials.Count - 1;
}
