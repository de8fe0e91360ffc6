using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>An authored list of sprites, textures or text-graphic definitions shown by index.</summary>
public class QRXHotSwapBank<HotSwappedType>
{
    public HotSwappedType[] items = Array.Empty<HotSwappedType>();

    public int Count => items.Length;

    /// <summary>A new list of <paramref name="argSpriteBankSize"/> empty entries.</summary>
    public virtual void Initialize(int argSpriteBankSize) => items = new HotSwappedType[Math.Max(0, argSpriteBankSize)];

    public HotSwappedType this[int index] => items[index];
}

public class QRXHotSwapImageBank : QRXHotSwapBank<Sprite?> { }

public class QRXHotSwapTextureBank : QRXHotSwapBank<Texture?> { }

public class QRXHotSwapTextGraphicDefinitionBank : QRXHotSwapBank<QRXTextGraphicDefinition?> { }

/// <summary>An image bank indexed by an enumeration (one entry per value).</summary>
public abstract class QRXTypedHotSwapImageBank<TEnum> : QRXHotSwapImageBank where TEnum : struct, Enum
{
    public void Initialize() => Initialize(Enum.GetValues<TEnum>().Length);

    public Sprite? this[TEnum value] => items[Convert.ToInt32(value)];
}

/// <summary>Shows an entry of its bank by index or by an enumeration value and remembers the index it last showed.</summary>
public abstract class QRXHotSwapper<HotSwappedType, HotSwapBankType> : MonoBehaviour where HotSwapBankType : QRXHotSwapBank<HotSwappedType>
{
    public const string SWAP_ERROR = "{0} can not swap to index {1}. Make sure the index is in range and it is setup for hotswapping!";

    public int currentHotSwapIndex;
    public HotSwapBankType? _bank;

    /// <summary>A different bank is stored and the index clamped to its item count (0 without a bank); nothing is shown until the next swap.</summary>
    public HotSwapBankType? bank
    {
        get => _bank;
        set
        {
            if (ReferenceEquals(_bank, value)) return;
            _bank = value;
            currentHotSwapIndex = value is null ? 0 : Math.Min(currentHotSwapIndex, value.Count);
        }
    }

    public abstract void SwapTo(int argImageIndex);

    public void SwapTo<TEnum>(TEnum argImageEnum) where TEnum : struct, Enum => SwapTo(Convert.ToInt32(argImageEnum));

    public int GetCurrentHotSwapImageIndex() => currentHotSwapIndex;

    protected bool InBank(int argIndex) => _bank is not null && argIndex >= 0 && argIndex < _bank.Count;

    protected void LogSwapError(int argIndex) => QRXLogger.LogErrorFormat(SWAP_ERROR, gameObject.Name, argIndex);
}

public class QRXHotSwapImage : QRXHotSwapper<Sprite?, QRXHotSwapImageBank>
{
    public Image? _targetImage;

    public Image? targetImage => _targetImage ??= GetComponent<Image>();

    public override void SwapTo(int argImageIndex)
    {
        var image = targetImage;
        if (image is null || !image || !InBank(argImageIndex))
        {
            LogSwapError(argImageIndex);
            return;
        }
        image.sprite = _bank![argImageIndex];
        currentHotSwapIndex = argImageIndex;
    }
}

public class QRXHotSwapTextGraphicPair : QRXHotSwapper<QRXTextGraphicDefinition?, QRXHotSwapTextGraphicDefinitionBank>
{
    public QRXTextGraphicPair? _targetTextGraphicPair;

    public QRXTextGraphicPair? targetTextGraphicPair => _targetTextGraphicPair ??= GetComponent<QRXTextGraphicPair>();

    public override void SwapTo(int argImageIndex)
    {
        var pair = targetTextGraphicPair;
        if (pair is null || !pair || !InBank(argImageIndex) || _bank![argImageIndex] is not { } definition)
        {
            LogSwapError(argImageIndex);
            return;
        }
        pair.SetImageAndText(definition);
        currentHotSwapIndex = argImageIndex;
    }
}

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

/// <summary>Swaps on the renderer's own material instance.</summary>
public class QRXHotSwapMeshRendererMaterial : QRXHotSwapMeshRendererMaterialBase
{
    private IReadOnlyList<Material> Materials => _targetMeshRenderer ? new[] { _targetMeshRenderer!.material } : Array.Empty<Material>();

    public override Material? targetMaterial => AtClampedIndex(Materials, _materialIndex);
    public override int GetNumMaterials() => Materials.Count - 1;
}

/// <summary>Swaps on the renderer's shared material.</summary>
public class QRXHotSwapMeshRendererSharedMaterial : QRXHotSwapMeshRendererMaterialBase
{
    private IReadOnlyList<Material> Materials => _targetMeshRenderer && _targetMeshRenderer!.sharedMaterial is { } m ? new[] { m } : Array.Empty<Material>();

    public override Material? targetMaterial => AtClampedIndex(Materials, _materialIndex);
    public override int GetNumMaterials() => Materials.Count - 1;
}
