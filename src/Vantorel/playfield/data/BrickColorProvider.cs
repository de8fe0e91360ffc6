using Vantorel.Engine;

namespace Vantorel.Game.Playfield;

/// <summary>The palette of a live brick.</summary>
public sealed class BrickColorProvider : MonoBehaviour
{
    public VTLColorPaletteBaseSO? palette;

    /// <summary>Stores the palette; true when one was already stored before.</summary>
    public bool SetPalette(VTLColorPaletteBaseSO? newPalette)
    {
        bool had = palette is not null;
        palette = newPalette;
        return had;
    }
}
