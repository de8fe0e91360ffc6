using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.UI;

/// <summary>Swaps the main texture of one of a renderer's materials (our renderers hold one material).</summary>
public abstract class QRXHotSwapMeshRendererMaterialBase : QRXHotSwapper<Texture?, QRXHotSwapTextureBank>
{
    public Renderer? _targetMeshRenderer;
    public int _materialIndex;

    public Renderer? targetMeshRenderer => _targetMeshRenderer;

    /// <summary>Clamped to the renderer's materials; a change shows the current entry again.</summary>
    public int materialIndex
    {
        get => _materialIndex;
        set
        {
            int clamped = Math.Clamp(value, 0, Math.Max(0, GetNumMaterials()));
            if (clamped == _materialIndex) return;
            _materialIndex = clamped;
            SwapTo(currentHotSwapIndex);
        }
    }

    public override void SwapTo(int argImageIndex)
    {
        if (!_targetMeshRenderer || !InBank(argImageIndex))
        {
            QRXLogger.LogError(gameObject.Name + " is not set up for hot swapping!");
            return;
        }
        var material = targetMaterial;
        if (material is null) return;
        material.mainTexture = _bank![argImageIndex];
        currentHotSwapIndex = argImageIndex;
    }

    /// <summary>The material at the clamped index, or none when the renderer has none.</summary>
    public abstract Material? targetMaterial { get; }

    /// <summary>The highest material index (count − 1).</summary>
    public abstract int GetNumMaterials();

    /// <summary>The authoring reset: the renderer on the same object when none is set.</summary>
    public void ResetToOwnRenderer()
    {
        if (!_targetMeshRenderer) _targetMeshRenderer = GetComponent<Renderer>();
    }

    protected static Material? AtClampedIndex(IReadOnlyList<Material> materials, int index)
        => materials.Count == 0 ? null : materials[Math.Clamp(index, 0, materials.Count - 1)];
}
