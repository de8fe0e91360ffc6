/*
 * Feeds the base class's texture swap the shared material; without one the list is empty and the
 * swap changes nothing.
 */
using Vantorel.Engine;

namespace Vantorel.UI;

/// <summary>Swaps on the renderer's shared material.</summary>
public class QRXHotSwapMeshRendererSharedMaterial : QRXHotSwapMeshRendererMaterialBase
{
    private IReadOnlyList<Material> Materials => _targetMeshRenderer && _targetMeshRenderer!.sharedMaterial is { } m ? new[] { m } : Array.Empty<Material>();

    public override Material? targetMaterial => AtClampedIndex(Materials, _materialIndex);
    public override int GetNumMaterials() => Materials.Count - 1;
}
